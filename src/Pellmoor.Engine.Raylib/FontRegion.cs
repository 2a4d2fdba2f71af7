namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// One table of a font file, read big-endian with every access checked against the table's extent. A read
/// outside throws <see cref="InvalidDataException"/> naming the table; the font checks catch it at their edge.
/// </summary>
internal readonly struct FontRegion
{
    private readonly byte[] _data;

    public string Name { get; }
    /// <summary>Where the table starts in the file.</summary>
    public int Start { get; }
    public int Length { get; }
    public bool IsEmpty => Length == 0;

    public FontRegion(byte[] data, string name, int start, int length)
    {
        _data = data;
        Name = name;
        Start = start;
        Length = length;
    }

    /// <summary>The first table of that tag in the directory (the one stb_truetype takes), or an empty region.</summary>
    public static FontRegion Find(byte[] font, string tag)
    {
        int tables = font.Length >= 6 ? font[4] << 8 | font[5] : 0;
        for (int i = 0; i < tables; i++)
        {
            int e = 12 + i * 16;
            if (e + 16 > font.Length) break;
            if (font[e] != tag[0] || font[e + 1] != tag[1] || font[e + 2] != tag[2] || font[e + 3] != tag[3]) continue;
            long offset = ReadU32(font, e + 8), length = ReadU32(font, e + 12);
            if (offset + length > font.Length) throw new InvalidDataException($"table '{tag}' runs past the end of the file");
            return new FontRegion(font, tag, (int)offset, (int)length);
        }
        return new FontRegion(font, tag, 0, 0);
    }

    public int U8(long at)
    {
        Need(at, 1);
        return _data[Start + at];
    }

    public int U16(long at)
    {
        Need(at, 2);
        long p = Start + at;
        return _data[p] << 8 | _data[p + 1];
    }

    public short S16(long at) => (short)U16(at);

    public uint U32(long at)
    {
        Need(at, 4);
        return ReadU32(_data, Start + at);
    }

    private void Need(long at, int size)
    {
        if (at < 0 || at > Length - size)
            throw new InvalidDataException($"a read at {at} runs outside table '{Name}' ({Length} bytes)");
    }

    private static uint ReadU32(byte[] d, long p) =>
        (uint)(d[p] << 24 | d[p + 1] << 16 | d[p + 2] << 8 | d[p + 3]);
}
