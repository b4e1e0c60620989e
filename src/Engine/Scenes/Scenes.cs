namespace PoseParty.Engine;

/// <summary>Scene management of the current runtime: the build list, additive loads, unloads and the active scene.</summary>
public static class Scenes
{
    private static SceneManager Manager => Runtime.Current.Scenes;

    /// <summary>Number of loaded scenes.</summary>
    public static int sceneCount => Manager.Loaded.Count;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => Manager.Source.BuildList.Count;

    /// <summary>The loaded scenes in load order.</summary>
    public static IReadOnlyList<Scene> Loaded => Manager.Loaded;

    /// <summary>The scene new objects go to.</summary>
    public static Scene? Active => Manager.Active;

    /// <summary>True when a scene of that name is in the build list.</summary>
    public static bool CanLoad(string name) => Manager.CanLoad(name);

    /// <summary>Loads a scene additively at the end of this frame; its objects wake then.</summary>
    public static SceneOperation LoadAsync(string name) => Manager.LoadAsync(name);

    /// <summary>Loads the scene at a build index additively at the end of this frame.</summary>
    public static SceneOperation LoadAsync(int buildIndex) => Manager.LoadAsync(Manager.NameOf(buildIndex));

    /// <summary>Unloads a scene at the end of this frame; null when it is not loaded.</summary>
    public static SceneOperation? UnloadAsync(string name) => Manager.UnloadAsync(name);

    /// <summary>Unloads a scene at the end of this frame; null when it is not loaded.</summary>
    public static SceneOperation? UnloadAsync(Scene scene) => Manager.UnloadAsync(scene);

    /// <summary>The loaded scene of that name, or null.</summary>
    public static Scene? GetByName(string name) => Manager.GetByName(name);

    /// <summary>The loaded scene at an index in load order.</summary>
    public static Scene GetAt(int index) => Manager.Loaded[index];

    /// <summary>The scene name at a build index.</summary>
    public static string NameOfBuildIndex(int buildIndex) => Manager.NameOf(buildIndex);

    /// <summary>The build index of a scene name, or -1.</summary>
    public static int BuildIndexOf(string name) => Manager.BuildIndexOf(name);

    /// <summary>Makes a loaded scene the one new objects go to; false when it is not loaded.</summary>
    public static bool SetActive(Scene scene) => Manager.SetActive(scene);

    /// <summary>Moves a root object to another loaded scene.</summary>
    public static void MoveToScene(SceneObject obj, Scene scene) => Manager.MoveToScene(obj, scene);

    /// <summary>Moves a root object to the keep-alive scene, which is never unloaded.</summary>
    public static void KeepAlive(SceneObject obj) => Manager.KeepAlive(obj);

    /// <summary>Raised when a scene has loaded and its objects woke.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Manager.SceneLoaded += value;
        remove => Manager.SceneLoaded -= value;
    }

    /// <summary>Raised when a scene has unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded
    {
        add => Manager.SceneUnloaded += value;
        remove => Manager.SceneUnloaded -= value;
    }
}

