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

    private const string Extension = ".save";

    // Type names in the files are short; a deeply nested one is an attack on the parser, not a save.
    private static readonly PayloadOptions DecoderOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>The clock that stamps the names of damaged files moved aside; tests replace it.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static string GetFilePath(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || fileName.Contains('/', StringComparison.Ordinal) || fileName.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{fileName}' is not a valid save file name.", nameof(fileName));
        }

        return Path.Combine(Application.persistentDataPath, fileName + Extension);
    }

    /// <summary>
    /// Writes the record whole. It goes to a temporary file beside the save, is flushed to disk and then renamed
    /// over the old file, so a failure at any point leaves the previous record intact.
    /// </summary>
    public static void SaveFile<T>(string fileName, T state)
        where T : QX_SavingSystem_SaveData
    {
        ArgumentNullException.ThrowIfNull(state);
        var path = GetFilePath(fileName);
        var layout = SaveRecordLayouts.For(state.GetType());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                SaveRecordEncoder.Encode(stream, layout, state);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The record stored under the name, or null when there is none. A file that cannot be decoded is moved
    /// aside and logged, and then counts as none. A file that holds another record class fails with
    /// <see cref="InvalidCastException"/>.
    /// </summary>
    public static T? LoadFile<T>(string fileName)
        where T : QX_SavingSystem_SaveData
    {
        var path = GetFilePath(fileName);
        if (!File.Exists(path))
        {
            return null;
        }

        var bytes = ReadCapped(path, out var tooLarge);
        if (tooLarge)
        {
            MoveAside(path, $"it is larger than {MaxFileBytes} bytes");
            return null;
        }

        ClassRecord root;
        try
        {
            var decoded = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), DecoderOptions);
            if (decoded is not ClassRecord classRecord)
            {
                throw new InvalidCastException(
                    $"The save file '{path}' holds a {DescribeRoot(decoded)}, not a {typeof(T).FullName}.");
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
            throw new InvalidCastException($"The save file '{path}' holds a {name}, not a {typeof(T).FullName}.");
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
    /// Reads the record in a save file without changing anything (for tools); a file that cannot be decoded
    /// throws <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static QX_SavingSystem_SaveData Inspect(string path)
    {
        var bytes = ReadCapped(path, out var tooLarge);
        if (tooLarge)
        {
            throw new InvalidDataException($"The save file '{path}' is larger than {MaxFileBytes} bytes.");
        }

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

    private static byte[] ReadCapped(string path, out bool tooLarge)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            tooLarge = true;
            return [];
        }

        tooLarge = false;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The failures that mean the bytes are not a record we can read, as opposed to a fault of ours.</summary>
    private static bool IsDecodeFailure(Exception ex) =>
        ex is SerializationException or NotSupportedException or EndOfStreamException or DecoderFallbackException
            or SaveFileFormatException or InvalidOperationException or KeyNotFoundException or FormatException
            or OverflowException or ArgumentException;

    private static void MoveAside(string path, string reason)
    {
        var stamp = Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);
        Log.Error($"The save file '{path}' could not be read ({reason}); it was moved to '{aside}' and a new record is used.");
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
