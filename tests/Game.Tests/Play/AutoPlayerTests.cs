/*
 * Runs the self-player through PlayLevelFixture until the runtime is asked to quit, then judges
 * the run by the log and the events the fixture collected. One test covers a win, the other a loss
 * brought about by performing at once. The telling difference is the Progression event, which must
 * be missing after a loss while the load still happens.
 */
using PoseParty.Engine;
using PoseParty.Game.Development;

namespace PoseParty.Game.Tests.Play;

/// <summary>The self-playing input drives a level through the same pointer path a player uses.</summary>
public sealed class AutoPlayerTests
{
    [Fact]
    public void Autoplay_drags_every_handle_home_performs_right_and_taps_on_then_quits()
    {
        using var level = new PlayLevelFixture();
        var player = new AutoPlayer(1);

        level.Host.StepUntil(() => level.Host.Runtime.QuitRequested, limit: 900, input: player);

        Assert.All(level.Play.IKTargets, t => Assert.True(t.isSnapped));
        Assert.True(level.Host.Log.Contains("Movement True"));
        Assert.True(level.Host.Log.Contains("Level Completed"));
        // The list is compared in order, so the progression has to come before the load.
        Assert.Equal(["Progression", "LoadCurrentProgression"], level.Events);
        Assert.Equal(1, player.LevelsPlayed);
    }

    [Fact]
    public void Autoplay_that_performs_at_once_fails_and_retries()
    {
        using var level = new PlayLevelFixture();
        var player = new AutoPlayer(1) { PerformAtOnce = true };

        level.Host.StepUntil(() => level.Host.Runtime.QuitRequested, limit: 900, input: player);

        Assert.True(level.Host.Log.Contains("Movement False"));
        Assert.True(level.Host.Log.Contains("Level Failed"));
        Assert.Equal(["LoadCurrentProgression"], level.Events);
    }
}
