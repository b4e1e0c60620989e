/*
 * Renders one level twice in a separate game process, with and without --no-shadows, and compares
 * the two screenshots pixel by pixel. Shot gives each run its own picture and data folder under a
 * shared temporary folder, so neither run finds the other's saves. Both stop after 40 frames with
 * anti-aliasing off, which keeps the shadows as the intended difference.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace PoseParty.Desktop.Tests;

/// <summary>The contact shadows reach the window: a real level only gets darker where they lie, nowhere lighter.</summary>
public sealed class ContactShadowWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempDir _tmp = new();

    public ContactShadowWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _tmp.Dispose();

    private PngImage Shot(string level, string name, params string[] extra)
    {
        var shot = Path.Combine(_tmp.Path, name + ".png");
        List<string> args = ["--start-level", level, "--frames", "40", "--screenshot", shot, "--anti-aliasing", "off",
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, name), .. extra];
        var (code, stdout, stderr) = GameProcess.Run(args);
        // Written before the exit code is checked, so a failed run still leaves its output in the
        // test log.
        _output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        return PngImage.Load(shot);
    }

    /// <summary>
    /// Integer brightness from 0 to 255: the weights add up to 1000, so white gives 255000 / 1000 =
    /// 255. Alpha is ignored.
    /// </summary>
    private static int Luma((byte R, byte G, byte B, byte A) c) => ((c.R * 299) + (c.G * 587) + (c.B * 114)) / 1000;

    [DisplayFact]
    public void The_shadows_darken_the_floor_under_the_dancers_and_props_and_change_nothing_else()
    {
        var with = Shot("Level_Party_05", "with");
        var without = Shot("Level_Party_05", "without", "--no-shadows");
        int darker = 0, lighter = 0, darkerBelowHalf = 0;
        for (var y = 0; y < with.Height; y++)
        {
            for (var x = 0; x < with.Width; x++)
            {
                var d = Luma(with[x, y]) - Luma(without[x, y]);
                // Differences of up to 6 steps either way count as unchanged; 120 against 127
                // gives -7 and counts as darker.
                if (d < -6)
                {
                    darker++;
                    darkerBelowHalf += y > with.Height * 0.45 ? 1 : 0;
                }
                else if (d > 6)
                {
                    lighter++;
                }
            }
        }

        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"darker {darker} (lower part {darkerBelowHalf}), lighter {lighter}"));
        // Eight dancers' shadows, two speakers and the backdrop's foot: thousands of pixels, all on the floor.
        Assert.True(darker > 2000, $"only {darker} pixels darker with shadows");
        Assert.True(darkerBelowHalf > darker * 0.9, "shadows lie on the floor, in the lower part of the picture");
        Assert.True(lighter < 20, $"{lighter} pixels lighter with shadows");
    }
}
