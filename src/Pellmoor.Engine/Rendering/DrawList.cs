using System.Numerics;

namespace Pellmoor.Engine;

// What one camera draws in one frame. A backend reads it; nothing here is drawn by the engine itself.
//
// Conventions (shared by every struct below):
// - Matrices are System.Numerics, row-vector convention: world = local * world matrix,
//   clip = new Vector4(worldPos, 1) * view * projection (viewProjection = view * projection).
//   In .NET memory order (M11, M12, M13, M14, M21, ...) that is the same sixteen floats an OpenGL
//   column-major matrix holds, so raw float arrays go to GL as they are; raylib's Matrix-typed calls
//   (rlSetMatrix*, DrawMeshInstanced transforms) take the transpose.
// - Space is left-handed: x right, y up, z forward. View space looks down +z. Clip space follows OpenGL:
//   after the divide x and y run -1..1 (left/bottom to right/top) and z runs -1 at the near plane to +1 at the far plane.
// - Units: world units (metres, say) everywhere except CameraView.pixelRect, which is in screen pixels with
//   the origin at the bottom left of the screen (y up), like every screen position in the engine.
// - Colours are the engine's linear float Color, alpha not premultiplied.
// - A quad-like item (sprite, text, video card) lies in its local x-y plane and faces -z, i.e. toward a
//   camera with the default orientation.
//
// Order of drawing one camera:
//   1. clear (CameraView.clearFlags, backgroundColor);
//   2. opaque meshes: depth test and write; grouped into batches of identical mesh + material values so one
//      instanced draw serves each batch (opaque[batch.first .. batch.first + batch.count]), each batch nearest
//      first and the batches in the order of their nearest draw (front to back: hidden pixels fail the depth test);
//   3. backgrounds: gradient quads that fill the camera's viewport behind everything, depth writes off (a backend
//      may draw them before the opaque meshes, or after them at the far plane, where they cover what is left);
//   4. ordered items (transparent meshes, sprites, texts, lines, trails, particles, video cards) in the order of
//      the `ordered` commands: back to front by render queue, sorting layer, sorting order, then distance
//      (farthest first), then creation order. Depth test on, depth writes off.
// Cameras are collected in ascending Camera.depth (the game camera, then the menu camera drawn over it).

/// <summary>How a camera clears its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>No sky here: treated as <see cref="SolidColor"/>.</summary>
    Skybox = 1,
    /// <summary>Colour and depth are cleared, colour to the camera's background colour.</summary>
    SolidColor = 2,
    /// <summary>Only depth is cleared: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Nothing is cleared.</summary>
    Nothing = 4,
}

/// <summary>The camera as the backend needs it for one frame.</summary>
public struct CameraView
{
    public Camera camera;
    /// <summary>World to view space (the inverse of the camera's position and rotation; scale is ignored).</summary>
    public Matrix4x4 view;
    /// <summary>View to clip space (OpenGL depth range, see the conventions above).</summary>
    public Matrix4x4 projection;
    public Matrix4x4 viewProjection;
    public Vector3 position;
    public Vector3 forward;
    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView;
    /// <summary>Half the viewport height in world units (orthographic).</summary>
    public float orthographicSize;
    public float nearClipPlane, farClipPlane;
    /// <summary>Viewport width / height.</summary>
    public float aspect;
    public CameraClearFlags clearFlags;
    public Color backgroundColor;
    /// <summary>Viewport in screen pixels, origin bottom left.</summary>
    public Rect pixelRect;
    public int cullingMask;
    public float depth;
}

