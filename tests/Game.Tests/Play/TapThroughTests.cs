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

/// <summary>
/// A player who presses whatever the end of a right show offers the moment it can be pressed: the bonus, then the
/// reveal's way on when the win completed a run of levels (an outfit, or the coin gift when all are owned).
/// </summary>
public sealed class FastTapperTests(ITestOutputHelper output)
{
    public enum Unlock
    {
        None,
        Outfit,
        CoinGift,
    }

    private static System.Numerics.Vector2? Pressable(string method)
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            if (button.IsInteractable() && button.onClick.Any(c => c.method == method))
            {
                return ((RectTransform)button.transform).GetWorldRect().center;
            }
        }

        return null;
    }

    [Theory]
    [InlineData(Unlock.None)]
    [InlineData(Unlock.Outfit)]
    [InlineData(Unlock.CoinGift)]
    public void Tapping_straight_through_reaches_the_next_tap_to_start_in_under_four_seconds_and_the_reveal_is_seen(Unlock unlock)
    {
        using var host = new GameHost();
        var player = FastBonusStart.Begin(host, winCompletesARun: unlock != Unlock.None);
        var rewards = UnlockRewards.Load()!;

        if (unlock == Unlock.CoinGift)
        {
            var all = rewards.rewards.Select(r => r.outfitType.ToString()).Distinct().ToArray();
            Core.QX_DataControl_UserDataController.SaveData(new Core.QX_Wardrobe_WardrobeSaveData { owned = all, worn = all[0] });
        }

        host.StepUntil(() => PlaySystem.Instance.state == PlaySystem.State.Completed, limit: 3000, input: player);
        var first = PlaySystem.Instance;
        var hand = new Hand();
        var frames = 0;
        var revealAnswered = false;
        var claimed = false;
        while (PlaySystem.IsNull || ReferenceEquals(PlaySystem.Instance, first) || PlaySystem.Instance.state != PlaySystem.State.WaitToStart ||
               SceneObject.Find("TapToStart") is not { activeInHierarchy: true })
        {
            Assert.True(frames < 600, $"no tap-to-start within {frames} frames");
            var reveal = PoseParty.Game.Wardrobe.UnlockReveal.Current;
            if (reveal is { IsOpen: true } && Pressable("UIButton_Later") is { } later)
            {
                hand.Tap(host, later);
                revealAnswered |= reveal is { IsOpen: false };
                frames += 2;
            }
            else if (!claimed && Pressable("OnClick") is { } bonus)
            {
                hand.Tap(host, bonus);
                claimed = Pressable("OnClick") is null;
                frames += 2;
            }
            else
            {
                host.Step(1, hand);
                frames++;
            }
        }

        output.WriteLine($"{unlock}: end of the right show to the next tap-to-start, tapping straight through: {frames} frames, {frames / 60f:F2} s");
        Assert.True(claimed);
        Assert.Equal(unlock != Unlock.None, revealAnswered);
        Assert.InRange(frames / 60f, 0.5f, 3.99f);
    }

    [Fact]
    public void A_bonus_claimed_before_the_reveal_opens_leaves_the_reveal_up_until_it_is_answered()
    {
        using var host = new GameHost();
        var player = FastBonusStart.Begin(host, winCompletesARun: true);
        host.StepUntil(() => player.Choices.Count == 1, limit: 3000, input: player);
        host.Step(2, player);
        var level = PlaySystem.Instance;
        var reveal = PoseParty.Game.Wardrobe.UnlockReveal.Current!;
        Assert.False(reveal.IsOpen);

        // Well past the bonus's own wait for the next level: the reveal came and stays, the level with it.
        var hand = new Hand();
        host.Step(360, hand);
        Assert.True(reveal.IsOpen);
        Assert.Same(level, PlaySystem.Instance);

        hand.Tap(host, Pressable("UIButton_Later")!.Value);
        Assert.False(reveal.IsOpen);
        host.StepUntil(() => !PlaySystem.IsNull && !ReferenceEquals(PlaySystem.Instance, level), limit: 120, input: hand);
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
        var player = FastBonusStart.Begin(host, winCompletesARun: true);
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

/// <summary>The first level started with an autoplayer that claims the bonus at once; optionally its win completes the first run of levels.</summary>
internal static class FastBonusStart
{
    public static AutoPlayer Begin(GameHost host, bool winCompletesARun)
    {
        host.Start();
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 1 };
        host.StepUntil(() => !PlaySystem.IsNull && PoseParty.Game.Wardrobe.UnlockReveal.Current is not null, limit: 120, input: player);
        if (winCompletesARun)
        {
            // Three levels won already: this win completes the first run, so its reveal waits.
            for (var i = 1; i < UnlockRewards.Load()!.levelsPerRun; i++)
            {
                Core.Events.ProgressionEvents.QX_Events_Progression_ProgressionEvent.Send();
            }
        }

        return player;
    }
}
