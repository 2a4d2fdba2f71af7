using System.Numerics;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Works out, for the sprites of a camera's ordered pass, what need not be drawn. The part of a sprite that an
/// opaque flat panel drawn later covers whole is left out (a menu card's shadow and border lie under its fill,
/// a button's edge under its face, a dimming shadow under its popup's card); and of two dimming shades of one
/// colour stacked with only sprites and texts between (a popup over a popup), the lower one is drawn only
/// around what lies between, the upper one with the joint alpha elsewhere. A software rasteriser pays for
/// every pixel of every layer; what is left out is painted over later or blended the same, so the picture does
/// not change.
/// </summary>
/// <remarks>
/// Only valid for a pass drawn without a depth test (nothing can hide the panel that covers), under an
/// orthographic camera looking along the z axis (every layer lands where its x and y say), for sprites whose
/// matrices neither rotate nor shear (their edges stay on the pixel axes, so the pieces around a hole meet
/// without cracks). Worked out again every frame: panels move and fade.
/// </remarks>
internal sealed class SpriteOcclusion
{
    /// <summary>A hole smaller than this many pixels on a side is not worth the extra pieces.</summary>
    public const float MinHolePixels = 32f;

    private Rect[] _holes = new Rect[64];
    private bool[] _hasHole = new bool[64];
    // Stacked shades (see FuseShades), per sprite index, in its local units.
    private Rect[] _regions = new Rect[64];
    private ShadeRole[] _roles = new ShadeRole[64];
    private Color[] _fusedColors = new Color[64];
    private Rect[] _covers = new Rect[64];
    private int _coverCount;

    /// <summary>The opaque panels' rectangles found (world units), each painted whole by its panel.</summary>
    public int CoverCount => _coverCount;

    public Rect Cover(int index) => _covers[index];

    /// <summary>Nothing left out: for a pass that keeps its depth test.</summary>
    public void Clear()
    {
        _coverCount = 0;
        Array.Clear(_hasHole);
        Array.Clear(_roles);
    }

    /// <summary>
    /// Works out the holes and stacked shades of <paramref name="list"/>'s sprites. <paramref name="worldPerPixel"/> is the size
    /// of a screen pixel in world units (holes keep half a pixel away from the covering panel's edge).
    /// </summary>
    public void Find(DrawList list, float worldPerPixel)
    {
        int sprites = list.sprites.Count;
        if (_hasHole.Length < sprites)
        {
            int n = Math.Max(sprites, _hasHole.Length * 2);
            _hasHole = new bool[n];
            _holes = new Rect[n];
            _regions = new Rect[n];
            _roles = new ShadeRole[n];
            _fusedColors = new Color[n];
        }
        Array.Clear(_hasHole, 0, sprites);
        Array.Clear(_roles, 0, sprites);
        _coverCount = 0;
        ref readonly var cam = ref list.camera;
        if (!cam.orthographic || MathF.Abs(cam.forward.Z) < 0.99999f || cam.view.M12 != 0f || cam.view.M21 != 0f || worldPerPixel <= 0f) return;

        float minArea = MinHolePixels * MinHolePixels * worldPerPixel * worldPerPixel;
        float margin = 0.5f * worldPerPixel;
        var ordered = list.ordered.Span;
        // Back to front is the drawing order, so walking it backwards the covers seen so far are the ones drawn later.
        for (int i = ordered.Length - 1; i >= 0; i--)
        {
            if (ordered[i].kind != DrawKind.Sprite) continue;
            int index = ordered[i].index;
            ref readonly var s = ref list.sprites[index];
            if (!Bounds(in s, out var area)) continue;
            if (_coverCount > 0 && BestHole(area, minArea, out var hole))
            {
                _holes[index] = ToLocal(hole, in s.world);
                _hasHole[index] = true;
            }
            if (Cover(in s, margin, out var cover) && cover.width * cover.height >= minArea)
            {
                if (_coverCount == _covers.Length) Array.Resize(ref _covers, _covers.Length * 2);
                _covers[_coverCount++] = cover;
            }
        }
        FuseShades(list, minArea);
    }

    /// <summary>What a sprite does in a pair of stacked shades.</summary>
    public enum ShadeRole : byte
    {
        None,
        /// <summary>The lower shade: drawn only inside its region (where the things between the two lie).</summary>
        Inside,
        /// <summary>The upper shade: inside its region in its own colour, outside it in the colour both make together.</summary>
        Split,
    }

