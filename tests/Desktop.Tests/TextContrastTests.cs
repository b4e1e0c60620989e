using System.Globalization;
using System.Text;
using System.Text.Json;
using Core;
using PoseParty.Engine;
using Xunit.Abstractions;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// Every caption of every level reads on its stage: each level is played in the window on the stage a player meets it
/// on (the main progression picks the stage), its start and in-game screens, and for the first level of each stage the
/// end of a wrong show, are captured, and each visible text (the level's captions, the level plate of the HUD, the
/// fail panel) is measured against the pixels around its glyphs.
/// </summary>
public sealed class TextContrastTests : IDisposable
{
    private const double MinimumRatio = 4.5;
    private const string UiScene = "UI_Main";
    private const int Width = 540;
    private const int Height = 960;

    // Frames of the run (fixed 1/60 s steps, so the same on every machine): the level is up and faded in by 40; the
    // tap at 41 sends the start screen away and brings the play screen in, both at rest by 62.
    private const int StartShot = 40;
    private const int GameShot = 62;
    private const int EndShot = 404;
    private const string Script = "41 press 20 300\n42 release 20 300\n63 press 270 845\n64 release 270 845\n";

    private readonly ITestOutputHelper _output;
    private readonly TempDir _tmp = new();

    public TextContrastTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _tmp.Dispose();

    private sealed record Caption(string Name, string Screen, Rect Rect, EngineColor Colour);

    private sealed record Run(string Level, int MainProgression, bool WithEnd);

