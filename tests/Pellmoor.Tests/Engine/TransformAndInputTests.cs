/*
 * Checks transforms, Euler angles, scripted input and the shared random source against values
 * worked out by hand or with System.Numerics. Tests that use game objects or Input first create a
 * HeadlessHost and dispose it at the end. The input tests queue a script on the host, then step it
 * and read the static Input after each step, so one step is one frame of the script. Hand-worked
 * vectors are compared with a tolerance, while the matrix test demands exact equality.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Engine;

public sealed class TransformAndInputTests
{
    /// <summary>
    /// Compares by distance, since the sines and cosines behind a 90° turn leave small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_parents_and_survives_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathf.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // +z turned 90° about y points to +x; scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // Passing true keeps the world pose, so the local values must absorb what the parent
        // supplied: 10 + 2 · 1 = 12 on x, and a scale of 1 · 2 = 2.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void World_matrices_are_the_exact_products_of_scale_rotation_and_translation_and_follow_every_change()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        var rng = new Random(5);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < 200; i++)
        {
            parent.localPosition = new Vector3(R(500), R(500), R(500));
            parent.localRotation = Mathf.Euler(R(360), R(360), R(360));
            parent.localScale = new Vector3(R(4), R(4), R(4));
            child.localPosition = new Vector3(R(50), R(50), R(50));
            child.localRotation = Mathf.Euler(R(360), R(360), R(360));
            child.localScale = i % 2 == 0 ? Vector3.One : new Vector3(R(3), R(3), R(3));
            // System.Numerics transforms row vectors, so the leftmost factor acts first: scale,
            // then rotation, then translation. For the same reason the child's matrix stands left
            // of its parent's in c * p.
            var p = Matrix4x4.CreateScale(parent.localScale) * Matrix4x4.CreateFromQuaternion(parent.localRotation) * Matrix4x4.CreateTranslation(parent.localPosition);
            var c = Matrix4x4.CreateScale(child.localScale) * Matrix4x4.CreateFromQuaternion(child.localRotation) * Matrix4x4.CreateTranslation(child.localPosition);
            // Equality here is exact, so the transform has to multiply in this same order; an
            // algebraically equal product grouped differently could round differently and fail.
            Assert.Equal(p, parent.localToWorldMatrix);
            Assert.Equal(c * p, child.localToWorldMatrix);
            // The kept inverse is the inverse of the matrix as it is now, not as it was.
            Assert.True(Matrix4x4.Invert(p, out var inverse));
            Assert.Equal(inverse, parent.worldToLocalMatrix);
            var target = new Vector3(R(100), R(100), R(100));
            child.position = target;
            Assert.Equal(Vector3.Transform(target, inverse), child.localPosition);
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 315f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Mathf.ToEuler(Mathf.Euler(x, y, z));
        // Compares the rotations first, then the angles themselves. Expecting 270 and 315 back
        // also fixes the range: -90 or -45 is the same turn but fails.
        Assert.True(Mathf.Angle(Mathf.Euler(x, y, z), Mathf.Euler(e)) < 0.01f, $"got {e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // z 90 takes +x to +y; then x 90 takes +y to +z; then y 90 takes +z to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Mathf.Euler(90, 90, 90)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 90, 0)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, Mathf.LookRotation(Vector3.UnitZ)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.LookRotation(-Vector3.UnitX)));
    }

    [Fact]
    public void Scripted_drag_reports_edges_and_positions_frame_by_frame()
    {
        using var host = new HeadlessHost();
        // 300 pixels in 3 moves is 100 a frame: one frame presses at 100, three move to 200, 300
        // and 400, and the fifth releases where the drag ended.
        host.Input.Drag(new Vector2(100, 100), new Vector2(100, 400), 3);
        var seen = new List<(bool down, bool held, bool up, float y)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), MathF.Round(Input.mousePosition.Y, 2)));
        }
        Assert.Equal([(true, true, false, 100f), (false, true, false, 200f), (false, true, false, 300f), (false, true, false, 400f), (false, false, true, 400f)], seen);
    }

    [Fact]
    public void Mobile_script_reports_touch_phases()
    {
        using var host = new HeadlessHost();
        host.Input.Desktop = false;
        host.Input.Press(new Vector2(5, 5)).DragTo(new Vector2(5, 50), 1).Wait().Release();
        var phases = new List<TouchPhase>();
        // The script fills four frames; the fifth step finds no touch, so the list also shows that
        // an ended touch is gone a frame later.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            if (Input.touchCount > 0) phases.Add(Input.GetTouch(0).phase);
        }
        Assert.False(Input.isDesktop);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Shared_random_is_reproducible_after_reseeding_and_ranges_hold()
    {
        Rng.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 5)).ToArray();
        Rng.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 5)).ToArray();
        Assert.Equal(a, b);
        // The integer range leaves out its upper bound, so 0 to 5 yields at most 4, while an empty
        // range such as 3 to 3 returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 4));
        Assert.Equal(3, Rng.Range(3, 3));
        for (int i = 0; i < 1000; i++) Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
    }
}
