using Pellmoor.Synth.Dsp;

namespace Pellmoor.Synth.Recipes;

/// <summary>
/// One recipe per effect. Recipes start sounding on their first sample and build their parts at
/// peak 1 (<see cref="Signal.Normalise"/>) so the mix gains read as the balance; the catalogue adds
/// the final fades and level.
/// </summary>
internal static class Sounds
{
    /// <summary>00: a soft tick for buttons — a short falling blip with a breath of noise, nothing sharp.</summary>
    public static Signal ClickTap()
    {
        var rng = new XorShift(0xC11C);
        var blip = Osc.Tone(0.05, Wave.Triangle, Env.Glide(1500, 1000, 0.02)).Shape(Env.Perc(0.0008, 0.007));
        var tick = Osc.Noise(0.05, rng).BandPass(1500, 5000).Normalise().Shape(Env.Perc(0.0003, 0.0025));
        return blip.Mix(tick, 0, 0.35).LowPass(5000);
    }

    /// <summary>01-03: stand-ins for haptic pulses, so they can be told apart on a desk: light, medium, heavy thumps.</summary>
    public static Signal HapticLight() => Thump(0.08, 130, 75, 0.022, 0.15, 0x4A01);

    public static Signal HapticMedium() => Thump(0.12, 110, 58, 0.035, 0.35, 0x4A02);

    public static Signal HapticHeavy() => Thump(0.18, 95, 45, 0.055, 0.6, 0x4A03);

    /// <summary>A low sine falling in pitch, with a muffled noise thud; more body means more thud and more drive.</summary>
    private static Signal Thump(double seconds, double fromHz, double toHz, double decay, double body, uint seed)
    {
        var rng = new XorShift(seed);
        var tone = Osc.Tone(seconds, Wave.Sine, Env.Glide(fromHz, toHz, seconds * 0.5)).Shape(Env.Perc(0.002, decay));
        var thud = Osc.Noise(seconds, rng).LowPass(400).LowPass(400).Normalise().Shape(Env.Perc(0.001, decay * 0.4));
        return tone.Mix(thud, 0, body).Saturate(1 + body * 2);
    }

    /// <summary>04: the classic two-note coin, B5 then a ringing E6.</summary>
    public static Signal Coin()
    {
        return Osc.Silence(0.5)
            .Mix(CoinNote(Note.Hz("B5"), 0.075), 0)
            .Mix(CoinNote(Note.Hz("E6"), 0.42), 0.07);

        static Signal CoinNote(double hz, double seconds)
        {
            var edge = Osc.Tone(seconds, Wave.SoftSquare(2.5), hz).Shape(Env.Perc(0.002, 0.12)).LowPass(6000);
            var ring = Osc.Struck(seconds, hz, new Mode(1, 0.6, 0.2), new Mode(2, 0.2, 0.08));
            return edge.Mix(ring, 0).FadeOut(0.008);
        }
    }

    /// <summary>05: a quick rising C major arpeggio of chimes, the top note left to ring, with a light echo.</summary>
    public static Signal UpgradeSkill()
    {
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6"];
        var s = Osc.Silence(0.9);
        for (int k = 0; k < notes.Length; k++)
        {
            bool top = k == notes.Length - 1;
            double hz = Note.Hz(notes[k]);
            double length = top ? 0.55 : 0.3;
            var chime = Osc.Struck(length, hz, new Mode(1, 1, top ? 0.25 : 0.1), new Mode(2, 0.3, 0.06), new Mode(3, 0.12, 0.03))
                .Mix(Osc.Tone(length, Wave.Triangle, hz).Shape(Env.Perc(0.002, 0.05)), 0, 0.4)
                .FadeOut(0.01);
            s.Mix(chime, k * 0.055, 0.8 + 0.04 * k);
        }
        return s.Echo(0.11, 0.28, 2);
    }

