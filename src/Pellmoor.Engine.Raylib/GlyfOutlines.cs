namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// TrueType outlines (loca + glyf), read the way stb_truetype reads them: the glyph's extent from loca, its
/// header box (the bitmap is sized from it), the contour end points, flags and coordinates of a simple glyph,
/// and the components of a compound one. stb_truetype follows compound references without a depth limit and
/// walks the point data without bounds, so both are checked here.
/// </summary>
internal sealed class GlyfOutlines
{
    private const int MaxNesting = 8;

    private readonly FontRegion _loca, _glyf;
    private readonly int _glyphCount;
    private readonly bool _longOffsets;

    public GlyfOutlines(FontRegion loca, FontRegion glyf, FontRegion head, FontRegion maxp)
    {
        if (loca.IsEmpty) throw new InvalidDataException("table 'loca' is missing");
        _loca = loca;
        _glyf = glyf;
        _glyphCount = maxp.IsEmpty ? 0xFFFF : maxp.U16(4);
        int format = head.U16(50);
        if (format >= 2) throw new InvalidDataException($"the glyph location format {format} is not 0 or 1");
        _longOffsets = format == 1;
    }

    /// <summary>The header box of the glyph (what the bitmap is sized from), its outline checked; empty for a glyph with no outline.</summary>
    public GlyphBox Trace(int glyph) => Trace(glyph, 0);

    private GlyphBox Trace(int glyph, int nesting)
    {
        if (nesting > MaxNesting) throw new InvalidDataException($"compound glyphs nest deeper than {MaxNesting}");
        var box = new GlyphBox();
        if (!Extent(glyph, out long at, out long end)) return box;
        if (end - at < 10) throw new InvalidDataException($"glyph {glyph} is shorter than its header");
        int contours = _glyf.S16(at);
        box.Track(_glyf.S16(at + 2), _glyf.S16(at + 4));
        box.Track(_glyf.S16(at + 6), _glyf.S16(at + 8));
        if (contours > 0) SimplePoints(glyph, at, end, contours);
        else if (contours == -1) Components(glyph, at + 10, end, nesting);
        else if (contours < 0) throw new InvalidDataException($"glyph {glyph} has {contours} contours");
        return box;
    }

    /// <summary>Where the glyph's data lies in glyf; false for an empty glyph (stb_truetype draws nothing).</summary>
    private bool Extent(int glyph, out long at, out long end)
    {
        if (glyph >= _glyphCount) throw new InvalidDataException($"glyph {glyph} is beyond the font's {_glyphCount} glyphs");
        if (_longOffsets)
        {
            at = _loca.U32(glyph * 4L);
            end = _loca.U32(glyph * 4L + 4);
        }
        else
        {
            at = _loca.U16(glyph * 2L) * 2L;
            end = _loca.U16(glyph * 2L + 2) * 2L;
        }
        if (at == end) return false;
        if (end < at || end > _glyf.Length) throw new InvalidDataException($"glyph {glyph} lies outside table 'glyf'");
        return true;
    }

    private void SimplePoints(int glyph, long at, long end, int contours)
    {
        var g = _glyf;
        long p = at + 10;
        Need(glyph, p, contours * 2L + 2, end);
        int last = -1;
        for (int c = 0; c < contours; c++)
        {
            int endPoint = g.U16(p + c * 2L);
            if (endPoint <= last) throw new InvalidDataException($"glyph {glyph}'s contour end points do not increase");
            last = endPoint;
        }
        int n = last + 1;
        p += contours * 2L + 2 + g.U16(p + contours * 2L); // past the instructions

        var flags = new byte[n];
        for (int i = 0; i < n;)
        {
            Need(glyph, p, 1, end);
            int f = g.U8(p++), repeat = 0;
            if ((f & 8) != 0)
            {
                Need(glyph, p, 1, end);
                repeat = g.U8(p++);
            }
            for (int r = 0; r <= repeat && i < n; r++) flags[i++] = (byte)f;
        }
        // A contour that starts off the curve also reads the point after its first one.
        for (int c = 0, first = 0; c < contours; c++)
        {
            if ((flags[first] & 1) == 0 && first == n - 1)
                throw new InvalidDataException($"glyph {glyph}'s last contour starts off the curve with no point after it");
            first = g.U16(at + 10 + c * 2L) + 1;
        }
        for (int axis = 0; axis < 2; axis++)
        {
            int shortBit = axis == 0 ? 2 : 4, sameBit = axis == 0 ? 16 : 32;
            for (int i = 0; i < n; i++)
            {
                if ((flags[i] & shortBit) != 0) p++;
                else if ((flags[i] & sameBit) == 0) p += 2;
            }
        }
        if (p > end) throw new InvalidDataException($"glyph {glyph}'s points run past its end");
    }

    private void Components(int glyph, long p, long end, int nesting)
    {
        var g = _glyf;
        bool more = true;
        while (more)
        {
            if (p + 4 > end) throw new InvalidDataException($"glyph {glyph}'s components run past its end");
            int flags = g.U16(p), component = g.U16(p + 2);
            p += 4;
            if ((flags & 2) == 0) throw new InvalidDataException($"glyph {glyph} places a component by matching points, which raylib cannot draw");
            p += (flags & 1) != 0 ? 4 : 2;
            if ((flags & 8) != 0) p += 2;
            else if ((flags & 64) != 0) p += 4;
            else if ((flags & 128) != 0) p += 8;
            if (p > end) throw new InvalidDataException($"glyph {glyph}'s components run past its end");
            Trace(component, nesting + 1);
            more = (flags & 32) != 0;
        }
    }

    private static void Need(int glyph, long at, long size, long end)
    {
        if (at + size > end) throw new InvalidDataException($"glyph {glyph}'s data runs past its end");
    }
}
