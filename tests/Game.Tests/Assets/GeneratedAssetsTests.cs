/*
 * Reruns the Python asset generators in a temporary copy of the project and compares the result
 * with the committed assets byte by byte. The test copies both folders with CopyTree, starts the
 * script through Python.Run, and lets Differences list what no longer matches.
 * PythonTheoryAttribute asks Python.Available first, so the cases are skipped where python3 cannot
 * start.
 */
using System.Diagnostics;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Assets;

/// <summary>
/// The scenes and the dancer's body are written by generators: the committed files must be what the generators write
/// now, so a hand edit or a generator change without its regenerated files fails here. Each generator runs in a
/// scratch copy of tools/ and assets/; the working tree is never touched.
/// </summary>
public sealed class GeneratedAssetsTests
{
    [PythonTheory]
    [InlineData("tools/levelgen/generate.py")]
    [InlineData("tools/dancer/body.py")]
    public void Running_a_generator_leaves_every_committed_asset_as_it_is(string script)
    {
        var assets = AssetPaths.FindAssetsRoot();
        // A trailing separator has to go first: GetDirectoryName of "x/assets/" gives "x/assets",
        // not "x".
        var root = Path.GetDirectoryName(Path.GetFullPath(assets).TrimEnd(Path.DirectorySeparatorChar))!;
        var scratch = Path.Combine(Path.GetTempPath(), "poseparty-generated-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(Path.Combine(root, "tools"), Path.Combine(scratch, "tools"));
            CopyTree(assets, Path.Combine(scratch, "assets"));

            // The script path is relative and the working directory is the scratch folder, so the
            // copied script runs, not the one in the working tree.
            var (code, output) = Python.Run(scratch, script);
            Assert.True(code == 0, $"{script} failed ({code}):\n{output}");

            var changed = Differences(assets, Path.Combine(scratch, "assets"));
            Assert.True(changed.Count == 0,
                $"{script} changes committed assets; run `python3 {script}` and commit what it writes:\n  " + string.Join("\n  ", changed.Take(20)));
        }
        finally
        {
            // A failure before the first copied file leaves no scratch folder, and Delete would
            // then throw and hide the real error.
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>
    /// Folders are created only for the files they hold, so empty ones are not copied. The target
    /// must be fresh, because File.Copy without an overwrite flag throws on an existing file.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.Split(Path.DirectorySeparatorChar).Contains("__pycache__"))
            {
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Files changed, added or removed in the regenerated copy, as "changed: path" lines.</summary>
    private static List<string> Differences(string committed, string regenerated)
    {
        var before = Files(committed);
        var after = Files(regenerated);
        var lines = new List<string>();
        // The union of both key sets brings in files that exist on one side only; ordinal order
        // keeps the report the same on each machine.
        foreach (var relative in before.Keys.Union(after.Keys).Order(StringComparer.Ordinal))
        {
            if (!after.TryGetValue(relative, out var newPath))
            {
                lines.Add("removed: " + relative);
            }
            else if (!before.TryGetValue(relative, out var oldPath))
            {
                lines.Add("added: " + relative);
            }
            else if (!File.ReadAllBytes(oldPath).AsSpan().SequenceEqual(File.ReadAllBytes(newPath)))
            {
                lines.Add("changed: " + relative);
            }
        }

        return lines;
    }

    /// <summary>
    /// Keys are paths relative to the folder, with forward slashes, so the same file has the same
    /// key in both trees.
    /// </summary>
    private static Dictionary<string, string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(folder, path).Replace('\\', '/'), path => path, StringComparer.Ordinal);
}

/// <summary>A theory that runs python3; skipped with a message on a machine without it.</summary>
public sealed class PythonTheoryAttribute : TheoryAttribute
{
    public PythonTheoryAttribute()
    {
        if (!Python.Available)
        {
            Skip = "python3 is not on the PATH: the generated-asset check needs it (CI has it).";
        }
    }
}

internal static class Python
{
    /// <summary>
    /// Probed once, when the class is first used, and then kept for the rest of the process.
    /// </summary>
    public static bool Available { get; } = Probe();

    public static (int Code, string Output) Run(string workingDirectory, string script)
    {
        var start = new ProcessStartInfo("python3", script)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Stops Python from writing __pycache__ folders into the scratch copy while the generator
        // imports its modules.
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // to its end before the other could deadlock once the child fills the unread pipe.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    private static bool Probe()
    {
        try
        {
            return Run(Path.GetTempPath(), "--version").Code == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable cannot be started, for example because
            // it is not on the PATH. A python3 that starts but exits with another code than 0 also
            // counts as unavailable.
            return false;
        }
    }
}