    /// <summary>06: wood breaking — a crack ringing a plank's low modes, a thunk, then splinters thinning out.</summary>
    public static Signal WoodDestroyed()
    {
        var rng = new XorShift(0x300D);
        var s = Osc.Silence(0.37);

        var burst = Osc.Noise(0.2, rng).Shape(Env.Perc(0.0005, 0.01));
        s.Mix(burst.Ring(380, new Mode(1, 1, 0.04), new Mode(2.3, 0.7, 0.02), new Mode(5.1, 0.5, 0.01)).Normalise(), 0);
        s.Mix(burst.HighPass(700).Normalise(), 0, 0.6);
        s.Mix(Osc.Tone(0.15, Wave.Triangle, Env.Glide(200, 110, 0.08)).Shape(Env.Perc(0.002, 0.035)), 0, 0.5);

        for (int k = 0; k < 12; k++)
        {
            double at = 0.02 + 0.34 * Math.Pow(k / 12.0, 1.5) + rng.Range(0, 0.012);
            var splinter = Osc.Noise(0.03, rng)
                .BandPass(rng.Range(400, 1200), rng.Range(2500, 5500))
                .Normalise()
                .Shape(Env.Perc(0.0004, rng.Range(0.003, 0.01)));
            s.Mix(splinter, at, 0.9 * (1 - k / 14.0));
        }
        return s.HighPass(90);
    }

    /// <summary>07: a warm rising chime, G4-C5-E5-G5, slow attacks and soft harmonics.</summary>
    public static Signal Health()
    {
        string[] notes = ["G4", "C5", "E5", "G5"];
        var s = Osc.Silence(1.0);
        for (int k = 0; k < notes.Length; k++)
        {
            var tone = Osc.Tone(0.7, Wave.Harmonics(1, 0.25, 0.06), Note.Hz(notes[k]))
                .Shape(Env.Perc(0.015, 0.28))
                .FadeOut(0.05);
            s.Mix(tone, k * 0.1, 0.8);
        }
        return s.LowPass(4000);
    }

    /// <summary>08: the player is hurt — a dull muffled hit whose pitch drops quickly.</summary>
    public static Signal PlayerHit()
    {
        var rng = new XorShift(0x817);
        var body = Osc.Tone(0.3, Wave.Triangle, Env.Glide(280, 85, 0.16)).Shape(Env.Perc(0.002, 0.08)).LowPass(1000);
        var sub = Osc.Tone(0.3, Wave.Sine, Env.Glide(130, 55, 0.18)).Shape(Env.Perc(0.003, 0.09));
        var thud = Osc.Noise(0.3, rng).LowPass(800).LowPass(800).Normalise().Shape(Env.Perc(0.0008, 0.025));
        return body.Mix(sub, 0, 0.8).Mix(thud, 0, 0.6).Saturate(1.6);
    }

    /// <summary>09: a ball pops — an upward bubble blip with a bright pluck. Heard often, so short and gentle.</summary>
    public static Signal Collect()
    {
        var rng = new XorShift(0xC011);
        var pop = Osc.Tone(0.2, Wave.Sine, Env.Glide(Note.Hz("C5"), Note.Hz("C6"), 0.025)).Shape(Env.Perc(0.001, 0.03));
        var pluck = Osc.Pluck(0.2, Note.Hz("G5"), rng, loss: 0.001, brightness: 0.7).Normalise().Shape(Env.Perc(0.001, 0.07));
        return pop.Mix(pluck, 0, 0.7).LowPass(7000);
    }

