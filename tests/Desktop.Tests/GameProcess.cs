/*
 * Starts the built program with all three standard streams redirected, waits for it within a time
 * limit and returns its exit code with everything it wrote. Run is the entry point for tests;
 * AssetsDir gives them the real assets folder, found by walking up from the test binaries.
 */
using System.Diagnostics;

namespace PoseParty.Desktop.Tests;

/// <summary>Runs the built `poseparty` executable as a child process (the window needs its own main thread).</summary>
internal static class GameProcess
{
    public static string AssetsDir { get; } = FindAssets();

    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "poseparty");
        // Without a native launcher beside the test binaries, the dll is run through dotnet, and
        // its path must be the first argument, ahead of the caller's.
        var info = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "poseparty.dll") } };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        info.UseShellExecute = false;
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                // The child inherits this process's environment, so a null value is the way to
                // take a variable out, as for an unset DISPLAY.
                if (v is null)
                {
                    info.Environment.Remove(k);
                }
                else
                {
                    info.Environment[k] = v;
                }
            }
        }

        using var p = Process.Start(info)!;
        // A child that reads its input sees the end at once instead of waiting until the timeout.
        p.StandardInput.Close();
        // Both streams are drained while the child runs; if one were left unread, a full pipe
        // would block the child and look like a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // True ends the child's own children too, which could otherwise outlive the test.
            p.Kill(true);
            throw new TimeoutException($"poseparty {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }

        p.WaitForExit();
        // Result blocks until each stream has reached its end, so the returned text is complete.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // The font must be there too, so an unrelated folder named assets on the way up is
            // passed over.
            if (File.Exists(Path.Combine(candidate, "Fonts", FontSet.DefaultFontFile)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No assets folder with the UI font above the test binaries.");
    }
}
