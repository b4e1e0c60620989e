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

    public string name { get; }

    /// <summary>Index in the build list, or -1 for scenes that are not in it (the keep-alive scene).</summary>
    public int buildIndex { get; }

    /// <summary>True from the moment its objects exist until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    internal bool UnloadRequested { get; set; }

    public int rootCount => _roots.Count;

    public IReadOnlyList<SceneObject> roots => _roots;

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

    public IReadOnlyList<string> BuildList => _build;

    public InMemorySceneSource Add(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name))
        {
            _build.Add(name);
        }

        _builders[name] = build;
        return this;
    }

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

    public string sceneName { get; }

    public bool isLoad { get; }

    public bool isDone { get; private set; }

    /// <summary>A load that an unload of the same name called off before it ran; it completes without a scene.</summary>
    public bool IsCancelled { get; internal set; }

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
