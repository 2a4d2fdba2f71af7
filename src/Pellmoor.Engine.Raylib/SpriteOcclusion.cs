using System.Numerics;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Finds, for each sprite of a camera's ordered pass, the part that an opaque flat panel drawn later covers
/// whole, so the painter can leave it out: a menu card's shadow and border lie under its fill, a button's edge
/// under its face, the dimming shadow under its popup's card. A software rasteriser pays for every pixel of
/// every layer, so each one left out is a saving; what is left out is always painted over later, so the
/// picture does not change.
/// </summary>
/// <remarks>
/// Only valid for a pass drawn without a depth test (nothing can hide the panel that covers), under an
/// orthographic camera looking along the z axis (every layer lands where its x and y say), for sprites whose
/// matrices neither rotate nor shear (their edges stay on the pixel axes, so the pieces around a hole meet
/// without cracks). Holes are found again every frame: panels move and fade.
/// </remarks>
internal sealed class SpriteOcclusion
{
    /// <summary>A hole smaller than this many pixels on a side is not worth the extra pieces.</summary>
    public const float MinHolePixels = 32f;

    private Rect[] _holes = new Rect[64];
    private bool[] _hasHole = new bool[64];
    private Rect[] _covers = new Rect[64];
    private int _coverCount;
    private bool _any;

    /// <summary>Whether the last <see cref="Find"/> gave any sprite a hole.</summary>
    public bool Any => _any;

    /// <summary>
    /// Works out the holes of <paramref name="list"/>'s sprites. <paramref name="worldPerPixel"/> is the size
    /// of a screen pixel in world units (holes keep half a pixel away from the covering panel's edge).
    /// </summary>
    public void Find(DrawList list, float worldPerPixel)
    {
        _any = false;
        int sprites = list.sprites.Count;
        if (_hasHole.Length < sprites)
        {
            int n = Math.Max(sprites, _hasHole.Length * 2);
            _hasHole = new bool[n];
            _holes = new Rect[n];
        }
        Array.Clear(_hasHole, 0, sprites);
        ref readonly var cam = ref list.camera;
        if (!cam.orthographic || MathF.Abs(cam.forward.Z) < 0.99999f || cam.view.M12 != 0f || cam.view.M21 != 0f || worldPerPixel <= 0f) return;

        float minArea = MinHolePixels * MinHolePixels * worldPerPixel * worldPerPixel;
        float margin = 0.5f * worldPerPixel;
        _coverCount = 0;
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
                _any = true;
            }
            if (Cover(in s, margin, out var cover) && cover.width * cover.height >= minArea)
            {
                if (_coverCount == _covers.Length) Array.Resize(ref _covers, _covers.Length * 2);
                _covers[_coverCount++] = cover;
            }
        }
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