    [DisplayFact]
    public void Every_caption_on_every_level_and_stage_has_a_contrast_of_at_least_4_5()
    {
        var assets = Environment.GetEnvironmentVariable("POSEPARTY_CONTRAST_ASSETS") is { Length: > 0 } other ? other : GameProcess.AssetsDir;
        // The end of a wrong show once per stage, on the first pose levels a player meets there.
        var order = PlayOrder(assets);
        var ends = new HashSet<int>();
        for (var i = 0; i < order.Count && ends.Count < 3; i++)
        {
            if (!ends.Any(e => e % 3 == i % 3) && File.ReadAllText(Path.Combine(assets, "Scenes", order[i] + ".scene.json")).Contains("UIButton_Perform", StringComparison.Ordinal))
            {
                ends.Add(i);
            }
        }

        var runs = order.Select((level, i) => new Run(level, i, ends.Contains(i))).ToList();
        Assert.True(runs.Count >= 12, $"only {runs.Count} levels in the catalogue");
        var script = _tmp.File("play.script", Script);

        // The engine's state is one per thread and the game's singletons are class-wide: save folders are made here, in turn.
        foreach (var run in runs)
        {
            SaveMainProgression(assets, DataDir(run), run.MainProgression);
        }

        // One window per level, side by side: each run is independent and takes its own data folder.
        var shots = runs.AsParallel().WithDegreeOfParallelism(Math.Clamp(Environment.ProcessorCount / 2, 2, 6))
            .Select(run => (run, result: Capture(assets, run, script))).ToList();

        var report = new StringBuilder();
        var failures = new List<string>();
        foreach (var (run, (code, stderr)) in shots.OrderBy(s => s.run.MainProgression))
        {
            Assert.True(code == 0, $"{run.Level}: exit {code}\n{WithoutInfo(stderr)}");
            var captions = Layout(assets, run.Level);
            foreach (var (screen, frame) in Screens(run))
            {
                var png = PngImage.Load(ShotPath(run, frame));
                Assert.Equal((Width, Height), (png.Width, png.Height));
                // The end panel dims everything behind it, the HUD too: only its own texts are captions there.
                foreach (var caption in captions.Where(c => c.Screen == screen || (c.Screen == "always" && screen != "end")))
                {
                    var m = TextContrast.Of(png, caption.Rect, caption.Colour);
                    var line = string.Create(CultureInfo.InvariantCulture,
                        $"{run.Level,-15} {Stage(run.MainProgression),-6} {screen,-6} {caption.Name,-12} {m.Ratio,6:F2}:1  ({m.GlyphPixels} glyph px)");
                    report.AppendLine(line);
                    if (m.GlyphPixels < 40)
                    {
                        failures.Add($"{line}: the text is not on the screen");
                    }
                    else if (m.Ratio < MinimumRatio)
                    {
                        failures.Add($"{line}: below {MinimumRatio}:1");
                    }
                }
            }
        }

        _output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    private static string Stage(int mainProgression) => (mainProgression % 3) switch { 0 => "studio", 1 => "beach", _ => "neon" };

    private static IEnumerable<(string Screen, int Frame)> Screens(Run run)
    {
        yield return ("start", StartShot);
        yield return ("game", GameShot);
        if (run.WithEnd)
        {
            yield return ("end", EndShot);
        }
    }

    private string DataDir(Run run) => Path.Combine(_tmp.Path, "data-" + run.Level);

    private string ShotPath(Run run, int frame) => Path.Combine(_tmp.Path, $"{run.Level}-{frame}.png");

    /// <summary>Plays the level; a window that could not start on a busy virtual screen gets one more try.</summary>
    private (int Code, string Err) Capture(string assets, Run run, string script)
    {
        var first = CaptureOnce(assets, run, script);
        if (first.Code == 0)
        {
            return first;
        }

        _output.WriteLine($"{run.Level}: exit {first.Code}, trying once more:\n{WithoutInfo(first.Err)}");
        return CaptureOnce(assets, run, script);
    }

    private static string WithoutInfo(string stderr) =>
        string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)));

    private (int Code, string Err) CaptureOnce(string assets, Run run, string script)
    {
        var data = DataDir(run);
        var frames = Screens(run).Select(s => s.Frame).ToList();
        var (code, _, stderr) = GameProcess.Run(
        [
            "--assets-dir", assets, "--data-dir", data, "--start-level", run.Level, "--script", script,
            "--frames", frames[^1].ToString(CultureInfo.InvariantCulture),
            "--screenshot", Path.Combine(_tmp.Path, run.Level + ".png"),
            "--screenshot-frames", string.Join(',', frames),
        ], new Dictionary<string, string?> { ["LP_NUM_THREADS"] = "1" }, timeoutSeconds: 120);
        return (code, stderr);
    }

    /// <summary>The levels in the order a player meets them: main progression p plays core p mod 2 at its own count.</summary>
    private static List<string> PlayOrder(string assets)
    {
        using var main = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Resources", "SceneManagementData", "MainScenesData.json")));
        var cores = main.RootElement.GetProperty("progressionDatas").EnumerateArray()
            .Select(e => e.GetProperty("core").GetProperty("sceneName").GetString()!).ToList();
        var levels = cores.Select(core =>
        {
            var path = Path.Combine(assets, "Resources", "SceneManagementData", "CoreDatas", core + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.GetProperty("coreProgressions").EnumerateArray()
                .Select(e => e.GetProperty("scene").GetProperty("sceneName").GetString()!).ToList();
        }).ToList();
        var total = levels.Sum(l => l.Count);
        var order = new List<string>();
        for (var p = 0; p < total; p++)
        {
            var core = levels[p % cores.Count];
            order.Add(core[p / cores.Count % core.Count]);
        }

        return order;
    }

    /// <summary>The save folder of a player at this main progression (the stage follows it).</summary>
    private static void SaveMainProgression(string assets, string data, int mainProgression)
    {
        Directory.CreateDirectory(data);
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assets, PersistentDataPath = data, SceneSource = new InMemorySceneSource() });
        var settings = Resources.Load<QX_GameManagement_DevelopmentSettings>(QX_GameManagement_GameManager.DevelopmentSettingsPath)!;
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = settings.saveVersion });
        QX_DataControl_UserDataController.SaveData(new QX_ProgressionSystem_MainProgressionSaveData { mainProgression = mainProgression });
    }

    /// <summary>
    /// Where the texts of the level and of the game's UI scene sit on a 540x960 screen and which screen shows them, from
    /// each scene built headless on its own.
    /// </summary>
    private static List<Caption> Layout(string assets, string level)
    {
        var captions = LayoutOf(assets, level);
        if (File.Exists(Path.Combine(assets, "Scenes", UiScene + ".scene.json")))
        {
            captions.AddRange(LayoutOf(assets, UiScene));
        }

        return captions;
    }

    private static List<Caption> LayoutOf(string assets, string level)
    {
        var captions = new List<Caption>();
        using var runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = assets,
            SceneSource = new OneScene(new SceneFileSource(assets), level),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "poseparty-contrast-" + Environment.ProcessId),
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        runtime.Start();
        runtime.Step(1f / 60f);
        runtime.VisitAll(o =>
        {
            if (o.GetComponent<Text>() is { } text && o.transform is RectTransform rt && text.text.Length > 0)
            {
                var screen = ScreenOf(o);
                if (screen is not null)
                {
                    captions.Add(new Caption(o.name, screen, rt.GetWorldRect(), text.color));
                }
            }
        });
        return captions;
    }

    /// <summary>The screen a text belongs to, by the panel it sits in; null for texts no captured screen shows.</summary>
    private static string? ScreenOf(SceneObject o)
    {
        for (var t = o.transform.parent; t is not null; t = t.parent)
        {
            switch (t.name)
            {
                case "TapToStart":
                    return "start";
                case "InGame":
                case "Dressing":
                    return "game";
                case "FailPanel":
                    return "end";
                case "PauseButton":
                case "levelPlate":
                    return "always";
                case "PausePanel":
                case "WinPanel":
                    return null;
            }
        }

        return null;
    }

    private sealed class OneScene(ISceneSource inner, string scene) : ISceneSource
    {
        private readonly string[] _build = [scene];

        public IReadOnlyList<string> BuildList => _build;

        public void Populate(string sceneName, Scene target) => inner.Populate(sceneName, target);
    }
}
