using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pellmoor.Engine.RaylibBackend;
using Raylib_cs;

namespace Pellmoor.Bench;

/// <summary>
/// The floor the game's window is held against: a plain raylib loop that draws one frame of the same scene:
/// the same meshes, transforms, cameras and instance counts, with one instanced draw per batch and a one-light
/// shader, after a colour clear and the gradient background as one full-viewport quad (as a raylib program draws
/// a gradient rectangle before its 3D scene), then every flat item as a plain raylib quad of its colour (blended,
/// depth tested, as raylib draws rectangles), paced like the window host. Runs in its own process
/// (raylib is one window per process) and prints its CPU per frame the way <c>--stats</c> does.
/// </summary>
internal static class BareLoop
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), vec3(-0.26, 0.86, -0.43)) * 0.8 + 0.2, 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + d), colDiffuse.a);
        }
        """;

    /// <summary>Frames left out of the CPU figure, as <c>--stats</c> leaves them out.</summary>
    public const int WarmupFrames = 60;

    /// <summary>Usage: bare-loop (--level N | --scene NAME) --msaa on|off --frames F [--seed S]</summary>
    public static unsafe int Run(string[] args)
    {
        int? level = Arg(args, "--level") is string l ? int.Parse(l, CultureInfo.InvariantCulture) : null;
        string? scene = Arg(args, "--scene");
        bool msaa = Arg(args, "--msaa") != "off";
        int frames = int.Parse(Arg(args, "--frames") ?? "400", CultureInfo.InvariantCulture);
        int seed = int.Parse(Arg(args, "--seed") ?? "1", CultureInfo.InvariantCulture);

        var bare = BareScene.Capture(level, scene, WindowBench.CaptureFrame, seed);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(768, 1024, "bare loop");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare loop: no window"); return 1; }
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var meshes = new GpuMeshes();
        var transposed = bare.Views.Select(v => v.Batches.Select(b => b.Instances.Select(Matrix4x4.Transpose).ToArray()).ToArray()).ToArray();

        using var self = Process.GetCurrentProcess();
        TimeSpan cpuAtWarm = default;
        long deadline = 0, period = Stopwatch.Frequency / 60;
        for (int f = 0; f < frames; f++)
        {
            if (f == WarmupFrames) { self.Refresh(); cpuAtWarm = self.TotalProcessorTime; }
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            for (int v = 0; v < bare.Views.Length; v++)
            {
                var view = bare.Views[v];
                Rlgl.DrawRenderBatchActive();
                var r = view.PixelRect;
                Rlgl.Viewport((int)r.x, (int)r.y, (int)r.width, (int)r.height);
                if (view.ClearFlags is Pellmoor.Engine.CameraClearFlags.SolidColor or Pellmoor.Engine.CameraClearFlags.Skybox)
                {
                    Rlgl.ClearColor(Byte(view.Clear.r), Byte(view.Clear.g), Byte(view.Clear.b), 255);
                    Rlgl.ClearScreenBuffers();
                }
                else if (view.ClearFlags == Pellmoor.Engine.CameraClearFlags.Depth)
                {
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                }
                // A gradient sky the plain way: a full-viewport quad of vertex colours before the 3D scene.
                if (view.Backgrounds.Length > 0)
                {
                    Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                    Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                    Rlgl.DisableDepthTest();
                    foreach (var g in view.Backgrounds)
                    {
                        var top = g.Evaluate(1f);
                        var bottom = g.Evaluate(0f);
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(Byte(bottom.r), Byte(bottom.g), Byte(bottom.b), 255);
                        Rlgl.Vertex3f(-1f, -1f, 0f);
                        Rlgl.Vertex3f(1f, -1f, 0f);
                        Rlgl.Color4ub(Byte(top.r), Byte(top.g), Byte(top.b), 255);
                        Rlgl.Vertex3f(1f, 1f, 0f);
                        Rlgl.Vertex3f(-1f, 1f, 0f);
                        Rlgl.End();
                    }
                    Rlgl.DrawRenderBatchActive();
                }
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0); // the engine's front faces wind clockwise on screen
                for (int b = 0; b < view.Batches.Length; b++)
                {
                    var batch = view.Batches[b];
                    if (batch.Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                    if (!meshes.TryGet(batch.Mesh, out var gpu)) continue;
                    material.Maps[0].Color = new Raylib_cs.Color(Byte(batch.Color.r), Byte(batch.Color.g), Byte(batch.Color.b), Byte(batch.Color.a));
                    Raylib.DrawMeshInstanced(gpu, material, transposed[v][b], batch.Instances.Length);
                }
                Rlgl.EnableDepthMask();
                Rlgl.SetCullFace(1);
                // The flat items: raylib's own batch and shader, depth tested, not written.
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                foreach (var q in view.Quads)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(Byte(q.Color.r), Byte(q.Color.g), Byte(q.Color.b), Byte(q.Color.a));
                    Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                    Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                    Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                    Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndDrawing();
            meshes.EndFrame();
            // Paced as the window host paces: absolute 60 Hz slots.
            long now = Stopwatch.GetTimestamp();
            deadline = deadline == 0 || now - deadline > period ? start + period : deadline + period;
            double wait = (double)(deadline - now) / Stopwatch.Frequency;
            if (wait > 0) Raylib.WaitTime(wait);
        }
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpuAtWarm).TotalMilliseconds / (frames - WarmupFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare loop: process CPU {cpu:0.000} ms per frame over frames {WarmupFrames + 1}..{frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draws per frame: {bare.Instances:0.0} mesh instances in {bare.Draws:0.0} instanced draws, {bare.Quads} quads for the other items"));
        meshes.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static byte Byte(float v) => Pellmoor.Engine.Color.ToByte(v);

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
