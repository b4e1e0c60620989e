/*
 * Starts the game as a child process and returns its exit code with the captured text. StartInfo
 * picks the executable and adds the arguments; Run adds environment changes and passes on to
 * RunInfo, which collects both streams, while RunUntilLine watches the error stream live so that a
 * test can act in the middle of a run. A child that outlives its timeout is killed with its
 * descendants and reported as a TimeoutException.
 */
using System.Diagnostics;

namespace PoseParty.Desktop.Tests;

/// <summary>Runs the built `poseparty` executable as a child process (the window needs its own main thread).</summary>
internal static class GameProcess
{
    /// <summary>
    /// The search runs once, when the type is initialised, so a failed search reaches the caller
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string AssetsDir { get; } = FindAssets();

    /// <summary>Runs the game and calls then (once, on a reader thread) as soon as a line of its error stream contains when.</summary>
    public static (int Code, string Err) RunUntilLine(IEnumerable<string> args, string when, Action then, int timeoutSeconds = 90)
    {
        var info = StartInfo(args);
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        info.UseShellExecute = false;
        var err = new System.Text.StringBuilder();
        var fired = false;
        using var p = new Process { StartInfo = info };
        p.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            // The reader thread writes the text here and the caller reads it at the end, so both
            // take this lock.
            lock (err)
            {
                err.AppendLine(e.Data);
                if (fired || !e.Data.Contains(when, StringComparison.Ordinal))
                {
                    return;
                }

                fired = true;
            }

            // Called outside the lock, but still on the reader thread: later lines are not handled
            // until it returns.
            then();
        };
        p.Start();
        p.StandardInput.Close();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"poseparty {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }

        // The wait with a timeout can return before the last error lines are handled; this one
        // also waits for the stream to end.
        p.WaitForExit();
        lock (err)
        {
            return (p.ExitCode, err.ToString());
        }
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "poseparty");
        var info = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "poseparty.dll") } };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var info = StartInfo(args);
        if (env is not null)
        {
            // The child inherits the test's environment; a null value removes a variable, another
            // value sets or replaces it.
            foreach (var (k, v) in env)
            {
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

        return RunInfo(info, timeoutSeconds);
    }

    /// <summary>Runs a prepared start (its arguments and environment set) with both streams read, until it exits.</summary>
    public static (int Code, string Out, string Err) RunInfo(ProcessStartInfo info, int timeoutSeconds)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        info.UseShellExecute = false;
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not finish in {timeoutSeconds} s.");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // Looking for the font file skips an unrelated folder that happens to be called
            // assets.
            if (File.Exists(Path.Combine(candidate, "Fonts", FontSet.DefaultFontFile)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No assets folder with the UI font above the test binaries.");
    }
}
