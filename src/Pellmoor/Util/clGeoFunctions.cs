using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>2D rotation and point-in-shape tests.</summary>
public static class clGeoFunctions
{
    private const float cDEG_TO_RAD = 0.017453292f;

    /// <summary>Rotates (x, y) by <paramref name="RotAng"/> degrees counter-clockwise about the origin.</summary>
    public static void mRotate(float RotAng, float x, float y, out float Nx, out float Ny)
    {
        float r = RotAng * cDEG_TO_RAD;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        Nx = c * x - s * y;
        Ny = s * x + c * y;
    }

    /// <summary>Rotates (x, y) by <paramref name="RotAng"/> degrees counter-clockwise about (ox, oy).</summary>
    public static void mRotate(float RotAng, float x, float y, float ox, float oy, out float Nx, out float Ny)
    {
        mRotate(RotAng, x - ox, y - oy, out Nx, out Ny);
        Nx += ox;
        Ny += oy;
    }

    /// <summary>Strictly inside: xMin &lt; x &lt; xMax and yMin &lt; y &lt; yMax (a point on an edge is outside).</summary>
    public static bool mPointInRect(Vector2 aPoint, Rect aRect) =>
        aRect.xMin < aPoint.X && aPoint.X < aRect.xMax && aRect.yMin < aPoint.Y && aPoint.Y < aRect.yMax;

    /// <summary>Strictly inside the rectangle with corner (aX, aY) and that size; a point on an edge is outside.</summary>
    public static bool mPointInRect(float aPx, float aPy, float aX, float aY, float aWidth, float aHeight) =>
        aX < aPx && aPx < aX + aWidth && aY < aPy && aPy < aY + aHeight;

    /// <summary>Inside or on the rim of the circle.</summary>
    public static bool mPointInCircle(float pX, float pY, float cX, float cY, float cR)
    {
        float dx = pX - cX, dy = pY - cY;
        return dx * dx + dy * dy <= cR * cR;
    }

    /// <summary>Which side of the line 1→2 the point lies on: 1, −1, or 0 on the line.</summary>
    public static int mOrientation(float x1, float y1, float x2, float y2, float Px, float Py)
    {
        float v = (x2 - x1) * (Py - y1) - (y2 - y1) * (Px - x1);
        return v > 0f ? 1 : v < 0f ? -1 : 0;
    }

    /// <summary>Inside the triangle, edges included: no two non-zero edge orientations disagree.</summary>
    public static bool mPointInTriangle(float Px, float Py, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        int a = mOrientation(x1, y1, x2, y2, Px, Py);
        int b = mOrientation(x2, y2, x3, y3, Px, Py);
        int c = mOrientation(x3, y3, x1, y1, Px, Py);
        bool anyPositive = a > 0 || b > 0 || c > 0;
        bool anyNegative = a < 0 || b < 0 || c < 0;
        return !(anyPositive && anyNegative);
    }
}
