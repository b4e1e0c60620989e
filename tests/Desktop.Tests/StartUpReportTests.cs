using System.Globalization;
using System.Text.RegularExpressions;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// What --report-timing says of a real level's start-up, with and without a window: every step, in the order the
/// level needs them, and the first frame waiting for its tap to start after all of them.
/// </summary>
public sealed partial class StartUpReportTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Headless_names_each_step_and_the_first_tap_to_start_step() => Check(headless: true);

    [DisplayFact]
    public void A_window_run_names_each_step_and_the_first_tap_to_start_frame() => Check(headless: false);

    private void Check(bool headless)
    {
        string[] args = ["--start-level", "Level_Party_01", "--frames", "40", "--report-timing",
            "--assets-dir", GameProcess.AssetsDir, "--data-dir", _tmp.Sub("data")];
        var (code, stdout, stderr) = GameProcess.Run(headless ? [.. args, "--headless"] : args);
        Assert.True(code == 0, stderr);
        var steps = Steps(stdout);

        // The window opens while the first scenes load, so only each thread's own steps have an order.
        string[] scenes = ["main", "options parsed", "runtime made", "first scenes loaded"];
        AssertInOrder(steps, scenes);
        if (!headless)
        {
            AssertInOrder(steps, ["options parsed", "window open", "renderer ready"]);
        }

        var ready = Regex.Match(stdout, headless
            ? @"first tap-to-start step ended (\d+) ms after process start"
            : @"first tap-to-start frame presented (\d+) ms after process start");
        Assert.True(ready.Success, stdout);
        var readyMs = int.Parse(ready.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(steps.Values.All(ms => ms <= readyMs), $"a start-up step ended after the level was ready: {stdout}");
        if (!headless)
        {
            // The level loads while the window opens: the window's first frame already waits for the tap.
            AssertInOrder(steps, ["first scenes loaded", "first level loaded"]);
            var first = Regex.Match(stdout, @"first frame presented (\d+) ms after process start");
            Assert.True(first.Success, stdout);
            Assert.Equal(readyMs, int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        Assert.Matches(@"memory: resident \d+ MB", stdout);
    }

    private static Dictionary<string, int> Steps(string stdout)
    {
        var line = StepsLine().Match(stdout);
        Assert.True(line.Success, "no start-up steps: " + stdout);
        return StepMark().Matches(line.Groups[1].Value)
            .ToDictionary(m => m.Groups[1].Value.Trim(), m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static void AssertInOrder(Dictionary<string, int> steps, string[] names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            Assert.True(steps.ContainsKey(names[i]), $"no '{names[i]}' step in {string.Join(", ", steps.Keys)}");
            if (i > 0)
            {
                Assert.True(steps[names[i - 1]] <= steps[names[i]], $"'{names[i - 1]}' ended after '{names[i]}'");
            }
        }
    }

    [GeneratedRegex(@"start-up steps \(ms after process start\):(.*)")]
    private static partial Regex StepsLine();

    [GeneratedRegex(@"\s*([a-z ]+?) (\d+)(?:;|$)")]
    private static partial Regex StepMark();
}
