using System.Text;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Which requested codepoints a font cannot draw. raylib turns a codepoint the font lacks into a zero-width,
/// empty glyph (the text silently collapses), so this asks raylib's own loader (it needs no window) for the
/// glyph images, and the font's advance table (which the painter moves the pen by) for the widths.
/// </summary>
public static class FontGlyphs
{
    /// <summary>The codepoints of <paramref name="codepoints"/> without a real glyph in the font data, in list order.</summary>
    public static unsafe List<int> Missing(byte[] fontData, int[] codepoints, int pixelSize = 32)
    {
        var missing = new List<int>();
        if (codepoints.Length == 0) return missing;
        var metrics = FontMetrics.Read(fontData, codepoints);
        if (metrics is null || FontOutlines.Check(fontData, codepoints) is not null)
        {
            missing.AddRange(codepoints); // raylib must not be handed data it cannot read: nothing can be drawn
            return missing;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fontData.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            missing.AddRange(codepoints); // the font did not load at all: nothing can be drawn
            return missing;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                if (!IsReal(glyphs[i], codepoints[i], metrics)) missing.Add(codepoints[i]);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return missing;
    }

    /// <summary>
    /// Whether the glyphs fit one atlas at <paramref name="pixelSize"/> the way the renderer builds it (raylib
    /// drops what does not fit with only a log line). <c>null</c> when they do, else raylib's complaint.
    /// </summary>
    public static unsafe string? AtlasProblem(byte[] fontData, int[] codepoints, int pixelSize)
    {
        const int Padding = 4; // raylib's padding for fonts loaded from memory
        if (FontOutlines.Check(fontData, codepoints) is string damaged) return damaged;
        RaylibLog.Attach();
        using var log = Log.Capture();
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fontData.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return "the font data did not load";
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, Padding, 0);
        Raylib.UnloadImage(atlas);
        if (recs != null) Raylib.MemFree(recs);
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        foreach (var line in log.Lines)
            if (line.Contains("Failed to package", StringComparison.OrdinalIgnoreCase)) return line;
        return null;
    }

    /// <summary>
    /// A glyph draws when the font gives it an advance and, unless it is a space, raylib made pixels for it.
    /// (raylib itself gives spaces other than U+0020 no advance; the painter uses the font's.)
    /// </summary>
    internal static unsafe bool IsReal(in GlyphInfo glyph, int codepoint, FontMetrics metrics)
    {
        if (metrics.AdvanceEm(codepoint) <= 0f) return false;
        if (Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint))) return true;
        return glyph.Image.Data != null && glyph.Image.Width > 0 && glyph.Image.Height > 0;
    }

    /// <summary>"U+4E2D 中" style names for a message.</summary>
    public static string Describe(IEnumerable<int> codepoints)
    {
        var sb = new StringBuilder();
        foreach (int cp in codepoints)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append("U+").Append(cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            if (Rune.IsValid(cp) && !Rune.IsControl(new Rune(cp))) sb.Append(' ').Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }
}
