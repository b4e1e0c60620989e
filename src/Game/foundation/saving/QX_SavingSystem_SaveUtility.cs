using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;
using Core.Saving;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// Reads and writes single save records as files in the persistent data folder, in the binary object format.
/// </summary>
public static class QX_SavingSystem_SaveUtility
{
    /// <summary>A save file larger than this is not read into memory; it is treated as damaged.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // Type names in the files are short; a deeply nested one is an attack on the parser, not a save.
    private static readonly PayloadOptions DecoderOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>The clock that stamps the names of damaged files moved aside; tests replace it.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static string GetFilePath(string fileName) => GetFilePath(Application.persistentDataPath, fileName);

    /// <summary>The path of a save file in a given data folder (for writes off the main thread, which has the runtime).</summary>
    public static string GetFilePath(string folder, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || fileName.Contains('/', StringComparison.Ordinal) || fileName.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is not a valid save file name.", nameof(fileName));
        }

        return Path.Combine(folder, fileName + SaveFileNames.Extension);
    }

    /// <summary>
    /// Writes the record whole. It goes to a new temporary file beside the save (created new, so never through a
    /// link, and named for this process and write), is flushed to disk and then renamed over the old file, so a
    /// failure at any point leaves the previous record intact. A failure is logged and passed on.
    /// </summary>
    public static void SaveFile<T>(string fileName, T state)
        where T : QX_SavingSystem_SaveData =>
        SaveFileAt(GetFilePath(fileName), state);

    /// <summary>Writes the record whole to a path from <see cref="GetFilePath(string, string)"/>, like SaveFile.</summary>
    public static void SaveFileAt<T>(string path, T state)
        where T : QX_SavingSystem_SaveData
    {
        ArgumentNullException.ThrowIfNull(state);
        var layout = SaveRecordLayouts.For(state.GetType());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var files = SaveFileSystem.Current;
        var temporary = SaveFileNames.TemporaryFor(path);
        try
        {
            WriteTemporary(files, temporary, layout, state);
            if (NativeFiles.KindOf(path) is SaveFileKind.Directory or SaveFileKind.Special)
            {
                // A rename cannot replace these; they are moved aside like a damaged file.
                MoveAside(path, DescribeKind(NativeFiles.KindOf(path)));
            }

            files.Replace(temporary, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Log.Error($"The save file '{path}' was not written ({ex.Message}); the previous record is kept.");
            throw;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void WriteTemporary(SaveFileSystem files, string temporary, SaveRecordLayout layout, QX_SavingSystem_SaveData state)
    {
        var stream = files.CreateNew(temporary);
        try
        {
            SaveRecordEncoder.Encode(stream, layout, state);
            files.Flush(stream);
        }
        catch
        {
            // The first failure is the one to report; closing a stream whose flush failed may fail again.
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
            }

            throw;
        }

        stream.Dispose();
    }

    /// <summary>
    /// The record stored under the name, or null when there is none. A file that cannot be decoded, or anything
    /// named like the file that is not a regular file (a folder, a link, a FIFO or device), is moved aside and
    /// logged, and then counts as none. A file that holds another record class is moved aside too, and the read
    /// fails with <see cref="InvalidCastException"/>.
    /// </summary>
    public static T? LoadFile<T>(string fileName)
        where T : QX_SavingSystem_SaveData
    {
        var path = GetFilePath(fileName);
        var bytes = ReadCapped(path, out var kind, out var tooLarge);
        if (kind == SaveFileKind.None)
        {
            return null;
        }

        if (kind != SaveFileKind.Regular)
        {
            MoveAside(path, DescribeKind(kind));
            return null;
        }

        if (tooLarge)
        {
            MoveAside(path, $"it is larger than {MaxFileBytes} bytes");
            return null;
        }

        ClassRecord root;
        try
        {
            var decoded = NrbfDecoder.Decode(new MemoryStream(bytes!, writable: false), DecoderOptions);
            if (decoded is not ClassRecord classRecord)
            {
                throw WrongClass(path, "a " + DescribeRoot(decoded), typeof(T));
            }

            root = classRecord;
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            MoveAside(path, ex.Message);
            return null;
        }

        var name = root.TypeName.FullName;
        if (!SaveRecordLayouts.TryGet(name, out var layout))
        {
            MoveAside(path, $"it holds the unknown class '{name}'");
            return null;
        }

        var record = layout.Create();
        if (record is not T typed)
        {
            throw WrongClass(path, "a " + name, typeof(T));
        }

        try
        {
            foreach (var member in layout.Members)
            {
                member.Read(root, record);
            }
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            MoveAside(path, ex.Message);
            return null;
        }

        return typed;
    }

    /// <summary>
    /// Reads the record in a save file without changing anything (for tools); a file that cannot be decoded, or
    /// that is not a regular file, throws <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static QX_SavingSystem_SaveData Inspect(string path)
    {
        var bytes = ReadCapped(path, out var kind, out var tooLarge);
        if (kind == SaveFileKind.None)
        {
            throw new FileNotFoundException($"The save file '{path}' does not exist.", path);
        }

        if (kind != SaveFileKind.Regular)
        {
            throw new InvalidDataException($"The save file '{path}' cannot be read: {DescribeKind(kind)}.");
        }

        if (tooLarge)
        {
            throw new InvalidDataException($"The save file '{path}' is larger than {MaxFileBytes} bytes.");
        }

        return Decode(bytes!, path);
    }

    /// <summary>A record's bytes as a save file holds them.</summary>
    internal static byte[] Encode(QX_SavingSystem_SaveData record)
    {
        using var stream = new MemoryStream();
        SaveRecordEncoder.Encode(stream, SaveRecordLayouts.For(record.GetType()), record);
        return stream.ToArray();
    }

    /// <summary>The record in a save file's bytes; path names it in the error when they cannot be decoded.</summary>
    internal static QX_SavingSystem_SaveData Decode(byte[] bytes, string path)
    {
        try
        {
            if (NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), DecoderOptions) is not ClassRecord root)
            {
                throw new InvalidDataException($"The save file '{path}' does not hold a record.");
            }

            var name = root.TypeName.FullName;
            if (!SaveRecordLayouts.TryGet(name, out var layout))
            {
                throw new InvalidDataException($"The save file '{path}' holds the unknown class '{name}'.");
            }

            var record = layout.Create();
            foreach (var member in layout.Members)
            {
                member.Read(root, record);
            }

            return record;
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            throw new InvalidDataException($"The save file '{path}' cannot be decoded: {ex.Message}", ex);
        }
    }

    /// <summary>The file's bytes; null (with the kind found) when the path is not a regular file or is too large.</summary>
    private static byte[]? ReadCapped(string path, out SaveFileKind kind, out bool tooLarge)
    {
        tooLarge = false;
        using var handle = NativeFiles.OpenRegularForRead(path, out kind);
        if (handle is null)
        {
            return null;
        }

        var length = RandomAccess.GetLength(handle);
        if (length > MaxFileBytes)
        {
            tooLarge = true;
            return null;
        }

        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0)
            {
                // The file shrank while it was read: what is there is what gets decoded.
                Array.Resize(ref bytes, read);
                break;
            }

            read += n;
        }

        return bytes;
    }

    /// <summary>Moves the file holding another class aside (so the next start is clean) and builds the error for the caller.</summary>
    private static InvalidCastException WrongClass(string path, string holds, Type wanted)
    {
        var aside = MoveAside(path, $"it holds {holds}, not a {wanted.FullName}");
        return new InvalidCastException($"The save file '{path}' holds {holds}, not a {wanted.FullName}; it was moved to '{aside}'.");
    }

    private static string DescribeKind(SaveFileKind kind) => kind switch
    {
        SaveFileKind.Directory => "it is a folder, not a file",
        SaveFileKind.Link => "it is a link, and save files are never read or written through a link",
        SaveFileKind.Special => "it is a FIFO, device or socket, not a file",
        _ => "it is not a regular file",
    };

    /// <summary>The failures that mean the bytes are not a record we can read, as opposed to a fault of ours.</summary>
    private static bool IsDecodeFailure(Exception ex) =>
        ex is SerializationException or NotSupportedException or EndOfStreamException or DecoderFallbackException
            or SaveFileFormatException or InvalidOperationException or KeyNotFoundException or FormatException
            or OverflowException or ArgumentException;

    private static string MoveAside(string path, string reason)
    {
        var stamp = Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; NativeFiles.KindOf(aside) != SaveFileKind.None; n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        NativeFiles.Rename(path, aside);
        Log.Error($"The save file '{path}' could not be read ({reason}); it was moved to '{aside}' and a new record is used.");
        return aside;
    }

    private static string DescribeRoot(SerializationRecord record) =>
        record is ArrayRecord ? "array" : record.RecordType.ToString();

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original failure matters more than a stray temporary file.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
