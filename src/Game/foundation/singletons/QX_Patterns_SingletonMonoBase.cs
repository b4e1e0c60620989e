using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// A manager component of which at most one live instance exists, reachable through <see cref="Instance"/>.
/// A copy that turns up while one is live removes its whole scene object.
/// </summary>
public abstract class QX_Patterns_SingletonMonoBase<T> : Behaviour where T : QX_Patterns_SingletonMonoBase<T>
{
    // The slot lives in the current runtime (one world each); this remembers the last one read, so the usual read
    // is one comparison. The runtime's disposal empties its slot, so a later runtime creates its own instance.
    private static Slot? _cache;

    private sealed class Slot : IDisposable
    {
        public readonly Runtime? Owner = Runtime.CurrentOrNull;
        public T? Value;

        public void Dispose()
        {
            Value = null;
            Interlocked.CompareExchange(ref _cache, null, this);
        }
    }

    /// <summary>When true the instance's scene object survives every later scene change.</summary>
    public bool keepBetweenScenes;

    /// <summary>The live instance; created on a new scene object named after the class when there is none.</summary>
    [AllowNull]
    public static T Instance
    {
        // Inlined: the mediator reads this on every send.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Live ?? Create();
        set => Store(value);
    }

    /// <summary>True when there is no live instance. Never creates one.</summary>
    public static bool IsNull => Live is null;

    // Only the owner and the destroyed flag are read here: this runs on every send of the mediator.
    private static T? Live
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var slot = _cache;
            if (slot is null || !ReferenceEquals(slot.Owner, Runtime.CurrentOrNull))
            {
                slot = CurrentSlot();
            }

            var value = slot?.Value;
            return value.Exists() ? value : null;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Slot? CurrentSlot()
    {
        var slot = Runtime.CurrentOrNull?.GetService<Slot>();
        _cache = slot;
        return slot;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Create()
    {
        var obj = new SceneObject(typeof(T).Name);
        // Adding runs the creation step at once, which fills the slot.
        var added = (T)obj.AddComponent(typeof(T));
        if (Live is { } live)
        {
            return live;
        }

        // A scene under construction wakes its components later; hand out the new one meanwhile.
        Store(added);
        return added;
    }

    /// <summary>True when this component is the one the slot holds.</summary>
    protected bool IsCurrentInstance => ReferenceEquals(Live, this);

    private static void Store(T? value)
    {
        if (CurrentSlot() is { } slot)
        {
            slot.Value = value;
        }
    }

    protected override void Awake()
    {
        if (Live is { } live && !ReferenceEquals(live, this))
        {
            Destroy(sceneObject);
            return;
        }

        Store((T)this);
        UseThisInsteadOfBoot();
        // Read only now: the manager's own initialisation may decide it.
        if (keepBetweenScenes)
        {
            Scenes.KeepAlive(sceneObject);
        }
    }

    /// <summary>The manager's own initialisation, run once at creation.</summary>
    protected abstract void UseThisInsteadOfBoot();
}

/// <summary>The base every managed singleton of the game derives from.</summary>
public abstract class QX_Patterns_SingletonMono<T> : QX_Patterns_SingletonMonoBase<T> where T : QX_Patterns_SingletonMono<T>
{
}
