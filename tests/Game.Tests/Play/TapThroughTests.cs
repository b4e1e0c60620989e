using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Tests.Support;
using Xunit.Abstractions;

namespace PoseParty.Game.Tests.Play;

/// <summary>A player who taps straight through the end of a right show is not kept waiting.</summary>
public sealed class TapThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void From_the_end_of_a_right_show_tapping_straight_through_reaches_the_next_tap_to_start_in_under_four_seconds()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(2) { TakeBonus = _ => true, BonusDelayFrames = _ => 1 };
        host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.Completed, limit: 3000, input: player);
        var first = PlaySystem.Instance;
        var frames = host.StepUntil(
            () => !PlaySystem.IsNull && !ReferenceEquals(PlaySystem.Instance, first) &&
                  PlaySystem.Instance.state == PlaySystem.State.WaitToStart && SceneObject.Find("TapToStart") is { activeInHierarchy: true },
            limit: 600, input: player);

        var seconds = frames / 60f;
        output.WriteLine($"end of the right show to the next tap-to-start: {frames} frames, {seconds:F2} s");
        Assert.Contains("bonus", player.Choices);
        Assert.InRange(seconds, 0.5f, 3.99f);
    }
}
