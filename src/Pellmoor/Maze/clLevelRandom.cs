namespace Pellmoor.Maze;

/// <summary>
/// The random draws of one level: which pieces and connectors build it, which prop shows, and in play the order
/// spawners are visited and the colour a random spawner makes. Seeded once per level from its level seed, apart
/// from the engine's shared generator (which effects draw from at the frame rate), so a level is the same for
/// the same seed and swipes whatever the frame rate: the level checker builds levels by seed, a replay plays one
/// again exactly, and the solver foresees what a random spawner will make.
/// </summary>
public sealed class clLevelRandom
{
    private uint _x, _y, _z, _w;

    public clLevelRandom(int seed)
    {
        ulong s = (ulong)(uint)seed;
        _x = SplitMix(ref s); _y = SplitMix(ref s); _z = SplitMix(ref s); _w = SplitMix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    /// <summary>The generator's whole state, to copy (the solver's model carries it).</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    private static uint SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }

    public uint NextUInt() => Next(ref _x, ref _y, ref _z, ref _w);

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => Range(ref _x, ref _y, ref _z, ref _w, min, max);

    /// <summary>The generator step on a state held elsewhere (xorshift128).</summary>
    public static uint Next(ref uint x, ref uint y, ref uint z, ref uint w)
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    public static int Range(ref uint x, ref uint y, ref uint z, ref uint w, int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next(ref x, ref y, ref z, ref w) % span));
    }

    /// <summary>A 64-bit seed for one shuffle (two draws).</summary>
    public ulong ShuffleSeed() => ((ulong)NextUInt() << 32) | NextUInt();
}
