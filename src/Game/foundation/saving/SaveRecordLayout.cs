using System.Formats.Nrbf;
using Core.Saving.Nrbf;

namespace Core.Saving;

/// <summary>
/// How one record class is written and read: its full name, how to make a new one, and its members in order.
/// Files are mapped to records only through these layouts; no type is ever looked up by a name read from a file.
/// </summary>
internal sealed class SaveRecordLayout
{
    public static readonly string Vector3ClassName = typeof(QX_SavingSystem_SerializableVector3).FullName!;

    public SaveRecordLayout(Type type, Func<QX_SavingSystem_SaveData> create, params SaveMember[] members)
    {
        Type = type;
        FullName = type.FullName ?? type.Name;
        LibraryName = type.Assembly.FullName ?? type.Assembly.GetName().Name ?? "PoseParty.Game";
        Create = create;
        Members = members;
    }

    public Type Type { get; }

    public string FullName { get; }

    /// <summary>The library name our files carry for this class; reading accepts any.</summary>
    public string LibraryName { get; }

    public Func<QX_SavingSystem_SaveData> Create { get; }

    public IReadOnlyList<SaveMember> Members { get; }

    public NrbfMember[] Describe(int libraryId)
    {
        var descriptions = new NrbfMember[Members.Count];
        for (var i = 0; i < descriptions.Length; i++)
        {
            descriptions[i] = Members[i].Describe(libraryId);
        }

        return descriptions;
    }
}

/// <summary>One member of a record layout.</summary>
internal abstract class SaveMember(string name)
{
    public string Name { get; } = name;

    public abstract NrbfMember Describe(int libraryId);

    public abstract void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record);

    /// <summary>Reads the member from the decoded class; throws a decode failure when it is missing or malformed.</summary>
    public abstract void Read(ClassRecord source, QX_SavingSystem_SaveData record);
}

/// <summary>
/// A member added to a record after files were written without it: a file that lacks it keeps the new record's
/// value, so an older file reads whole instead of failing.
/// </summary>
internal sealed class AppendedMember(SaveMember inner) : SaveMember(inner.Name)
{
    public override NrbfMember Describe(int libraryId) => inner.Describe(libraryId);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) => inner.Write(encoder, record);

    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record)
    {
        if (source.HasMember(Name))
        {
            inner.Read(source, record);
        }
    }
}

internal sealed class Int32Member<T>(string name, Func<T, int> get, Action<T, int> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.Int32(Name);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.Writer.WriteInt32Value(get((T)record));

    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record) =>
        set((T)record, SaveMemberReader.Int32(source, Name));
}

internal sealed class StringMember<T>(string name, Func<T, string?> get, Action<T, string?> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.String(Name);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.WriteStringValue(get((T)record));

    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record) =>
        set((T)record, SaveMemberReader.String(source, Name));
}

internal sealed class ByteArrayMember<T>(string name, Func<T, byte[]?> get, Action<T, byte[]?> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.ByteArray(Name);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.WriteByteArrayValue(get((T)record));

    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record) =>
        set((T)record, SaveMemberReader.ByteArray(source, Name));
}

internal sealed class StringArrayMember<T>(string name, Func<T, string[]?> get, Action<T, string[]> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.StringArray(Name);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.WriteStringArrayValue(get((T)record));

    // A null array reads as an empty one and null elements are dropped: the records hold ids only.
    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record)
    {
        var values = SaveMemberReader.StringArray(source, Name) ?? [];
        var kept = new List<string>(values.Length);
        foreach (var value in values)
        {
            if (value is not null)
            {
                kept.Add(value);
            }
        }

        set((T)record, [.. kept]);
    }
}

internal sealed class StringInt32DictionaryMember<T>(
    string name,
    Func<T, Dictionary<string, int>?> get,
    Action<T, Dictionary<string, int>> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.SystemClass(Name, SystemTypeNames.StringInt32Dictionary);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.WriteDictionaryValue(get((T)record));

    // A null dictionary reads as an empty one: the records always hold one.
    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record) =>
        set((T)record, SaveMemberReader.StringInt32Dictionary(source, Name) ?? new Dictionary<string, int>(StringComparer.Ordinal));
}

internal sealed class Vector3Member<T>(
    string name,
    Func<T, QX_SavingSystem_SerializableVector3> get,
    Action<T, QX_SavingSystem_SerializableVector3> set) : SaveMember(name)
    where T : QX_SavingSystem_SaveData
{
    public override NrbfMember Describe(int libraryId) => NrbfMember.Class(Name, SaveRecordLayout.Vector3ClassName, libraryId);

    public override void Write(SaveRecordEncoder encoder, QX_SavingSystem_SaveData record) =>
        encoder.WriteVector3Value(get((T)record));

    public override void Read(ClassRecord source, QX_SavingSystem_SaveData record) =>
        set((T)record, SaveMemberReader.Vector3(source, Name));
}
