/*
 * Runs the game headless on a private copy of the assets, damages or edits files in that copy, and
 * checks how AssetWatcher reacts. The constructor makes the copy, StartGame boots a runtime on it,
 * and a watcher is then created on the same folder before any file is touched. The level tests
 * drive two loops: PollUntil lets the watcher notice a save, and StepUntil advances frames until
 * the game has caught up. An unchanged PlaySystem instance and a zero reload count stand for a
 * level left alone.
 */
using PoseParty.Engine;

namespace PoseParty.Desktop.Tests;

/// <summary>--watch: a saved level file rebuilds the level; a broken one keeps the level and shows its problem.</summary>
public sealed class AssetWatcherTests : IDisposable
{
    /// <summary>
    /// Serves as both the start level and the name of the scene file the tests edit, so the edited
    /// file is the one on screen.
    /// </summary>
    private const string Level = "Level_Dance_01";
    private readonly TempDir _tmp = new();
    private readonly string _assets;

    public AssetWatcherTests()
    {
        _assets = Path.Combine(_tmp.Path, "assets");
        Copy(GameProcess.AssetsDir, _assets);
    }

    public void Dispose() => _tmp.Dispose();

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private Runtime StartGame()
    {
        // Saved data goes under the temporary folder too, so Dispose removes it with the assets.
        // The caller owns the returned runtime.
        var runtime = new Runtime(new RuntimeOptions { AssetsRoot = _assets, PersistentDataPath = Path.Combine(_tmp.Path, "data") });
        Core.GameLauncher.Start(runtime, new Core.GameStartOptions { StartLevel = Level });
        StepUntil(runtime, () => !PlaySystem.IsNull && runtime.Scenes.GetByName(Level) is not null);
        return runtime;
    }

    /// <summary>
    /// At most 120 steps of 1/60 s, two seconds of game time. The condition is evaluated again in
    /// the assertion, so it must be repeatable without side effects.
    /// </summary>
    private static void StepUntil(Runtime runtime, Func<bool> done, int limit = 120)
    {
        for (var i = 0; i < limit && !done(); i++)
        {
            runtime.Step(1f / 60f);
        }

        Assert.True(done(), "the game did not get there");
    }

    private static string? Caption(Runtime runtime)
    {
        string? text = null;
        // The ??= keeps the first text found; objects visited later cannot replace it.
        runtime.VisitAll(o => text ??= o.name == "tapTitle" ? o.GetComponent<Text>()?.text : null);
        return text;
    }