    /// <summary>10: a chest lid creaks open, then treasure sparkles: high pings over a shimmer of noise.</summary>
    public static Signal Chest()
    {
        var rng = new XorShift(0xC4E5);
        var s = Osc.Silence(1.05);

        var creak = Osc.Impulses(0.5, Env.Line(25, 60, 0.45), 0.3, rng)
            .Ring(420, new Mode(1, 1, 0.012), new Mode(2.7, 0.6, 0.007), new Mode(5.3, 0.25, 0.004))
            .Normalise()
            .LowPass(2500)
            .Shape(Env.Swell(0.02, 0.5));
        s.Mix(creak, 0, 1.2);

        string[] sparkle = ["E6", "B6", "G6", "E7", "B6", "G7"];
        for (int k = 0; k < sparkle.Length; k++)
        {
            var ping = Osc.Struck(0.4, Note.Hz(sparkle[k]), new Mode(1, 1, 0.09), new Mode(2.76, 0.25, 0.03)).FadeOut(0.01);
            s.Mix(ping, 0.3 + k * 0.065, 0.45 - 0.03 * k);
        }
        var shimmer = Osc.Noise(0.7, rng).HighPass(5000).HighPass(5000).Normalise().Shape(Env.Swell(0.15, 0.7));
        return s.Mix(shimmer, 0.3, 0.08);
    }

    /// <summary>11: the kill level goes up — a rising whoosh under a quick G-C-E-G brass fanfare ending on a C chord.</summary>
    public static Signal KillLevelChange()
    {
        var rng = new XorShift(0x1EE1);
        var s = Osc.Silence(1.15);

        var whoosh = Osc.Noise(0.8, rng)
            .LowPass(Env.Glide(300, 5000, 0.5))
            .LowPass(Env.Glide(300, 5000, 0.5))
            .HighPass(250)
            .Normalise()
            .Shape(Env.Swell(0.4, 0.8));
        s.Mix(whoosh, 0, 0.35);

        s.Mix(Brass(Note.Hz("G4"), 0.08), 0, 0.6)
            .Mix(Brass(Note.Hz("C5"), 0.08), 0.09, 0.6)
            .Mix(Brass(Note.Hz("E5"), 0.08), 0.18, 0.6)
            .Mix(Brass(Note.Hz("G5"), 0.7), 0.27, 0.6)
            .Mix(Brass(Note.Hz("C5"), 0.7), 0.27, 0.3)
            .Mix(Brass(Note.Hz("E5"), 0.7), 0.27, 0.3);
        return s;

        static Signal Brass(double hz, double gate)
        {
            const double Release = 0.15;
            var pitch = Env.Vibrato(Env.Constant(hz), 6, 0.005, 0.12);
            return Osc.Tone(gate + Release, Wave.SoftSquare(3), pitch)
                .LowPass(Env.Glide(700, 3200, 0.06)) // the brassy "blat": brightness opening after the attack
                .Shape(Env.Adsr(0.012, 0.12, 0.7, gate, Release));
        }
    }

    /// <summary>12: a locked door rattles in its frame — irregular dull knocks with a faint latch.</summary>
    public static Signal LockedDoor()
    {
        var rng = new XorShift(0x10CD);
        double[] at = [0, 0.055, 0.12, 0.175, 0.27];
        double[] gain = [1, 0.65, 0.85, 0.55, 0.45];
        var s = Osc.Silence(0.45);
        for (int k = 0; k < at.Length; k++)
        {
            var knock = Osc.Noise(0.15, rng).Shape(Env.Perc(0.0003, 0.003));
            var rattle = knock
                .Ring(150 * rng.Range(0.97, 1.03), new Mode(1, 1, 0.04), new Mode(4.7, 0.45, 0.012), new Mode(10.9, 0.25, 0.006))
                .Normalise()
                .Mix(knock.LowPass(900).Normalise(), 0, 0.5)
                .FadeOut(0.01);
            s.Mix(rattle, at[k], gain[k]);
        }
        return s.LowPass(2200).HighPass(60);
    }

    /// <summary>13: a key turns — two metallic clicks with a scrape between, the second with the bolt's clunk.</summary>
    public static Signal UseKey()
    {
        var rng = new XorShift(0x0CE7);
        var s = Osc.Silence(0.3);
        s.Mix(MetalClick(rng, 2600, 0.7), 0);
        s.Mix(Osc.Noise(0.14, rng).BandPass(2500, 5000).Normalise().Shape(Env.Swell(0.05, 0.14)), 0.02, 0.12);
        s.Mix(MetalClick(rng, 2250, 1.0), 0.17);
        s.Mix(Osc.Tone(0.1, Wave.Sine, Env.Glide(520, 380, 0.03)).Shape(Env.Perc(0.001, 0.02)), 0.17, 0.35);
        return s;
    }

