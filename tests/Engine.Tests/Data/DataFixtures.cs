using System.Numerics;

namespace PoseParty.Engine.Tests.Data;

public enum Mood
{
    Calm,
    Happy,
    Angry,
}

public sealed class Settings
{
    public float speed;
    public List<int> counts = [];
    public Inner? inner;
}

public struct Span
{
    public float min;
    public float max;
    public string? unit;
}

public sealed class Inner
{
    public string label = string.Empty;
}

/// <summary>A property that refuses its value, as a component that checks what it is given does.</summary>
public sealed class StrictSetter : Behaviour
{
    public float strict
    {
        get => 0f;
        set => throw new InvalidOperationException($"strict refuses {value}");
    }
}

/// <summary>A component whose constructor fails.</summary>
public sealed class FailingConstructor : Behaviour
{
    public FailingConstructor() => throw new InvalidOperationException("cannot be made");
}

/// <summary>One field of every value kind the data files can set.</summary>
public sealed class AllKinds : Behaviour
{
    public int i;
    public float f;
    public double d;
    public long l;
    public byte b;
    public bool flag;
    public string text = string.Empty;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color color;
    public LayerMask mask;
    public int intMask;
    public Rect area;
    public Span span;
    public List<Span> spans = [];
    public List<float> floats = [];
    public string[] names = [];
    public Settings? settings;
    public Dictionary<string, int> scores = [];
    public float? maybe;
#pragma warning disable CS0649 // set only by data files
    [Serialize]
    private float _hidden;
#pragma warning restore CS0649
    private float _notData;
    public float prop { get; set; }

    public float Hidden => _hidden;

    public float NotData
    {
        get => _notData;
        set => _notData = value;
    }
}

/// <summary>Records the order of Awake calls and what the fields held at that moment.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Awoken = [];
    public static int Created;

    public int value;
    public int calls;
    public Probe? other;
    public SceneObject? target;
    public Transform? targetTransform;
    public List<Probe> others = [];
    public MethodBinding? onClick;
    public List<MethodBinding> onEvents = [];
    public Palette? palette;
    public Template? prefab;
    public Settings? settings;
    public Probe[] array = [];
    public HashSet<Probe> set = [];

    public Probe()
    {
        Created++;
    }

    public void Ping() => calls++;

    protected override void Awake() =>
        Awoken.Add($"{name}:{value}:{(other is null ? "-" : other.name)}");
}

public sealed class Palette : DataAsset
{
    public Color main;
    public List<Color> swatches = [];
    public Palette? fallback;
    public LayerMask mask;
    public Transform? spot;
}

public sealed class Curve : DataAsset
{
    public float[] keys = [];
}

/// <summary>Not a data asset: any class with a parameterless constructor loads too.</summary>
public sealed class PlainConfig
{
    public int version;
    public string title = string.Empty;
}

public sealed class TextBlob
{
    public string text = string.Empty;
}

public sealed class TestRect : Transform
{
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 anchoredPosition;

    public Vector2 sizeDelta { get; set; }

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
}

/// <summary>A temporary assets folder with a layer table, and a runtime over it.</summary>
public sealed class AssetFolder : IDisposable
{
    private readonly Func<Transform>? _previousRectFactory = SceneObject.RectTransformFactory;

    public AssetFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "poseparty-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("Resources/Layers.json", """
            { "layers": { "Default": 0, "UI": 5, "DragSurface": 8, "IKTarget": 9, "Character": 10 },
              "tags": ["Untagged", "MainCamera", "Player", "Handle"] }
            """);
        Probe.Awoken.Clear();
        Probe.Created = 0;
    }

    public string Root { get; }

    public Runtime? Runtime { get; private set; }

    public string PathOf(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    public AssetFolder Write(string relative, string text)
    {
        var full = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A runtime over this folder without starting a scene.</summary>
    public Runtime NewRuntime()
    {
        Runtime?.Dispose();
        Runtime = new Runtime(new RuntimeOptions { AssetsRoot = Root, PersistentDataPath = PathOf("data") });
        return Runtime;
    }

    /// <summary>Writes Scenes/Main.scene.json as the only scene and starts a runtime that loads it.</summary>
    public Runtime StartScene(string sceneJson)
    {
        Write("Scenes/BuildList.json", """{ "scenes": ["Main"] }""");
        Write("Scenes/Main.scene.json", sceneJson);
        var runtime = NewRuntime();
        runtime.Start();
        return runtime;
    }

    /// <summary>An object by "Root/Child/Path" in the loaded scenes, active or not.</summary>
    public static SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.roots)
            {
                if (root.name != parts[0])
                {
                    continue;
                }

                var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
                if (t is not null)
                {
                    return t.sceneObject;
                }
            }
        }

        throw new InvalidOperationException($"No object '{path}'.");
    }

    public void Dispose()
    {
        Runtime?.Dispose();
        SceneObject.RectTransformFactory = _previousRectFactory;
        Layers.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The data tests share the layer table and the rect factory: they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class DataCollection
{
    public const string Name = "Data files";
}
