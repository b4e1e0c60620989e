namespace Core;

/// <summary>Empties the persistent data folder safely: only what is inside it, never through a link, never a root or home folder.</summary>
public static class SaveFolder
{
    /// <summary>Deletes every file and folder inside the folder (links are removed, not followed), then makes sure it exists.</summary>
    public static void Reset(string folder)
    {
        var full = Path.GetFullPath(folder);
        RefuseDangerous(full);
        if (File.Exists(full) && !Directory.Exists(full))
        {
            throw new IOException($"The data folder \"{full}\" is a file, not a folder.");
        }

        var info = new DirectoryInfo(full);
        if (info.Exists && info.LinkTarget is not null)
        {
            throw new IOException($"The data folder \"{full}\" is a link to \"{info.LinkTarget}\"; refusing to delete through it.");
        }

        if (info.Exists)
        {
            foreach (var entry in info.EnumerateFileSystemInfos())
            {
                DeleteEntry(entry);
            }
        }

        Directory.CreateDirectory(full);
    }

    /// <summary>Counts what <see cref="Reset"/> would delete at the top level of the folder.</summary>
    public static int CountEntries(string folder)
    {
        var info = new DirectoryInfo(Path.GetFullPath(folder));
        return info.Exists ? info.EnumerateFileSystemInfos().Count() : 0;
    }

    private static void DeleteEntry(FileSystemInfo entry)
    {
        if (entry.LinkTarget is not null || entry is FileInfo)
        {
            // A link is removed itself; what it points at stays untouched.
            entry.Delete();
            return;
        }

        var dir = (DirectoryInfo)entry;
        foreach (var child in dir.EnumerateFileSystemInfos())
        {
            DeleteEntry(child);
        }

        dir.Delete(false);
    }

    /// <summary>Throws for a file-system root or a user's home folder (or a folder that contains the home folder).</summary>
    public static void RefuseDangerous(string fullPath)
    {
        var normal = Normalize(fullPath);
        if (Path.GetPathRoot(fullPath) is { } root && Normalize(root) == normal)
        {
            throw new InvalidOperationException($"Refusing to delete the contents of \"{fullPath}\": it is a file-system root.");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            var homeNormal = Normalize(Path.GetFullPath(home));
            if (homeNormal == normal || homeNormal.StartsWith(normal + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"Refusing to delete the contents of \"{fullPath}\": it is or holds the home folder \"{home}\".");
            }
        }
    }

    private static string Normalize(string path)
    {
        var p = path.Replace(Path.AltDirectorySeparatorChar, Path.DirectorySeparatorChar);
        return p.Length > 1 ? p.TrimEnd(Path.DirectorySeparatorChar) : p;
    }
}
