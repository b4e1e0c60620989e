namespace PoseParty.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string name { get; }

    /// <summary>Index in the build list, or -1 for scenes that are not in it (the keep-alive scene).</summary>
    public int buildIndex { get; }

    /// <summary>True from the moment its objects exist until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    internal bool UnloadRequested { get; set; }

    /// <summary>Number of root objects.</summary>
    public int rootCount => _roots.Count;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> roots => _roots;

    /// <summary>A copy of the root objects in order.</summary>
    public SceneObject[] GetRootGameObjects() => [.. _roots];

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}

/// <summary>Where scene contents come from: the build list and a way to fill a new scene with its objects.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; index 0 is loaded when the runtime starts.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects as roots of the given scene. Runs while the runtime defers waking.</summary>
    void Populate(string sceneName, Scene scene);
}

/// <summary>A scene source of code-built scenes, for tests and tools.</summary>
public sealed class InMemorySceneSource : ISceneSource
{
    private readonly List<string> _build = [];
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>The scene names in build order.</summary>
    public IReadOnlyList<string> BuildList => _build;

    /// <summary>Adds a scene built by code; the first one added is build index 0.</summary>
    public InMemorySceneSource Add(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name))
        {
            _build.Add(name);
        }

        _builders[name] = build;
        return this;
    }

    /// <summary>Runs the scene's build code.</summary>
    public void Populate(string sceneName, Scene scene)
    {
        if (!_builders.TryGetValue(sceneName, out var build))
        {
            throw new InvalidOperationException($"Scene '{sceneName}' is not in the build list.");
        }

        build(scene);
    }
}

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        this.sceneName = sceneName;
        this.isLoad = isLoad;
    }

    /// <summary>The scene the operation loads or unloads.</summary>
    public string sceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool isLoad { get; }

    /// <summary>True once the load or unload took effect (at the end of its frame).</summary>
    public bool isDone { get; private set; }

    /// <summary>A load that an unload of the same name called off before it ran; it completes without a scene.</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>1 when done, else 0.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>The scene that was loaded or unloaded (set when done).</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Why a load or unload failed (set when done); null when it succeeded or was called off.</summary>
    public Exception? error { get; internal set; }

    private Action<SceneOperation>? _completed;

    /// <summary>Raised when the operation is done; a handler added after that is called at once.</summary>
    public event Action<SceneOperation>? completed
    {
        add
        {
            if (isDone)
            {
                value?.Invoke(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void Complete()
    {
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
