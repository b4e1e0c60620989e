using Core.Saving.Nrbf;

namespace Core.Saving;

/// <summary>
/// Writes one record in the record sequence the platform's standard serializer produces: header, library,
/// the record's class, its member values (objects that members refer to follow the record, in the order the
/// references were written), message end. Object ids count up from the root; value records written inline get
/// negative ids, and a class seen before is written with a reference to its first member table.
/// </summary>
internal sealed class SaveRecordEncoder
{
    private const int RootId = 1;

    private readonly Queue<Action> _pending = new();
    private readonly Dictionary<string, int> _metadataIds = new(StringComparer.Ordinal);
    private int _lastId;
    private int _libraryId;

    private SaveRecordEncoder(NrbfWriter writer)
    {
        Writer = writer;
    }

    public NrbfWriter Writer { get; }

    public static void Encode(Stream output, SaveRecordLayout layout, QX_SavingSystem_SaveData record)
    {
        using var writer = new NrbfWriter(output);
        var encoder = new SaveRecordEncoder(writer);
        encoder.WriteRecord(layout, record);
        writer.Flush();
    }

    public void WriteStringValue(string? value)
    {
        if (value is null)
        {
            Writer.WriteNull();
            return;
        }

        Writer.WriteString(NextId(), value);
    }

    public void WriteByteArrayValue(byte[]? bytes)
    {
        if (bytes is null)
        {
            Writer.WriteNull();
            return;
        }

        var id = NextId();
        Writer.WriteReference(id);
        _pending.Enqueue(() => Writer.WriteByteArray(id, bytes));
    }

    public void WriteStringArrayValue(string?[]? values)
    {
        if (values is null)
        {
            Writer.WriteNull();
            return;
        }

        // Copy now: the record may change before the array follows it.
        var copy = (string?[])values.Clone();
        var id = NextId();
        Writer.WriteReference(id);
        _pending.Enqueue(() =>
        {
            Writer.WriteStringArrayHead(id, copy.Length);
            foreach (var value in copy)
            {
                WriteStringValue(value);
            }
        });
    }

    public void WriteDictionaryValue(Dictionary<string, int>? dictionary)
    {
        if (dictionary is null)
        {
            Writer.WriteNull();
            return;
        }

        // Copy now: the record may change after the reference is written but before the object follows.
        var pairs = new KeyValuePair<string, int>[dictionary.Count];
        ((ICollection<KeyValuePair<string, int>>)dictionary).CopyTo(pairs, 0);
        var id = NextId();
        Writer.WriteReference(id);
        _pending.Enqueue(() => WriteDictionaryObject(id, pairs));
    }

    public void WriteVector3Value(QX_SavingSystem_SerializableVector3 value)
    {
        // A value member is written in place, not by reference.
        var id = -NextId();
        if (!TryWriteShortHead(id, SaveRecordLayout.Vector3ClassName))
        {
            ReadOnlySpan<NrbfMember> members = [NrbfMember.Single("x"), NrbfMember.Single("y"), NrbfMember.Single("z")];
            Writer.WriteClassWithMembersAndTypes(id, SaveRecordLayout.Vector3ClassName, members, _libraryId);
        }

        Writer.WriteSingleValue(value.x);
        Writer.WriteSingleValue(value.y);
        Writer.WriteSingleValue(value.z);
    }

    private int NextId() => ++_lastId;

    private void WriteRecord(SaveRecordLayout layout, QX_SavingSystem_SaveData record)
    {
        var rootId = NextId();
        _libraryId = NextId();
        Writer.WriteHeader(rootId);
        Writer.WriteLibrary(_libraryId, layout.LibraryName);
        Writer.WriteClassWithMembersAndTypes(rootId, layout.FullName, layout.Describe(_libraryId), _libraryId);
        foreach (var member in layout.Members)
        {
            member.Write(this, record);
        }

        while (_pending.Count > 0)
        {
            _pending.Dequeue()();
        }

        Writer.WriteMessageEnd();
    }

