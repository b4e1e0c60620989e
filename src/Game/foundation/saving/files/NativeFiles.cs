using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Core.Saving;

/// <summary>
/// The few file calls the managed library does not offer: the kind of a path without following a link, and an open
/// that refuses links and never blocks on a FIFO. On systems other than Linux the managed calls stand in.
/// </summary>
public static partial class NativeFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ELOOP = 40;

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;

    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private static bool Native => OperatingSystem.IsLinux();

    /// <summary>The kind of the path's last component, without following it when it is a link.</summary>
    public static SaveFileKind KindOf(string path)
    {
        if (!Native)
        {
            return ManagedKindOf(path);
        }

        Span<byte> buffer = stackalloc byte[StatxBufferSize];
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                return SaveFileKind.None;
            }

            throw new IOException($"Cannot look at '{path}': {Marshal.GetPInvokeErrorMessage(errno)}.");
        }

        return FromMode(BitConverter.ToUInt16(buffer.Slice(StatxModeOffset, 2)));
    }

    /// <summary>
    /// Opens a regular file for reading. A link, FIFO, device or folder at the path is not opened (or is closed at
    /// once, when it was swapped in after a look): the call returns null and says what was found.
    /// </summary>
    public static SafeFileHandle? OpenRegularForRead(string path, out SaveFileKind found)
    {
        if (!Native)
        {
            found = ManagedKindOf(path);
            return found == SaveFileKind.Regular ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : null;
        }

        found = KindOf(path);
        if (found != SaveFileKind.Regular)
        {
            return null;
        }

        // No link is followed and a FIFO swapped in meanwhile does not block the open; the kind is checked again
        // on the open file itself.
        var fd = Open(path, ORdOnly | ONonBlock | ONoFollow | OCloExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ELOOP)
            {
                found = SaveFileKind.Link;
                return null;
            }

            if (errno is ENOENT or ENOTDIR)
            {
                found = SaveFileKind.None;
                return null;
            }

            throw new IOException($"Cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}.");
        }

        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        Span<byte> buffer = stackalloc byte[StatxBufferSize];
        if (Statx(fd, string.Empty, AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"Cannot look at '{path}': {Marshal.GetPInvokeErrorMessage(errno)}.");
        }

        found = FromMode(BitConverter.ToUInt16(buffer.Slice(StatxModeOffset, 2)));
        if (found != SaveFileKind.Regular)
        {
            handle.Dispose();
            return null;
        }

        return handle;
    }

    /// <summary>Renames an entry of any kind (a link is renamed itself, never what it points at).</summary>
    public static void Rename(string from, string to)
    {
        if (!Native)
        {
            if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget is null)
            {
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to);
            }

            return;
        }

        if (RenameNative(from, to) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"Cannot move '{from}' to '{to}': {Marshal.GetPInvokeErrorMessage(errno)}.");
        }
    }

    /// <summary>The path with every link resolved (it must exist); on failure the reason, and null.</summary>
    public static string? RealPath(string path, out string? error)
    {
        error = null;
        if (!Native)
        {
            var full = Path.GetFullPath(path);
            var info = new DirectoryInfo(full);
            return info.LinkTarget is null ? full : Path.GetFullPath(info.ResolveLinkTarget(returnFinalTarget: true)!.FullName);
        }

        var resolved = RealPathNative(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    private static SaveFileKind FromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => SaveFileKind.Regular,
        0x4000 => SaveFileKind.Directory,
        0xA000 => SaveFileKind.Link,
        _ => SaveFileKind.Special,
    };

    private static SaveFileKind ManagedKindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return SaveFileKind.Link;
        }

        if (Directory.Exists(path))
        {
            return SaveFileKind.Directory;
        }

        return info.Exists ? SaveFileKind.Regular : SaveFileKind.None;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr pointer);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameNative(string from, string to);
}
