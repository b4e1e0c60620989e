using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>
/// Strikes a figure controller's first pose on its character template, headless, and reads what the player's handles
/// can match: the ends of the rig's two-bone chains (hands and feet), and how far the pose moved and turned the hips
/// (the bone every chain hangs from, which no handle moves) from where the template stands.
/// </summary>
public sealed class TargetPoseSampler : IDisposable
{
    private readonly Runtime _runtime;
    private readonly string _temp;
    private readonly Dictionary<(string Template, string Controller), TargetPose?> _cache = [];

    public TargetPoseSampler(string assetsDir)
    {
        _temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-poses-" + Environment.ProcessId);
        _runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = assetsDir,
            SceneSource = new InMemorySceneSource().Add("Poses", _ => { }),
            PersistentDataPath = _temp,
        });
        _runtime.Start();
    }

    /// <summary>The pose, or null when the template or the controller does not load (the load checks report those).</summary>
    public TargetPose? Sample(string template, string controller)
    {
        if (_cache.TryGetValue((template, controller), out var known))
        {
            return known;
        }

        TargetPose? pose = null;
        SceneObject? figure = null;
        try
        {
            figure = Templates.Instantiate(template);
            var animator = figure.GetComponent<Animator>();
            var loaded = Resources.Load<AnimatorController>(controller);
            var chains = figure.GetComponentsInChildren<TwoBoneIKConstraint>(true).Where(c => c.root is not null && c.tip is not null).ToArray();
            var hips = CommonParent(chains.Select(c => c.root!).ToArray());
            if (animator is not null && loaded is not null && chains.Length > 0 && hips is not null)
            {
                var restPosition = hips.localPosition;
                var restRotation = hips.localRotation;
                animator.controller = loaded;
                _runtime.Step(1f / 60f, null);
                var ends = chains.Select(c => (c.tip!.name, figure.transform.InverseTransformPoint(c.tip!.position))).ToArray();
                var turn = Quaternion.Dot(Quaternion.Normalize(restRotation), Quaternion.Normalize(hips.localRotation));
                var degrees = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(turn))) * 180f / MathF.PI;
                pose = new TargetPose(ends, hips.name, Vector3.Distance(restPosition, hips.localPosition), degrees);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FileNotFoundException or ArgumentException)
        {
            pose = null;
        }
        finally
        {
            if (figure is not null)
            {
                EngineObject.Destroy(figure);
                _runtime.Step(1f / 60f, null);
            }
        }

        _cache[(template, controller)] = pose;
        return pose;
    }

    private static Transform? CommonParent(Transform[] roots)
    {
        if (roots.Length == 0)
        {
            return null;
        }

        for (var candidate = roots[0].parent; candidate is not null; candidate = candidate.parent)
        {
            if (roots.All(r => IsUnder(r, candidate)))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsUnder(Transform bone, Transform ancestor)
    {
        for (var t = bone.parent; t is not null; t = t.parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            if (Directory.Exists(_temp))
            {
                Directory.Delete(_temp, true);
            }
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}

/// <summary>A struck pose: each chain end in the character's own space, and how far the hips moved and turned.</summary>
public sealed record TargetPose((string Name, Vector3 Point)[] Ends, string Hips, float HipsShift, float HipsTurnDegrees)
{
    /// <summary>The largest distance between the same chain end of two poses.</summary>
    public float Farthest(TargetPose other)
    {
        var far = 0f;
        foreach (var (name, point) in Ends)
        {
            foreach (var (otherName, otherPoint) in other.Ends)
            {
                if (name == otherName)
                {
                    far = MathF.Max(far, Vector3.Distance(point, otherPoint));
                }
            }
        }

        return far;
    }
}
