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

    /// <summary>The gradient across the whole viewport, in clip space at depth <paramref name="z"/> (identity matrices set by the caller).</summary>
    public static void Background(in GradientDraw g, float z)
    {
        float r = Mathf.Clamp01(g.ratio);
        var bottom = RaylibColors.From(g.Evaluate(0f));
        var mid = RaylibColors.From(g.Evaluate(r));
        var top = RaylibColors.From(g.Evaluate(1f));
        float yMid = -1f + 2f * r;
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Band(-1f, bottom, yMid, mid, z);
        Band(yMid, mid, 1f, top, z);
        Rlgl.End();
    }

    private static void Band(float y0, Raylib_cs.Color c0, float y1, Raylib_cs.Color c1, float z)
    {
        Vertex(new Vector3(-1f, y0, z), Vector2.Zero, c0);
        Vertex(new Vector3(1f, y0, z), Vector2.Zero, c0);
        Vertex(new Vector3(1f, y1, z), Vector2.Zero, c1);
        Vertex(new Vector3(-1f, y1, z), Vector2.Zero, c1);
    }

    /// <summary>A sprite, flat panel or poster card, square or with rounded corners.</summary>
    public void Sprite(in SpriteDraw s)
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
        if (radius <= 0f)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(Vector3.Transform(new Vector3(x0, y0, 0f), m), new Vector2(u0, v0), c);
            Vertex(Vector3.Transform(new Vector3(x1, y0, 0f), m), new Vector2(u1, v0), c);
            Vertex(Vector3.Transform(new Vector3(x1, y1, 0f), m), new Vector2(u1, v1), c);
            Vertex(Vector3.Transform(new Vector3(x0, y1, 0f), m), new Vector2(u0, v1), c);
            Rlgl.End();
            return;
        }

        // A fan from the centre over the outline: four quarter circles joined by straight edges. Each fan
        // triangle goes in as a quad with its last corner repeated, so the batch never changes mode (a mode
        // change would drop the bound texture).
        int outline = 4 * (CornerSegments + 1);
        Rlgl.CheckRenderBatchLimit(outline * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var centreWorld = Vector3.Transform(new Vector3(centre, 0f), m);
        var centreUv = Uv(centre, x0, y0, x1, y1, u0, v0, u1, v1);
        Vector2 first = default, prev = default;
        for (int k = 0; k < outline; k++)
        {
            var p = Outline(k, x0, y0, x1, y1, radius);
            if (k == 0) first = p;
            else Triangle(centreWorld, centreUv, prev, p, m, x0, y0, x1, y1, u0, v0, u1, v1, c);
            prev = p;
        }
        Triangle(centreWorld, centreUv, prev, first, m, x0, y0, x1, y1, u0, v0, u1, v1, c);
        Rlgl.End();
    }

    private Vector2 Outline(int k, float x0, float y0, float x1, float y1, float r)
    {
        int corner = k / (CornerSegments + 1), i = k % (CornerSegments + 1);
        var d = _corner[i];
        // Counter-clockwise from the bottom-right corner's bottom end.
        return corner switch
        {
            0 => new Vector2(x1 - r + d.Y * r, y0 + r - d.X * r),
            1 => new Vector2(x1 - r + d.X * r, y1 - r + d.Y * r),
            2 => new Vector2(x0 + r - d.Y * r, y1 - r + d.X * r),
            _ => new Vector2(x0 + r - d.X * r, y0 + r - d.Y * r),
        };
    }

    private static void Triangle(Vector3 cw, Vector2 cuv, Vector2 a, Vector2 b, in Matrix4x4 m,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        var bw = Vector3.Transform(new Vector3(b, 0f), m);
        var buv = Uv(b, x0, y0, x1, y1, u0, v0, u1, v1);
        Vertex(cw, cuv, c);
        Vertex(Vector3.Transform(new Vector3(a, 0f), m), Uv(a, x0, y0, x1, y1, u0, v0, u1, v1), c);
        Vertex(bw, buv, c);
        Vertex(bw, buv, c);
    }

    private static Vector2 Uv(Vector2 p, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) =>
        new(u0 + (u1 - u0) * (p.X - x0) / (x1 - x0), v0 + (v1 - v0) * (p.Y - y0) / (y1 - y0));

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
