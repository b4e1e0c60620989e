using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// The merged drawing of characters: a figure drawn as one merged group must look exactly as when every part is
/// drawn on its own, also after it was dressed again while playing, and in a handful of draw calls.
/// </summary>
public sealed partial class BatchingTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempDir _tmp = new();

    public BatchingTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _tmp.Dispose();

    private (PngImage Png, string Out) Shot(string scene, int frames, string name, params string[] extra)
    {
        var shot = Path.Combine(_tmp.Path, name + ".png");
        List<string> args = ["--builtin-scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot,
            "--anti-aliasing", "off", "--report-timing", "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, name), .. extra];
        var (code, stdout, stderr) = GameProcess.Run(args);
        _output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        return (PngImage.Load(shot), stdout);
    }

    [DisplayTheory]
    [InlineData("dress", BuiltInScenes.DressFrame - 1)]
    [InlineData("dress", BuiltInScenes.DressFrame + 3)]
    [InlineData("test", 5)]
    [InlineData("crowd", 5)]
    public void Merged_drawing_matches_drawing_part_by_part(string scene, int frames)
    {
        var (merged, _) = Shot(scene, frames, "merged");
        var (single, _) = Shot(scene, frames, "single", "--unbatched");
        Assert.Equal((single.Width, single.Height), (merged.Width, merged.Height));
        var differing = 0;
        for (var y = 0; y < merged.Height; y++)
        {
            for (var x = 0; x < merged.Width; x++)
            {
                var a = merged[x, y];
                var b = single[x, y];
                if (Math.Abs(a.R - b.R) > 6 || Math.Abs(a.G - b.G) > 6 || Math.Abs(a.B - b.B) > 6)
                {
                    differing++;
                }
            }
        }

        // Rounding of the two vertex paths may move a few edge pixels; a missing or miscoloured part moves thousands.
        Assert.True(differing < 40, $"{differing} pixels differ between merged and part-by-part drawing of '{scene}' at frame {frames}");
    }

    [DisplayFact]
    public void A_dressed_figure_draws_in_a_handful_of_calls_and_rebuilds_only_when_dressed()
    {
        var (_, merged) = Shot("dress", 60, "count");
        var (_, single) = Shot("dress", 60, "count-single", "--unbatched");
        var m = PerFrame().Match(merged);
        var s = PerFrame().Match(single);
        Assert.True(m.Success && s.Success, "per-frame figures printed");
        var mergedCalls = int.Parse(m.Groups["draws"].Value, CultureInfo.InvariantCulture);
        Assert.True(mergedCalls <= 3, $"merged figure: {mergedCalls} draw calls");
        Assert.True(int.Parse(s.Groups["draws"].Value, CultureInfo.InvariantCulture) >= 7, "part by part: a call per part");
        // Built once, then once more when dressed; the frames after that rebuild nothing.
        Assert.Equal("2", m.Groups["rebuilds"].Value);
        Assert.Matches(@"renderer managed bytes allocated in those frames: 0\b", merged);
    }

    [DisplayFact]
    public void Spectators_of_one_look_share_one_mesh_and_those_out_of_view_are_not_drawn()
    {
        var (_, output) = Shot("crowd", 60, "crowd");
        var m = PerFrame().Match(output);
        Assert.True(m.Success, "per-frame figures printed");
        // Each spectator is one group, built once: the first of each look merges its parts, the others take its mesh.
        Assert.Equal(BuiltInScenes.CrowdSpectators.ToString(CultureInfo.InvariantCulture), m.Groups["rebuilds"].Value);
        Assert.Equal((BuiltInScenes.CrowdSpectators - BuiltInScenes.CrowdLooks).ToString(CultureInfo.InvariantCulture), m.Groups["shared"].Value);
        // A rigid and a skinned draw for each spectator in view; the one behind the camera and the one far off to
        // its side are not drawn.
        Assert.Equal((BuiltInScenes.CrowdInView * 2).ToString(CultureInfo.InvariantCulture), m.Groups["draws"].Value);
        Assert.Matches(@"renderer managed bytes allocated in those frames: 0\b", output);
    }

    [GeneratedRegex(@"per frame: draw calls (?<draws>\d+),.*merged-group rebuilds (?<rebuilds>\d+) \((?<shared>\d+) from meshes already built\)")]
    private static partial Regex PerFrame();
}
