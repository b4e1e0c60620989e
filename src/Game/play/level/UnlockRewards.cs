using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Play;

/// <summary>What one full unlock picture gives: an outfit the player wears from then on.</summary>
[Serializable]
public sealed class UnlockReward
{
    public string title = string.Empty;
    public CharacterOutfitType outfitType = CharacterOutfitType.Character1;
    public string glassesId = string.Empty;

    /// <summary>The colour the win card's picture fills with.</summary>
    public Color colour = Color.white;
}

/// <summary>
/// The unlocks of the game, in order: the levels are counted in runs of <see cref="levelsPerRun"/> and the k-th full
/// run gives <see cref="rewards"/>[k]. The unlock screen's runs in the UI scene are written from the same table.
/// </summary>
public sealed class UnlockRewards : DataAsset
{
    public const string ResourcePath = "Unlocks/UnlockRewards";

    public int levelsPerRun = 4;
    public List<UnlockReward> rewards = [];

    /// <summary>The reward of the run that holds the level index, or null past the last run.</summary>
    public UnlockReward? RewardOfRunHolding(int levelIndex)
    {
        if (levelsPerRun < 1 || levelIndex < 0)
        {
            return null;
        }

        var run = levelIndex / levelsPerRun;
        return run < rewards.Count ? rewards[run] : null;
    }

    /// <summary>The latest reward earned after this many won levels, or null before the first full run.</summary>
    public UnlockReward? LatestEarned(int levelsWon)
    {
        if (levelsPerRun < 1)
        {
            return null;
        }

        var runs = Math.Min(levelsWon / levelsPerRun, rewards.Count);
        return runs > 0 ? rewards[runs - 1] : null;
    }

    public static UnlockRewards? Load() => Resources.Load<UnlockRewards>(ResourcePath);
}
