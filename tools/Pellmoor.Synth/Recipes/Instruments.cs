using Pellmoor.Synth.Dsp;

namespace Pellmoor.Synth.Recipes;

/// <summary>Voices and drum hits for the loops. Every voice ends on silence, so a note never clicks off.</summary>
internal static class Instruments
{
    /// <summary>Round bell for the menu tune: strong fundamental, soft octave, a faint inharmonic glint.</summary>
    public static Signal Bell(double hz, double seconds) =>
        Osc.Struck(seconds + 1.0, hz,
                new Mode(1, 1, 0.6), new Mode(2, 0.3, 0.25), new Mode(3, 0.08, 0.12), new Mode(4.16, 0.04, 0.07))
            .FadeIn(0.004)
            .FadeOut(0.1);

    /// <summary>Soft electric-piano pluck for broken chords.</summary>
    public static Signal Keys(double hz, double seconds) =>
        Osc.Tone(seconds + 0.6, Wave.Harmonics(1, 0.18, 0.05), hz)
            .Shape(Env.Perc(0.005, 0.3))
            .FadeOut(0.05);

    /// <summary>Two slightly detuned triangles, dark and slow: the bed under everything.</summary>
    public static Signal Pad(double hz, double seconds)
    {
        const double Release = 0.8;
        const double Detune = 1.0023; // about 4 cents each way: a slow, gentle beating
        var pad = Osc.Tone(seconds + Release, Wave.Triangle, hz * Detune)
            .Mix(Osc.Tone(seconds + Release, Wave.Triangle, hz / Detune), 0);
        return pad.LowPass(1100).Shape(Env.Adsr(0.35, 0.5, 0.75, seconds, Release));
    }

    /// <summary>Round bass: fundamental with a little second and third harmonic so it survives small speakers.</summary>
    public static Signal Bass(double hz, double seconds)
    {
        const double Release = 0.08;
        return Osc.Tone(seconds + Release, Wave.Harmonics(1, 0.3, 0.12), hz)
            .LowPass(900)
            .Shape(Env.Adsr(0.006, 0.25, 0.6, seconds, Release));
    }

    /// <summary>Mellow square lead with a late, light vibrato; notes are slightly detached.</summary>
    public static Signal Lead(double hz, double seconds)
    {
        const double Release = 0.1;
        double gate = seconds * 0.85;
        var pitch = Env.Vibrato(Env.Constant(hz), 5.5, 0.004, 0.15);
        return Osc.Tone(gate + Release, Wave.SoftSquare(2.2), pitch)
            .Mix(Osc.Tone(gate + Release, Wave.Triangle, pitch), 0, 0.6)
            .LowPass(2600)
            .Shape(Env.Adsr(0.008, 0.15, 0.65, gate, Release));
    }

    /// <summary>Plucked string; the generator makes each pluck's burst a little different, as a real one is.</summary>
    public static Voice Pluck(XorShift rng) => (hz, seconds) =>
        Osc.Pluck(seconds + 0.4, hz, rng, loss: 0.01, brightness: 0.5)
            .Normalise()
            .LowPass(3200)
            .Shape(Env.Perc(0.001, 0.22))
            .FadeOut(0.03);

    /// <summary>Soft kick: a sine falling fast from 140 to 48 Hz, lightly saturated.</summary>
    public static Signal Kick() =>
        Osc.Tone(0.32, Wave.Sine, Env.Glide(140, 48, 0.07))
            .Shape(Env.Perc(0.002, 0.11))
            .Saturate(1.2)
            .FadeOut(0.03);

    /// <summary>Noise hat: twice high-passed noise; <paramref name="decay"/> 0.02 is closed, 0.1 is open.</summary>
    public static Signal Hat(XorShift rng, double decay) =>
        Osc.Noise(decay * 6, rng)
            .HighPass(6500)
            .HighPass(6500)
            .Normalise()
            .Shape(Env.Perc(0.0008, decay))
            .FadeOut(0.005);

    /// <summary>A brushed snare: band of noise over a short low tone, kept well back in the mix.</summary>
    public static Signal Snare(XorShift rng)
    {
        var noise = Osc.Noise(0.25, rng).BandPass(900, 5000).Normalise().Shape(Env.Perc(0.001, 0.06));
        var tone = Osc.Tone(0.25, Wave.Sine, Env.Glide(200, 160, 0.03)).Shape(Env.Perc(0.001, 0.04));
        return noise.Mix(tone, 0, 0.5).FadeOut(0.03);
    }
}
