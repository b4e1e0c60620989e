using PoseParty.Game.Play;

namespace PoseParty.Game.Wardrobe;

/// <summary>What one full run of levels gave: an outfit not owned before, or coins once every outfit of the unlock list is owned.</summary>
public sealed record UnlockGift(string OutfitId, string Title, int CoinsPaid)
{
    public bool IsOutfit => OutfitId.Length > 0;

    public static UnlockGift Outfit(UnlockReward reward) => new(reward.outfitType.ToString(), reward.title, 0);

    public static UnlockGift Coins(int coins) => new(string.Empty, string.Empty, coins);
}
