namespace PoseParty.Desktop.Tests;

/// <summary>The game played to the end in the real window at a landscape and a small window shape.</summary>
public sealed class WindowShapeWindowTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [DisplayFact]
    public void Autoplay_plays_two_levels_to_the_end_at_1920x1080_and_at_800x600_pressing_only_inside_the_window()
    {
        // Both windows at once: each run takes the game's own time (shows, panels), not only drawing time.
        var runs = new[] { "1920x1080", "800x600" }.Select(size => Task.Run(() => (size, GameProcess.Run(
            ["--autoplay", "2", "--size", size, "--assets-dir", GameProcess.AssetsDir, "--data-dir", Path.Combine(_tmp.Path, size)],
            timeoutSeconds: 300)))).ToArray();
        Task.WaitAll(runs);
        foreach (var (size, (code, stdout, stderr)) in runs.Select(r => r.Result))
        {
            var all = stdout + stderr;
            Assert.True(code == 0, $"{size}: exit {code}\n{stderr}");
            Assert.DoesNotContain("Autoplay stops", all, StringComparison.Ordinal);
            Assert.Equal(2, all.Split('\n').Count(l => l.Contains("Level Completed", StringComparison.Ordinal)));
            Assert.Contains("Progression saved: main 2", all, StringComparison.Ordinal);
        }
    }
}
