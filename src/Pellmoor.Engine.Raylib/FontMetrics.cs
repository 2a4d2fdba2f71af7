/*
 * Builds a lookup from codepoint to advance width, along with a few font-wide heights, out of raw
 * font bytes. Read is the way in: it finds the tables, checks the sizes it relies on, lets CharMap
 * choose a character subtable, then maps each requested codepoint to a glyph and that glyph to its
 * advance. AdvanceEm and Has answer from the resulting dictionary alone, so a codepoint not passed
 * to Read counts as missing even if the font has it.
 */
using System.Buffers.Binary;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Size-independent metrics read from the font's own tables: advance widths per codepoint (cmap + hmtx),
/// ascent, descent and cap height. Layout and drawing both place glyphs with these exact advances, so a
/// measured width matches the drawn one whatever atlas size the glyph images come from.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Holds only codepoints that map to a glyph above 0. A glyph of zero width is still stored, so
    /// Has can be true where AdvanceEm gives 0.
    /// </summary>
    private readonly Dictionary<int, float> _advance = new();

    /// <summary>
    /// Never 0, because Read refuses such a font before dividing by it.
    /// </summary>
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender (descender is negative), font units.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    /// <summary>Height of capital letters in em (OS/2, or 0.7 when the font does not say).</summary>
    public float CapHeightEm { get; }

    /// <summary>Advance of a codepoint in em; 0 when the font has no glyph for it.</summary>
    public float AdvanceEm(int codepoint) => _advance.TryGetValue(codepoint, out float a) ? a : 0f;

    /// <summary>Whether the font maps the codepoint to a glyph.</summary>
    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    private FontMetrics(int upm, int asc, int desc, float cap)
    {
        UnitsPerEm = upm;
        Ascender = asc;
        Descender = desc;
        CapHeightEm = cap;
    }

    /// <summary>Reads the metrics for <paramref name="codepoints"/>; <c>null</c> when a table is missing or cut short.</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> font, IEnumerable<int> codepoints)
    {
        try
        {
            var head = Table(font, "head");
            var hhea = Table(font, "hhea");
            var hmtx = Table(font, "hmtx");
            var cmap = Table(font, "cmap");
            // hhea must reach 36 bytes because its metric count sits in bytes 34 and 35.
            if (head.IsEmpty || hhea.Length < 36 || hmtx.IsEmpty || cmap.IsEmpty) return null;
            int upm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            if (upm == 0) return null;
            int asc = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int desc = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            // Each full hmtx record takes 4 bytes, so this check covers every slot the loop below
            // can read.
            if (metrics == 0 || metrics * 4 > hmtx.Length) return null;
            float cap = 0.7f;
            var os2 = Table(font, "OS/2");
            // The cap height came with version 2 of OS/2 and fills bytes 88 and 89. An older,
            // shorter or absent table, or a value that is not positive, leaves 0.7.
            if (os2.Length >= 90 && BinaryPrimitives.ReadUInt16BigEndian(os2) >= 2)
            {
                int capUnits = BinaryPrimitives.ReadInt16BigEndian(os2[88..]);
                if (capUnits > 0) cap = capUnits / (float)upm;
            }
            var result = new FontMetrics(upm, asc, desc, cap);
            if (!CharMap.TryFind(cmap, out var mapper)) return null;
            foreach (int cp in codepoints)
            {
                int glyph = mapper.Glyph(cp);
                if (glyph <= 0) continue;
                // Glyphs past the last full record share its advance, as in fixed-width fonts:
                // with 3 metrics, glyph 10 uses slot 2, at byte 8.
                int slot = Math.Min(glyph, metrics - 1);
                // The first two bytes of a record are the advance; 600 units at 1000 per em are
                // stored as 0.6.
                result._advance[cp] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(slot * 4)..]) / (float)upm;
            }
            return result;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null; // an offset pointed outside the file
        }
    }

    /// <summary>
    /// Scans the 16-byte directory records that follow the 12-byte header and returns the first
    /// match. An absent table gives an empty span, which Read tests for; one that runs past the
    /// file makes Slice throw, which Read turns into null.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + i * 16, 16);
            if (entry[0] != tag[0] || entry[1] != tag[1] || entry[2] != tag[2] || entry[3] != tag[3]) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            return font.Slice(offset, length);
        }
        return default;
    }

    /// <summary>A Unicode cmap subtable (format 12 preferred, else format 4).</summary>
    private readonly ref struct CharMap
    {
        /// <summary>
        /// Starts at the chosen subtable, so the offsets in Glyph count from there, and runs to the
        /// end of cmap. Being a span, it ties the map to the duration of Read.
        /// </summary>
        private readonly ReadOnlySpan<byte> _sub;
        private readonly int _format;

        private CharMap(ReadOnlySpan<byte> sub, int format) { _sub = sub; _format = format; }

        public static bool TryFind(ReadOnlySpan<byte> cmap, out CharMap map)
        {
            map = default;
            int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
            int best = -1, bestFormat = 0;
            for (int i = 0; i < count; i++)
            {
                var rec = cmap.Slice(4 + i * 8, 8);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
                // The first format 12 subtable wins, even over a format 4 found earlier, because
                // it can also map codepoints above U+FFFF. Other formats are passed over, and with
                // neither present TryFind returns false.
                if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
                else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
            }
            if (best < 0) return false;
            map = new CharMap(cmap[best..], bestFormat);
            return true;
        }

        /// <summary>
        /// Returns 0 for a codepoint that no group or segment covers.
        /// </summary>
        public int Glyph(int cp)
        {
            var s = _sub;
            if (_format == 12)
            {
                long groups = BinaryPrimitives.ReadUInt32BigEndian(s[12..]);
                for (int g = 0; g < groups; g++)
                {
                    var grp = s.Slice(16 + g * 12, 12);
                    long start = BinaryPrimitives.ReadUInt32BigEndian(grp), end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                    // Glyphs run in step with codepoints within a group: if it starts at U+4E00
                    // with glyph 500, U+4E2D is 500 + 45 = 545.
                    if (cp >= start && cp <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(grp[8..]) + (cp - start));
                }
                return 0;
            }
            if (cp > 0xFFFF) return 0;
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[6..]);
            // Four parallel arrays of segX2 bytes each, with two padding bytes after the first.
            // For segX2 = 8 they start at 14, 24, 32 and 40.
            int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int i = 0; i < segX2; i += 2)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + i)..]);
                // Segments are sorted by end, so the first that ends at or after cp is the only
                // candidate; if it starts later, cp lies in a gap.
                if (cp > end) continue;
                int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + i)..]);
                if (cp < start) return 0;
                int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + i)..]);
                int range = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + i)..]);
                // The delta wraps modulo 65536: cp 65 with delta -29 gives glyph 36.
                if (range == 0) return (cp + delta) & 0xFFFF;
                // The range offset counts from its own position in the array. With ranges = 40, i
                // = 2, range = 10 and cp three past start, the glyph is read at 40 + 2 + 10 + 6 =
                // 58.
                int at = ranges + i + range + (cp - start) * 2;
                int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                // A stored 0 means no glyph and must stay 0; adding the delta would turn it into a
                // real glyph number.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }
    }
}
