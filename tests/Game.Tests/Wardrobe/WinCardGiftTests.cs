/*
 * Starts the game, sends the win and screen events the UI listens to, and compares what the player
 * then sees with the reward list. One theory sets the owned outfits and wins part or all of the
 * first run, then checks the card and, for a complete run, the reveal. The other starts from saved
 * progress and checks that the unlock bar and the card's closing message change over once no runs
 * are left. Both step the host between sending and checking, since the screens change over frames.
 */
using Core;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using CoreFramework;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.Wardrobe;

/// <summary>
/// The win card's unlock picture in the real UI scene names what the run really gives, as the reveal and the payment
/// do: an owned outfit of the list is skipped, and with every one owned the run is a coin gift.
/// </summary>
public sealed class WinCardGiftTests
{
    /// <summary>
    /// Names the starting wardrobes by position in the reward list, so the cases hold whichever
    /// outfits the list contains.
    /// </summary>
    public enum Owned
    {
        None,
        First,
        FirstTwo,
        All,
    }

    /// <summary>(what is owned, levels won of the first run, the reward the card names; -1 for the coin gift).</summary>
    public static TheoryData<Owned, int, int> Cases => new()
    {
        { Owned.None, 2, 0 },
        { Owned.First, 2, 1 },
        // The run completes: the card names what this win paid, not what the next run will give.
        { Owned.First, 4, 1 },
        { Owned.FirstTwo, 4, 2 },
        { Owned.All, 2, -1 },
        { Owned.All, 4, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_names_the_gift_the_run_really_gives(Owned owned, int won, int expected)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Dance_01" });
        host.StepUntil(() => !PlaySystem.IsNull && UnlockReveal.Current is not null, limit: 60);
        host.Step(3);
        var rewards = UnlockRewards.Load()!;
        // The ids are taken from the loaded list. The last arm covers All, where Distinct drops an
        // outfit listed twice so that the record owns it once.
        var ids = owned switch
        {
            Owned.None => [],
            Owned.First => [rewards.rewards[0].outfitType.ToString()],
            Owned.FirstTwo => [rewards.rewards[0].outfitType.ToString(), rewards.rewards[1].outfitType.ToString()],
            _ => rewards.rewards.Select(r => r.outfitType.ToString()).Distinct().ToArray(),
        };
        // Saved before the wins are sent, because the event that completes a run pays it from what
        // is owned at that moment.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData { owned = ids, worn = ids.FirstOrDefault() ?? string.Empty });
        for (var i = 0; i < won; i++)
        {
            // Each event is one level won: 2 leave the first run unfinished, while a number equal
            // to levelsPerRun completes it.
            QX_Events_Progression_ProgressionEvent.Send();
        }

        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndWin);
        host.Step();
        var control = SceneObject.FindObjectsOfType<UnlockScreenUiControl>().Single();
        // Slot 0 belongs to the first run, which no case goes beyond.
        var display = control.indexLevelData[0].UnlockScreenUiObject!;
        host.StepUntil(() => display.sceneObject.activeInHierarchy, limit: 60);

        var title = display.title!.text;
        var picture = display.fullImage!;
        var caption = control.fullCaption!.text;
        if (expected < 0)
        {
            Assert.Equal("+" + WearWornOutfit.CoinGift + " coins", title);
            // Same compares references: picture and outline must both show the very sprite object
            // kept for coins, not one that merely looks alike.
            Assert.Same(display.coinSprite, picture.sprite);
            Assert.Same(display.coinSprite, display.outline!.sprite);
            Assert.Equal(UnlockGift.CoinColour, picture.color);
            Assert.Equal("COIN GIFT UNLOCKED!", caption);
        }
        else
        {
            var reward = rewards.rewards[expected];
            Assert.Equal(reward.title, title);
            Assert.NotSame(display.coinSprite, picture.sprite);
            Assert.Equal(reward.colour, picture.color);
            Assert.Equal("NEW OUTFIT UNLOCKED!", caption);
        }

        // A completed run's card and its reveal say the same.
        if (won == rewards.levelsPerRun)
        {
            // Only a completed run opens the reveal, so the cases with 2 wins end before this.
            var reveal = UnlockReveal.Current!;
            host.StepUntil(() => reveal.IsOpen, limit: 240);
            // A coin gift carries an empty outfit id, where an outfit gift names its type.
            Assert.Equal(expected < 0 ? string.Empty : rewards.rewards[expected].outfitType.ToString(), reveal.Shown!.OutfitId);
            Assert.Equal(title, reveal.title!.text);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(360, false)]
    public void Past_the_last_run_the_bar_goes_and_the_card_says_all_is_unlocked(int mainProgression, bool runsLeft)
    {
        using var host = new GameHost();
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = "1.0" });
        // Progress is saved before the host starts, so the HUD is built from it; 0 leaves every
        // run to come, and 360 lies past the last one.
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = mainProgression });
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectsOfType<LevelHud>().Length == 1, limit: 120);
        host.Step(3);
        var hud = SceneObject.FindObjectsOfType<LevelHud>().Single();
        // Guards the next check, which would pass on an empty list.
        Assert.NotEmpty(hud.unlockParts);
        Assert.All(hud.unlockParts, part => Assert.Equal(runsLeft, part.activeSelf));

        // One more win brings up the card: with 0 before it, the first run is under way; with 360,
        // there is still nothing to unlock.
        QX_Events_Progression_ProgressionEvent.Send();
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndWin);
        host.Step(30);
        var control = SceneObject.FindObjectsOfType<UnlockScreenUiControl>().Single();
        Assert.Equal(!runsLeft, control.nothingToCome!.activeInHierarchy);
        // The two checks exclude each other: with runs left, at least one run's picture is on and
        // the message is hidden; with none left, every picture must be off.
        Assert.Equal(runsLeft, control.indexLevelData.Any(run => run.UnlockScreenUiObject!.sceneObject.activeSelf));
    }
}
