/*
 * Turns one glyph's charstring into the box around its outline. The constructor walks the table
 * once, checks it and keeps windows onto the indexes that drawing needs; Trace then interprets one
 * charstring per call, feeding moves, lines and curves to a GlyphBox. Subr resolves numbered
 * calls, while GlyphSubrs and LocalSubrs find which local subroutines belong to a glyph, and Flex
 * draws the two-byte flex operators. Trace calls share the operand and call stacks of the
 * instance, so two traces on one instance must not overlap.
 */
namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The CFF outlines of an OpenType font, opened and traced the way stb_truetype (raylib's font reader) does:
/// header, top DICT, global and local subroutines, the CID font DICTs and FDSelect, and each glyph's Type 2
/// charstring with its operand stack, subroutine calls and hint masks. Where stb_truetype would read outside
/// the table, assert, or give up on the glyph, this throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
internal sealed class CffOutlines
{
    /// <summary>
    /// Sizes of the two stacks below; a 49th operand or an eleventh nested call throws before it
    /// could be written past an array.
    /// </summary>
    private const int MaxOperands = 48, MaxCallDepth = 10;

    /// <summary>
    /// _fontDicts and _fdSelect are filled only when the top DICT names an FDArray; Trace takes an
    /// FDSelect of size 0 to mean that _topSubrs serves the whole font.
    /// </summary>
    private readonly CffBuffer _cff, _globalSubrs, _topSubrs, _charStrings, _fontDicts, _fdSelect;
    /// <summary>
    /// Scratch space reused by each Trace. Nothing clears it, because sp and depth start at 0 and
    /// only slots below them are read.
    /// </summary>
    private readonly CffBuffer[] _callStack = new CffBuffer[MaxCallDepth];
    private readonly float[] _stack = new float[MaxOperands];

    public int GlyphCount { get; }

    public CffOutlines(FontRegion table)
    {
        var b = new CffBuffer(table);
        _cff = b;
        // Skips the two version bytes. The third byte is the header size, and seeking to it also
        // passes over any header bytes beyond the usual ones.
        b.Skip(2);
        b.Seek(b.Get8()); // header size
        // The name, top DICT, string and global subroutine indexes lie back to back, so each must
        // be read in turn to reach the next, even where its result is dropped.
        b.ReadIndex(); // names (the first font is the one drawn)
        var topDict = b.ReadIndex().IndexEntry(0);
        b.ReadIndex(); // strings
        _globalSubrs = b.ReadIndex();

        // 0x100 marks a two-byte DICT operator: 12 6 is the charstring type (2 when absent), 12 36
        // the FDArray and 12 37 the FDSelect. Plain 17 is the CharStrings offset, where 0 stands
        // for absent.
        long charStrings = Int(topDict, 17, 0), type = Int(topDict, 0x100 | 6, 2);
        long fdArray = Int(topDict, 0x100 | 36, 0), fdSelect = Int(topDict, 0x100 | 37, 0);
        _topSubrs = LocalSubrs(topDict);
        if (type != 2) throw new InvalidDataException($"the charstrings are of type {type}; only type 2 can be drawn");
        if (charStrings == 0) throw new InvalidDataException("the CFF table has no CharStrings");
        if (fdArray != 0)
        {
            if (fdSelect == 0) throw new InvalidDataException("a CID-keyed CFF table has no FDSelect");
            b.Seek(fdArray);
            _fontDicts = b.ReadIndex();
            // The length of FDSelect depends on its format, which is not read yet, so the window
            // runs to the end of the table.
            _fdSelect = b.Range(fdSelect, b.Size - fdSelect);
        }
        b.Seek(charStrings);
        _charStrings = b.ReadIndex();
        GlyphCount = _charStrings.IndexCount();
    }

    /// <summary>Runs the glyph's charstring to its end and returns the box of its outline.</summary>
    public GlyphBox Trace(int glyph)
    {
        if (glyph >= GlyphCount) throw new InvalidDataException($"glyph {glyph} is beyond the {GlyphCount} charstrings");
        var box = new GlyphBox();
        var s = _stack;
        var subrs = _topSubrs;
        bool haveSubrs = false, inHeader = true;
        // maskBits counts the stem hints declared so far, since a hint mask carries one bit for
        // each and its byte length is written nowhere.
        int sp = 0, depth = 0, maskBits = 0;
        var b = _charStrings.IndexEntry(glyph);
        while (!b.AtEnd)
        {
            int i = 0;
            // Drawing and hint operators use up the whole stack. Numbers, calls and returns set
            // this to false so that operands survive for the next operator.
            bool clear = true;
            int b0 = b.Get8();
            switch (b0)
            {
                case 0x13: // hintmask
                case 0x14: // cntrmask
                    // Stems still on the stack at the first mask are an implied vstem and must be
                    // counted before the mask is skipped. With 2 stems declared and 6 operands
                    // waiting, maskBits becomes 5 and one byte is skipped; 9 stems would take two.
                    // A wrong count would make mask bytes run as operators.
                    if (inHeader) maskBits += sp / 2;
                    inHeader = false;
                    b.Skip((maskBits + 7) / 8);
                    break;
                case 0x01: // hstem
                case 0x03: // vstem
                case 0x12: // hstemhm
                case 0x17: // vstemhm
                    // Each stem is a pair of operands; the integer division drops the odd glyph
                    // width that may come first.
                    maskBits += sp / 2;
                    break;
                case 0x15: // rmoveto
                    inHeader = false;
                    Need(sp, 2, "rmoveto");
                    // Operands are taken from the top of the stack because the first move of a
                    // glyph may have its width underneath.
                    box.MoveBy(s[sp - 2], s[sp - 1]);
                    break;
                case 0x04: // vmoveto
                    inHeader = false;
                    Need(sp, 1, "vmoveto");
                    box.MoveBy(0, s[sp - 1]);
                    break;
                case 0x16: // hmoveto
                    inHeader = false;
                    Need(sp, 1, "hmoveto");
                    box.MoveBy(s[sp - 1], 0);
                    break;
                case 0x05: // rlineto
                    Need(sp, 2, "rlineto");
                    for (; i + 1 < sp; i += 2) box.LineBy(s[i], s[i + 1]);
                    break;
                case 0x06: // hlineto
                case 0x07: // vlineto
                    Need(sp, 1, "hlineto/vlineto");
                    // Each operand is one line, and the direction flips after each, starting with
                    // the axis the operator names.
                    for (bool horizontal = b0 == 0x06; i < sp; i++, horizontal = !horizontal)
                        if (horizontal) box.LineBy(s[i], 0); else box.LineBy(0, s[i]);
                    break;
                case 0x1E: // vhcurveto
                case 0x1F: // hvcurveto
                    Need(sp, 4, "vhcurveto/hvcurveto");
                    for (bool vertical = b0 == 0x1E; i + 3 < sp; i += 4, vertical = !vertical)
                    {
                        // Curves start and end on an axis, so one end delta is 0 unless exactly
                        // five operands remain. With 9 operands the first curve takes s[0] to s[3]
                        // with last 0, and the second takes s[4] to s[7] with last s[8].
                        float last = sp - i == 5 ? s[i + 4] : 0f;
                        if (vertical) box.CurveBy(0, s[i], s[i + 1], s[i + 2], s[i + 3], last);
                        else box.CurveBy(s[i], 0, s[i + 1], s[i + 2], last, s[i + 3]);
                    }
                    break;
                case 0x08: // rrcurveto
                    Need(sp, 6, "rrcurveto");
                    for (; i + 5 < sp; i += 6) box.CurveBy(s[i], s[i + 1], s[i + 2], s[i + 3], s[i + 4], s[i + 5]);
                    break;
                case 0x18: // rcurveline
                    Need(sp, 8, "rcurveline");
                    // Stops with two operands left for the closing line: 14 operands make two
                    // curves, then a line from s[12] and s[13].
                    for (; i + 5 < sp - 2; i += 6) box.CurveBy(s[i], s[i + 1], s[i + 2], s[i + 3], s[i + 4], s[i + 5]);
                    Need(sp, i + 2, "rcurveline");
                    box.LineBy(s[i], s[i + 1]);
                    break;
                case 0x19: // rlinecurve
                    Need(sp, 8, "rlinecurve");
                    // Holds back the last six operands for the curve: 8 operands make one line,
                    // then a curve from s[2] on.
                    for (; i + 1 < sp - 6; i += 2) box.LineBy(s[i], s[i + 1]);
                    Need(sp, i + 6, "rlinecurve");
                    box.CurveBy(s[i], s[i + 1], s[i + 2], s[i + 3], s[i + 4], s[i + 5]);
                    break;
                case 0x1A: // vvcurveto
                case 0x1B: // hhcurveto
                    {
                        Need(sp, 4, "vvcurveto/hhcurveto");
                        float f = 0f;
                        // An odd count means the first operand is the cross-axis start delta of
                        // the first curve only; the loop sets f back to 0 after it.
                        if ((sp & 1) != 0) f = s[i++];
                        for (; i + 3 < sp; i += 4, f = 0f)
                        {
                            if (b0 == 0x1B) box.CurveBy(s[i], f, s[i + 1], s[i + 2], s[i + 3], 0);
                            else box.CurveBy(f, s[i], s[i + 1], s[i + 2], 0, s[i + 3]);
                        }
                        break;
                    }
                case 0x0A: // callsubr
                case 0x1D: // callgsubr
                    {
                        // The font DICT is looked up at the first local call and kept for the rest
                        // of the glyph, so glyphs without local calls never read FDSelect.
                        if (b0 == 0x0A && !haveSubrs)
                        {
                            if (_fdSelect.Size > 0) subrs = GlyphSubrs(glyph);
                            haveSubrs = true;
                        }
                        Need(sp, 1, "callsubr");
                        float n = s[--sp];
                        if (depth >= MaxCallDepth) throw new InvalidDataException($"subroutines nest deeper than {MaxCallDepth}");
                        // Saves the reader just past the call operator, which is where return
                        // resumes.
                        _callStack[depth++] = b;
                        b = Subr(b0 == 0x0A ? subrs : _globalSubrs, n);
                        clear = false;
                        break;
                    }
                case 0x0B: // return
                    if (depth <= 0) throw new InvalidDataException("a charstring returns outside a subroutine");
                    b = _callStack[--depth];
                    clear = false;
                    break;
                case 0x0E: // endchar
                    // Ends the glyph at any call depth, closing the contour that is still open.
                    box.Close();
                    return box;
                case 0x0C:
                    Flex(b.Get8(), s, sp, ref box);
                    break;
                default:
                    if (b0 != 255 && b0 != 28 && b0 < 32) throw new InvalidDataException($"reserved charstring operator {b0}");
                    float value;
                    // Number encodings: 255 is 16.16 fixed point, 28 a signed 16-bit integer, 32
                    // to 246 give -107 to 107, and the two-byte forms reach 1131 either way. For
                    // example, 247 followed by 10 gives 0 + 10 + 108 = 118.
                    if (b0 == 255) value = (int)b.Get(4) / 65536f;
                    else if (b0 == 28) value = (short)b.Get(2);
                    else if (b0 <= 246) value = b0 - 139;
                    else if (b0 <= 250) value = (b0 - 247) * 256 + b.Get8() + 108;
                    else value = -(b0 - 251) * 256 - b.Get8() - 108;
                    if (sp >= MaxOperands) throw new InvalidDataException($"a charstring pushes more than {MaxOperands} operands");
                    s[sp++] = value;
                    clear = false;
                    break;
            }
            if (clear) sp = 0;
        }
        // Reached when the current reader runs out, which includes a subroutine that ends without
        // a return.
        throw new InvalidDataException("a charstring has no endchar");
    }

    private static void Flex(int op, float[] s, int sp, ref GlyphBox box)
    {
        switch (op)
        {
            case 0x22: // hflex
                Need(sp, 7, "hflex");
                box.CurveBy(s[0], 0, s[1], s[2], s[3], 0);
                // Negating s[2] brings the curve back to the height it started at.
                box.CurveBy(s[4], 0, s[5], -s[2], s[6], 0);
                break;
            case 0x23: // flex
                // The thirteenth operand, the flex depth, is required but not used, since both
                // curves are drawn regardless.
                Need(sp, 13, "flex");
                box.CurveBy(s[0], s[1], s[2], s[3], s[4], s[5]);
                box.CurveBy(s[6], s[7], s[8], s[9], s[10], s[11]);
                break;
            case 0x24: // hflex1
                Need(sp, 9, "hflex1");
                box.CurveBy(s[0], s[1], s[2], s[3], s[4], 0);
                // The last y delta undoes the three before it, so the end is level with the start.
                box.CurveBy(s[5], 0, s[6], s[7], s[8], -(s[1] + s[3] + s[7]));
                break;
            case 0x25: // flex1
                {
                    Need(sp, 11, "flex1");
                    float dx = s[0] + s[2] + s[4] + s[6] + s[8], dy = s[1] + s[3] + s[5] + s[7] + s[9];
                    float dx6 = s[10], dy6 = s[10];
                    // The last operand moves along the longer axis, and the other axis returns to
                    // its start. With dx 50, dy 3 and s[10] = 10, the final step is (10, -3); a
                    // tie counts as vertical.
                    if (Math.Abs(dx) > Math.Abs(dy)) dy6 = -dy; else dx6 = -dx;
                    box.CurveBy(s[0], s[1], s[2], s[3], s[4], s[5]);
                    box.CurveBy(s[6], s[7], s[8], s[9], dx6, dy6);
                    break;
                }
            default:
                throw new InvalidDataException($"charstring operator 12 {op} cannot be drawn");
        }
    }

    private static void Need(int sp, int count, string op)
    {
        if (sp < count) throw new InvalidDataException($"charstring operator {op} finds too few operands");
    }

    /// <summary>Subroutine <paramref name="number"/> of an INDEX, with the bias the INDEX's size gives.</summary>
    private static CffBuffer Subr(CffBuffer index, float number)
    {
        int count = index.IndexCount();
        // Charstrings store the number less this bias to keep it short: with 200 subroutines the
        // bias is 107, so operand -107 means entry 0.
        int bias = count >= 33900 ? 32768 : count >= 1240 ? 1131 : 107;
        double n = Math.Truncate(number) + bias;
        if (!(n >= 0 && n < count)) throw new InvalidDataException($"subroutine {number} does not exist ({count} defined)");
        var sub = index.IndexEntry((int)n);
        if (sub.Size == 0) throw new InvalidDataException($"subroutine {number} is empty");
        return sub;
    }

    /// <summary>The local subroutines of the glyph's font DICT, found through FDSelect (CID-keyed fonts).</summary>
    private CffBuffer GlyphSubrs(int glyph)
    {
        var fds = _fdSelect;
        fds.Seek(0);
        int format = fds.Get8(), selector = -1;
        if (format == 0)
        {
            // Format 0 holds one selector byte per glyph, in glyph order.
            fds.Skip(glyph);
            selector = fds.Get8();
        }
        else if (format == 3)
        {
            int ranges = (int)fds.Get(2);
            int start = (int)fds.Get(2);
            for (int i = 0; i < ranges; i++)
            {
                int fd = fds.Get8();
                // The first glyph of the next range doubles as this one's exclusive end, and a
                // closing sentinel ends the last. With starts 0 and 10 and sentinel 20, glyph 12
                // falls in the second range.
                int end = (int)fds.Get(2);
                if (glyph >= start && glyph < end)
                {
                    selector = fd;
                    break;
                }
                start = end;
            }
        }
        if (selector < 0) throw new InvalidDataException($"FDSelect gives glyph {glyph} no font DICT");
        return LocalSubrs(_fontDicts.IndexEntry(selector));
    }

    /// <summary>The Subrs INDEX of a font DICT's Private DICT, or an empty window when it has none.</summary>
    private CffBuffer LocalSubrs(CffBuffer fontDict)
    {
        Span<long> priv = [0, 0]; // size, offset
        fontDict.DictInts(18, priv);
        if (priv[0] == 0 || priv[1] == 0) return _cff.Range(0, 0);
        var privateDict = _cff.Range(priv[1], priv[0]);
        long subrs = Int(privateDict, 19, 0);
        if (subrs == 0) return _cff.Range(0, 0);
        var b = _cff;
        // The Subrs offset counts from the start of the Private DICT, not of the table: 60 in a
        // DICT at 1000 means 1060.
        b.Seek(priv[1] + subrs);
        return b.ReadIndex();
    }

    private static long Int(CffBuffer dict, int key, long fallback)
    {
        // Seeded with the fallback, which stands if DictInts stores nothing.
        Span<long> v = [fallback];
        dict.DictInts(key, v);
        return v[0];
    }
}
