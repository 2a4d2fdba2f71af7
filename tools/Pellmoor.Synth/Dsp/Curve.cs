namespace Pellmoor.Synth.Dsp;

/// <summary>A value over time (seconds): amplitude envelopes, pitch glides, filter sweeps.</summary>
public delegate double Curve(double t);

public static class Env
{
    public static Curve Constant(double value) => _ => value;

    /// <summary>Linear attack, then an exponential fall with time constant <paramref name="decay"/> (seconds to 1/e).</summary>
    public static Curve Perc(double attack, double decay) => t =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>
    /// Classic ADSR for a held note: the key is down for <paramref name="gate"/> seconds, then the level
    /// falls linearly to zero over <paramref name="release"/>, so the note ends on silence.
    /// </summary>
    public static Curve Adsr(double attack, double decay, double sustain, double gate, double release)
    {
        double Held(double t)
        {
            if (t < attack)
            {
                return t / attack;
            }
            // Exponential approach to the sustain level: reads as a natural settling, not a ramp.
            return sustain + (1 - sustain) * Math.Exp(-(t - attack) / Math.Max(decay, 1e-6));
        }

        double atRelease = Held(gate);
        return t => t < gate ? Held(t)
            : t < gate + release ? atRelease * (1 - (t - gate) / release)
            : 0;
    }

    /// <summary>Exponential glide from one value to another over <paramref name="seconds"/>, then holds.</summary>
    public static Curve Glide(double from, double to, double seconds) => t =>
        from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    /// <summary>Straight line from one value to another over <paramref name="seconds"/>, then holds.</summary>
    public static Curve Line(double from, double to, double seconds) => t =>
        from + (to - from) * Math.Clamp(t / seconds, 0, 1);

    /// <summary>A smooth hump: rises over <paramref name="rise"/> seconds, falls back to zero at <paramref name="length"/>.</summary>
    public static Curve Swell(double rise, double length) => t =>
        t <= 0 || t >= length ? 0
        : t < rise ? 0.5 - 0.5 * Math.Cos(Math.PI * t / rise)
        : 0.5 + 0.5 * Math.Cos(Math.PI * (t - rise) / (length - rise));

    /// <summary>Frequency wobble around a base pitch curve; <paramref name="depth"/> is relative (0.01 = 1 %).</summary>
    public static Curve Vibrato(Curve baseHz, double rateHz, double depth, double delay = 0) => t =>
        baseHz(t) * (1 + (t < delay ? 0 : depth * Math.Min(1, (t - delay) * 4) * Math.Sin(2 * Math.PI * rateHz * (t - delay))));

    public static Curve Times(this Curve a, Curve b) => t => a(t) * b(t);

    public static Curve Delayed(this Curve curve, double delay) => t => t < delay ? 0 : curve(t - delay);
}
