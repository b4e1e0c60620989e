using Core;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Foundation;
using PoseParty.Game.Photos;
using PoseParty.Game.Sound;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.Foundation;

/// <summary>Disposing a runtime is the one reset point: the next game finds nothing of the one before.</summary>
public sealed class RuntimeResetTests
{
    [Fact]
    public void A_second_game_after_the_first_is_disposed_finds_none_of_the_first_ones_objects_or_switches()
    {
        WardrobeShop firstShop;
        SoundSystem firstSound;
        PausePanel firstPause;
        DevTools firstTools;
        PhotoBooth firstBooth;
        PhotoSaves firstPhotos;
        using (var first = new GameHost())
        {
            SoundSystem.SetForceMuted(first.Runtime, true);
            first.Start();
            first.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null && PausePanel.Current is not null
                && PhotoBooth.Current is not null, limit: 600);
            firstShop = WardrobeShop.Current!;
            firstSound = Assert.IsType<SoundSystem>(SoundSystem.Current);
            firstPause = PausePanel.Current!;
            firstTools = Assert.IsType<DevTools>(DevTools.Current);
            firstBooth = PhotoBooth.Current!;
            firstPhotos = PhotoSaves.Current;
            Assert.True(Audio.Muted);
            QX_SceneManagement_CoreSceneLoader.loadLevelByProgression = false;
        }

        using var second = new GameHost();
        // Made but not started: nothing is live yet, and every switch is at its default.
        Assert.Null(WardrobeShop.Current);
        Assert.Null(SoundSystem.Current);
        Assert.Null(PausePanel.Current);
        Assert.Null(DevTools.Current);
        Assert.Null(PhotoBooth.Current);
        Assert.Null(TheOne<WardrobeShop>.In(second.Runtime));
        Assert.NotSame(firstPhotos, PhotoSaves.Current);
        Assert.True(QX_SceneManagement_CoreSceneLoader.loadLevelByProgression);

        // The first game's development tools no longer listen to the process-wide log.
        var firstLogged = firstTools.logger!.logs.Count;
        Log.Info("said in the second game");
        Assert.Equal(firstLogged, firstTools.logger.logs.Count);

        second.Start();
        second.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null && PausePanel.Current is not null
            && PhotoBooth.Current is not null, limit: 600);
        Assert.NotSame(firstShop, WardrobeShop.Current);
        Assert.NotSame(firstSound, SoundSystem.Current);
        Assert.NotSame(firstPause, PausePanel.Current);
        Assert.NotSame(firstTools, DevTools.Current);
        Assert.NotSame(firstBooth, PhotoBooth.Current);
        // The first run's --mute was for that run alone.
        Assert.False(Audio.Muted);
    }
}
