namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The character map stb_truetype uses (the last Unicode subtable in the list) and its lookup of a codepoint,
/// step for step, so every offset it would follow is checked first. Formats 0, 4, 6, 12 and 13; stb_truetype
/// asserts on any other, so such a table is refused.
/// </summary>
internal readonly struct FontCharMap
{
    private readonly FontRegion _cmap;
    private readonly int _sub;
    private readonly int _format;

    public FontCharMap(FontRegion cmap)
    {
        _cmap = cmap;
        int count = cmap.U16(2);
        long chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + 8 * i;
            int platform = cmap.U16(record), encoding = cmap.U16(record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = cmap.U32(record + 4);
        }
        if (chosen < 0) throw new InvalidDataException("the character map has no Unicode subtable");
        if (chosen >= cmap.Length) throw new InvalidDataException("the character map's Unicode subtable lies outside it");
        _sub = (int)chosen;
        _format = cmap.U16(_sub);
        if (_format is not (0 or 4 or 6 or 12 or 13))
            throw new InvalidDataException($"the character map's Unicode subtable has format {_format}, which raylib cannot read");
    }

    /// <summary>The glyph index stb_truetype finds for <paramref name="cp"/> (0: none).</summary>
    public long Glyph(int cp)
    {
        var c = _cmap;
        int m = _sub;
        switch (_format)
        {
            case 0:
                return cp < c.U16(m + 2) - 6 ? c.U8(m + 6 + cp) : 0;
            case 6:
                {
                    uint first = (uint)c.U16(m + 6), count = (uint)c.U16(m + 8);
                    return (uint)cp >= first && (uint)cp < first + count ? c.U16(m + 10 + ((uint)cp - first) * 2) : 0;
                }
            case 4:
                return Format4(cp);
            default:
                {
                    long low = 0, high = c.U32(m + 12);
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        uint start = c.U32(m + 16 + mid * 12), end = c.U32(m + 16 + mid * 12 + 4);
                        if ((uint)cp < start) high = mid;
                        else if ((uint)cp > end) low = mid + 1;
                        else
                        {
                            uint glyph = c.U32(m + 16 + mid * 12 + 8);
                            // stb_truetype returns an int: a start glyph past 2^31 wraps to "no glyph".
                            return _format == 12 ? (int)(glyph + (uint)cp - start) : (int)glyph;
                        }
                    }
                    return 0;
                }
        }
    }

    private long Format4(int cp)
    {
        var c = _cmap;
        long m = _sub;
        int segCount = c.U16(m + 6) >> 1;
        int searchRange = c.U16(m + 8) >> 1;
        int entrySelector = c.U16(m + 10);
        int rangeShift = c.U16(m + 12) >> 1;
        long endCount = m + 14, search = endCount;
        if (cp > 0xFFFF) return 0;
        if (cp >= c.U16(search + rangeShift * 2)) search += rangeShift * 2;
        search -= 2;
        while (entrySelector > 0)
        {
            searchRange >>= 1;
            int end = c.U16(search + searchRange * 2);
            if (cp > end) search += searchRange * 2;
            entrySelector--;
        }
        search += 2;
        int item = (ushort)((search - endCount) >> 1);
        if (item >= segCount) throw new InvalidDataException($"the character map's search for U+{cp:X4} runs past its segments");
        // stb_truetype asserts that the segment it lands on ends at or after the codepoint.
        if (cp > c.U16(endCount + 2 * item)) throw new InvalidDataException($"the character map's segments are out of order around U+{cp:X4}");
        int start = c.U16(m + 14 + segCount * 2 + 2 + 2 * item);
        if (cp < start) return 0;
        long rangeAt = m + 14 + segCount * 6 + 2 + 2 * item;
        int offset = c.U16(rangeAt);
        if (offset == 0) return (ushort)(cp + c.S16(m + 14 + segCount * 4 + 2 + 2 * item));
        return c.U16(offset + (cp - start) * 2 + rangeAt);
    }
}
