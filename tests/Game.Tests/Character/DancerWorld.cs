using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Character;

/// <summary>
/// A runtime over the real assets folder. Scenes come from a temporary folder of their own (so a test can write a
/// scene file that uses the real templates and resources) or are empty.
/// </summary>
internal sealed class DancerWorld : IDisposable
{
    private readonly string _temp;

    public DancerWorld(string? sceneJson = null)
    {
        _temp = Path.Combine(Path.GetTempPath(), "pp-dancer-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_temp, "Scenes"));
        ISceneSource source;
        if (sceneJson is null)
        {
            source = new InMemorySceneSource().Add("Main", _ => { });
        }
        else
        {
            File.WriteAllText(Path.Combine(_temp, "Scenes", "BuildList.json"), """{ "scenes": ["Test"] }""");
            File.WriteAllText(Path.Combine(_temp, "Scenes", "Test.scene.json"), sceneJson);
            source = new SceneFileSource(_temp);
        }

        Runtime = new Runtime(new RuntimeOptions { SceneSource = source, AssetsRoot = AssetsRoot, PersistentDataPath = _temp });
        Runtime.Start();
    }

    public static string AssetsRoot { get; } = AssetPaths.FindAssetsRoot();

    public Runtime Runtime { get; }

    public void Step(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(delta, null);
        }
    }

    public static SceneObject Find(string name) =>
        SceneObject.Find(name) ?? throw new InvalidOperationException($"No root object '{name}'.");

    public static Vector3 World(SceneObject root, string path) =>
        (root.transform.Find(path) ?? throw new InvalidOperationException($"'{root.name}' has no '{path}'.")).position;

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_temp, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Counts the end-of-dance events the clips raise on the character's object.</summary>
public sealed class DanceEventProbe : Behaviour
{
    public List<(string Name, float Time)> Calls { get; } = [];

    public void AnimEvent_Completed() => Calls.Add(("Completed", Time.time));

    public void AnimEvent_Failed() => Calls.Add(("Failed", Time.time));
}

/// <summary>What a level's components hold of a character: its rig and a bone, reached by child paths.</summary>
public sealed class RigReferences : Behaviour
{
    public Rig? rig;
    public Transform? bone;
}
