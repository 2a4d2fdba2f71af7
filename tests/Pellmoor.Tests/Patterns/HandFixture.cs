using System.Text;

namespace Pellmoor.Tests.Patterns;

/// <summary>
/// A pattern asset written byte by byte from the format's description, laid out as the runtime's serializer lays
/// out a struct holding a list of structs: the header, a library record, class records with their member types
/// (the root's and each first struct's), system-class records for the generic lists, member references to
/// records that come later in the stream, value types inline in their arrays with negative ids and later ones
/// pointing at the first one's metadata, item arrays longer than their lists, and nulls in an array of arrays.
/// </summary>
internal static class HandFixture
{
    public const string Lib = "Pellmoor, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Defs = "Pellmoor.Elements.clPatternDefs+";

    /// <summary>Little-endian bytes and length-prefixed strings.</summary>
    public sealed class Bytes
    {
        private readonly List<byte> _b = new();
        public Bytes U8(int v) { _b.Add((byte)v); return this; }
        public Bytes I32(int v) { _b.AddRange(BitConverter.GetBytes(v)); return this; }
        public Bytes Str(string s)
        {
            var u = Encoding.UTF8.GetBytes(s);
            int n = u.Length;
            while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
            _b.Add((byte)n);
            _b.AddRange(u);
            return this;
        }
        public Bytes Ints(params int[] v) { foreach (int x in v) I32(x); return this; }
        public byte[] ToArray() => _b.ToArray();
    }

    /// <summary>What can be changed to make the fixture faulty (null: as a serializer writes it).</summary>
    public sealed record Faults(string StepMemberName = "patternParam2", int BlockListSize = 5, bool ListRefersToItself = false, int? NodeArrayLength = null);

    // Record types of the format.
    private const int Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    // Member kinds and primitive types.
    private const int Primitive = 0, SystemClass = 3, Class = 4, PrimitiveArray = 7, Int32 = 8;

