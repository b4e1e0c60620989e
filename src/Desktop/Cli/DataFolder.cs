using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>Where the save files live and whether that place can be used.</summary>
public static class DataFolder
{
    /// <summary>--data-dir, else POSEPARTY_DATA_DIR, else the user's default; always a full path.</summary>
    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        var fromEnv = environment(AssetPaths.DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        return Path.GetFullPath(AssetPaths.DefaultDataPath());
    }

    /// <summary>
    /// Null when the folder exists and can be listed, or does not exist yet (and create is false);
    /// otherwise a message that names the folder and the problem.
    /// </summary>
    public static string? Check(string dir, bool create)
    {
        if (File.Exists(dir))
        {
            return $"the data folder '{dir}' is a file, not a folder.";
        }

        try
        {
            if (!Directory.Exists(dir))
            {
                if (!create)
                {
                    return null;
                }

                Directory.CreateDirectory(dir);
            }

            // Listing proves that the folder can be read, not only that it exists.
            using var e = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            e.MoveNext();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot use the data folder '{dir}': {ex.Message}";
        }
    }
}
