/*
 * Plays the same key script in the real window under two build modes and checks that F2 and F3
 * work in Development and do nothing in Release. The mode comes from a settings file, so the test
 * edits a private copy of the assets and leaves the shared ones alone. The level skip is read from
 * the game's output, the panel from one pixel of the screenshot.
 */
using System.Globalization;

namespace PoseParty.Desktop.Tests;

/// <summary>F2 and F3 on a real level in the window, in a development build and in Release.</summary>
public sealed class DevelopmentToolsWindowTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private static void CopyTree(string from, string to)
    {
        // Folders come first, because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    [DisplayTheory]
    [InlineData("Development")]
    [InlineData("Release")]
    public void F2_shows_the_development_panel_and_F3_skips_the_level_except_in_release(string mode)
    {
        var assets = Path.Combine(_tmp.Path, "assets");
        CopyTree(GameProcess.AssetsDir, assets);
        var settings = Path.Combine(assets, "Resources", "DevelopmentSettings.json");
        // Relies on the settings holding "Development" in quotes; for that mode the text stays as
        // it was.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"Development\"", "\"" + mode + "\"", StringComparison.Ordinal));
        var script = _tmp.File("keys.script", "20 key F2\n30 key F3\n");
        var shot = Path.Combine(_tmp.Path, "shot.png");

        var (code, stdout, stderr) = GameProcess.Run(["--start-level", "Level_Party_05", "--script", script, "--frames", "150",
            "--screenshot", shot, "--assets-dir", assets, "--data-dir", Path.Combine(_tmp.Path, "data")]);

        Assert.Equal(0, code);
        var development = mode == "Development";
        Assert.Equal(development, (stdout + stderr).Contains("Progression saved: main 1", StringComparison.Ordinal));
        // The panel's next-level button sits at the lower right, dark over the light stage.
        var png = PngImage.Load(shot);
        // 778 down from the top of a 960-high screen is 182 up from the bottom.
        var button = png.AtScreen(375f, 960f - 778f);
        var dark = button.R < 90 && button.G < 90;
        Assert.True(dark == development, string.Create(CultureInfo.InvariantCulture,
            $"{mode}: the development panel {(development ? "shown" : "hidden")}, pixel {button}"));
    }
}
