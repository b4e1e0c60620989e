using System.Text;

namespace Core.Saving.Nrbf;

/// <summary>The member kinds of a class record's type table.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Primitive type codes of the format.</summary>
internal enum NrbfPrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Int32 = 8,
    Single = 11,
}

/// <summary>One entry of a class record's member table: its name, kind and the extra type information the kind needs.</summary>
internal readonly record struct NrbfMember(
    string Name,
    NrbfBinaryType Type,
    NrbfPrimitiveType Primitive = NrbfPrimitiveType.None,
    string? ClassName = null,
    int LibraryId = 0)
{
    public static NrbfMember Int32(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32);

    public static NrbfMember Single(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Single);

    public static NrbfMember String(string name) => new(name, NrbfBinaryType.String);

    public static NrbfMember ByteArray(string name) => new(name, NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Byte);

    public static NrbfMember StringArray(string name) => new(name, NrbfBinaryType.StringArray);

    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, ClassName: className);

    public static NrbfMember Class(string name, string className, int libraryId) =>
        new(name, NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}

/// <summary>
/// Writes the records of the binary object format one by one. It knows nothing of objects: the caller decides
/// ids, order and which members follow, so the output can match the record sequence other writers produce.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    private readonly BinaryWriter _writer;

    public NrbfWriter(Stream output)
    {
        // BinaryWriter's strings are UTF-8 with a 7-bit length prefix, as the format wants.
        _writer = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen: true);
    }

    public void WriteHeader(int rootId)
    {
        _writer.Write(SerializedStreamHeader);
        _writer.Write(rootId);
        _writer.Write(-1);
        _writer.Write(1);
        _writer.Write(0);
    }

    public void WriteLibrary(int libraryId, string name)
    {
        _writer.Write(BinaryLibrary);
        _writer.Write(libraryId);
        _writer.Write(name);
    }

    public void WriteClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        _writer.Write(ClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, className, members);
        _writer.Write(libraryId);
    }

    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        _writer.Write(SystemClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, className, members);
    }

    /// <summary>A further object of a class whose member table an earlier record gave.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        _writer.Write(ClassWithId);
        _writer.Write(objectId);
        _writer.Write(metadataId);
    }

    public void WriteString(int objectId, string value)
    {
        _writer.Write(BinaryObjectString);
        _writer.Write(objectId);
        _writer.Write(value);
    }

    public void WriteReference(int objectId)
    {
        _writer.Write(MemberReference);
        _writer.Write(objectId);
    }

    public void WriteNull() => _writer.Write(ObjectNull);

    /// <summary>A primitive member value, written raw in the owner's value list.</summary>
    public void WriteInt32Value(int value) => _writer.Write(value);

    public void WriteSingleValue(float value) => _writer.Write(value);

    public void WriteByteArray(int objectId, ReadOnlySpan<byte> bytes)
    {
        _writer.Write(ArraySinglePrimitive);
        _writer.Write(objectId);
        _writer.Write(bytes.Length);
        _writer.Write((byte)NrbfPrimitiveType.Byte);
        _writer.Write(bytes);
    }

    /// <summary>The head of a one-dimensional string array; its elements (strings or nulls) follow.</summary>
    public void WriteStringArrayHead(int objectId, int length)
    {
        _writer.Write(ArraySingleString);
        _writer.Write(objectId);
        _writer.Write(length);
    }

    /// <summary>The head of a one-dimensional, zero-based array of a system class; the elements follow.</summary>
    public void WriteSystemClassArrayHead(int objectId, int length, string elementClassName)
    {
        _writer.Write(BinaryArray);
        _writer.Write(objectId);
        _writer.Write((byte)0); // single: one dimension, no lower bounds
        _writer.Write(1);
        _writer.Write(length);
        _writer.Write((byte)NrbfBinaryType.SystemClass);
        _writer.Write(elementClassName);
    }

    public void WriteMessageEnd() => _writer.Write(MessageEnd);

    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();

    private void WriteClassInfoAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        _writer.Write(objectId);
        _writer.Write(className);
        _writer.Write(members.Length);
        foreach (var member in members)
        {
            _writer.Write(member.Name);
        }

        foreach (var member in members)
        {
            _writer.Write((byte)member.Type);
        }

        foreach (var member in members)
        {
            switch (member.Type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    _writer.Write((byte)member.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    _writer.Write(member.ClassName ?? throw new InvalidOperationException($"Member '{member.Name}' needs a class name."));
                    break;
                case NrbfBinaryType.Class:
                    _writer.Write(member.ClassName ?? throw new InvalidOperationException($"Member '{member.Name}' needs a class name."));
                    _writer.Write(member.LibraryId);
                    break;
                default:
                    break;
            }
        }
    }
}
