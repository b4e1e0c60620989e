/*
 * Runs routines in a World and checks from their journal when enumerators are disposed and how
 * kept or shared waits are timed. The main theory suspends a nested pair of iterators inside their
 * try blocks, applies one ending and compares the order of entries. Other tests use a hand-written
 * enumerator that counts its disposals, or waits whose end shows as a frame number. Routines write
 * through the static Journal, so each test creates its World before it starts any.
 */
using System.Collections;

namespace PoseParty.Engine.Tests;

/// <summary>Every way a routine ends disposes its enumerators, innermost first, once each; waits cannot be hijacked.</summary>
public sealed class RoutineCleanupTests
{
    public enum Ending
    {
        StopByHandle,
        StopAll,
        DestroyComponent,
        Deactivate,
        DestroyObject,
        NormalEnd,
        Throw,
        StopFromInside,
    }

    [Theory]
    [InlineData(Ending.StopByHandle)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.NormalEnd)]
    [InlineData(Ending.Throw)]
    [InlineData(Ending.StopFromInside)]
    public void Each_ending_runs_the_finally_blocks_innermost_first_exactly_once(Ending ending)
    {
        using var w = new World();
        var h = World.Make("h").AddComponent<Host>();
        w.Step();
        // StartRoutine runs the first step before it returns, so self is still null during that
        // step. Inner reads it only after two frame waits, when the assignment is done.
        Routine? self = null;
        var stopInside = false;
        self = h.StartRoutine(Outer());
        w.Step();
        Assert.Equal(["outer:start", "inner:start"], w.Entries);

        // NormalEnd and Throw have no case here because Inner brings them about itself when it
        // next resumes.
        switch (ending)
        {
            case Ending.StopByHandle:
                h.StopRoutine(self);
                break;
            case Ending.StopAll:
                h.StopAllRoutines();
                break;
            case Ending.DestroyComponent:
                EngineObject.Destroy(h);
                break;
            case Ending.Deactivate:
                h.sceneObject.SetActive(false);
                break;
            case Ending.DestroyObject:
                SceneObject.Destroy(h.sceneObject);
                break;
            case Ending.StopFromInside:
                stopInside = true;
                break;
        }

        // Several steps are run so that delayed endings, such as destruction, can finish, and so
        // that a second disposal would show up as an extra entry.
        w.Step(5);
        Assert.False(self.IsRunning);
        // Stopping from inside adds one entry, because the code after the stop call still runs
        // before the finally blocks do.
        string[] expected = ending == Ending.StopFromInside
            ? ["outer:start", "inner:start", "inner:after-stop", "inner:finally", "outer:finally"]
            : ["outer:start", "inner:start", "inner:finally", "outer:finally"];
        Assert.Equal(expected, w.Entries);
        // The exception is logged and does not escape from Step, yet both finally blocks have
        // still run.
        if (ending == Ending.Throw)
        {
            Assert.True(w.Logs.Contains("inner failed", LogLevel.Error));
        }

        IEnumerator Outer()
        {
            Journal.Add("outer:start");
            try
            {
                yield return Inner();
                // Reached only when Inner ends normally; Outer then needs one more frame before
                // its own finally runs.
                yield return null;
            }
            finally
            {
                Journal.Add("outer:finally");
            }
        }

        IEnumerator Inner()
        {
            Journal.Add("inner:start");
            try
            {
                // The step before the switch uses up the first wait, so the ending is applied
                // while Inner is suspended at the second, inside both try blocks.
                yield return null;
                yield return null;
                if (ending == Ending.Throw)
                {
                    throw new InvalidOperationException("inner failed");
                }

                if (stopInside)
                {
                    h.StopRoutine(self);
                    // A stopped routine's step goes on to its next yield; its clean-up waits for that.
                    Journal.Add("inner:after-stop");
                    yield return null;
                }

                // Without a long wait here, a stop that did nothing would go unnoticed: the
                // routine would end by itself and leave the same journal.
                if (ending is not Ending.NormalEnd and not Ending.StopFromInside)
                {
                    // The other endings stop the routine while it waits here.
                    yield return Wait.Seconds(100f);
                }
            }
            finally
            {
                Journal.Add("inner:finally");
            }
        }
    }

    [Fact]
    public void Disabling_the_owner_neither_stops_nor_cleans_up_a_routine()
    {
        using var w = new World();
        var h = World.Make("h").AddComponent<Host>();
        var r = h.StartRoutine(Guarded());
        w.Step();
        // Disabling differs from deactivating the object: the routine keeps its place and goes on
        // being stepped.
        h.enabled = false;
        w.Step(2);
        Assert.True(r.IsRunning);
        Assert.DoesNotContain("finally", w.Entries);
        h.StopRoutine(r);
        // No step lies between the stop and this check, so stopping a suspended routine from
        // outside runs its finally block at once.
        Assert.Equal(["finally"], w.Journal.With("finally"));

        static IEnumerator Guarded()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Journal.Add("finally");
            }
        }
    }

    [Fact]
    public void A_custom_enumerator_is_disposed_once_and_a_failing_dispose_is_logged()
    {
        using var w = new World();
        var h = World.Make("h").AddComponent<Host>();
        // The inner enumerator is disposed first and throws. The outer one must be disposed all
        // the same, and the error must reach the log instead of the caller of StopRoutine.
        var inner = new CountingEnumerator(failOnDispose: true);
        var outer = new CountingEnumerator(failOnDispose: false, nested: inner);
        var r = h.StartRoutine(outer);
        w.Step();
        h.StopRoutine(r);
        // A second stop and another step find nothing left to dispose, so both counts stay at 1.
        h.StopAllRoutines();
        w.Step();
        Assert.Equal(1, inner.Disposed);
        Assert.Equal(1, outer.Disposed);
        Assert.True(w.Logs.Contains("dispose failed", LogLevel.Error));
    }

    [Fact]
    public void A_wait_kept_and_yielded_twice_is_not_taken_over_by_another_routines_wait()
    {
        using var w = new World();
        var h = World.Make("h").AddComponent<Host>();
        h.StartRoutine(Twice());
        h.StartRoutine(Other());
        // 0.25 s a frame: the kept 1 s wait ends at frames 4 and 8; the 5 s one, asked for at frame 5 while the kept
        // one runs its second time, at 25.
        w.Step(28, delta: 0.25f);
        Assert.Equal(["twice:1@4", "twice:2@8", "other@25"], w.Entries);

        static IEnumerator Twice()
        {
            // One instance serves both yields. If it kept its first end time, the second yield
            // would resume at once instead of at frame 8.
            var wait = Wait.Seconds(1f);
            yield return wait;
            Journal.Add($"twice:1@{Time.frameCount}");
            yield return wait;
            Journal.Add($"twice:2@{Time.frameCount}");
        }

        static IEnumerator Other()
        {
            for (var i = 0; i < 5; i++)
            {
                yield return null;
            }

            yield return Wait.Seconds(5f);
            Journal.Add($"other@{Time.frameCount}");
        }
    }

    [Fact]
    public void One_wait_shared_by_two_routines_times_each_from_its_own_yield()
    {
        using var w = new World();
        var h = World.Make("h").AddComponent<Host>();
        var shared = Wait.Seconds(1f);
        h.StartRoutine(Log("a", shared, 0));
        h.StartRoutine(Log("b", shared, 2));
        w.Step(10, delta: 0.25f);
        // At 0.25 s a frame the wait takes four frames. Routine a yields it at frame 0 and ends at
        // 4; b first spends two frames, yields it at 2 and ends at 6. Timing stored in the shared
        // object would make them disturb each other.
        Assert.Equal(["a@4", "b@6"], w.Entries);

        static IEnumerator Log(string name, WaitInstruction wait, int framesFirst)
        {
            for (var i = 0; i < framesFirst; i++)
            {
                yield return null;
            }

            yield return wait;
            Journal.Add($"{name}@{Time.frameCount}");
        }
    }

    /// <summary>
    /// Never ends by itself, since MoveNext always returns true, so only a stop can lead to its
    /// disposal. Disposed goes up before the throw, so a failing disposal is counted too.
    /// </summary>
    private sealed class CountingEnumerator(bool failOnDispose, IEnumerator? nested = null) : IEnumerator, IDisposable
    {
        private int _step;

        public int Disposed { get; private set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // The first call hands out the nested enumerator, if there is one; later calls give
            // null, which waits one frame.
            Current = _step++ == 0 && nested is not null ? nested : null;
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
            Disposed++;
            if (failOnDispose)
            {
                throw new InvalidOperationException("dispose failed");
            }
        }
    }
}
