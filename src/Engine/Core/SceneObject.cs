namespace PoseParty.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and an ordered list of components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string DefaultTag = "Untagged";

    private string _name;
    private int _layer;
    private bool _activeSelf = true;

    internal bool _activeInHierarchy;
    internal bool _woken;
    internal Scene? _scene;
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;

    /// <summary>Creates an empty, active root object in the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, Runtime.Current.Scenes.ActiveOrKeepAlive, null)
    {
    }

    /// <summary>Creates an empty object under a parent (in the parent's scene), or a root of the active scene.</summary>
    public SceneObject(string name, Transform? parent)
        : this(name, parent?.sceneObject.scene ?? Runtime.Current.Scenes.ActiveOrKeepAlive, parent)
    {
    }

    internal SceneObject(string name, Scene scene, Transform? parent, bool rectTransform = false)
    {
        _name = name;
        _transform = rectTransform ? CreateRectTransform() : new Transform();
        _transform._sceneObject = this;
        _transform.Life.Awakened = true;
        _components.Add(_transform);
        if (parent is not null)
        {
            _scene = parent.sceneObject._scene;
            parent.AttachChild(_transform);
            _activeInHierarchy = parent.sceneObject._activeInHierarchy;
        }
        else
        {
            _scene = scene;
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }

        Runtime.Current.MarkOrderDirty();
    }

    /// <summary>Set by the UI model so that scene objects can be created with a rect transform.</summary>
    internal static Func<Transform>? RectTransformFactory { get; set; }

    private static Transform CreateRectTransform() =>
        RectTransformFactory?.Invoke() ?? throw new InvalidOperationException("No rect transform type is registered.");

    /// <inheritdoc/>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string tag { get; set; } = DefaultTag;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            _layer = value;
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform transform => _transform;

    /// <summary>The scene the object belongs to.</summary>
    public Scene? scene => _scene;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active (and it is not destroyed).</summary>
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The components in order; the transform is first.</summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>True when the tag equals value (exact).</summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; the subtree's behaviours get OnEnable or OnDisable, and deactivation stops their routines.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        Runtime.Current.RefreshActive(this);
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            return (T)(Component)ReplaceTransform(typeof(T));
        }

        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type; on an active object its Awake and OnEnable run inside this call.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }

        var component = ComponentFactory.Create(type);
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{_name}'.");
        }

        component._sceneObject = this;
        if (component is Behaviour b)
        {
            b._hooks = HookCache.For(component.GetType());
        }

        _components.Add(component);
        var runtime = Runtime.Current;
        runtime.MarkOrderDirty();
        if (_activeInHierarchy && !runtime.IsConstructing)
        {
            runtime.WakeComponent(component);
        }
    }

    private Transform ReplaceTransform(Type type)
    {
        if (_transform.GetType() == type)
        {
            return _transform;
        }

        if (_transform.GetType() != typeof(Transform) || !type.IsSubclassOf(typeof(Transform)))
        {
            throw new InvalidOperationException($"'{_name}' already has a {_transform.GetType().Name}.");
        }

        var replacement = (Transform)ComponentFactory.Create(type);
        var old = _transform;
        replacement._sceneObject = this;
        replacement.Life.Awakened = true;
        replacement.CopyLocalFrom(old);
        var parent = old._parent;
        if (parent is not null)
        {
            var index = parent._children.IndexOf(old);
            parent._children[index] = replacement;
            replacement._parent = parent;
        }

        foreach (var child in old._children)
        {
            replacement._children.Add(child);
            child._parent = replacement;
            child.ForceDirty();
        }

        old._children.Clear();
        old._parent = null;
        old.IsDestroyed = true;
        _components[0] = replacement;
        _transform = replacement;
        Runtime.Current.MarkOrderDirty();
        return replacement;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of the type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Looks for a component of type T.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components of type T, in order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return [.. result];
    }

    /// <summary>Fills a caller's list; allocates nothing when the list has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(this, includeInactive);

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.activeInHierarchy)
        {
            return null;
        }

        var own = obj.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = obj._transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].sceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return [.. result];
    }

    /// <summary>Adds every T on this object and its descendants to results (no allocation beyond the list).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.activeInHierarchy)
        {
            return;
        }

        foreach (var c in obj._components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (var child in obj._transform._children)
        {
            CollectInChildren(child.sceneObject, results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var obj = t.sceneObject;
            if (!includeInactive && !obj.activeInHierarchy)
            {
                continue;
            }

            var c = obj.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Moves this object's transform under a new parent (or to the scene root), keeping scene membership consistent; the caller refreshes activity.</summary>
    internal void Reparent(Transform? newParent)
    {
        var oldParent = _transform._parent;
        if (oldParent is not null)
        {
            oldParent.DetachChild(_transform);
        }
        else
        {
            _scene?.RemoveRoot(this);
        }

        if (newParent is not null)
        {
            newParent.AttachChild(_transform);
            SetSceneRecursive(newParent.sceneObject._scene);
        }
        else
        {
            _scene?.AddRoot(this);
        }

        Runtime.Current.MarkOrderDirty();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _transform._children)
        {
            child.sceneObject.SetSceneRecursive(scene);
        }
    }

    internal bool ParentActiveInHierarchy => _transform._parent is null || _transform._parent.sceneObject._activeInHierarchy;

    /// <summary>First active object with this name (or slash path from a root) in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Find(name);

    /// <summary>First active object with the tag in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    /// <summary>Every object with the tag, in hierarchy order.</summary>
    public static SceneObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    /// <summary>Every component of type T in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first T in the loaded scenes, in hierarchy order; inactive ones only when asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = Runtime.Current.FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Copies an object tree with its components; references inside the tree point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    /// <summary>Copies the component's object (with its children) and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var index = original.sceneObject._components.IndexOf(original);
        var copy = ObjectCloner.Clone(original.sceneObject, parent, worldPositionStays);
        return (T)copy._components[index];
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
