namespace Pellmoor.Synth.Dsp;

/// <summary>
/// A mono buffer of samples nominally in [-1, 1]. Operations change the buffer in place and
/// return it, so a recipe reads as one chain.
/// </summary>
public sealed class Signal
{
    /// <summary>The one rate everything is rendered at; the game's clips are all mono 22.05 kHz.</summary>
    public const int SampleRate = 22050;

    public Signal(int length)
    {
        Samples = new double[length];
    }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => (double)Samples.Length / SampleRate;

    public static Signal OfSeconds(double seconds) => new(ToSamples(seconds));

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double TimeOf(int sample) => (double)sample / SampleRate;

    public Signal Clone()
    {
        var copy = new Signal(Length);
        Array.Copy(Samples, copy.Samples, Length);
        return copy;
    }

    /// <summary>Adds <paramref name="source"/> from <paramref name="atSeconds"/>; whatever runs past the end is dropped.</summary>
    public Signal Mix(Signal source, double atSeconds, double gain = 1.0) => MixAt(source, ToSamples(atSeconds), gain);

    public Signal MixAt(Signal source, int offset, double gain = 1.0)
    {
        int count = Math.Min(source.Length, Length - offset);
        for (int i = 0; i < count; i++)
        {
            Samples[offset + i] += gain * source.Samples[i];
        }
        return this;
    }

    /// <summary>
    /// Adds <paramref name="source"/> treating this buffer as a loop: a tail that rings past the end
    /// comes back in at the start, which is what makes the music loops seamless.
    /// </summary>
    public Signal MixWrapped(Signal source, int offset, double gain = 1.0)
    {
        int start = ((offset % Length) + Length) % Length;
        for (int i = 0; i < source.Length; i++)
        {
            Samples[(start + i) % Length] += gain * source.Samples[i];
        }
        return this;
    }

    /// <summary>Multiplies by an envelope given in seconds from the start of the buffer.</summary>
    public Signal Shape(Curve envelope)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= envelope(TimeOf(i));
        }
        return this;
    }

    public Signal Gain(double gain)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
        return this;
    }

    /// <summary>Soft tanh saturation that keeps unit peaks at unit level; adds warmth to thumps and leads.</summary>
    public Signal Saturate(double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = Math.Tanh(drive * Samples[i]) / norm;
        }
        return this;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="dbfs"/> (e.g. -3).</summary>
    public Signal NormalisePeak(double dbfs)
    {
        double peak = Peak();
        return peak > 0 ? Gain(Math.Pow(10, dbfs / 20) / peak) : this;
    }

    /// <summary>Scales to a peak of 1, so parts can be balanced by their mix gains alone.</summary>
    public Signal Normalise() => NormalisePeak(0);

    /// <summary>Half-cosine fade from silence, so a clip never starts on a step.</summary>
    public Signal FadeIn(double seconds)
    {
        int n = Math.Min(Length, Math.Max(1, ToSamples(seconds)));
        for (int i = 0; i < n; i++)
        {
            Samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
        }
        return this;
    }

    /// <summary>Half-cosine fade that reaches exactly zero on the last sample.</summary>
    public Signal FadeOut(double seconds)
    {
        int n = Math.Min(Length, Math.Max(1, ToSamples(seconds)));
        for (int i = 0; i < n; i++)
        {
            int k = Length - 1 - i;
            Samples[k] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
        }
        return this;
    }

    /// <summary>
    /// A tapped echo: copies fall <paramref name="delaySeconds"/> apart, each <paramref name="feedback"/>
    /// times quieter. With <paramref name="wrapped"/> the echoes of the last bars land on the first ones.
    /// </summary>
    public Signal Echo(double delaySeconds, double feedback, int taps, bool wrapped = false)
    {
        var dry = Clone();
        int delay = ToSamples(delaySeconds);
        double gain = 1;
        for (int tap = 1; tap <= taps; tap++)
        {
            gain *= feedback;
            if (wrapped)
            {
                MixWrapped(dry, tap * delay, gain);
            }
            else if (tap * delay < Length)
            {
                MixAt(dry, tap * delay, gain);
            }
        }
        return this;
    }
}
