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

    public IReadOnlyList<string> BuildList => _build ??= ReadBuildList();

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

/// <summary>Reads scene files into a scene (written with the data formats).</summary>
internal static partial class SceneFileLoader
{
    public static void Populate(string path, Scene scene) => PopulateCore(path, scene);

    static partial void PopulateImpl(string path, Scene scene, ref bool handled);

    private static void PopulateCore(string path, Scene scene)
    {
        var handled = false;
        PopulateImpl(path, scene, ref handled);
        if (!handled)
        {
            throw new DataFormatException(path, "$", "a scene file reader (not installed)");
        }
    }
}