    /// <summary>
    /// Five blocks; block 0 holds one pattern of two steps, block 3 one pattern of one step, the rest none.
    /// Step 0 of the easy pattern dispenses type 1 at slot 0 and type 5 at slot 29; its second step is a
    /// repeat step (instruction 2, 3 plays, 2 extra).
    /// </summary>
    public static byte[] Build(Faults? faults = null)
    {
        var f = faults ?? new Faults();
        var b = new Bytes();
        string blockList = "System.Collections.Generic.List`1[[" + Defs + "stPatternBlock, " + Lib + "]]";
        string patternList = "System.Collections.Generic.List`1[[" + Defs + "stStepperPattern[], " + Lib + "]]";

        b.U8(Header).Ints(1, -1, 1, 0);
        b.U8(BinaryLibrary).I32(2).Str(Lib);

        // id 1, the root: one member, a list of blocks, referenced here and written below (id 3).
        b.U8(ClassWithMembersAndTypes).I32(1).Str(Defs + "stAllPatterns").I32(1).Str("pAllPatterns")
            .U8(SystemClass).Str(blockList).I32(2);
        b.U8(MemberReference).I32(3);

        // id 3, the list of blocks: items (id 4), size, version.
        b.U8(SystemClassWithMembersAndTypes).I32(3).Str(blockList).I32(3).Str("_items").Str("_size").Str("_version")
            .U8(Class).U8(Primitive).U8(Primitive).Str(Defs + "stPatternBlock[]").I32(2).U8(Int32).U8(Int32);
        b.U8(MemberReference).I32(f.ListRefersToItself ? 3 : 4).I32(f.BlockListSize).I32(7);

        // id 4, the item array: capacity 8 for 5 blocks; the blocks stand inline (value types, negative ids).
        b.U8(BinaryArray).I32(4).U8(0).I32(1).I32(8).U8(Class).Str(Defs + "stPatternBlock").I32(2);
        // First block (-5) describes the class; its list of patterns is id 6.
        b.U8(ClassWithMembersAndTypes).I32(-5).Str(Defs + "stPatternBlock").I32(1).Str("pPattern")
            .U8(SystemClass).Str(patternList).I32(2);
        b.U8(MemberReference).I32(6);
        int[] blockLists = [7, 8, 9, 10];   // blocks 1..4 refer to lists written later
        int nextNegative = -11;
        foreach (int id in blockLists)
        {
            b.U8(ClassWithId).I32(nextNegative--).I32(-5);
            b.U8(MemberReference).I32(id);
        }
        for (int spare = 0; spare < 3; spare++)
        {
            b.U8(ClassWithId).I32(nextNegative--).I32(-5);
            b.U8(ObjectNull);   // a default block: no list
        }

        // id 6, block 0's list of patterns: the first such list, described in full; items id 20.
        b.U8(SystemClassWithMembersAndTypes).I32(6).Str(patternList).I32(3).Str("_items").Str("_size").Str("_version")
            .U8(Class).U8(Primitive).U8(Primitive).Str(Defs + "stStepperPattern[][]").I32(2).U8(Int32).U8(Int32);
        b.U8(MemberReference).I32(20).I32(1).I32(1);
        // ids 7..10: the other blocks' lists point back at id 6's metadata.
        int[] items = [21, 22, 23, 24];
        int[] sizes = [0, 0, 1, 0];
        for (int i = 0; i < 4; i++)
        {
            b.U8(ClassWithId).I32(blockLists[i]).I32(6);
            b.U8(MemberReference).I32(items[i]).I32(sizes[i]).I32(sizes[i]);
        }

        // id 20: block 0's items, an array of arrays of steps, capacity 4: one pattern (id 30) and three nulls.
        b.U8(BinaryArray).I32(20).U8(1).I32(1).I32(4).U8(Class).Str(Defs + "stStepperPattern[]").I32(2);
        b.U8(MemberReference).I32(30).U8(ObjectNull).U8(ObjectNull).U8(ObjectNull);
        // ids 21, 22, 24: empty item arrays; id 23 (coins) holds pattern 31.
        foreach (int id in new[] { 21, 22 }) b.U8(BinaryArray).I32(id).U8(1).I32(1).I32(0).U8(Class).Str(Defs + "stStepperPattern[]").I32(2);
        b.U8(BinaryArray).I32(23).U8(1).I32(1).I32(4).U8(Class).Str(Defs + "stStepperPattern[]").I32(2);
        b.U8(MemberReference).I32(31).U8(ObjectNull).U8(ObjectNull).U8(ObjectNull);
        b.U8(BinaryArray).I32(24).U8(1).I32(1).I32(0).U8(Class).Str(Defs + "stStepperPattern[]").I32(2);

        // id 30: the easy pattern, two steps inline; the first describes the step class.
        b.U8(BinaryArray).I32(30).U8(0).I32(1).I32(2).U8(Class).Str(Defs + "stStepperPattern").I32(2);
        b.U8(ClassWithMembersAndTypes).I32(-32).Str(Defs + "stStepperPattern").I32(7)
            .Str("patternInstruction").Str("patternParam1").Str(f.StepMemberName).Str("nodeInstruction").Str("nodeParamA").Str("nodeParamB").Str("nodeParamC")
            .U8(Primitive).U8(Primitive).U8(Primitive).U8(PrimitiveArray).U8(PrimitiveArray).U8(PrimitiveArray).U8(PrimitiveArray)
            .U8(Int32).U8(Int32).U8(Int32).U8(Int32).U8(Int32).U8(Int32).U8(Int32).I32(2);
        b.Ints(-1, 0, 0).U8(MemberReference).I32(40).U8(MemberReference).I32(41).U8(MemberReference).I32(42).U8(MemberReference).I32(42);
        b.U8(ClassWithId).I32(-33).I32(-32);
        b.Ints(2, 3, 2).U8(MemberReference).I32(43).U8(MemberReference).I32(42).U8(MemberReference).I32(42).U8(MemberReference).I32(42);
        // id 31: the coin pattern, one step.
        b.U8(BinaryArray).I32(31).U8(0).I32(1).I32(1).U8(Class).Str(Defs + "stStepperPattern").I32(2);
        b.U8(ClassWithId).I32(-34).I32(-32);
        b.Ints(-1, 0, 0).U8(MemberReference).I32(43).U8(MemberReference).I32(42).U8(MemberReference).I32(42).U8(MemberReference).I32(42);

        // The node arrays (30 entries each; 42 is shared by several members, as the same array object would be).
        var nodes = Enumerable.Repeat(-1, 30).ToArray();
        nodes[0] = 0;
        nodes[29] = 0;
        var types = new int[30];
        types[0] = 1;
        types[29] = 5;
        Int32Array(b, 40, nodes, f.NodeArrayLength);
        Int32Array(b, 41, types, null);
        Int32Array(b, 42, new int[30], null);
        Int32Array(b, 43, Enumerable.Repeat(-1, 30).ToArray(), null);
        b.U8(MessageEnd);
        return b.ToArray();
    }

    private static void Int32Array(Bytes b, int id, int[] values, int? claimedLength)
    {
        b.U8(ArraySinglePrimitive).I32(id).I32(claimedLength ?? values.Length).U8(Int32);
        foreach (int v in values) b.I32(v);
    }
}
