/*
 * Steps an animator's layers through their state machines and blends the result into one pose.
 * Sample drives a frame: for each layer with states, StepLayer applies a pending request, advances
 * the playing states, queues the events they passed and only then looks for a transition, after
 * which the layer's pose is accumulated and the sums are written to the bound transforms. A layer
 * plays one state, plus a second one while a cross-fade runs; a state index of -1 means none.
 * Times are normalised to the state's length and keep growing past 1 on loops, which the exit-time
 * and event tests rely on.
 */
namespace PoseParty.Engine;

// The state machine: stepping each layer, play requests, transitions and cross-fades, animation events.
public sealed partial class Animator
{
    private float StateRate(StateRuntime s) => s.Data.speed * (s.SpeedParam >= 0 ? _rt.Params.Values[s.SpeedParam] : 1f);

    /// <summary>
    /// Converts seconds to a fraction of the state's length: with a 2 s motion, a rate of 1.5 and
    /// dt 0.1, time grows by 0.075. The lower bound on the length avoids a division by zero for
    /// empty motions. The result is not wrapped.
    /// </summary>
    private float Advance(StateRuntime s, float time, float dt)
    {
        var len = Length(s.Motion);
        return time + (dt * StateRate(s) / MathF.Max(len, 1e-5f));
    }

    /// <summary>Steps the layers, writes the blended pose and queues the events passed. Called by the animation system.</summary>
    internal void Sample(float deltaTime, AnimationSystem system)
    {
        EnsureController();
        if (controller is null)
        {
            return;
        }

        EnsureBound();
        var rt = _rt;
        var dt = deltaTime * speed;
        Array.Clear(rt.Pose.Acc);
        Array.Clear(rt.Pose.Weight);
        for (var li = 0; li < rt.Layers.Length; li++)
        {
            var l = rt.Layers[li];
            if (l.States.Length == 0)
            {
                continue;
            }

            StepLayer(l, dt, system);
            if (li == 0)
            {
                // The first layer goes straight into the frame's sums, so its Weight is not used
                // here; later layers are summed apart and merged by weight, in layer order.
                AccumulateLayer(l, rt.Pose.Acc, rt.Pose.Weight);
            }
            else
            {
                Array.Clear(rt.Pose.LayerAcc);
                Array.Clear(rt.Pose.LayerWeight);
                AccumulateLayer(l, rt.Pose.LayerAcc, rt.Pose.LayerWeight);
                MergeLayer(l.Weight);
            }
        }

        var bindings = rt.Pose.Bindings;
        for (var b = 0; b < bindings.Length; b++)
        {
            var binding = bindings[b];
            // A bound transform may have been destroyed since binding; its slot is skipped so the
            // indices of the others still match the sums.
            if (!binding.Transform.Exists())
            {
                continue;
            }

            binding.Write(Resolve(binding, rt.Pose.Acc[b], rt.Pose.Weight[b]));
            binding.Transform._animatedPass = system.Pass;
        }
    }