/// <summary>
/// Material values resolved for one draw: the shared material with the renderer's property block applied.
/// Equal values (with the same mesh) can be drawn in one instanced call.
/// </summary>
public struct MaterialValues : IEquatable<MaterialValues>
{
    public ShaderKind shader;
    /// <summary>Main colour: "_MainColor" when the material has it, else "_Color", else white.</summary>
    public Color color;
    /// <summary>Rim light ("_RimColor", "_RimPower"): lit colour += rimColor.rgb × rimColor.a × (1 − max(0, N·V))^rimPower.</summary>
    public Color rimColor;
    public float rimPower;
    /// <summary>
    /// Linear fog by view depth: f = clamp01((depth − fogStart) / (fogEnd − fogStart)); colour = lerp(colour, fogColor, f × fogColor.a).
    /// On when the material has "_FogColor" or <see cref="RenderSettings.fog"/> is on.
    /// </summary>
    public bool fog;
    public Color fogColor;
    public float fogStart, fogEnd;
    /// <summary>"_MainTex", or null for an untextured draw.</summary>
    public Texture2D? mainTexture;
    /// <summary>Gradient shader: "_TopColor", "_BottomColor", "_Ratio" (see <see cref="GradientDraw.Evaluate"/>).</summary>
    public Color topColor, bottomColor;
    public float ratio;
    /// <summary>2000 geometry, 2500 and above drawn in the ordered pass; see <see cref="Material.renderQueue"/>.</summary>
    public int renderQueue;

    public readonly bool Equals(MaterialValues o) =>
        shader == o.shader && color == o.color && rimColor == o.rimColor && rimPower == o.rimPower &&
        fog == o.fog && fogColor == o.fogColor && fogStart == o.fogStart && fogEnd == o.fogEnd &&
        ReferenceEquals(mainTexture, o.mainTexture) && topColor == o.topColor && bottomColor == o.bottomColor &&
        ratio == o.ratio && renderQueue == o.renderQueue;

    public override readonly bool Equals(object? obj) => obj is MaterialValues v && Equals(v);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.Add(shader); h.Add(color); h.Add(rimColor); h.Add(rimPower); h.Add(fog); h.Add(fogColor);
        h.Add(fogStart); h.Add(fogEnd); h.Add(mainTexture); h.Add(renderQueue);
        return h.ToHashCode();
    }

    public static bool operator ==(MaterialValues a, MaterialValues b) => a.Equals(b);
    public static bool operator !=(MaterialValues a, MaterialValues b) => !a.Equals(b);
}

/// <summary>One mesh drawn with one material.</summary>
public struct MeshDraw
{
    public Mesh mesh;
    /// <summary>The material the values came from (shared or an instance); identity only, read <see cref="values"/>.</summary>
    public Material material;
    public MaterialValues values;
    public Matrix4x4 world;
    public int layer;
    public int sortingOrder;
    /// <summary>View-space z of the world bounds' centre (distance along the camera's forward axis).</summary>
    public float depth;
    /// <summary>Opaque draws: index into <see cref="DrawList.batches"/>; -1 for ordered draws.</summary>
    public int batch;
    public Component source;
}

/// <summary>A run of opaque mesh draws with the same mesh and material values: one instanced draw.</summary>
public struct MeshBatch
{
    public int first;
    public int count;
}

/// <summary>A gradient that fills the viewport behind the scene (the level's background quad).</summary>
public struct GradientDraw
{
    public Color topColor;
    public Color bottomColor;
    /// <summary>Height (0 bottom … 1 top of the viewport) where the colour is halfway between bottom and top.</summary>
    public float ratio;
    public int layer;
    public Component source;

    /// <summary>
    /// The colour at height <paramref name="v"/> (0 bottom, 1 top): piecewise linear through bottom (v = 0), the
    /// midpoint colour (v = ratio) and top (v = 1). Two stacked quads with vertex colours draw it exactly.
    /// </summary>
    public readonly Color Evaluate(float v)
    {
        var mid = Color.Lerp(bottomColor, topColor, 0.5f);
        float r = Mathf.Clamp01(ratio);
        v = Mathf.Clamp01(v);
        if (v <= r) return r <= 0f ? mid : Color.Lerp(bottomColor, mid, v / r);
        return r >= 1f ? mid : Color.Lerp(mid, topColor, (v - r) / (1f - r));
    }
}

