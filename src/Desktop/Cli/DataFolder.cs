using Core;
using Core.Saving;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>Where the save files live and whether that place can be used.</summary>
public static class DataFolder
{
    /// <summary>
    /// --data-dir, else POSEPARTY_DATA_DIR, else the user's default; always the real, absolute path (a link on the
    /// way is resolved here, once, and the folder it names is used from then on).
    /// </summary>
    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return SaveFolder.ResolveReal(option);
        }

        var fromEnv = environment(AssetPaths.DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return SaveFolder.ResolveReal(fromEnv);
        }

        return SaveFolder.ResolveReal(AssetPaths.DefaultDataPath());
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

    /// <summary>
    /// Null when a new file can be created, written and removed in the folder (what every save does); otherwise a
    /// message naming the folder.
    /// </summary>
    public static string? CheckWritable(string dir)
    {
        var probe = Path.Combine(dir, "poseparty-write-check.tmp-" + Environment.ProcessId);
        var created = false;
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.WriteByte(0);
                // The write itself meets a full disk or a quota; waiting for the disk as well cost the start up to
                // 80 ms on a busy machine, and a save's own flush is what makes a save durable.
                stream.Flush(flushToDisk: false);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write to the data folder '{dir}': {ex.Message} The game needs to save its progress there.";
        }
        finally
        {
            // Also when the write or the flush failed: the check leaves nothing behind.
            if (created)
            {
                try
                {
                    File.Delete(probe);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>Removes temporary files that runs killed mid-save left behind; only the folder's lock holder may.</summary>
    public static int RemoveStaleTemporaries(string dir)
    {
        var removed = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            if (SaveFileNames.IsTemporary(Path.GetFileName(entry)) && NativeFiles.KindOf(entry) == SaveFileKind.Regular)
            {
                try
                {
                    File.Delete(entry);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Left for the next start; it is never read.
                }
            }
        }

        return removed;
    }
}
