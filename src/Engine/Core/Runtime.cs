namespace PoseParty.Engine;

/// <summary>
/// The engine state and its frame loop. One runtime is one world: it owns all of the engine's state (clock, input,
/// scenes, routines and their waits, the random generator, object ids, systems and services), so two runtimes in
/// one process never see each other. One runtime is current per thread (set by <see cref="Step"/>); the static
/// facades (Time, Input, Scenes, GameRandom, Wait, Application) reach the current one's state. Other layers keep
/// their class-wide values (managed-singleton slots, listener lists, start-up switches) as services of the runtime
/// (<see cref="GetService{T}"/>), so disposing a runtime is the one reset point and a new runtime starts clean.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _current;

    private readonly List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Obj, float Due)> _delayedDestroys = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly Stack<List<SceneObject>> _listPool = new();
    private readonly HookList _update = new(HookMask.Update);
    private readonly HookList _lateUpdate = new(HookMask.LateUpdate);
    private readonly HookList _fixedUpdate = new(HookMask.FixedUpdate);
    private bool _orderDirty = true;
    private bool _liveDirty = true;
    private int _constructionDepth;
    private bool _started;

    /// <summary>Makes a runtime from options and makes it current; call Start or Step next.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        AssetsRoot = Path.GetFullPath(options.AssetsRoot ?? AssetPaths.FindAssetsRoot());
        PersistentDataPath = Path.GetFullPath(options.PersistentDataPath ?? AssetPaths.DefaultDataPath());
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Random = new Random(options.Seed);
        _current = this;
        Clock = new FrameClock();
        Input = new InputSnapshot();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, options.SceneSource ?? SceneSourceFactory.Create(AssetsRoot));
    }

    /// <summary>The runtime of this thread; throws when none is running.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The runtime of this thread, or null when none is running.</summary>
    public static Runtime? CurrentOrNull => _current;

    /// <summary>Makes this runtime the thread's current one, as <see cref="Step"/> does, for work between frames.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The runtime's frame clock (what Time reads).</summary>
    public FrameClock Clock { get; }

    /// <summary>This frame's input (what Input reads).</summary>
    public InputSnapshot Input { get; }

    /// <summary>The runtime's scenes.</summary>
    public SceneManager Scenes { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>The generator behind <see cref="GameRandom"/> while this runtime is current.</summary>
    internal Random Random { get; set; }

    /// <summary>The wait descriptions this runtime's routines asked for, kept so that repeated waits allocate nothing.</summary>
    internal WaitCache Waits { get; } = new();

    private int _lastObjectId;

    /// <summary>The next object id of this world; ids are unique within one runtime.</summary>
    internal int NextObjectId() => ++_lastObjectId;

    /// <summary>The assets folder the runtime loads from.</summary>
    public string AssetsRoot { get; }

    /// <summary>The folder saves and the log go to.</summary>
    public string PersistentDataPath { get; set; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Width over height of the area the UI lays out in (0: the whole window).</summary>
    public float SafeAreaAspect { get; set; }

    /// <summary>Draws each frame between LateUpdate and the end-of-frame routines.</summary>
    public IFrameHost? Host { get; set; }

    /// <summary>Set by Application.Quit; the host ends the run.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>True while objects are being built (a scene or template); they wake when it ends.</summary>
    public bool IsConstructing => _constructionDepth > 0;

    /// <summary>Timed routines currently running (for tools and tests).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Sets the screen size (at least 1 by 1), as the window reports it.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The runtime's instance of an engine system, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (SystemSlot<T>.Owner == this)
        {
            return SystemSlot<T>.Value!;
        }

        var system = FindSystem<T>();
        if (system is null)
        {
            system = new T();
            _systems.Add(system);
        }

        SystemSlot<T>.Owner = this;
        SystemSlot<T>.Value = system;
        return system;
    }

    private T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Per-runtime state of another layer (resource cache, physics world...), created on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (ServiceSlot<T>.Owner == this)
        {
            return ServiceSlot<T>.Value!;
        }

        if (!_services.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _services[typeof(T)] = value;
        }

        ServiceSlot<T>.Owner = this;
        ServiceSlot<T>.Value = (T)value;
        return (T)value;
    }

    private static class SystemSlot<T>
    {
        [ThreadStatic]
        public static Runtime? Owner;

        [ThreadStatic]
        public static T? Value;
    }

    private static class ServiceSlot<T>
    {
        [ThreadStatic]
        public static Runtime? Owner;

        [ThreadStatic]
        public static T? Value;
    }

    /// <summary>Loads build index 0 at once; its objects wake now and start on the first frame.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _current = this;
        if (Scenes.Source.BuildList.Count > 0)
        {
            Scenes.LoadFirst();
        }

        // Destroys asked for while the first scene woke (a duplicate manager) take effect before the first frame.
        ProcessDestroyQueue();
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float frameDelta, IInputSource? input = null)
    {
        _current = this;
        if (!_started)
        {
            Start();
        }

        // 1. time
        Clock.Advance(frameDelta);

        // 2. fixed steps
        var fd = Clock.FixedDeltaTime;
        while (Clock.FixedAccumulator >= fd)
        {
            Clock.FixedAccumulator -= fd;
            Clock.FixedTime += fd;
            Clock.InFixedStep = true;
            try
            {
                PrepareLists();
                RunHook<FixedUpdateHook>(_fixedUpdate.Live, _fixedUpdate.LiveCount);
                for (var i = 0; i < _systems.Count; i++)
                {
                    SafeSystem(_systems[i], SystemPhase.Fixed);
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        // 3. input
        Input.BeginFrame();
        input?.Read(Input);

        // 4. start pass, then Update
        if (_pendingStart.Count != 0)
        {
            RunStartPass();
        }

        PrepareLists();
        RunHook<UpdateHook>(_update.Live, _update.LiveCount);

        // 5. routines waiting for the next frame or for seconds
        Routines.Resume(RoutineScheduler.PhaseFrame);

        // 6. tweens, 7. animation
        if (_systems.Count != 0)
        {
            for (var i = 0; i < _systems.Count; i++)
            {
                SafeSystem(_systems[i], SystemPhase.Tweens);
            }

            for (var i = 0; i < _systems.Count; i++)
            {
                SafeSystem(_systems[i], SystemPhase.Animation);
            }
        }

        // 8. LateUpdate
        PrepareLists();
        RunHook<LateUpdateHook>(_lateUpdate.Live, _lateUpdate.LiveCount);
        for (var i = 0; i < _systems.Count; i++)
        {
            SafeSystem(_systems[i], SystemPhase.BeforeDraw);
        }

        // 9. draw
        if (Host is not null)
        {
            try
            {
                Host.Draw(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // 10. end-of-frame routines
        Routines.Resume(RoutineScheduler.PhaseEndOfFrame);

        // 11. destroys, then scene loads and unloads
        if (_delayedDestroys.Count != 0)
        {
            ProcessDelayedDestroys();
        }

        if (_destroyQueue.Count != 0)
        {
            ProcessDestroyQueue();
        }

        if (Scenes.HasRequests)
        {
            try
            {
                Scenes.ProcessRequests();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            // Objects that asked to go while their scene woke leave in this same frame, before they start.
            ProcessDestroyQueue();
        }
    }

    private enum SystemPhase
    {
        Fixed,
        Tweens,
        Animation,
        BeforeDraw,
    }

    private static void SafeSystem(EngineSystem system, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.Fixed:
                    system.OnFixedStep();
                    break;
                case SystemPhase.Tweens:
                    system.OnTweens();
                    break;
                case SystemPhase.Animation:
                    system.OnAnimation();
                    break;
                default:
                    system.OnBeforeDraw();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // The live lists hold only started, enabled and active behaviours, so the loop makes no checks. A behaviour that
    // stops being live mid-pass has its slot taken by an idle stand-in. The loop sits outside the try so its counter
    // stays in a register; the cursor only records where to go on after a failure. The hook is a struct type
    // argument, so each hook gets its own compiled loop with a direct call and nothing allocates.
    private static void RunHook<THook>(Behaviour[] list, int count)
        where THook : struct, IFrameHook
    {
        var next = 0;
        while (next < count)
        {
            try
            {
                RunRange<THook>(list, count, ref next);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void RunRange<THook>(Behaviour[] list, int count, ref int next)
        where THook : struct, IFrameHook
    {
        var span = new ReadOnlySpan<Behaviour>(list, 0, count);
        for (var i = next; i < span.Length; i++)
        {
            next = i + 1;
            default(THook).Invoke(span[i]);
        }
    }

    private interface IFrameHook
    {
        void Invoke(Behaviour b);
    }

    private readonly struct UpdateHook : IFrameHook
    {
        public void Invoke(Behaviour b) => b.InvokeUpdate();
    }

    private readonly struct LateUpdateHook : IFrameHook
    {
        public void Invoke(Behaviour b) => b.InvokeLateUpdate();
    }

    private readonly struct FixedUpdateHook : IFrameHook
    {
        public void Invoke(Behaviour b) => b.InvokeFixedUpdate();
    }

    private void RunStartPass()
    {
        // Everything queued either starts now or is queued again when it is enabled or activated.
        var list = _pendingStart;
        for (var read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b.IsDestroyed || b.Life.Started)
            {
                b.Life.StartQueued = false;
                continue;
            }

            if (!b.enabled || !b._sceneObject!._activeInHierarchy)
            {
                b.Life.StartQueued = false;
                continue;
            }

            b.Life.Started = true;
            b.Life.StartQueued = false;
            _liveDirty = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        list.Clear();
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void MarkLiveDirty() => _liveDirty = true;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void PrepareLists()
    {
        if (_orderDirty | _liveDirty)
        {
            RefreshLists();
        }
    }

    private void RefreshLists()
    {
        RebuildOrderIfDirty();
        if (_liveDirty)
        {
            _liveDirty = false;
            _update.RefreshLive();
            _lateUpdate.RefreshLive();
            _fixedUpdate.RefreshLive();
        }
    }

    /// <summary>Takes a behaviour that stopped being live out of the live lists at once, even in the middle of a pass.</summary>
    internal void RemoveLive(Behaviour b)
    {
        _update.RemoveLive(b);
        _lateUpdate.RemoveLive(b);
        _fixedUpdate.RemoveLive(b);
        _liveDirty = true;
    }

    private void RebuildOrderIfDirty()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _liveDirty = true;
        _update.ClearAll();
        _lateUpdate.ClearAll();
        _fixedUpdate.ClearAll();
        var scenes = Scenes.Loaded;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++)
            {
                CollectOrder(roots[r]);
            }
        }
    }

    private void CollectOrder(SceneObject obj)
    {
        var comps = obj._components;
        for (var c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Behaviour b)
            {
                continue;
            }

            if ((b._hooks & HookMask.Update) != 0)
            {
                _update.Add(b);
            }

            if ((b._hooks & HookMask.LateUpdate) != 0)
            {
                _lateUpdate.Add(b);
            }

            if ((b._hooks & HookMask.FixedUpdate) != 0)
            {
                _fixedUpdate.Add(b);
            }
        }

        var children = obj._transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectOrder(children[i].sceneObject);
        }
    }

    /// <summary>Destroys every object without callbacks, disposes systems and services, and stops being current.</summary>
    public void Dispose()
    {
        // Objects of a finished runtime must not look alive to class-wide slots (managed singletons) in the next one.
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                DestroyImmediateSilently(root);
            }
        }

        foreach (var s in _systems)
        {
            (s as IDisposable)?.Dispose();
        }

        foreach (var s in _services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }
}
