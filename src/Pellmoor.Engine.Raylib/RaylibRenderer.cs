using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Draws a world's cameras into the window. Per camera: clear, opaque meshes front to back (one instanced draw
/// per batch, with the shader variant the material needs), the gradient background at the far plane with the
/// depth test, so only pixels no mesh covered are shaded twice, then the ordered items back to front; then the
/// overlay. A gradient covers its viewport, so under it only depth is cleared. The virtual screen is
/// letterboxed on the window's own back buffer with a viewport and scissor (a render texture would lose the
/// multisampling).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RL_CULL_FACE_FRONT = 0, RL_CULL_FACE_BACK = 1;

    private readonly RenderCollector _collector = new();
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly ShaderVariants<MeshShader> _shaders;
    private Raylib_cs.Material _fallbackMaterial;
    private readonly SkyShader _sky = new();
    private int _cameraStamp;
    private readonly ImmediatePainter _quads;
    // Per camera of the frame: whether its ordered pass goes without a depth test, and what its opaque panels cover.
    private SpriteOcclusion[] _occlusions = [];
    private bool[] _noDepthTest = [];
    private readonly TextPainter _text;
    private readonly TextCache _textCache;
    private readonly GuiPainter _gui;
    private readonly Action<Rect?> _guiClip;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private int _renderWidth, _renderHeight;
    private (int frame, string path)[] _screenshots = [];

    /// <summary>Where the virtual screen sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }

    /// <summary>What was drawn since the renderer started (see <see cref="DrawCounts"/>).</summary>
    public DrawCounts Counts => _counts;
    private DrawCounts _counts;

    /// <summary>
    /// The screenshots' outcome: <c>null</c> while one is still due, else "" when every one was written or the
    /// reason the first one failed.
    /// </summary>
    public string? ScreenshotResult { get; private set; }
    private int _screenshotsDue;

    public RaylibRenderer(int virtualWidth, int virtualHeight, UiFont font)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        _shaders = new ShaderVariants<MeshShader>(Compile, s => s.Dispose());
        _fallbackMaterial = Raylib.LoadMaterialDefault();
        _quads = new ImmediatePainter(_textures);
        _text = new TextPainter(font);
        _textCache = new TextCache(_text);
        _gui = new GuiPainter(_quads, _text);
        _guiClip = SetGuiClip;
        _collector.textMeasurer = font;
        Letterbox = Letterbox.Fit(virtualWidth, virtualHeight, virtualWidth, virtualHeight);
    }

    private static MeshShader? Compile(MeshFeatures features)
    {
        var shader = new MeshShader(features);
        if (shader.IsValid) return shader;
        shader.Dispose();
        return null;
    }

    /// <summary>Writes a PNG of the virtual screen at the end of frame <paramref name="frame"/> (counted from 1).</summary>
    public void RequestScreenshot(string path, int frame) => RequestScreenshots([(frame, path)]);

    /// <summary>Writes a PNG of the virtual screen at the end of each frame named (counted from 1) to its path.</summary>
    public void RequestScreenshots(IReadOnlyList<(int frame, string path)> shots)
    {
        _screenshots = [.. shots];
        _screenshotsDue = _screenshots.Length;
        ScreenshotResult = _screenshotsDue == 0 ? "" : null;
    }

    private void TakeScreenshots()
    {
        int now = Time.frameCount;
        for (int i = 0; i < _screenshots.Length; i++)
        {
            if (_screenshots[i].frame != now) continue;
            string result = Screenshot.Write(_screenshots[i].path, Letterbox);
            _screenshotsDue--;
            // The first failure is the one said; the rest are still taken.
            if (result.Length > 0 && ScreenshotResult is null) ScreenshotResult = result;
            else if (_screenshotsDue == 0 && ScreenshotResult is null) ScreenshotResult = "";
        }
    }

    // ---- IRenderer ----------------------------------------------------------------------------

    public void BeginFrame(World world)
    {
        _renderWidth = Math.Max(1, Raylib.GetRenderWidth());
        _renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        Letterbox = Letterbox.Fit(_renderWidth, _renderHeight, VirtualWidth, VirtualHeight);
        Raylib.BeginDrawing();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
    }

    public void DrawCameras(World world)
    {
        int count = _collector.Collect(world);
        // The bars, and whatever no camera clears: skipped when the first camera paints the whole window.
        if (count == 0 || !PaintsWholeWindow(_collector[0]))
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        FindOcclusion(count);
        for (int i = 0; i < count; i++) DrawCamera(_collector[i], i, count);
    }

    /// <summary>
    /// Which cameras draw their ordered pass without a depth test: those where nothing wrote depth since the
    /// clear (the interface camera: no opaque meshes), so every test would pass. In those passes nothing can hide
    /// an opaque panel, so what it covers, of its own pass and of the cameras before, need not be drawn.
    /// </summary>
    private void FindOcclusion(int count)
    {
        if (_occlusions.Length < count)
        {
            int old = _occlusions.Length;
            Array.Resize(ref _occlusions, count);
            Array.Resize(ref _noDepthTest, count);
            for (int i = old; i < count; i++) _occlusions[i] = new SpriteOcclusion();
        }
        for (int i = 0; i < count; i++)
        {
            var list = _collector[i];
            _noDepthTest[i] = list.opaque.Count == 0 && list.camera.clearFlags != CameraClearFlags.Nothing;
            if (_noDepthTest[i]) _occlusions[i].Find(list, 1f / PixelsPerWorldUnit(in list.camera, 0f));
            else _occlusions[i].Clear();
        }
    }

    /// <summary>
    /// The biggest rectangle of camera <paramref name="index"/>'s viewport that a later camera's opaque panel will
    /// paint whole, in this camera's clip space (x, y from −1 to 1), snapped inward to whole window pixels.
    /// </summary>
    private bool HiddenByLaterPanel(int index, int count, GlViewport own, out Rect clip)
    {
        clip = default;
        float best = 0f;
        for (int j = index + 1; j < count; j++)
        {
            var occlusion = _occlusions[j];
            if (!_noDepthTest[j] || occlusion.CoverCount == 0) continue;
            ref readonly var later = ref _collector[j].camera;
            var v = Viewport(later.pixelRect.x, later.pixelRect.y, later.pixelRect.width, later.pixelRect.height);
            for (int k = 0; k < occlusion.CoverCount; k++)
            {
                var r = occlusion.Cover(k);
                var a = WindowPixel(new Vector3(r.xMin, r.yMin, 0f), in later.viewProjection, v);
                var b = WindowPixel(new Vector3(r.xMax, r.yMax, 0f), in later.viewProjection, v);
                // Whole pixels inside the panel, inside the later camera's viewport (which clips it) and this one's.
                float x0 = MathF.Ceiling(MathF.Max(MathF.Min(a.X, b.X), MathF.Max(v.X, own.X)));
                float x1 = MathF.Floor(MathF.Min(MathF.Max(a.X, b.X), MathF.Min(v.X + v.Width, own.X + own.Width)));
                float y0 = MathF.Ceiling(MathF.Max(MathF.Min(a.Y, b.Y), MathF.Max(v.Y, own.Y)));
                float y1 = MathF.Floor(MathF.Min(MathF.Max(a.Y, b.Y), MathF.Min(v.Y + v.Height, own.Y + own.Height)));
                float area = (x1 - x0) * (y1 - y0);
                if (x1 <= x0 || y1 <= y0 || area <= best) continue;
                best = area;
                clip = Rect.MinMaxRect((x0 - own.X) / own.Width * 2f - 1f, (y0 - own.Y) / own.Height * 2f - 1f,
                    (x1 - own.X) / own.Width * 2f - 1f, (y1 - own.Y) / own.Height * 2f - 1f);
            }
        }
        return best > 0f;
    }

    /// <summary>A world point's position in window pixels (GL, origin bottom left) under a camera's matrices.</summary>
    private static Vector2 WindowPixel(Vector3 world, in Matrix4x4 viewProjection, GlViewport v)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(p.W) > 1e-9f ? p.W : 1e-9f;
        return new Vector2(v.X + (p.X / w + 1f) * 0.5f * v.Width, v.Y + (p.Y / w + 1f) * 0.5f * v.Height);
    }

    /// <summary>Whether a camera covers every pixel of the window with colour (its clear or an opaque gradient).</summary>
    private bool PaintsWholeWindow(DrawList list)
    {
        var lb = Letterbox;
        if (lb.OffsetX != 0 || lb.Width != _renderWidth || lb.Height != _renderHeight) return false;
        var r = list.camera.pixelRect;
        if (r.x > 0f || r.y > 0f || r.xMax < VirtualWidth || r.yMax < VirtualHeight) return false;
        return ClearsColour(list.camera.clearFlags) || SkyCovers(list);
    }

    public void DrawOverlay(World world)
    {
        var commands = Gui.Commands;
        if (commands.IsEmpty) return;
        var lb = Letterbox;
        Rlgl.DrawRenderBatchActive();
        SetViewport(0, 0, VirtualWidth, VirtualHeight);
        // GUI pixels: origin top left, y down, over the whole virtual screen.
        SetMatrices(Matrix4x4.Identity, Ortho(0, VirtualWidth, VirtualHeight, 0));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _gui.Draw(commands, lb.Scale, _guiClip);
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame(World world)
    {
        Rlgl.DrawRenderBatchActive();
        if (_screenshotsDue > 0) TakeScreenshots();
        ScreenCaptureService.Serve(world.ScreenCaptures, Letterbox);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
        SetMatrices(Matrix4x4.Identity, Ortho(0, _renderWidth, _renderHeight, 0));
        Raylib.EndDrawing();
        _meshes.EndFrame();
        _textures.EndFrame();
        _textCache.EndFrame(_counts.frames);
        _counts.frames++;
    }

    // ---- one camera -----------------------------------------------------------------------------

    private void DrawCamera(DrawList list, int index, int count)
    {
        ref readonly var cam = ref list.camera;
        var rect = cam.pixelRect;
        if (rect.width <= 0f || rect.height <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        SetViewport(rect.x, rect.y, rect.width, rect.height);
        // With the depth buffer cleared the gradient goes after the opaque meshes, at the far plane, where the
        // depth test leaves it only the pixels they did not cover; an opaque one makes the colour clear moot.
        bool skyLast = list.backgrounds.Count > 0 && cam.clearFlags != CameraClearFlags.Nothing;
        Clear(in cam, colour: !(skyLast && SkyCovers(list)));
        // The gradient need not be drawn where a later camera's opaque panel will cover it.
        bool hidden = HiddenByLaterPanel(index, count, Viewport(rect.x, rect.y, rect.width, rect.height), out var hiddenClip);
        if (!skyLast) DrawBackgrounds(list, farPlane: false, hiddenClip, hidden);

        SetMatrices(cam.view, cam.projection);
        _cameraStamp++;

        // Opaque meshes: depth test and write; front faces wind clockwise on screen, so GL's "front" is culled.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RL_CULL_FACE_FRONT);
        var opaque = list.opaque.Span;
        var batches = list.batches.Span;
        // Opaque colours need no blending, which would read every covered pixel back; a texture may still
        // carry transparent texels, so textured batches keep it.
        bool blending = true;
        for (int b = 0; b < batches.Length; b++)
        {
            var run = opaque.Slice(batches[b].first, batches[b].count);
            bool blend = run[0].values.mainTexture is not null;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            DrawMeshes(run, in cam);
        }
        if (!blending) Rlgl.EnableColorBlend();

        if (skyLast)
        {
            DrawBackgrounds(list, farPlane: true, hiddenClip, hidden);
            SetMatrices(cam.view, cam.projection);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }

        // Ordered items: back to front, depth tested, not written (but see FindOcclusion).
        Rlgl.DisableDepthMask();
        bool culling = true;
        bool depthTest = !_noDepthTest[index];
        if (!depthTest)
        {
            Rlgl.DrawRenderBatchActive();
            // Texts with a shadow or an outline are drawn from pictures kept from earlier frames.
            if (list.texts.Count > 0)
            {
                _textCache.Prepare(list, Viewport(rect.x, rect.y, rect.width, rect.height), Letterbox.Scale, _counts.frames);
                SetViewport(rect.x, rect.y, rect.width, rect.height);
                SetMatrices(cam.view, cam.projection);
                Rlgl.DisableBackfaceCulling();
                culling = false;
            }
            Rlgl.DisableDepthTest();
        }
        // With nothing able to hide a panel, the parts of sprites under opaque panels need not be drawn.
        var occlusion = _occlusions[index];
        var ordered = list.ordered.Span;
        bool flatShader = false, premultiplied = false;
        blending = true;
        for (int i = 0; i < ordered.Length; i++)
        {
            var cmd = ordered[i];
            bool mesh = cmd.kind == DrawKind.Mesh;
            // Untextured panels need no texture read per pixel: the vertex-colour shader draws them.
            bool flat = cmd.kind == DrawKind.Sprite && list.sprites[cmd.index].texture is null;
            if (flat != flatShader)
            {
                if (flat) _sky.Begin(); else _sky.End();
                flatShader = flat;
            }
            // An opaque panel needs no blending, which would read every pixel under it back.
            bool blend = !flat || list.sprites[cmd.index].color.a < 1f;
            if (blend != blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            if (!mesh) _counts.otherItems++;
            if (mesh != culling)
            {
                Rlgl.DrawRenderBatchActive();
                if (mesh) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                culling = mesh;
            }
            // A text drawn from its picture goes on with premultiplied alpha; everything else with plain alpha.
            SetPremultiplied(ref premultiplied, cmd.kind == DrawKind.Text && !depthTest && _textCache.IsPictured(cmd.index));
            switch (cmd.kind)
            {
                case DrawKind.Mesh:
                    DrawMeshes(list.meshes.Span.Slice(cmd.index, 1), in cam);
                    break;
                case DrawKind.Sprite:
                    if (depthTest) _quads.Sprite(in list.sprites[cmd.index]);
                    else
                    {
                        bool holed = occlusion.TryGetHole(cmd.index, out var hole);
                        var role = occlusion.Shade(cmd.index, out var region, out var fused);
                        if (role != SpriteOcclusion.ShadeRole.None) _quads.Shade(in list.sprites[cmd.index], hole, holed, role == SpriteOcclusion.ShadeRole.Split, region, fused);
                        else _quads.Sprite(in list.sprites[cmd.index], hole, holed);
                    }
                    break;
                case DrawKind.Video:
                    _quads.Sprite(in list.videos[cmd.index]);
                    break;
                case DrawKind.Text:
                    {
                        ref readonly var t = ref list.texts[cmd.index];
                        if (!depthTest && _textCache.TryDraw(cmd.index, in t)) break;
                        _text.Text(in t, list.textRuns.Span, PixelsPerLocal(in cam, Letterbox.Scale, t.depth, in t.world));
                        break;
                    }
                case DrawKind.Line:
                    {
                        ref readonly var l = ref list.lines[cmd.index];
                        _quads.Line(in l, list.linePoints.Span.Slice(l.firstPoint, l.pointCount), in cam);
                        break;
                    }
                case DrawKind.Particles:
                    _quads.Particles(in list.particleSystems[cmd.index], list.particles.Span, in cam);
                    break;
            }
        }
        if (flatShader) _sky.End();
        SetPremultiplied(ref premultiplied, false);
        Rlgl.DrawRenderBatchActive();
        if (!blending) Rlgl.EnableColorBlend();
        if (!depthTest) Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(RL_CULL_FACE_BACK);
    }

    private static void SetPremultiplied(ref bool current, bool wanted)
    {
        if (current == wanted) return;
        // raylib draws what the batch holds before it changes the blend mode.
        Rlgl.SetBlendMode(wanted ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        current = wanted;
    }

    private static bool ClearsColour(CameraClearFlags flags) => flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;

    /// <summary>Whether a gradient of the list paints every pixel of the viewport opaquely.</summary>
    private static bool SkyCovers(DrawList list)
    {
        var bgs = list.backgrounds.Span;
        for (int i = 0; i < bgs.Length; i++)
            if (bgs[i].topColor.a >= 1f && bgs[i].bottomColor.a >= 1f) return true;
        return false;
    }

    private void Clear(in CameraView cam, bool colour)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        if (!colour || cam.clearFlags == CameraClearFlags.Depth)
        {
            // glClear honours the colour mask: this clears depth only.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        var c = cam.backgroundColor;
        Rlgl.ClearColor(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// The gradients, filling the viewport in clip space: behind everything with the depth test off, or at the
    /// far plane with it on (depth 1 passes only where the cleared depth is still 1, as the test is less-or-equal).
    /// </summary>
    private void DrawBackgrounds(DrawList list, bool farPlane, Rect hole, bool holed)
    {
        var bgs = list.backgrounds.Span;
        if (bgs.IsEmpty) return;
        SetMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        if (farPlane) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _counts.backgrounds += bgs.Length;
        _sky.Begin();
        for (int i = 0; i < bgs.Length; i++)
        {
            // An opaque gradient needs no blending: no read of the pixels under it.
            bool opaque = bgs[i].topColor.a >= 1f && bgs[i].bottomColor.a >= 1f;
            if (opaque) Rlgl.DisableColorBlend();
            ImmediatePainter.Background(in bgs[i], farPlane ? 1f : 0f, hole, holed && opaque);
            Rlgl.DrawRenderBatchActive();
            if (opaque) Rlgl.EnableColorBlend();
        }
        _sky.End();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One instanced draw for a run of identical meshes with equal material values.</summary>
    private unsafe void DrawMeshes(ReadOnlySpan<MeshDraw> draws, in CameraView cam)
    {
        if (draws.IsEmpty) return;
        ref readonly var first = ref draws[0];
        if (first.mesh is null || !_meshes.TryGet(first.mesh, out var gpu)) return;
        _counts.meshInstances += draws.Length;
        _counts.meshDraws++;
        var shader = _shaders.Get(MeshShader.For(in first.values));
        if (shader is null)
        {
            // No variant compiled: raylib's own shader, one plain draw per mesh.
            _fallbackMaterial.Maps[0].Color = RaylibColors.From(first.values.color);
            for (int i = 0; i < draws.Length; i++) Raylib.DrawMesh(gpu, _fallbackMaterial, Matrix4x4.Transpose(draws[i].world));
            return;
        }
        if (shader.cameraStamp != _cameraStamp) shader.SetCamera(in cam, _cameraStamp);
        if (_instances.Length < draws.Length) _instances = new Matrix4x4[Math.Max(draws.Length, _instances.Length * 2)];
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        for (int i = 0; i < draws.Length; i++) _instances[i] = Matrix4x4.Transpose(draws[i].world);
        shader.SetMaterial(in first.values, _textures.Id(first.values.mainTexture));
        Raylib.DrawMeshInstanced(gpu, shader.Material, _instances, draws.Length);
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Viewport and scissor for a rectangle of the virtual screen (pixels, origin bottom left).</summary>
    private void SetViewport(float x, float y, float width, float height)
    {
        var v = Viewport(x, y, width, height);
        Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
    }

    /// <summary>Where a rectangle of the virtual screen lies in the window, GL pixels.</summary>
    private GlViewport Viewport(float x, float y, float width, float height)
    {
        var lb = Letterbox;
        int gx = lb.OffsetX + (int)MathF.Round(x * lb.Scale);
        int gy = lb.GlBottom(_renderHeight) + (int)MathF.Round(y * lb.Scale);
        int gw = Math.Max(1, (int)MathF.Round(width * lb.Scale));
        int gh = Math.Max(1, (int)MathF.Round(height * lb.Scale));
        return new GlViewport(gx, gy, gw, gh);
    }

    private void SetGuiClip(Rect? clip)
    {
        Rlgl.DrawRenderBatchActive();
        var lb = Letterbox;
        if (clip is not Rect r)
        {
            Rlgl.Scissor(lb.OffsetX, lb.GlBottom(_renderHeight), lb.Width, lb.Height);
            return;
        }
        // GUI rectangles are top-left based; the scissor is bottom-left based, inside the letterbox.
        float x0 = Math.Clamp(r.xMin, 0, VirtualWidth), x1 = Math.Clamp(r.xMax, 0, VirtualWidth);
        float y0 = Math.Clamp(r.yMin, 0, VirtualHeight), y1 = Math.Clamp(r.yMax, 0, VirtualHeight);
        int gx = lb.OffsetX + (int)MathF.Round(x0 * lb.Scale);
        int gy = lb.GlBottom(_renderHeight) + (int)MathF.Round((VirtualHeight - y1) * lb.Scale);
        Rlgl.Scissor(gx, gy, Math.Max(0, (int)MathF.Round((x1 - x0) * lb.Scale)), Math.Max(0, (int)MathF.Round((y1 - y0) * lb.Scale)));
    }

    /// <summary>Hands System.Numerics (row-vector) matrices to raylib, which keeps them transposed.</summary>
    private static void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
    }

    /// <summary>An orthographic projection with OpenGL's depth range, row-vector convention.</summary>
    private static Matrix4x4 Ortho(float left, float right, float bottom, float top)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -1f;
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        return m;
    }

    /// <summary>Window pixels per local unit of a text or sprite with matrix <paramref name="world"/> at a view depth.</summary>
    internal static float PixelsPerLocal(in CameraView cam, float letterboxScale, float depth, in Matrix4x4 world) =>
        PixelsPerWorldUnit(in cam, letterboxScale, depth) * Scale(in world);

    private float PixelsPerWorldUnit(in CameraView cam, float depth) => PixelsPerWorldUnit(in cam, Letterbox.Scale, depth);

    /// <summary>Window pixels per world unit at a view depth (orthographic: the same everywhere).</summary>
    private static float PixelsPerWorldUnit(in CameraView cam, float letterboxScale, float depth)
    {
        float viewportPixels = cam.pixelRect.height * letterboxScale;
        if (cam.orthographic) return viewportPixels / (2f * MathF.Max(cam.orthographicSize, 1e-4f));
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return viewportPixels / (2f * MathF.Max(depth, cam.nearClipPlane) * MathF.Max(tan, 1e-4f));
    }

    /// <summary>How much the object's matrix scales its local units (its y axis, the one text height follows).</summary>
    private static float Scale(in Matrix4x4 world)
    {
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        return sy > 0f ? sy : 1f;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _textCache.Dispose();
        _quads.Dispose();
        _shaders.Dispose();
        _sky.Dispose();
        Raylib.UnloadMaterial(_fallbackMaterial);
    }
}
