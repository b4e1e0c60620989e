/*
 * Wraps a game runtime so that a test can drive it frame by frame with a fixed time step. Building
 * a host only prepares the runtime; Start launches the game, and time passes only through Step or
 * StepUntil. Dispose ends the runtime and removes the data folder if the host made it. TempFolder
 * creates and deletes such folders, also for tests that need one folder to outlive a host.
 */
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Support;

/// <summary>A headless game for a test: a fresh runtime, a temp data folder and a log capture; frames are stepped by hand.</summary>
internal sealed class GameHost : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// True only when the constructor made the folder. A caller that passes its own may use it for
    /// several hosts in turn and must delete it.
    /// </summary>
    private readonly bool _ownsData;

    public GameHost(string? assetsRoot = null, ISceneSource? scenes = null, string? dataDir = null)
    {
        _ownsData = dataDir is null;
        DataDir = dataDir ?? TempFolder.Create("data");
        Log = new LogCapture();
        Runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = assetsRoot ?? AssetPaths.FindAssetsRoot(),
            SceneSource = scenes,
            PersistentDataPath = DataDir,
        });
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public string DataDir { get; }

    public void Start(GameStartOptions? options = null) => GameLauncher.Start(Runtime, options);

    public void Step(int frames = 1, IInputSource? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame, input);
        }
    }

    /// <summary>Steps until the condition holds; returns the frames it took, failing after a limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 600, IInputSource? input = null)
    {
        // Steps before it checks, so at least one frame runs even if the condition already holds,
        // and the smallest result is 1.
        for (var i = 1; i <= limit; i++)
        {
            Runtime.Step(Frame, input);
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"The condition did not hold within {limit} frames.");
    }

    public IEnumerable<string> LoadedSceneNames() => Runtime.Scenes.Loaded.Select(s => s.name);

    public void Dispose()
    {
        // The runtime goes first, so whatever it logs or writes while closing still finds its log
        // capture and its folder.
        Runtime.Dispose();
        Log.Dispose();
        if (_ownsData)
        {
            TempFolder.Delete(DataDir);
        }
    }
}

internal static class TempFolder
{
    public static string Create(string prefix)
    {
        // Twelve hex digits of a fresh GUID keep the path short and give tests running side by
        // side separate folders.
        var path = Path.Combine(Path.GetTempPath(), "poseparty-tests", prefix + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Does nothing when the folder is already gone, so it is fine to call from a finally block.
    /// </summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, true);
            }
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
