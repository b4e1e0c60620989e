/*
 * Drives the IHostedGame view of one running game from before its start to a reported failure,
 * checking each property as the game's state changes beneath it.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Hosting;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The game as its host sees it, through the real start-up.</summary>
public sealed class HostedGameTests
{
    [Fact]
    public void The_host_sees_the_level_waiting_its_pause_panel_the_mode_and_a_failure()
    {
        using var host = new GameHost();
        IHostedGame game = new HostedGame(host.Runtime);
        // Muting comes before the start on purpose: Audio.Muted is checked only once the level
        // waits, so start-up must not undo it.
        game.ForceMute(true);
        Assert.False(game.WaitsForTapToStart);
        Assert.False(game.HasPausePanel);

        host.Start();
        host.StepUntil(() => game.WaitsForTapToStart, limit: 600);
        Assert.True(game.HasPausePanel);
        Assert.False(game.IsRelease);
        Assert.True(Audio.Muted);
        Assert.Null(game.Failure);

        QX_GameManagement_GameManager.DevelopmentSettings = new QX_GameManagement_DevelopmentSettings
        {
            applicationMode = Core.DevelopmentSetting.ApplicationMode.Release,
        };
        // No frame runs after the settings are swapped, so IsRelease has to follow them at once.
        Assert.True(game.IsRelease);

        GameFailure.Report("the level set is empty");
        Assert.Equal("the level set is empty", game.Failure);
    }
}
