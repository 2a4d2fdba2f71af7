namespace Pellmoor.Synth.Dsp;

/// <summary>
/// Marsaglia xorshift32. Every recipe seeds its own, so clips do not depend on render order and a
/// second run writes byte-identical files.
/// </summary>
public sealed class XorShift
{
    private uint _state;

    public XorShift(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextUInt() >> 8) * (1.0 / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => Next() * 2 - 1;

    public double Range(double low, double high) => low + (high - low) * Next();

    public int Below(int count) => (int)(Next() * count);
}
