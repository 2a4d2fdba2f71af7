using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Keeps a picture of each text that has a shadow or an outline, so it costs one quad a frame instead of its
/// ten copies (shadow, eight outline copies, the text). The picture is the text as it lands in the window's
/// pixels, drawn into a texture of its own with premultiplied alpha; while the text stands where it was drawn
/// the picture goes back pixel for pixel, and the picture follows the text when it moves, scales a little
/// (a pulse) or slides with its panel, until the text stands still again and is drawn afresh. A text whose
/// look changes (its string, colours, size, effects) is drawn directly until it has kept its look for a frame.
/// </summary>
/// <remarks>
/// Used only in a pass without a depth test (a text's pixels depend on nothing but what is under them), under
/// an orthographic camera looking along z, for texts lying flat to it. Pictures not used for
/// <see cref="KeepFrames"/> frames are let go.
/// </remarks>
internal sealed class TextCache : IDisposable
{
    public const int KeepFrames = 120;
    /// <summary>A text bigger than this many pixels on a side is always drawn directly.</summary>
    public const int MaxSide = 2048;
    /// <summary>How far a text may grow or shrink on screen and still be drawn from its picture.</summary>
    public const float MaxScaleChange = 1.25f;

    private const int GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_ONE = 1, GL_FUNC_ADD = 0x8006;

    private sealed class Entry
    {
        public uint fbo, texture;
        public int texWidth, texHeight;
        /// <summary>Whether the texture holds a picture, and what it was drawn from.</summary>
        public bool drawn;
        public int pictureVersion;
        public Matrix4x4 pictureWorld, pictureViewProjection;
        public GlViewport viewport;
        public float picturePixelsPerLocal;
        /// <summary>Whether the picture holds all of the text (none of it fell outside the viewport).</summary>
        public bool whole;
        /// <summary>Window pixels the picture covers (GL window coordinates, origin bottom left); empty when none of the text is in the viewport.</summary>
        public int width, height;
        /// <summary>The picture's corners in the text's local units, so it can follow the text.</summary>
        public Vector3 c0, c1, c2, c3;
        // The text as it was the last frame it was seen.
        public long lastFrame = -1;
        public int lastVersion;
        public Matrix4x4 lastWorld;
    }

    private readonly TextPainter _painter;
    private readonly Dictionary<Component, Entry> _entries = new();
    private readonly List<Component> _stale = new();
    private Entry?[] _use = new Entry?[64];
    private int _useCount;
    private Matrix4x4 _clipToWorld;

    public TextCache(TextPainter painter) => _painter = painter;