    private void StepLayer(LayerRuntime l, float dt, AnimationSystem system)
    {
        var skipCurrent = false;
        var skipNext = false;
        if (l.Request.Pending)
        {
            // A cross-fade asked before the layer's first step fades from the default state, the pose the
            // character already shows (sampled when it woke), rather than jumping.
            if (l.Playing.State < 0 && l.Request.Fade > 0f && l.DefaultIndex >= 0)
            {
                Enter(l, l.DefaultIndex, 0f);
            }

            l.Request.Pending = false;
            // A jump sets skipCurrent and a new fade sets skipNext, so a state just entered shows
            // its requested start time for one step before it advances.
            skipCurrent = ApplyRequest(l, out skipNext);
        }

        if (l.Playing.State < 0)
        {
            Enter(l, l.DefaultIndex, 0f);
            skipCurrent = true;
        }

        // Still nothing to play when the layer has no default state.
        if (l.Playing.State < 0)
        {
            return;
        }

        // Advance the playing states, then finish a cross-fade that ran its course.
        l.Playing.Prev = l.Playing.Time;
        if (!skipCurrent)
        {
            l.Playing.Time = Advance(l.States[l.Playing.State], l.Playing.Time, dt);
        }

        // When the advance was skipped, Prev equals Time, and only the Entered flag lets an event
        // exactly at the start time fire.
        QueueEvents(l.States[l.Playing.State], l.Playing.Prev, l.Playing.Time, l.Playing.Entered, system);
        l.Playing.Entered = false;
        if (l.Next.State >= 0)
        {
            l.Next.Prev = l.Next.Time;
            if (!skipNext)
            {
                l.Next.Time = Advance(l.States[l.Next.State], l.Next.Time, dt);
                // Uses the absolute step so that a fade also finishes when playback runs
                // backwards.
                l.Fade.Elapsed += MathF.Abs(dt);
            }

            QueueEvents(l.States[l.Next.State], l.Next.Prev, l.Next.Time, l.Next.Entered, system);
            l.Next.Entered = false;
            if (l.Fade.Elapsed >= l.Fade.Duration)
            {
                // The destination becomes the playing state. Prev moves along with Time so that
                // the exit-time test below sees the interval the new state really covered.
                l.Playing.State = l.Next.State;
                l.Playing.Time = l.Next.Time;
                l.Playing.Prev = l.Next.Prev;
                l.Next.State = -1;
            }
        }

        // No transition is looked for during a fade, but one that ended just above lets another
        // start in the same step.
        if (l.Next.State < 0)
        {
            EvaluateTransitions(l, system);
        }
    }

    /// <summary>
    /// Returns true when the layer jumped, false when a fade began or the current state simply goes
    /// on. A fade request during a running fade replaces its destination and keeps the source.
    /// </summary>
    private bool ApplyRequest(LayerRuntime l, out bool skipNext)
    {
        skipNext = false;
        var target = l.Request.State;
        var time = l.Request.Time;
        if (l.Request.Fade > 0f && l.Playing.State >= 0)
        {
            // A relative fade is scaled by the source's length: 0.25 of a 2 s state gives 0.5 s. A
            // length of zero falls through to the jump below.
            var duration = l.Request.Fixed ? l.Request.Fade : l.Request.Fade * Length(l.States[l.Playing.State].Motion);
            if (duration > 0f)
            {
                l.Next.State = target;
                l.Next.Time = float.IsNegativeInfinity(time) ? 0f : time;
                l.Next.Prev = l.Next.Time;
                l.Next.Entered = true;
                l.Fade.Elapsed = 0f;
                l.Fade.Duration = duration;
                skipNext = true;
                return false;
            }
        }

        if (float.IsNegativeInfinity(time))
        {
            // Without an explicit time, playing the current state again does not restart it; it
            // only drops a running fade.
            if (l.Playing.State == target)
            {
                l.Next.State = -1;
                return false;
            }

            time = 0f;
        }

        Enter(l, target, time);
        return true;
    }

    private static void Enter(LayerRuntime l, int state, float normalizedTime)
    {
        l.Playing.State = state;
        l.Playing.Time = l.Playing.Prev = normalizedTime;
        l.Playing.Entered = true;
        l.Next.State = -1;
    }