/// <summary>A textured or flat rectangle (sprites, rounded panels, video poster cards).</summary>
public struct SpriteDraw
{
    /// <summary>Null draws a flat rectangle of <see cref="color"/>.</summary>
    public Texture2D? texture;
    /// <summary>Part of the texture to show, in 0..1 texture coordinates, origin bottom left.</summary>
    public Rect uv;
    public Color color;
    /// <summary>Size in local units. The rectangle spans x from −pivot.x × size.x to (1 − pivot.x) × size.x, y likewise.</summary>
    public Vector2 size;
    /// <summary>0..1 within the rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot;
    /// <summary>Radius of rounded corners in local units (0 = square); never more than half the shorter side.</summary>
    public float cornerRadius;
    /// <summary>Mirror the texture coordinates (the rectangle stays where it is).</summary>
    public bool flipX, flipY;
    public Matrix4x4 world;
    public int layer;
    public int sortingOrder;
    public float depth;
    public Component source;
}

/// <summary>
/// One text object: its runs are <see cref="DrawList.textRuns"/>[firstRun .. firstRun + runCount], already laid out.
/// A glyph of the font at <see cref="fontSize"/> pixels is drawn <see cref="pixelScale"/> local units per pixel.
/// </summary>
public struct TextDraw
{
    public Font? font;
    /// <summary>Pixel size to rasterise the font at (load the font at this size).</summary>
    public int fontSize;
    /// <summary>Local units per font pixel (characterSize × 0.1).</summary>
    public float pixelScale;
    public int firstRun;
    public int runCount;
    /// <summary>Size of the whole text block in local units.</summary>
    public Vector2 blockSize;
    public Matrix4x4 world;
    public int layer;
    public int sortingOrder;
    public float depth;
    public Component source;
}

/// <summary>A piece of one line of text in one colour.</summary>
public struct TextRun
{
    /// <summary>The source string; the run is text.Substring(start, length) (no copy is made).</summary>
    public string text;
    public int start;
    public int length;
    /// <summary>Final colour: the tag's colour (alpha multiplied by the text's alpha) or the text's colour.</summary>
    public Color color;
    /// <summary>Top-left corner of the run in local units (y up, so later lines have lower y).</summary>
    public Vector2 position;
    /// <summary>Width of the run in local units, as the measurer reported it.</summary>
    public float width;
    /// <summary>Line number within the text, from 0.</summary>
    public int line;

    public readonly ReadOnlySpan<char> Chars => text.AsSpan(start, length);
    public override readonly string ToString() => text.Substring(start, length);
}

/// <summary>Whether a polyline came from a line renderer or a trail.</summary>
public enum LineKind { Line, Trail }

/// <summary>
/// A polyline drawn as a camera-facing ribbon: points are <see cref="DrawList.linePoints"/>[firstPoint .. firstPoint + pointCount],
/// in world space, oldest (trail) / first (line) first.
/// </summary>
public struct LineDraw
{
    public LineKind kind;
    public int firstPoint;
    public int pointCount;
    /// <summary>Join the last point back to the first.</summary>
    public bool loop;
    public Texture2D? texture;
    public int layer;
    public int sortingOrder;
    public float depth;
    public Component source;
}

/// <summary>One point of a line or trail ribbon.</summary>
public struct LinePoint
{
    public Vector3 position;
    /// <summary>Full width of the ribbon here, world units.</summary>
    public float width;
    public Color color;
}

/// <summary>One particle system's live particles: <see cref="DrawList.particles"/>[first .. first + count], camera-facing quads.</summary>
public struct ParticleDraw
{
    public int first;
    public int count;
    /// <summary>Null draws soft round dots of each particle's colour.</summary>
    public Texture2D? texture;
    public int layer;
    public int sortingOrder;
    public float depth;
    public Component source;
}

