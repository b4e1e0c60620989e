using System.Text.Json;

namespace PoseParty.Engine;

/// <summary>Scenes from files: the build list in Scenes/BuildList.json, each scene in Scenes/NAME.scene.json.</summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string _assetsRoot;
    private IReadOnlyList<string>? _build;

    /// <summary>Scene files under assetsRoot/Scenes.</summary>
    public SceneFileSource(string assetsRoot)
    {
        _assetsRoot = assetsRoot;
    }

    /// <summary>The build list file.</summary>
    public string BuildListPath => Path.Combine(_assetsRoot, "Scenes", "BuildList.json");

    /// <summary>The scene names of the build list, in build order.</summary>
    public IReadOnlyList<string> BuildList
    {
        get
        {
            LayerTable.EnsureLoaded();
            return _build ??= ReadBuildList();
        }
    }

    /// <summary>The file of a named scene.</summary>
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

    /// <summary>Builds the objects of a scene file into the scene; a broken file throws naming the file and JSON path.</summary>
    public void Populate(string sceneName, Scene scene) => SceneFileLoader.Populate(ScenePath(sceneName), scene);
}

/// <summary>A data file that does not match what the engine expects: names the file, the JSON path and what was expected.</summary>
public sealed class DataFormatException : Exception
{
    /// <summary>A data file error: the file, the JSON path and what was expected there.</summary>
    public DataFormatException(string file, string jsonPath, string expected, Exception? inner = null)
        : base($"{file}: at {jsonPath}: expected {expected}" + (inner is null ? string.Empty : $" ({inner.Message})"), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
    }

    /// <summary>A data error without details.</summary>
    public DataFormatException()
        : this(string.Empty, "$", "valid data")
    {
    }

    /// <summary>A data error with a message.</summary>
    public DataFormatException(string message)
        : base(message)
    {
        File = string.Empty;
        JsonPath = "$";
        Expected = message;
    }

    /// <summary>A data error with a message and its cause.</summary>
    public DataFormatException(string message, Exception inner)
        : base(message, inner)
    {
        File = string.Empty;
        JsonPath = "$";
        Expected = message;
    }

    /// <summary>The file that holds the error.</summary>
    public string File { get; }

    /// <summary>The JSON path of the bad value.</summary>
    public string JsonPath { get; }

    /// <summary>What the value should have been.</summary>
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
