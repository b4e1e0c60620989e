/*
 * Keeps the active tweens in a list and recycles ended ones through a pool. Rent appends a core,
 * and each frame OnTweens picks a time step for it and passes it to Advance, which handles delay,
 * loops and completion. Ending a tween only clears its Alive flag, so callbacks can kill or start
 * tweens while the list is being walked. Compact then removes the dead entries after the pass.
 */
namespace PoseParty.Engine;

/// <summary>Advances the runtime's tweens in the tween phase of the frame. Finished tweens go back to a pool.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly Stack<TweenCore> _pool = new(64);
    /// <summary>
    /// The first _count entries are in use, in the order they were rented, and may include dead
    /// ones until Compact runs.
    /// </summary>
    private TweenCore[] _active = new TweenCore[64];
    private int _count;

    /// <summary>Tweens running or waiting.</summary>
    public int ActiveCount
    {
        // Counts live entries, because _count also covers tweens killed since the last Compact.
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_active[i].Alive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Relies on pooled cores having been reset. A negative, NaN or infinite duration becomes 0,
    /// which completes on the first step after any delay.
    /// </summary>
    internal TweenCore Rent(TweenKind kind, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Kind = kind;
        core.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        core.Alive = true;
        if (_count == _active.Length)
        {
            Array.Resize(ref _active, _active.Length * 2);
        }

        _active[_count++] = core;
        return core;
    }

    /// <summary>
    /// Matches by reference, so an equal but distinct object is not found.
    /// </summary>
    internal int KillTarget(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _active[i];
            if (c.Alive && ReferenceEquals(c.Target, target))
            {
                KillCore(c, complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>
    /// _count is read again on each turn, so tweens added by completion callbacks are visited and
    /// counted too.
    /// </summary>
    internal int KillAll(bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_active[i].Alive)
            {
                KillCore(_active[i], complete);
                killed++;
            }
        }

        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_active[i].Alive && ReferenceEquals(_active[i].Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Without complete, or when the target is gone, the tween ends with no final value and no
    /// callback.
    /// </summary>
    internal static void KillCore(TweenCore c, bool complete)
    {
        if (!c.Alive)
        {
            return;
        }

        if (!complete || c.TargetGone)
        {
            c.Alive = false;
            return;
        }

        var onComplete = c.OnComplete;
        try
        {
            // A tween still in its delay has no start value, and a shake has no path, so Begin
            // must run before the final Apply.
            if (!c.Started)
            {
                c.Begin();
            }

            // Yoyo's direction depends on the last loop's index: 2 loops end on index 1, backwards
            // at the start value, while 3 end on index 2 at To. An endless tween uses its current
            // loop.
            var lastLoop = c.Loops < 0 ? c.CompletedLoops : c.Loops - 1;
            c.Apply(1f, c.LoopType == LoopType.Yoyo && (lastLoop & 1) == 1);
        }
        catch (Exception e)
        {
            c.Alive = false;
            Log.Exception(e);
            return;
        }

        // Cleared before the callback, so a kill made inside it can't complete this tween again.
        c.Alive = false;
        onComplete?.Invoke();
    }

    /// <inheritdoc/>
    protected internal override void OnTweens()
    {
        var clock = Runtime.Current.Clock;
        var scaled = clock.DeltaTime;
        var real = clock.UnscaledDeltaTime;
        var unpaused = clock.UnpausedDeltaTime;

        // Tweens made by callbacks during this pass wait for the next frame.
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Paused)
            {
                continue;
            }

            try
            {
                Advance(c, !c.Realtime ? scaled : c.StopsWhilePaused ? unpaused : real);
            }
            catch (Exception e)
            {
                // A getter, setter or callback that throws ends only its own tween; the rest still
                // advance.
                c.Alive = false;
                Log.Exception(e);
            }
        }

        Compact();
    }

    private static void Advance(TweenCore c, float dt)
    {
        if (c.TargetGone)
        {
            c.Alive = false;
            return;
        }

        if (c.DelayLeft > 0f)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > 0f)
            {
                return;
            }

            // Time left over from the delay goes to the animation: 0.1 s of delay and a 0.25 s
            // step leave 0.15 s.
            dt = -c.DelayLeft;
            c.DelayLeft = 0f;
        }

        if (!c.Started)
        {
            c.Begin();
        }

        c.Elapsed += dt;
        if (c.Elapsed < c.Duration)
        {
            c.Apply(c.Elapsed / c.Duration, c.LoopType == LoopType.Yoyo && (c.CompletedLoops & 1) == 1);
            c.OnUpdate?.Invoke();
            return;
        }

        // Loop ends passed in this step; a zero-length tween completes all its loops at once.
        while (c.Elapsed >= c.Duration)
        {
            var backwards = c.LoopType == LoopType.Yoyo && (c.CompletedLoops & 1) == 1;
            c.CompletedLoops++;
            // The zero-duration test also ends endless tweens, whose loop would otherwise never
            // exit because subtracting 0 makes no progress.
            if ((c.Loops >= 0 && c.CompletedLoops >= c.Loops) || c.Duration <= 0f)
            {
                c.Apply(1f, backwards);
                c.OnUpdate?.Invoke();
                var onComplete = c.OnComplete;
                c.Alive = false;
                onComplete?.Invoke();
                return;
            }

            // Keeps the remainder for the next loop: a 2.5 s step through 1 s loops passes two
            // ends and continues at 0.5 in the third.
            c.Elapsed -= c.Duration;
        }

        c.Apply(c.Elapsed / c.Duration, c.LoopType == LoopType.Yoyo && (c.CompletedLoops & 1) == 1);
        c.OnUpdate?.Invoke();
    }

    /// <summary>
    /// Slides live cores down in order and resets dead ones before pooling them. It must not run
    /// during a pass, since it moves entries under the loop's index.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _active[read];
            if (c.Alive)
            {
                _active[write++] = c;
            }
            else
            {
                c.Reset();
                _pool.Push(c);
            }
        }

        // Clears the leftover slots, which still point to cores that were moved or pooled.
        Array.Clear(_active, write, _count - write);
        _count = write;
    }
}