    /// <summary>Polls the watcher the way the window does, until it has dealt with the save or a few seconds passed.</summary>
    private static void PollUntil(AssetWatcher watcher, Func<bool> done)
    {
        // The deadline is wall-clock time, and passing it does not fail here: the caller's
        // assertions must catch it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            watcher.Poll(0.1f);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void A_broken_save_keeps_the_level_and_shows_the_file_path_and_expectation_then_the_fixed_file_rebuilds_the_level()
    {
        using var runtime = StartGame();
        var output = new StringWriter();
        using var watcher = new AssetWatcher(_assets, output);
        var file = Path.Combine(_assets, "Scenes", Level + ".scene.json");
        var good = File.ReadAllText(file);
        var before = PlaySystem.Instance;

        // The JSON stays well formed and only the value's type is wrong, so the problem can name
        // the path inside the document.
        File.WriteAllText(file, good.Replace("\"fontSize\": 118", "\"fontSize\": \"big\"", StringComparison.Ordinal));
        PollUntil(watcher, () => watcher.Problem is not null);
        runtime.Step(1f / 60f);

        Assert.NotNull(watcher.Problem);
        Assert.Contains(file, watcher.Problem, StringComparison.Ordinal);
        Assert.Contains("$.objects[", watcher.Problem, StringComparison.Ordinal);
        Assert.Contains("fontSize: expected a whole number", watcher.Problem, StringComparison.Ordinal);
        Assert.Equal(0, watcher.Reloads);
        Assert.Same(before, PlaySystem.Instance);
        // The banner sits in the keep-alive scene, not the level's, so this reference can still be
        // checked after the rebuild.
        var banner = runtime.Scenes.GetByName(SceneManager.KeepAliveSceneName)!.GetRootGameObjects().Single(o => o.name == "WatchProblem");
        Assert.True(banner.activeSelf);

        // Starts from the good text, so this save repairs the font size and changes the caption
        // together.
        File.WriteAllText(file, good.Replace("\"Tap to start!\"", "\"Tap to go!\"", StringComparison.Ordinal));
        PollUntil(watcher, () => watcher.Reloads > 0);
        // The old PlaySystem also satisfies the null check, so only a different instance proves
        // the rebuild.
        StepUntil(runtime, () => !PlaySystem.IsNull && !ReferenceEquals(PlaySystem.Instance, before) && runtime.Scenes.GetByName(Level) is not null);

        Assert.Null(watcher.Problem);
        Assert.False(banner.activeSelf);
        Assert.Equal("Tap to go!", Caption(runtime));
        Assert.Contains("Level_Dance_01.scene.json changed, rebuilding the level", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("deleted", "the file was deleted; the level stays as it was until it is back.")]
    [InlineData("folder", "is a folder now, not a data file; the level stays as it was until the file is back.")]
    [InlineData("huge", "is 400 MB, larger than a data file may be (16 MB); it was not read and the level stays as it was.")]
    public void A_level_file_that_is_deleted_or_turned_into_a_folder_is_named_and_the_level_stays(string change, string expected)
    {
        using var runtime = StartGame();
        using var watcher = new AssetWatcher(_assets, new StringWriter());
        var file = Path.Combine(_assets, "Scenes", Level + ".scene.json");
        var good = File.ReadAllText(file);
        var before = PlaySystem.Instance;

        var memory = GC.GetTotalMemory(forceFullCollection: true);
        // The path must be free before a folder can take the same name.
        File.Delete(file);
        if (change == "folder")
        {
            Directory.CreateDirectory(file);
        }
        else if (change == "huge")
        {
            using var huge = File.Create(file);
            // Sparse: the size is claimed without writing it.
            huge.SetLength(400L * 1024 * 1024);
        }

        PollUntil(watcher, () => watcher.Problem is not null);
        runtime.Step(1f / 60f);

        Assert.Equal($"{file}: {expected}", watcher.Problem);
        Assert.Equal(0, watcher.Reloads);
        Assert.Same(before, PlaySystem.Instance);
        // Memory may shrink freely, but growth is capped at 64 MB, so a retained 400 MB read would
        // fail.
        Assert.InRange(GC.GetTotalMemory(forceFullCollection: true) - memory, long.MinValue, 64L * 1024 * 1024);

        // WriteAllText can recreate a missing file or overwrite the huge one, but cannot write
        // over a folder.
        if (change == "folder")
        {
            Directory.Delete(file);
        }

        File.WriteAllText(file, good);
        PollUntil(watcher, () => watcher.Reloads > 0);
        Assert.Null(watcher.Problem);
    }

    [Fact]
    public void A_changed_data_asset_is_read_again_and_a_broken_one_is_named()
    {
        using var runtime = StartGame();
        using var watcher = new AssetWatcher(_assets, TextWriter.Null);
        var file = Path.Combine(_assets, "Resources", "Materials", "Env", "Studio_Stage.json");
        var good = File.ReadAllText(file);
        // Without this colour the second Replace below would change nothing.
        Assert.Contains("#9C6BFFFF", good, StringComparison.Ordinal);

        File.WriteAllText(file, good.Replace("\"colors\"", "\"colours\"", StringComparison.Ordinal));
        // Check is handed the path directly, so no polling or waiting is needed.
        watcher.Check([file]);
        Assert.Contains(file, watcher.Problem, StringComparison.Ordinal);

        File.WriteAllText(file, good.Replace("#9C6BFFFF", "#112233FF", StringComparison.Ordinal));
        watcher.Check([file]);
        Assert.Null(watcher.Problem);
        var material = Resources.Load<Material>("Materials/Env/Studio_Stage")!;
        // Color32 holds bytes, so the comparison with 0x11, 0x22, 0x33 is exact.
        Color32 c = material.GetColor("_Color");
        Assert.Equal((0x11, 0x22, 0x33), (c.r, c.g, c.b));
    }
}
