/*
 * Checks what the engine hands to the renderer, without opening a window. The scene tests share
 * one path: a HeadlessHost gets a RecordingRenderer, a camera and meshes are made, Step draws a
 * frame, and rec[0] then holds that frame's draw list, read again after later steps. The shader
 * tests need no scene: they give ShaderVariants a compile delegate that returns null for failure,
 * then look at the result and the captured log. The last test only classifies renderer names.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

/// <summary>What keeps the window's frame cheap: front-to-back opaque draws, pieces skipped whole, shader fallbacks.</summary>
public sealed class DrawOrderTests
{
    /// <summary>
    /// Keeps the list's own order, so a comparison with it checks draw order as well as content.
    /// Tests that care only about which objects were drawn sort the names first.
    /// </summary>
    private static string[] Opaque(DrawList list) => list.opaque.Span.ToArray().Select(d => d.source.name).ToArray();

    [Fact]
    public void Opaque_batches_go_front_to_back_and_each_batch_nearest_first()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        // With the camera at z = -10, an object's depth is its z plus 10: red near 12, blue near
        // 14, blue far 22, red far 30.
        MakeCamera("game", false, position: new Vector3(0, 0, -10));
        var red = new Material(ShaderKind.Lit, "red") { color = Color.red };
        var blue = new Material(ShaderKind.Lit, "blue") { color = Color.blue };
        // Created far to near, so creation order and mesh order both disagree with depth.
        MakeMesh("red far", Mesh.sphere, red, new Vector3(0, 0, 20));
        MakeMesh("blue far", Mesh.cube, blue, new Vector3(1, 0, 12));
        MakeMesh("red near", Mesh.sphere, red, new Vector3(0, 0, 2));
        MakeMesh("blue near", Mesh.cube, blue, new Vector3(1, 0, 4));
        host.Step();

        var list = rec[0];
        // Sorting by depth alone would put both blues between the reds. The expected order keeps
        // each batch whole and ranks batches by their nearest member, so red (12) comes before
        // blue (14) although red far is the deepest of the four.
        Assert.Equal(["red near", "red far", "blue near", "blue far"], Opaque(list));
        Assert.Equal(2, list.batches.Count);
        Assert.Equal((0, 2), (list.batches[0].first, list.batches[0].count));
        Assert.Equal((2, 2), (list.batches[1].first, list.batches[1].count));
        // Integer division maps draws 0 and 1 to batch 0, and 2 and 3 to batch 1, so each draw's
        // back reference must agree with the ranges checked above.
        for (int i = 0; i < list.opaque.Count; i++) Assert.Equal(i / 2, list.opaque[i].batch);
    }

    [Fact]
    public void A_group_out_of_view_is_skipped_whole_and_one_in_view_drawn()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        var cam = MakeCamera("game", false, position: new Vector3(0, 0, -10));
        // From z = -10 the view ends at z = 90, so a piece at 500 lies outside it and one at 10
        // inside.
        cam.farClipPlane = 100f;
        var lit = new Material(ShaderKind.Lit, "lit");
        var near = new GameObject("near piece");
        near.AddComponent<RenderGroup>();
        var far = new GameObject("far piece");
        far.AddComponent<RenderGroup>();
        for (int i = 0; i < 3; i++)
        {
            MakeMesh("near " + i, Mesh.cube, lit, new Vector3(i, 0, 0)).transform.SetParent(near.transform, true);
            MakeMesh("far " + i, Mesh.cube, lit, new Vector3(i, 0, 0)).transform.SetParent(far.transform, true);
        }
        far.transform.position = new Vector3(0, 0, 500); // beyond the far plane, and moved after its members joined
        host.Step();
        // The three cubes sit at the same depth, so their order is not part of the test and the
        // names are sorted.
        Assert.Equal(["near 0", "near 1", "near 2"], Opaque(rec[0]).Order().ToArray());
        Assert.Equal(3, rec.collector.renderersVisited); // the far piece's renderers were not even asked

        far.transform.position = new Vector3(0, 0, 10);
        host.Step();
        // The group's box has to follow its transform back into view, or the three far cubes would
        // stay hidden.
        Assert.Equal(6, rec[0].opaque.Count);

        // Without its group a renderer is drawn on its own test; a member that leaves is no longer in the box.
        SceneObject.Destroy(far.GetComponent<RenderGroup>()!);
        // This step runs with the group removed and the piece still in view, before the move. The
        // frame counted below therefore depends on each renderer's own test, which leaves only the
        // three near cubes.
        host.Step();
        far.transform.position = new Vector3(0, 0, 500);
        host.Step();
        Assert.Equal(3, rec[0].opaque.Count);
    }

    [Fact]
    public void A_group_holding_other_renderers_than_meshes_is_never_skipped()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("game", false, position: new Vector3(0, 0, -10));
        var piece = new GameObject("piece");
        piece.AddComponent<RenderGroup>();
        // A line's box is only its object's position: the group cannot tell where it reaches.
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.transform.SetParent(piece.transform, false);
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 1)]);
        // With world-space points the line stays at z 0 to 1, in front of the camera, while its
        // object goes to z = 5000 with the piece. Skipping the group by object position would lose
        // a visible line.
        line.useWorldSpace = true;
        piece.transform.position = new Vector3(0, 0, 5000);
        host.Step();
        Assert.Equal(1, rec[0].lines.Count);
    }

    [Fact]
    public void A_shader_variant_that_does_not_compile_falls_back_to_the_flat_one_with_one_line()
    {
        using var log = Log.Capture();
        var compiled = new List<MeshFeatures>();
        var variants = new ShaderVariants<string>(f =>
        {
            compiled.Add(f);
            return (f & MeshFeatures.Lit) != 0 ? null : "shader " + f;
        }, _ => { });

        Assert.Equal("shader None", variants.Get(MeshFeatures.Lit | MeshFeatures.Fog));
        // The second request must not compile again: the list checked at the end holds lit+fog
        // once, followed by the flat variant it fell back to.
        Assert.Equal("shader None", variants.Get(MeshFeatures.Lit | MeshFeatures.Fog));
        Assert.Equal("shader Textured", variants.Get(MeshFeatures.Textured));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.StartsWith("WARNING: the lit+fog mesh shader did not compile", entry.Message);
        Assert.Equal([MeshFeatures.Lit | MeshFeatures.Fog, MeshFeatures.None, MeshFeatures.Textured], compiled);
    }

    [Fact]
    public void When_even_the_flat_variant_fails_the_caller_is_told_and_the_log_says_so_once()
    {
        using var log = Log.Capture();
        var variants = new ShaderVariants<string>(_ => null, _ => { });
        Assert.Null(variants.Get(MeshFeatures.None));
        // Lit fails and so does its flat fallback, leaving null. The flat failure was already
        // reported by the call before, so this one adds only its own warning, and the repeat below
        // adds nothing.
        Assert.Null(variants.Get(MeshFeatures.Lit));
        Assert.Null(variants.Get(MeshFeatures.Lit));
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("ERROR: the mesh shader did not compile", log.Lines[0]);
        Assert.StartsWith("WARNING: the lit mesh shader did not compile", log.Lines[1]);
    }

    /// <summary>
    /// The first and last rows both mention LLVM, but only the first is a software renderer, so
    /// finding that word alone cannot decide the answer.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    public void Software_GL_renderers_are_told_from_real_GPUs(string renderer, bool software) =>
        Assert.Equal(software, GlWindow.IsSoftware(renderer));
}
