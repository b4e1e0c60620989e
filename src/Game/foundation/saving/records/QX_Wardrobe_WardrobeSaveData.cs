namespace Core;

/// <summary>What the wardrobe holds: the ids of the outfits and stages owned, and the outfit the player wears.</summary>
[Serializable]
public class QX_Wardrobe_WardrobeSaveData : QX_SavingSystem_SaveData
{
    /// <summary>Outfit ids (outfit types such as "Character9") and stage scene names, in the order they were got.</summary>
    public string[] owned = [];

    /// <summary>The outfit id the player wears; empty wears the level's own outfit.</summary>
    public string worn = string.Empty;

    // Added after the first release: files written before it lack these and read as nothing owned or worn here.

    /// <summary>Single pieces owned (the dancer's variant ids such as "Hair_02"), in the order they were got.</summary>
    public string[] ownedPieces = [];

    /// <summary>Pieces worn over the outfit, at most one per group; each replaces the outfit's piece of its group.</summary>
    public string[] wornPieces = [];
}
