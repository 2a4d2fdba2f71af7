using System.Buffers.Binary;

namespace Pellmoor.Tests.Window;

/// <summary>
/// Builds a minimal TrueType font in memory: 'A' is a square contour (glyph 1), 'B' a compound glyph that
/// places glyph 1 (glyph 2). Line height 1000 units. The parts are open so a test can damage one of them.
/// </summary>
internal sealed class TinyTrueType
{
    /// <summary>The glyph 'B' places (1: the square; 2 makes it place itself).</summary>
    public int CompoundComponent { get; init; } = 1;
    /// <summary>The end point of the square's only contour (3 for its four points).</summary>
    public int SquareEndPoint { get; init; } = 3;
    /// <summary>Added to the end offset loca gives the last glyph.</summary>
    public int LocaOverrun { get; init; }

    public byte[] Build()
    {
        byte[] square = Square(), compound = Compound();
        var glyf = new List<byte>();
        glyf.AddRange(square);
        glyf.AddRange(compound);
        var loca = new byte[4 * 2];
        Write16(loca, 0, 0);   // glyph 0 (.notdef): empty
        Write16(loca, 2, 0);
        Write16(loca, 4, square.Length / 2);
        Write16(loca, 6, (square.Length + compound.Length + LocaOverrun) / 2);

        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = CharMap(),
            ["glyf"] = glyf.ToArray(),
            ["head"] = Head(),
            ["hhea"] = HorizontalHeader(),
            ["hmtx"] = Metrics(),
            ["loca"] = loca,
            ["maxp"] = [0x00, 0x00, 0x50, 0x00, 0x00, 0x03], // version 0.5, 3 glyphs
        };
        int offset = 12 + 16 * tables.Count;
        var font = new List<byte>();
        var header = new byte[offset];
        Write32(header, 0, 0x00010000);
        Write16(header, 4, tables.Count);
        int entry = 12;
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            for (int i = 0; i < 4; i++) header[entry + i] = (byte)tag[i];
            Write32(header, entry + 8, offset + body.Count);
            Write32(header, entry + 12, data.Length);
            entry += 16;
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        font.AddRange(header);
        font.AddRange(body);
        return font.ToArray();
    }

    private byte[] Square()
    {
        var g = new List<byte>();
        Add16(g, 1);                            // one contour
        Add16(g, 100); Add16(g, 0); Add16(g, 600); Add16(g, 700); // box
        Add16(g, SquareEndPoint);
        Add16(g, 0);                            // no instructions
        for (int i = 0; i < 4; i++) g.Add(0x01); // on the curve, 16-bit deltas
        foreach (int dx in new[] { 100, 500, 0, -500 }) Add16(g, dx);
        foreach (int dy in new[] { 0, 0, 700, 0 }) Add16(g, dy);
        return g.ToArray();
    }

    private byte[] Compound()
    {
        var g = new List<byte>();
        Add16(g, -1);
        Add16(g, 100); Add16(g, 0); Add16(g, 600); Add16(g, 700);
        Add16(g, 0x0003);                       // 16-bit x/y offsets, no more components
        Add16(g, CompoundComponent);
        Add16(g, 0); Add16(g, 0);
        return g.ToArray();
    }

    /// <summary>Format 4: 'A'..'B' map to glyphs 1..2, then the closing 0xFFFF segment.</summary>
    private static byte[] CharMap()
    {
        var s = new List<byte>();
        Add16(s, 4); Add16(s, 32); Add16(s, 0); // format, length, language
        Add16(s, 4); Add16(s, 4); Add16(s, 1); Add16(s, 0); // segCountX2, searchRange, entrySelector, rangeShift
        Add16(s, 'B'); Add16(s, 0xFFFF);        // end codes
        Add16(s, 0);                            // reserved
        Add16(s, 'A'); Add16(s, 0xFFFF);        // start codes
        Add16(s, 1 - 'A'); Add16(s, 1);         // deltas
        Add16(s, 0); Add16(s, 0);               // range offsets
        var t = new List<byte>();
        Add16(t, 0); Add16(t, 1);               // version, one subtable
        Add16(t, 3); Add16(t, 1); t.AddRange([0, 0, 0, 12]); // Windows Unicode BMP at 12
        t.AddRange(s);
        return t.ToArray();
    }

    private static byte[] Head()
    {
        var h = new byte[54];
        Write32(h, 0, 0x00010000);
        Write32(h, 12, 0x5F0F3CF5);
        Write16(h, 18, 1000);                   // units per em
        Write16(h, 36, 100); Write16(h, 40, 600); Write16(h, 42, 700);
        return h;                               // location format 0 (short offsets) at 50
    }

    private static byte[] HorizontalHeader()
    {
        var h = new byte[36];
        Write32(h, 0, 0x00010000);
        Write16(h, 4, 800);
        Write16(h, 6, -200);
        Write16(h, 10, 700);
        Write16(h, 34, 3);                      // three long metrics
        return h;
    }

    private static byte[] Metrics()
    {
        var m = new byte[12];
        for (int i = 0; i < 3; i++) { Write16(m, i * 4, 700); Write16(m, i * 4 + 2, 100); }
        return m;
    }

    private static void Add16(List<byte> to, int v) { to.Add((byte)(v >> 8)); to.Add((byte)v); }
    private static void Write16(byte[] to, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(to.AsSpan(at), (ushort)v);
    private static void Write32(byte[] to, int at, long v) => BinaryPrimitives.WriteUInt32BigEndian(to.AsSpan(at), (uint)v);
}
