/*
 * Starts an engine with a single scene, Main, for one test and cleans up after it. The constructor
 * makes a data folder and the log capture, then starts the runtime, and Dispose undoes this in
 * turn. A test can fill the scene through the main callback or read the log afterwards.
 */
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Makeover;

/// <summary>A running engine over the project's assets folder, with a log capture; disposed with the test.</summary>
internal sealed class MakeoverWorld : IDisposable
{
    private readonly string _dataPath;

    public MakeoverWorld(Action<Scene>? main = null, string? assetsRoot = null)
    {
        // The fresh Guid gives each world its own folder, so tests running side by side do not
        // share saved data.
        _dataPath = Path.Combine(Path.GetTempPath(), "poseparty-makeover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        // Created before the runtime, so that lines logged during start-up can be read.
        Log = new LogCapture();
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", s => main?.Invoke(s)),
            AssetsRoot = assetsRoot ?? AssetsRoot,
            PersistentDataPath = _dataPath,
        });
        Runtime.Start();
    }

    /// <summary>The project's assets folder, found from the test binaries upwards.</summary>
    public static string AssetsRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var assets = Path.Combine(dir.FullName, "assets");
                // A folder merely named assets is not enough: the marker file must be in it,
                // otherwise the search goes on to the parent, up to the drive root.
                if (File.Exists(Path.Combine(assets, "Resources", "Layers.json")))
                {
                    return assets;
                }
            }

            throw new DirectoryNotFoundException("No assets folder above " + AppContext.BaseDirectory);
        }
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public string[] InfoLines(string prefix) =>
        Log.Lines(LogLevel.Info).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // The runtime goes first, while the log and the data folder it was given still exist.
        Runtime.Dispose();
        Log.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}
