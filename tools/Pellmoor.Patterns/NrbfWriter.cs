using System.Text;

namespace Pellmoor.Patterns;

/// <summary>
/// The records of the .NET binary-serialization format (MS-NRBF) this tool writes, as the format's published
/// description lays them out: little-endian integers, strings prefixed by a 7-bit encoded byte length, and a
/// record-type byte before each record.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    // RecordTypeEnumeration
    public const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14, ArraySinglePrimitive = 15;

    // BinaryTypeEnumeration
    public const byte BtPrimitive = 0, BtString = 1, BtObject = 2, BtSystemClass = 3, BtClass = 4, BtObjectArray = 5, BtStringArray = 6, BtPrimitiveArray = 7;

    // BinaryArrayTypeEnumeration
    public const byte ArraySingle = 0, ArrayJagged = 1;

    public const byte PrimitiveInt32 = 8;

    private readonly BinaryWriter _w;

    public NrbfWriter(Stream stream) => _w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    public void Dispose() => _w.Dispose();

    public void Header(int rootId)
    {
        _w.Write(SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1);   // header id
        _w.Write(1);    // major version
        _w.Write(0);    // minor version
    }

    public void Library(int libraryId, string name)
    {
        _w.Write(BinaryLibrary);
        _w.Write(libraryId);
        String(name);
    }

    /// <summary>A member's type: its kind and, for primitives and classes, what the kind needs to say more.</summary>
    public readonly record struct MemberType(byte Kind, byte Primitive = 0, string? ClassName = null, int LibraryId = 0);

    /// <summary>A class record that states its members and their types (system classes have no library).</summary>
    public void ClassWithMembers(int objectId, string className, string[] members, MemberType[] types, int? libraryId)
    {
        _w.Write(libraryId is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        ClassInfo(objectId, className, members);
        foreach (var t in types) _w.Write(t.Kind);
        foreach (var t in types) AdditionalInfo(t);
        if (libraryId is not null) _w.Write(libraryId.Value);
    }

    /// <summary>A further object of a class already described: its id and the id of the record that holds the metadata.</summary>
    public void ClassWithIdRecord(int objectId, int metadataId)
    {
        _w.Write(ClassWithId);
        _w.Write(objectId);
        _w.Write(metadataId);
    }

    /// <summary>A one-dimensional array whose elements are of a class (or, jagged, of an array of a class).</summary>
    public void BinaryArrayOfClass(int objectId, bool jagged, int length, string elementClass, int libraryId)
    {
        _w.Write(BinaryArray);
        _w.Write(objectId);
        _w.Write(jagged ? ArrayJagged : ArraySingle);
        _w.Write(1);          // rank
        _w.Write(length);
        _w.Write(BtClass);
        String(elementClass);
        _w.Write(libraryId);
    }

    public void Int32Array(int objectId, int[] values)
    {
        _w.Write(ArraySinglePrimitive);
        _w.Write(objectId);
        _w.Write(values.Length);
        _w.Write(PrimitiveInt32);
        foreach (int v in values) _w.Write(v);
    }

    public void Reference(int id)
    {
        _w.Write(MemberReference);
        _w.Write(id);
    }

    public void Int32(int value) => _w.Write(value);

    public void Null() => _w.Write(ObjectNull);

    /// <summary>A run of null elements, as few records as the format allows.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) { Null(); return; }
        if (count < 256)
        {
            _w.Write(ObjectNullMultiple256);
            _w.Write((byte)count);
            return;
        }
        _w.Write(ObjectNullMultiple);
        _w.Write(count);
    }

    public void End()
    {
        _w.Write(MessageEnd);
        _w.Flush();
    }

    private void ClassInfo(int objectId, string name, string[] members)
    {
        _w.Write(objectId);
        String(name);
        _w.Write(members.Length);
        foreach (var m in members) String(m);
    }

    private void AdditionalInfo(MemberType t)
    {
        switch (t.Kind)
        {
            case BtPrimitive:
            case BtPrimitiveArray:
                _w.Write(t.Primitive);
                break;
            case BtSystemClass:
                String(t.ClassName!);
                break;
            case BtClass:
                String(t.ClassName!);
                _w.Write(t.LibraryId);
                break;
        }
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first, then the bytes.</summary>
    private void String(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80)
        {
            _w.Write((byte)(n | 0x80));
            n >>= 7;
        }
        _w.Write((byte)n);
        _w.Write(bytes);
    }
}
