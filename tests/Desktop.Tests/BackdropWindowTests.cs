using System.Numerics;
using System.Text.Json;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// The pause screen's backdrop is applied by the scene's copy to the window, not blended over it: the picture must
/// still be the one a blend gives, over the scene and over the HUD drawn under it, at a window whose scene is scaled
/// up and at one whose scene is smoothed straight into the window.
/// </summary>
public sealed class BackdropWindowTests : IDisposable
{
    private const int PauseFrame = 70;
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [DisplayTheory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void The_pause_backdrop_dims_scene_and_hud_as_a_blend_over_them_would(int width, int height)
    {
        var backdrop = PauseBackdropColour();
        var game = Shot(width, height, null, PauseFrame);
        var paused = Shot(width, height, $"{PauseFrame} key Escape\n", PauseFrame + 40);

        // The bands above and below the pause panel: the HUD over the scene at the top, the scene and a caption below.
        var checkedPixels = 0;
        var matching = 0;
        var worst = 0f;
        for (var y = 0; y < height; y += 3)
        {
            if (y > height * 0.2f && y < height * 0.8f)
            {
                continue;
            }

            for (var x = 0; x < width; x += 3)
            {
                var under = game[x, y];
                var expected = (new Vector3(under.R, under.G, under.B) * (1f - backdrop.W)) + (new Vector3(backdrop.X, backdrop.Y, backdrop.Z) * 255f * backdrop.W);
                var p = paused[x, y];
                var error = MathF.Max(MathF.Abs(p.R - expected.X), MathF.Max(MathF.Abs(p.G - expected.Y), MathF.Abs(p.B - expected.Z)));
                checkedPixels++;
                matching += error <= 4f ? 1 : 0;
                worst = MathF.Max(worst, error);
            }
        }

        // A few pixels move between the two runs (the frame the game stopped on); nearly all must match.
        Assert.True(matching >= checkedPixels * 0.95f, $"{matching} of {checkedPixels} pixels are the blend of the backdrop over the game (worst error {worst})");
    }

    private PngImage Shot(int width, int height, string? script, int frames)
    {
        var name = $"{width}x{height}-{(script is null ? "game" : "paused")}";
        var shot = Path.Combine(_tmp.Path, name + ".png");
        var args = new List<string> { "--start-level", "Level_Party_03", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--mute", "--size", $"{width}x{height}", "--assets-dir", GameProcess.AssetsDir, "--data-dir", _tmp.Sub(name), "--screenshot", shot };
        if (script is not null)
        {
            var file = Path.Combine(_tmp.Path, name + ".script");
            File.WriteAllText(file, script);
            args.AddRange(["--script", file]);
        }

        var (code, _, err) = GameProcess.Run(args);
        Assert.True(code == 0, err);
        return PngImage.Load(shot);
    }

    // As the level's scene has it (rgba, 0..1).
    private static Vector4 PauseBackdropColour()
    {
        var path = Path.Combine(GameProcess.AssetsDir, "Scenes", "Level_Party_03.scene.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var hex = Find(doc.RootElement) ?? throw new InvalidOperationException($"no pauseBackdrop image colour in {path}");
        float Byte(int at) => Convert.ToInt32(hex.Substring(at, 2), 16) / 255f;
        return new Vector4(Byte(1), Byte(3), Byte(5), Byte(7));

        static string? Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() == "pauseBackdrop")
                {
                    foreach (var c in e.GetProperty("components").EnumerateArray())
                    {
                        if (c.GetProperty("type").GetString() == "Image")
                        {
                            return c.GetProperty("color").GetString();
                        }
                    }
                }

                foreach (var p in e.EnumerateObject())
                {
                    if (Find(p.Value) is { } found)
                    {
                        return found;
                    }
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item) is { } found)
                    {
                        return found;
                    }
                }
            }

            return null;
        }
    }
}
