/*
 * Pins down when routines resume: inside StartRoutine, after frame waits, timed waits,
 * end-of-frame waits, conditions, nested enumerators and other routines. Each test starts routines
 * on a Host, steps the World by a known number of frames and compares journal entries of the form
 * name@frame. Routines.Logging numbers its entries, one before each yield and one after the last,
 * so n yields give n + 1 entries. Starting happens at frame 0 unless the World was stepped before.
 */
using System.Collections;

namespace PoseParty.Engine.Tests;

public sealed class RoutineTests
{
    private static Host NewHost(string name = "h") => World.Make(name).AddComponent<Host>();

    [Fact]
    public void The_first_step_runs_inside_StartRoutine()
    {
        using var w = new World();
        var h = NewHost();
        w.Step();
        h.StartRoutine(Routines.Logging("r", null, null));
        // Checked before any further step, so the entry at frame 1 can only come from the
        // StartRoutine call itself. Each null then costs one frame, which gives frames 2 and 3,
        // and the third step adds nothing.
        Assert.Equal(["r:0@1"], w.Entries);
        w.Step(3);
        Assert.Equal(["r:0@1", "r:1@2", "r:2@3"], w.Entries);
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_running()
    {
        using var w = new World();
        // With nothing to yield, the routine is finished before StartRoutine returns, yet the
        // caller still gets a usable handle and the runtime keeps no count of it.
        var r = NewHost().StartRoutine(Routines.Logging("r"));
        Assert.False(r.IsRunning);
        Assert.Equal(0, w.Runtime.RoutineCount);
    }

    [Fact]
    public void Scaled_and_real_seconds_under_half_time_scale()
    {
        using var w = new World();
        Time.timeScale = 0.5f;
        var h = NewHost();
        h.StartRoutine(Routines.Logging("scaled", Wait.Seconds(1f)));
        h.StartRoutine(Routines.Logging("real", Wait.Realtime(1f)));
        // 0.25 s a frame: real time reaches 1 s at frame 4, game time at frame 8.
        w.Step(10, delta: 0.25f);
        Assert.Equal(["scaled:0@0", "real:0@0", "real:1@4", "scaled:1@8"], w.Entries);
    }

    [Fact]
    public void Seconds_waits_in_a_loop_fire_on_time()
    {
        using var w = new World();
        var h = NewHost();
        h.StartRoutine(Loop());
        w.Step(10, delta: 0.25f);
        // Half a second is two frames of 0.25 s. Each new wait is timed from the frame in which
        // the last one ended, so the loop loses no frame and does not drift.
        Assert.Equal(["t@2", "t@4", "t@6", "t@8", "t@10"], w.Entries);

        static IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Journal.Add($"t@{Time.frameCount}");
            }
        }
    }

    [Fact]
    public void EndOfFrame_resumes_after_the_host_draw_of_the_same_frame()
    {
        using var w = new World();
        w.Runtime.Host = new RecHost();
        var rec = World.Make("a").AddComponent<Rec>();
        w.Step();
        rec.OnUpdateDo = r =>
        {
            // Cleared first, so that later updates do not start another routine and the second
            // recorded frame shows only the one already waiting.
            r.OnUpdateDo = null;
            r.StartRoutine(Routines.Logging("eof", Wait.EndOfFrame, Wait.EndOfFrame));
        };
        var frame = w.StepAndRecord();
        // The routine starts during Update, so its first entry lands there, and it resumes only
        // after LateUpdate and the draw of frame 2. Its second wait is asked for in that same
        // phase and has to last until the end of frame 3.
        Assert.Equal(["a.Update", "eof:0@2", "a.LateUpdate", "host.Draw", "eof:1@2"], frame);
        Assert.Equal(["a.Update", "a.LateUpdate", "host.Draw", "eof:2@3"], w.StepAndRecord());
    }

    [Fact]
    public void A_routine_started_at_the_end_of_the_frame_waits_for_the_next_end()
    {
        using var w = new World();
        var h = NewHost();
        h.StartRoutine(Outer());
        w.Step(3);
        // Inner starts while the end of frame 1 is being handled. Its own wait must not be met by
        // that same pass, so it resumes at frame 2.
        Assert.Equal(["outer@1", "inner:0@1", "inner:1@2"], w.Entries);

        IEnumerator Outer()
        {
            yield return Wait.EndOfFrame;
            Journal.Add($"outer@{Time.frameCount}");
            h.StartRoutine(Routines.Logging("inner", Wait.EndOfFrame));
        }
    }

    [Fact]
    public void A_nested_enumerator_runs_inline_and_the_outer_one_continues_at_once()
    {
        using var w = new World();
        NewHost().StartRoutine(Outer());
        w.Step(4);
        // Neither entering nor leaving the nested enumerator costs a frame: inner:0 shares frame 0
        // with outer:a, and outer:b follows inner:2 within frame 2.
        Assert.Equal(["outer:a@0", "inner:0@0", "inner:1@1", "inner:2@2", "outer:b@2", "outer:c@3"], w.Entries);

        static IEnumerator Outer()
        {
            Journal.Add($"outer:a@{Time.frameCount}");
            yield return Routines.Logging("inner", null, null);
            Journal.Add($"outer:b@{Time.frameCount}");
            yield return null;
            Journal.Add($"outer:c@{Time.frameCount}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Yielding_a_routine_resumes_in_the_frame_it_ends(bool waiterFirst)
    {
        using var w = new World();
        var h = NewHost();
        Routine? other = null;
        // In one case the other routine exists before the waiter; in the other the waiter starts
        // it during its own first step. The result must not depend on which began first.
        if (!waiterFirst)
        {
            other = h.StartRoutine(Routines.Logging("other", null, null));
        }

        h.StartRoutine(Waiter());
        w.Step(4);
        // The other routine yields twice from frame 0 and so ends at frame 2; the waiter must go
        // on in that frame and not one later.
        Assert.Equal(["waiter:done@2"], w.Journal.With("waiter"));
        Assert.Equal("other:2@2", w.Journal.With("other")[^1]);

        IEnumerator Waiter()
        {
            other ??= h.StartRoutine(Routines.Logging("other", null, null));
            yield return other;
            Journal.Add($"waiter:done@{Time.frameCount}");
        }
    }

    [Fact]
    public void Yielding_a_stopped_routine_resumes_the_waiter()
    {
        using var w = new World();
        var h = NewHost();
        var other = h.StartRoutine(Routines.Logging("other", null, null, null, null));
        var waiter = h.StartRoutine(WaitFor(other));
        w.Step();
        // Left alone, the other routine would run until frame 4. Being stopped counts as ending
        // for the waiter, which goes on at frame 2 instead of hanging.
        h.StopRoutine(other);
        w.Step();
        Assert.False(waiter.IsRunning);
        Assert.Equal(["waiter:done@2"], w.Journal.With("waiter"));

        static IEnumerator WaitFor(Routine r)
        {
            yield return r;
            Journal.Add($"waiter:done@{Time.frameCount}");
        }
    }

    [Fact]
    public void Until_resumes_in_the_frame_the_condition_holds()
    {
        using var w = new World();
        var flag = false;
        var h = NewHost();
        h.StartRoutine(Routines.Logging("until", Wait.Until(() => flag)));
        h.StartRoutine(Routines.Logging("while", Wait.While(() => !flag)));
        w.Step(3);
        // The flag changes between frames 3 and 4, so both routines resume at 4. While gets the
        // opposite condition because it waits as long as its condition is true.
        flag = true;
        w.Step(2);
        Assert.Equal(["until:0@0", "while:0@0", "until:1@4", "while:1@4"], w.Entries);
    }

    [Fact]
    public void StopRoutine_and_StopAllRoutines_stop_only_what_they_name()
    {
        using var w = new World();
        var h1 = NewHost("h1");
        var h2 = NewHost("h2");
        var a = h1.StartRoutine(Forever("a"));
        var b = h1.StartRoutine(Forever("b"));
        var c = h2.StartRoutine(Forever("c"));
        w.Step();
        h1.StopRoutine(a);
        // Emptied after the stop, so the next entries show only who still runs.
        w.Journal.Clear();
        w.Step();
        Assert.Equal(["b@2", "c@2"], w.Entries);
        h1.StopAllRoutines();
        w.Journal.Clear();
        w.Step();
        Assert.Equal(["c@3"], w.Entries);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
        // Stopping a routine that has already ended, or null, must pass without an exception.
        h1.StopRoutine(a);
        h1.StopRoutine(routine: null);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_a_failing_one_is_logged_and_ends()
    {
        using var w = new World();
        var h = NewHost();
        // Declared apart from its assignment because SelfStop captures it. The first yield in
        // SelfStop lets StartRoutine return and fill it in before it is read.
        Routine? self = null;
        self = h.StartRoutine(SelfStop());
        var failing = h.StartRoutine(Failing());
        w.Step(3);
        Assert.False(self.IsRunning);
        Assert.False(failing.IsRunning);
        Assert.Equal(["self@1"], w.Journal.With("self"));
        Assert.True(w.Logs.Contains("routine failed", LogLevel.Error));

        IEnumerator SelfStop()
        {
            yield return null;
            Journal.Add($"self@{Time.frameCount}");
            h.StopRoutine(self);
            // The stop does not cut the running step short; it takes effect at this yield, and the
            // entry below it is never written. The filter on "self" would catch that entry if it
            // were.
            yield return null;
            Journal.Add("self:after-stop");
        }

        static IEnumerator Failing()
        {
            yield return null;
            // Thrown in a later step, so the failure has to be caught while the World is stepping:
            // Step returns normally, and only this routine ends.
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var w = new World();
        var h = NewHost();
        h.sceneObject.SetActive(false);
        // The brackets make this a list with one null yield; a bare null could be taken as the
        // list itself. Nothing is journalled, so not even the first step runs, and the caller gets
        // a handle that is not running instead of null.
        var r = h.StartRoutine(Routines.Logging("r", [null]));
        Assert.False(r.IsRunning);
        Assert.Empty(w.Entries);
        Assert.True(w.Logs.Contains("could not start", LogLevel.Error));
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_at_the_end_of_the_frame()
    {
        using var w = new World();
        var h = NewHost();
        var r = h.StartRoutine(Forever("r"));
        w.Step();
        SceneObject.Destroy(h.sceneObject);
        // Destroy only marks the object: the routine still counts as running until the next step
        // carries out the destruction.
        Assert.True(r.IsRunning);
        w.Step();
        Assert.False(r.IsRunning);
        Assert.Equal(0, w.Runtime.RoutineCount);
    }

    /// <summary>
    /// Writes only after a yield, so it leaves no entry in the frame it starts; started at frame 0,
    /// its first entry is at frame 1. It has no end of its own and runs until something stops it.
    /// </summary>
    private static IEnumerator Forever(string name)
    {
        while (true)
        {
            yield return null;
            Journal.Add($"{name}@{Time.frameCount}");
        }
    }
}
