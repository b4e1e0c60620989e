namespace PoseParty.Engine;

/// <summary>Something a routine can yield to pause. Instances come from pools and return there when the wait ends.</summary>
public abstract class WaitInstruction
{
    // A field, not a virtual property: the scheduler reads it for every waiting routine every frame.
    internal readonly WaitKind Kind;

    private protected WaitInstruction(WaitKind kind)
    {
        Kind = kind;
    }

    /// <summary>Called when a routine starts waiting on it.</summary>
    internal virtual void Begin(FrameClock clock)
    {
    }

    /// <summary>True when the routine may resume.</summary>
    internal abstract bool IsDone(FrameClock clock);

    /// <summary>Back to the pool once the wait is over.</summary>
    internal virtual void Release()
    {
    }
}

internal enum WaitKind
{
    Frame,
    EndOfFrame,
}

/// <summary>The waits a routine can yield: frames, scaled or real seconds, the end of the frame, a condition.</summary>
public static class Wait
{
    /// <summary>Waits for the end of the frame, after the host has drawn.</summary>
    public static WaitInstruction EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Waits for this many seconds of scaled game time.</summary>
    public static WaitInstruction Seconds(float seconds) => SecondsWait.Rent(seconds, realtime: false);

    /// <summary>Waits for this many seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) => SecondsWait.Rent(seconds, realtime: true);

    /// <summary>Waits until the predicate is true; checked once a frame.</summary>
    public static WaitInstruction Until(Func<bool> predicate) => UntilWait.Rent(predicate, expected: true);

    /// <summary>Waits while the predicate is true.</summary>
    public static WaitInstruction While(Func<bool> predicate) => UntilWait.Rent(predicate, expected: false);

    private sealed class EndOfFrameWait : WaitInstruction
    {
        public EndOfFrameWait()
            : base(WaitKind.EndOfFrame)
        {
        }

        internal override bool IsDone(FrameClock clock) => true;
    }

    private sealed class SecondsWait : WaitInstruction
    {
        private static readonly Stack<SecondsWait> Pool = new();

        private float _seconds;
        private bool _realtime;
        private float _resumeAt;

        private SecondsWait()
            : base(WaitKind.Frame)
        {
        }

        public static SecondsWait Rent(float seconds, bool realtime)
        {
            var w = Pool.Count > 0 ? Pool.Pop() : new SecondsWait();
            w._seconds = seconds;
            w._realtime = realtime;
            return w;
        }

        internal override void Begin(FrameClock clock) => _resumeAt = (_realtime ? clock.UnscaledTime : clock.Time) + _seconds;

        internal override bool IsDone(FrameClock clock) => (_realtime ? clock.UnscaledTime : clock.Time) >= _resumeAt;

        internal override void Release() => Pool.Push(this);
    }

    private sealed class UntilWait : WaitInstruction
    {
        private static readonly Stack<UntilWait> Pool = new();

        private Func<bool>? _predicate;
        private bool _expected;

        private UntilWait()
            : base(WaitKind.Frame)
        {
        }

        public static UntilWait Rent(Func<bool> predicate, bool expected)
        {
            var w = Pool.Count > 0 ? Pool.Pop() : new UntilWait();
            w._predicate = predicate;
            w._expected = expected;
            return w;
        }

        internal override bool IsDone(FrameClock clock) => _predicate!() == _expected;

        internal override void Release()
        {
            _predicate = null;
            Pool.Push(this);
        }
    }
}
