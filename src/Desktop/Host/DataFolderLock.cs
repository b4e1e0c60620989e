using System.Runtime.InteropServices;
using Core;
using Core.Saving;
using Microsoft.Win32.SafeHandles;

namespace PoseParty.Desktop;

/// <summary>
/// One running game per data folder: an advisory lock on the folder itself and on a lock file in it, held for the
/// run. The folder's lock holds even when someone deletes the lock file, so a copy started after that is still
/// refused. The operating system drops both when the process ends in any way, so a crash never leaves the folder
/// locked.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private const int ORdOnly = 0;
    private const int OCloExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int EWouldBlock = 11;

    private readonly FileStream _stream;
    private readonly SafeFileHandle? _folder;

    private DataFolderLock(FileStream stream, SafeFileHandle? folder)
    {
        _stream = stream;
        _folder = folder;
    }

    /// <summary>Takes the folder's lock; null and the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string dir, out string? problem)
    {
        var folder = LockFolder(dir, out var held);
        if (held)
        {
            problem = InUse(dir);
            return null;
        }

        var taken = TryLockFile(dir, folder, out problem);
        if (taken is null)
        {
            folder?.Dispose();
        }

        return taken;
    }

    public void Dispose()
    {
        _stream.Dispose();
        _folder?.Dispose();
    }

    private static string InUse(string dir) =>
        $"the data folder '{dir}' is in use by another running copy of the game; close it or give another --data-dir.";

    /// <summary>An exclusive lock on the folder itself (Linux); null where it cannot be taken, held true when another copy has it.</summary>
    private static SafeFileHandle? LockFolder(string dir, out bool held)
    {
        held = false;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var fd = Open(dir, ORdOnly | OCloExec);
        if (fd < 0)
        {
            // The file lock below reports a folder that cannot be opened.
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            held = Marshal.GetLastPInvokeError() == EWouldBlock;
            handle.Dispose();
            return null;
        }

        return handle;
    }

    private static DataFolderLock? TryLockFile(string dir, SafeFileHandle? folder, out string? problem)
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
            return new DataFolderLock(stream, folder);
        }
        catch (IOException ex) when (NativeFiles.KindOf(path) == SaveFileKind.Regular && IsHeldElsewhere(ex))
        {
            problem = InUse(dir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write to the data folder '{dir}': {ex.Message}";
            return null;
        }
    }

    // EWOULDBLOCK from the lock, as the managed library reports it ("used by another process").
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult == EWouldBlock || ex.Message.Contains("used by another process", StringComparison.Ordinal);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
