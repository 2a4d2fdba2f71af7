/*
 * Pins down the geometry helpers: rotation in degrees, hit tests for three shapes, and the side of
 * a line a point lies on. The border rule depends on the shape: a rectangle leaves its edges out,
 * while a circle and a triangle count theirs as inside. The helpers are static and take all input
 * as arguments, so the cases need no set-up and can run in any order.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Tests.Game;

public sealed class GeoFunctionsTests
{
    [Theory]
    [InlineData(90f, 1f, 0f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 2f, 3f, -2f, -3f)]
    [InlineData(45f, 1f, 1f, 0f, 1.4142135f)]
    [InlineData(360f, 5f, -4f, 5f, -4f)]
    public void Rotation_about_the_origin_is_counter_clockwise(float angle, float x, float y, float nx, float ny)
    {
        clGeoFunctions.mRotate(angle, x, y, out float rx, out float ry);
        // Compared to four decimals because float sines and cosines are inexact. For 45 degrees,
        // (1, 1) gives x = cos - sin = 0 and y = sin + cos = 1.4142.
        Assert.Equal(nx, rx, 4);
        Assert.Equal(ny, ry, 4);
    }

    [Theory]
    [InlineData(90f, 2f, 1f, 1f, 1f, 1f, 2f)]
    [InlineData(180f, 3f, 5f, 1f, 1f, -1f, -3f)]
    [InlineData(30f, 1f, 1f, 1f, 1f, 1f, 1f)]   // the centre stays put
    public void Rotation_about_a_point(float angle, float x, float y, float ox, float oy, float nx, float ny)
    {
        // The turn applies to the offset from the centre: (2, 1) about (1, 1) has offset (1, 0),
        // which 90 degrees turns into (0, 1), giving (1, 2).
        clGeoFunctions.mRotate(angle, x, y, ox, oy, out float rx, out float ry);
        Assert.Equal(nx, rx, 4);
        Assert.Equal(ny, ry, 4);
    }

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(0f, 5f, false)]    // left edge
    [InlineData(10f, 5f, false)]   // right edge
    [InlineData(5f, 2f, false)]    // bottom edge
    [InlineData(5f, 6f, false)]    // top edge
    [InlineData(0.001f, 2.001f, true)]
    [InlineData(-1f, 5f, false)]
    public void Points_on_a_rectangle_edge_are_outside(float px, float py, bool inside)
    {
        // The last two numbers are width and height, so the rectangle spans y from 2 to 6. Both
        // overloads must agree.
        Assert.Equal(inside, clGeoFunctions.mPointInRect(px, py, 0f, 2f, 10f, 4f));
        Assert.Equal(inside, clGeoFunctions.mPointInRect(new Vector2(px, py), new Rect(0f, 2f, 10f, 4f)));
    }

    /// <summary>
    /// The rim case is exact in floats: 9 + 16 equals 5 squared, while 3.01 gives about 25.06 and
    /// falls outside.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, true)]     // on the rim
    [InlineData(0f, 0f, true)]
    [InlineData(3.01f, 4f, false)]
    [InlineData(-5f, 0f, true)]
    public void Points_on_a_circle_rim_are_inside(float px, float py, bool inside) =>
        Assert.Equal(inside, clGeoFunctions.mPointInCircle(px, py, 0f, 0f, 5f));

    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0f, -1f, -1)]
    [InlineData(2f, 0f, 0)]
    [InlineData(-3f, 0f, 0)]   // on the line beyond the segment
    public void Orientation_tells_the_side_of_a_line(float px, float py, int expected) =>
        Assert.Equal(expected, clGeoFunctions.mOrientation(0f, 0f, 1f, 0f, px, py));

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]     // a corner
    [InlineData(2f, 0f, true)]     // on an edge
    [InlineData(2f, 2f, true)]     // on the slanted edge
    [InlineData(3f, 3f, false)]
    [InlineData(-0.1f, 1f, false)]
    [InlineData(5f, 0f, false)]    // on an edge's line, past the corner
    public void Points_in_a_triangle_include_the_edges_whatever_the_winding(float px, float py, bool inside)
    {
        // The same triangle twice, with its last two corners swapped to reverse the winding. Its
        // slanted edge is x + y = 4, so (2, 2) lies on it and (3, 3) beyond.
        Assert.Equal(inside, clGeoFunctions.mPointInTriangle(px, py, 0f, 0f, 4f, 0f, 0f, 4f));
        Assert.Equal(inside, clGeoFunctions.mPointInTriangle(px, py, 0f, 0f, 0f, 4f, 4f, 0f));
    }
}
