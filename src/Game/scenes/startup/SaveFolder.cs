using Core.Saving;
using PoseParty.Engine;

namespace Core;

/// <summary>What a save reset deleted, and what it found in the folder and left alone.</summary>
public sealed record SaveFolderResetResult(string Folder, IReadOnlyList<string> Deleted, IReadOnlyList<string> Left);

/// <summary>
/// The persistent data folder as the game's own: its real location, whether it may be used, and the reset, which
/// deletes only the game's save records and their temporary files. Damaged copies moved aside are kept (they are
/// there for recovery), and so is everything else; links and folders inside are never entered.
/// </summary>
public static class SaveFolder
{
    /// <summary>The lock file that keeps a second running game off the folder; a reset leaves it.</summary>
    public const string LockFileName = "poseparty.lock";

    private const int LeftNamesInLog = 20;

    private static readonly string[] SystemFolders =
        ["/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/libx32", "/opt", "/proc", "/run", "/sbin", "/srv", "/sys", "/usr", "/var"];

    private static readonly string[] SystemTrees = ["/dev", "/proc", "/sys"];

    /// <summary>
    /// The folder's real path: absolute, with every link on the way resolved once, so the folder named through a
    /// link (with or without a trailing slash) is the folder it points at. Parts that do not exist yet are kept.
    /// </summary>
    public static string ResolveReal(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        var existing = full;
        var rest = new Stack<string>();
        while (NativeFiles.KindOf(existing) == SaveFileKind.None)
        {
            var parent = Path.GetDirectoryName(Trim(existing));
            if (parent is null)
            {
                break;
            }

            rest.Push(Path.GetFileName(Trim(existing)));
            existing = parent;
        }

        var real = NativeFiles.RealPath(existing, out var error)
            ?? throw new IOException(NativeFiles.KindOf(existing) == SaveFileKind.Link
                ? $"The data folder \"{folder}\" goes through the link \"{Trim(existing)}\", which points at nothing ({error})."
                : $"The data folder \"{folder}\" cannot be resolved: {error}.");
        while (rest.Count > 0)
        {
            real = Path.Combine(real, rest.Pop());
        }

        return Trim(real);
    }

    /// <summary>
    /// Null when the real folder may hold the saves; otherwise why not (root, home or above it, a system folder).
    /// The user's home is always judged; another home folder (a host's HOME) may be given too.
    /// </summary>
    public static string? RefusalFor(string realFolder, string? otherHome = null)
    {
        var folder = Trim(realFolder);
        if (RootRefusal(folder, DataFolderUse) is { } root)
        {
            return root;
        }

        foreach (var home in Homes(otherHome))
        {
            if (folder == home)
            {
                return $"refusing to use \"{folder}\" as the data folder: it is the home folder.";
            }

            if (home.StartsWith(folder + "/", StringComparison.Ordinal))
            {
                return $"refusing to use \"{folder}\" as the data folder: it holds the home folder \"{home}\".";
            }
        }

        return SystemRefusalFor(folder);
    }

    /// <summary>
    /// Null unless the real folder is a file-system root or a system folder (home and above it are not judged);
    /// use names what the folder was meant for in the message.
    /// </summary>
    public static string? SystemRefusalFor(string realFolder, string use = DataFolderUse)
    {
        var folder = Trim(realFolder);
        if (RootRefusal(folder, use) is { } root)
        {
            return root;
        }

        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        foreach (var system in SystemFolders)
        {
            if (folder == system)
            {
                return $"refusing to use \"{folder}\" as {use}: it is a system folder.";
            }
        }

        foreach (var tree in SystemTrees)
        {
            if (folder.StartsWith(tree + "/", StringComparison.Ordinal))
            {
                return $"refusing to use \"{folder}\" as {use}: it is inside the system folder \"{tree}\".";
            }
        }

        return null;
    }

    /// <summary>Whether an entry of the data folder is one the reset deletes: a save record or a temporary file of one.</summary>
    public static bool IsResetTarget(string name) =>
        SaveFileNames.IsRecord(name) || SaveFileNames.IsTemporary(name) || ProgressionJournal.IsJournalName(name);

