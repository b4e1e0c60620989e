/*
 * Starts the real program through GameProcess and checks what a shell would see, the exit code and
 * the error text. The cases are a missing display, wrong arguments and a short headless run, each
 * with a temporary data folder.
 */
namespace PoseParty.Desktop.Tests;

/// <summary>The built executable itself: exit codes and messages that need no display.</summary>
public sealed class ProcessTests
{
    [Fact]
    public void Without_a_display_the_executable_exits_1_with_advice_instead_of_crashing()
    {
        using var tmp = new TempDir();
        // The null takes DISPLAY out of the child's environment only, so the test gives the same
        // result on a machine with a screen.
        var (code, _, err) = GameProcess.Run(["--frames", "1", "--data-dir", tmp.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("poseparty: no display found (DISPLAY=unset); use --headless or run under a virtual screen such as xvfb-run", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--size", "big" }, 2)]
    [InlineData(new[] { "--headless", "--frames", "2" }, 0)]
    public void Exit_codes(string[] args, int expected)
    {
        using var tmp = new TempDir();
        var (code, _, err) = GameProcess.Run([.. args, "--data-dir", tmp.Path, "--assets-dir", tmp.Path]);
        // The error text goes into the message, since an exit code alone would not explain a
        // failure in another process.
        Assert.True(code == expected, $"exit {code}, expected {expected}: {err}");
    }
}