    /// <summary>How sprite <paramref name="spriteIndex"/> is drawn as one of two stacked shades, with its region in its local units.</summary>
    public ShadeRole Shade(int spriteIndex, out Rect region, out Color fusedColor)
    {
        region = default;
        fusedColor = default;
        if (spriteIndex >= _roles.Length || _roles[spriteIndex] == ShadeRole.None) return ShadeRole.None;
        region = _regions[spriteIndex];
        fusedColor = _fusedColors[spriteIndex];
        return _roles[spriteIndex];
    }

    /// <summary>
    /// Two dimming shades of one colour over the same rectangle, with only sprites and texts between them (a
    /// popup over a popup): away from what lies between, the lower one is covered by nothing before the upper one
    /// comes, and two layers of one colour at alphas a and b look like one at 1 − (1 − a)(1 − b). So the lower
    /// is drawn only around the things between, and the upper once with the joint alpha everywhere else.
    /// </summary>
    private void FuseShades(DrawList list, float minArea)
    {
        var ordered = list.ordered.Span;
        for (int upper = ordered.Length - 1; upper > 0; upper--)
        {
            if (ordered[upper].kind != DrawKind.Sprite) continue;
            int u = ordered[upper].index;
            ref readonly var top = ref list.sprites[u];
            if (_roles[u] != ShadeRole.None || !IsShade(in top, out var area) || area.width * area.height < minArea) continue;
            var between = new Rect(0f, 0f, -1f, -1f);
            for (int k = upper - 1; k >= 0 && upper - k <= MaxShadeDistance; k--)
            {
                var cmd = ordered[k];
                if (cmd.kind == DrawKind.Sprite)
                {
                    ref readonly var s = ref list.sprites[cmd.index];
                    if (IsShade(in s, out var lowerArea) && SameRect(lowerArea, area) && SameColour(s.color, top.color))
                    {
                        if (_roles[cmd.index] == ShadeRole.None)
                        {
                            _roles[cmd.index] = ShadeRole.Inside;
                            _regions[cmd.index] = between.width < 0f ? Empty : ToLocal(between, in s.world);
                            _roles[u] = ShadeRole.Split;
                            _regions[u] = between.width < 0f ? Empty : ToLocal(between, in top.world);
                            _fusedColors[u] = top.color.WithAlpha(1f - (1f - s.color.a) * (1f - top.color.a));
                        }
                        break;
                    }
                    if (!AnyBounds(in s, out var b)) break;
                    between = Union(between, b);
                }
                else if (cmd.kind == DrawKind.Text)
                {
                    if (!TextBounds(in list.texts[cmd.index], list.textRuns.Span, out var b)) break;
                    between = Union(between, b);
                }
                else break;
            }
        }
    }

    /// <summary>A region with nothing in it.</summary>
    public static readonly Rect Empty = new(0f, 0f, -1f, -1f);

    /// <summary>How far back in the drawing order the lower of two shades is looked for.</summary>
    private const int MaxShadeDistance = 256;

    /// <summary>A see-through flat rectangle with square corners, axis-aligned.</summary>
    private static bool IsShade(in SpriteDraw s, out Rect world)
    {
        world = default;
        return s.texture is null && s.color.a > 0f && s.color.a < 1f && s.cornerRadius <= 0f && Bounds(in s, out world);
    }

    private static bool SameRect(Rect a, Rect b)
    {
        float e = 1e-4f * MathF.Max(1f, MathF.Max(a.width, a.height));
        return MathF.Abs(a.xMin - b.xMin) <= e && MathF.Abs(a.yMin - b.yMin) <= e && MathF.Abs(a.xMax - b.xMax) <= e && MathF.Abs(a.yMax - b.yMax) <= e;
    }

    private static bool SameColour(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b;

    /// <summary>Union of two rectangles; a negative width marks an empty one.</summary>
    private static Rect Union(Rect a, Rect b) =>
        a.width < 0f ? b : Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>The world rectangle around a sprite, however its matrix turns it.</summary>
    private static bool AnyBounds(in SpriteDraw s, out Rect world)
    {
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        return Around(x0, y0, x0 + s.size.X, y0 + s.size.Y, in s.world, out world);
    }

    /// <summary>
    /// A world rectangle surely around everything a text draws: its runs' boxes widened by half an em (glyphs
    /// reach past their advance), the outline's width and the shadow's offset.
    /// </summary>
    internal static bool TextBounds(in TextDraw t, ReadOnlySpan<TextRun> runs, out Rect world)
    {
        world = default;
        if (t.runCount == 0) return Around(0f, 0f, 0f, 0f, in t.world, out world);
        float em = t.fontSize * t.pixelScale;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < t.runCount; i++)
        {
            ref readonly var r = ref runs[t.firstRun + i];
            x0 = MathF.Min(x0, r.position.X);
            x1 = MathF.Max(x1, r.position.X + r.width);
            y0 = MathF.Min(y0, r.position.Y - 1.5f * em);
            y1 = MathF.Max(y1, r.position.Y);
        }
        float pad = 0.5f * em + (t.HasOutline ? t.outlineWidth : 0f) + (t.HasShadow ? MathF.Max(MathF.Abs(t.shadowOffset.X), MathF.Abs(t.shadowOffset.Y)) : 0f);
        return Around(x0 - pad, y0 - pad, x1 + pad, y1 + pad, in t.world, out world);
    }

