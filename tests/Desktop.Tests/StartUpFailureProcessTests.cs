/*
 * Runs the real game on a level whose scene file has been spoilt, once headless and once in a
 * window, and checks how the failure is reported. Each test first calls BrokenAssets, which copies
 * the shipped assets into the temp folder and overwrites one scene there, then passes that copy to
 * GameProcess. The window test also reads back a screenshot of the failure screen.
 */
namespace PoseParty.Desktop.Tests;

/// <summary>A level that cannot load ends the run with 1 and one clear line, headless and in the window (which shows why).</summary>
public sealed class StartUpFailureProcessTests : IDisposable
{
    private const string BrokenLevel = "Level_Party_02";
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Headless_a_broken_level_scene_exits_1_naming_the_file()
    {
        var assets = BrokenAssets();
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "600", "--start-level", BrokenLevel, "--assets-dir", assets, "--data-dir", _tmp.Sub("data")]);

        Assert.Equal(1, code);
        // TrimEnd removes the final newline; otherwise the last element of the split would be an
        // empty string.
        var last = err.TrimEnd().Split('\n')[^1];
        Assert.StartsWith($"poseparty: The scene \"{BrokenLevel}\" cannot be loaded: {Path.Combine(assets, "Scenes", BrokenLevel + ".scene.json")}", last, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void In_the_window_a_broken_level_scene_shows_the_reason_then_exits_1()
    {
        var assets = BrokenAssets();
        var shot = Path.Combine(_tmp.Path, "failure.png");
        var (code, _, err) = GameProcess.Run(["--frames", "600", "--start-level", BrokenLevel, "--assets-dir", assets, "--data-dir", _tmp.Sub("data"), "--screenshot", shot]);

        Assert.Equal(1, code);
        Assert.Contains($"poseparty: The scene \"{BrokenLevel}\" cannot be loaded", err, StringComparison.Ordinal);
        var png = PngImage.Load(shot);
        var bright = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                // All three channels must exceed 200, so only near-white pixels count; a pure
                // yellow one (255, 255, 0) does not.
                if (r > 200 && g > 200 && b > 200)
                {
                    bright++;
                }
            }
        }

        // Not a black window: lines of light text on the failure screen.
        Assert.True(bright > 2000, $"only {bright} bright pixels: the window did not show the message");
    }

    private string BrokenAssets()
    {
        var assets = Path.Combine(_tmp.Path, "assets");
        Copy(GameProcess.AssetsDir, assets);
        // Written after the copy, since File.Copy refuses to replace an existing file. The text is
        // well-formed JSON, so the load fails on the component type and not on parsing.
        File.WriteAllText(Path.Combine(assets, "Scenes", BrokenLevel + ".scene.json"), """{ "objects": [ { "id": 1, "name": "x", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        return assets;
    }

    /// <summary>
    /// Copies a folder tree recursively. The target must lie outside the source, or the copy would
    /// keep descending into itself.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
