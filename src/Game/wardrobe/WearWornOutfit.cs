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

    /// <summary>Dresses every player of the loaded level in the record's look at once (after a change of outfit).</summary>
    public static void RedressPlayers()
    {
        var record = Wardrobe.Read();
        foreach (var wearer in SceneObject.FindObjectsOfType<WearWornOutfit>())
        {
            if (wearer.GetComponent<CharacterCustomizer>() is { } customizer)
            {
                DressLook(customizer, record);
            }
        }
    }

    /// <summary>Coins a full run pays when the player owns every outfit it could give.</summary>
    public const int CoinGift = 300;

    /// <summary>
    /// Pays the runs earned since the last payment (<see cref="PayEarnedUnlocks"/>) when no reveal showed them, as
    /// on a level's load: the newest outfit given is worn at once.
    /// </summary>
    public static void GiftEarnedUnlocks(UnlockRewards? rewards, int levelsWon)
    {
        if (PayEarnedUnlocks(rewards, levelsWon) is { IsOutfit: true } gift)
        {
            Wardrobe.Wear(gift.OutfitId);
        }
    }

    /// <summary>
    /// Pays every run of levels completed since the last payment, once (the unlock record counts the runs paid):
    /// each gives the first unlock in the list the player does not own yet (bought or given); with everything owned
    /// it pays a coin gift instead. Nothing is worn. The newest gift, or null when no run was due.
    /// </summary>
    public static UnlockGift? PayEarnedUnlocks(UnlockRewards? rewards, int levelsWon)
    {
        if (rewards is null || rewards.levelsPerRun < 1)
        {
            return null;
        }

        // The list's runs only: past its end the unlock bar is gone and no run pays.
        var runs = Math.Min(levelsWon / rewards.levelsPerRun, rewards.rewards.Count);
        var record = QX_DataControl_UserDataController.ReadData<QX_Unlocks_UnlockSaveData>();
        if (record.runsPaid < 0)
        {
            // No record yet: the runs an earlier build paid are the leading ones whose outfits are owned; a new
            // player's runs are all still due.
            var paid = 0;
            while (paid < runs && Wardrobe.Owns(rewards.rewards[paid].outfitType.ToString()))
            {
                paid++;
            }

            record.runsPaid = paid;
            QX_DataControl_UserDataController.SaveData(record);
        }

        UnlockGift? newest = null;
        while (record.runsPaid < runs)
        {
            // Counted before paying: a save that fails half-way never pays the same run twice.
            record.runsPaid++;
            QX_DataControl_UserDataController.SaveData(record);
            newest = NextGift(rewards);
            if (newest.IsOutfit && Wardrobe.Gift(newest.OutfitId))
            {
                Log.Info("Unlocked " + newest.OutfitId);
            }
            else
            {
                Core.Events.QX_Events_Coin_AddCoinEvent.Send(CoinGift, true);
                newest = UnlockGift.Coins(CoinGift);
                Log.Info("Unlocked a gift of " + CoinGift + " coins: every unlock outfit is owned");
            }
        }

        return newest;
    }

    /// <summary>
    /// What the run in progress will give when it completes: the first unlock not owned yet, or the coin gift when
    /// all are. The one rule the payment, the level's unlock caption and the win card's picture share.
    /// </summary>
    public static UnlockGift NextGift(UnlockRewards rewards) =>
        NextUnlock(rewards) is { } reward ? UnlockGift.Outfit(reward) : UnlockGift.Coins(CoinGift);

    /// <summary>The first unlock not owned yet (bought or given), or null when all are.</summary>
    public static UnlockReward? NextUnlock(UnlockRewards rewards)
    {
        var record = Wardrobe.Read();
        foreach (var reward in rewards.rewards)
        {
            if (!Wardrobe.Owns(record, reward.outfitType.ToString()))
            {
                return reward;
            }
        }

        return null;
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
