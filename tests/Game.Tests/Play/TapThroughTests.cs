using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Development;
using PoseParty.Game.Play;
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

/// <summary>The end of a right show in steady state: coins in flight, the balance counting, the dancers looping.</summary>
public sealed class EndPanelAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void The_payout_burst_and_the_dance_loop_allocate_nothing_per_frame()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 1 };
        host.StepUntil(() => player.Choices.Count == 1, limit: 3000, input: player);
        host.Step(2, player);
        var burst = SceneObject.FindObjectOfType<PayoutBurst>()!;
        Assert.True(burst.Flying >= PayoutBurst.LeastCoins);
        var dancer = PlaySystem.Instance.PlayerAnimator!;
        Assert.True(dancer.HasState(0, Animator.StringToHash(EndDanceLoop.StateName)));

        // The balance's counting number writes a new text each step it moves (the counter's own text), so it is
        // brought to its total first; the coins keep flying.
        var counter = burst.counter!;
        counter.currentValueInFloat = counter.targetValue;

        // Past the one-off work of the panel's opening (its pop-in, the fade into the loop) and of the photo the
        // autoplayer took, whose save a worker finishes and the next frame reports: the steady state.
        host.Step(30);
        PoseParty.Game.Photos.PhotoSaves.Current.Report(wait: true);
        var perFrame = new long[30];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < perFrame.Length; i++)
        {
            var at = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - at;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine("bytes per frame: " + string.Join(' ', perFrame));
        output.WriteLine($"30 frames with the burst in flight and the dancers looping: {bytes} bytes");
        Assert.True(burst.Flying > 0, "the burst ended before the measurement did");
        Assert.True(dancer.GetCurrentAnimatorStateInfo(0).IsName(EndDanceLoop.StateName) || dancer.IsInTransition(0));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_unlock_reveal_open_over_a_payout_burst_in_flight_allocates_nothing_per_frame()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 1 };
        host.StepUntil(() => !PlaySystem.IsNull && PoseParty.Game.Wardrobe.UnlockReveal.Current is not null, limit: 120, input: player);

        // Three levels won already: this win completes the first run of levels, so its reveal waits.
        var rewards = UnlockRewards.Load()!;
        for (var i = 1; i < rewards.levelsPerRun; i++)
        {
            Core.Events.ProgressionEvents.QX_Events_Progression_ProgressionEvent.Send();
        }

        host.StepUntil(() => player.Choices.Count == 1, limit: 3000, input: player);
        host.Step(2, player);
        var burst = SceneObject.FindObjectOfType<PayoutBurst>()!;
        var reveal = PoseParty.Game.Wardrobe.UnlockReveal.Current!;
        Assert.True(burst.Flying >= PayoutBurst.LeastCoins);
        Assert.True(reveal.OpenPending(), "the win completed no run");

        // The reveal's one-off work (the podium dressed, the canvases raised) and the photo's report come first;
        // the coins keep flying under it.
        var counter = burst.counter!;
        counter.currentValueInFloat = counter.targetValue;
        host.Step(20);
        PoseParty.Game.Photos.PhotoSaves.Current.Report(wait: true);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"30 frames with the reveal open over the burst in flight: {bytes} bytes");
        Assert.True(reveal.IsOpen);
        Assert.True(burst.Flying > 0, "the burst ended before the measurement did");
        Assert.Equal(0, bytes);
    }
}
