using System.Diagnostics.CodeAnalysis;

namespace PoseParty.Engine;

/// <summary>Base of scene objects and components: a name, an identity and deferred destruction.</summary>
public abstract class EngineObject
{
    // Objects made while no runtime is current (tools, static set-up) take negative ids, apart from any world's.
    private static int _lastDetachedId;

    private readonly int _instanceId = Runtime.CurrentOrNull?.NextObjectId() ?? Interlocked.Decrement(ref _lastDetachedId);

    /// <summary>True once the engine has destroyed the object (at the end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object's name (for a component, its object's name).</summary>
    public abstract string name { get; set; }

    /// <summary>The object's id, unique within the runtime it was made under.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys after a delay of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }

        Runtime.Current.QueueDelayedDestroy(obj, delay);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Helpers for engine objects that may be null or destroyed.</summary>
public static class EngineObjectExtensions
{
    /// <summary>Null-safe test for an object that is still alive.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
