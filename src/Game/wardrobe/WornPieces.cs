using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Wardrobe;

/// <summary>The pieces worn over an outfit: at most one per group, each shown in place of the outfit's piece.</summary>
public static class WornPieces
{
    /// <summary>The worn list with the piece put on (replacing its group's piece), or taken off when it was worn.</summary>
    public static string[] Toggle(string[] worn, string pieceId, CustomizationType group, WardrobeCardList? pieces)
    {
        var wasWorn = Array.IndexOf(worn, pieceId) >= 0;
        var kept = new List<string>(worn.Length + 1);
        foreach (var id in worn)
        {
            if (id != pieceId && GroupOf(pieces, id) != group)
            {
                kept.Add(id);
            }
        }

        if (!wasWorn)
        {
            kept.Add(pieceId);
        }

        return [.. kept];
    }

    /// <summary>The worn list with the piece in its group, whether or not it was worn (the preview of a piece).</summary>
    public static string[] With(string[] worn, WardrobeCard piece, WardrobeCardList? pieces) =>
        Array.IndexOf(worn, piece.itemId) >= 0 ? worn : Toggle(worn, piece.itemId, piece.group, pieces);

    /// <summary>Shows each worn piece in its group; ids the piece cards do not know are left alone.</summary>
    public static void Apply(CharacterCustomizer customizer, string[] worn, WardrobeCardList? pieces)
    {
        foreach (var id in worn)
        {
            Show(customizer, GroupOf(pieces, id), id);
        }
    }

    /// <summary>Shows one piece in its group.</summary>
    public static void Show(CharacterCustomizer customizer, CustomizationType group, string pieceId) =>
        ClothingGroups.Show(customizer, group, pieceId);

    public static CustomizationType GroupOf(WardrobeCardList? pieces, string pieceId) =>
        pieces?.Find(pieceId)?.group ?? CustomizationType.None;
}
