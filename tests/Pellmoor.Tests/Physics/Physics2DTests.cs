/*
 * Checks the engine's 2D point and ray queries against small scenes of box and circle colliders.
 * Tests open a HeadlessHost, build objects through the Box and Circle helpers, and query the
 * static Physics2D class, which finds the colliders without being handed a list. The host comes
 * first, and using disposes it even when an assertion fails, so colliders and changed settings do
 * not reach the next test. Probe points mostly lie just inside or just outside an edge worked out
 * from size, rotation, scale and parent.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.PhysicsTests;

public sealed class Physics2DTests
{
    /// <summary>
    /// The name is what assertions read back through the collider, and rotationZ is in degrees. The
    /// scale is nullable because Vector3.One is not a compile-time constant and so cannot be a
    /// default value; null becomes 1 on each axis.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 position, Vector2 size, float rotationZ = 0f, Vector3? scale = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.rotation = Mathf.Euler(0, 0, rotationZ);
        go.transform.localScale = scale ?? Vector3.One;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    private static CircleCollider2D Circle(string name, Vector3 position, float radius, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale ?? Vector3.One;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    [Theory]
    [InlineData(0f, -1f, "near")]  // smaller z is nearer the camera
    [InlineData(-1f, 0f, "far")]   // the first made, when it is the nearer
    [InlineData(0f, 0f, "near")]   // equal z: the later one
    public void Overlap_point_returns_the_topmost_collider(float farZ, float nearZ, string expected)
    {
        using var host = new HeadlessHost();
        // The far box covers x from -1 to 1 and the near one from -0.5 to 1.5, so x = 0.2 lies in
        // both. The names follow the first case only: in the second, the box called far has z = -1
        // and is on top.
        var far = Box("far", new Vector3(0, 0, farZ), new Vector2(2, 2));
        var near = Box("near", new Vector3(0.5f, 0, nearZ), new Vector2(2, 2));
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(0.2f, 0.2f))!.name);
        Assert.Same(far, Physics2D.OverlapPoint(new Vector2(-0.9f, 0f))); // only the far box there
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 5f)));
        var all = Physics2D.OverlapPointAll(new Vector2(0.2f, 0.2f));
        Assert.Equal(2, all.Length);
        Assert.Equal(expected, all[0].name);
        Assert.Contains(near, all);
    }

    /// <summary>
    /// At equal z the later made box wins, here second. Toggling enabled has to leave first in its
    /// old place; if enabling counted as being made anew, first would come out on top.
    /// </summary>
    [Fact]
    public void Re_enabling_a_collider_does_not_move_it_on_top_of_its_equals()
    {
        using var host = new HeadlessHost();
        var first = Box("first", Vector3.Zero, new Vector2(2, 2));
        var second = Box("second", Vector3.Zero, new Vector2(2, 2));
        first.enabled = false;
        first.enabled = true;
        Assert.Same(second, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Layer_masks_pick_the_layers_searched()
    {
        using var host = new HeadlessHost();
        // Depth and layer are set against each other: ignored is nearest at z = -9 but on layer 2,
        // ui follows at -5 and swipe is last at 0. A mask has one bit per layer, so 1 << 8 reaches
        // swipe past both boxes in front.
        var ui = Box("ui", new Vector3(0, 0, -5), new Vector2(2, 2), layer: 5);
        var swipe = Box("swipe", Vector3.Zero, new Vector2(2, 2), layer: 8);
        var ignored = Box("ignored", new Vector3(0, 0, -9), new Vector2(2, 2), layer: 2);
        Assert.Same(ui, Physics2D.OverlapPoint(Vector2.Zero)); // the default mask skips "Ignore Raycast"
        Assert.Same(swipe, Physics2D.OverlapPoint(Vector2.Zero, 1 << 8));
        Assert.Same(ignored, Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 9));
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, (1 << 8) | (1 << 2)).Length);
    }

    /// <summary>A 4 × 1 box turned a quarter about z stands upright: 1 wide, 4 tall.</summary>
    [Theory]
    [InlineData(0f, 1.9f, true)]
    [InlineData(0.45f, 0f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0f, 2.1f, false)]
    public void A_rotated_box_turns_about_z(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        // The point (1.5, 0) proves the turn: unturned, the half width of 2 would contain it,
        // while turned it is only 0.5.
        Box("bar", Vector3.Zero, new Vector2(4, 1), rotationZ: 90f);
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Theory]
    [InlineData(1.9f, 0f, true)]   // scale 4 on x: half width 2
    [InlineData(2.1f, 0f, false)]
    [InlineData(0f, 0.45f, true)]
    [InlineData(0f, 0.55f, false)]
    [InlineData(1.2f, 1.2f, false)] // the corner region outside
    public void A_scaled_box_scales_with_its_object(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        Box("wide", Vector3.Zero, Vector2.One, scale: new Vector3(4, 1, 1));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void A_box_follows_its_parent_and_its_offset()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("panel").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var box = Box("button", Vector3.Zero, Vector2.One);
        // Passing false keeps the local values, so the box takes on the parent's position and
        // scale instead of holding its place in the world.
        box.transform.SetParent(parent, false);
        box.transform.localPosition = new Vector3(1, 0, 0);
        box.offset = new Vector2(0, 1);
        // World centre: 10 + 2·1 = 12 on x, 2·1 = 2 on y; 2 × 2 in size.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(12.9f, 2.9f)));
        // The box spans 1 to 3 on y, so 0.9 is just below it. Without the offset it would span -1
        // to 1 and contain this point.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(12f, 0.9f)));
    }

    [Theory]
    [InlineData(1f, 1f, 1.4f, 0f, true)]
    [InlineData(1f, 1f, 1.6f, 0f, false)]
    [InlineData(1f, 3f, 0f, 4.4f, true)]  // uneven scale: the circle grows by the larger one and stays round
    [InlineData(1f, 3f, 4.4f, 0f, true)]
    [InlineData(1f, 3f, 3.2f, 3.2f, false)]
    public void A_circle_scales_by_its_larger_axis(float sx, float sy, float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        // With scales 1 and 3 the radius is 1.5 · 3 = 4.5 in both directions. The point (3.2, 3.2)
        // is about 4.53 from the centre, so it is outside the circle though inside the square
        // around it.
        Circle("disc", Vector3.Zero, 1.5f, new Vector3(sx, sy, 1));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void Inactive_objects_and_disabled_or_destroyed_colliders_are_not_found()
    {
        using var host = new HeadlessHost();
        var box = Box("b", Vector3.Zero, new Vector2(2, 2));
        box.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.gameObject.SetActive(true);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
        box.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.enabled = true;
        var other = Box("other", new Vector3(5, 0, 0), Vector2.One);
        SceneObject.Destroy(box.gameObject);
        // The frame is stepped before the query, so the test asks for the removal by the end of
        // that frame and not at once.
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(other, Physics2D.OverlapPoint(new Vector2(5, 0))); // the list stays whole after a removal
    }

    [Fact]
    public void A_collider_under_an_inactive_parent_is_not_found_until_the_parent_wakes()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("menu");
        var box = Box("button", Vector3.Zero, Vector2.One);
        box.transform.SetParent(parent.transform, false);
        parent.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        parent.SetActive(true);
        Assert.Same(box, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Triggers_are_found_unless_queries_are_told_to_skip_them()
    {
        using var host = new HeadlessHost();
        var trigger = Box("t", new Vector3(0, 0, -1), Vector2.One);
        trigger.isTrigger = true;
        var solid = Box("s", Vector3.Zero, Vector2.One);
        Assert.Same(trigger, Physics2D.OverlapPoint(Vector2.Zero));
        Physics2D.queriesHitTriggers = false;
        Assert.Same(solid, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(solid, Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX).collider);
    }

    [Fact]
    public void A_new_world_starts_with_no_colliders_and_default_settings()
    {
        // The first world closes with a collider still alive and a setting changed; neither may
        // pass through the static Physics2D into the second.
        using (new HeadlessHost())
        {
            Box("old", Vector3.Zero, Vector2.One);
            Physics2D.queriesHitTriggers = false;
        }
        using var host = new HeadlessHost();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.True(Physics2D.queriesHitTriggers);
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        using var host = new HeadlessHost();
        Box("far", new Vector3(10, 0, 0), new Vector2(2, 2));
        var near = Circle("near", new Vector3(5, 0, 0), 1f);
        // The circle's near edge is at 5 - 1 = 4. Distance is in world units, not multiples of the
        // direction, which would give 4/3 here.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0)); // the direction need not be of unit length
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector2(4, 0), hit.point);
        Assert.Equal(-Vector2.UnitX, hit.normal);
        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.collider!.name));
        Assert.Equal(9f, all[1].distance, 4);
    }

    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void A_ray_stops_at_its_distance(float distance, bool hits)
    {
        using var host = new HeadlessHost();
        Circle("c", new Vector3(5, 0, 0), 1f);
        // The fraction is the hit distance over the length asked for: 4 / 4.1 ≈ 0.976.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance);
        Assert.Equal(hits, (bool)hit);
        if (hits) Assert.Equal(4f / distance, hit.fraction, 4);
    }

    [Fact]
    public void A_ray_meets_a_rotated_box_on_its_turned_face()
    {
        using var host = new HeadlessHost();
        // A unit square turned 45°: its corner points at the ray; the face normals are diagonal.
        Box("diamond", new Vector3(0, 5, 0), Vector2.One, rotationZ: 45f);
        var hit = Physics2D.Raycast(new Vector2(0.2f, 0f), Vector2.UnitY);
        Assert.True(hit);
        // Half the diagonal of the unit square, about 0.707, which puts the lowest corner at y ≈
        // 4.293. At x = 0.2 the face has risen by 0.2 to about 4.493. Both parts of a diagonal
        // unit normal have size r, and y is negative because the face looks down at the ray.
        float r = MathF.Sqrt(0.5f);
        Assert.Equal(5f - (r - 0.2f), hit.point.Y, 4);
        Assert.Equal(-r, hit.normal.Y, 4);
        Assert.Equal(r, MathF.Abs(hit.normal.X), 4);
    }

    /// <summary>
    /// There is no entry face to report, so the normal is the reversed ray direction. The 3D
    /// queries differ: they pass over a collider that contains the origin.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_hits_at_its_origin()
    {
        using var host = new HeadlessHost();
        var box = Box("b", Vector3.Zero, new Vector2(2, 2));
        var hit = Physics2D.Raycast(new Vector2(0.5f, 0f), Vector2.UnitX);
        Assert.Same(box, hit.collider);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(new Vector2(0.5f, 0f), hit.point);
        Assert.Equal(-Vector2.UnitX, hit.normal);
    }

    [Fact]
    public void A_ray_with_no_direction_asks_for_the_topmost_collider_at_its_origin()
    {
        using var host = new HeadlessHost();
        Box("back", Vector3.Zero, new Vector2(2, 2));
        var front = Box("front", new Vector3(0, 0, -1), new Vector2(2, 2));
        Box("elsewhere", new Vector3(5, 0, -2), new Vector2(2, 2));
        // A zero vector cannot be normalised, so this acts as a point test ordered by depth. The
        // box at x = 5 has the smallest z but does not cover the point, so it must not win.
        var hit = Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero);
        Assert.Same(front, hit.collider);
        Assert.Equal(2, Physics2D.RaycastAll(new Vector2(0.5f, 0.5f), Vector2.Zero).Length);
        Assert.False(Physics2D.Raycast(new Vector2(20, 20), Vector2.Zero));
    }

    [Fact]
    public void A_degenerate_scale_makes_a_box_unhittable_instead_of_failing()
    {
        using var host = new HeadlessHost();
        // A scale of 0 on x has no inverse for mapping a point into the box's own space. The point
        // and the ray both go through the box's centre, so a miss shows that the shape is left
        // out, not passed by.
        Box("flat", Vector3.Zero, Vector2.One, scale: new Vector3(0, 1, 1));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX));
    }
}
