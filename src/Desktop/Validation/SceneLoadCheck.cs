/*
 * Starts each scene of the build list and steps it briefly to bring out errors that loading alone
 * would not show. Run opens the list through the base class and calls LoadOne per name. LoadOne
 * wraps the source in FirstSceneSource so that the runtime starts in that scene, and turns
 * exceptions and captured error lines into problems. The runs share one temporary data folder,
 * deleted when the loop ends, even by an exception.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>Loads every scene of the build list on its own headless runtime and runs a few frames; errors logged meanwhile are problems.</summary>
public sealed class SceneLoadCheck : SceneListCheck
{
    /// <summary>
    /// At 1/60 s a frame this runs 0.05 s of game time per scene.
    /// </summary>
    private const int FramesPerScene = 3;
    /// <summary>Scenes come from the assets folder's files unless another source is given (tools, tests).</summary>
    public SceneLoadCheck(Func<string, ISceneSource>? sources = null)
        : base(sources)
    {
    }

    public override string Name => "scenes load";

    public override void Run(string assetsDir, List<string> problems, TextWriter output)
    {
        if (!TryOpen(assetsDir, problems, out var source, out var build))
        {
            return;
        }

        // An empty list would otherwise pass without a single scene having been loaded.
        if (build.Count == 0)
        {
            problems.Add($"{Path.Combine(assetsDir, "Scenes", "BuildList.json")}: no scenes in the build list.");
            return;
        }

        var temp = Path.Combine(Path.GetTempPath(), "poseparty-validate-" + Environment.ProcessId);
        try
        {
            foreach (var name in build)
            {
                var before = problems.Count;
                LoadOne(assetsDir, source, name, temp, problems);
                output.WriteLine(problems.Count == before ? $"  ok    {name}" : $"  FAIL  {name}");
            }
        }
        finally
        {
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

    private static void LoadOne(string assetsDir, ISceneSource source, string name, string dataDir, List<string> problems)
    {
        // Created before the runtime and disposed after it, so errors logged during start, frames
        // and shutdown can be read below.
        using var capture = new LogCapture();
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                AssetsRoot = assetsDir,
                PersistentDataPath = dataDir,
                SceneSource = new FirstSceneSource(source, name),
            });
            runtime.Start();
            for (var i = 0; i < FramesPerScene; i++)
            {
                runtime.Step(1f / 60f);
            }
        }
        catch (Exception e)
        {
            problems.Add($"scene {name}: {e.Message}");
        }

        foreach (var line in capture.Lines(LogLevel.Error))
        {
            problems.Add($"scene {name}: {FirstLine(line)}");
        }
    }

    /// <summary>
    /// Keeps each problem on one line by dropping what follows the first line break, such as a
    /// stack trace: "bad\r\n at X" gives "bad".
    /// </summary>
    private static string FirstLine(string text)
    {
        var nl = text.IndexOf('\n', StringComparison.Ordinal);
        return nl < 0 ? text : text[..nl].TrimEnd('\r');
    }

    /// <summary>The same scenes with one of them moved to build index 0, so that the runtime starts in it.</summary>
    private sealed class FirstSceneSource : ISceneSource
    {
        private readonly ISceneSource _inner;
        private readonly List<string> _build;

        /// <summary>
        /// Moves one name to the front and keeps the order of the others: A, B, C with B first
        /// becomes B, A, C. The rest stay listed, so a scene can still refer to them.
        /// </summary>
        public FirstSceneSource(ISceneSource inner, string first)
        {
            _inner = inner;
            _build = [first];
            foreach (var n in inner.BuildList)
            {
                if (n != first)
                {
                    _build.Add(n);
                }
            }
        }

        public IReadOnlyList<string> BuildList => _build;

        public void Populate(string sceneName, Scene scene) => _inner.Populate(sceneName, scene);
    }
}
