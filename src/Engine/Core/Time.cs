namespace PoseParty.Engine;

/// <summary>The frame clock of one runtime.</summary>
public sealed class FrameClock
{
    internal float DeltaTime;
    internal float UnscaledDeltaTime;
    internal float Time;
    internal float UnscaledTime;
    internal float UnpausedDeltaTime;
    internal float UnpausedTime;
    internal float FixedTime;
    internal float TimeScale = 1f;
    internal float FixedDeltaTime = 0.02f;
    internal float MaximumDeltaTime = 1f / 3f;
    internal int FrameCount;
    internal bool InFixedStep;
    internal float FixedAccumulator;

    /// <summary>
    /// The wall-clock length of the previous frame as the host measured it with a stopwatch, in seconds; 0 when
    /// the host does not measure (tests). Runs with a fixed frame step still report the real time here.
    /// </summary>
    public float RealFrameTime { get; set; }

    internal void Advance(float frameDelta)
    {
        if (!float.IsFinite(frameDelta) || frameDelta < 0f)
        {
            frameDelta = 0f;
        }

        var capped = MathF.Min(frameDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        UnpausedDeltaTime = TimeScale > 0f ? capped : 0f;
        UnpausedTime += UnpausedDeltaTime;
        DeltaTime = capped * TimeScale;
        Time += DeltaTime;
        FrameCount++;
        FixedAccumulator += DeltaTime;
    }
}

/// <summary>Scaled and unscaled time of the current runtime, in seconds.</summary>
public static class Time
{
    private static FrameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled time of this frame (capped); inside a physics step, the fixed step.</summary>
    public static float deltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    /// <summary>Real seconds of this frame (capped), whatever the time scale.</summary>
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>
    /// Real seconds of this frame while the game runs, 0 while its time is stopped (time scale 0, a pause):
    /// for waits that count real time, not slowed by the time scale, yet must not run out under a pause.
    /// </summary>
    public static float unpausedDeltaTime => Clock.UnpausedDeltaTime;

    /// <summary>Real seconds the game has run unpaused since the runtime started.</summary>
    public static float unpausedTime => Clock.UnpausedTime;

    /// <summary>The previous frame's wall-clock length measured by the host (0 when it does not measure).</summary>
    public static float realFrameTime => Clock.RealFrameTime;

    /// <summary>Scaled time since start; inside a physics step, the fixed time.</summary>
    public static float time => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;

    /// <summary>Real seconds since the runtime started.</summary>
    public static float unscaledTime => Clock.UnscaledTime;

    /// <summary>Real time since the runtime started, as fed by the host (never the wall clock).</summary>
    public static float realtimeSinceStartup => Clock.UnscaledTime;

    /// <summary>Scaled time at the current fixed step.</summary>
    public static float fixedTime => Clock.FixedTime;

    /// <summary>Frames stepped since the runtime started.</summary>
    public static int frameCount => Clock.FrameCount;

    /// <summary>How fast game time runs: 1 is normal, 0 pauses scaled time.</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    /// <summary>Length of a fixed step in seconds (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Longest frame the clock counts, in seconds (1/3 by default).</summary>
    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value > 0f ? value : Clock.MaximumDeltaTime;
    }
}
