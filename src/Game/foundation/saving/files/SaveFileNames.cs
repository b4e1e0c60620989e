using System.Globalization;

namespace Core.Saving;

/// <summary>The names of the game's own files in the data folder: records, their temporary files and damaged copies.</summary>
public static class SaveFileNames
{
    public const string Extension = ".save";

    /// <summary>Damaged files moved aside: the record's name, this, and a time stamp. They are kept for recovery.</summary>
    public const string QuarantineMarker = ".save.corrupt-";

    /// <summary>A record file of a known record class: its class's full name, an optional id, ".save".</summary>
    public static bool IsRecord(string name) =>
        name.EndsWith(Extension, StringComparison.Ordinal) && SaveRecordLayouts.StartsWithKnownName(name);

    /// <summary>A temporary file of a record write ("NAME.save.tmp-PID-N", also the older fixed "NAME.save.tmp").</summary>
    public static bool IsTemporary(string name)
    {
        var at = name.LastIndexOf(".tmp", StringComparison.Ordinal);
        if (at <= 0 || !SaveRecordLayouts.StartsWithKnownName(name) || !name.AsSpan(0, at).Contains(Extension, StringComparison.Ordinal)
            || IsQuarantined(name))
        {
            return false;
        }

        var rest = name.AsSpan(at + 4);
        return rest.Length == 0 || rest[0] == '-';
    }

    public static bool IsQuarantined(string name) => name.Contains(QuarantineMarker, StringComparison.Ordinal);

    /// <summary>A name for the temporary file of one write, unique to this process and this write.</summary>
    public static string TemporaryFor(string recordPath) =>
        recordPath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Random.Shared.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
}
