using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

/// <summary>A headless runtime over code-built scenes, with the log captured; disposed at the end of each test.</summary>
internal sealed class FoundationRuntime : IDisposable
{
    private readonly string _folder;

    public FoundationRuntime(Action<InMemorySceneSource>? scenes = null)
    {
        _folder = Directory.CreateTempSubdirectory("poseparty-foundation").FullName;
        var source = new InMemorySceneSource().Add("Main", _ => { });
        scenes?.Invoke(source);
        Log = new LogCapture();
        Runtime = new Runtime(new RuntimeOptions { SceneSource = source, AssetsRoot = _folder, PersistentDataPath = _folder });
        Runtime.Start();
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    /// <summary>An object in the scene being built (new objects go to the active scene otherwise).</summary>
    public static SceneObject Place(Scene scene, string name)
    {
        var obj = new SceneObject(name);
        Scenes.MoveToScene(obj, scene);
        return obj;
    }

    /// <summary>A new object at a world position.</summary>
    public static SceneObject At(string name, System.Numerics.Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        return obj;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 60f);
        }
    }

    /// <summary>Requests a load or unload and runs the frame that performs it.</summary>
    public void Load(string scene)
    {
        Scenes.LoadAsync(scene);
        Step();
    }

    public void Unload(string scene)
    {
        Assert.NotNull(Scenes.UnloadAsync(scene));
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
        Directory.Delete(_folder, true);
    }
}
