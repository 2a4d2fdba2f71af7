using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Keeps a picture of each text that has a shadow or an outline, so a text at rest costs one quad a frame
/// instead of its ten copies (shadow, eight outline copies, the text). The picture is the text exactly as it
/// would land in the window's pixels, drawn into a texture of its own with premultiplied alpha and put back
/// pixel for pixel. It is drawn when the text has looked and stood the same for two frames in a row (a text
/// that moves or fades is drawn directly), and kept while its look, matrix and camera stay the same.
/// </summary>
/// <remarks>
/// Used only in a pass without a depth test, where a text's pixels depend on nothing but what is under them.
/// Pictures not used for <see cref="KeepFrames"/> frames are let go.
/// </remarks>
internal sealed class TextCache : IDisposable
{
    public const int KeepFrames = 120;
    /// <summary>A text bigger than this many pixels on a side is always drawn directly.</summary>
    public const int MaxSide = 2048;

    private const int GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_ONE = 1, GL_FUNC_ADD = 0x8006;

    private sealed class Entry
    {
        public uint fbo, texture;
        public int texWidth, texHeight;
        public Matrix4x4 key;
        public int version;
        public Viewport viewport;
        /// <summary>Whether the texture holds the text as <see cref="key"/> and <see cref="version"/> say.</summary>
        public bool drawn;
        /// <summary>Window pixels the picture covers (GL window coordinates, origin bottom left).</summary>
        public int x, y, width, height;
        public long lastFrame = -1;
    }

    /// <summary>A camera's viewport in GL window pixels.</summary>
    public readonly record struct Viewport(int X, int Y, int Width, int Height);

    private readonly TextPainter _painter;
    private readonly Dictionary<Component, Entry> _entries = new();
    private readonly List<Component> _stale = new();
    private Entry?[] _use = new Entry?[64];
    private int _useCount;
    private Matrix4x4 _clipToWorld, _viewProjection;

    public TextCache(TextPainter painter) => _painter = painter;

