using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>Scenes from files: the build list in Scenes/BuildList.json, each scene in Scenes/NAME.scene.json.</summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string _assetsRoot;
    private IReadOnlyList<string>? _build;

    public SceneFileSource(string assetsRoot)
    {
        _assetsRoot = assetsRoot;
    }

    public string BuildListPath => Path.Combine(_assetsRoot, "Scenes", "BuildList.json");

    public IReadOnlyList<string> BuildList
    {
        get
        {
            LayerTable.EnsureLoaded();
            return _build ??= ReadBuildList();
        }
    }

    public string ScenePath(string name) => Path.Combine(_assetsRoot, "Scenes", name + ".scene.json");

    private List<string> ReadBuildList()
    {
        if (!File.Exists(BuildListPath))
        {
            return [];
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(BuildListPath));
            var list = new List<string>();
            var scenes = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement : doc.RootElement.GetProperty("scenes");
            foreach (var e in scenes.EnumerateArray())
            {
                list.Add(e.GetString() ?? throw new DataFormatException(BuildListPath, "$.scenes", "a scene name"));
            }

            return list;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new DataFormatException(BuildListPath, "$", "an object with a \"scenes\" array of scene names", e);
        }
    }

    public void Populate(string sceneName, Scene scene) => SceneFileLoader.Populate(ScenePath(sceneName), scene);
}

/// <summary>A data file that does not match what the engine expects: names the file, the JSON path and what was expected.</summary>
public sealed class DataFormatException : Exception
{
    public DataFormatException(string file, string jsonPath, string expected, Exception? inner = null)
        : base($"{file}: at {jsonPath}: expected {expected}" + (inner is null ? string.Empty : $" ({inner.Message})"), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
    }

    public DataFormatException()
        : this(string.Empty, "$", "valid data")
    {
    }

    public DataFormatException(string message)
        : base(message)
    {
        File = string.Empty;
        JsonPath = "$";
        Expected = message;
    }

    public DataFormatException(string message, Exception inner)
        : base(message, inner)
    {
        File = string.Empty;
        JsonPath = "$";
        Expected = message;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Expected { get; }
}

/// <summary>Reads scene files into a scene: the whole file is checked before the first object is made.</summary>
internal static class SceneFileLoader
{
    public static void Populate(string path, Scene scene)
    {
        LayerTable.EnsureLoaded();
        if (!File.Exists(path))
        {
            throw new DataFormatException(path, "$", "an existing scene file");
        }

        var roots = Runtime.Current.GetService<ScenePlanStore>().Get(path);
        var builder = new ObjectBuilder();
        var scope = new BuildScope();
        foreach (var root in roots)
        {
            builder.BuildRoot(root, scene, null, scope);
        }

        builder.Finish();
    }
}

/// <summary>Per-runtime cache of checked scene files, so reloading a level does not read its file again.</summary>
internal sealed class ScenePlanStore
{
    private readonly Dictionary<string, (DateTime Written, List<ObjectPlan> Roots)> _plans = new(StringComparer.Ordinal);

    public List<ObjectPlan> Get(string path)
    {
        var written = File.GetLastWriteTimeUtc(path);
        if (_plans.TryGetValue(path, out var cached) && cached.Written == written)
        {
            return cached.Roots;
        }

        var roots = ObjectReader.ReadScene(path);
        _plans[path] = (written, roots);
        return roots;
    }
}
