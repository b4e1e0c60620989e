/*
 * Measures loading a generated JSON scene from disk, once in full and once for reading and
 * checking alone. Setup writes a small assets folder (layers, build list, scene) under the temp
 * path, then loads it and throws if the expected objects or links are missing. Generate builds the
 * scene text and Components fills in the three behaviours and tags declared here, whose type,
 * field and method names appear in that text as strings. Renaming any of them means changing both
 * places.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PoseParty.Engine;

namespace PoseParty.Bench;

public enum BenchMode
{
    Idle,
    Spin,
    Bob,
}

public sealed class BenchMover : Behaviour
{
    public float speed;
    public Vector3 axis;
    public Color tint;
    public BenchMode mode;
    public List<float> steps = [];

    /// <summary>
    /// The scene's axis (0, 1, 0) becomes (0, 2, 0) and normalises back to (0, 1, 0); a zero axis
    /// ends up as the Y unit vector.
    /// </summary>
    protected override void Awake() => axis = Vector3.Normalize(axis + Vector3.UnitY);
}

public sealed class BenchLink : Behaviour
{
    public BenchMover? partner;
    public Transform? anchor;
    public LayerMask mask;
    public MethodBinding? onDone;

    /// <summary>
    /// The body is empty because the method only has to exist: each generated onDone binding refers
    /// to it by name.
    /// </summary>
    public void Done()
    {
    }
}

public sealed class BenchTag : Component
{
    public string label = string.Empty;
}

/// <summary>Reading and building a generated scene of 500 objects with three components each.</summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _root = string.Empty;
    private string _scene = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "poseparty-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        File.WriteAllText(Path.Combine(_root, "Resources", "Layers.json"), """{ "layers": { "Default": 0, "DragSurface": 8, "Character": 10 }, "tags": ["Untagged", "Player"] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "BuildList.json"), """{ "scenes": ["Big"] }""");
        _scene = Path.Combine(_root, "Scenes", "Big.scene.json");
        // 50 groups of one root and nine children give 50 * (9 + 1) = 500 objects, the count
        // checked below.
        File.WriteAllText(_scene, Generate(50, 9));

        // The figure means something only if the whole scene was built.
        LoadScene500();
        using var check = new Runtime(new RuntimeOptions { AssetsRoot = _root, PersistentDataPath = Path.Combine(_root, "data") });
        check.Start();
        var links = SceneObject.FindObjectsOfType<BenchLink>(true);
        // The length is tested first, so index 499 exists when it is read. A null partner there
        // means the references between objects were not resolved.
        if (links.Length != 500 || links[499].partner is null || SceneObject.FindObjectsOfType<BenchMover>(true).Length != 500)
        {
            throw new InvalidOperationException($"The generated scene built {links.Length} objects, not 500.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    /// <summary>A fresh runtime each time: the file is read, checked, built and woken.</summary>
    [Benchmark]
    public int LoadScene500()
    {
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = _root, PersistentDataPath = Path.Combine(_root, "data") });
        runtime.Start();
        // Only roots are counted, so this gives 50 for the 500 objects; returning a value keeps
        // the work from being optimised away.
        return runtime.Scenes.Active!.rootCount;
    }

    /// <summary>Reading and checking only.</summary>
    [Benchmark]
    public int ParseScene500()
    {
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = _root, PersistentDataPath = Path.Combine(_root, "data") });
        // Start is not called here, so the layer table is loaded explicitly before the scene is
        // read.
        LayerTable.EnsureLoaded();
        return ObjectReader.ReadScene(_scene).Count;
    }

    /// <summary>groups roots, each with children objects under it: groups * (children + 1) objects.</summary>
    internal static string Generate(int groups, int children)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (var g = 0; g < groups; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  {{ \"id\": \"g{g}\", \"name\": \"Group{g}\", \"tag\": \"Player\", \"layer\": \"Character\", \"position\": [{g}, 0, 0], \"rotation\": [0, {g * 7}, 0],\n");
            sb.Append(Components($"g{g}", $"g{g}"));
            sb.Append(",\n    \"children\": [\n");
            for (var c = 0; c < children; c++)
            {
                var id = $"g{g}c{c}";
                // The first child links to its group root and later ones to the sibling before:
                // g2c0 points to g2, g2c3 to g2c2.
                var partner = c == 0 ? $"g{g}" : $"g{g}c{c - 1}";
                sb.Append(CultureInfo.InvariantCulture, $"      {{ \"id\": \"{id}\", \"name\": \"Item{c}\", \"position\": [0, {c * 0.5}, 0], \"scale\": [1, 1, 1],\n");
                sb.Append(Components(id, partner));
                // JSON allows no trailing comma, so the last child gets none. With no children the
                // loop is skipped and the array stays empty but valid.
                sb.Append(c == children - 1 ? " }\n" : " },\n");
            }

            sb.Append(g == groups - 1 ? "    ] }\n" : "    ] },\n");
        }

        return sb.Append("] }\n").ToString();
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only double braces insert values.
    /// </summary>
    private static string Components(string self, string partner) => string.Create(CultureInfo.InvariantCulture,
        $$"""
              "components": [
                { "type": "BenchMover", "speed": 1.5, "axis": [0, 1, 0], "tint": "#5AB4FFFF", "mode": "Spin", "steps": [0, 0.25, 0.5, 1] },
                { "type": "BenchLink", "partner": "#{{partner}}/BenchMover", "anchor": "#{{self}}", "mask": ["DragSurface", "Character"],
                  "onDone": { "target": "#{{self}}/BenchLink", "method": "Done" } },
                { "type": "BenchTag", "label": "{{self}}" } ]
        """);
}
