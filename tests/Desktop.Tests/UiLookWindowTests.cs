namespace PoseParty.Desktop.Tests;

/// <summary>The screens' vector drawing in the real window: a rounded, shadowed Perform button and the pause icon.</summary>
public sealed class UiLookWindowTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [DisplayFact]
    public void Perform_is_a_rounded_pink_pill_and_the_pause_icon_is_two_bars_at_540x960()
    {
        var script = Path.Combine(_tmp.Path, "start.script");
        File.WriteAllText(script, "40 press 270 600\n41 release 270 600\n");
        var shot = Path.Combine(_tmp.Path, "game.png");
        var (code, _, err) = GameProcess.Run(["--start-level", "Level_Party_03", "--script", script, "--frames", "100", "--mute",
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", _tmp.Sub("data"), "--screenshot", shot]);
        Assert.True(code == 0, err);
        var png = PngImage.Load(shot);

        // At 540x960 the canvas is half the reference: Perform spans x 100..440, y 795..895 (from the top).
        static bool Pink((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 110 && p.B > 100;
        static bool White((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        Assert.True(Pink(png[120, 860]), $"inside the pill's lower half: {png[120, 860]}");
        Assert.True(Pink(png[420, 860]), $"inside the pill's lower half: {png[420, 860]}");
        // The corners of its rect are outside the pill.
        Assert.False(Pink(png[101, 796]), $"the top-left corner is rounded off: {png[101, 796]}");
        Assert.False(Pink(png[439, 894]), $"the bottom-right corner is rounded off: {png[439, 894]}");
        // Below it, its lip and shadow are darker than the face.
        var under = png[270, 900];
        Assert.True(under.G < 61 || under.R < 200, $"a lip or shadow under the pill: {under}");

        // The pause button at the top right (centre 500, 95): two white bars with a gap between.
        Assert.True(White(png[495, 95]), $"left bar: {png[495, 95]}");
        Assert.True(White(png[505, 95]), $"right bar: {png[505, 95]}");
        Assert.False(White(png[500, 95]), $"the gap: {png[500, 95]}");
        Assert.False(White(png[495, 108]), $"below the bars: {png[495, 108]}");
    }
}
