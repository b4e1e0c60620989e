using System.Collections;

namespace PoseParty.Engine;

/// <summary>A component with an enabled switch, the lifecycle hooks and timed routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal HookMask _hooks;

    /// <summary>Whether the behaviour gets its hooks. Disabling keeps its routines running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is null || IsDestroyed)
            {
                return;
            }

            Runtime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _sceneObject is { activeInHierarchy: true } && !IsDestroyed;

    /// <summary>Runs once, when the object is first active in the hierarchy, even while the behaviour is disabled.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs whenever the behaviour becomes enabled and active in the hierarchy, after Awake.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once before the first Update, in the start pass of the next frame; only while enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs every frame after the animation pass, while enabled and active.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Runs at each fixed step (Time.fixedDeltaTime), before rigid bodies move.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Runs when the behaviour stops being enabled and active (also before OnDestroy).</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed, at the end of the frame.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Another collider started overlapping a trigger on this object (or this one's trigger); checked at fixed steps.</summary>
    protected internal virtual void OnTriggerEnter(Component other)
    {
    }

    /// <summary>A collider stopped overlapping a trigger on this object.</summary>
    protected internal virtual void OnTriggerExit(Component other)
    {
    }

    /// <summary>Called in the IK pass of an animator on this object for each IK layer; set goals here.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex)
    {
    }

    /// <summary>Immediate-mode debug overlay; called by the host when the overlay is shown.</summary>
    protected internal virtual void OnDebugGui(IDebugGui gui)
    {
    }

    /// <summary>Editor-style gizmos; called by the host when gizmos are shown.</summary>
    protected internal virtual void OnDrawGizmos(IGizmos gizmos)
    {
    }

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine this behaviour started; null or an ended routine does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Runtime.Current.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    internal override void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal override void InvokeDestroy() => OnDestroy();
}

/// <summary>Which per-frame hooks a behaviour class overrides; read once per class.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Triggers = 8,
    AnimatorIK = 16,
    DebugGui = 32,
    Gizmos = 64,
}

internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> Cache = [];

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = HookMask.None;
            if (Overrides(type, "Update"))
            {
                mask |= HookMask.Update;
            }

            if (Overrides(type, "LateUpdate"))
            {
                mask |= HookMask.LateUpdate;
            }

            if (Overrides(type, "FixedUpdate"))
            {
                mask |= HookMask.FixedUpdate;
            }

            if (Overrides(type, "OnTriggerEnter", typeof(Component)) || Overrides(type, "OnTriggerExit", typeof(Component)))
            {
                mask |= HookMask.Triggers;
            }

            if (Overrides(type, "OnAnimatorIK", typeof(int)))
            {
                mask |= HookMask.AnimatorIK;
            }

            if (Overrides(type, "OnDebugGui", typeof(IDebugGui)))
            {
                mask |= HookMask.DebugGui;
            }

            if (Overrides(type, "OnDrawGizmos", typeof(IGizmos)))
            {
                mask |= HookMask.Gizmos;
            }

            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            // Looked up by signature: a class may also declare an unrelated overload of the same name.
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
