namespace PoseParty.Engine;

/// <summary>Runs a runtime without a window: a number of frames at a fixed delta, stopping early on a quit request.</summary>
public static class HeadlessRunner
{
    /// <summary>The frame length a headless run steps by: 1/60 s.</summary>
    public const float DefaultDelta = 1f / 60f;

    /// <summary>Steps the runtime up to <paramref name="frames"/> times; returns the frames that ran.</summary>
    public static int Run(Runtime runtime, int frames, float delta = DefaultDelta, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (!float.IsFinite(delta) || delta < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "The frame delta is a finite number of seconds, 0 or more.");
        }

        runtime.Start();
        var ran = 0;
        // A quit asked for before the first frame (during start-up) stops the run at once.
        while (ran < frames && !runtime.QuitRequested)
        {
            runtime.Step(delta, input);
            ran++;
        }

        return ran;
    }
}
