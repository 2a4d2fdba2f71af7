using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Draws laid-out text with the interface font: one textured quad per glyph through the vertex batch, the
/// glyph images taken from the atlas nearest the size the text has on screen, the pen moved by the font's
/// exact advances (the same the measurer gives layout). A text's shadow and outline are copies of its runs
/// drawn first.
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
        var none = default(PixelBounds);
        Glyphs(chars, topLeft, emLocal, pixelsPerLocal, color, in world, ref none);
    }

    /// <summary>Every run of a text object, its shadow and outline first.</summary>
    public void Text(in TextDraw text, ReadOnlySpan<TextRun> runs, float pixelsPerLocal)
    {
        var none = default(PixelBounds);
        Text(in text, runs, pixelsPerLocal, ref none);
    }

    /// <summary>
    /// The rectangle of window pixels a text's glyph quads, shadow and outline included, touch: false when it
    /// draws nothing. <paramref name="worldToWindow"/> takes world points to window pixels (homogeneous).
    /// </summary>
    public bool Bounds(in TextDraw text, ReadOnlySpan<TextRun> runs, float pixelsPerLocal, in Matrix4x4 worldToWindow,
        out float x0, out float y0, out float x1, out float y1)
    {
        var bounds = new PixelBounds(worldToWindow);
        Text(in text, runs, pixelsPerLocal, ref bounds);
        (x0, y0, x1, y1) = (bounds.x0, bounds.y0, bounds.x1, bounds.y1);
        return bounds.any;
    }

    private void Text(in TextDraw text, ReadOnlySpan<TextRun> runs, float pixelsPerLocal, ref PixelBounds bounds)
    {
        float em = text.fontSize * text.pixelScale;
        if (text.HasShadow) Copy(in text, runs, em, pixelsPerLocal, text.shadowOffset, text.shadowColor, ref bounds);
        if (text.HasOutline)
        {
            var directions = TextMesh.OutlineDirections;
            for (int d = 0; d < directions.Length; d++)
                Copy(in text, runs, em, pixelsPerLocal, directions[d] * text.outlineWidth, text.outlineColor, ref bounds);
        }
        for (int i = 0; i < text.runCount; i++)
        {
            ref readonly var run = ref runs[text.firstRun + i];
            Glyphs(run.Chars, run.position, em, pixelsPerLocal, run.color, in text.world, ref bounds);
        }
    }

    private void Copy(in TextDraw text, ReadOnlySpan<TextRun> runs, float em, float pixelsPerLocal, Vector2 offset, Color effect, ref PixelBounds bounds)
    {
        var world = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * text.world;
        for (int i = 0; i < text.runCount; i++)
        {
            ref readonly var run = ref runs[text.firstRun + i];
            Glyphs(run.Chars, run.position, em, pixelsPerLocal, TextDraw.EffectColor(effect, run.color), in world, ref bounds);
        }
    }

    /// <summary>Draws the glyph quads of a run, or with <paramref name="bounds"/> measuring, adds them to it instead.</summary>
    private void Glyphs(ReadOnlySpan<char> chars, Vector2 topLeft, float emLocal, float pixelsPerLocal, Color color, in Matrix4x4 world, ref PixelBounds bounds)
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

        if (!bounds.measuring) Rlgl.SetTexture(atlas.Texture.Id);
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
                    var a = Vector3.Transform(new Vector3(x0, yTop, 0f), world);
                    var b = Vector3.Transform(new Vector3(x0, yBottom, 0f), world);
                    var d = Vector3.Transform(new Vector3(x1, yBottom, 0f), world);
                    var e = Vector3.Transform(new Vector3(x1, yTop, 0f), world);
                    if (bounds.measuring)
                    {
                        bounds.Add(a);
                        bounds.Add(b);
                        bounds.Add(d);
                        bounds.Add(e);
                    }
                    else
                    {
                        float u0 = (rec.X - pad) * invW, u1 = (rec.X + rec.Width + pad) * invW;
                        float v0 = (rec.Y - pad) * invH, v1 = (rec.Y + rec.Height + pad) * invH;
                        if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(atlas.Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        ImmediatePainter.Vertex(a, new Vector2(u0, v0), c);
                        ImmediatePainter.Vertex(b, new Vector2(u0, v1), c);
                        ImmediatePainter.Vertex(d, new Vector2(u1, v1), c);
                        ImmediatePainter.Vertex(e, new Vector2(u1, v0), c);
                        Rlgl.End();
                    }
                }
            }
            pen += advance;
        }
    }

    /// <summary>The window pixels glyph quads cover, gathered while measuring.</summary>
    private struct PixelBounds(Matrix4x4 worldToWindow)
    {
        public readonly bool measuring = true;
        private readonly Matrix4x4 _toWindow = worldToWindow;
        public float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        public bool any;

        public void Add(Vector3 world)
        {
            var p = Vector4.Transform(new Vector4(world, 1f), _toWindow);
            if (p.W <= 1e-6f) return;
            float x = p.X / p.W, y = p.Y / p.W;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
            any = true;
        }
    }
}
