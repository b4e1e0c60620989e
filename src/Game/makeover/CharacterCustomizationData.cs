using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;

namespace Stylora.CharacterNamespace.Shared;

/// <summary>One outfit: the variant ids to show and the materials for body, face and paint layers.</summary>
public class CharacterCustomizationData
{
    /// <summary>A note for the designers.</summary>
    public string characterName = "Write characters name to remember";
    public CharacterOutfitType outfitType;
    public string hairId = "Hair";
    public string shirtId = string.Empty;
    public string pantsId = string.Empty;
    public string shoeId = string.Empty;
    public Material? bodyMaterial;
    public Material? acneMaterial;
    public Material? eyebrowMaterial;
    public Material? eyeMaterial;
    public Material? lipMaterial;
    public Material? lipFlakeMaterial;
}

/// <summary>The outfits of the game's characters, one per outfit type.</summary>
public class CharactersDataHolder : DataAsset
{
    public List<CharacterCustomizationData> characterData = [];

    /// <summary>The first outfit of that type, or null.</summary>
    public CharacterCustomizationData? Get(CharacterOutfitType outfitType)
    {
        foreach (var data in characterData)
        {
            if (data is not null && data.outfitType == outfitType)
            {
                return data;
            }
        }

        return null;
    }
}

public class HairEyebrowMaterialRelation
{
    public string hairId = string.Empty;
    public Material? eyebrowMaterial;
}

/// <summary>Which eyebrow material suits which hair, for the dressing tools.</summary>
public class HairEyebrowMaterialRelationsData : DataAsset
{
    public Material? defaultMat;
    public List<HairEyebrowMaterialRelation> hairEyebrowRelations = [];

    /// <summary>The eyebrow material of the first relation for that hair, else the default.</summary>
    public Material? GetEyebrowMaterialForHair(string hairID)
    {
        foreach (var relation in hairEyebrowRelations)
        {
            if (relation is not null && string.Equals(relation.hairId, hairID, StringComparison.Ordinal))
            {
                return relation.eyebrowMaterial;
            }
        }

        return defaultMat;
    }
}
