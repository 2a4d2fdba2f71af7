namespace Pellmoor.Synth.Dsp;

/// <summary>One cycle of a waveform; <c>phase</c> runs over [0, 1) and every shape starts at zero.</summary>
public delegate double Waveform(double phase);

public static class Wave
{
    public static readonly Waveform Sine = p => Math.Sin(2 * Math.PI * p);

    public static readonly Waveform Triangle = p => 1 - 4 * Math.Abs(Frac(p + 0.25) - 0.5);

    /// <summary>
    /// A square with rounded edges (tanh of a sine). Its harmonics fall off fast, so it needs no
    /// band-limiting at our rate; <paramref name="hardness"/> 1 is nearly a sine, 4 is buzzy.
    /// </summary>
    public static Waveform SoftSquare(double hardness)
    {
        double norm = Math.Tanh(hardness);
        return p => Math.Tanh(hardness * Math.Sin(2 * Math.PI * p)) / norm;
    }

    /// <summary>Sum of harmonics (1 = fundamental); an organ-like tone that stays band-limited.</summary>
    public static Waveform Harmonics(params double[] amplitudes) => p =>
    {
        double sum = 0;
        for (int h = 0; h < amplitudes.Length; h++)
        {
            sum += amplitudes[h] * Math.Sin(2 * Math.PI * (h + 1) * p);
        }
        return sum;
    };

    private static double Frac(double x) => x - Math.Floor(x);
}

/// <summary>One partial of a struck or resonating object: frequency as a ratio of the base, its level and its 1/e decay.</summary>
public readonly record struct Mode(double Ratio, double Gain, double Decay);

public static class Osc
{
    public static Signal Silence(double seconds) => Signal.OfSeconds(seconds);

    public static Signal Tone(double seconds, Waveform wave, double hz) => Tone(seconds, wave, Env.Constant(hz));

    /// <summary>A waveform whose pitch follows <paramref name="hzAt"/>; the phase is accumulated, so glides stay smooth.</summary>
    public static Signal Tone(double seconds, Waveform wave, Curve hzAt)
    {
        var signal = Signal.OfSeconds(seconds);
        double phase = 0;
        for (int i = 0; i < signal.Length; i++)
        {
            signal.Samples[i] = wave(phase);
            phase += hzAt(Signal.TimeOf(i)) / Signal.SampleRate;
            phase -= Math.Floor(phase);
        }
        return signal;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public static Signal Noise(double seconds, XorShift rng)
    {
        var signal = Signal.OfSeconds(seconds);
        for (int i = 0; i < signal.Length; i++)
        {
            signal.Samples[i] = rng.Signed();
        }
        return signal;
    }

    /// <summary>
    /// A struck object as a sum of decaying sines (bells, coins, chimes). Inharmonic ratios give the
    /// metallic ring; each partial starts at zero phase, so the onset has no step.
    /// </summary>
    public static Signal Struck(double seconds, double baseHz, params Mode[] modes)
    {
        var signal = Signal.OfSeconds(seconds);
        foreach (var mode in modes)
        {
            double hz = baseHz * mode.Ratio;
            if (hz >= Signal.SampleRate / 2.0)
            {
                continue; // would alias; a partial above the top is simply not there
            }
            double w = 2 * Math.PI * hz / Signal.SampleRate;
            double fall = Math.Exp(-1.0 / (mode.Decay * Signal.SampleRate));
            double level = mode.Gain;
            for (int i = 0; i < signal.Length; i++)
            {
                signal.Samples[i] += level * Math.Sin(w * i);
                level *= fall;
            }
        }
        return signal;
    }

    /// <summary>
    /// Karplus-Strong plucked string: a burst of noise circulating in a delay one period long,
    /// averaged each pass so it mellows as it rings. <paramref name="loss"/> is the level kept per second.
    /// </summary>
    public static Signal Pluck(double seconds, double hz, XorShift rng, double loss = 0.05, double brightness = 0.6)
    {
        var signal = Signal.OfSeconds(seconds);
        var y = signal.Samples;
        // The two-point average adds half a sample of delay; take it out of the loop length.
        double delay = Signal.SampleRate / hz - 0.5;
        int burst = Math.Min(y.Length, (int)Math.Ceiling(delay) + 2);
        double smooth = 0, mean = 0;
        for (int i = 0; i < burst; i++)
        {
            smooth += brightness * (rng.Signed() - smooth);
            y[i] = smooth;
            mean += smooth;
        }
        mean /= burst;
        for (int i = 0; i < burst; i++)
        {
            y[i] -= mean; // a DC offset would ring forever in the loop
        }
        double perPass = Math.Pow(loss, 1.0 / hz);
        for (int i = burst; i < y.Length; i++)
        {
            double a = Read(y, i - delay);
            double b = Read(y, i - delay - 1);
            y[i] = perPass * 0.5 * (a + b);
        }
        return signal;

        static double Read(double[] buffer, double position)
        {
            int k = (int)Math.Floor(position);
            double frac = position - k;
            return buffer[k] * (1 - frac) + buffer[k + 1] * frac;
        }
    }

    /// <summary>
    /// Single-sample clicks at a rate that follows <paramref name="rateHz"/>, each interval jittered by up to
    /// <paramref name="jitter"/> of itself. Fed through resonators this is the stick-slip of a creaking hinge.
    /// </summary>
    public static Signal Impulses(double seconds, Curve rateHz, double jitter, XorShift rng)
    {
        var signal = Signal.OfSeconds(seconds);
        double t = 0;
        while (true)
        {
            int i = Signal.ToSamples(t);
            if (i >= signal.Length)
            {
                break;
            }
            signal.Samples[i] = 0.6 + 0.4 * rng.Next();
            t += (1 + jitter * rng.Signed()) / rateHz(t);
        }
        return signal;
    }
}
