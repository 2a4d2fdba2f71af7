/*
 * Checks which points a trail keeps as its object moves and time passes, and what lines and trails
 * hand to the renderer. A test moves the object and then steps the host, since a trail samples its
 * position during a step. The number given to HeadlessHost is the seconds per step, and the point
 * ages are worked out from it. The last two tests pass a RecordingRenderer to the host and read
 * the draw list it kept from the latest frame.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.Rendering.RenderFixtures;

namespace Pellmoor.Tests.Rendering;

public sealed class TrailAndLineTests
{
    private static TrailRenderer MakeTrail(float time, float minDistance)
    {
        var go = new GameObject("trail");
        var t = go.AddComponent<TrailRenderer>();
        t.time = time;
        t.minVertexDistance = minDistance;
        return t;
    }

    [Fact]
    public void Trail_records_a_point_only_after_moving_the_minimum_distance()
    {
        using var host = new HeadlessHost(0.1f);
        var trail = MakeTrail(10f, 0.5f);
        host.Step();
        Assert.Equal(1, trail.positionCount);
        trail.transform.position = new Vector3(0.3f, 0, 0);
        host.Step();
        // Not recorded, but the ribbon still ends at the object.
        Assert.Equal(2, trail.positionCount);
        AssertNear(new Vector3(0.3f, 0, 0), trail.GetPosition(1));
        trail.transform.position = new Vector3(0.6f, 0, 0);
        host.Step();
        // Distance counts from the last recorded point, not from the last step: 0.6 from the
        // origin is enough although this move was 0.3. The new point takes the place of the loose
        // end, so the count stays at 2.
        Assert.Equal(2, trail.positionCount);
        trail.transform.position = new Vector3(0.6f, 2f, 0);
        host.Step();
        Assert.Equal(3, trail.positionCount);
        AssertNear(Vector3.Zero, trail.GetPosition(0));
        AssertNear(new Vector3(0.6f, 2f, 0), trail.GetPosition(2));
    }

    [Fact]
    public void Trail_points_expire_after_its_time()
    {
        using var host = new HeadlessHost(0.1f);
        // The minimum distance is tiny, so each move of 1 records a point and age alone removes
        // them.
        var trail = MakeTrail(0.35f, 0.01f);
        for (int i = 0; i < 3; i++)
        {
            trail.transform.position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(3, trail.positionCount);
        host.Run(2); // the first point is now 0.4 s old
        // The second point is 0.3 s old, still under 0.35.
        Assert.Equal(2, trail.positionCount);
        AssertNear(new Vector3(1, 0, 0), trail.GetPosition(0));
        host.Run(3);
        Assert.Equal(1, trail.positionCount); // only the newest, which the object still sits on
    }

    [Fact]
    public void A_trail_that_stops_emitting_keeps_ageing_and_Clear_empties_it()
    {
        using var host = new HeadlessHost(0.1f);
        var trail = MakeTrail(1f, 0.01f);
        for (int i = 0; i < 4; i++) { trail.transform.position = new Vector3(i, 0, 0); host.Step(); }
        trail.emitting = false;
        trail.transform.position = new Vector3(9, 0, 0);
        host.Step();
        // Without emitting there is no loose end at the object, so the move to x 9 adds nothing.
        Assert.Equal(4, trail.positionCount);
        // Ten more steps bring the newest point to 1.1 s, past the limit of 1. Unlike in the test
        // above, the last point goes too, because the trail no longer holds on to its object.
        host.Run(10);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        for (int i = 0; i < 3; i++) { trail.transform.position = new Vector3(0, i, 0); host.Step(); }
        // The count must be 0 at once, with no step in between.
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Trail_width_and_colour_run_from_start_at_the_object_to_end_at_the_oldest_point()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(0.25f, renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var trail = MakeTrail(1f, 0.01f);
        trail.startWidth = 2f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = new Color(1, 1, 1, 0);
        for (int i = 0; i < 3; i++) { trail.transform.position = new Vector3(i, 0, 0); host.Step(); }
        var list = rec[0];
        var line = list.lines[0];
        Assert.Equal(LineKind.Trail, line.kind);
        // The point buffer is shared by the lines of the list, so a line's own points are cut out
        // by its first index and count.
        var pts = list.linePoints.Span.Slice(line.firstPoint, line.pointCount).ToArray();
        // Points run from oldest to newest. Width is 2 × (1 - age / time), so ages 0.5, 0.25 and 0
        // give 1, 1.5 and 2; alpha follows the same fraction from 1 down to 0.
        Assert.Equal([1f, 1.5f, 2f], pts.Select(p => p.width));  // ages 0.5, 0.25, 0
        Assert.Equal([0.5f, 0.75f, 1f], pts.Select(p => p.color.a));
    }

    [Fact]
    public void Line_points_blend_width_and_colour_and_follow_the_object_in_local_space()
    {
        var rec = new RecordingRenderer();
        using var host = new HeadlessHost(renderer: rec);
        MakeCamera("cam", false, position: new Vector3(0, 0, -10));
        var go = new GameObject("line");
        go.transform.position = new Vector3(5, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0)]);
        line.startWidth = 1f; line.endWidth = 3f;
        line.startColor = Color.red; line.endColor = Color.blue;
        line.useWorldSpace = false;
        host.Step();
        var list = rec[0];
        var pts = list.linePoints.Span.ToArray();
        // Local x values 0, 1 and 2 are moved by the object's 5. This is the one line in the
        // scene, so the whole buffer belongs to it.
        Assert.Equal([5f, 6f, 7f], pts.Select(p => p.position.X));
        Assert.Equal([1f, 2f, 3f], pts.Select(p => p.width));
        // The middle point lies halfway along, so it gets half of red and half of blue.
        Assert.Equal(new Color(0.5f, 0, 0.5f), pts[1].color);

        line.useWorldSpace = true;
        line.positionCount = 1; // a single point draws nothing
        host.Step();
        Assert.Equal(0, rec[0].lines.Count);
    }
}
