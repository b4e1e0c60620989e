using PoseParty.Engine;

namespace PoseParty.Game.Wardrobe;

/// <summary>One thing the shop sells: an outfit (its outfit type's name) or a stage (its scene name).</summary>
[Serializable]
public sealed class WardrobeCard
{
    public string itemId = string.Empty;
    public string title = string.Empty;
    public int price = 1;

    /// <summary>Outfits only: glasses worn with the outfit (not part of an outfit record); empty for none.</summary>
    public string glassesId = string.Empty;

    /// <summary>The card's swatch colour.</summary>
    public Color colour = Color.white;
}

/// <summary>The cards of one shelf of the shop, in the order they are shown.</summary>
public sealed class WardrobeCardList : DataAsset
{
    public const string OutfitsPath = "Wardrobe/OutfitCards";
    public const string StagesPath = "Wardrobe/StageCards";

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
}