    /// <summary>The regular files of the folder that a reset deletes (top level only; links are never counted).</summary>
    public static List<string> ResetTargets(string realFolder)
    {
        var targets = new List<string>();
        if (NativeFiles.KindOf(realFolder) != SaveFileKind.Directory)
        {
            return targets;
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(realFolder))
        {
            var name = Path.GetFileName(entry);
            if (IsResetTarget(name) && NativeFiles.KindOf(entry) == SaveFileKind.Regular)
            {
                targets.Add(name);
            }
        }

        targets.Sort(StringComparer.Ordinal);
        return targets;
    }

    /// <summary>
    /// Deletes the save records and their temporary files in the folder (resolved once to its real path) and makes
    /// sure the folder exists. Everything else stays, named in one log line. A dangerous folder is refused with
    /// <see cref="InvalidOperationException"/>; a path that is not a folder fails with <see cref="IOException"/>.
    /// </summary>
    public static SaveFolderResetResult Reset(string folder)
    {
        var real = ResolveReal(folder);
        if (RefusalFor(real) is { } refusal)
        {
            throw new InvalidOperationException(char.ToUpperInvariant(refusal[0]) + refusal[1..]);
        }

        switch (NativeFiles.KindOf(real))
        {
            case SaveFileKind.None:
                Directory.CreateDirectory(real);
                return new SaveFolderResetResult(real, [], []);
            case SaveFileKind.Directory:
                break;
            default:
                throw new IOException($"The data folder \"{real}\" is not a folder.");
        }

        var deleted = new List<string>();
        var left = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            // Only a regular file is deleted: a link, folder or FIFO under a save's name is not the game's own
            // (the next read moves it aside), and a folder is never entered, so a mount inside is never walked.
            if (IsResetTarget(name) && NativeFiles.KindOf(entry) == SaveFileKind.Regular)
            {
                File.Delete(entry);
                deleted.Add(name);
            }
            else if (name != LockFileName)
            {
                left.Add(name);
            }
        }

        deleted.Sort(StringComparer.Ordinal);
        left.Sort(StringComparer.Ordinal);
        Log.Info(Describe(real, deleted, left));
        return new SaveFolderResetResult(real, deleted, left);
    }

    private static string Describe(string folder, List<string> deleted, List<string> left)
    {
        var line = $"The save reset deleted {deleted.Count} save file(s) in '{folder}'";
        if (left.Count == 0)
        {
            return line + " and left nothing else there.";
        }

        var shown = string.Join(", ", left.Take(LeftNamesInLog).Select(n => "'" + n + "'"));
        var more = left.Count > LeftNamesInLog ? $" and {left.Count - LeftNamesInLog} more" : string.Empty;
        return line + $" and left {left.Count} other entr{(left.Count == 1 ? "y" : "ies")} where they are: {shown}{more}.";
    }

    private const string DataFolderUse = "the data folder";

    private static string? RootRefusal(string folder, string use) =>
        folder == Trim(Path.GetPathRoot(folder) ?? "/") ? $"refusing to use \"{folder}\" as {use}: it is a file-system root." : null;

    private static IEnumerable<string> Homes(string? otherHome)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var candidate in new[] { Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetEnvironmentVariable("HOME"), otherHome })
        {
            if (string.IsNullOrEmpty(candidate))
            {
                continue;
            }

            string real;
            try
            {
                real = ResolveReal(candidate);
            }
            catch (IOException)
            {
                real = Trim(Path.GetFullPath(candidate));
            }

            if (seen.Add(real))
            {
                yield return real;
            }
        }
    }

    private static string Trim(string path)
    {
        var p = path.Replace(Path.AltDirectorySeparatorChar, Path.DirectorySeparatorChar);
        var root = Path.GetPathRoot(p) ?? string.Empty;
        var trimmed = p.TrimEnd(Path.DirectorySeparatorChar);
        return trimmed.Length < root.Length ? root : trimmed;
    }
}
