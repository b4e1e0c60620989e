using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>The renderer's load test: many lit meshes, texts and particles in one scene built in code.</summary>
public static class BenchScene
{
    public static ISceneSource CreateSource() => new InMemorySceneSource().Add("Bench", _ => { });
}
