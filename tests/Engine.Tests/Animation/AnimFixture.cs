/*
 * Hosts a started runtime in a temporary folder of its own, so animation tests can build objects
 * in code and advance time by hand. Tests create the fixture first, add objects and clips, call
 * Step, then compare positions with Near; disposal ends the runtime and removes the folder.
 * EventCounter records which clip events reached a component.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Animation;

/// <summary>A started runtime with one empty scene, for building animated objects in code.</summary>
public sealed class AnimFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pp-anim-" + Guid.NewGuid().ToString("N"));

    public AnimFixture()
    {
        Directory.CreateDirectory(_dir);
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
            AssetsRoot = _dir,
            PersistentDataPath = _dir,
        });
        Runtime.Start();
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.transform);
        o.transform.localPosition = localPosition;
        return o;
    }

    /// <summary>A clip holding a constant local position on one path.</summary>
    public static AnimationClip Hold(string name, string path, Vector3 position, float length = 1f, bool loop = false)
    {
        // Both keys hold the same position, so the sample time doesn't matter and a blended pose
        // shows only the weights.
        var c = new AnimationClip { name = name, length = length, wrapMode = loop ? AnimationWrapMode.Loop : AnimationWrapMode.Once };
        c.AddPosition(path, (0f, position), (length, position));
        return c;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (distance {Vector3.Distance(expected, actual)})");
    }

    public void Dispose()
    {
        // The runtime goes first because the folder is its asset and data path.
        Runtime.Dispose();
        // An IOException here leaves the folder behind without failing the test; other exceptions
        // still surface.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Counts the event functions it receives.</summary>
public sealed class EventCounter : Behaviour
{
    public int completed;
    public int loops;
    public string lastText = string.Empty;
    public float lastNumber;

    /// <summary>
    /// Clip events find these methods by name, so a rename must also reach the strings passed to
    /// AddEvent.
    /// </summary>
    public void AnimEvent_Completed() => completed++;

    public void OnLoop() => loops++;

    public void Say(string text) => lastText = text;

    public void Amount(float value) => lastNumber = value;
}
