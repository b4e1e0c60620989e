/*
 * Lets the self-player finish two levels in a full game host, then counts the analytics lines in
 * the log, for wins in one run and losses in the other.
 */
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>The publisher's analytics hear of each level's end once, won or lost.</summary>
public sealed class AnalyticsReportTests
{
    [Theory]
    [InlineData(false, "success True")]
    [InlineData(true, "success False")]
    public void Each_level_played_reports_game_finished_once(bool wrongShows, string outcome)
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(2) { PerformAtOnce = wrongShows };
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 6000, input: player);

        Assert.Equal(2, host.Log.Count("Analytics: game finished"));
        Assert.Equal(2, host.Log.Count("Analytics: game finished, " + outcome));
        // One start more than there are ends: a level has begun but not ended when the game quits.
        Assert.Equal(3, host.Log.Count("Analytics: game started"));
    }
}
