namespace PoseParty.Engine;

/// <summary>
/// A handle on a running tween. Tween objects are pooled; a handle remembers the version it was made for,
/// so a handle whose tween ended (and whose object now serves another tween) is inert: every call on it
/// does nothing and <see cref="IsActive"/> is false. The default handle is inert too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    // The pooled object behind the handle, live or not (tests check reuse with it).
    internal TweenCore? Core => _core;

    private TweenCore? Live => _core is not null && _core.Version == _version && _core.Alive ? _core : null;

    /// <summary>Still running or waiting (not completed, not killed).</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while running and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>The tween's length in seconds; 0 for an inert handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Time into the current loop.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>What the tween animates (kills by target reach it); null for an inert handle.</summary>
    public object? Target => Live?.Target;

    /// <summary>Sets the ease curve; out-quad by default.</summary>
    public Tween SetEase(Ease ease)
    {
        Live?.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before it reads its start value and runs.</summary>
    public Tween SetDelay(float seconds)
    {
        Live?.DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>How many times it plays (-1 forever); the completion callback runs after the last loop.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }

        return this;
    }

    /// <summary>True: runs on real (unscaled) time, the default. False: follows the time scale.</summary>
    public Tween SetUpdate(bool realtime)
    {
        if (Live is { } c)
        {
            c.Realtime = realtime;
            c.StopsWhilePaused = false;
        }

        return this;
    }

    /// <summary>Runs on real time that stops while the game's time is stopped (see <see cref="Time.unpausedDeltaTime"/>).</summary>
    public Tween SetUpdateUnpaused()
    {
        if (Live is { } c)
        {
            c.Realtime = true;
            c.StopsWhilePaused = true;
        }

        return this;
    }

    /// <summary>Ties the tween to an object: destroying it ends the tween quietly, and killing by target finds it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Target = target;
            c.LifeTarget = target as EngineObject;
        }

        return this;
    }

    /// <summary>Sets what runs once when the tween completes (not when killed without completing).</summary>
    public Tween OnComplete(Action? action)
    {
        Live?.OnComplete = action;
        return this;
    }

    /// <summary>Runs after every applied step.</summary>
    public Tween OnUpdate(Action? action)
    {
        Live?.OnUpdate = action;
        return this;
    }

    /// <summary>Pauses the tween.</summary>
    public Tween Pause()
    {
        Live?.Paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        Live?.Paused = false;
        return this;
    }

    /// <summary>Ends the tween. With complete, it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
        {
            TweenSystem.KillCore(c, complete);
        }
    }

    /// <summary>True when both handles are for the same run of the same tween.</summary>
    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_core, _version);

    /// <summary>True when both handles are for the same run of the same tween.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <summary>True when the handles differ.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
