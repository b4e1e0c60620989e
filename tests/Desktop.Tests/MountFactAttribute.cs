/*
 * Decides whether tests that mount file systems can run, and gives them the calls to do so. Mounts
 * finds out by really mounting a small tmpfs and removing it again, and the attribute sets Skip
 * from that answer. The mount and umount tools both run through Exec, which waits for them and
 * returns their exit code and error text.
 */
using System.Diagnostics;

namespace PoseParty.Desktop.Tests;

/// <summary>A fact that mounts file systems (root with mount rights, as in a container that allows it); skipped with a message otherwise.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!Mounts.Available)
        {
            Skip = "Mounting is not allowed here (needs root with mount rights); the read-only and mount-point cases are covered through an injected check.";
        }
    }
}

/// <summary>Mounts for a test and their removal.</summary>
internal static class Mounts
{
    /// <summary>
    /// Probed once per test process and then reused, so the attributes do not mount again for each
    /// test.
    /// </summary>
    public static bool Available { get; } = Probe();

    public static void Run(params string[] args)
    {
        var (code, err) = Exec("mount", args);
        if (code != 0)
        {
            throw new InvalidOperationException($"mount {string.Join(' ', args)} failed: {err}");
        }
    }

    /// <summary>
    /// The exit code is dropped, so a failed umount does not throw here, unlike a failed mount in
    /// Run.
    /// </summary>
    public static void Unmount(string path) => Exec("umount", [path]);

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return false;
        }

        // The process id keeps test processes that run at the same time out of each other's
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "poseparty-mount-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            if (Exec("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", dir]).Code != 0)
            {
                return false;
            }

            Unmount(dir);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the tool cannot be started, for example because it is
            // not installed; that counts as not available.
            return false;
        }
        finally
        {
            // This delete works only on an empty folder that is no longer a mount point, so the
            // unmount has to come first.
            Directory.Delete(dir);
        }
    }

    private static (int Code, string Err) Exec(string tool, string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }
}
