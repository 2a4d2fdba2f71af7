using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Draws the flat things through raylib's vertex batch, in world space under the camera's matrices:
/// gradient backgrounds, sprites and rounded panels, line and trail ribbons, particles. These are a few
/// vertices each, so the batch (one draw call per texture run) is cheap even on software GL.
/// </summary>
internal sealed class ImmediatePainter
{
    private const int CornerSegments = 6;
    private readonly GpuTextures _textures;
    private readonly Vector2[] _corner = new Vector2[CornerSegments + 1];
    private uint _dotTexture;

    public ImmediatePainter(GpuTextures textures)
    {
        _textures = textures;
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = MathF.PI * 0.5f * i / CornerSegments;
            _corner[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>A soft round dot for particles without a texture (made on first use).</summary>
    private unsafe uint DotTexture()
    {
        if (_dotTexture != 0) return _dotTexture;
        const int size = 64;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A solid core with a soft rim, so small sparks stay bright.
                float a = Mathf.Clamp01((1f - d) / 0.45f);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        fixed (Color32* p = pixels)
            _dotTexture = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(_dotTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_dotTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return _dotTexture;
    }

    /// <summary>
    /// The gradient across the whole viewport, in clip space at depth <paramref name="z"/> (identity matrices set by
    /// the caller), without the clip-space rectangle <paramref name="hole"/> when <paramref name="holed"/>.
    /// </summary>
    public static void Background(in GradientDraw g, float z, Rect hole, bool holed)
    {
        float r = Mathf.Clamp01(g.ratio);
        float yMid = -1f + 2f * r;
        Rlgl.CheckRenderBatchLimit(2 * 4 * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Band(in g, -1f, yMid, z, hole, holed);
        Band(in g, yMid, 1f, z, hole, holed);
        Rlgl.End();
    }

    /// <summary>One of the gradient's two bands, the part inside the hole left out: the colour goes linearly with the height inside a band, so any piece of it shades the same.</summary>
    private static void Band(in GradientDraw g, float y0, float y1, float z, Rect hole, bool holed)
    {
        if (y1 <= y0) return;
        float hx0 = MathF.Max(-1f, hole.xMin), hx1 = MathF.Min(1f, hole.xMax);
        float hy0 = MathF.Max(y0, hole.yMin), hy1 = MathF.Min(y1, hole.yMax);
        if (!holed || hx1 <= hx0 || hy1 <= hy0)
        {
            Strip(in g, -1f, y0, 1f, y1, z);
            return;
        }
        Strip(in g, -1f, y0, 1f, hy0, z);
        Strip(in g, -1f, hy1, 1f, y1, z);
        Strip(in g, -1f, hy0, hx0, hy1, z);
        Strip(in g, hx1, hy0, 1f, hy1, z);
    }

    private static void Strip(in GradientDraw g, float x0, float y0, float x1, float y1, float z)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var c0 = RaylibColors.From(g.Evaluate((y0 + 1f) * 0.5f));
        var c1 = RaylibColors.From(g.Evaluate((y1 + 1f) * 0.5f));
        Vertex(new Vector3(x0, y0, z), Vector2.Zero, c0);
        Vertex(new Vector3(x1, y0, z), Vector2.Zero, c0);
        Vertex(new Vector3(x1, y1, z), Vector2.Zero, c1);
        Vertex(new Vector3(x0, y1, z), Vector2.Zero, c1);
    }

    /// <summary>A sprite, flat panel or poster card, square or with rounded corners.</summary>
    public void Sprite(in SpriteDraw s) => Sprite(in s, default, false);

    /// <summary>
    /// A sprite with, when <paramref name="holed"/>, the rectangle <paramref name="hole"/> (local units) left out:
    /// something opaque drawn later covers it. The corners are drawn whole.
    /// </summary>
    public void Sprite(in SpriteDraw s, Rect hole, bool holed)
    {
        if (s.size.X <= 0f || s.size.Y <= 0f || s.color.a <= 0f) return;
        uint tex = _textures.Id(s.texture);
        var c = RaylibColors.From(s.color);
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        float x1 = x0 + s.size.X, y1 = y0 + s.size.Y;
        var uv = s.texture is null ? new Rect(0, 0, 1, 1) : s.uv;
        float u0 = s.flipX ? uv.xMax : uv.xMin, u1 = s.flipX ? uv.xMin : uv.xMax;
        float v0 = s.flipY ? uv.yMax : uv.yMin, v1 = s.flipY ? uv.yMin : uv.yMax;
        float radius = MathF.Min(s.cornerRadius, 0.5f * MathF.Min(s.size.X, s.size.Y));
        ref readonly var m = ref s.world;
        var uvs = new UvMap(x0, y0, x1, y1, u0, v0, u1, v1);
        if (radius <= 0f)
        {
            Rlgl.CheckRenderBatchLimit(16);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Cell(x0, y0, x1, y1, in m, in uvs, c, hole, holed);
            Rlgl.End();
            return;
        }

        // A three-by-three grid: the middle and the four sides as rectangles, each corner a fan about its
        // quarter circle's centre. Cells meet at whole edges, so no pixel is left out or drawn twice, the big
        // middle is two triangles instead of slivers fanned from the centre, and a hole is cut from rectangles.
        float xa = x0 + radius, xb = x1 - radius, ya = y0 + radius, yb = y1 - radius;
        Rlgl.CheckRenderBatchLimit(4 * (5 * 4 + 4 * CornerSegments));
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Cell(xa, ya, xb, yb, in m, in uvs, c, hole, holed);
        Cell(xa, y0, xb, ya, in m, in uvs, c, hole, holed);
        Cell(xa, yb, xb, y1, in m, in uvs, c, hole, holed);
        Cell(x0, ya, xa, yb, in m, in uvs, c, hole, holed);
        Cell(xb, ya, x1, yb, in m, in uvs, c, hole, holed);
        // The corners, counter-clockwise from the bottom right.
        Corner(new Vector2(xb, ya), new Vector2(xb, y0), new Vector2(x1, ya), radius, in m, in uvs, c);
        Corner(new Vector2(xb, yb), new Vector2(x1, yb), new Vector2(xb, y1), radius, in m, in uvs, c);
        Corner(new Vector2(xa, yb), new Vector2(xa, y1), new Vector2(x0, yb), radius, in m, in uvs, c);
        Corner(new Vector2(xa, ya), new Vector2(x0, ya), new Vector2(xa, y0), radius, in m, in uvs, c);
        Rlgl.End();
    }

    /// <summary>
    /// One of two stacked shades (a flat rectangle with square corners, see <see cref="SpriteOcclusion.Shade"/>):
    /// the part inside <paramref name="region"/> in its own colour, and with <paramref name="split"/> the rest in
    /// <paramref name="outsideColor"/>; <paramref name="hole"/> left out of both.
    /// </summary>
    public void Shade(in SpriteDraw s, Rect hole, bool holed, bool split, Rect region, Color outsideColor)
    {
        if (s.size.X <= 0f || s.size.Y <= 0f) return;
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        float x1 = x0 + s.size.X, y1 = y0 + s.size.Y;
        var uvs = new UvMap(x0, y0, x1, y1, 0f, 0f, 1f, 1f);
        ref readonly var m = ref s.world;
        bool inside = region.width >= 0f && region.height >= 0f;
        float rx0 = inside ? Math.Clamp(region.xMin, x0, x1) : x0, rx1 = inside ? Math.Clamp(region.xMax, x0, x1) : x0;
        float ry0 = inside ? Math.Clamp(region.yMin, y0, y1) : y0, ry1 = inside ? Math.Clamp(region.yMax, y0, y1) : y0;
        Rlgl.CheckRenderBatchLimit(4 * 4 * 5);
        Rlgl.SetTexture(_textures.Id(null));
        Rlgl.Begin(DrawMode.Quads);
        if (s.color.a > 0f) Cell(rx0, ry0, rx1, ry1, in m, in uvs, RaylibColors.From(s.color), hole, holed);
        if (split && outsideColor.a > 0f)
        {
            var c = RaylibColors.From(outsideColor);
            Cell(x0, y0, x1, ry0, in m, in uvs, c, hole, holed);
            Cell(x0, ry1, x1, y1, in m, in uvs, c, hole, holed);
            Cell(x0, ry0, rx0, ry1, in m, in uvs, c, hole, holed);
            Cell(rx1, ry0, x1, ry1, in m, in uvs, c, hole, holed);
        }
        Rlgl.End();
    }

    /// <summary>Maps a local point of a sprite's rectangle to its texture coordinates.</summary>
    private readonly struct UvMap(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        private readonly float _x0 = x0, _y0 = y0, _su = (u1 - u0) / (x1 - x0), _sv = (v1 - v0) / (y1 - y0), _u0 = u0, _v0 = v0;

        public Vector2 At(float x, float y) => new(_u0 + (x - _x0) * _su, _v0 + (y - _y0) * _sv);
    }

    /// <summary>
    /// A rectangle of the sprite, without the part inside <paramref name="hole"/> when <paramref name="holed"/>:
    /// then up to four pieces, the strips below and above the hole and the two beside it.
    /// </summary>
    private static void Cell(float xa, float ya, float xb, float yb, in Matrix4x4 m, in UvMap uv, Raylib_cs.Color c, Rect hole, bool holed)
    {
        if (xb <= xa || yb <= ya) return;
        float hx0 = MathF.Max(xa, hole.xMin), hx1 = MathF.Min(xb, hole.xMax);
        float hy0 = MathF.Max(ya, hole.yMin), hy1 = MathF.Min(yb, hole.yMax);
        if (!holed || hx1 <= hx0 || hy1 <= hy0)
        {
            Cell(xa, ya, xb, yb, in m, in uv, c);
            return;
        }
        Cell(xa, ya, xb, hy0, in m, in uv, c);
        Cell(xa, hy1, xb, yb, in m, in uv, c);
        Cell(xa, hy0, hx0, hy1, in m, in uv, c);
        Cell(hx1, hy0, xb, hy1, in m, in uv, c);
    }

    private static void Cell(float xa, float ya, float xb, float yb, in Matrix4x4 m, in UvMap uv, Raylib_cs.Color c)
    {
        if (xb <= xa || yb <= ya) return;
        Vertex(Vector3.Transform(new Vector3(xa, ya, 0f), m), uv.At(xa, ya), c);
        Vertex(Vector3.Transform(new Vector3(xb, ya, 0f), m), uv.At(xb, ya), c);
        Vertex(Vector3.Transform(new Vector3(xb, yb, 0f), m), uv.At(xb, yb), c);
        Vertex(Vector3.Transform(new Vector3(xa, yb, 0f), m), uv.At(xa, yb), c);
    }

    /// <summary>
    /// A quarter circle about <paramref name="centre"/> from <paramref name="start"/> to <paramref name="end"/> (both
    /// given exactly, as the side cells have them, so the seams close), one fan triangle per segment, each sent
    /// as a quad with its last corner repeated so the batch never changes mode (a mode change would drop the
    /// bound texture).
    /// </summary>
    private void Corner(Vector2 centre, Vector2 start, Vector2 end, float r, in Matrix4x4 m, in UvMap uv, Raylib_cs.Color c)
    {
        var cw = Vector3.Transform(new Vector3(centre, 0f), m);
        var cuv = uv.At(centre.X, centre.Y);
        Vector2 from = (start - centre) / r, to = (end - centre) / r;
        var prev = start;
        var prevWorld = Vector3.Transform(new Vector3(prev, 0f), m);
        var prevUv = uv.At(prev.X, prev.Y);
        for (int i = 1; i <= CornerSegments; i++)
        {
            var d = _corner[i];
            var p = i == CornerSegments ? end : centre + (from * d.X + to * d.Y) * r;
            var pw = Vector3.Transform(new Vector3(p, 0f), m);
            var puv = uv.At(p.X, p.Y);
            Vertex(cw, cuv, c);
            Vertex(prevWorld, prevUv, c);
            Vertex(pw, puv, c);
            Vertex(pw, puv, c);
            prev = p;
            prevWorld = pw;
            prevUv = puv;
        }
    }

    /// <summary>A line or trail as a ribbon that turns its face to the camera.</summary>
    public void Line(in LineDraw line, ReadOnlySpan<LinePoint> points, in CameraView cam)
    {
        int n = line.pointCount;
        if (n < 2) return;
        uint tex = _textures.Id(line.texture);
        int segments = line.loop ? n : n - 1;
        Rlgl.SetTexture(tex);
        for (int i = 0; i < segments; i++)
        {
            ref readonly var a = ref points[i];
            ref readonly var b = ref points[(i + 1) % n];
            var sa = Side(points, i, n, line.loop, cam) * (a.width * 0.5f);
            var sb = Side(points, (i + 1) % n, n, line.loop, cam) * (b.width * 0.5f);
            var ca = RaylibColors.From(a.color);
            var cb = RaylibColors.From(b.color);
            float ua = segments > 0 ? (float)i / segments : 0f, ub = segments > 0 ? (float)(i + 1) / segments : 1f;
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(a.position - sa, new Vector2(ua, 0f), ca);
            Vertex(b.position - sb, new Vector2(ub, 0f), cb);
            Vertex(b.position + sb, new Vector2(ub, 1f), cb);
            Vertex(a.position + sa, new Vector2(ua, 1f), ca);
            Rlgl.End();
        }
    }

    /// <summary>Unit vector across the ribbon at point <paramref name="i"/>: perpendicular to the path and to the view.</summary>
    private static Vector3 Side(ReadOnlySpan<LinePoint> p, int i, int n, bool loop, in CameraView cam)
    {
        int prev = i > 0 ? i - 1 : loop ? n - 1 : 0;
        int next = i < n - 1 ? i + 1 : loop ? 0 : n - 1;
        var tangent = p[next].position - p[prev].position;
        var toEye = cam.orthographic ? -cam.forward : cam.position - p[i].position;
        var side = Vector3.Cross(tangent, toEye);
        float len = side.Length();
        return len > 1e-6f ? side / len : Vector3.UnitY;
    }

    /// <summary>One system's particles as camera-facing quads.</summary>
    public void Particles(in ParticleDraw draw, ReadOnlySpan<ParticleVertex> particles, in CameraView cam)
    {
        uint tex = draw.texture is null ? DotTexture() : _textures.Id(draw.texture);
        var rot = cam.camera is null ? Quaternion.Identity : cam.camera.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Rlgl.SetTexture(tex);
        for (int i = 0; i < draw.count; i++)
        {
            ref readonly var p = ref particles[draw.first + i];
            if (p.size <= 0f || p.color.a <= 0f) continue;
            float h = p.size * 0.5f;
            Vector3 r = right * h, u = up * h;
            if (p.rotation != 0f)
            {
                float a = p.rotation * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
                (r, u) = (r * cos + u * sin, u * cos - r * sin);
            }
            var c = RaylibColors.From(p.color);
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(p.position - r - u, new Vector2(0f, 0f), c);
            Vertex(p.position + r - u, new Vector2(1f, 0f), c);
            Vertex(p.position + r + u, new Vector2(1f, 1f), c);
            Vertex(p.position - r + u, new Vector2(0f, 1f), c);
            Rlgl.End();
        }
    }

    /// <summary>A flat quad in GUI pixels (top-left origin; the caller's projection maps them).</summary>
    public void ScreenQuad(Rect r, Texture2D? texture, Color color)
    {
        uint tex = _textures.Id(texture);
        var c = RaylibColors.From(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        // Textures are stored bottom row first, so the top of the rectangle takes v = 1.
        Vertex(new Vector3(r.xMin, r.yMin, 0f), new Vector2(0f, 1f), c);
        Vertex(new Vector3(r.xMin, r.yMax, 0f), new Vector2(0f, 0f), c);
        Vertex(new Vector3(r.xMax, r.yMax, 0f), new Vector2(1f, 0f), c);
        Vertex(new Vector3(r.xMax, r.yMin, 0f), new Vector2(1f, 1f), c);
        Rlgl.End();
    }

    public static void Vertex(Vector3 p, Vector2 uv, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_dotTexture != 0) Rlgl.UnloadTexture(_dotTexture);
        _dotTexture = 0;
    }
}