    /// <summary>Pictures held now (for tests and figures).</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Before a camera draws its ordered pass: draws the pictures that are due and notes which texts of
    /// <paramref name="list"/> are drawn from one. Leaves the window's framebuffer bound; viewport, scissor,
    /// matrices and depth test are the caller's to set again.
    /// </summary>
    public void Prepare(DrawList list, Viewport viewport, float letterboxScale, long frame)
    {
        int n = list.texts.Count;
        if (_use.Length < n) _use = new Entry?[Math.Max(n, _use.Length * 2)];
        Array.Clear(_use, 0, n);
        _useCount = n;
        ref readonly var cam = ref list.camera;
        _viewProjection = cam.viewProjection;
        if (!Matrix4x4.Invert(_viewProjection, out _clipToWorld)) return;
        var runs = list.textRuns.Span;
        bool drewAny = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly var t = ref list.texts[i];
            if (!t.HasShadow && !t.HasOutline || t.source is null) continue;
            if (!_entries.TryGetValue(t.source, out var e)) _entries[t.source] = e = new Entry();
            if (e.lastFrame == frame)
            {
                // Drawn twice this frame (two cameras): no one picture serves both.
                e.drawn = false;
                e.key = default;
                continue;
            }
            e.lastFrame = frame;
            var key = t.world * cam.viewProjection;
            bool same = e.key == key && e.version == t.version && e.viewport == viewport;
            if (!same)
            {
                e.key = key;
                e.version = t.version;
                e.viewport = viewport;
                e.drawn = false;
                continue;
            }
            if (!e.drawn)
            {
                if (!drewAny) BeginPictures();
                drewAny = true;
                float ppl = RaylibRenderer.PixelsPerLocal(in cam, letterboxScale, t.depth, in t.world);
                if (!Draw(e, in t, runs, ppl, in cam, viewport)) continue;
            }
            _use[i] = e;
        }
        if (drewAny) EndPictures();
    }

    /// <summary>Whether text <paramref name="index"/> of the prepared list is drawn from a picture.</summary>
    public bool IsPictured(int index) => index < _useCount && _use[index] is not null;

    /// <summary>Draws text <paramref name="index"/> of the prepared list from its picture; false when it has none.</summary>
    public bool TryDraw(int index, in TextDraw t)
    {
        if (index >= _useCount || _use[index] is not { } e) return false;
        if (e.width <= 0 || e.height <= 0) return true; // nothing of it is in the viewport
        var v = e.viewport;
        // The picture's corners in world space, on the text's own depth, so the camera's matrices bring them back
        // to exactly these window pixels.
        float z = NdcDepth(in t);
        var a = World(e.x, e.y, z, v);
        var b = World(e.x + e.width, e.y, z, v);
        var c = World(e.x + e.width, e.y + e.height, z, v);
        var d = World(e.x, e.y + e.height, z, v);
        float u1 = (float)e.width / e.texWidth, v1 = (float)e.height / e.texHeight;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.texture);
        Rlgl.Begin(DrawMode.Quads);
        ImmediatePainter.Vertex(a, new Vector2(0f, 0f), white);
        ImmediatePainter.Vertex(b, new Vector2(u1, 0f), white);
        ImmediatePainter.Vertex(c, new Vector2(u1, v1), white);
        ImmediatePainter.Vertex(d, new Vector2(0f, v1), white);
        Rlgl.End();
        return true;
    }

    /// <summary>After the frame: lets go of pictures no text has used for a while.</summary>
    public void EndFrame(long frame)
    {
        if (frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (source, e) in _entries)
            if (frame - e.lastFrame > KeepFrames) _stale.Add(source);
        foreach (var source in _stale)
        {
            Release(_entries[source]);
            _entries.Remove(source);
        }
        _stale.Clear();
    }

    private float NdcDepth(in TextDraw t)
    {
        var p = Vector4.Transform(new Vector4(t.world.Translation, 1f), _viewProjection);
        return p.W > 1e-6f ? p.Z / p.W : 0f;
    }

    private Vector3 World(int px, int py, float z, Viewport v)
    {
        float x = (px - v.X) / (float)v.Width * 2f - 1f, y = (py - v.Y) / (float)v.Height * 2f - 1f;
        var p = Vector4.Transform(new Vector4(x, y, z, 1f), _clipToWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private static void BeginPictures()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Premultiplied alpha, so the picture can be laid over the window as the copies would have been.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private static void EndPictures()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Draws a text's picture; false when it cannot have one (too big, or no texture could be made).</summary>
    private unsafe bool Draw(Entry e, in TextDraw t, ReadOnlySpan<TextRun> runs, float pixelsPerLocal, in CameraView cam, Viewport v)
    {
        // Window pixels from clip space: x_w = X + (x / w + 1) / 2 × Width, kept homogeneous.
        var toWindow = new Matrix4x4(
            v.Width * 0.5f, 0f, 0f, 0f,
            0f, v.Height * 0.5f, 0f, 0f,
            0f, 0f, 1f, 0f,
            v.X + v.Width * 0.5f, v.Y + v.Height * 0.5f, 0f, 1f);
        e.width = e.height = 0;
        e.drawn = true;
        if (!_painter.Bounds(in t, runs, pixelsPerLocal, cam.viewProjection * toWindow, out float bx0, out float by0, out float bx1, out float by1))
            return true;
        int x0 = Math.Max(v.X, (int)MathF.Floor(bx0) - 1), y0 = Math.Max(v.Y, (int)MathF.Floor(by0) - 1);
        int x1 = Math.Min(v.X + v.Width, (int)MathF.Ceiling(bx1) + 1), y1 = Math.Min(v.Y + v.Height, (int)MathF.Ceiling(by1) + 1);
        if (x1 <= x0 || y1 <= y0) return true;
        int w = x1 - x0, h = y1 - y0;
        if (w > MaxSide || h > MaxSide || !Ensure(e, w, h))
        {
            e.drawn = false;
            return false;
        }
        e.x = x0;
        e.y = y0;
        e.width = w;
        e.height = h;

        // Camera clip space to the picture's: the same window pixels, less the picture's corner.
        var toPicture = new Matrix4x4(
            (float)v.Width / w, 0f, 0f, 0f,
            0f, (float)v.Height / h, 0f, 0f,
            0f, 0f, 1f, 0f,
            (2f * (v.X - x0) + v.Width) / w - 1f, (2f * (v.Y - y0) + v.Height) / h - 1f, 0f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(e.fbo);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projection * toPicture));
        _painter.Text(in t, runs, pixelsPerLocal);
        Rlgl.DrawRenderBatchActive();
        return true;
    }

    /// <summary>A texture of at least <paramref name="w"/> × <paramref name="h"/> for the entry.</summary>
    private static unsafe bool Ensure(Entry e, int w, int h)
    {
        if (e.fbo != 0 && e.texWidth >= w && e.texHeight >= h) return true;
        Release(e);
        int tw = (w + 63) & ~63, th = (h + 63) & ~63;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint tex = Rlgl.LoadTexture(null, tw, th, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        // Put back texel for pixel: no filtering.
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return false;
        }
        e.fbo = fbo;
        e.texture = tex;
        e.texWidth = tw;
        e.texHeight = th;
        return true;
    }

    private static void Release(Entry e)
    {
        if (e.fbo != 0) Rlgl.UnloadFramebuffer(e.fbo);
        if (e.texture != 0) Rlgl.UnloadTexture(e.texture);
        e.fbo = e.texture = 0;
        e.texWidth = e.texHeight = 0;
        e.drawn = false;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
