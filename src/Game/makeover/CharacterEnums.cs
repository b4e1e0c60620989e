/*
 * Supplies the keys for dressing a character, whose items are tabled by CustomizationType and
 * whose outfit record is looked up by CharacterOutfitType, while the clothes, hair and glasses
 * types only annotate items that are matched by string id.
 */
namespace Stylora.CharacterNamespace.Shared.Enums;

/// <summary>The group an item of a character belongs to.</summary>
public enum CustomizationType
{
    None = 0,
    Hair = 1,
    Body = 2,
    Eyebrow = 3,
    Iris = 4,
    /// <summary>
    /// CustomizeCharacter reaches lips through their LipCustomizable component rather than this
    /// group, and ClothingGroups.Show returns false for it.
    /// </summary>
    Lip = 5,
    LipFlake = 6,
    Shirt = 7,
    Pants = 8,
    Shoe = 9,
    Glasses = 10,
}

/// <summary>
/// A value with no record in CharactersDataHolder makes CustomizeCharacter throw; when two records
/// share one, the first listed wins.
/// </summary>
public enum CharacterOutfitType
{
    None = 0,
    Character1 = 1,
    Character2 = 2,
    Character3 = 3,
    Character4 = 4,
    Character5 = 5,
    Character6 = 6,
    Character7 = 7,
    Character8 = 8,
    Character9 = 9,
    Character10 = 10,
    Character11 = 11,
    Character12 = 12,
    Character13 = 13,
    Character14 = 14,
    Character15 = 15,
    Character16 = 16,
    Character17 = 17,
    Character18 = 18,
    Character19 = 19,
    Character20 = 20,
    Character21 = 21,
    Character22 = 22,
    Character23 = 23,
    Character24 = 24,
    Character25 = 25,
    Character26 = 26,
    Character27 = 27,
    Character28 = 28,
    Character29 = 29,
    Character30 = 30,
    Character31 = 31,
    Character32 = 32,
    Character33 = 33,
    Character34 = 34,
    Character35 = 35,
    Character36 = 36,
    Character37 = 37,
    Character38 = 38,
    Character39 = 39,
}

public enum ClothesType
{
    None = 0,
    Cloth1 = 1,
    Cloth2 = 2,
    Cloth3 = 3,
    Cloth4 = 4,
    Cloth5 = 5,
    Cloth6 = 6,
    Cloth7 = 7,
    Cloth8 = 8,
    Cloth9 = 9,
    Cloth10 = 10,
}

public enum HairType
{
    None = 0,
    Hair1 = 1,
    Hair2 = 2,
    Hair3 = 3,
    Hair4 = 4,
    Hair5 = 5,
    Hair6 = 6,
    Hair7 = 7,
    Hair8 = 8,
    Hair9 = 9,
    Hair10 = 10,
}

public enum GlassesType
{
    /// <summary>
    /// Also the value of a Glasses item whose glassesType was never set, since an enum field
    /// defaults to zero.
    /// </summary>
    None = 0,
    Glasses1 = 1,
    Glasses2 = 2,
    Glasses3 = 3,
}
