using System.Globalization;
using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Checks;

/// <summary>
/// Proves that a pose level can be won: the target pose (the first pose the backup figures take) puts each limb end
/// within the level's correct distance of its marker, and every marker lies within reach of its limb.
/// </summary>
public static class LevelWinnability
{
    /// <summary>Frames for the figures to take their first pose (one figure a frame) and the rig to settle.</summary>
    private const int SettleFrames = 12;

    /// <summary>Loads the level scene alone on a headless runtime and checks it; each problem names the level.</summary>
    public static void Check(string assetsRoot, string levelName, string dataDir, List<string> problems) =>
        Check(assetsRoot, levelName, dataDir, problems, null);

    /// <summary>As above; also adds the type of every component the level holds to usedTypes, when given.</summary>
    public static void Check(string assetsRoot, string levelName, string dataDir, List<string> problems, HashSet<Type>? usedTypes)
    {
        using var capture = new LogCapture();
        using var runtime = LoadSettled(assetsRoot, levelName, dataDir);

        if (usedTypes is not null)
        {
            RunwayWinnability.CollectComponentTypes(usedTypes);
        }

        if (PlaySystem.IsNull && !Runway.RunwayShow.IsNull)
        {
            RunwayWinnability.CheckLevel(levelName, Runway.RunwayShow.Instance, problems);
            // The whole walk, played: the camera keeps clear of the crowd and the props.
            RunwayCameraClearance.CheckPlayed(levelName, Runway.RunwayShow.Instance, input => runtime.Step(1f / 60f, input), problems);
        }
        else if (PlaySystem.IsNull)
        {
            problems.Add($"level {levelName}: has no play system.");
            return;
        }
        else
        {
            CheckLevel(levelName, PlaySystem.Instance, problems);
            LevelTargets.CheckLevel(levelName, PlaySystem.Instance, problems);
            LimbMarkings.CheckLevel(levelName, PlaySystem.Instance, problems);
        }

        foreach (var error in capture.Lines(LogLevel.Error))
        {
            problems.Add($"level {levelName}: {error}");
        }
    }

    /// <summary>The level scene alone on a headless runtime, stepped until its figures hold their first pose.</summary>
    internal static Runtime LoadSettled(string assetsRoot, string levelName, string dataDir)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = assetsRoot,
            SceneSource = new SingleSceneSource(new SceneFileSource(assetsRoot), levelName),
            PersistentDataPath = dataDir,
        });
        runtime.Start();
        for (var i = 0; i < SettleFrames; i++)
        {
            runtime.Step(1f / 60f);
        }

        return runtime;
    }

    /// <summary>Checks a running level whose figures have taken their first pose.</summary>
    public static void CheckLevel(string levelName, PlaySystem play, List<string> problems)
    {
        var player = play.PlayerAnimator;
        if (player is null)
        {
            problems.Add($"level {levelName}: the play system has no player.");
            return;
        }

        if (play.IKTargets.Count == 0)
        {
            problems.Add($"level {levelName}: the play system has no handles.");
            return;
        }

        if (play.Figures.Count == 0)
        {
            problems.Add($"level {levelName}: no backup figure shows the target pose.");
        }

        var constraints = player.GetComponentsInChildren<TwoBoneIKConstraint>(true);
        foreach (var target in play.IKTargets)
        {
            var label = $"level {levelName}: handle '{target.name}'";
            if (target.indicatorTransform is null || target.boneTransform is null)
            {
                problems.Add($"{label} needs a marker and a bone.");
                continue;
            }

            var marker = target.indicatorTransform.position;
            var handleZ = target.transform.position.Z;
            var markerInPlane = new Vector3(marker.X, marker.Y, handleZ);
            var path = RelativePath(player.transform, target.boneTransform);
            if (path is null)
            {
                problems.Add($"{label}: its bone '{target.boneTransform.name}' is not part of the player.");
                continue;
            }

            foreach (var figure in play.Figures)
            {
                var figureBone = path.Length == 0 ? figure.transform : figure.transform.Find(path);
                if (figureBone is null)
                {
                    problems.Add($"{label}: the figure '{figure.name}' has no bone '{path}'.");
                    continue;
                }

                // Where the target pose puts the limb end when the player strikes it.
                var posed = player.transform.TransformPoint(figure.transform.InverseTransformPoint(figureBone.position));
                var d = Vector2.Distance(new Vector2(posed.X, posed.Y), new Vector2(markerInPlane.X, markerInPlane.Y));
                if (d >= play.MaxCorrectDistance)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{label}: the target pose of '{figure.name}' puts '{path}' {d:F3} from its marker (correct below {play.MaxCorrectDistance})."));
                }
            }

            var chain = FindChain(constraints, target.boneTransform);
            if (chain is null)
            {
                problems.Add($"{label}: no two-bone constraint ends in '{target.boneTransform.name}'.");
                continue;
            }

            var reach = Vector3.Distance(chain.root!.position, chain.mid!.position) + Vector3.Distance(chain.mid.position, chain.tip!.position);
            var toMarker = Vector3.Distance(chain.root.position, markerInPlane);
            if (toMarker > reach * 0.995f)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{label}: its marker is {toMarker:F3} from '{chain.root.name}', beyond the limb's reach of {reach:F3}."));
            }
        }
    }

    private static TwoBoneIKConstraint? FindChain(TwoBoneIKConstraint[] constraints, Transform tip)
    {
        foreach (var c in constraints)
        {
            if (ReferenceEquals(c.tip, tip) && c.root is not null && c.mid is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The slash path from root down to t, empty for root itself, null when t is not below root.</summary>
    internal static string? RelativePath(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            if (ReferenceEquals(cur, root))
            {
                parts.Reverse();
                return string.Join('/', parts);
            }

            parts.Add(cur.name);
        }

        return null;
    }

    /// <summary>A build list of one scene, read from the scene files.</summary>
    private sealed class SingleSceneSource(ISceneSource inner, string scene) : ISceneSource
    {
        private readonly string[] _build = [scene];

        public IReadOnlyList<string> BuildList => _build;

        public void Populate(string sceneName, Scene target) => inner.Populate(sceneName, target);
    }
}
