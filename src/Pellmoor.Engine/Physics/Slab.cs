namespace Pellmoor.Engine;

/// <summary>The slab step of a ray-against-box test, shared by the 2D and 3D boxes.</summary>
internal static class Slab
{
    /// <summary>
    /// Clips the ray's entry/exit interval by one axis of a box centred at 0 with half size <paramref name="h"/>.
    /// Remembers the axis (and the side) the ray enters through last. False when the ray misses the box.
    /// </summary>
    public static bool Clip(float o, float d, float h, int axisIndex, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h;
        float t0 = (-h - o) / d, t1 = (h - o) / d;
        float enterSign = -1f;
        if (t0 > t1) { (t0, t1) = (t1, t0); enterSign = 1f; }
        if (t0 > tMin) { tMin = t0; axis = axisIndex; sign = enterSign; }
        tMax = MathF.Min(tMax, t1);
        return tMin <= tMax;
    }
}
