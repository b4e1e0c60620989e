using Core;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Runway;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Runway;

/// <summary>A runway level of the game, played from its first drag to its end through the real pointer path.</summary>
public sealed class RunwayLevelTests
{
    [Fact]
    public void A_runway_level_is_dressed_by_drag_walked_and_completed_then_the_next_level_follows()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_02" });
        var player = new AutoPlayer(1);
        var seen = new HashSet<RunwayShow.State>();
        host.StepUntil(
            () =>
            {
                if (!RunwayShow.IsNull)
                {
                    seen.Add(RunwayShow.Instance.state);
                }

                return host.Runtime.QuitRequested;
            },
            limit: 3000,
            input: player);

        Assert.Equal(4, host.Log.Count("Dressed "));
        Assert.True(host.Log.Contains("Dressed Shirt_03"));
        Assert.True(host.Log.Contains("Outfit complete, to the runway"));
        Assert.True(host.Log.Contains("Level Completed"));
        Assert.Equal(
            [RunwayShow.State.WaitToStart, RunwayShow.State.Dressing, RunwayShow.State.Walking, RunwayShow.State.Posing, RunwayShow.State.Completed],
            seen.Order());
        Assert.Equal(1, player.LevelsPlayed);
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }
}
