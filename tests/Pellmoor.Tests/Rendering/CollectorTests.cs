/*
 * Checks what a render collector puts into each camera's draw list: which renderers pass, in what
 * order, in which batches and with which resolved values. Most tests build a small scene under a
 * HeadlessHost, step it, and read the list through a RecordingRenderer, where index 0 is the
 * camera drawn first. Scene changes show up after a further step, because a frame's list is kept
 * once collected. The last test drives a RenderCollector directly to measure its allocations.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

public sealed class CollectorTests
{
    /// <summary>
    /// Shared by several tests in this class, so a test that needs its own colour or texture
    /// creates its own material instead of changing this one.
    /// </summary>
    private static readonly Material Lit = new(ShaderKind.Lit, "lit");

    private static string[] Names(RecordingRenderer rec, int camera) => rec.DrawnSources(camera).Select(c => c.name).ToArray();

    [Fact]
    public void Game_camera_draws_before_the_menu_camera_and_each_sees_only_its_layers()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec); // the next run's reset takes the name away
        // The name has to be defined before GetMask can turn it into a mask below.
        LayerMask.Define(8, "Menu");
        var menu = MakeCamera("MenuCamera", true, depth: 1, position: new Vector3(0, 0, -10));
        menu.cullingMask = LayerMask.GetMask("Menu");
        menu.clearFlags = CameraClearFlags.Depth;
        // Created after the menu camera on purpose: its lower depth, not creation order, has to
        // put it at index 0.
        var game = MakeCamera("MainCamera", false, depth: 0, position: new Vector3(0, 0, -10));
        // The complement takes in every layer but Menu, so the two masks share no layer and each
        // object lands in exactly one list.
        game.cullingMask = ~LayerMask.GetMask("Menu");
        MakeMesh("ball", Mesh.sphere, Lit, Vector3.Zero);
        MakeSprite("button", Vector3.Zero, layer: 8);
        host.Step();

        Assert.Equal(2, rec.cameraCount);
        Assert.Same(game, rec[0].camera.camera);
        Assert.Same(menu, rec[1].camera.camera);
        Assert.Equal(["ball"], Names(rec, 0));
        Assert.Equal(["button"], Names(rec, 1));
        Assert.Equal(CameraClearFlags.Depth, rec[1].camera.clearFlags);
        Assert.Same(rec[1], rec.For(menu));
    }

    [Fact]
    public void Menu_items_are_ordered_by_sorting_order_then_back_to_front()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        MakeSprite("front panel", new Vector3(0, 0, 1));
        MakeSprite("back panel", new Vector3(0, 0, 5));
        MakeSprite("badge", new Vector3(0, 0, 9), sortingOrder: 2);
        MakeSprite("shadow", new Vector3(0, 0, 0), sortingOrder: -1);
        var textGo = new GameObject("label");
        textGo.transform.position = new Vector3(0, 0, 3);
        textGo.AddComponent<TextMesh>().text = "Play";
        host.Step();
        // The camera looks along +z from -10, so a larger z is farther away. Within order 0 that
        // gives z 5, 3, 1, with the text sorted among the sprites. The badge is the farthest of
        // all and still comes last, and the shadow the nearest and still first, because sorting
        // order is compared before depth.
        Assert.Equal(["shadow", "back panel", "label", "front panel", "badge"], Names(rec, 0));
    }

    [Fact]
    public void Sorting_layers_outrank_sorting_orders()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        // The order of the names is the order of the layers, so Popups draws over Default. That is
        // why order -5 in Popups still follows order 100 in Default.
        SortingLayer.Define("Default", "Popups");
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        MakeSprite("popup", Vector3.Zero, sortingOrder: -5).sortingLayerName = "Popups";
        MakeSprite("hud", Vector3.Zero, sortingOrder: 100);
        host.Step();
        Assert.Equal(["hud", "popup"], Names(rec, 0));
    }

    [Fact]
    public void Background_comes_first_then_opaque_meshes_then_the_ordered_pass()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        var cam = MakeCamera("game", false, position: new Vector3(0, 0, -10));
        var bgMat = new Material(ShaderKind.Gradient, "camera quad");
        bgMat.SetColor("_TopColor", Color.blue);
        bgMat.SetColor("_BottomColor", Color.red);
        bgMat.SetFloat("_Ratio", 0.25f);
        var bg = MakeMesh("background", Mesh.quad, bgMat, new Vector3(0, 0, 100));
        bg.transform.SetParent(cam.transform);
        // The alpha of 0.5 moves this mesh out of the opaque list into the ordered pass, although
        // it uses the same kind of shader as the wall. It is also nearer than the wall and created
        // before it, so only the pass explains its last place.
        var glass = new Material(ShaderKind.Lit, "glass") { color = new Color(1, 1, 1, 0.5f) };
        MakeMesh("glass", Mesh.cube, glass, new Vector3(0, 0, 2));
        MakeMesh("wall", Mesh.cube, Lit, new Vector3(0, 0, 5));
        host.Step();

        var list = rec[0];
        Assert.Equal(["background", "wall", "glass"], Names(rec, 0));
        var g = list.backgrounds[0];
        Assert.Equal(Color.red, g.Evaluate(0f));
        // The ratio is the height at which the two colours are evenly mixed: at 0.25 the blend is
        // already 0.5, while 0 and 1 stay pure bottom and top.
        Assert.Equal(Color.Lerp(Color.red, Color.blue, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(Color.blue, g.Evaluate(1f));
        Assert.Equal(DrawKind.Mesh, list.ordered[0].kind);
        // Batches are ranges of the opaque list, so a mesh in the ordered pass carries -1 instead
        // of a batch index.
        Assert.Equal(-1, list.meshes[0].batch);
    }

    [Fact]
    public void Identical_meshes_and_values_share_a_batch()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("game", false, position: new Vector3(0, 0, -20));
        var red = new Material(ShaderKind.Lit, "red") { color = Color.red };
        var blue = new Material(ShaderKind.Lit, "blue") { color = Color.blue };
        var redToo = new Material(ShaderKind.Lit, "red too") { color = Color.red };
        MakeMesh("r1", Mesh.sphere, red, new Vector3(-2, 0, 0));
        MakeMesh("b1", Mesh.sphere, blue, new Vector3(-1, 0, 0));
        MakeMesh("r2", Mesh.sphere, red, new Vector3(0, 0, 0));
        MakeMesh("r3", Mesh.sphere, redToo, new Vector3(1, 0, 0)); // another material with equal values
        MakeMesh("c1", Mesh.cube, red, new Vector3(2, 0, 0));
        var tinted = MakeMesh("r4", Mesh.sphere, red, new Vector3(3, 0, 0));
        var block = new MaterialPropertyBlock();
        // The block overrides the red material's colour for this one renderer, which should make
        // it match b1.
        block.SetColor("_Color", Color.blue);
        tinted.SetPropertyBlock(block);
        host.Step();

        var list = rec[0];
        // Names are sorted inside each batch and the batches among themselves, so the test fixes
        // the grouping but not the order the collector picks.
        var groups = list.batches.Span.ToArray()
            .Select(b => string.Join(",", list.opaque.Span.Slice(b.first, b.count).ToArray().Select(d => d.source.name).Order()))
            .Order().ToArray();
        // Grouping goes by mesh and resolved values, not by material instance: r3 joins r1 and r2
        // through an equal red, r4 joins b1 through its block, and c1 stands alone because its
        // mesh differs.
        Assert.Equal(["b1,r4", "c1", "r1,r2,r3"], groups);
        // Each draw must also point back to the batch whose range contains it.
        foreach (var (b, i) in list.batches.Span.ToArray().Select((b, i) => (b, i)))
            for (int j = b.first; j < b.first + b.count; j++) Assert.Equal(i, list.opaque[j].batch);
    }

    [Fact]
    public void Disabled_inactive_culled_and_destroyed_renderers_are_not_drawn()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("game", false, position: new Vector3(0, 0, -10));
        MakeMesh("visible", Mesh.sphere, Lit, Vector3.Zero);
        MakeMesh("disabled", Mesh.sphere, Lit, Vector3.Zero).enabled = false;
        MakeMesh("inactive", Mesh.sphere, Lit, Vector3.Zero).gameObject.SetActive(false);
        // The camera sits at z -10 and looks towards +z, so -30 is behind it. The next mesh is in
        // front but far outside the left edge of the view.
        MakeMesh("behind", Mesh.sphere, Lit, new Vector3(0, 0, -30));
        MakeMesh("far left", Mesh.sphere, Lit, new Vector3(-100, 0, 0));
        var doomed = MakeMesh("doomed", Mesh.sphere, Lit, Vector3.Zero);
        var parent = new GameObject("parent");
        var child = MakeMesh("child", Mesh.sphere, Lit, Vector3.Zero);
        child.transform.SetParent(parent.transform);
        host.Step();
        Assert.Equal(["child", "doomed", "visible"], Names(rec, 0).Order());

        SceneObject.Destroy(doomed.gameObject);
        // Switching off the parent has to hide the child, whose own object and renderer stay
        // enabled.
        parent.SetActive(false);
        host.Step();
        Assert.Equal(["visible"], Names(rec, 0));

        // Without culling the two out-of-view meshes return, but disabled, inactive and destroyed
        // ones stay out, since those are rejected for other reasons than the frustum.
        rec.collector.frustumCulling = false;
        host.Step();
        Assert.Equal(["behind", "far left", "visible"], Names(rec, 0).Order());
    }

    [Fact]
    public void A_text_follows_the_mesh_renderer_on_its_object()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        var go = new GameObject("score");
        var text = go.AddComponent<TextMesh>();
        text.text = "Score <color=#993366>12</color>";
        text.color = new Color(1, 1, 1, 0.5f);
        // With a MeshRenderer on the same object, the text takes its sorting order and visibility
        // from that renderer, which also becomes the draw's source. A text without one, like the
        // label in the ordering test, is drawn on its own.
        var gate = go.AddComponent<MeshRenderer>();
        gate.sortingOrder = 7;
        host.Step();
        var list = rec[0];
        Assert.Equal(1, list.texts.Count);
        var draw = list.texts[0];
        Assert.Equal(7, draw.sortingOrder);
        Assert.Same(gate, draw.source);
        var runs = list.textRuns.Span.Slice(draw.firstRun, draw.runCount).ToArray();
        Assert.Equal(["Score ", "12"], runs.Select(r => r.ToString()));
        Assert.Equal("#993366", runs[1].color.ToHex());
        // The tag replaces the colour of its run, but the alpha still comes from the text's own
        // colour.
        Assert.Equal(0.5f, runs[1].color.a);

        gate.enabled = false;
        host.Step();
        Assert.Equal(0, rec[0].texts.Count);
    }

    [Fact]
    public void Sprites_particles_and_video_cards_reach_the_list_with_their_settings()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        var panel = MakeSprite("panel", Vector3.Zero);
        panel.size = new Vector2(4, 2);
        panel.cornerRadius = 5f; // clamped to half the short side
        panel.color = Color.green;
        var tex = new Texture2D(64, 32);
        var icon = MakeSprite("icon", new Vector3(1, 1, 0));
        icon.sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0, 0), 32f);
        icon.flipX = true;
        var fxGo = new GameObject("fx");
        var fx = fxGo.AddComponent<ParticleSystem>();
        // Stops the system from emitting by itself, so the three particles emitted by hand are the
        // exact count expected below.
        fx.emissionRate = 0f;
        fx.Emit(3);
        var video = new GameObject("video").AddComponent<VideoPlayer>();
        video.poster = tex;
        video.cardSize = new Vector2(3, 2);
        host.Step();

        var list = rec[0];
        var p = list.sprites.Span.ToArray().Single(s => s.source == panel);
        Assert.Null(p.texture);
        Assert.Equal(new Vector2(4, 2), p.size);
        // The short side is 2, so the requested radius of 5 becomes 1.
        Assert.Equal(1f, p.cornerRadius);
        Assert.Equal(Color.green, p.color);
        var i = list.sprites.Span.ToArray().Single(s => s.source == icon);
        Assert.Same(tex, i.texture);
        // The 32 by 32 pixel rectangle covers half the width and the full height of the 64 by 32
        // texture. At 32 pixels per unit it measures one unit each way.
        Assert.Equal(new Rect(0, 0, 0.5f, 1f), i.uv);
        Assert.Equal(Vector2.One, i.size);
        Assert.Equal(Vector2.Zero, i.pivot);
        Assert.True(i.flipX);
        Assert.Equal(3, list.particleSystems[0].count);
        Assert.Equal(3, list.particles.Count);
        Assert.Same(tex, list.videos[0].texture);
        // This player has no target renderer, so it is drawn as a card of its own in the ordered
        // pass.
        Assert.Contains(list.ordered.Span.ToArray(), c => c.kind == DrawKind.Video);
    }

    [Fact]
    public void A_video_with_a_target_shows_its_poster_there_without_touching_the_shared_material()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var screenMat = new Material(ShaderKind.Unlit, "tv");
        var tv = MakeMesh("tv", Mesh.quad, screenMat, Vector3.Zero);
        var poster = new Texture2D(4, 4);
        var player = tv.gameObject.AddComponent<VideoPlayer>();
        player.poster = poster;
        player.targetRenderer = tv;
        // Short enough for the five frames below to run past the end.
        player.length = 0.05f;
        player.Play();
        Assert.True(player.isPlaying && player.isPrepared);
        host.Run(5);
        Assert.False(player.isPlaying); // reached its end
        // The poster is found in the values resolved for this draw, while the material itself
        // keeps a null texture. Writing to the material would change every other renderer that
        // uses it.
        Assert.Same(poster, rec[0].opaque[0].values.mainTexture);
        Assert.Null(screenMat.mainTexture);
        // A player with a target renderer adds no card, or the picture would appear twice.
        Assert.Equal(0, rec[0].videos.Count);
    }

    [Fact]
    public void Recording_collects_only_when_inspected_unless_eager()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var ball = MakeMesh("ball", Mesh.sphere, Lit, Vector3.Zero);
        host.Run(3);
        Assert.Equal(3, rec.frameCount);
        // Reading the list triggers the collection for the current frame, and the result is then
        // kept until the next step.
        Assert.Equal(1, rec[0].opaque.Count);
        ball.enabled = false;
        Assert.Equal(1, rec[0].opaque.Count); // same frame: not collected again
        host.Step();
        Assert.Equal(0, rec[0].opaque.Count);

        rec.eager = true;
        ball.enabled = true;
        host.Step();
        // Disabled after the step but before the first read, so a lazy recording would find 0
        // here. The count of 1 proves that the list was filled during the step.
        ball.enabled = false;
        Assert.Equal(1, rec[0].opaque.Count); // collected during the frame
    }

    [Fact]
    public void Camera_view_carries_the_matrices_and_viewport()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec, width: 768, height: 1024);
        var cam = MakeCamera("game", false, position: new Vector3(1, 2, 3));
        cam.backgroundColor = Color.magenta;
        host.Step();
        var v = rec[0].camera;
        Assert.Equal(cam.worldToCameraMatrix, v.view);
        Assert.Equal(cam.projectionMatrix, v.projection);
        Assert.Equal(v.view * v.projection, v.viewProjection);
        Assert.Equal(new Rect(0, 0, 768, 1024), v.pixelRect);
        Assert.Equal(Color.magenta, v.backgroundColor);
        // The camera's own position must land at the origin of view space, which also shows that
        // the translation is part of the view matrix.
        AssertNear(Vector3.Zero, Vector3.Transform(new Vector3(1, 2, 3), v.view));
    }

    [Fact]
    public void A_collector_pass_allocates_nothing_in_steady_state()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        var game = MakeCamera("game", false, position: new Vector3(0, 2, -10));
        var menu = MakeCamera("menu", true, depth: 1, position: new Vector3(0, 0, -10));
        menu.clearFlags = CameraClearFlags.Depth;
        var bgMat = new Material(ShaderKind.Gradient);
        MakeMesh("bg", Mesh.quad, bgMat, new Vector3(0, 0, 50)).transform.SetParent(game.transform);
        var colours = new[] { Color.red, Color.green, Color.blue };
        var mats = colours.Select(c => new Material(ShaderKind.Lit) { color = c }).ToArray();
        var block = new MaterialPropertyBlock();
        // The mix of two meshes, three colours and a rim override on every seventh ball gives the
        // collector several batches to build, so the grouping work is covered by the measurement
        // too.
        for (int i = 0; i < 60; i++)
        {
            var r = MakeMesh("ball" + i, i % 4 == 0 ? Mesh.cube : Mesh.sphere, mats[i % 3], new Vector3(i % 10 - 5, i / 10, 0));
            if (i % 7 == 0) { block.SetColor("_RimColor", Color.white); r.SetPropertyBlock(block); }
        }
        MakeMesh("glass", Mesh.cube, new Material(ShaderKind.Unlit) { color = new Color(1, 1, 1, 0.5f) }, Vector3.One);
        for (int i = 0; i < 10; i++)
        {
            var s = MakeSprite("panel" + i, new Vector3(0, i, i), sortingOrder: i % 3);
            s.cornerRadius = 0.2f;
            var t = new GameObject("label" + i).AddComponent<TextMesh>();
            t.text = $"Level <color=#993366>{i}</color>\nsecond line";
        }
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 0)]);
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.emissionRate = 100f;
        var collector = new RenderCollector();
        // Warm-up: reused buffers grow to their working size and the trail and particles fill with
        // data. Measuring from the first pass would count that one-time growth.
        for (int i = 0; i < 30; i++)
        {
            trail.transform.position = new Vector3(MathF.Sin(i), 0, 0);
            host.Step();
            collector.Collect(host.World);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The world is not stepped here, so allocations by the simulation cannot blur the result.
        // The counter covers the current thread, and repeating the pass 300 times exposes even a
        // small or occasional allocation.
        for (int i = 0; i < 300; i++) collector.Collect(host.World);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(2, collector.Count);
        // These checks guard against a pass that allocates nothing because it collects nothing.
        // The 60 are the balls alone: the background and the half-transparent glass go to other
        // lists.
        Assert.Equal(60, collector[0].opaque.Count);
        Assert.True(collector[0].particles.Count > 0);
    }
}
