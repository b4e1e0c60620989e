using Core;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Content;

/// <summary>
/// Dresses the player in the latest outfit the unlock screen has given, over the level's own outfit. It sits after
/// <see cref="DressOnLoad"/> on the character, so it runs when the level is built, after the level's dress.
/// </summary>
public sealed class WearUnlockedOutfit : Behaviour
{
    protected override void Awake()
    {
        var reward = UnlockRewards.Load()?.LatestEarned(QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        var customizer = GetComponent<CharacterCustomizer>();
        if (reward is null || customizer is null)
        {
            return;
        }

        customizer.CustomizeCharacter(reward.outfitType);
        if (reward.glassesId.Length > 0)
        {
            customizer.CustomizeGlasses(reward.glassesId);
        }
    }
}
