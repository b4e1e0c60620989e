using System.Runtime.CompilerServices;

namespace PoseParty.Engine;

/// <summary>
/// What a routine can yield to pause: a description only. The scheduler copies the description into the yielding
/// routine's own record, so one wait object may be kept, shared and yielded any number of times.
/// </summary>
public sealed class WaitInstruction
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Predicate;
    internal readonly bool Expected;

    internal WaitInstruction(WaitKind kind, float seconds = 0f, Func<bool>? predicate = null, bool expected = true)
    {
        Kind = kind;
        Seconds = seconds;
        Predicate = predicate;
        Expected = expected;
    }
}

internal enum WaitKind : byte
{
    None,
    Seconds,
    Realtime,
    Condition,
    EndOfFrame,
}

/// <summary>The waits a routine can yield: frames, scaled or real seconds, the end of the frame, a condition.</summary>
/// <remarks>
/// Wait objects never change once made, so yielding the same one twice, or from two routines, is safe. The current
/// runtime keeps recently asked-for ones, so a routine that yields the same wait in a loop allocates nothing.
/// </remarks>
public static class Wait
{
    /// <summary>Waits for the end of the frame, after the host has drawn.</summary>
    public static WaitInstruction EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Waits for this many seconds of scaled game time.</summary>
    public static WaitInstruction Seconds(float seconds) =>
        Runtime.CurrentOrNull?.Waits.Seconds(seconds, realtime: false) ?? new WaitInstruction(WaitKind.Seconds, seconds);

    /// <summary>Waits for this many seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) =>
        Runtime.CurrentOrNull?.Waits.Seconds(seconds, realtime: true) ?? new WaitInstruction(WaitKind.Realtime, seconds);

    /// <summary>Waits until the predicate is true; checked once a frame.</summary>
    public static WaitInstruction Until(Func<bool> predicate) => Condition(predicate, expected: true);

    /// <summary>Waits while the predicate is true.</summary>
    public static WaitInstruction While(Func<bool> predicate) => Condition(predicate, expected: false);

    private static WaitInstruction Condition(Func<bool> predicate, bool expected)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Runtime.CurrentOrNull?.Waits.Condition(predicate, expected)
            ?? new WaitInstruction(WaitKind.Condition, predicate: predicate, expected: expected);
    }
}

/// <summary>
/// One runtime's store of wait descriptions by value. Entries are immutable, so handing one out twice is harmless;
/// the durations' store is bounded and simply starts over when full.
/// </summary>
internal sealed class WaitCache
{
    // Enough for every duration a game's data names; a routine with a duration of its own can keep its wait.
    private const int Capacity = 1024;

    private readonly Dictionary<float, WaitInstruction> _scaled = [];
    private readonly Dictionary<float, WaitInstruction> _realtime = [];
    // By the predicate's identity, for as long as the predicate lives: a routine that keeps its delegate gets the
    // same description every time, and nothing here keeps a predicate (or what it refers to) alive.
    private readonly ConditionalWeakTable<Func<bool>, WaitInstruction> _until = new();
    private readonly ConditionalWeakTable<Func<bool>, WaitInstruction> _while = new();
    private WaitInstruction? _lastScaled;

    public WaitInstruction Seconds(float seconds, bool realtime)
    {
        // The common case is one routine yielding the same duration in a loop.
        var last = _lastScaled;
        if (!realtime && last is not null && last.Seconds.Equals(seconds))
        {
            return last;
        }

        var table = realtime ? _realtime : _scaled;
        if (!table.TryGetValue(seconds, out var wait))
        {
            if (table.Count >= Capacity)
            {
                table.Clear();
            }

            wait = new WaitInstruction(realtime ? WaitKind.Realtime : WaitKind.Seconds, seconds);
            table[seconds] = wait;
        }

        if (!realtime)
        {
            _lastScaled = wait;
        }

        return wait;
    }

    public WaitInstruction Condition(Func<bool> predicate, bool expected)
    {
        var table = expected ? _until : _while;
        if (!table.TryGetValue(predicate, out var wait))
        {
            wait = new WaitInstruction(WaitKind.Condition, predicate: predicate, expected: expected);
            table.AddOrUpdate(predicate, wait);
        }

        return wait;
    }
}