    /// <summary>
    /// Before a camera draws its ordered pass: draws the pictures that are due and notes which texts of
    /// <paramref name="list"/> are drawn from one. Leaves the window's framebuffer bound; viewport, scissor,
    /// matrices and depth test are the caller's to set again.
    /// </summary>
    public void Prepare(DrawList list, GlViewport viewport, float letterboxScale, long frame)
    {
        int n = list.texts.Count;
        if (_use.Length < n) _use = new Entry?[Math.Max(n, _use.Length * 2)];
        Array.Clear(_use, 0, n);
        _useCount = n;
        ref readonly var cam = ref list.camera;
        if (!cam.orthographic || MathF.Abs(cam.forward.Z) < 0.99999f || !Matrix4x4.Invert(cam.viewProjection, out _clipToWorld)) return;
        var runs = list.textRuns.Span;
        bool drewAny = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly var t = ref list.texts[i];
            if (!t.HasShadow && !t.HasOutline || t.source is null) continue;
            // Flat to the camera: local x and y leave the depth alone.
            if (MathF.Abs(t.world.M13) > 1e-6f || MathF.Abs(t.world.M23) > 1e-6f) continue;
            if (!_entries.TryGetValue(t.source, out var e)) _entries[t.source] = e = new Entry();
            if (e.lastFrame == frame)
            {
                // Drawn twice this frame (two cameras): no one picture serves both.
                e.drawn = false;
                _use[i] = null;
                continue;
            }
            bool sameLook = e.lastFrame == frame - 1 && e.lastVersion == t.version;
            bool still = sameLook && e.lastWorld == t.world;
            e.lastFrame = frame;
            e.lastVersion = t.version;
            e.lastWorld = t.world;
            if (!sameLook) continue; // its look is changing: drawn directly

            float ppl = RaylibRenderer.PixelsPerLocal(in cam, letterboxScale, t.depth, in t.world);
            bool usable = e.drawn && e.pictureVersion == t.version && e.viewport == viewport && e.pictureViewProjection == cam.viewProjection;
            bool exact = usable && e.pictureWorld == t.world;
            float change = usable ? ppl / MathF.Max(e.picturePixelsPerLocal, 1e-6f) : 0f;
            bool follows = usable && e.whole && !still && change <= MaxScaleChange && change >= 1f / MaxScaleChange;
            if (!exact && !follows)
            {
                if (!drewAny) BeginPictures();
                drewAny = true;
                if (!Draw(e, in t, runs, ppl, in cam, viewport, moving: !still)) continue;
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
        if (e.width <= 0 || e.height <= 0) return true; // nothing of it was in the viewport
        // Where the text is now: at rest these are the window pixels the picture was drawn for.
        ref readonly var m = ref t.world;
        float u1 = (float)e.width / e.texWidth, v1 = (float)e.height / e.texHeight;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.texture);
        Rlgl.Begin(DrawMode.Quads);
        ImmediatePainter.Vertex(Vector3.Transform(e.c0, m), new Vector2(0f, 0f), white);
        ImmediatePainter.Vertex(Vector3.Transform(e.c1, m), new Vector2(u1, 0f), white);
        ImmediatePainter.Vertex(Vector3.Transform(e.c2, m), new Vector2(u1, v1), white);
        ImmediatePainter.Vertex(Vector3.Transform(e.c3, m), new Vector2(0f, v1), white);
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

    /// <summary>A window pixel, on the depth of world point <paramref name="onPlane"/>, in world space.</summary>
    private Vector3 World(int px, int py, Vector3 onPlane, in Matrix4x4 viewProjection, GlViewport v)
    {
        var clip = Vector4.Transform(new Vector4(onPlane, 1f), viewProjection);
        float z = clip.W > 1e-6f ? clip.Z / clip.W : 0f;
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
    private unsafe bool Draw(Entry e, in TextDraw t, ReadOnlySpan<TextRun> runs, float pixelsPerLocal, in CameraView cam, GlViewport v, bool moving)
    {
        // Window pixels from clip space: x_w = X + (x / w + 1) / 2 × Width, kept homogeneous.
        var toWindow = new Matrix4x4(
            v.Width * 0.5f, 0f, 0f, 0f,
            0f, v.Height * 0.5f, 0f, 0f,
            0f, 0f, 1f, 0f,
            v.X + v.Width * 0.5f, v.Y + v.Height * 0.5f, 0f, 1f);
        bool any = _painter.Bounds(in t, runs, pixelsPerLocal, cam.viewProjection * toWindow, out float bx0, out float by0, out float bx1, out float by1);
        int fx0 = (int)MathF.Floor(bx0) - 1, fy0 = (int)MathF.Floor(by0) - 1, fx1 = (int)MathF.Ceiling(bx1) + 1, fy1 = (int)MathF.Ceiling(by1) + 1;
        bool whole = any && fx0 >= v.X && fy0 >= v.Y && fx1 <= v.X + v.Width && fy1 <= v.Y + v.Height;
        // A picture that lost part of the text to the viewport's edge could not follow it: a moving text like
        // that is drawn directly.
        if (moving && !whole) return false;
        e.width = e.height = 0;
        e.drawn = true;
        e.whole = whole;
        e.pictureVersion = t.version;
        e.pictureWorld = t.world;
        e.pictureViewProjection = cam.viewProjection;
        e.viewport = v;
        e.picturePixelsPerLocal = pixelsPerLocal;
        if (!any) return true;
        int x0 = Math.Max(v.X, fx0), y0 = Math.Max(v.Y, fy0);
        int x1 = Math.Min(v.X + v.Width, fx1), y1 = Math.Min(v.Y + v.Height, fy1);
        if (x1 <= x0 || y1 <= y0) return true;
        int w = x1 - x0, h = y1 - y0;
        if (w > MaxSide || h > MaxSide || !Ensure(e, w, h))
        {
            e.drawn = false;
            return false;
        }
        e.width = w;
        e.height = h;
        // The corners in the text's local units, found through the camera and the text's own matrix.
        if (!Matrix4x4.Invert(t.world, out var toLocal))
        {
            e.drawn = false;
            return false;
        }
        var origin = t.world.Translation;
        e.c0 = Vector3.Transform(World(x0, y0, origin, in cam.viewProjection, v), toLocal);
        e.c1 = Vector3.Transform(World(x1, y0, origin, in cam.viewProjection, v), toLocal);
        e.c2 = Vector3.Transform(World(x1, y1, origin, in cam.viewProjection, v), toLocal);
        e.c3 = Vector3.Transform(World(x0, y1, origin, in cam.viewProjection, v), toLocal);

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
        // Bilinear for a picture that follows its text; at rest each pixel centre meets a texel centre.
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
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
