using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>
/// The meshes one frame of a scene draws, taken from the game's own draw lists headless: per camera its
/// matrices and viewport, and each run of identical meshes with one colour (the game's instanced batches,
/// then its transparent meshes one by one). What the bare loop draws, nothing more.
/// </summary>
internal sealed class BareScene
{
    public sealed record Batch(Mesh Mesh, Color Color, Matrix4x4[] Instances, bool Transparent);

    public sealed record View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Rect PixelRect, Color Clear, bool ClearsColour, Batch[] Batches);

    public required View[] Views { get; init; }

    public int Instances => Views.Sum(v => v.Batches.Sum(b => b.Instances.Length));
    public int Draws => Views.Sum(v => v.Batches.Length);

    /// <summary>Builds the scene as the executable does (<c>--level N</c> or <c>--scene NAME</c>) and takes frame <paramref name="frame"/>.</summary>
    public static BareScene Capture(int? level, string? scene, int frame, int seed)
    {
        Screen.width = 768;
        Screen.height = 1024;
        var recorder = new RecordingRenderer();
        using var host = new HeadlessHost(seed: seed, renderer: recorder);
        if (scene is not null) SceneCatalog.TryBuild(scene);
        else
        {
            clRunReset.All();
            GameTemplates.RegisterAll();
            LevelLoader.LoadAll();
            clPlaySession.Create(level ?? -1);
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
                var run = opaque.Slice(b.first, b.count);
                var m = new Matrix4x4[run.Length];
                for (int i = 0; i < run.Length; i++) m[i] = run[i].world;
                batches.Add(new Batch(run[0].mesh, run[0].values.color, m, false));
            }
            foreach (ref readonly var cmd in list.ordered.Span)
            {
                if (cmd.kind != DrawKind.Mesh) continue;
                ref readonly var d = ref list.meshes[cmd.index];
                batches.Add(new Batch(d.mesh, d.values.color, [d.world], true));
            }
            ref readonly var cam = ref list.camera;
            views.Add(new View(cam.view, cam.projection, cam.pixelRect, cam.backgroundColor,
                cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, batches.ToArray()));
        }
        return new BareScene { Views = views.ToArray() };
    }
}
