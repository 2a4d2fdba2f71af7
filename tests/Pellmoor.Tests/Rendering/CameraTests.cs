/*
 * Pins down the camera's conversions between world, viewport, screen and ray, along with aspect,
 * pixel rectangle, main camera choice and drawing order. Screen points are in pixels from the
 * bottom left, and their z is the distance along the camera's forward axis, not along the ray
 * through the pixel. The conversions are checked against geometry worked out by hand, against
 * their own inverses and against the projection matrix, so a change to one path shows up as a
 * disagreement with another. The host must exist before the cameras, because its width and height
 * set the screen they map to.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(false, 768, 1024)]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 768, 1024)]
    [InlineData(true, 1280, 720)]
    public void Screen_centre_maps_to_the_camera_axis_at_the_given_distance(bool ortho, int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var cam = MakeCamera("cam", ortho, position: new Vector3(1, 2, 3));
        cam.transform.rotation = Mathf.Euler(30, 40, 0);
        foreach (float z in new[] { 0.5f, 4f, 25f })
        {
            // Only at the screen centre do the ray and the forward axis coincide, so the expected
            // point needs no field of view, orthographic size or aspect.
            var world = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, z));
            AssertNear(cam.transform.position + cam.transform.forward * z, world);
        }
    }

    [Theory]
    [InlineData(false, 768, 1024)]
    [InlineData(false, 1024, 600)]
    [InlineData(true, 768, 1024)]
    [InlineData(true, 1024, 600)]
    public void World_to_screen_and_back_round_trips(bool ortho, int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var cam = MakeCamera("cam", ortho, position: new Vector3(0, 1.24f, -2));
        cam.transform.rotation = Mathf.Euler(69, 0, 0);
        Vector3[] points = [new(0, 0, 0), new(1.5f, -2, 3), new(-3, 0.5f, 8), new(0.2f, -5, 1)];
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            // The returned z carries the depth, which is what lets a flat screen position be
            // turned back into one world point.
            AssertNear(p, cam.ScreenToWorldPoint(s));
            var v = cam.WorldToViewportPoint(p);
            AssertNear(p, cam.ViewportToWorldPoint(v));
            Assert.Equal(s.Z, v.Z, 4);
        }
    }

    [Fact]
    public void Screen_origin_is_the_bottom_left_corner_of_the_view()
    {
        using var host = new HeadlessHost(width: 768, height: 1024);
        var ortho = MakeCamera("menu", true);
        ortho.orthographicSize = 5f;
        // The half height is the orthographic size 5, and the half width is 5 * 768 / 1024 = 3.75.
        // Distance does not change either in an orthographic view.
        AssertNear(new Vector3(-3.75f, -5f, 10f), ortho.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        AssertNear(new Vector3(3.75f, 5f, 10f), ortho.ScreenToWorldPoint(new Vector3(768, 1024, 10)));

        var persp = MakeCamera("game", false);
        persp.fieldOfView = 90f; // tan(45°) = 1: the half height at distance d is d
        AssertNear(new Vector3(-0.75f * 4, -4f, 4f), persp.ScreenToWorldPoint(new Vector3(0, 0, 4)));
        // A point above and right of the axis lands in the upper right of the screen.
        var s = persp.WorldToScreenPoint(new Vector3(1, 1, 4));
        // 384 and 512 are the centre of the 768 by 1024 screen.
        Assert.True(s.X > 384 && s.Y > 512, s.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_viewport_mapping(bool ortho)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", ortho, position: new Vector3(2, 3, -4));
        cam.transform.rotation = Mathf.Euler(20, -35, 0);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        // System.Numerics treats vectors as rows, so view comes first in the product. Swapping the
        // factors would apply the projection before the view.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 5), new Vector3(-2, 1, 3) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            // Dividing by W turns clip space into the -1 to 1 range; the mapping below then moves
            // it to the viewport's 0 to 1, so that 0 becomes 0.5.
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var v = cam.WorldToViewportPoint(p);
            Assert.Equal(v.X, ndc.X * 0.5f + 0.5f, 3);
            Assert.Equal(v.Y, ndc.Y * 0.5f + 0.5f, 3);
        }
        // Depth runs -1 at the near plane to +1 at the far plane.
        foreach (var (dist, expected) in new[] { (0.5f, -1f), (50f, 1f) })
        {
            var p = cam.transform.position + cam.transform.forward * dist;
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            Assert.Equal(expected, clip.Z / clip.W, 3);
        }
    }

    [Theory]
    [InlineData(false, 100, 900)]
    [InlineData(true, 700, 80)]
    public void Ray_through_a_pixel_passes_through_the_world_points_under_it(bool ortho, float x, float y)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam", ortho, position: new Vector3(0, 5, -5));
        cam.transform.rotation = Mathf.Euler(45, 10, 0);
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        Assert.Equal(1f, ray.direction.Length(), 4);
        // Two depths under the same pixel have to lie on one line; a single depth could hide a
        // wrong direction if the origin were off to match.
        foreach (float z in new[] { 2f, 9f })
        {
            var target = cam.ScreenToWorldPoint(new Vector3(x, y, z));
            var toTarget = target - ray.origin;
            // Parallel: the cross product of the offset and the direction vanishes.
            Assert.True(Vector3.Cross(toTarget, ray.direction).Length() < 1e-3f, $"{target} not on {ray}");
            // The cross product also vanishes for a ray pointing backwards, so the sign needs its
            // own check.
            Assert.True(Vector3.Dot(toTarget, ray.direction) > 0f);
        }
        // Orthographic rays are all parallel to the forward axis, while perspective rays spread
        // out from pixel to pixel.
        if (ortho) AssertNear(cam.transform.forward, ray.direction);
    }

    [Fact]
    public void Aspect_follows_the_screen_until_set_explicitly()
    {
        using var host = new HeadlessHost(width: 768, height: 1024);
        var cam = MakeCamera("cam", false);
        Assert.Equal(0.75f, cam.aspect, 4);
        // The height stays 1024, so the aspect becomes 2048 / 1024 = 2 with no call on the camera.
        Screen.width = 2048;
        Assert.Equal(2f, cam.aspect, 4);
        cam.aspect = 1.5f;
        // The explicit 1.5 survives this resize. Only after ResetAspect does the new width count,
        // giving 512 / 1024 = 0.5.
        Screen.width = 512;
        Assert.Equal(1.5f, cam.aspect, 4);
        cam.ResetAspect();
        Assert.Equal(0.5f, cam.aspect, 4);
    }

    [Fact]
    public void A_partial_viewport_maps_its_own_centre_to_the_axis()
    {
        using var host = new HeadlessHost(width: 800, height: 600);
        var cam = MakeCamera("right half", true);
        // The rectangle is in fractions of the screen: 0.5 * 800 puts the left edge at pixel 400
        // with a width of 400. The view's centre is then x = 400 + 200 = 600, y = 300.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(400, 0, 400, 600), cam.pixelRect);
        Assert.Equal(400f / 600f, cam.aspect, 4);
        AssertNear(new Vector3(0, 0, 3), cam.ScreenToWorldPoint(new Vector3(600, 300, 3)));
        AssertNear(new Vector3(600, 300, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        MakeCamera("untagged", false);
        var first = MakeCamera("first", false, tag: "MainCamera");
        var second = MakeCamera("second", true, depth: -5, tag: "MainCamera");
        // The second camera has the lower depth, so this also shows that main does not follow
        // drawing order.
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        // The untagged camera and the re-enabled first one count; the second is left out because
        // its object is inactive.
        Assert.Equal(2, Camera.allCamerasCount);
    }

    [Fact]
    public void All_cameras_come_in_drawing_order()
    {
        using var host = new HeadlessHost();
        var menu = MakeCamera("menu", true, depth: 1);
        var game = MakeCamera("game", false, depth: 0);
        var overlay = MakeCamera("overlay", true, depth: 1);
        // Lower depth draws first. Menu and overlay tie at 1 and keep the order they were created
        // in.
        Assert.Equal([game, menu, overlay], Camera.allCameras);
    }
}
