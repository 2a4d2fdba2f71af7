namespace Pellmoor.Patterns;

/// <summary>
/// Writes a <see cref="PatternSet"/> as the game's pattern asset: one <c>clPatternDefs.stAllPatterns</c> in the
/// binary-serialization format, laid out as the runtime's own serializer lays out such a graph. Objects of
/// reference type (the lists and arrays) are written once, after the record that refers to them, and reached by
/// member references; value types (the blocks and steps) stand inline in their arrays with negative ids; each
/// class is described in full once and later records point back at that description; lists keep their spare
/// capacity.
/// </summary>
internal static class PatternAssetWriter
{
    public const string Library = "Pellmoor, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Defs = "Pellmoor.Elements.clPatternDefs+";
    public const string AllName = Defs + "stAllPatterns";
    public const string BlockName = Defs + "stPatternBlock";
    public const string StepName = Defs + "stStepperPattern";
    public const string BlockListName = "System.Collections.Generic.List`1[[" + BlockName + ", " + Library + "]]";
    public const string PatternListName = "System.Collections.Generic.List`1[[" + StepName + "[], " + Library + "]]";
    public static readonly string[] StepMembers = ["patternInstruction", "patternParam1", "patternParam2", "nodeInstruction", "nodeParamA", "nodeParamB", "nodeParamC"];
    public static readonly string[] ListMembers = ["_items", "_size", "_version"];

    private const int RootId = 1, LibraryId = 2;

    /// <summary>The capacity a list reaches when its items are added one by one (4, then doubling).</summary>
    public static int Capacity(int size)
    {
        if (size == 0) return 0;
        int c = 4;
        while (c < size) c *= 2;
        return c;
    }

    public static byte[] Write(PatternSet set)
    {
        using var ms = new MemoryStream();
        using (var writer = new NrbfWriter(ms)) new Session(writer).Run(set);
        return ms.ToArray();
    }

    private sealed class Session(NrbfWriter w)
    {
        private readonly Queue<(int id, object value)> _pending = new();
        private int _next = 3;
        private int? _blockMeta, _stepMeta, _patternListMeta;

        private int Enqueue(object value)
        {
            int id = _next++;
            _pending.Enqueue((id, value));
            return id;
        }

        public void Run(PatternSet set)
        {
            w.Header(RootId);
            w.Library(LibraryId, Library);
            w.ClassWithMembers(RootId, AllName, ["pAllPatterns"],
                [new(NrbfWriter.BtSystemClass, ClassName: BlockListName)], LibraryId);
            w.Reference(Enqueue(new BlockList(set.Blocks)));
            while (_pending.Count > 0)
            {
                var (id, value) = _pending.Dequeue();
                switch (value)
                {
                    case BlockList l: WriteBlockList(id, l.Blocks); break;
                    case BlockItems b: WriteBlockItems(id, b.Blocks); break;
                    case PatternList p: WritePatternList(id, p.Patterns); break;
                    case PatternItems p: WritePatternItems(id, p.Patterns); break;
                    case Step[] steps: WriteSteps(id, steps); break;
                    case int[] ints: w.Int32Array(id, ints); break;
                }
            }
            w.End();
        }

        private void WriteBlockList(int id, List<List<Step[]>> blocks)
        {
            w.ClassWithMembers(id, BlockListName, ListMembers,
                [new(NrbfWriter.BtClass, ClassName: BlockName + "[]", LibraryId: LibraryId), new(NrbfWriter.BtPrimitive, NrbfWriter.PrimitiveInt32), new(NrbfWriter.BtPrimitive, NrbfWriter.PrimitiveInt32)],
                libraryId: null);
            w.Reference(Enqueue(new BlockItems(blocks)));
            w.Int32(blocks.Count);
            w.Int32(blocks.Count);
        }

        private void WriteBlockItems(int id, List<List<Step[]>> blocks)
        {
            int capacity = Capacity(blocks.Count);
            w.BinaryArrayOfClass(id, jagged: false, capacity, BlockName, LibraryId);
            for (int i = 0; i < capacity; i++)
            {
                int own = -(_next++);
                if (_blockMeta is null)
                {
                    _blockMeta = own;
                    w.ClassWithMembers(own, BlockName, ["pPattern"], [new(NrbfWriter.BtSystemClass, ClassName: PatternListName)], LibraryId);
                }
                else w.ClassWithIdRecord(own, _blockMeta.Value);
                if (i < blocks.Count) w.Reference(Enqueue(new PatternList(blocks[i])));
                else w.Null(); // spare capacity: a default block, its list empty
            }
        }

        private void WritePatternList(int id, List<Step[]> patterns)
        {
            if (_patternListMeta is null)
            {
                _patternListMeta = id;
                w.ClassWithMembers(id, PatternListName, ListMembers,
                    [new(NrbfWriter.BtClass, ClassName: StepName + "[][]", LibraryId: LibraryId), new(NrbfWriter.BtPrimitive, NrbfWriter.PrimitiveInt32), new(NrbfWriter.BtPrimitive, NrbfWriter.PrimitiveInt32)],
                    libraryId: null);
            }
            else w.ClassWithIdRecord(id, _patternListMeta.Value);
            w.Reference(Enqueue(new PatternItems(patterns)));
            w.Int32(patterns.Count);
            w.Int32(patterns.Count);
        }

        private void WritePatternItems(int id, List<Step[]> patterns)
        {
            int capacity = Capacity(patterns.Count);
            w.BinaryArrayOfClass(id, jagged: true, capacity, StepName + "[]", LibraryId);
            foreach (var p in patterns) w.Reference(Enqueue(p));
            // One null record per spare entry: the format also has a record for a run of nulls, but the game's
            // decoder refuses it inside an array of arrays.
            for (int i = patterns.Count; i < capacity; i++) w.Null();
        }

        private void WriteSteps(int id, Step[] steps)
        {
            w.BinaryArrayOfClass(id, jagged: false, steps.Length, StepName, LibraryId);
            foreach (var s in steps)
            {
                int own = -(_next++);
                if (_stepMeta is null)
                {
                    _stepMeta = own;
                    var prim = new NrbfWriter.MemberType(NrbfWriter.BtPrimitive, NrbfWriter.PrimitiveInt32);
                    var arr = new NrbfWriter.MemberType(NrbfWriter.BtPrimitiveArray, NrbfWriter.PrimitiveInt32);
                    w.ClassWithMembers(own, StepName, StepMembers, [prim, prim, prim, arr, arr, arr, arr], LibraryId);
                }
                else w.ClassWithIdRecord(own, _stepMeta.Value);
                w.Int32(s.Instruction);
                w.Int32(s.Param1);
                w.Int32(s.Param2);
                w.Reference(Enqueue(s.Nodes));
                w.Reference(Enqueue(s.A));
                w.Reference(Enqueue(s.B));
                w.Reference(Enqueue(s.C));
            }
        }

        private sealed record BlockList(List<List<Step[]>> Blocks);
        private sealed record BlockItems(List<List<Step[]>> Blocks);
        private sealed record PatternList(List<Step[]> Patterns);
        private sealed record PatternItems(List<Step[]> Patterns);
    }
}
