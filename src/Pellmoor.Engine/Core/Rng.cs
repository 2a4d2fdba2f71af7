using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// The shared random stream of the game (xorshift128). Seeded by the host (<c>--seed</c>), so a run is
/// reproducible; <see cref="InitState"/> reseeds it.
/// </summary>
public static class Rng
{
    private static uint _x, _y, _z, _w;

    public static int seed { get; private set; }

    // Seeded like a host's default, so the stream is usable even before a host seeds it (all zeros would stick).
    static Rng() => InitState(0);

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        ulong s = (ulong)(uint)newSeed;
        _x = SplitMix(ref s); _y = SplitMix(ref s); _z = SplitMix(ref s); _w = SplitMix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    private static uint SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }

    public static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A fraction in [0, 1), for index arithmetic that must stay below the end.</summary>
    public static double NextFraction() => (NextUInt() >> 8) / 16777216.0;

    public static Vector3 insideUnitSphere
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
            return Vector3.Zero;
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
            return Vector3.UnitY;
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            for (int i = 0; i < 64; i++)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
            return Vector2.Zero;
        }
    }
}