/// <summary>One particle as drawn.</summary>
public struct ParticleVertex
{
    /// <summary>World-space centre.</summary>
    public Vector3 position;
    /// <summary>Edge length of the particle's quad, world units.</summary>
    public float size;
    public Color color;
    /// <summary>Rotation about the view axis, degrees, counter-clockwise on screen.</summary>
    public float rotation;
}

/// <summary>Which list a <see cref="DrawCommand"/> points into.</summary>
public enum DrawKind { Mesh, Sprite, Text, Line, Particles, Video }

/// <summary>One step of the ordered pass: item <see cref="index"/> of the list named by <see cref="kind"/>.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public int index;

    public DrawCommand(DrawKind kind, int index) { this.kind = kind; this.index = index; }
    public override readonly string ToString() => $"{kind}[{index}]";
}

/// <summary>
/// Everything one camera draws in one frame (see the conventions at the top of this file). Filled by
/// <see cref="RenderCollector"/>; its arrays are reused frame after frame, so read it before the next collect.
/// </summary>
public sealed class DrawList
{
    public CameraView camera;

    /// <summary>Gradient quads behind everything.</summary>
    public readonly DrawBuffer<GradientDraw> backgrounds = new();
    /// <summary>Opaque mesh draws, sorted so that each batch is contiguous, front to back as far as batches allow.</summary>
    public readonly DrawBuffer<MeshDraw> opaque = new();
    public readonly DrawBuffer<MeshBatch> batches = new();
    /// <summary>Transparent mesh draws (pointed to by <see cref="ordered"/>).</summary>
    public readonly DrawBuffer<MeshDraw> meshes = new();
    public readonly DrawBuffer<SpriteDraw> sprites = new();
    public readonly DrawBuffer<TextDraw> texts = new();
    public readonly DrawBuffer<TextRun> textRuns = new();
    public readonly DrawBuffer<LineDraw> lines = new();
    public readonly DrawBuffer<LinePoint> linePoints = new();
    public readonly DrawBuffer<ParticleDraw> particleSystems = new();
    public readonly DrawBuffer<ParticleVertex> particles = new();
    public readonly DrawBuffer<SpriteDraw> videos = new();
    /// <summary>The ordered pass, back to front.</summary>
    public readonly DrawBuffer<DrawCommand> ordered = new();

    /// <summary>Number of items drawn (backgrounds, opaque meshes and ordered commands).</summary>
    public int ItemCount => backgrounds.Count + opaque.Count + ordered.Count;

    internal void Clear()
    {
        backgrounds.Clear(); opaque.Clear(); batches.Clear(); meshes.Clear(); sprites.Clear();
        texts.Clear(); textRuns.Clear(); lines.Clear(); linePoints.Clear(); particleSystems.Clear();
        particles.Clear(); videos.Clear(); ordered.Clear();
    }
}

/// <summary>A growable array of structs that keeps its storage between frames.</summary>
public sealed class DrawBuffer<T> where T : struct
{
    private T[] _items = new T[8];

    public int Count { get; private set; }

    /// <summary>The filled part.</summary>
    public ReadOnlySpan<T> Span => new(_items, 0, Count);

    public ref readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    internal Span<T> Writable => new(_items, 0, Count);

    /// <summary>Appends a default item and returns it for filling.</summary>
    internal ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return ref _items[Count++];
    }

    internal ref T At(int index) => ref _items[index];

    /// <summary>Makes room for <paramref name="n"/> more items and returns them (uninitialised values are left as they were).</summary>
    internal Span<T> AddRange(int n)
    {
        int need = Count + n;
        if (need > _items.Length)
        {
            int cap = _items.Length;
            while (cap < need) cap *= 2;
            Array.Resize(ref _items, cap);
        }
        var s = new Span<T>(_items, Count, n);
        Count = need;
        return s;
    }

    internal void Clear()
    {
        // Drop references held by the old items so destroyed objects can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
