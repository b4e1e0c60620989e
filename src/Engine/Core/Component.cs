namespace PoseParty.Engine;

/// <summary>A part of a scene object. Behaviours add the lifecycle hooks.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? _sceneObject;
    // Written by the lifecycle code only (Runtime.Lifecycle, the frame loop's hook lists).
    internal LifecycleRecord Life = LifecycleRecord.Fresh;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => _sceneObject?.name ?? string.Empty;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component!);

    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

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
