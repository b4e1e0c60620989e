using Core;
using PoseParty.Engine;
using PoseParty.Game.Play;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// Dresses the player in the outfit the wardrobe says is worn, over the level's own outfit. It sits after
/// <see cref="DressOnLoad"/> on the player only, so figures keep theirs. The unlock screen's outfits arrive here as
/// gifts into the wardrobe; a newly given one is worn at once. Pieces worn over the outfit follow it.
/// </summary>
public sealed class WearWornOutfit : Behaviour
{
    protected override void Awake()
    {
        GiftEarnedUnlocks(UnlockRewards.Load(), QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        var customizer = GetComponent<CharacterCustomizer>();
        if (customizer is not null)
        {
            DressLook(customizer, Wardrobe.Read());
        }
    }

    /// <summary>The record's whole look: the worn outfit (when it is one), then the pieces worn over it.</summary>
    public static void DressLook(CharacterCustomizer customizer, QX_Wardrobe_WardrobeSaveData record)
    {
        Dress(customizer, record.worn);
        WornPieces.Apply(customizer, record.wornPieces, WardrobeCardList.LoadPieces());
    }

    /// <summary>Gives every unlock earned after this many won levels; the latest newly given one becomes the worn outfit.</summary>
    public static void GiftEarnedUnlocks(UnlockRewards? rewards, int levelsWon)
    {
        if (rewards is null || rewards.levelsPerRun < 1)
        {
            return;
        }

        var runs = Math.Min(levelsWon / rewards.levelsPerRun, rewards.rewards.Count);
        string? newest = null;
        for (var k = 0; k < runs; k++)
        {
            var id = rewards.rewards[k].outfitType.ToString();
            if (Wardrobe.Gift(id))
            {
                newest = id;
                Log.Info("Unlocked " + id);
            }
        }

        if (newest is not null)
        {
            Wardrobe.Wear(newest);
        }
    }

    /// <summary>Puts the outfit (and its card's glasses) on the character; an empty or unknown id changes nothing.</summary>
    public static bool Dress(CharacterCustomizer customizer, string outfitId)
    {
        if (!Enum.TryParse<CharacterOutfitType>(outfitId, ignoreCase: false, out var type) || type == CharacterOutfitType.None
            || customizer.charactersDataHolder?.Get(type) is null)
        {
            return false;
        }

        customizer.CustomizeCharacter(type);
        customizer.CustomizeGlasses(WardrobeCardList.LoadOutfits()?.Find(outfitId)?.glassesId ?? string.Empty);
        return true;
    }
}
