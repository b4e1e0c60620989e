using Core;
using Core.Saving;

namespace PoseParty.Desktop;

/// <summary>
/// One running game per data folder: an advisory lock on a file in the folder, held for the run. The operating
/// system drops it when the process ends in any way, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock; null and the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string dir, out string? problem)
    {
        var path = Path.Combine(dir, SaveFolder.LockFileName);
        var kind = NativeFiles.KindOf(path);
        if (kind is not (SaveFileKind.None or SaveFileKind.Regular))
        {
            problem = $"cannot lock the data folder '{dir}': '{path}' is not a regular file; remove it and start again.";
            return null;
        }

        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Linux, refused to a second holder at once.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException ex) when (NativeFiles.KindOf(path) == SaveFileKind.Regular && IsHeldElsewhere(ex))
        {
            problem = $"the data folder '{dir}' is in use by another running copy of the game; close it or give another --data-dir.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write to the data folder '{dir}': {ex.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    // EWOULDBLOCK from the lock, as the managed library reports it ("used by another process").
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult == 11 || ex.Message.Contains("used by another process", StringComparison.Ordinal);
}
