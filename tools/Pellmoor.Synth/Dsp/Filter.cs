namespace Pellmoor.Synth.Dsp;

/// <summary>Simple filters, applied in place. One-pole slopes are gentle (6 dB/octave); chain two for more.</summary>
public static class Filter
{
    public static Signal LowPass(this Signal signal, double cutoffHz) => signal.LowPass(Env.Constant(cutoffHz));

    public static Signal LowPass(this Signal signal, Curve cutoffHz)
    {
        var x = signal.Samples;
        double y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += Coefficient(cutoffHz(Signal.TimeOf(i))) * (x[i] - y);
            x[i] = y;
        }
        return signal;
    }

    public static Signal HighPass(this Signal signal, double cutoffHz) => signal.HighPass(Env.Constant(cutoffHz));

    /// <summary>The input minus its one-pole low-pass.</summary>
    public static Signal HighPass(this Signal signal, Curve cutoffHz)
    {
        var x = signal.Samples;
        double low = 0;
        for (int i = 0; i < x.Length; i++)
        {
            low += Coefficient(cutoffHz(Signal.TimeOf(i))) * (x[i] - low);
            x[i] -= low;
        }
        return signal;
    }

    public static Signal BandPass(this Signal signal, double lowHz, double highHz) => signal.HighPass(lowHz).LowPass(highHz);

    /// <summary>
    /// A new signal: the input through a bank of two-pole resonators, one per mode. A unit click rings
    /// each mode as a sine of its gain decaying with its time constant, so wood, latches and hinges
    /// are made by choosing partials and hitting them with clicks or noise.
    /// </summary>
    public static Signal Ring(this Signal excitation, double baseHz, params Mode[] modes)
    {
        var output = new Signal(excitation.Length);
        var x = excitation.Samples;
        var y = output.Samples;
        foreach (var mode in modes)
        {
            double hz = baseHz * mode.Ratio;
            if (hz >= Signal.SampleRate / 2.0)
            {
                continue;
            }
            double w = 2 * Math.PI * hz / Signal.SampleRate;
            double r = Math.Exp(-1.0 / (mode.Decay * Signal.SampleRate));
            double b1 = 2 * r * Math.Cos(w), b2 = -r * r, g = mode.Gain * Math.Sin(w);
            double y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double v = g * x[i] + b1 * y1 + b2 * y2;
                y2 = y1;
                y1 = v;
                y[i] += v;
            }
        }
        return output;
    }

    private static double Coefficient(double cutoffHz) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoffHz, Signal.SampleRate * 0.45) / Signal.SampleRate);
}
