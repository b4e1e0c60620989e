/*
 * Tests the published folder from outside, as a process with its own environment. ReleaseFolder
 * supplies the folder and starts the executable, and NoDotnet supplies variables under which no
 * installed .NET can be found. Some tests inspect the shipped files, others run the game headless
 * or on a display and judge it by exit code, output text and a screenshot. The shared release is
 * only read; the test that damages assets first copies it with CopyTree.
 */
using System.Globalization;
using System.Text.Json;

namespace PoseParty.Desktop.Tests;

/// <summary>The folder a player copies: it starts with no .NET on the machine, says Release, and fails clearly.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReleaseFolderTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>No dotnet on PATH, no DOTNET_ROOT that leads anywhere: only what the folder carries.</summary>
    private Dictionary<string, string> NoDotnet()
    {
        // ReleaseFolder.Run passes on nothing but these entries, so whatever the game needs must
        // be listed here. HOME leads to a temporary folder, which keeps the runs away from the
        // real one.
        var env = new Dictionary<string, string>
        {
            ["PATH"] = _tmp.Sub("empty-path"),
            ["DOTNET_ROOT"] = Path.Combine(_tmp.Path, "no-dotnet"),
            ["HOME"] = _tmp.Sub("home"),
        };
        // The display and its key (xvfb-run hands out one) are the machine's, not .NET's.
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
            {
                env[name] = value;
            }
        }

        return env;
    }

    [Fact]
    public void The_folder_carries_its_runtime_assets_icon_and_desktop_entry()
    {
        var folder = ReleaseFolder.Path;
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "poseparty.runtimeconfig.json")));
        // A self-contained app names the frameworks it includes instead of ones to look for on the machine.
        Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _));
        // This library is the .NET runtime itself on Linux; without it the executable would need
        // an installed one.
        Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")));
        Assert.True(File.Exists(Path.Combine(folder, "libraylib.so")));
        Assert.True(File.Exists(Path.Combine(folder, "assets", "Scenes", "BuildList.json")));
        Assert.True(File.Exists(Path.Combine(folder, "poseparty.png")));
        var entry = File.ReadAllText(Path.Combine(folder, "poseparty.desktop"));
        Assert.Contains("Exec=poseparty", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=poseparty", entry, StringComparison.Ordinal);
        // A published file can lose its execute bit, and the script could then not be started
        // directly.
        Assert.True(File.GetUnixFileMode(Path.Combine(folder, "install-desktop-entry.sh")).HasFlag(UnixFileMode.UserExecute));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "assets", "Resources", "DevelopmentSettings.json")));
        Assert.Equal("Release", settings.RootElement.GetProperty("applicationMode").GetString());
        // The source settings are the reference for the save version, so raising it there needs no
        // change to this test.
        using var source = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameProcess.AssetsDir, "Resources", "DevelopmentSettings.json")));
        // Only the mode differs: the save version must be the one the sources say.
        Assert.Equal(source.RootElement.GetProperty("saveVersion").GetString(), settings.RootElement.GetProperty("saveVersion").GetString());
    }

    [Fact]
    public void Without_dotnet_and_from_another_folder_it_plays_validates_and_tells_its_version()
    {
        var env = NoDotnet();
        // A working folder with no assets in it shows that the game finds its files from the
        // executable's place and not from the current directory.
        var elsewhere = _tmp.Sub("elsewhere");

        var version = ReleaseFolder.Run(ReleaseFolder.Executable, elsewhere, ["--version"], env);
        Assert.Equal(0, version.Code);
        // Accepts, for example, `poseparty 1.2.3 (commit 0a1b2c3)`, or `unknown` in place of the
        // hash; the trailing `\s*` allows for the line break.
        Assert.Matches(@"^poseparty \d+\.\d+\.\d+ \(commit ([0-9a-f]{7,12}|unknown)\)\s*$", version.Out);

        var validate = ReleaseFolder.Run(ReleaseFolder.Executable, elsewhere, ["validate"], env);
        // Assert.True with a message is used instead of Assert.Equal so that a failure shows what
        // the game printed.
        Assert.True(validate.Code == 0, validate.Out + validate.Err);
        Assert.Contains($"everything in {Path.Combine(ReleaseFolder.Path, "assets")} is fine", validate.Out, StringComparison.Ordinal);

        // The run saves to a data folder of its own, and the message expected below must name the
        // same count, 2, that `--autoplay` was given.
        var play = ReleaseFolder.Run(ReleaseFolder.Executable, elsewhere, ["--headless", "--autoplay", "2", "--data-dir", Path.Combine(_tmp.Path, "data")], env);
        Assert.True(play.Code == 0, play.Err);
        Assert.Contains("Progression saved: main 2", play.Err, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void In_the_release_F2_and_F3_show_and_skip_nothing()
    {
        var shot = Path.Combine(_tmp.Path, "keys.png");
        var script = _tmp.File("keys.script", "20 key F2\n30 key F3\n");
        var (code, stdout, stderr) = ReleaseFolder.Run(ReleaseFolder.Executable, _tmp.Path,
            ["--start-level", "Level_Party_05", "--script", script, "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(_tmp.Path, "data")],
            NoDotnet());

        Assert.True(code == 0, stderr);
        // This is the message the autoplay test expects after progress. Its absence here shows
        // that neither key completed a level.
        Assert.DoesNotContain("Progression saved", stdout + stderr, StringComparison.Ordinal);
        // Where a development build draws its panel's dark next-level button, the release shows the light stage.
        var pixel = PngImage.Load(shot).AtScreen(375f, 960f - 778f);
        // The pixel counts as the dark button only when red and green are both below 90, so a
        // pixel of, say, red 120 and green 60 passes. Blue is not looked at.
        Assert.False(pixel.R < 90 && pixel.G < 90, string.Create(CultureInfo.InvariantCulture, $"the development panel is drawn: pixel {pixel}"));
    }

    /// <summary>P forces a right show in a development build only; the build output is one.</summary>
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void P_forces_a_right_show_only_in_a_development_build(bool release)
    {
        var script = _tmp.File("p.script", "60 key P\n");
        // Both builds get identical arguments, so a different outcome can come only from the build
        // and its environment.
        string[] args = ["--start-level", "Level_Party_05", "--script", script, "--frames", "900", "--data-dir", Path.Combine(_tmp.Path, "data")];
        var (code, stdout, stderr) = release
            ? ReleaseFolder.Run(ReleaseFolder.Executable, _tmp.Path, args, NoDotnet())
            : GameProcess.Run(args);

        Assert.True(code == 0, stderr);
        // The expectation flips with the build: for release = true the text must be missing, for
        // false it must be there. The development run thus also proves that the key script works
        // at all.
        Assert.Equal(!release, (stdout + stderr).Contains("Level Completed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover different failures: a file that is gone, JSON cut off in an object or an
    /// array, and JSON that parses but has a number where `objects` should be a list.
    /// </summary>
    public static TheoryData<string, string?> BrokenAssets => new()
    {
        // relative file, its new content (null: the file is gone)
        { "Scenes/UI_Main.scene.json", null },
        { "Scenes/Level_Dance_01.scene.json", "{ \"objects\": [ { \"id\": 1, " },
        { "Templates/Characters/Dancer.json", "{ \"objects\": 7 }" },
        { "Scenes/BuildList.json", "[ 12" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_missing_or_damaged_asset_is_named_and_the_run_exits_1_without_a_stack_trace(string relative, string? content)
    {
        // The damage goes into a private copy, since the published folder is shared with the other
        // tests. Each row runs in a new class instance with a new temporary folder, so the copy
        // starts whole.
        var copy = Path.Combine(_tmp.Path, "release");
        CopyTree(ReleaseFolder.Path, copy);
        var file = Path.Combine(copy, "assets", relative);
        if (content is null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, content);
        }

        // Starts the executable of the copy and not ReleaseFolder.Executable, whose assets are
        // intact.
        var (code, _, stderr) = ReleaseFolder.Run(Path.Combine(copy, "poseparty"), _tmp.Path,
            ["--headless", "--frames", "120", "--start-level", "Level_Dance_01", "--data-dir", Path.Combine(_tmp.Path, "data")], NoDotnet());

        Assert.Equal(1, code);
        // Trimming drops the final line break; without it the last element of the split would be
        // an empty string.
        var last = stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("poseparty: ", last, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(relative), last, StringComparison.Ordinal);
        // .NET begins each stack frame with these spaces and `at`, so their absence means no trace
        // was printed.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies files, then recurses into subfolders. File.Copy without an overwrite flag throws if
    /// the target exists, so the destination must be new. The mode is set explicitly because the
    /// copied `poseparty` must stay executable.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
