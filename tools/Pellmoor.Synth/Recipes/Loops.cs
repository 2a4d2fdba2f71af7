using Pellmoor.Synth.Dsp;

namespace Pellmoor.Synth.Recipes;

/// <summary>
/// The two music loops. Both are eight bars that end on the dominant chord, so the last bar leads
/// back into the first; everything is mixed wrapped, so tails and echoes of the last bar sound over the first.
/// </summary>
internal static class Loops
{
    /// <summary>Menu: calm, C major, I-vi-IV-V at 96 BPM, bell tune over a pad and broken chords. No drums.</summary>
    public static Signal Menu()
    {
        var song = new LoopSequencer(bpm: 96, beats: 32);
        string[] chords = ["C4+E4+G4", "A3+C4+E4", "F3+A3+C4", "G3+B3+D4", "C4+E4+G4", "A3+C4+E4", "F3+A3+C4", "G3+B3+D4"];

        song.Play(string.Join(' ', chords.Select(c => c + ":4")), Instruments.Pad, 0.09);
        song.Play("C3:2 C3:2 | A2:2 A2:2 | F2:2 F2:2 | G2:2 G2:2 | C3:2 C3:2 | A2:2 E2:2 | F2:2 F2:2 | G2:2 B2:2",
            Instruments.Bass, 0.32);
        song.Play(Score.Arpeggio(chords, 4, 0.5, [0, 1, 2, 3, 2, 1, 2, 1]), Instruments.Keys, 0.11);

        var melody = song.NewPart().Play(
            "E5:1 G5:1 C6:1.5 B5:0.5 | A5:1 E5:1 C5:1 E5:1 | F5:1.5 A5:0.5 G5:1 F5:1 | E5:1 D5:2 r:1 |" +
            "E5:1 G5:1 C6:1 E6:1 | D6:1.5 C6:0.5 A5:2 | A5:1 C6:1 F5:1 A5:1 | G5:1.5 F5:0.5 D5:1 B4:1",
            Instruments.Bell, 1.0);
        song.Add(melody.Bus.Echo(song.SecondsPerBeat * 0.75, 0.3, 3, wrapped: true), 0.26);
        return song.Bus;
    }

    /// <summary>Game: livelier, G major at 112 BPM, pluck arpeggios, square lead, kick/snare/hats.</summary>
    public static Signal Game()
    {
        var rng = new XorShift(0x6A3E);
        var song = new LoopSequencer(bpm: 112, beats: 32);
        string[] chords = ["G3+B3+D4", "D3+F#3+A3", "E3+G3+B3", "C3+E3+G3", "G3+B3+D4", "D3+F#3+A3", "C3+E3+G3", "D3+F#3+A3"];
        string[] roots = ["G2", "D2", "E2", "C2", "G2", "D2", "C2", "D2"];

        song.Play(string.Join(' ', chords.Select(c => c + ":4")), Instruments.Pad, 0.05);
        song.Play(Score.Arpeggio(chords, 4, 0.5, [0, 1, 2, 3, 1, 2, 3, 4]), Instruments.Pluck(rng), 0.16, transpose: 12);

        // Driving eighth-note bass: root, root, octave, root, root, octave, fifth, octave.
        int[] bassLine = [0, 0, 12, 0, 0, 12, 7, 12];
        var bass = new List<NoteEvent>();
        for (int bar = 0; bar < roots.Length; bar++)
        {
            for (int k = 0; k < bassLine.Length; k++)
            {
                bass.Add(new NoteEvent(bar * 4 + k * 0.5, Note.Midi(roots[bar]) + bassLine[k], 0.4));
            }
        }
        song.Play(bass, Instruments.Bass, 0.26);

        var lead = song.NewPart().Play(
            "B4:0.5 D5:0.5 G5:1 F#5:0.5 G5:0.5 A5:1 | F#5:1.5 D5:0.5 A4:1 D5:1 | E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 | G5:1.5 E5:0.5 C5:1 r:1 |" +
            "D5:0.5 G5:0.5 B5:1 A5:0.5 B5:0.5 D6:1 | A5:1.5 F#5:0.5 D5:1 F#5:1 | E5:0.5 G5:0.5 C6:1 B5:0.5 A5:0.5 G5:1 | A5:1.5 F#5:0.5 E5:1 D5:1",
            Instruments.Lead, 1.0);
        song.Add(lead.Bus.Echo(song.SecondsPerBeat * 0.5, 0.22, 2, wrapped: true), 0.2);

        // Drums, per bar: kick on 1, the "and" of 2 and on 3 (plus a pickup before every fourth bar),
        // soft snare on 2 and 4, hats on every eighth with the off-beats on top.
        var kick = Instruments.Kick();
        for (int bar = 0; bar < 8; bar++)
        {
            double b = bar * 4;
            song.Hit(b, kick, 0.55).Hit(b + 1.5, kick, 0.4).Hit(b + 2, kick, 0.5);
            if (bar % 4 == 3)
            {
                song.Hit(b + 3.5, kick, 0.35);
            }
            song.Hit(b + 1, Instruments.Snare(rng), 0.16).Hit(b + 3, Instruments.Snare(rng), 0.16);
            for (int k = 0; k < 8; k++)
            {
                bool open = bar % 2 == 1 && k == 7;
                song.Hit(b + k * 0.5, Instruments.Hat(rng, open ? 0.09 : 0.018), k % 2 == 1 ? 0.09 : 0.05);
            }
        }
        return song.Bus;
    }
}
