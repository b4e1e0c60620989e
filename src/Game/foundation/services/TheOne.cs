using PoseParty.Engine;

namespace PoseParty.Game.Foundation;

/// <summary>
/// The one live <typeparamref name="T"/> of the current runtime (the wardrobe shop, the sound system, the photo booth,
/// the pause panel...). It is kept as a service of the runtime, so disposing the runtime forgets it and the next
/// runtime starts with none. Reading it costs a cached lookup: no allocation, no reflection, fit for a frame's path.
/// The framework's managed singletons keep their own <c>Instance</c>; this is for everything else the game owns.
/// </summary>
public static class TheOne<T> where T : class
{
    /// <summary>The current runtime's one, or null (none registered, no runtime, or its object was destroyed).</summary>
    public static T? Current => Runtime.CurrentOrNull is { } runtime ? In(runtime) : null;

    /// <summary>That runtime's one, or null.</summary>
    public static T? In(Runtime runtime)
    {
        var value = runtime.GetService<Slot>().Value;
        return value is EngineObject engineObject && !engineObject.Exists() ? null : value;
    }

    /// <summary>Makes <paramref name="value"/> the current runtime's one (replacing any earlier).</summary>
    public static void Set(T value) => Set(Runtime.Current, value);

    /// <summary>Makes <paramref name="value"/> that runtime's one (replacing any earlier).</summary>
    public static void Set(Runtime runtime, T value) => runtime.GetService<Slot>().Value = value;

    /// <summary>Forgets <paramref name="value"/> if it is still the current runtime's one; a later one stays.</summary>
    public static void Clear(T value)
    {
        if (Runtime.CurrentOrNull is not { } runtime)
        {
            return;
        }

        var slot = runtime.GetService<Slot>();
        if (ReferenceEquals(slot.Value, value))
        {
            slot.Value = null;
        }
    }

    /// <summary>Forgets the current runtime's one, whichever it is.</summary>
    public static void Reset()
    {
        if (Runtime.CurrentOrNull is { } runtime)
        {
            runtime.GetService<Slot>().Value = null;
        }
    }

    private sealed class Slot : IDisposable
    {
        public T? Value;

        public void Dispose()
        {
            (Value as IEndsWithRuntime)?.RuntimeEnded();
            Value = null;
        }
    }
}

/// <summary>A one-of-a-kind object that holds something beyond its runtime (a process-wide log sink) and lets go of it when the runtime is disposed.</summary>
public interface IEndsWithRuntime
{
    void RuntimeEnded();
}

/// <summary>
/// Per-run settings of <typeparamref name="T"/> (a switch the command line sets, a choice made at start-up): one
/// instance per runtime, made on first use and gone with the runtime.
/// </summary>
public static class RunState<T> where T : class, new()
{
    /// <summary>The current runtime's settings; made on first use.</summary>
    public static T Current => Runtime.Current.GetService<T>();

    /// <summary>The current runtime's settings, or null without a runtime.</summary>
    public static T? CurrentOrNull => Runtime.CurrentOrNull?.GetService<T>();

    /// <summary>That runtime's settings.</summary>
    public static T In(Runtime runtime) => runtime.GetService<T>();
}
