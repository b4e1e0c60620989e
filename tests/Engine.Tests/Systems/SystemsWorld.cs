/*
 * Gives a test a running engine on a scratch folder, advances it frame by frame with a fixed time,
 * and collects logged errors for the test to check. Construct it before calling Make, which is
 * static and takes no world.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Systems;

/// <summary>A started runtime with one empty scene; objects are made in code. Disposing ends the runtime.</summary>
internal sealed class SystemsWorld : IDisposable, ILogSink
{
    private readonly string _dir;

    public SystemsWorld()
    {
        // A fresh name per world keeps tests from sharing saved data.
        _dir = Path.Combine(Path.GetTempPath(), "pp-systems-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = _dir,
            PersistentDataPath = _dir,
        });
        Runtime.Start();
        // Added after the start, so Errors holds only what is logged from here on.
        Log.AddSink(this);
    }

    public Runtime Runtime { get; }

    public List<string> Errors { get; } = [];

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    public static SceneObject Make(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        return obj;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Errors.Add(message);
        }
    }

    public void Dispose()
    {
        // The sink goes first, so messages logged during shutdown are not recorded.
        Log.RemoveSink(this);
        Runtime.Dispose();
        try
        {
            // A folder that is still in use is left behind rather than failing the test.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
