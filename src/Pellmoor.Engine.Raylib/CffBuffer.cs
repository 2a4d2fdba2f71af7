namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// A window onto the CFF table with a cursor, shaped like stb_truetype's own buffer so the walk can follow its
/// reads one for one. Where stb_truetype would read past its window, assert, or quietly clamp, this throws
/// <see cref="InvalidDataException"/>: every window it hands out lies inside the table.
/// </summary>
internal struct CffBuffer
{
    private readonly FontRegion _table;
    private readonly int _start;

    public int Size { get; }
    public int Cursor { get; private set; }

    public CffBuffer(FontRegion table) : this(table, 0, table.Length) { }

    private CffBuffer(FontRegion table, int start, int size)
    {
        _table = table;
        _start = start;
        Size = size;
        Cursor = 0;
    }

    public readonly bool AtEnd => Cursor >= Size;

    public int Get8()
    {
        if (Cursor >= Size) throw new InvalidDataException("CFF data runs past the end of its block");
        return _table.U8(_start + Cursor++);
    }

    public readonly int Peek8() => Cursor >= Size ? 0 : _table.U8(_start + Cursor);

    /// <summary>A big-endian number of <paramref name="bytes"/> bytes (1 to 4).</summary>
    public uint Get(int bytes)
    {
        if (bytes is < 1 or > 4) throw new InvalidDataException($"CFF offset size {bytes} is not 1 to 4");
        uint v = 0;
        for (int i = 0; i < bytes; i++) v = v << 8 | (uint)Get8();
        return v;
    }

    public void Seek(long offset)
    {
        if (offset < 0 || offset > Size) throw new InvalidDataException($"CFF offset {offset} lies outside its block ({Size} bytes)");
        Cursor = (int)offset;
    }

    public void Skip(long count) => Seek(Cursor + count);

    public readonly CffBuffer Range(long offset, long size)
    {
        if (offset < 0 || size < 0 || offset > Size || size > Size - offset)
            throw new InvalidDataException($"CFF block {offset}+{size} lies outside its parent ({Size} bytes)");
        return new CffBuffer(_table, _start + (int)offset, (int)size);
    }

    /// <summary>Reads an INDEX at the cursor and returns it whole (header, offsets and data).</summary>
    public CffBuffer ReadIndex()
    {
        int start = Cursor;
        int count = (int)Get(2);
        if (count > 0)
        {
            int offSize = Get8();
            if (offSize is < 1 or > 4) throw new InvalidDataException($"CFF INDEX offset size {offSize} is not 1 to 4");
            Skip((long)offSize * count);
            long last = Get(offSize);
            if (last < 1) throw new InvalidDataException("CFF INDEX ends before it starts");
            Skip(last - 1);
        }
        return Range(start, Cursor - start);
    }

    /// <summary>Entries in this INDEX (0 for an empty window).</summary>
    public readonly int IndexCount()
    {
        if (Size == 0) return 0;
        var b = this;
        b.Seek(0);
        return (int)b.Get(2);
    }

    /// <summary>Entry <paramref name="i"/> of this INDEX.</summary>
    public readonly CffBuffer IndexEntry(int i)
    {
        var b = this;
        b.Seek(0);
        int count = (int)b.Get(2);
        int offSize = b.Get8();
        if (offSize is < 1 or > 4) throw new InvalidDataException($"CFF INDEX offset size {offSize} is not 1 to 4");
        if (i < 0 || i >= count) throw new InvalidDataException($"CFF INDEX entry {i} of {count} does not exist");
        b.Skip((long)i * offSize);
        long start = b.Get(offSize), end = b.Get(offSize);
        if (end < start) throw new InvalidDataException($"CFF INDEX entry {i} ends before it starts");
        return b.Range(2 + (long)(count + 1) * offSize + start, end - start);
    }

    /// <summary>
    /// An integer operand, as stb_truetype reads it: the two- and four-byte forms unsigned (it only reads
    /// offsets and sizes this way; a negative one then fails the range checks).
    /// </summary>
    public long DictInt()
    {
        int b0 = Get8();
        if (b0 is >= 32 and <= 246) return b0 - 139;
        if (b0 is >= 247 and <= 250) return (b0 - 247) * 256 + Get8() + 108;
        if (b0 is >= 251 and <= 254) return -(b0 - 251) * 256 - Get8() - 108;
        if (b0 == 28) return Get(2);
        if (b0 == 29) return Get(4);
        throw new InvalidDataException($"CFF DICT operand {b0} is not an integer");
    }

    /// <summary>The operands of <paramref name="key"/> in this DICT, or an empty window when it is absent.</summary>
    public readonly CffBuffer DictOperands(int key)
    {
        var b = this;
        b.Seek(0);
        while (!b.AtEnd)
        {
            int start = b.Cursor;
            while (b.Peek8() >= 28) b.SkipOperand();
            int end = b.Cursor;
            int op = b.Get8();
            if (op == 12) op = b.Get8() | 0x100;
            if (op == key) return b.Range(start, end - start);
        }
        return b.Range(0, 0);
    }

    /// <summary>The first integers of <paramref name="key"/> into <paramref name="values"/>; missing ones keep what they held.</summary>
    public readonly void DictInts(int key, Span<long> values)
    {
        var operands = DictOperands(key);
        for (int i = 0; i < values.Length && !operands.AtEnd; i++) values[i] = operands.DictInt();
    }

    private void SkipOperand()
    {
        if (Peek8() == 30)
        {
            Skip(1);
            while (!AtEnd)
            {
                int v = Get8();
                if ((v & 0xF) == 0xF || (v >> 4) == 0xF) break;
            }
        }
        else
        {
            DictInt();
        }
    }
}
