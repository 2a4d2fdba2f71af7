namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Walks what raylib's font loader (stb_truetype) will read for each requested codepoint, before raylib reads
/// it: the character map, the glyph's outline (CFF charstrings, or TrueType glyf contours), the bitmap box it
/// is rasterised into, and its advance. stb_truetype trusts every offset and count in the file, so a font whose
/// table directory is sound but whose glyph data is garbage would otherwise end the process inside raylib.
/// </summary>
public static class FontOutlines
{
    /// <summary>What is wrong with the glyph data of <paramref name="codepoints"/>, or <c>null</c> when raylib can read all of it.</summary>
    public static string? Check(byte[] font, ReadOnlySpan<int> codepoints)
    {
        try
        {
            var cmap = Required(font, "cmap");
            var head = Required(font, "head");
            var hhea = Required(font, "hhea");
            var hmtx = Required(font, "hmtx");
            var glyf = FontRegion.Find(font, "glyf");
            int line = hhea.S16(4) - hhea.S16(6);
            if (line <= 0) throw new InvalidDataException($"its line height (ascender minus descender, {line}) is not positive");
            int longMetrics = hhea.U16(34);
            head.U16(50); // stb_truetype reads the location format whatever the outlines

            Func<int, GlyphBox> trace;
            if (!glyf.IsEmpty)
            {
                var outlines = new GlyfOutlines(FontRegion.Find(font, "loca"), glyf, head, FontRegion.Find(font, "maxp"));
                trace = outlines.Trace;
            }
            else
            {
                var cff = FontRegion.Find(font, "CFF ");
                if (cff.IsEmpty) throw new InvalidDataException("it has no glyph outlines (neither 'CFF ' nor 'glyf')");
                var outlines = new CffOutlines(cff);
                trace = outlines.Trace;
            }

            var map = new FontCharMap(cmap);
            foreach (int cp in codepoints)
            {
                long glyph = map.Glyph(cp);
                if (glyph <= 0) continue; // not in the font: raylib leaves it out
                GlyphBox box;
                try
                {
                    box = trace((int)glyph);
                    // raylib copies each glyph bitmap into an atlas row one line high without checking the atlas's
                    // bounds: a glyph taller or wider than a line would be written past it.
                    if (box.Width > line || box.Height > line)
                        throw new InvalidDataException($"its box of {box.Width} x {box.Height} units is larger than a line ({line} units), which raylib's atlas cannot hold");
                    if (glyph < longMetrics) hmtx.U16(glyph * 4);
                    else if (longMetrics == 0) throw new InvalidDataException("the horizontal metrics table holds no advance");
                    else hmtx.U16((longMetrics - 1) * 4L);
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"the glyph of {FontGlyphs.Describe([cp])} (glyph {glyph}) is damaged: {e.Message}", e);
                }
            }
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    private static FontRegion Required(byte[] font, string tag)
    {
        var table = FontRegion.Find(font, tag);
        if (table.IsEmpty) throw new InvalidDataException($"table '{tag}' is missing");
        return table;
    }
}
