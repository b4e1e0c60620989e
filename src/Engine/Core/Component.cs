namespace PoseParty.Engine;

/// <summary>A part of a scene object. Behaviours add the lifecycle hooks.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? _sceneObject;
    // Written by the lifecycle code only (Runtime.Lifecycle, the frame loop's hook lists).
    internal LifecycleRecord Life = LifecycleRecord.Fresh;

    /// <summary>The object this component belongs to; throws for a detached component.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => sceneObject.transform;

    /// <inheritdoc/>
    public override string name
    {
        get => _sceneObject?.name ?? string.Empty;
        set => sceneObject.name = value;
    }

    /// <summary>The tag of the component's object.</summary>
    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>True when the object's tag is value (exact).</summary>
    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    /// <summary>The first component of the type on the same object, or null.</summary>
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);

    /// <summary>Looks for a component of type T on the same object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component!);

    /// <summary>All components of type T on the same object, in order.</summary>
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    /// <summary>The first T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Creation step, once, when the object is first active in the hierarchy.</summary>
    internal virtual void InvokeAwake()
    {
    }

    /// <summary>Called when the component leaves for good (its own or its object's destruction).</summary>
    internal virtual void InvokeDestroy()
    {
    }
}
