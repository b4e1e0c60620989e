using PoseParty.Engine;
using PoseParty.Game.Play;

namespace PoseParty.Game.Wardrobe;

/// <summary>What one full run of levels gave: an outfit not owned before, or coins once every outfit of the unlock list is owned.</summary>
public sealed record UnlockGift(string OutfitId, string Title, int CoinsPaid, Color Colour)
{
    /// <summary>The win card's picture of a coin gift.</summary>
    public static readonly Color CoinColour = new(1f, 0.85f, 0.24f, 1f);

    public bool IsOutfit => OutfitId.Length > 0;

    public static UnlockGift Outfit(UnlockReward reward) => new(reward.outfitType.ToString(), reward.title, 0, reward.colour);

    public static UnlockGift Coins(int coins) => new(string.Empty, string.Empty, coins, CoinColour);

    /// <summary>
    /// What the run on the win card gives: the gift this win paid when the level completed the run (the reveal's),
    /// otherwise what the run will give when it completes.
    /// </summary>
    public static UnlockGift OnWinCard(UnlockRewards rewards, bool completedByThisWin) =>
        completedByThisWin && UnlockReveal.Current?.PaidThisWin is { } paid ? paid : WearWornOutfit.NextGift(rewards);
}