    private void WriteDictionaryObject(int id, KeyValuePair<string, int>[] pairs)
    {
        // A dictionary that never held an entry has no bucket table and so no pair array.
        var hasPairs = pairs.Length > 0;
        // Without pairs the member table differs, so it cannot share the table of a dictionary with pairs.
        var metadataKey = hasPairs ? SystemTypeNames.StringInt32Dictionary : SystemTypeNames.StringInt32Dictionary + " (no pairs)";
        if (!TryWriteShortHead(id, metadataKey))
        {
            NrbfMember[] members = hasPairs
                ? [NrbfMember.Int32("Version"), NrbfMember.SystemClass("Comparer", SystemTypeNames.StringEqualityComparer),
                   NrbfMember.Int32("HashSize"), NrbfMember.SystemClass("KeyValuePairs", SystemTypeNames.StringInt32PairArray)]
                : [NrbfMember.Int32("Version"), NrbfMember.SystemClass("Comparer", SystemTypeNames.StringEqualityComparer),
                   NrbfMember.Int32("HashSize")];
            Writer.WriteSystemClassWithMembersAndTypes(id, SystemTypeNames.StringInt32Dictionary, members);
        }

        // The version counts changes; a freshly filled dictionary has one per entry.
        Writer.WriteInt32Value(pairs.Length);
        var comparerId = NextId();
        Writer.WriteReference(comparerId);
        _pending.Enqueue(() => WriteComparerObject(comparerId));
        Writer.WriteInt32Value(hasPairs ? HashSizeFor(pairs.Length) : 0);
        if (hasPairs)
        {
            var arrayId = NextId();
            Writer.WriteReference(arrayId);
            _pending.Enqueue(() => WritePairArray(arrayId, pairs));
        }
    }

    private void WriteComparerObject(int id)
    {
        if (!TryWriteShortHead(id, SystemTypeNames.StringEqualityComparer))
        {
            Writer.WriteSystemClassWithMembersAndTypes(id, SystemTypeNames.StringEqualityComparer, []);
        }
    }

    private void WritePairArray(int id, KeyValuePair<string, int>[] pairs)
    {
        Writer.WriteSystemClassArrayHead(id, pairs.Length, SystemTypeNames.StringInt32Pair);
        foreach (var pair in pairs)
        {
            var pairId = -NextId();
            if (!TryWriteShortHead(pairId, SystemTypeNames.StringInt32Pair))
            {
                Writer.WriteSystemClassWithMembersAndTypes(
                    pairId,
                    SystemTypeNames.StringInt32Pair,
                    [NrbfMember.String("key"), NrbfMember.Int32("value")]);
            }

            WriteStringValue(pair.Key);
            Writer.WriteInt32Value(pair.Value);
        }
    }

    /// <summary>
    /// Writes a short class head when the class's member table was written before (true); otherwise remembers
    /// this object as the one carrying it and leaves the full head to the caller (false).
    /// </summary>
    private bool TryWriteShortHead(int id, string metadataKey)
    {
        if (_metadataIds.TryGetValue(metadataKey, out var metadataId))
        {
            Writer.WriteClassWithId(id, metadataId);
            return true;
        }

        _metadataIds.Add(metadataKey, id);
        return false;
    }

    /// <summary>A prime bucket count that holds the entries, as the dictionary itself would size its table.</summary>
    private static int HashSizeFor(int count)
    {
        for (var candidate = Math.Max(3, count); ; candidate++)
        {
            if (IsPrime(candidate))
            {
                return candidate;
            }
        }
    }

    private static bool IsPrime(int n)
    {
        if (n % 2 == 0)
        {
            return n == 2;
        }

        for (var d = 3; (long)d * d <= n; d += 2)
        {
            if (n % d == 0)
            {
                return false;
            }
        }

        return true;
    }
}
