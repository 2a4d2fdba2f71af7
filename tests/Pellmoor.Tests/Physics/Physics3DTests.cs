/*
 * Checks the engine's 3D ray queries and collider bounds with boxes, spheres and capsules. Tests
 * open a HeadlessHost, place colliders through the Add helper, and cast rays with the static
 * Physics class, mostly from the origin along +z so that a hit distance can be read off as the
 * collider's z less its half depth. The colliders are left at their default shape unless a test
 * sets it: a unit box, a sphere of radius 0.5, and a capsule of radius 0.5 and height 2 along y.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.PhysicsTests;

public sealed class Physics3DTests
{
    /// <summary>
    /// Compares by distance because rotations and square roots leave small rounding errors that
    /// exact vector equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Returns the typed collider so that a test can change its shape afterwards. Null rotation and
    /// scale stand for no turn and a scale of 1, since neither value can be written as a default
    /// argument.
    /// </summary>
    private static T Add<T>(string name, Vector3 position, int layer = 0, Quaternion? rotation = null, Vector3? scale = null) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale ?? Vector3.One;
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_whatever_the_order_they_were_made_in()
    {
        using var host = new HeadlessHost();
        Add<BoxCollider>("box", new Vector3(0, 0, 10));
        var sphere = Add<SphereCollider>("sphere", new Vector3(0, 0, 5));
        Add<CapsuleCollider>("capsule", new Vector3(0, 0, 20));
        // The direction has length 7, yet the distance must be 5 - 0.5 = 4.5 in world units. The
        // sphere was made after the box, so creation order cannot explain the result.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 7f, out var hit));
        Assert.Same(sphere, hit.collider);
        Assert.Same(sphere.transform, hit.transform);
        Assert.Equal(4.5f, hit.distance, 4);
        Near(new Vector3(0, 0, 4.5f), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "sphere", "box", "capsule" }, all.Select(h => h.collider!.name));
        // Distances are rounded first because this overload compares the array elements exactly.
        Assert.Equal(new[] { 4.5f, 9.5f, 19.5f }, all.Select(h => MathF.Round(h.distance, 4)));
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void A_ray_stops_at_its_max_distance(float max, bool hits)
    {
        using var host = new HeadlessHost();
        Add<SphereCollider>("s", new Vector3(0, 0, 5));
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, max));
        Assert.Equal(hits ? 1 : 0, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, max).Length);
    }

    [Fact]
    public void Layer_masks_and_the_ignore_raycast_layer()
    {
        using var host = new HeadlessHost();
        Add<BoxCollider>("wall", new Vector3(0, 0, 5), layer: 12);
        Add<BoxCollider>("enemy", new Vector3(0, 0, 10), layer: 13);
        // Nearest of the three at z = 2 but on layer 2, so the default mask lets the ray through
        // to the wall at z = 5. A mask naming other layers also goes past nearer colliders, as the
        // enemy at z = 10 shows.
        Add<BoxCollider>("ignored", new Vector3(0, 0, 2), layer: 2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.collider!.name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 13));
        Assert.Equal("enemy", hit.collider!.name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Equal("ignored", hit.collider!.name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 14));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_or_the_setting_ignores_them()
    {
        using var host = new HeadlessHost();
        var trigger = Add<SphereCollider>("trigger", new Vector3(0, 0, 3));
        trigger.isTrigger = true;
        Add<BoxCollider>("solid", new Vector3(0, 0, 6));
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Equal("trigger", hit.collider!.name);
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("solid", hit.collider!.name);
        // From here the global setting skips triggers. A query that passes Collide still hits
        // them, so the argument outranks the setting; without one, the setting decides.
        Physics.queriesHitTriggers = false;
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("solid", hit.collider!.name);
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        Assert.Equal("trigger", hit.collider!.name);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_do_not_block_rays()
    {
        using var host = new HeadlessHost();
        var front = Add<BoxCollider>("front", new Vector3(0, 0, 3));
        Add<BoxCollider>("back", new Vector3(0, 0, 6));
        front.gameObject.SetActive(false);
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Equal("back", hit.collider!.name);
        front.gameObject.SetActive(true);
        front.enabled = false;
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("back", hit.collider!.name);
        front.enabled = true;
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("front", hit.collider!.name);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it(string shape)
    {
        using var host = new HeadlessHost();
        // The cast on the last arm gives the switch a common type, as the three collider classes
        // differ.
        _ = shape switch
        {
            "box" => Add<BoxCollider>("c", Vector3.Zero),
            "sphere" => Add<SphereCollider>("c", Vector3.Zero),
            _ => (Collider)Add<CapsuleCollider>("c", Vector3.Zero),
        };
        Add<BoxCollider>("beyond", new Vector3(0, 0, 10));
        // The origin at y = 0.2 is within all three shapes. Neither the near nor the far side of
        // the surrounding shape may count, so the ray goes on to the box at z = 10.
        Assert.True(Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("beyond", hit.collider!.name);
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_hit_on_its_turned_face()
    {
        using var host = new HeadlessHost();
        // A 2 × 1 × 1 box (size 1, scale x 2) turned 90° about y: its long side now runs along z.
        Add<BoxCollider>("plank", new Vector3(0, 0, 10), rotation: Mathf.Euler(0, 90, 0), scale: new Vector3(2, 1, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9f, hit.distance, 4);
        Near(-Vector3.UnitZ, hit.normal);
        // The turned plank spans z from 9 to 11 and x from -0.5 to 0.5, so a ray along x at z =
        // 10.8 hits after 4.5 and one at 11.2 goes past the end. Unturned, it would end at z =
        // 10.5 and this ray would miss.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 10.8f), Vector3.UnitX, out hit)); // within the long side
        Assert.Equal(4.5f, hit.distance, 4);
        Near(-Vector3.UnitX, hit.normal);
        Assert.False(Physics.Raycast(new Vector3(-5, 0, 11.2f), Vector3.UnitX));
    }

    [Fact]
    public void A_box_centre_offsets_the_shape()
    {
        using var host = new HeadlessHost();
        var box = Add<BoxCollider>("b", new Vector3(0, 0, 10));
        box.center = new Vector3(0, 0, -2);
        box.size = new Vector3(1, 1, 2);
        // The shape's centre moves to z = 10 - 2 = 8, and its half depth is 1, so the near face is
        // at 7.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7f, hit.distance, 4);
    }

    [Fact]
    public void A_sphere_grows_by_the_largest_scale()
    {
        using var host = new HeadlessHost();
        var s = Add<SphereCollider>("s", new Vector3(0, 0, 10), scale: new Vector3(1, 4, 1));
        s.radius = 1f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The radius is 1 · 4 = 4 although only y is scaled, so the front is at z = 10 - 4 = 6.
        Assert.Equal(6f, hit.distance, 4);
        Assert.True(Physics.Raycast(new Vector3(0, 3.9f, 0), Vector3.UnitZ));
        Assert.False(Physics.Raycast(new Vector3(0, 4.1f, 0), Vector3.UnitZ));
    }

    /// <summary>A capsule along y, radius 0.5, 2 high: a cylinder from y −0.5 to 0.5 with round ends to ±1.</summary>
    [Theory]
    [InlineData(0f, 0f, 9.5f, 0f)]   // the side
    [InlineData(0f, 0.5f, 9.5f, 0f)]
    [InlineData(0f, 0.9f, 9.7f, 0.8f)]  // the round top: the normal tilts up
    [InlineData(0f, 1.1f, -1f, 0f)]  // above the top: a miss
    public void A_capsule_has_a_straight_side_and_round_ends(float x, float y, float distance, float normalY)
    {
        using var host = new HeadlessHost();
        Add<CapsuleCollider>("cap", new Vector3(0, 0, 10));
        // At y = 0.9 the ray passes 0.4 above the centre of the top cap at y = 0.5. The surface
        // there is √(0.25 - 0.16) = 0.3 in front of the axis, giving 9.7, and the normal's y is
        // 0.4 / 0.5 = 0.8. An expected distance of -1 marks a miss.
        bool hit = Physics.Raycast(new Vector3(x, y, 0), Vector3.UnitZ, out var h);
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(normalY, h.normal.Y, 3);
    }

    [Fact]
    public void A_capsule_can_lie_along_another_axis()
    {
        using var host = new HeadlessHost();
        var cap = Add<CapsuleCollider>("cap", new Vector3(0, 0, 10));
        cap.direction = 0; // along x
        cap.height = 4f;
        Assert.True(Physics.Raycast(new Vector3(1.8f, 0, 0), Vector3.UnitZ));
        // An upright capsule would reach y = 1 and be hit here; lying down, it reaches only its
        // radius of 0.5. Along x its ends are at ±2, half the height of 4.
        Assert.False(Physics.Raycast(new Vector3(0, 0.8f, 0), Vector3.UnitZ));
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 10), Vector3.UnitX, out var hit));
        Assert.Equal(8f, hit.distance, 4);
    }

    [Fact]
    public void A_zero_direction_hits_nothing_and_ray_overloads_agree()
    {
        using var host = new HeadlessHost();
        Add<SphereCollider>("s", new Vector3(0, 0, 5));
        // Unlike the 2D query, a zero direction is not turned into a point test.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 10f));
        Assert.Equal(4.5f, hit.distance, 4);
        var results = new RaycastHit[4];
        // The return value is the number of hits written, so entries of the buffer from that index
        // on hold no result.
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, results));
        Assert.Equal("s", results[0].collider!.name);
    }

    [Fact]
    public void Bounds_hold_the_turned_shape()
    {
        using var host = new HeadlessHost();
        var box = Add<BoxCollider>("b", new Vector3(1, 2, 3), rotation: Mathf.Euler(0, 0, 90), scale: new Vector3(4, 1, 1));
        // The scaled length of 4 lies along y after the quarter turn, so the world-aligned size is
        // 1 × 4 × 1.
        Near(new Vector3(1, 4, 1), box.bounds.size);
        Near(new Vector3(1, 2, 3), box.bounds.center);
    }
}