    /// <summary>A tiny tick ringing three close metal partials.</summary>
    private static Signal MetalClick(XorShift rng, double hz, double gain)
    {
        var tick = Osc.Noise(0.12, rng).Shape(Env.Perc(0.0002, 0.0015));
        var ring = tick.Ring(hz, new Mode(1, 1, 0.02), new Mode(1.58, 0.7, 0.013), new Mode(2.37, 0.45, 0.008)).Normalise();
        return ring.Mix(tick.HighPass(3000).Normalise(), 0, 0.4).Gain(gain).FadeOut(0.01);
    }

    /// <summary>14: a door opens — the latch, then a low hinge creak slowing into a whoosh of air.</summary>
    public static Signal OpenDoor()
    {
        var rng = new XorShift(0xD00E);
        var s = Osc.Silence(0.9);
        s.Mix(MetalClick(rng, 1400, 0.5), 0);

        var creak = Osc.Impulses(0.85, Env.Line(38, 14, 0.8), 0.35, rng)
            .Ring(240, new Mode(1, 1, 0.014), new Mode(2.45, 0.6, 0.008), new Mode(5.2, 0.3, 0.004))
            .Normalise()
            .LowPass(1600)
            .Shape(Env.Swell(0.12, 0.85));
        Curve airCutoff = t => 250 + 700 * Math.Sin(Math.PI * Math.Clamp(t / 0.9, 0, 1));
        var air = Osc.Noise(0.9, rng).LowPass(airCutoff).LowPass(airCutoff).HighPass(80).Normalise().Shape(Env.Swell(0.35, 0.9));
        return s.Mix(creak, 0.02, 0.6).Mix(air, 0, 0.5);
    }

    /// <summary>15: coins dropping — bright metallic pings bouncing closer together and fading.</summary>
    public static Signal CoinDrop()
    {
        var rng = new XorShift(0xC0D0);
        double[] at = [0, 0.1, 0.185, 0.255, 0.31, 0.35, 0.38];
        string[] notes = ["E6", "B6", "G6", "C7", "A6", "E7", "B6"];
        var s = Osc.Silence(0.8);
        for (int k = 0; k < at.Length; k++)
        {
            double hz = Note.Hz(notes[k]) * rng.Range(0.99, 1.01); // coins are never quite in tune
            var ping = Osc.Struck(0.4, hz, new Mode(1, 1, 0.1), new Mode(2.76, 0.35, 0.035), new Mode(5.4, 0.15, 0.015)).FadeOut(0.01);
            var tick = Osc.Noise(0.01, rng).HighPass(4000).Normalise().Shape(Env.Perc(0.0002, 0.0015));
            s.Mix(ping, at[k], 1 - 0.09 * k).Mix(tick, at[k], 0.3);
        }
        return s;
    }

    /// <summary>16: an ominous D minor motif, D-F-E then a falling tritone to B-flat, over a low drone.</summary>
    public static Signal EvilTune()
    {
        var s = Osc.Silence(1.45);
        s.Mix(Osc.Tone(1.45, Wave.Harmonics(1, 0.3, 0.1), Note.Hz("D3")).Shape(Env.Swell(0.3, 1.45)), 0, 0.35);
        s.Mix(Dark(Note.Hz("D4"), 0.2), 0)
            .Mix(Dark(Note.Hz("F4"), 0.2), 0.24)
            .Mix(Dark(Note.Hz("E4"), 0.2), 0.48)
            .Mix(Dark(Note.Hz("Bb3"), 0.55), 0.72);
        return s;

        static Signal Dark(double hz, double gate)
        {
            const double Release = 0.15;
            const double Detune = 1.004; // about 7 cents: a sour, uneasy beating
            double length = gate + Release;
            var pitch = Env.Vibrato(Env.Constant(hz), 4.5, 0.006, 0.1);
            return Osc.Tone(length, Wave.SoftSquare(1.8), t => pitch(t) * Detune)
                .Mix(Osc.Tone(length, Wave.SoftSquare(1.8), t => pitch(t) / Detune), 0)
                .Mix(Osc.Tone(length, Wave.Sine, t => pitch(t) / 2), 0, 0.5)
                .LowPass(1100)
                .Shape(Env.Adsr(0.015, 0.1, 0.75, gate, Release));
        }
    }

