/*
 * Plays a scene headless into a recording renderer and turns what it recorded into plain arrays
 * that BareLoop can replay without the game. Capture makes one View per camera: the opaque batches
 * come first, then the ordered list is walked, where meshes join the batches and flat items become
 * world-space quads through the helper methods. The arrays are filled while the host is still
 * alive, because it is disposed when Capture returns. Order matters throughout, as BareLoop draws
 * batches and quads in the order they are stored.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>
/// What one frame of a scene draws, taken from the game's own draw lists headless: per camera its matrices and
/// viewport, each run of identical meshes with one colour (the game's instanced batches, then its transparent
/// meshes one by one), the gradient backgrounds, and every other item (sprite, panel, text run, particle, line
/// segment) as the quad it covers. What the bare loop draws, nothing more.
/// </summary>
internal sealed class BareScene
{
    /// <summary>
    /// Instances holds one world matrix per copy, all sharing the mesh and colour. Transparent
    /// makes BareLoop turn depth writes off for the draw.
    /// </summary>
    public sealed record Batch(Mesh Mesh, Color Color, Matrix4x4[] Instances, bool Transparent);

    /// <summary>A flat item as the four corners of the quad it covers, in world space.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

    /// <summary>
    /// The matrices are stored as the engine's camera has them; BareLoop transposes them before
    /// passing them to raylib. Batches holds the opaque entries before the transparent ones, and
    /// that order must be kept for blending.
    /// </summary>
    public sealed record View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Rect PixelRect, Color Clear, CameraClearFlags ClearFlags, GradientDraw[] Backgrounds, Batch[] Batches, Quad[] Quads);

    public required View[] Views { get; init; }

    /// <summary>
    /// The three counts add up all cameras and are worked out again at each read. One batch of 30
    /// copies plus two transparent meshes gives 32 instances in 3 draws.
    /// </summary>
    public int Instances => Views.Sum(v => v.Batches.Sum(b => b.Instances.Length));
    public int Draws => Views.Sum(v => v.Batches.Length);
    public int Quads => Views.Sum(v => v.Quads.Length);

    /// <summary>Builds the scene as the executable does (<c>--level N</c> or <c>--scene NAME</c>) and takes frame <paramref name="frame"/>.</summary>
    public static BareScene Capture(int? level, string? scene, int frame, int seed)
    {
        // The same size as the window BareLoop opens, set before the scene is built, because the
        // recorded pixel rectangles are used there directly as viewports.
        Screen.width = 768;
        Screen.height = 1024;
        var recorder = new RecordingRenderer();
        using var host = new HeadlessHost(seed: seed, renderer: recorder);
        // A scene name wins when a level is given too.
        if (scene is not null) SceneCatalog.TryBuild(scene);
        else
        {
            // The run state is reset, and templates and levels are registered, before the startup
            // scene is created. Without a level number, -1 is passed on.
            clRunReset.All();
            GameTemplates.RegisterAll();
            LevelLoader.LoadAll();
            clLoader.CreateStartupScene(level ?? -1);
        }
        host.Run(frame);
        var views = new List<View>();
        for (int c = 0; c < recorder.cameraCount; c++)
        {
            var list = recorder[c];
            var batches = new List<Batch>();
            var opaque = list.opaque.Span;
            foreach (ref readonly var b in list.batches.Span)
            {
                // A batch is a stretch of the opaque list. Its first entry supplies mesh and
                // colour for all, which relies on the engine grouping only identical ones, and on
                // a count of at least one.
                var run = opaque.Slice(b.first, b.count);
                var m = new Matrix4x4[run.Length];
                for (int i = 0; i < run.Length; i++) m[i] = run[i].world;
                batches.Add(new Batch(run[0].mesh, run[0].values.color, m, false));
            }
            ref readonly var cam = ref list.camera;
            var quads = new List<Quad>();
            foreach (ref readonly var cmd in list.ordered.Span)
            {
                // Each command's index points into the list of its own kind. The recorded order
                // survives within the batches and within the quads, but not between the two, since
                // BareLoop draws a view's quads after all its batches. Kinds not named here are
                // left out.
                switch (cmd.kind)
                {
                    case DrawKind.Mesh:
                        ref readonly var d = ref list.meshes[cmd.index];
                        // One batch per transparent mesh, even when neighbours are alike, so that
                        // each keeps its place in the drawing order.
                        batches.Add(new Batch(d.mesh, d.values.color, [d.world], true));
                        break;
                    case DrawKind.Sprite: SpriteQuad(list.sprites[cmd.index], quads); break;
                    case DrawKind.Video: SpriteQuad(list.videos[cmd.index], quads); break;
                    case DrawKind.Text: TextQuads(list.texts[cmd.index], list.textRuns.Span, quads); break;
                    case DrawKind.Particles: ParticleQuads(list.particleSystems[cmd.index], list.particles.Span, in cam, quads); break;
                    case DrawKind.Line:
                        ref readonly var l = ref list.lines[cmd.index];
                        LineQuads(list.linePoints.Span.Slice(l.firstPoint, l.pointCount), in cam, quads);
                        break;
                }
            }
            views.Add(new View(cam.view, cam.projection, cam.pixelRect, cam.backgroundColor,
                cam.clearFlags, list.backgrounds.Span.ToArray(), batches.ToArray(), quads.ToArray()));
        }
        return new BareScene { Views = views.ToArray() };
    }

    /// <summary>
    /// Takes a rectangle in the item's own z = 0 plane to world space. The corners run round the
    /// edge, (x0, y0), (x1, y0), (x1, y1), (x0, y1), as quad drawing needs; swapping two of them
    /// would make the sides cross.
    /// </summary>
    private static Quad Local(float x0, float y0, float x1, float y1, in Matrix4x4 m, Color c) => new(
        Vector3.Transform(new Vector3(x0, y0, 0f), m), Vector3.Transform(new Vector3(x1, y0, 0f), m),
        Vector3.Transform(new Vector3(x1, y1, 0f), m), Vector3.Transform(new Vector3(x0, y1, 0f), m), c);

    /// <summary>
    /// Adds nothing for a sprite without area or with zero alpha. The pivot is a fraction of the
    /// size: 2 by 4 with pivot (0.5, 0) spans x from -1 to 1 and y from 0 to 4. Video items use
    /// this method too.
    /// </summary>
    private static void SpriteQuad(in SpriteDraw s, List<Quad> quads)
    {
        if (s.size.X <= 0f || s.size.Y <= 0f || s.color.a <= 0f) return;
        float x0 = -s.pivot.X * s.size.X, y0 = -s.pivot.Y * s.size.Y;
        quads.Add(Local(x0, y0, x0 + s.size.X, y0 + s.size.Y, in s.world, s.color));
    }

    /// <summary>Each run as one quad, drawn again for the shadow and for each of the outline's copies, as a plain program would.</summary>
    private static void TextQuads(in TextDraw t, ReadOnlySpan<TextRun> runs, List<Quad> quads)
    {
        // Shadow, outline and text are added in this order because quads are drawn without depth
        // writes, so later ones cover earlier ones. Each copy repeats all the runs, which
        // multiplies the quads.
        if (t.HasShadow) TextCopy(in t, runs, t.shadowOffset, t.shadowColor, quads);
        if (t.HasOutline)
            foreach (var dir in TextMesh.OutlineDirections) TextCopy(in t, runs, dir * t.outlineWidth, t.outlineColor, quads);
        TextCopy(in t, runs, Vector2.Zero, null, quads);
    }

    /// <summary>
    /// A null effect keeps each run's own colour; otherwise EffectColor combines the effect's
    /// colour with it.
    /// </summary>
    private static void TextCopy(in TextDraw t, ReadOnlySpan<TextRun> runs, Vector2 offset, Color? effect, List<Quad> quads)
    {
        float em = t.fontSize * t.pixelScale;
        // With row vectors the left matrix applies first, so the offset is in the text's own units
        // and is scaled and turned along with it.
        var world = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * t.world;
        foreach (ref readonly var r in runs.Slice(t.firstRun, t.runCount))
        {
            var c = effect is { } e ? TextDraw.EffectColor(e, r.color) : r.color;
            // The quad reaches one em down from the run's position. Font size 20 at pixel scale
            // 0.5 gives an em of 10, so a run at (4, 30) of width 50 covers x 4 to 54 and y 20 to
            // 30.
            quads.Add(Local(r.position.X, r.position.Y - em, r.position.X + r.width, r.position.Y, in world, c));
        }
    }

    /// <summary>
    /// Builds squares that face the camera by turning the unit X and Y axes with its rotation. The
    /// camera's transform is read live, so this has to run before the host is disposed.
    /// </summary>
    private static void ParticleQuads(in ParticleDraw p, ReadOnlySpan<ParticleVertex> all, in CameraView cam, List<Quad> quads)
    {
        var rot = cam.camera.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        foreach (ref readonly var v in all.Slice(p.first, p.count))
        {
            // The size is the full side, so half of it goes each way from the centre: size 2 puts
            // the corners 1 to either side along both axes.
            Vector3 r = right * (v.size * 0.5f), u = up * (v.size * 0.5f);
            quads.Add(new Quad(v.position - r - u, v.position + r - u, v.position + r + u, v.position - r + u, v.color));
        }
    }

    /// <summary>
    /// Makes one quad per pair of neighbouring points, in the colour of the first, with nothing
    /// added at the joints. Fewer than two points give no quads.
    /// </summary>
    private static void LineQuads(ReadOnlySpan<LinePoint> points, in CameraView cam, List<Quad> quads)
    {
        for (int i = 1; i < points.Length; i++)
        {
            ref readonly var a = ref points[i - 1];
            ref readonly var b = ref points[i];
            var side = Vector3.Cross(b.position - a.position, cam.forward);
            // The cross product is nearly zero when the two points coincide or the segment runs
            // straight along the view direction. Normalizing it would then give NaN corners, so
            // the segment is skipped.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            // Each end uses half its own width, so a segment can taper: widths 2 and 1 reach 1 to
            // either side at the start and 0.5 at the end.
            Vector3 sa = side * (a.width * 0.5f), sb = side * (b.width * 0.5f);
            quads.Add(new Quad(a.position - sa, b.position - sb, b.position + sb, a.position + sa, a.color));
        }
    }
}
