/*
 * Loads the scenes of the build list one at a time, each in a runtime of its own, and examines the
 * cameras, guides and tutorials found there. Run opens the list through the base class, lets
 * CheckScene add problems and return counts, and prints a verdict for scenes that have cameras or
 * guides. Once the scenes are done, CheckNoiseProfile looks for the shared noise resource if some
 * camera was counted. The runtimes share one temporary data folder, which Run removes at the end.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Play;
using Stylora.Guides;

namespace PoseParty.Desktop;

/// <summary>
/// Each scene's views and guides fit together: no camera code is used twice, every guide id that a level's
/// tutorial calls is carried by a guide, and the noise profile that shaking cameras load is there.
/// </summary>
public sealed class CamerasAndGuidesCheck : SceneListCheck
{
    /// <summary>Scenes come from the assets folder's files unless another source is given (tools, tests).</summary>
    public CamerasAndGuidesCheck(Func<string, ISceneSource>? sources = null)
        : base(sources)
    {
    }

    public override string Name => "cameras and guides";

    public override void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        if (!TryOpen(assetsDir, problems, out var source, out var build))
        {
            return;
        }

        // The process id in the name keeps two validations running at the same time out of each
        // other's folder.
        var temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-cameras-" + Environment.ProcessId);
        var cameras = 0;
        try
        {
            foreach (var name in build)
            {
                // The problem list is shared with other scenes, so the verdict rests on growth: 4
                // problems before and 4 after is "ok", 4 before and 5 after is "FAIL".
                var before = problems.Count;
                var found = CheckScene(assetsDir, source, name, temp, problems);
                cameras += found.Cameras;
                if (found.Cameras + found.Guides > 0)
                {
                    var verdict = problems.Count == before ? "ok  " : "FAIL";
                    output.WriteLine($"  {verdict}  {name} ({found.Cameras} cameras, {found.Guides} guides)");
                }
            }

            if (cameras > 0)
            {
                CheckNoiseProfile(assetsDir, temp, problems);
            }
        }
        finally
        {
            // Runs in the finally block, so the folder is also removed when the noise check or a
            // writer throws.
            try
            {
                if (Directory.Exists(temp))
                {
                    Directory.Delete(temp, true);
                }
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    private static (int Cameras, int Guides) CheckScene(string assetsDir, ISceneSource source, string name, string dataDir, List<string> problems)
    {
        // The scene's own errors are the scene-load check's to report; only its objects are read here.
        using var capture = new LogCapture();
        try
        {
            // Declared inside the try, so the runtime is disposed before the next scene's is
            // created, and an exception from disposal is reported for this scene too.
            using var runtime = new Runtime(new RuntimeOptions
            {
                AssetsRoot = assetsDir,
                PersistentDataPath = dataDir,
                SceneSource = new OneSceneSource(source, name),
            });
            runtime.Start();
            var controllers = SceneObject.FindObjectsOfType<QX_Camera_CameraController>(true);
            foreach (var group in controllers.GroupBy(c => c.cameraCode))
            {
                if (group.Count() > 1)
                {
                    problems.Add($"scene {name}: camera code {group.Key} is used by {group.Count()} cameras ({string.Join(", ", group.Select(c => c.name))}); a code names one view.");
                }
            }

            var guides = SceneObject.FindObjectsOfType<QX_Guide_Guide>(true);
            // Ordinal comparison makes ids case-sensitive: a guide "Drag" does not answer a call
            // for "drag".
            var ids = guides.Select(g => g.id).ToHashSet(StringComparer.Ordinal);
            foreach (var tutorial in SceneObject.FindObjectsOfType<PoseTutorial>(true))
            {
                // The two Prepend calls give the order drag guide, perform guide, pulse guides,
                // which is the order problems appear in. An id called twice by one tutorial is
                // reported twice.
                foreach (var id in tutorial.pulseGuideIds.Prepend(tutorial.performGuideId).Prepend(tutorial.dragGuideId))
                {
                    if (!ids.Contains(id))
                    {
                        problems.Add($"scene {name}: '{tutorial.name}' calls guide id '{id}', which no guide carries.");
                    }
                }
            }

            return (controllers.Length, guides.Length);
        }
        catch (Exception e)
        {
            // A scene that throws gets a problem but no verdict line, because Run prints one only
            // when the counts add up to more than zero.
            problems.Add($"scene {name}: {e.Message}");
            return (0, 0);
        }
    }

    private static void CheckNoiseProfile(string assetsDir, string dataDir, List<string> problems)
    {
        var path = QX_Camera_NoiseResourceHelper.GetNoisePath(NoiseType.SixDNoise);
        var file = Path.Combine(assetsDir, "Resources", path + ".json");
        // The profile is loaded as a resource, so a runtime with an empty scene source is enough
        // and Start is not called.
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assetsDir, PersistentDataPath = dataDir, SceneSource = new InMemorySceneSource() });
        try
        {
            if (Resources.Load<NoiseProfile>(path) is null)
            {
                problems.Add($"{file}: the camera noise profile is missing, so no camera can shake.");
            }
        }
        catch (Exception e)
        {
            problems.Add($"{file}: {e.Message}");
        }
    }

    /// <summary>A build list of the one scene to read.</summary>
    private sealed class OneSceneSource(ISceneSource inner, string scene) : ISceneSource
    {
        /// <summary>
        /// Holding just the one name keeps the runtime from being offered the rest of the build
        /// list, while Populate still reads from the real source.
        /// </summary>
        private readonly string[] _build = [scene];

        public IReadOnlyList<string> BuildList => _build;

        public void Populate(string sceneName, Scene target) => inner.Populate(sceneName, target);
    }
}