    private static bool Around(float x0, float y0, float x1, float y1, in Matrix4x4 m, out Rect world)
    {
        var a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        var b = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        var c = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        var d = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        world = Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return float.IsFinite(world.x) && float.IsFinite(world.y) && float.IsFinite(world.width) && float.IsFinite(world.height);
    }

    /// <summary>The hole of sprite <paramref name="spriteIndex"/> in its local units, if it has one.</summary>
    public bool TryGetHole(int spriteIndex, out Rect hole)
    {
        if (spriteIndex < _hasHole.Length && _hasHole[spriteIndex])
        {
            hole = _holes[spriteIndex];
            return true;
        }
        hole = default;
        return false;
    }

    /// <summary>The biggest part of <paramref name="area"/> one cover hides.</summary>
    private bool BestHole(Rect area, float minArea, out Rect best)
    {
        best = default;
        float bestArea = minArea;
        bool found = false;
        for (int k = 0; k < _coverCount; k++)
        {
            ref readonly var c = ref _covers[k];
            float x0 = MathF.Max(area.xMin, c.xMin), x1 = MathF.Min(area.xMax, c.xMax);
            float y0 = MathF.Max(area.yMin, c.yMin), y1 = MathF.Min(area.yMax, c.yMax);
            float a = (x1 - x0) * (y1 - y0);
            if (x1 <= x0 || y1 <= y0 || a < bestArea) continue;
            bestArea = a;
            best = Rect.MinMaxRect(x0, y0, x1, y1);
            found = true;
        }
        return found;
    }

    /// <summary>Whether a sprite is drawn axis-aligned, and the world rectangle it spans.</summary>
    internal static bool Bounds(in SpriteDraw s, out Rect world)
    {
        world = default;
        ref readonly var m = ref s.world;
        if (m.M12 != 0f || m.M21 != 0f || m.M11 == 0f || m.M22 == 0f || s.size.X <= 0f || s.size.Y <= 0f) return false;
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        world = WorldRect(x0, y0, x0 + s.size.X, y0 + s.size.Y, in m);
        return true;
    }

    /// <summary>
    /// The world rectangle an opaque flat sprite paints whole: the biggest rectangle inside its rounded corners,
    /// shrunk by <paramref name="margin"/>. False for anything that lets what lies under it show.
    /// </summary>
    internal static bool Cover(in SpriteDraw s, float margin, out Rect world)
    {
        world = default;
        if (s.texture is not null || s.color.a < 1f || !Bounds(in s, out _)) return false;
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        float x1 = x0 + s.size.X, y1 = y0 + s.size.Y;
        float r = MathF.Min(s.cornerRadius, 0.5f * MathF.Min(s.size.X, s.size.Y));
        if (r > 0f)
        {
            // Inset all round past the corners' 45° points, or the full width or height between two corners.
            float d = 0.3f * r;
            float square = (s.size.X - 2f * d) * (s.size.Y - 2f * d);
            float wide = s.size.X * (s.size.Y - 2f * r), tall = (s.size.X - 2f * r) * s.size.Y;
            if (square >= wide && square >= tall) { x0 += d; x1 -= d; y0 += d; y1 -= d; }
            else if (wide >= tall) { y0 += r; y1 -= r; }
            else { x0 += r; x1 -= r; }
        }
        world = WorldRect(x0, y0, x1, y1, in s.world);
        world = Rect.MinMaxRect(world.xMin + margin, world.yMin + margin, world.xMax - margin, world.yMax - margin);
        return world.width > 0f && world.height > 0f;
    }

    private static Rect WorldRect(float x0, float y0, float x1, float y1, in Matrix4x4 m)
    {
        float ax = m.M41 + x0 * m.M11, bx = m.M41 + x1 * m.M11;
        float ay = m.M42 + y0 * m.M22, by = m.M42 + y1 * m.M22;
        return Rect.MinMaxRect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }

    private static Rect ToLocal(Rect world, in Matrix4x4 m)
    {
        float ax = (world.xMin - m.M41) / m.M11, bx = (world.xMax - m.M41) / m.M11;
        float ay = (world.yMin - m.M42) / m.M22, by = (world.yMax - m.M42) / m.M22;
        return Rect.MinMaxRect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }
}
