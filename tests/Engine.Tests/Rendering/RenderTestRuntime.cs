/*
 * Wraps a Runtime with a uniquely named temporary folder that serves as both its assets root and
 * its persistent data path, so tests do not share files. The folder must exist before the runtime
 * starts, and Dispose shuts the runtime down before it deletes the folder.
 */
namespace PoseParty.Engine.Tests;

/// <summary>A runtime with one empty scene, started, for tests that build their objects in code.</summary>
internal sealed class RenderTestRuntime : IDisposable
{
    private readonly string _dir;

    public RenderTestRuntime(int width = 540, int height = 960, int seed = 12345)
    {
        _dir = Path.Combine(Path.GetTempPath(), "pp-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = _dir,
            PersistentDataPath = _dir,
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = seed,
        });
        Runtime.Start();
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1, IInputSource? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 60f, input);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test; other exception types still propagate.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
