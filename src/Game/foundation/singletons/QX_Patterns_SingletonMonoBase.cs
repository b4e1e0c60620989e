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
    private static T? _instance;

    // The runtime the slot was filled under; its disposal empties the slot (see QX_Patterns_SingletonSlots).
    private static Runtime? _owner;

    private static readonly Action<Runtime> ClearIfOwnedBy = runtime =>
    {
        if (ReferenceEquals(_owner, runtime))
        {
            _instance = null;
            _owner = null;
        }
    };

    /// <summary>When true the instance's scene object survives every later scene change.</summary>
    public bool keepBetweenScenes;

    /// <summary>The live instance; created on a new scene object named after the class when there is none.</summary>
    [AllowNull]
    public static T Instance
    {
        // Inlined: the mediator reads this on every send.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => IsLive ? _instance : Create();
        set => Store(value);
    }

    /// <summary>True when there is no live instance. Never creates one.</summary>
    public static bool IsNull => !IsLive;

    // Only the destroyed flag is read here: this runs on every send of the mediator.
    [MemberNotNullWhen(true, nameof(_instance))]
    private static bool IsLive => _instance.Exists();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Create()
    {
        var obj = new SceneObject(typeof(T).Name);
        // Adding runs the creation step at once, which fills the slot.
        var added = (T)obj.AddComponent(typeof(T));
        if (IsLive)
        {
            return _instance;
        }

        // A scene under construction wakes its components later; hand out the new one meanwhile.
        Store(added);
        return added;
    }

    /// <summary>True when this component is the one the slot holds.</summary>
    protected bool IsCurrentInstance => IsLive && ReferenceEquals(_instance, this);

    private static void Store(T? value)
    {
        _instance = value;
        _owner = value is null ? null : Runtime.CurrentOrNull;
        _owner?.GetService<QX_Patterns_SingletonSlots>().Track(ClearIfOwnedBy);
    }

    protected override void Awake()
    {
        if (IsLive && !ReferenceEquals(_instance, this))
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
