using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Draws laid-out text with the interface font: one textured quad per glyph through the vertex batch, the
/// glyph images taken from the atlas nearest the size the text has on screen, the pen moved by the font's
/// exact advances (the same the measurer gives layout).
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly UiFont _font;

    public TextPainter(UiFont font) => _font = font;

    public UiFont Font => _font;

    /// <summary>
    /// One run of one colour. <paramref name="topLeft"/> and <paramref name="emLocal"/> are in the text's local
    /// units (y up), <paramref name="pixelsPerLocal"/> says how big a local unit is on screen.
    /// </summary>
    public void Run(ReadOnlySpan<char> chars, Vector2 topLeft, float emLocal, float pixelsPerLocal, Color color, in Matrix4x4 world)
    {
        if (chars.IsEmpty || emLocal <= 0f || color.a <= 0f) return;
        float emPixels = emLocal * MathF.Max(pixelsPerLocal, 1e-4f);
        int step = UiFont.StepFor(emPixels * _font.HeightEm);
        var atlas = _font.AtStep(step);
        if (atlas.Texture.Id == 0) return;
        int loadSize = UiFont.Steps[step];
        // Local units per atlas pixel: an atlas pixel is 1/(loadSize / HeightEm) em.
        float k = emLocal * _font.HeightEm / loadSize;
        float ascent = _font.AscentPixels(loadSize);
        float baseline = topLeft.Y - _font.BaselineEm * emLocal;
        float pad = atlas.GlyphPadding;
        float invW = 1f / atlas.Texture.Width, invH = 1f / atlas.Texture.Height;
        var c = RaylibColors.From(color);
        var metrics = _font.Metrics;
        float pen = topLeft.X;

        Rlgl.SetTexture(atlas.Texture.Id);
        foreach (var rune in chars.EnumerateRunes())
        {
            int cp = rune.Value;
            float advance = metrics.AdvanceEm(cp) * emLocal;
            int index = _font.GlyphIndex(cp);
            if (index >= 0 && index < atlas.GlyphCount)
            {
                var rec = atlas.Recs[index];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var glyph = atlas.Glyphs[index];
                    float x0 = pen + (glyph.OffsetX - pad) * k;
                    float yTop = baseline - (glyph.OffsetY - ascent - pad) * k;
                    float x1 = x0 + (rec.Width + 2f * pad) * k;
                    float yBottom = yTop - (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) * invW, u1 = (rec.X + rec.Width + pad) * invW;
                    float v0 = (rec.Y - pad) * invH, v1 = (rec.Y + rec.Height + pad) * invH;
                    if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(atlas.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    ImmediatePainter.Vertex(Vector3.Transform(new Vector3(x0, yTop, 0f), world), new Vector2(u0, v0), c);
                    ImmediatePainter.Vertex(Vector3.Transform(new Vector3(x0, yBottom, 0f), world), new Vector2(u0, v1), c);
                    ImmediatePainter.Vertex(Vector3.Transform(new Vector3(x1, yBottom, 0f), world), new Vector2(u1, v1), c);
                    ImmediatePainter.Vertex(Vector3.Transform(new Vector3(x1, yTop, 0f), world), new Vector2(u1, v0), c);
                    Rlgl.End();
                }
            }
            pen += advance;
        }
    }

    /// <summary>Every run of a text object.</summary>
    public void Text(in TextDraw text, ReadOnlySpan<TextRun> runs, float pixelsPerLocal)
    {
        float em = text.fontSize * text.pixelScale;
        for (int i = 0; i < text.runCount; i++)
        {
            ref readonly var run = ref runs[text.firstRun + i];
            Run(run.Chars, run.position, em, pixelsPerLocal, run.color, text.world);
        }
    }
}
