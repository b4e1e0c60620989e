using System.Collections;

namespace PoseParty.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    // The running enumerator, and the ones it is nested in (made only when a routine nests).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal WaitInstruction? Waiting;
    internal Routine? WaitingFor;
    internal int EarliestFrame;

    internal Routine(Behaviour owner)
    {
        Owner = owner;
    }

    public Behaviour Owner { get; }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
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

            var w = r.Waiting;
            if (w is null)
            {
                if (phase != PhaseFrame)
                {
                    return;
                }
            }
            else
            {
                var kind = w.Kind == WaitKind.EndOfFrame ? PhaseEndOfFrame : PhaseFrame;
                if (kind != phase || !w.IsDone(clock))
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
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish(r);
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                if (r.Outer is not { Count: > 0 } outer)
                {
                    Finish(r);
                    return;
                }

                // The outer enumerator continues at once after a nested one ends.
                r.Top = outer.Pop();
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
                    wait.Begin(_runtime.Clock);
                    r.Waiting = wait;
                    if (wait.Kind == WaitKind.EndOfFrame)
                    {
                        _endOfFrameWaits++;
                        if (_endOfFramePassFrame != frame)
                        {
                            r.EarliestFrame = frame;
                        }
                    }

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

    private void Finish(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }

        Count--;
        r.IsRunning = false;
        r.Top = null;
        r.Outer?.Clear();
        if (r.Waiting is not null)
        {
            EndWait(r);
        }

        r.WaitingFor = null;
        _hasDead = true;
        _finishedInPass = true;
    }

    private void EndWait(Routine r)
    {
        var w = r.Waiting!;
        if (w.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrameWaits--;
        }

        r.Waiting = null;
        w.Release();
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
