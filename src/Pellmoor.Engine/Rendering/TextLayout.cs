/*
 * Turns coloured spans into positioned runs in two passes, because alignment and anchoring need
 * the block's width, known only once all lines are measured. The first pass cuts spans at newlines
 * and gives each run its line number and x within that line; the second shifts it by alignment and
 * anchor. The list of line widths, indexed by line number, links the passes.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>Splits coloured spans into lines and places each run relative to the text's anchor.</summary>
internal static class TextLayout
{
    /// <summary>
    /// One scratch list per thread; created on use, as a field initializer would run for one thread
    /// only.
    /// </summary>
    [ThreadStatic] private static List<float>? _lineWidths;

    /// <summary>Fills <paramref name="runs"/> and returns the block size (local units).</summary>
    public static Vector2 Layout(string text, List<RichTextSpan> spans, ITextMeasurer m, Font? font, int fontSize, float scale,
        TextAnchor anchor, TextAlignment alignment, float lineSpacing, List<TextRun> runs)
    {
        runs.Clear();
        var widths = _lineWidths ??= new List<float>();
        widths.Clear();
        float x = 0f;
        int line = 0;
        // Pass 1: runs per line with their x within the line.
        foreach (var span in spans)
        {
            int p = span.start, end = span.start + span.length;
            while (p <= end)
            {
                int nl = text.IndexOf('\n', p, end - p);
                int stop = nl < 0 ? end : nl;
                int len = stop - p;
                // Drops the carriage return of a "\r\n" break so it is neither measured nor drawn.
                if (len > 0 && text[stop - 1] == '\r') len--;
                if (len > 0)
                {
                    float w = m.MeasureWidth(font, fontSize, text.AsSpan(p, len)) * scale;
                    runs.Add(new TextRun { text = text, start = p, length = len, color = span.color, position = new Vector2(x, 0), width = w, line = line });
                    // x carries over into the next span, so a colour change continues the line;
                    // spans must therefore come in text order.
                    x += w;
                }
                if (nl < 0) break;
                widths.Add(x);
                x = 0f;
                line++;
                p = nl + 1;
                if (p == end) break;
            }
        }
        // The last line has no newline to close it. Empty text thus counts as one line, "a\n" as
        // two.
        widths.Add(x);
        int lines = widths.Count;
        float lineH = m.LineHeight(font, fontSize) * scale;
        float advance = lineH * lineSpacing;
        float blockW = 0f;
        foreach (var w in widths) blockW = MathF.Max(blockW, w);
        float blockH = lineH + (lines - 1) * advance;

        // Relies on the enum's order, three columns per row: MiddleRight is 5, so col 2, row 1,
        // giving left -blockW and top blockH / 2.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = col == 0 ? 0f : col == 1 ? -blockW * 0.5f : -blockW;
        float top = row == 0 ? 0f : row == 1 ? blockH * 0.5f : blockH;
        // Pass 2: align each line inside the block and move it to its row.
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            float lw = widths[r.line];
            float shift = alignment == TextAlignment.Left ? 0f : alignment == TextAlignment.Center ? (blockW - lw) * 0.5f : blockW - lw;
            r.position = new Vector2(left + shift + r.position.X, top - r.line * advance);
            runs[i] = r;
        }
        return new Vector2(blockW, blockH);
    }
}
