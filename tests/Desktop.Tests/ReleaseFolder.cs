/*
 * Finds or builds the published game once and lets tests start its executable. The first read of
 * Path runs Find, which takes the folder named by the environment variable or else runs `dotnet
 * publish` into a temporary folder; later reads reuse the result. Run then starts an executable
 * under an environment that the caller states in full. Callers share the one folder, so a test
 * that alters files must work on a copy.
 */
using System.Diagnostics;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// The published release folder: the one CI made (POSEPARTY_RELEASE_DIR), else one published once for this test run.
/// </summary>
internal static class ReleaseFolder
{
    public const string EnvironmentVariable = "POSEPARTY_RELEASE_DIR";

    /// <summary>
    /// This mode lets one thread run Find while others wait, so parallel tests cannot publish
    /// twice. It also keeps an exception: after a failed publish, later reads rethrow it without
    /// trying again.
    /// </summary>
    private static readonly Lazy<string> Folder = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the code here writes that name out in
    /// full.
    /// </summary>
    public static string Path => Folder.Value;

    public static string Executable => System.IO.Path.Combine(Path, "poseparty");

    /// <summary>Runs the release's executable in <paramref name="workingDir"/> with only the given environment.</summary>
    public static (int Code, string Out, string Err) Run(string executable, string workingDir, IEnumerable<string> args,
        IReadOnlyDictionary<string, string> env, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(executable) { WorkingDirectory = workingDir };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // ProcessStartInfo starts with a copy of this process's variables. Without the clearing,
        // the child would still see the test machine's PATH and .NET settings.
        info.Environment.Clear();
        foreach (var (k, v) in env)
        {
            info.Environment[k] = v;
        }

        return GameProcess.RunInfo(info, timeoutSeconds);
    }

    private static string Find()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (!File.Exists(System.IO.Path.Combine(given, "poseparty")))
            {
                throw new InvalidOperationException($"{EnvironmentVariable}={given} holds no poseparty executable.");
            }

            // Made absolute because tests start the executable from other working directories,
            // where a relative path would lead elsewhere.
            return System.IO.Path.GetFullPath(given);
        }

        var root = RepositoryRoot();
        // The process id keeps test runs going on at the same time out of each other's output.
        var output = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "poseparty-release-" + Environment.ProcessId);
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList = { "publish", System.IO.Path.Combine("src", "Desktop"), "-c", "Release", "-o", output, "-nologo" },
        };
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs. Waiting first could hang, since a child
        // blocks once a pipe it writes to is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is 600,000 ms, ten minutes. ExitCode is read only after WaitForExit returned
        // true, as it throws while the process is running.
        if (!p.WaitForExit(600_000) || p.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish failed:\n{stdout.Result}\n{stderr.Result}");
        }

        // Deletion waits for the end of the test process because tests share the folder until
        // then.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(output, true);
            }
            catch (IOException)
            {
                // A temporary folder left behind costs only disk space.
            }
        };
        return output;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root; Parent is null above the root, which
        // ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "PoseParty.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No PoseParty.slnx above the test binaries.");
    }
}
