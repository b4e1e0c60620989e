/*
 * Checks easing curves, the life of a tween from start to completion or kill, and the pooling
 * behind it. Tests start tweens through Tweens, step the world by set times and compare positions
 * with the eased share of the way. A finished tween's core object goes back to a pool and may
 * serve the next tween, so handles must go dead and settings must be reset; several tests exist
 * for that alone. Time matters too: tweens run on real time unless told to follow Time.timeScale.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Systems;

public class TweenTests
{
    /// <summary>
    /// The values come from the usual formulas. InOutQuad is 2t² in its first half, so 0.25 gives
    /// 0.125, and mirrors it in the second, so 0.75 gives 0.875. Out forms mirror In forms: OutBack
    /// at 0.5 is 1 - (-0.0876975), and InElastic at 0.9 is 1 - 1.25 = -0.25. Back and elastic leave
    /// the range 0 to 1 on purpose, so only the time is clamped, not the result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_give_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        // Exact on purpose: a tween has to land on its start and end values without a rounding
        // rest.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 2f));
        // Catches a curve that reaches 1 only through a special case at the end and jumps there.
        // The margin is wide because some curves are steep at that point.
        Assert.True(MathF.Abs(Eases.Evaluate(ease, 0.999f) - 1f) < 0.05f, "continuous at the end");
    }

    [Fact]
    public void A_move_uses_the_default_out_quad_ease_and_completes_once()
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("o", Vector3.Zero);
        var completed = 0;
        var tween = Tweens.Move(obj.transform, new Vector3(8, 0, 0), 1f).OnComplete(() => completed++);

        w.Step(2, 0.25f);
        Assert.Equal(6f, obj.transform.position.X, 4); // out-quad at 0.5 is 0.75
        Assert.True(tween.IsActive);

        w.Step(2, 0.25f);
        Assert.Equal(new Vector3(8, 0, 0), obj.transform.position);
        Assert.False(tween.IsActive);
        // Runs past the end to show that the callback does not come a second time.
        w.Step(2, 0.25f);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_without_it_stops_where_it_is(bool complete)
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("o", Vector3.Zero);
        var completed = 0;
        var tween = Tweens.MoveLocal(obj.transform, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        w.Step(1, 0.25f);

        tween.Kill(complete);
        // The second call must do nothing; if it completed again, the count would be 2.
        tween.Kill(complete);
        w.Step(4, 0.25f);

        // A quarter of the way to 10 is 2.5, where a plain kill leaves it. The second of stepping
        // above would have moved it on if it were still running.
        Assert.Equal(complete ? 10f : 2.5f, obj.transform.localPosition.Y, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_reaches_only_that_targets_tweens_even_before_they_begin()
    {
        using var w = new SystemsWorld();
        var a = SystemsWorld.Make("a", Vector3.Zero);
        var b = SystemsWorld.Make("b", Vector3.Zero);
        var calls = new List<string>();
        Tweens.Scale(a.transform, 3f, 1f).SetDelay(5f).OnComplete(() => calls.Add("a scale"));
        Tweens.Move(a.transform, Vector3.One, 1f).OnComplete(() => calls.Add("a move"));
        var bTween = Tweens.Move(b.transform, Vector3.One, 1f);

        // No step has run yet, so neither tween has begun, and the scale also has a delay of 5
        // seconds. Completing still applies the end values and calls back in the order the tweens
        // were made.
        Assert.Equal(2, a.transform.KillTweens(complete: true));

        Assert.Equal(["a scale", "a move"], calls);
        Assert.Equal(new Vector3(3f), a.transform.localScale);
        Assert.True(bTween.IsActive);
        Assert.False(Tweens.IsTweening(a.transform));
    }

    [Theory]
    [InlineData("ease")]
    [InlineData("loops")]
    [InlineData("delay")]
    [InlineData("update")]
    [InlineData("callbacks")]
    public void A_reused_pooled_tween_starts_from_the_defaults_again(string changed)
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("o", Vector3.Zero);
        var oldCalls = 0;
        var first = Tweens.Move(obj.transform, Vector3.One, 0.1f);
        // Changes one setting per row, so a failure names the setting that leaked into the next
        // tween.
        _ = changed switch
        {
            "ease" => first.SetEase(Ease.Linear),
            "loops" => first.SetLoops(2, LoopType.Yoyo),
            "delay" => first.SetDelay(0.2f),
            "update" => first.SetUpdate(false),
            _ => first.OnComplete(() => oldCalls++).OnUpdate(() => oldCalls++),
        };
        // 40 frames are about 0.67 seconds, enough for the slowest rows: two loops take 0.2
        // seconds, and the delay with the move takes 0.3.
        w.Step(40);
        Assert.False(first.IsActive);
        // The callbacks row has counted calls by now; the last assert needs this total to show
        // that the old callbacks do not run for the new tween.
        var calls = oldCalls;

        // Half speed: a tween left on game time would lag; the default runs on real time.
        Time.timeScale = 0.5f;
        obj.transform.position = Vector3.Zero;
        var second = Tweens.Move(obj.transform, new Vector3(8, 0, 0), 1f);
        // Proves that the object really was reused; without that, the checks below would say
        // nothing about resetting.
        Assert.Same(first.Core, second.Core);
        w.Step(2, 0.25f);
        // A leftover would show here or at the end: a linear ease gives 4, a delay or game time
        // leaves x behind 6, and a second loop keeps the tween active after one second.
        Assert.Equal(6f, obj.transform.position.X, 4); // out-quad at 0.5 is 0.75
        w.Step(2, 0.25f);
        Assert.Equal(new Vector3(8, 0, 0), obj.transform.position);
        Assert.False(second.IsActive);
        Assert.Equal(calls, oldCalls);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_pooled_object()
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("o", Vector3.Zero);
        var first = Tweens.Move(obj.transform, Vector3.One, 0.1f);
        w.Step(10);
        Assert.False(first.IsActive);

        var secondDone = 0;
        var second = Tweens.Move(obj.transform, new Vector3(5, 0, 0), 1f).OnComplete(() => secondDone++);
        first.Kill(complete: true);
        // Endless loops would keep the second tween from completing, so the count of 1 below also
        // proves that this call was ignored.
        first.SetEase(Ease.InBack).SetLoops(-1);

        Assert.True(second.IsActive);
        // Handles differ even when they share a pooled object, so equality cannot rest on the core
        // alone.
        Assert.NotEqual(first, second);
        Assert.Equal(0, secondDone);
        w.Step(70);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(5, 0, 0), obj.transform.position);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_shake_moves_around_and_ends_exactly_where_it_started(bool fadeOut, bool snapping)
    {
        using var w = new SystemsWorld();
        // The parent's offset separates local from world space: a shake that mixed them would be
        // off by 10.
        var parent = SystemsWorld.Make("parent", new Vector3(10, 0, 0));
        var obj = new SceneObject("o", parent.transform);
        // X and y are not whole numbers, so a snapping shake must return to the stored start and
        // not to a rounded one.
        var start = new Vector3(1.25f, 2.5f, -3f);
        obj.transform.localPosition = start;
        var tween = Tweens.ShakePosition(obj.transform, 0.5f, 2f, 10, 90f, snapping, fadeOut).SetEase(Ease.Linear);
        var maxOffset = 0f;
        while (tween.IsActive)
        {
            w.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(obj.transform.localPosition, start));
            // Activity is checked again after the step, because the last frame restores the
            // unrounded start.
            if (snapping && tween.IsActive)
            {
                var p = obj.transform.localPosition;
                Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
            }
        }

        Assert.True(maxOffset > 0.5f, $"the shake moved only {maxOffset}");
        // Strength 2 on three axes reaches at most 2 × sqrt(3), about 3.46; the extra 1 leaves
        // room for rounding when snapping.
        Assert.True(maxOffset < 2f * MathF.Sqrt(3f) + 1f);
        Assert.Equal(start, obj.transform.localPosition);
    }

    [Fact]
    public void Value_tweens_run_through_getters_and_setters_with_delay_and_yoyo_loops()
    {
        using var w = new SystemsWorld();
        var value = 1f;
        var colour = Color.black;
        var vector = Vector3.Zero;
        Tweens.To(() => value, v => value = v, 3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.To(() => colour, c => colour = c, Color.white, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tweens.To(() => vector, v => vector = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);

        w.Step(3, 0.25f);
        // The delay takes 0.5 of the 0.75 seconds, so the value is a quarter of the way from 1 to
        // 3.
        Assert.Equal(1.5f, value, 4);
        Assert.Equal(0.75f, colour.g, 4);
        Assert.Equal(new Vector3(1.5f, 3f, 4.5f), vector);

        w.Step(2, 0.25f);
        // At 1.25 seconds the second loop is a quarter of the way back from white, which gives
        // 0.75 again.
        Assert.Equal(0.75f, colour.g, 4); // on its way back
        w.Step(10, 0.25f);
        Assert.Equal(3f, value);
        // Two yoyo loops finish where they began, so the end is black and not the target white.
        Assert.Equal(Color.black, colour);
    }

    /// <summary>
    /// A type of its own, so a setter call after the destroy cannot be mistaken for another
    /// failure.
    /// </summary>
    private sealed class Throws : Exception;

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("o", Vector3.Zero);
        var calls = 0;
        var move = Tweens.Move(obj.transform, Vector3.One, 1f).OnComplete(() => calls++);
        // The setter throws if it is called once the object is gone. Getters and setters do not
        // show what they belong to, so SetTarget ties this tween to the object and lets the
        // destroy end it.
        var custom = Tweens.To(() => 0f, _ => _ = obj.IsDestroyed ? throw new Throws() : 0, 1f, 1f)
            .SetTarget(obj).OnComplete(() => calls++);
        w.Step(2);

        EngineObject.Destroy(obj);
        w.Step(100);

        Assert.False(move.IsActive);
        Assert.False(custom.IsActive);
        Assert.Equal(0, calls);
        Assert.Empty(w.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_call_runs_on_real_time_when_the_game_is_paused()
    {
        using var w = new SystemsWorld();
        Time.timeScale = 0f;
        var real = 0;
        var scaled = 0;
        Tweens.DelayedCall(0.5f, () => real++);
        Tweens.DelayedCall(0.5f, () => scaled++, realtime: false);

        // Steps of 0.125 add up exactly in floating point, so the call is due on the fourth step
        // and not on the third.
        w.Step(3, 0.125f);
        Assert.Equal(0, real);
        w.Step(1, 0.125f);
        Assert.Equal(1, real);
        w.Step(20, 0.125f);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled);

        Time.timeScale = 1f;
        // The paused steps added nothing to the scaled call's wait, so it needs the whole 0.5
        // seconds from here.
        w.Step(4, 0.125f);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void Tweens_default_to_real_time_and_SetUpdate_false_follows_the_time_scale()
    {
        using var w = new SystemsWorld();
        var a = SystemsWorld.Make("a", Vector3.Zero);
        var b = SystemsWorld.Make("b", Vector3.Zero);
        Tweens.Move(a.transform, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.Move(b.transform, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(false);
        Time.timeScale = 0.5f;

        w.Step(2, 0.25f);

        // Half a second of real time is half the way, x = 2. The tween on game time has seen 0.25
        // seconds and stands at x = 1.
        Assert.Equal(2f, a.transform.position.X, 4);
        Assert.Equal(1f, b.transform.position.X, 4);
    }

    [Fact]
    public void Fifty_running_tweens_allocate_nothing_per_frame_after_warm_up()
    {
        using var w = new SystemsWorld();
        var value = 0f;
        // Five kinds of tween, ten of each, with endless loops so that all 50 stay active and
        // restarts fall inside the measured frames.
        for (var i = 0; i < 50; i++)
        {
            var t = SystemsWorld.Make("t" + i, new Vector3(i, 0, 0)).transform;
            switch (i % 5)
            {
                case 0:
                    Tweens.Move(t, new Vector3(i, 5, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic);
                    break;
                case 1:
                    Tweens.Rotate(t, new Vector3(0, 180, 0), 0.9f).SetLoops(-1);
                    break;
                case 2:
                    Tweens.Scale(t, 2f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetUpdate(false);
                    break;
                case 3:
                    Tweens.ShakePosition(t, 0.5f, 1f).SetLoops(-1);
                    break;
                default:
                    Tweens.To(() => value, v => value = v, 1f, 0.3f).SetLoops(-1).SetTarget(t);
                    break;
            }
        }

        // Two seconds of warm-up, at least twice the longest duration, so each tween has looped
        // before counting starts.
        w.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        // Taken before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(50, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
