namespace Core;

/// <summary>What the wardrobe holds: the ids of the outfits and stages owned, and the outfit the player wears.</summary>
[Serializable]
public class QX_Wardrobe_WardrobeSaveData : QX_SavingSystem_SaveData
{
    /// <summary>Outfit ids (outfit types such as "Character9") and stage scene names, in the order they were got.</summary>
    public string[] owned = [];

    /// <summary>The outfit id the player wears; empty wears the level's own outfit.</summary>
    public string worn = string.Empty;
}
