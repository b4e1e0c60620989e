/*
 * Turns members of a decoded class record into plain values for the Read methods of the record
 * layouts. Each reader first requires the member to exist; array, dictionary and position readers
 * then check the type found, and claimed lengths are checked before elements are copied out. Null
 * strings, arrays and dictionaries are returned as null for the layout to handle, while a null
 * position is an error. A SaveFileFormatException from here makes the load move the file aside.
 */
using System.Formats.Nrbf;

namespace Core.Saving;

/// <summary>A save file that decodes as the format but does not hold what its record needs.</summary>
internal sealed class SaveFileFormatException(string message) : Exception(message);

/// <summary>Reads member values out of decoded class records, checking their kind and size.</summary>
internal static class SaveMemberReader
{
    /// <summary>No array or dictionary in a save holds more elements than this.</summary>
    public const int MaxElements = 64 * 1024 * 1024;

    public static int Int32(ClassRecord source, string name)
    {
        Require(source, name);
        return source.GetInt32(name);
    }

    public static float Single(ClassRecord source, string name)
    {
        Require(source, name);
        return source.GetSingle(name);
    }

    public static string? String(ClassRecord source, string name)
    {
        Require(source, name);
        return source.GetString(name);
    }

    public static byte[]? ByteArray(ClassRecord source, string name)
    {
        Require(source, name);
        var array = source.GetArrayRecord(name);
        if (array is null)
        {
            return null;
        }

        if (array is not SZArrayRecord<byte> bytes)
        {
            throw new SaveFileFormatException($"member '{name}' is not a byte array");
        }

        // The length is known from the array record before GetArray allocates, so an oversized
        // claim fails without that memory being taken.
        CheckLength(name, bytes.Length);
        return bytes.GetArray();
    }

    public static string?[]? StringArray(ClassRecord source, string name)
    {
        Require(source, name);
        var array = source.GetArrayRecord(name);
        if (array is null)
        {
            return null;
        }

        if (array is not SZArrayRecord<string> strings)
        {
            throw new SaveFileFormatException($"member '{name}' is not a string array");
        }

        CheckLength(name, strings.Length);
        // Elements may be null here; StringArrayMember drops them.
        return strings.GetArray();
    }

    public static Dictionary<string, int>? StringInt32Dictionary(ClassRecord source, string name)
    {
        Require(source, name);
        var record = source.GetClassRecord(name);
        if (record is null)
        {
            return null;
        }

        if (!record.TypeNameMatches(typeof(Dictionary<string, int>)))
        {
            throw new SaveFileFormatException($"member '{name}' is a {record.TypeName.FullName}, not a string-to-int dictionary");
        }

        // Only the pairs are used: the stored version, comparer and hash size are ignored, and
        // keys always compare ordinally.
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        // A dictionary that never held an entry is written without its pair array.
        if (!record.HasMember("KeyValuePairs"))
        {
            return result;
        }

        var array = record.GetArrayRecord("KeyValuePairs");
        if (array is null)
        {
            return result;
        }

        if (array is not SZArrayRecord<SerializationRecord> pairs)
        {
            throw new SaveFileFormatException($"the pairs of member '{name}' are not a one-dimensional array");
        }

        CheckLength(name, pairs.Length);
        // With allowNulls false a null pair makes GetArray throw instead of reaching the loop.
        foreach (var element in pairs.GetArray(allowNulls: false))
        {
            if (element is not ClassRecord pair)
            {
                throw new SaveFileFormatException($"member '{name}' holds a pair that is not a class record");
            }

            var key = String(pair, "key") ?? throw new SaveFileFormatException($"member '{name}' holds a null key");
            // A repeated key is refused rather than letting one value win: pairs a=1 and a=2 throw
            // at the second.
            if (!result.TryAdd(key, Int32(pair, "value")))
            {
                throw new SaveFileFormatException($"member '{name}' holds the key '{key}' twice");
            }
        }

        return result;
    }

    public static QX_SavingSystem_SerializableVector3 Vector3(ClassRecord source, string name)
    {
        Require(source, name);
        var record = source.GetClassRecord(name)
            ?? throw new SaveFileFormatException($"member '{name}' is null but holds a position");
        // Only the full type name is compared, not the library, and it is the same constant the
        // encoder writes.
        if (!string.Equals(record.TypeName.FullName, SaveRecordLayout.Vector3ClassName, StringComparison.Ordinal))
        {
            throw new SaveFileFormatException($"member '{name}' is a {record.TypeName.FullName}, not a position");
        }

        // Components are looked up by name, so their order in the file does not matter, and a
        // missing one throws.
        return new QX_SavingSystem_SerializableVector3
        {
            x = Single(record, "x"),
            y = Single(record, "y"),
            z = Single(record, "z"),
        };
    }

    private static void Require(ClassRecord source, string name)
    {
        // Tests presence only: a member stored as null passes, and the caller decides what null
        // means.
        if (!source.HasMember(name))
        {
            throw new SaveFileFormatException($"{source.TypeName.FullName} has no member '{name}'");
        }
    }

    private static void CheckLength(string name, long length)
    {
        // The limit itself is allowed: 67,108,864 elements pass and 67,108,865 throw.
        if (length > MaxElements)
        {
            throw new SaveFileFormatException($"member '{name}' claims {length} elements, more than a save may hold");
        }
    }
}
