/*
 * Gives engine tests a disposable runtime and a shared text log of what the engine called and in
 * what order. A test builds a World, which creates the runtime and by default starts it, then adds
 * recording behaviours, systems, hosts or inputs and steps frames. The recorders find the log
 * through the current runtime, so a World has to exist before they run, and their entries
 * interleave in one list. Disposing the World ends the log capture, the runtime and the temporary
 * folder, in that order.
 */
using System.Collections;

namespace PoseParty.Engine.Tests;

/// <summary>The hook calls of one runtime, in call order.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// Looked up on each access rather than cached, so entries go to the runtime that is current at
    /// the time of the call.
    /// </summary>
    public static Journal Current => Runtime.Current.GetService<Journal>();

    public static void Add(string entry) => Current.Entries.Add(entry);

    public void Clear() => Entries.Clear();

    /// <summary>Entries that start with the prefix, in order.</summary>
    public List<string> With(string prefix) => Entries.FindAll(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Logs every lifecycle hook as "object.Hook" (a second kind on one object as "object/B.Hook").</summary>
public class Rec : Behaviour
{
    protected virtual string Label => sceneObject.name;

    /// <summary>
    /// Runs after the Update entry is logged, so anything the callback causes appears behind
    /// "x.Update" in the journal.
    /// </summary>
    public Action<Rec>? OnUpdateDo { get; set; }

    public Action<Rec>? OnLateUpdateDo { get; set; }

    public int Awakes { get; private set; }

    protected override void Awake()
    {
        Awakes++;
        Journal.Add($"{Label}.Awake");
    }

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Journal.Add($"{Label}.LateUpdate");
        OnLateUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>Also logs FixedUpdate.</summary>
public sealed class RecFixed : Rec
{
    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
}

/// <summary>
/// The changed label keeps two recorders on one object apart: on "a" they log "a.Update" and
/// "a/B.Update", and With("a.") finds only the first.
/// </summary>
public sealed class RecB : Rec
{
    protected override string Label => sceneObject.name + "/B";
}

/// <summary>A behaviour without hooks of its own, to host routines.</summary>
public sealed class Host : Behaviour
{
}

/// <summary>Logs the engine system phases.</summary>
public sealed class RecSystem : EngineSystem
{
    protected internal override void OnFixedStep() => Journal.Add("sys.Fixed");

    protected internal override void OnTweens() => Journal.Add("sys.Tweens");

    protected internal override void OnAnimation() => Journal.Add("sys.Animation");

    protected internal override void OnBeforeDraw() => Journal.Add("sys.BeforeDraw");
}

public sealed class RecHost : IFrameHost
{
    public void Draw(Runtime runtime) => Journal.Add("host.Draw");
}

/// <summary>
/// Leaves the snapshot untouched; only the moment of the read is recorded.
/// </summary>
public sealed class RecInput : IInputSource
{
    public void Read(InputSnapshot snapshot) => Journal.Add("input.Read");
}

/// <summary>A runtime over code-built scenes and a temporary data folder, disposed with the test.</summary>
public sealed class World : IDisposable
{
    private readonly string _dataPath;

    public World(Action<InMemorySceneSource>? scenes = null, bool start = true)
    {
        var source = new InMemorySceneSource();
        if (scenes is null)
        {
            source.Add("Main", _ => { });
        }
        else
        {
            scenes(source);
        }

        // The GUID gives each World its own folder, so data saved by one test can't reach the
        // next.
        _dataPath = Path.Combine(Path.GetTempPath(), "pp-engine-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { SceneSource = source, AssetsRoot = _dataPath, PersistentDataPath = _dataPath });
        // Created before Start, so the capture already exists while the runtime starts.
        Logs = new LogCapture();
        if (start)
        {
            Runtime.Start();
        }
    }

    public Runtime Runtime { get; }

    public LogCapture Logs { get; }

    public Journal Journal => Runtime.GetService<Journal>();

    /// <summary>
    /// This is the live list, which Journal.Clear empties; use StepAndRecord for a result that must
    /// survive later steps.
    /// </summary>
    public List<string> Entries => Journal.Entries;

    public void Step(int frames = 1, float delta = 1f / 60f, IInputSource? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(delta, input);
        }
    }

    /// <summary>Steps and returns what was logged during those frames only.</summary>
    public List<string> StepAndRecord(int frames = 1, float delta = 1f / 60f, IInputSource? input = null)
    {
        Journal.Clear();
        Step(frames, delta, input);
        // Copies the entries, because the next call clears the journal's own list.
        return [.. Journal.Entries];
    }

    public static SceneObject Make(string name, Transform? parent = null, bool active = true)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        if (!active)
        {
            // Switched off before the caller can add components, so these join an object that is
            // already inactive.
            obj.SetActive(false);
        }

        return obj;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Runtime.Dispose();
        try
        {
            if (Directory.Exists(_dataPath))
            {
                Directory.Delete(_dataPath, true);
            }
        }
        catch (IOException)
        {
        }
    }
}

public static class Routines
{
    /// <summary>Logs "name:N@frame" at each step, yielding the given values between steps.</summary>
    public static IEnumerator Logging(string name, params object?[] yields)
    {
        var step = 0;
        Journal.Add($"{name}:{step++}@{Time.frameCount}");
        foreach (var y in yields)
        {
            yield return y;
            Journal.Add($"{name}:{step++}@{Time.frameCount}");
        }
    }
}
