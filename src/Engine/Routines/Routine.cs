using System.Collections;

namespace PoseParty.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    // The running enumerator, and the ones it is nested in (made only when a routine nests).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    // The wait in progress, copied from what was yielded: the yielded object is never read again.
    internal WaitState Wait;
    internal Routine? WaitingFor;
    internal int EarliestFrame;
    // True while one of its enumerators runs: a stop from inside defers the disposal until that step returns.
    internal bool Stepping;

    internal Routine(Behaviour owner)
    {
        Owner = owner;
    }

    /// <summary>The behaviour that started the routine; its deactivation or destruction stops it.</summary>
    public Behaviour Owner { get; }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>A routine's current wait, held by value in its record.</summary>
internal struct WaitState
{
    public WaitKind Kind;
    public bool Expected;
    public float ResumeAt;
    public Func<bool>? Predicate;

    public readonly bool IsDone(FrameClock clock) => Kind switch
    {
        WaitKind.Seconds => clock.Time >= ResumeAt,
        WaitKind.Realtime => clock.UnscaledTime >= ResumeAt,
        WaitKind.Condition => Predicate!() == Expected,
        _ => true,
    };
}

/// <summary>Runs timed routines: first step at start, then resumes by wait kind in the frame's routine phases.</summary>
internal sealed class RoutineScheduler
{
    internal const int PhaseFrame = 0;
    internal const int PhaseEndOfFrame = 1;

    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = [];
    private bool _hasDead;
    private bool _finishedInPass;
    private int _endOfFramePassFrame = -1;
    private int _endOfFrameWaits;

    public RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Routines still running; stopped ones leave the list at the next pass.</summary>
    public int Count { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var routine = new Routine(owner);
        if (!owner.sceneObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"A routine could not start because '{owner.name}' is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }

        routine.Top = enumerator;
        _routines.Add(routine);
        Count++;
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes the routines whose wait of this phase's kind is over.</summary>
    public void Resume(int phase)
    {
        if (_routines.Count == 0)
        {
            _finishedInPass = false;
            return;
        }

        var clock = _runtime.Clock;
        var frame = clock.FrameCount;
        if (phase == PhaseEndOfFrame)
        {
            _endOfFramePassFrame = frame;
            // Nothing waits for the end of the frame and no routine ended since the frame pass: nothing to resume.
            if (_endOfFrameWaits == 0 && !_finishedInPass)
            {
                return;
            }
        }

        _finishedInPass = false;
        // Routines started during this pass were stepped already and sit past the count.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            TryResume(_routines[i], phase, clock, frame);
        }

        // A routine that ended in this pass releases its waiters in the same pass, wherever they sit in the list.
        while (_finishedInPass)
        {
            _finishedInPass = false;
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsRunning && r.WaitingFor is { IsRunning: false })
                {
                    r.WaitingFor = null;
                    Step(r);
                }
            }
        }

        if (_hasDead)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _hasDead = false;
        }
    }

    private void TryResume(Routine r, int phase, FrameClock clock, int frame)
    {
        if (!r.IsRunning)
        {
            return;
        }

        if (r.WaitingFor is not null)
        {
            if (r.WaitingFor.IsRunning)
            {
                return;
            }

            r.WaitingFor = null;
        }
        else
        {
            if (frame < r.EarliestFrame)
            {
                return;
            }

            if (r.Wait.Kind == WaitKind.None)
            {
                if (phase != PhaseFrame)
                {
                    return;
                }
            }
            else
            {
                var kind = r.Wait.Kind == WaitKind.EndOfFrame ? PhaseEndOfFrame : PhaseFrame;
                if (kind != phase || !r.Wait.IsDone(clock))
                {
                    return;
                }

                EndWait(r);
            }
        }

        Step(r);
    }

    private void Step(Routine r)
    {
        var frame = _runtime.Clock.FrameCount;
        // Frame waits resume on a later frame; the end of the frame is this one's unless its pass has begun.
        r.EarliestFrame = frame + 1;
        while (r.IsRunning)
        {
            var top = r.Top!;
            bool moved;
            r.Stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.Stepping = false;
                Log.Exception(e);
                Finish(r);
                DisposeChain(r);
                return;
            }

            r.Stepping = false;
            if (!r.IsRunning)
            {
                // Stopped from inside its own step.
                DisposeChain(r);
                return;
            }

            if (!moved)
            {
                // The outer enumerator continues at once after a nested one ends.
                r.Top = r.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                SafeDispose(top);
                if (r.Top is null)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            var current = top.Current;
            if (current is null)
            {
                return;
            }

            switch (current)
            {
                case WaitInstruction wait:
                    BeginWait(r, wait, frame);
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.Top = nested;
                    continue;
                case Routine other:
                    if (other.IsRunning)
                    {
                        r.WaitingFor = other;
                    }

                    return;
                default:
                    // Any other value waits one frame.
                    return;
            }
        }
    }

    private void BeginWait(Routine r, WaitInstruction wait, int frame)
    {
        var clock = _runtime.Clock;
        r.Wait = new WaitState
        {
            Kind = wait.Kind,
            Expected = wait.Expected,
            Predicate = wait.Predicate,
            ResumeAt = wait.Kind switch
            {
                WaitKind.Seconds => clock.Time + wait.Seconds,
                WaitKind.Realtime => clock.UnscaledTime + wait.Seconds,
                _ => 0f,
            },
        };
        if (wait.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrameWaits++;
            if (_endOfFramePassFrame != frame)
            {
                r.EarliestFrame = frame;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }

        Count--;
        r.IsRunning = false;
        if (r.Wait.Kind != WaitKind.None)
        {
            EndWait(r);
        }

        r.WaitingFor = null;
        _hasDead = true;
        _finishedInPass = true;
        if (!r.Stepping)
        {
            DisposeChain(r);
        }
    }

    /// <summary>Disposes the running enumerator and then each one it was nested in, innermost first, once each.</summary>
    private static void DisposeChain(Routine r)
    {
        var top = r.Top;
        r.Top = null;
        if (top is not null)
        {
            SafeDispose(top);
        }

        var outer = r.Outer;
        while (outer is { Count: > 0 })
        {
            SafeDispose(outer.Pop());
        }
    }

    private static void SafeDispose(IEnumerator enumerator)
    {
        if (enumerator is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void EndWait(Routine r)
    {
        if (r.Wait.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrameWaits--;
        }

        r.Wait = default;
    }

    /// <summary>Stops every routine owned by a behaviour of the given object (deactivation, destruction).</summary>
    public void StopAllOn(SceneObject obj)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner._sceneObject, obj))
            {
                Finish(r);
            }
        }
    }
}