/// <summary>The scene state of one runtime.</summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that is never unloaded.</summary>
    public const string KeepAliveSceneName = "KeepAlive";

    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = [];
    private readonly List<(SceneOperation Op, Scene? Target)> _requests = [];
    private Scene? _keepAlive;
    private Scene? _fallback;
    private Scene? _building;

    internal SceneManager(Runtime runtime, ISceneSource source)
    {
        _runtime = runtime;
        Source = source;
    }

    /// <summary>Where the scenes come from.</summary>
    public ISceneSource Source { get; }

    /// <summary>The loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene new objects go to.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Raised when a scene has loaded and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene has unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Where objects made by code go: the scene being filled, else the active scene, else a fallback scene.</summary>
    internal Scene ActiveOrKeepAlive
    {
        get
        {
            if (_building is not null)
            {
                return _building;
            }

            if (Active is { isLoaded: true })
            {
                return Active;
            }

            if (_fallback is not { isLoaded: true })
            {
                _fallback = new Scene("Untitled", -1) { isLoaded = true };
                _loaded.Add(_fallback);
                Active = _fallback;
            }

            return _fallback;
        }
    }

    /// <summary>True when a scene of that name is in the build list.</summary>
    public bool CanLoad(string name)
    {
        var build = Source.BuildList;
        for (var i = 0; i < build.Count; i++)
        {
            if (string.Equals(build[i], name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int BuildIndexOf(string name)
    {
        var build = Source.BuildList;
        for (var i = 0; i < build.Count; i++)
        {
            if (string.Equals(build[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The scene name at a build index (an error names the index).</summary>
    public string NameOf(int buildIndex)
    {
        var build = Source.BuildList;
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {build.Count} scenes.");
        }

        return build[buildIndex];
    }

    /// <summary>Requests an additive load; the scene is built at the end of this frame.</summary>
    public SceneOperation LoadAsync(string name)
    {
        if (!CanLoad(name))
        {
            throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        }

        var op = new SceneOperation(name, true);
        _requests.Add((op, null));
        return op;
    }

    /// <summary>Requests an unload of the first loaded scene of that name; null when none is loaded.</summary>
    public SceneOperation? UnloadAsync(string name)
    {
        var scene = GetByName(name);
        if (scene is not null)
        {
            return UnloadAsync(scene);
        }

        // A load of that name still waiting to run is called off: the scene is never built, so its creation
        // hooks cannot request scenes of their own on the way out.
        for (var i = _requests.Count - 1; i >= 0; i--)
        {
            var pending = _requests[i].Op;
            if (pending.isLoad && !pending.IsCancelled && string.Equals(pending.sceneName, name, StringComparison.Ordinal))
            {
                pending.IsCancelled = true;
                var op = new SceneOperation(name, false);
                _requests.Add((op, null));
                return op;
            }
        }

        return null;
    }

    /// <summary>Unloads a scene at the end of this frame; null when it is not loaded.</summary>
    public SceneOperation? UnloadAsync(Scene scene)
    {
        if (!scene.isLoaded || scene.UnloadRequested || ReferenceEquals(scene, _keepAlive))
        {
            return null;
        }

        scene.UnloadRequested = true;
        var op = new SceneOperation(scene.name, false);
        _requests.Add((op, scene));
        return op;
    }

    /// <summary>The loaded scene of that name, or null.</summary>
    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.isLoaded && string.Equals(s.name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Makes a loaded scene the one new objects go to; false when it is not loaded.</summary>
    public bool SetActive(Scene scene)
    {
        if (!scene.isLoaded)
        {
            return false;
        }

        Active = scene;
        return true;
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public void MoveToScene(SceneObject obj, Scene scene)
    {
        if (obj.transform.parent is not null)
        {
            throw new InvalidOperationException($"Only root objects can move between scenes; '{obj.name}' has a parent.");
        }

        if (!scene.isLoaded)
        {
            throw new InvalidOperationException($"Scene '{scene.name}' is not loaded.");
        }

        if (ReferenceEquals(obj.scene, scene))
        {
            return;
        }

        obj.scene?.RemoveRoot(obj);
        scene.AddRoot(obj);
        obj.SetSceneRecursive(scene);
        _runtime.MarkOrderDirty();
    }

    /// <summary>Moves the object's root to the scene that is never unloaded.</summary>
    public void KeepAlive(SceneObject obj)
    {
        _keepAlive ??= AddScene(KeepAliveSceneName, -1);
        MoveToScene(obj.transform.root.sceneObject, _keepAlive);
    }

    internal Scene? KeepAliveScene => _keepAlive;

    private Scene AddScene(string name, int buildIndex)
    {
        var scene = new Scene(name, buildIndex) { isLoaded = true };
        _loaded.Add(scene);
        _runtime.MarkOrderDirty();
        return scene;
    }

    /// <summary>Builds the first scene of the build list at once, as the runtime starts.</summary>
    internal Scene LoadFirst()
    {
        var scene = Build(NameOf(0));
        Active = scene;
        return scene;
    }

    internal bool HasRequests => _requests.Count > 0;

    /// <summary>Runs the loads and unloads requested so far, in request order.</summary>
    /// <summary>
    /// Runs the loads and unloads requested so far, in request order. Requests made while these run
    /// (by the new scenes' creation hooks) wait for the next frame, so a level assembles over frames.
    /// </summary>
    internal void ProcessRequests()
    {
        var count = _requests.Count;
        var i = 0;
        try
        {
            while (i < count)
            {
                var (op, target) = _requests[i];
                i++;
                try
                {
                    if (op.isLoad && op.IsCancelled)
                    {
                        // Called off by an unload before it ran.
                    }
                    else if (op.isLoad)
                    {
                        op.scene = Build(op.sceneName);
                        SceneLoaded?.Invoke(op.scene);
                    }
                    else
                    {
                        target ??= GetByName(op.sceneName);
                        if (target is { isLoaded: true })
                        {
                            Unload(target);
                            op.scene = target;
                            SceneUnloaded?.Invoke(target);
                        }
                    }
                }
                catch (Exception e)
                {
                    // A data file's mistake is told by its file, path and expectation; a stack trace helps nobody there.
                    if (e is DataFormatException)
                    {
                        Log.Error(e.Message);
                    }
                    else
                    {
                        Log.Exception(e);
                    }

                    op.error = e;
                }

                op.Complete();
            }
        }
        finally
        {
            _requests.RemoveRange(0, i);
        }
    }

    private Scene Build(string name)
    {
        var scene = AddScene(name, BuildIndexOf(name));
        _runtime.BeginConstruction();
        var outer = _building;
        _building = scene;
        try
        {
            Source.Populate(name, scene);
        }
        catch
        {
            _building = outer;
            _runtime.EndConstruction((IReadOnlyList<SceneObject>?)null);
            foreach (var root in scene.GetRootGameObjects())
            {
                _runtime.DestroyImmediateSilently(root);
            }

            scene.isLoaded = false;
            _loaded.Remove(scene);
            throw;
        }

        _building = outer;
        if (Active is not { isLoaded: true })
        {
            Active = scene;
        }

        _runtime.EndConstruction(scene.roots);
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            _runtime.DestroyNow(root);
        }

        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(Active, scene))
        {
            Active = null;
            foreach (var s in _loaded)
            {
                if (!ReferenceEquals(s, _keepAlive))
                {
                    Active = s;
                    break;
                }
            }
        }

        _runtime.MarkOrderDirty();
    }
}
