namespace Pellmoor.Synth.Dsp;

/// <summary>RIFF/WAVE, PCM 16-bit, mono, at <see cref="Signal.SampleRate"/>: the plainest form any player reads.</summary>
public static class WavWriter
{
    private const short Channels = 1;
    private const short BitsPerSample = 16;

    public static byte[] Encode(Signal signal)
    {
        int dataBytes = signal.Length * Channels * BitsPerSample / 8;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream)) // always little-endian, as RIFF wants
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);

            w.Write("fmt "u8);
            w.Write(16);                 // fmt chunk size for plain PCM
            w.Write((short)1);           // PCM
            w.Write(Channels);
            w.Write(Signal.SampleRate);
            w.Write(Signal.SampleRate * Channels * BitsPerSample / 8); // byte rate
            w.Write((short)(Channels * BitsPerSample / 8));             // block align
            w.Write(BitsPerSample);

            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (double s in signal.Samples)
            {
                w.Write((short)Math.Clamp((int)Math.Round(s * 32767.0), short.MinValue, short.MaxValue));
            }
        }
        return stream.ToArray();
    }
}