    private void EvaluateTransitions(LayerRuntime l, AnimationSystem system)
    {
        // Any-state transitions take precedence, and within each list the first match wins, so
        // array order matters.
        var t = Pick(l, l.AnyState, true) ?? Pick(l, l.States[l.Playing.State].Transitions, false);
        if (t is null)
        {
            return;
        }

        // Parameters are shared by the layers, so a trigger used here already reads as unset for
        // the layers stepped later in this sample.
        ConsumeTriggers(t);
        var d = t.Data;
        var duration = d.fixedDuration ? d.duration : d.duration * Length(l.States[l.Playing.State].Motion);
        if (duration <= 0f)
        {
            Enter(l, t.Destination, d.offset);
            // This step's events were queued before the transition was chosen, so those exactly at
            // the offset are queued here; clearing Entered keeps the next step from queuing them
            // again.
            QueueEvents(l.States[l.Playing.State], l.Playing.Time, l.Playing.Time, true, system);
            l.Playing.Entered = false;
            return;
        }

        l.Next.State = t.Destination;
        l.Next.Time = l.Next.Prev = d.offset;
        l.Fade.Elapsed = 0f;
        l.Fade.Duration = duration;
        QueueEvents(l.States[l.Next.State], l.Next.Time, l.Next.Time, true, system);
        l.Next.Entered = false;
    }

    private TransitionRuntime? Pick(LayerRuntime l, TransitionRuntime[] list, bool anyState)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var t = list[i];
            var d = t.Data;
            if (anyState && t.Destination == l.Playing.State && !d.canTransitionToSelf)
            {
                continue;
            }

            // A transition with neither exit time nor conditions is never taken.
            if (!d.hasExitTime && t.Conditions.Length == 0)
            {
                continue;
            }

            if (d.hasExitTime && !ExitReached(d.exitTime, l.Playing.Prev, l.Playing.Time, l.States[l.Playing.State].Loop))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// For a looping state with exit 0.9, a step from 1.85 to 1.95 passes since floor(1.05) exceeds
    /// floor(0.95), while 1.95 to 2.05 does not. A step without movement passes only when it stands
    /// exactly on the exit point. Otherwise the test stays true once the exit time is reached.
    /// </summary>
    private static bool ExitReached(float exit, float prev, float now, bool loop)
    {
        if (loop && exit < 1f)
        {
            // Once per loop: the time crossed exit + k for some pass k.
            return MathF.Floor(now - exit) > MathF.Floor(prev - exit) || (prev == now && now - MathF.Floor(now) == exit);
        }

        return now >= exit;
    }

    /// <summary>
    /// Every condition must hold, so an empty list passes and exit time alone decides.
    /// </summary>
    private bool ConditionsHold(TransitionRuntime t)
    {
        var values = _rt.Params.Values;
        foreach (var c in t.Conditions)
        {
            var v = values[c.Param];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger)
            {
                _rt.Params.Values[c.Param] = 0f;
            }
        }
    }

    /// <summary>Queues the events of the state's leading clip whose normalized times lie in (from, to], or [from, to] on entry.</summary>
    private void QueueEvents(StateRuntime s, float from, float to, bool inclusive, AnimationSystem system)
    {
        var bc = Heaviest(s.Motion);
        if (bc is null)
        {
            return;
        }

        var clip = bc.Clip;
        var events = clip.SortedEvents;
        if (events.Length == 0)
        {
            return;
        }

        // Backward playback gives a falling interval; swapping the ends lets the same tests serve
        // both directions.
        if (to < from)
        {
            (from, to) = (to, from);
        }

        var len = clip.duration;
        var loop = clip.isLooping;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i].time / len;
            if (loop)
            {
                // Finds the passes k for which e + k lies in the interval. With e 0.25, from 0.9
                // and to 2.3, first is 1 and last is 2, so the event fires for 1.25 and 2.25.
                // Passes before time 0 are dropped.
                var first = inclusive ? MathF.Ceiling(from - e) : MathF.Floor(from - e) + 1f;
                if (first < 0f)
                {
                    first = 0f;
                }

                var last = MathF.Floor(to - e);
                // Caps one event at eight firings per call, however many loops a long step spans.
                for (var k = first; k <= last && k - first < 8f; k++)
                {
                    system.QueueEvent(this, events[i], clip);
                }
            }
            else if ((inclusive ? from <= e : from < e) && e <= to)
            {
                system.QueueEvent(this, events[i], clip);
            }
        }
    }
}
