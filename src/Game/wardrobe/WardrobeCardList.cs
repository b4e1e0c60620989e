using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// One thing the shop sells: an outfit (its outfit type's name), a single piece (the dancer's variant id, with its
/// group) or a stage (its scene name).
/// </summary>
[Serializable]
public sealed class WardrobeCard
{
    public string itemId = string.Empty;
    public string title = string.Empty;
    public int price = 1;

    /// <summary>Outfits only: glasses worn with the outfit (not part of an outfit record); empty for none.</summary>
    public string glassesId = string.Empty;

    /// <summary>The card's accent colour.</summary>
    public Color colour = Color.white;

    /// <summary>Pieces only: the group the piece is worn in (Hair, Shirt, Pants, Shoe, Glasses); None for the rest.</summary>
    public CustomizationType group = CustomizationType.None;

    public bool IsPiece => group != CustomizationType.None;
}

/// <summary>The cards of one shelf of the shop, in the order they are shown.</summary>
public sealed class WardrobeCardList : DataAsset
{
    public const string OutfitsPath = "Wardrobe/OutfitCards";
    public const string StagesPath = "Wardrobe/StageCards";
    public const string PiecesPath = "Wardrobe/PieceCards";

    public List<WardrobeCard> cards = [];

    public WardrobeCard? Find(string itemId)
    {
        foreach (var card in cards)
        {
            if (card is not null && string.Equals(card.itemId, itemId, StringComparison.Ordinal))
            {
                return card;
            }
        }

        return null;
    }

    public static WardrobeCardList? LoadOutfits() => Resources.Load<WardrobeCardList>(OutfitsPath);

    public static WardrobeCardList? LoadStages() => Resources.Load<WardrobeCardList>(StagesPath);

    public static WardrobeCardList? LoadPieces() => Resources.Load<WardrobeCardList>(PiecesPath);
}
