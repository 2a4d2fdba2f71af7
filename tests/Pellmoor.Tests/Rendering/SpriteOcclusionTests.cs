/*
 * Checks what SpriteOcclusion decides about a frame before it is drawn. Each test builds panels in
 * front of a camera, and Find collects the world into a draw list and runs the occlusion over it.
 * Results are looked up by a sprite's index in that list, so Index turns a panel's name into the
 * key for TryGetHole and Shade. The camera stands at z -10, so a panel with a larger z is farther
 * away and is drawn earlier.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

/// <summary>What the interface pass leaves out: holes under opaque panels, and stacked shades drawn as one.</summary>
public sealed class SpriteOcclusionTests
{
    /// <summary>
    /// World units covered by one pixel; the half-pixel margins below are 0.005.
    /// </summary>
    private const float PixelWorld = 0.01f;
    private static readonly Color Dim = new(0.02f, 0.02f, 0.07f, 0.62f);

    /// <summary>
    /// Without a sprite the panel is a plain colour, which lets it count as opaque when its alpha
    /// is 1.
    /// </summary>
    private static SpriteRenderer Panel(string name, float z, Vector2 size, Color color, float radius = 0f)
    {
        var s = MakeSprite(name, new Vector3(0f, 0f, z));
        s.size = size;
        s.color = color;
        s.cornerRadius = radius;
        return s;
    }

    /// <summary>Collects the frame and works out the occlusion of its one camera.</summary>
    private static (SpriteOcclusion occlusion, DrawList list) Find(HeadlessHost host)
    {
        var collector = new RenderCollector();
        collector.Collect(host.World);
        var occlusion = new SpriteOcclusion();
        occlusion.Find(collector[0], PixelWorld);
        return (occlusion, collector[0]);
    }

    /// <summary>
    /// The first match wins, so a test gives its panels different names. Throwing, instead of
    /// returning -1, makes a panel that never reached the list fail under its own name.
    /// </summary>
    private static int Index(DrawList list, string name)
    {
        for (int i = 0; i < list.sprites.Count; i++)
            if (list.sprites[i].source.gameObject.name == name) return i;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void An_opaque_panel_drawn_later_cuts_a_hole_only_where_it_paints_every_pixel()
    {
        using var host = new HeadlessHost();
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        var card = Panel("card", 5f, new Vector2(6f, 6f), Color.white);
        // The offset tells the card's own coordinates from world ones: a hole returned in card
        // space is off by 0.5 in x, which is added back below.
        card.transform.position = new Vector3(0.5f, 0f, 5f);
        Panel("popup", 1f, new Vector2(4f, 3f), Color.black, radius: 0.5f);
        var (occlusion, list) = Find(host);

        Assert.True(occlusion.TryGetHole(Index(list, "card"), out var hole));
        Assert.False(occlusion.TryGetHole(Index(list, "popup"), out _));
        // Back in world units: inside the popup's rounded corners, by at least the half-pixel margin.
        float x0 = hole.xMin + 0.5f, x1 = hole.xMax + 0.5f;
        Assert.True(x0 >= -2f + 0.5f * PixelWorld && x1 <= 2f - 0.5f * PixelWorld, $"hole x {x0}..{x1}");
        Assert.True(hole.yMin >= -1.5f + 0.5f * PixelWorld && hole.yMax <= 1.5f - 0.5f * PixelWorld, $"hole y {hole.yMin}..{hole.yMax}");
        // Nothing of a corner's curve: a hole corner lies inside the quarter circle's reach.
        var corner = new Vector2(x1, hole.yMax);
        // The popup reaches 2 by 1.5 from its centre with a radius of 0.5, so this corner's circle
        // is centred on (1.5, 1). A point with either coordinate below that centre is clear of the
        // curve; otherwise it must lie within 0.5 of it.
        Assert.True(corner.X <= 1.5f || corner.Y <= 1f || Vector2.Distance(corner, new Vector2(1.5f, 1f)) <= 0.5f);
        // The bound is 0.8 × 12 = 9.6 square units, so a tiny hole that is correct but useless
        // fails.
        Assert.True(hole.width * hole.height > 0.8f * 4f * 3f, "most of the popup is used");
    }

    public static TheoryData<string> CoversThatDoNot => ["see-through", "textured", "rotated", "drawn before", "perspective"];

    /// <summary>
    /// The scene is the same each time, with one property changed: alpha just under 1, a texture
    /// that could hold clear pixels, a small turn, a z of 7 behind the card's 5, or a perspective
    /// camera.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoversThatDoNot))]
    public void A_panel_that_may_let_what_is_under_it_show_cuts_no_hole(string why)
    {
        using var host = new HeadlessHost();
        MakeCamera("menu", why != "perspective", position: new Vector3(0, 0, -10));
        Panel("card", 5f, new Vector2(6f, 6f), Color.white);
        var popup = Panel("popup", why == "drawn before" ? 7f : 1f, new Vector2(4f, 3f), Color.black);
        if (why == "see-through") popup.color = Color.black.WithAlpha(0.97f);
        if (why == "textured") popup.sprite = Sprite.Create(new Texture2D(4, 4), 1f);
        if (why == "rotated") popup.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        var (occlusion, list) = Find(host);
        Assert.False(occlusion.TryGetHole(Index(list, "card"), out _));
    }

    [Fact]
    public void Two_shades_of_one_colour_around_a_popup_are_drawn_once_with_the_joint_alpha()
    {
        using var host = new HeadlessHost();
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        Panel("lower shade", 9f, new Vector2(60f, 60f), Dim);
        var between = Panel("first popup", 8f, new Vector2(4f, 3f), Color.white, radius: 0.3f);
        between.transform.position = new Vector3(1f, 2f, 8f);
        Panel("upper shade", 7f, new Vector2(60f, 60f), Dim);
        var (occlusion, list) = Find(host);

        // The lower shade is marked Inside and the upper one Split, and the upper one hands back
        // the fused colour for the pair.
        Assert.Equal(SpriteOcclusion.ShadeRole.Inside, occlusion.Shade(Index(list, "lower shade"), out var lowerRegion, out _));
        Assert.Equal(SpriteOcclusion.ShadeRole.Split, occlusion.Shade(Index(list, "upper shade"), out var upperRegion, out var fused));
        // The region holds all of what lies between.
        foreach (var r in new[] { lowerRegion, upperRegion })
            Assert.True(r.xMin <= -1f && r.xMax >= 3f && r.yMin <= 0.5f && r.yMax >= 3.5f, r.ToString());
        // Each shade lets 1 - 0.62 = 0.38 through, so two let 0.1444 through and the joint alpha
        // is 0.8556.
        Assert.Equal(1f - 0.38f * 0.38f, fused.a, 4);
        // Setting both alphas to 0 leaves just red, green and blue to compare.
        Assert.Equal(Dim.WithAlpha(0f), fused.WithAlpha(0f));
    }

    [Theory]
    [InlineData("another colour")]
    [InlineData("a line between")]
    public void Shades_are_kept_apart_when_joining_them_could_show(string why)
    {
        using var host = new HeadlessHost();
        MakeCamera("menu", true, position: new Vector3(0, 0, -10));
        Panel("lower shade", 9f, new Vector2(60f, 60f), Dim);
        // At z 8 the line falls between the shades at 9 and 7, so one joint shade could not be put
        // in the right place relative to it.
        if (why == "a line between")
        {
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.transform.position = new Vector3(0f, 0f, 8f);
            line.SetPositions([new Vector3(-1f, 0f, 8f), new Vector3(1f, 0f, 8f)]);
        }
        // The alpha is 0.62 in either case, so in the colour case the hue alone keeps the shades
        // apart.
        Panel("upper shade", 7f, new Vector2(60f, 60f), why == "another colour" ? Color.black.WithAlpha(0.62f) : Dim);
        var (occlusion, list) = Find(host);
        Assert.Equal(SpriteOcclusion.ShadeRole.None, occlusion.Shade(Index(list, "lower shade"), out _, out _));
        Assert.Equal(SpriteOcclusion.ShadeRole.None, occlusion.Shade(Index(list, "upper shade"), out _, out _));
    }
}
