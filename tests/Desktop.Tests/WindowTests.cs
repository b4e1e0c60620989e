using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using PoseParty.Engine;
using Xunit.Abstractions;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// The real window under a display: each test runs the executable with a scene built in code, saves a screenshot
/// and checks its pixels where the engine's own camera maths and layout put things.
/// </summary>
public sealed partial class WindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempDir _tmp = new();

    public WindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _tmp.Dispose();

    private (int Code, string Out, string Err, PngImage? Png) Play(string scene, int frames, params string[] extra)
    {
        var shot = Path.Combine(_tmp.Path, scene + ".png");
        List<string> args = ["--builtin-scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot,
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, "data"), .. extra];
        var (code, stdout, stderr) = GameProcess.Run(args);
        _output.WriteLine(stdout + stderr);
        return (code, stdout, stderr, File.Exists(shot) ? PngImage.Load(shot) : null);
    }

    /// <summary>The test scene built headless, for where its camera and layout put things on a 540x960 screen.</summary>
    private static (Vector3 Sphere, float SphereRadius, Vector3 Wall, Rect Text, Rect Panel, Vector3 SkinLow, Vector3 SkinHigh, Vector3 SkinUnmoved,
        Vector3 Glass, Vector3 FlagTopLeft, Vector3 FlagBottomLeft, Vector3 FlagRight) TestSceneLayout()
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = BuiltInScenes.Source(),
            PersistentDataPath = Path.GetTempPath(),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        runtime.Start();
        BuiltInScenes.Build("test");
        runtime.Step(1f / 60f);
        var camera = Camera.main!;
        var sphere = camera.WorldToScreenPoint(BuiltInScenes.SpherePosition);
        var edge = camera.WorldToScreenPoint(BuiltInScenes.SpherePosition + new Vector3(0f, 0.5f, 0f));
        Rect text = default, panel = default;
        runtime.VisitAll(o =>
        {
            if (o.transform is RectTransform rt && o.name == "Title")
            {
                text = rt.GetWorldRect();
            }
            else if (o.transform is RectTransform pt && o.name == "Title Panel")
            {
                panel = pt.GetWorldRect();
            }
        });
        var bar = BuiltInScenes.SkinnedPosition;
        return (sphere, edge.Y - sphere.Y, camera.WorldToScreenPoint(BuiltInScenes.WallPosition), text, panel,
            camera.WorldToScreenPoint(bar + new Vector3(0f, -0.3f, 0f)),
            camera.WorldToScreenPoint(bar + new Vector3(BuiltInScenes.SkinnedShift, 0.3f, 0f)),
            camera.WorldToScreenPoint(bar + new Vector3(0f, 0.3f, 0f)),
            camera.WorldToScreenPoint(BuiltInScenes.GlassPosition),
            camera.WorldToScreenPoint(BuiltInScenes.SpritePosition + new Vector3(-0.12f, 0.12f, 0f)),
            camera.WorldToScreenPoint(BuiltInScenes.SpritePosition + new Vector3(-0.12f, -0.12f, 0f)),
            camera.WorldToScreenPoint(BuiltInScenes.SpritePosition + new Vector3(0.12f, 0f, 0f)));
    }

    private static void AssertColor(EngineColor expected, (byte R, byte G, byte B, byte A) actual, int tolerance, string what)
    {
        Color32 e = expected;
        Assert.True(
            Math.Abs(e.r - actual.R) <= tolerance && Math.Abs(e.g - actual.G) <= tolerance && Math.Abs(e.b - actual.B) <= tolerance,
            $"{what}: expected about {e}, got RGBA({actual.R}, {actual.G}, {actual.B}, {actual.A}).");
    }

    /// <summary>A lit surface of a base colour: shading scales the channels, their order stays.</summary>
    private static void AssertHue(EngineColor expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        Color32 e = expected;
        var ok = Math.Sign(e.r - e.g) == Math.Sign(actual.R - actual.G) && Math.Sign(e.b - e.g) == Math.Sign(actual.B - actual.G) &&
                 Math.Sign(e.b - e.r) == Math.Sign(actual.B - actual.R) && actual.B > 60;
        Assert.True(ok, $"{what}: expected a shade of {e}, got RGBA({actual.R}, {actual.G}, {actual.B}, {actual.A}).");
    }

    private static float Luma((byte R, byte G, byte B, byte A) p) => (0.3f * p.R) + (0.59f * p.G) + (0.11f * p.B);

    [DisplayFact]
    public void The_test_scene_shows_the_lit_sphere_on_the_right_the_fog_colour_and_the_text()
    {
        var layout = TestSceneLayout();
        var (code, _, _, png) = Play("test", 5);
        Assert.Equal(0, code);
        Assert.NotNull(png);
        Assert.Equal((540, 960), (png!.Width, png.Height));

        // The sphere is right of centre for the engine camera, and the picture is not mirrored.
        Assert.True(layout.Sphere.X > 270f, "the sphere is on the camera's right");
        var centre = png.AtScreen(layout.Sphere.X, layout.Sphere.Y);
        Assert.True(centre.R > 120 && centre.R > 2 * centre.G && centre.R > 2 * centre.B, $"sphere centre is red, got {centre}");
        var mirror = png.AtScreen(540f - layout.Sphere.X, layout.Sphere.Y);
        Assert.False(mirror.R > 2 * mirror.G && mirror.R > 2 * mirror.B, $"nothing red at the mirrored place, got {mirror}");

        // Lit from the upper left (the light travels right, down and away): that side is brighter than the lower right.
        var r = layout.SphereRadius * 0.6f;
        var litSide = png.AtScreen(layout.Sphere.X - r, layout.Sphere.Y + r);
        var shadeSide = png.AtScreen(layout.Sphere.X + r, layout.Sphere.Y - r);
        Assert.True(Luma(litSide) > Luma(shadeSide) + 30, $"lit side {litSide} is brighter than the shaded side {shadeSide}");

        // The wall is far past the fog's end: only the fog colour is left.
        AssertColor(BuiltInScenes.TestFog, png.AtScreen(layout.Wall.X, layout.Wall.Y), 3, "fogged wall");

        // The title: white glyphs inside its rect on the panel colour, and no white outside the panel.
        var white = 0;
        for (var y = (int)layout.Text.y; y < (int)layout.Text.yMax; y += 2)
        {
            for (var x = (int)layout.Text.x; x < (int)layout.Text.xMax; x += 2)
            {
                var p = png.AtScreen(x, y);
                if (p.R > 230 && p.G > 230 && p.B > 230)
                {
                    white++;
                }
            }
        }

        Assert.True(white > 300, $"the title's glyphs are drawn ({white} white samples)");
        AssertColor(BuiltInScenes.TestPanel, png.AtScreen(layout.Panel.x + 4f, layout.Panel.y + 3f), 2, "panel corner");
        AssertColor(BuiltInScenes.TestBackground, png.AtScreen(layout.Panel.center.X, layout.Panel.y - 10f), 2, "below the panel");

        // The skinned bar: its lower half where the mesh is, its upper half moved right with its bone.
        AssertHue(BuiltInScenes.TestSkin, png.AtScreen(layout.SkinLow.X, layout.SkinLow.Y), "lower half of the skinned bar");
        AssertHue(BuiltInScenes.TestSkin, png.AtScreen(layout.SkinHigh.X, layout.SkinHigh.Y), "upper half, moved by its bone");
        AssertColor(BuiltInScenes.TestFog, png.AtScreen(layout.SkinUnmoved.X, layout.SkinUnmoved.Y), 3, "where the upper half was before the bone moved");

        // Half-transparent glass over the fogged wall blends the two; the sprite shows its texture the right way
        // round and up, and its clear texels let the wall through.
        AssertColor(EngineColor.Lerp(BuiltInScenes.TestFog, BuiltInScenes.GlassColor.WithAlpha(1f), 0.5f), png.AtScreen(layout.Glass.X, layout.Glass.Y), 4, "glass");
        AssertColor(new EngineColor(0f, 1f, 0f, 1f), png.AtScreen(layout.FlagTopLeft.X, layout.FlagTopLeft.Y), 2, "sprite top left");
        AssertColor(new EngineColor(1f, 0f, 0f, 1f), png.AtScreen(layout.FlagBottomLeft.X, layout.FlagBottomLeft.Y), 2, "sprite bottom left");
        AssertColor(BuiltInScenes.TestFog, png.AtScreen(layout.FlagRight.X, layout.FlagRight.Y), 3, "sprite's clear half");

        // Filled images: the bar (x 70..470 at y 45..75) a quarter from the left; the dial (30..130, 110..210) its left half.
        AssertColor(BuiltInScenes.TestFill, png.AtScreen(110f, 60f), 2, "filled part of the bar");
        AssertColor(BuiltInScenes.TestBackground, png.AtScreen(300f, 60f), 2, "empty part of the bar");
        AssertColor(BuiltInScenes.TestFill, png.AtScreen(55f, 160f), 2, "filled half of the dial");
        AssertColor(BuiltInScenes.TestFog, png.AtScreen(105f, 160f), 3, "empty half of the dial shows the fogged wall behind");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void F2_shows_the_gizmos_and_the_debug_overlay(bool pressed)
    {
        var layout = TestSceneLayout();
        var script = _tmp.File("f2.script", pressed ? "2 key F2\n" : "# nothing\n");
        var (code, _, _, png) = Play("test", 6, "--script", script);
        Assert.Equal(0, code);

        // The gizmo line runs straight up from above the sphere.
        var yellow = false;
        for (var dx = -2; dx <= 2; dx++)
        {
            var p = png!.AtScreen(layout.Sphere.X + dx, layout.Sphere.Y + (layout.SphereRadius * 2.2f));
            yellow |= p.R > 200 && p.G > 200 && p.B < 90;
        }

        Assert.True(yellow == pressed, $"gizmo line {(pressed ? "drawn" : "hidden")} above the sphere");

        // The overlay's first label sits on a darkened box in the top-left corner, under the frame-time band.
        var corner = png!.AtScreen(8f, 960f - 35f);
        var background = (Color32)BuiltInScenes.TestBackground;
        Assert.True((corner.B < background.b - 20) == pressed, $"overlay box {(pressed ? "shown" : "hidden")}: {corner}");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_click_presses_the_button(bool click)
    {
        var script = _tmp.File("click.script", click ? "8 press 270 480\n9 release 272 482\n" : "# no input\n");
        var (code, _, stderr, png) = Play("button", 16, "--script", script);
        Assert.Equal(0, code);
        AssertColor(click ? BuiltInScenes.ButtonClicked : BuiltInScenes.ButtonIdle, png!.AtScreen(150f, 440f), 3, "button face");
        Assert.Equal(click, stderr.Contains("button clicked 1", StringComparison.Ordinal));
        Assert.DoesNotContain("button clicked 2", stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_camera_renders_into_a_render_texture_that_reads_back_the_right_way_up()
    {
        var (code, _, stderr, _) = Play("readback", 5);
        Assert.Equal(0, code);
        var m = ReadbackLine().Match(stderr);
        Assert.True(m.Success, "the probe logged its read-back: " + stderr);
        Assert.Equal("64x32", m.Groups["size"].Value);

        // The probe looks down at the sphere: it fills the lower half, the background (opaque blue) the upper one.
        var low = Convert.FromHexString(m.Groups["low"].Value);
        Assert.True(low[0] > 40 && low[0] > 2 * low[2] && low[3] == 255, "low sample is the red sphere: " + m.Groups["low"].Value);
        Assert.Equal("0000FFFF", m.Groups["high"].Value);
        Assert.Equal("0000FFFF", m.Groups["corner"].Value);

        // The one-call read of the framebuffer gives what the window library's image copy gives, block by block.
        Assert.Contains("readback agrees with the image copy: full=True block=True edge=True", stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_window_takes_the_size_option_and_the_screenshot_matches_it()
    {
        var (code, _, _, png) = Play("test", 3, "--size", "300x500");
        Assert.Equal(0, code);
        Assert.Equal((300, 500), (png!.Width, png.Height));
    }

    [DisplayFact]
    public void Bench_scene_draws_without_allocating_and_reports_its_frame_time()
    {
        var (code, stdout, _) = GameProcess.Run(["--builtin-scene", "bench", "--frames", "240", "--report-timing",
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, "data")]);
        _output.WriteLine(stdout);
        Assert.Equal(0, code);
        var m = TimingLine().Match(stdout);
        Assert.True(m.Success, "timing figures printed: " + stdout);
        Assert.Equal("0", m.Groups["bytes"].Value);
        Assert.Matches(@"first frame presented \d+ ms after process start", stdout);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texts_that_change_every_frame_draw_without_allocating_with_or_without_the_debug_overlay(bool overlay)
    {
        string[] args = ["--builtin-scene", "ticker", "--frames", "1200", "--report-timing",
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, "data")];
        if (overlay)
        {
            var script = Path.Combine(_tmp.Path, "overlay.script");
            File.WriteAllText(script, "2 key F2\n");
            args = [.. args, "--script", script];
        }

        var (code, stdout, _) = GameProcess.Run(args);
        _output.WriteLine(stdout);
        Assert.Equal(0, code);
        var m = TimingLine().Match(stdout);
        Assert.True(m.Success, "timing figures printed: " + stdout);
        // Nothing per frame. On a busy machine a buffer can still grow once inside the measured frames (seen: 12 KB
        // once with the overlay); a text that allocated every frame would cost 20 bytes or more a frame, 23 KB here.
        Assert.InRange(long.Parse(m.Groups["bytes"].Value, CultureInfo.InvariantCulture), 0, 16 * 1024);
    }

    [GeneratedRegex(@"readback (?<size>\d+x\d+) low=(?<low>[0-9A-F]{8}) high=(?<high>[0-9A-F]{8}) corner=(?<corner>[0-9A-F]{8})")]
    private static partial Regex ReadbackLine();

    [GeneratedRegex(@"frame ms median (?<median>[\d.]+).*renderer managed bytes allocated in those frames: (?<bytes>\d+)")]
    private static partial Regex TimingLine();
}
