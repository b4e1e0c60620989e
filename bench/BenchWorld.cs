/*
 * Starts a runtime on an in-memory scene whose build callback does nothing, so each benchmark adds
 * its own objects and disposes the runtime it was given.
 */
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>A runtime over one empty code-built scene, for the benchmarks.</summary>
internal static class BenchWorld
{
    public static Runtime Create()
    {
        var data = Path.Combine(Path.GetTempPath(), "pp-bench");
        var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = data,
            PersistentDataPath = data,
        });
        runtime.Start();
        return runtime;
    }
}
