/*
 * Checks how load time grows with scene size, either under the benchmark harness or through Quick,
 * which prints rough timings. Both paths write a scene folder with WriteScene, time Load on it and
 * delete the folder afterwards. Load starts a fresh runtime on that folder and disposes it before
 * returning, so disposal is part of the measured time.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>
/// Scene load time against object count: the same generated scene at 150, 600 and 2400 objects (groups of ten).
/// Linear loading keeps the time per object the same at every size.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadScalingBench
{
    private string _root = string.Empty;

    [Params(150, 600, 2400)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup() => _root = WriteScene(Objects);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark]
    public int LoadScene() => Load(_root);

    internal static string WriteScene(int objects, int group = 10)
    {
        // The process id and object count keep folders apart, but the group size is not in the
        // name. Two shapes of equal size share a folder, so Quick deletes each before writing the
        // next.
        var root = Path.Combine(Path.GetTempPath(), "poseparty-scaling-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + objects.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "Resources", "Layers.json"), """{ "layers": { "Default": 0, "DragSurface": 8, "Character": 10 }, "tags": ["Untagged", "Player"] }""");
        File.WriteAllText(Path.Combine(root, "Scenes", "BuildList.json"), """{ "scenes": ["Big"] }""");
        // Group 0 puts everything under one root: 1 * (objects - 1 + 1). Otherwise 600 objects in
        // tens give 60 roots with nine children, and a group of 1 gives 600 childless roots. The
        // division rounds down, so objects should be a multiple of group.
        File.WriteAllText(Path.Combine(root, "Scenes", "Big.scene.json"), group switch
        {
            0 => SceneLoadBench.Generate(1, objects - 1),
            _ => SceneLoadBench.Generate(objects / group, group - 1),
        });
        return root;
    }

    internal static int Load(string root)
    {
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = root, PersistentDataPath = Path.Combine(root, "data") });
        runtime.Start();
        return runtime.Scenes.Active!.rootCount;
    }

    /// <summary>A quick look without the harness (bench -- --scaling): milliseconds and microseconds per object.</summary>
    public static void Quick(TextWriter output)
    {
        foreach (var (n, shape) in new[] { (150, 10), (600, 10), (2400, 10), (150, 1), (600, 1), (2400, 1), (150, 0), (600, 0), (2400, 0) })
        {
            var root = WriteScene(n, shape);
            try
            {
                // An untimed first load keeps one-time costs such as JIT compilation out of the
                // five timed rounds.
                Load(root);
                var best = double.MaxValue;
                var bestRead = double.MaxValue;
                for (var i = 0; i < 5; i++)
                {
                    var watch = Stopwatch.StartNew();
                    Load(root);
                    best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
                    using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = root, PersistentDataPath = Path.Combine(root, "data") });
                    LayerTable.EnsureLoaded();
                    // Restarting here leaves runtime construction and layer loading out of the
                    // read figure.
                    watch.Restart();
                    ObjectReader.ReadScene(Path.Combine(root, "Scenes", "Big.scene.json"));
                    bestRead = Math.Min(bestRead, watch.Elapsed.TotalMilliseconds);
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   read and check {bestRead:F2} ms"));

                // For example, a best of 12 ms for 600 objects prints 12 * 1000 / 600 = 20.0 us
                // per object.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,5} objects ({shape}): {best,8:F2} ms ({best * 1000 / n:F1} us per object)"));
            }
            finally
            {
                Directory.Delete(root, true);
            }
        }
    }
}