    /// <summary>17: an enemy dies — a wobbling tone diving from 950 to 110 Hz, with a wet splat on top.</summary>
    public static Signal EnemyDies()
    {
        var rng = new XorShift(0xDEAD);
        var pitch = Env.Vibrato(Env.Glide(950, 110, 0.26), 28, 0.12);
        var body = Osc.Tone(0.38, Wave.Triangle, pitch).Shape(Env.Perc(0.002, 0.1)).LowPass(2600);
        var splat = Osc.Noise(0.06, rng).LowPass(1800).Normalise().Shape(Env.Perc(0.0005, 0.01));
        return body.Mix(splat, 0, 0.5);
    }

    /// <summary>18: an enemy takes a hit — a short band of noise on a falling knock.</summary>
    public static Signal EnemyHit()
    {
        var rng = new XorShift(0x4177);
        var crack = Osc.Noise(0.12, rng).BandPass(500, 3500).Normalise().Shape(Env.Perc(0.0005, 0.016));
        var knock = Osc.Tone(0.12, Wave.Sine, Env.Glide(260, 110, 0.04)).Shape(Env.Perc(0.001, 0.028));
        return knock.Mix(crack, 0, 0.8).Saturate(1.3);
    }

    /// <summary>19: the rank result — C-E-G chimes resolving on a C major chord with a held top C.</summary>
    public static Signal KillRankResult()
    {
        var s = Osc.Silence(1.2);
        s.Mix(Chime("C5", 0.3), 0).Mix(Chime("E5", 0.3), 0.1).Mix(Chime("G5", 0.3), 0.2);
        foreach (string note in (string[])["C5", "E5", "G5", "C6"])
        {
            s.Mix(Chime(note, 0.85), 0.32, 0.5);
        }
        var top = Osc.Tone(0.85, Wave.Triangle, Note.Hz("C6")).LowPass(3000).Shape(Env.Adsr(0.02, 0.2, 0.5, 0.55, 0.3));
        return s.Mix(top, 0.32, 0.3);

        static Signal Chime(string note, double length)
        {
            double hz = Note.Hz(note);
            return Osc.Struck(length, hz, new Mode(1, 1, length * 0.35), new Mode(2, 0.35, length * 0.15), new Mode(3, 0.1, length * 0.07))
                .Mix(Osc.Tone(length, Wave.Triangle, hz).Shape(Env.Perc(0.002, 0.04)), 0, 0.3)
                .FadeOut(0.02);
        }
    }

    /// <summary>20: quick footsteps down a stair — six taps, each a little lower and duller, feet alternating in weight.</summary>
    public static Signal RunDownStairs()
    {
        var rng = new XorShift(0x57A1);
        var s = Osc.Silence(0.5);
        for (int k = 0; k < 6; k++)
        {
            double hz = 250 * Math.Pow(0.91, k);
            var scuff = Osc.Noise(0.07, rng).BandPass(150, 1400 - 90 * k).Normalise().Shape(Env.Perc(0.0005, 0.01));
            var step = Osc.Tone(0.07, Wave.Sine, Env.Glide(hz * 1.5, hz, 0.012)).Shape(Env.Perc(0.001, 0.018));
            s.Mix(step.Mix(scuff, 0, 0.6).FadeOut(0.008), k * 0.085, k % 2 == 0 ? 1.0 : 0.8);
        }
        return s;
    }
}
