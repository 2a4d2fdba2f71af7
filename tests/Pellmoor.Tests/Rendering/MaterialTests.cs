/*
 * Checks how material values reach the draw list and who owns them. Tests about drawing step a
 * HeadlessHost with a RecordingRenderer and use DrawOf to read the values resolved for one
 * renderer; they step again after each change, because rec[0] shows the frame last drawn. The
 * others inspect Material and Renderer directly, covering instance copies, copied materials,
 * default queues and properties looked up by name.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// Looks through the opaque draws first, then the other meshes, so a test need not know which
    /// list its material lands in. A renderer missing from both raises a test failure with its name
    /// instead of returning an empty draw whose values could mislead.
    /// </summary>
    private static MeshDraw DrawOf(DrawList list, Renderer r)
    {
        foreach (ref readonly var d in list.opaque.Span) if (d.source == r) return d;
        foreach (ref readonly var d in list.meshes.Span) if (d.source == r) return d;
        throw new Xunit.Sdk.XunitException($"{r.name} was not drawn");
    }

    [Fact]
    public void Property_block_overrides_one_renderer_and_leaves_the_shared_material_alone()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var shared = new Material(ShaderKind.Lit, "balls") { color = Color.red };
        var plain = MakeMesh("plain", Mesh.sphere, shared, new Vector3(-1, 0, 0));
        var tinted = MakeMesh("tinted", Mesh.sphere, shared, new Vector3(1, 0, 0));
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.blue);
        tinted.SetPropertyBlock(block);
        block.SetColor("_Color", Color.green); // the renderer keeps its own copy
        host.Step();

        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.red, DrawOf(rec[0], plain).values.color);
        Assert.Equal(Color.blue, DrawOf(rec[0], tinted).values.color);
        // The override lives only in the draw's resolved values; the draw still refers to the
        // shared material.
        Assert.Same(shared, DrawOf(rec[0], tinted).material);

        var back = new MaterialPropertyBlock();
        // Fills the caller's block from the renderer. Blue, not the later green, shows that
        // editing the original block after SetPropertyBlock had no effect.
        tinted.GetPropertyBlock(back);
        Assert.Equal(Color.blue, back.GetColor("_Color"));
        // Null removes the override, so the next frame takes red from the shared material again.
        tinted.SetPropertyBlock(null);
        host.Step();
        Assert.Equal(Color.red, DrawOf(rec[0], tinted).values.color);
    }

    [Fact]
    public void Editing_a_shared_material_recolours_every_renderer_using_it()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var steps = new Material(ShaderKind.Lit, "steps");
        var a = MakeMesh("a", Mesh.cube, steps, new Vector3(-1, 0, 0));
        var b = MakeMesh("b", Mesh.cube, steps, new Vector3(1, 0, 0));
        host.Step();
        // No colour has been set yet, so the draw shows the default white.
        Assert.Equal(Color.white, DrawOf(rec[0], a).values.color);

        var main = Color.FromBytes(10, 20, 30);
        steps.SetColor("_MainColor", main);
        steps.SetColor("_RimColor", Color.yellow);
        // Setting the fog colour is all this test does about fog, yet the draw must come out with
        // fog switched on.
        steps.SetColor("_FogColor", Color.gray);
        host.Step();
        // Both renderers are checked after one edit to one material, which would fail if assigning
        // the material had copied it.
        foreach (var r in new Renderer[] { a, b })
        {
            var v = DrawOf(rec[0], r).values;
            Assert.Equal(main, v.color);
            Assert.Equal(Color.yellow, v.rimColor);
            Assert.True(v.fog);
            Assert.Equal(Color.gray, v.fogColor);
        }
    }

    [Fact]
    public void Renderer_material_is_an_instance_copy_made_on_first_access()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderKind.Unlit, "wall") { color = Color.white };
        var a = MakeMesh("a", Mesh.quad, shared, Vector3.Zero);
        var b = MakeMesh("b", Mesh.quad, shared, Vector3.One);
        // Reading material has a side effect: it makes a copy and puts it in the renderer's slot.
        // That is why sharedMaterial on the same renderer returns the copy afterwards, and why a
        // second read must return the same instance rather than copy again.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.black;
        Assert.Equal(Color.white, shared.color);
        // The other renderer never asked for its own instance, so it still holds the original.
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void Copied_material_keeps_values_and_changes_independently()
    {
        var src = new Material(ShaderKind.Gradient, "bg");
        src.SetColor("_TopColor", Color.red);
        src.SetFloat("_Ratio", 0.3f);
        // 1500 differs from the gradient default of 1000, so the copy can pass only by carrying
        // the value over, not by deriving it from the shader again.
        src.renderQueue = 1500;
        var copy = new Material(src);
        Assert.Equal(ShaderKind.Gradient, copy.shader);
        Assert.Equal(Color.red, copy.GetColor("_TopColor"));
        Assert.Equal(0.3f, copy.GetFloat("_Ratio"));
        Assert.Equal(1500, copy.renderQueue);
        copy.SetColor("_TopColor", Color.blue);
        Assert.Equal(Color.red, src.GetColor("_TopColor"));
    }

    /// <summary>
    /// No queue is assigned here, so the number comes from the shader kind alone; the copy test
    /// above shows that an assigned queue replaces it.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.Gradient, 1000)]
    [InlineData(ShaderKind.Lit, 2000)]
    [InlineData(ShaderKind.Unlit, 2000)]
    [InlineData(ShaderKind.Sprite, 3000)]
    [InlineData(ShaderKind.Particle, 3000)]
    public void Default_render_queue_follows_the_shader(ShaderKind kind, int queue) =>
        Assert.Equal(queue, new Material(kind).renderQueue);

    [Fact]
    public void Missing_values_read_as_defaults_and_a_name_keeps_one_type()
    {
        var m = new Material(ShaderKind.Lit);
        // Reading an unset name does not throw: a colour reads as white, a float as 0 and a
        // texture as null.
        Assert.Equal(Color.white, m.GetColor("_Nothing"));
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        Assert.Null(m.GetTexture("_MainTex"));
        m.SetFloat("_X", 2f);
        Assert.Equal(Color.white, m.GetColor("_X")); // a float is not read as a colour
        m.SetColor("_X", Color.red);                  // setting another type replaces it
        // The 2 stored earlier is gone, not hidden: one name holds one value, and the colour took
        // its place.
        Assert.Equal(0f, m.GetFloat("_X"));
        Assert.Equal(Color.red, m.GetColor("_X"));
        Assert.True(m.HasProperty("_X"));
    }
}
