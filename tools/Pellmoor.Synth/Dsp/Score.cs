using System.Globalization;

namespace Pellmoor.Synth.Dsp;

/// <summary>Note names to MIDI numbers to hertz (A4 = 69 = 440 Hz, C4 = 60).</summary>
public static class Note
{
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Hz(string name) => Hz(Midi(name));

    /// <summary>"C4", "F#5", "Bb3", "c#-1": letter, any number of '#' or 'b', octave.</summary>
    public static int Midi(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note name: '{name}'"),
        };
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++)
        {
            semitone += name[i] == '#' ? 1 : -1;
        }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + semitone;
    }
}

/// <summary>One note of a score, placed in beats.</summary>
public readonly record struct NoteEvent(double Beat, int Midi, double Beats);

public static class Score
{
    /// <summary>
    /// Reads a line of notes: <c>"E5:1 G5:0.5 r:0.5 C4+E4+G4:4 |"</c> — name and length in beats,
    /// <c>r</c> for a rest, <c>+</c> for notes sounding together; <c>|</c> bar lines are only for the reader.
    /// </summary>
    public static List<NoteEvent> Parse(string text, double startBeat = 0)
    {
        var events = new List<NoteEvent>();
        double beat = startBeat;
        foreach (string token in text.Split([' ', '|', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                throw new FormatException($"Note without a length: '{token}'");
            }
            double beats = double.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            string pitches = token[..colon];
            if (pitches != "r")
            {
                foreach (string name in pitches.Split('+'))
                {
                    events.Add(new NoteEvent(beat, Note.Midi(name), beats));
                }
            }
            beat += beats;
        }
        return events;
    }

    /// <summary>
    /// Broken chords: each chord (e.g. "C4+E4+G4") lasts <paramref name="beatsPerChord"/> and is played as
    /// <paramref name="pattern"/> in steps of <paramref name="step"/> beats. Pattern indices run past the
    /// chord into the next octave: for a triad 3 is the root an octave up, 4 the third an octave up.
    /// </summary>
    public static List<NoteEvent> Arpeggio(IEnumerable<string> chords, double beatsPerChord, double step, int[] pattern)
    {
        var events = new List<NoteEvent>();
        double beat = 0;
        foreach (string chord in chords)
        {
            int[] tones = Array.ConvertAll(chord.Split('+'), Note.Midi);
            int steps = (int)Math.Round(beatsPerChord / step);
            for (int k = 0; k < steps; k++)
            {
                int index = pattern[k % pattern.Length];
                events.Add(new NoteEvent(beat + k * step, tones[index % tones.Length] + 12 * (index / tones.Length), step));
            }
            beat += beatsPerChord;
        }
        return events;
    }
}

/// <summary>A note's sound: pitch in hertz and how long the key is held (seconds); the tail may ring longer.</summary>
public delegate Signal Voice(double hz, double seconds);

/// <summary>
/// Places notes and hits on a loop of whole beats. Beats fall on whole samples so bars never drift,
/// and everything is mixed wrapped, so the end of the loop flows into its start.
/// </summary>
public sealed class LoopSequencer
{
    public LoopSequencer(double bpm, int beats)
    {
        SamplesPerBeat = (int)Math.Round(Signal.SampleRate * 60 / bpm);
        Beats = beats;
        Bus = new Signal(SamplesPerBeat * beats);
    }

    public int SamplesPerBeat { get; }

    public int Beats { get; }

    public Signal Bus { get; }

    public double SecondsPerBeat => (double)SamplesPerBeat / Signal.SampleRate;

    public int SampleAt(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    public LoopSequencer Play(IEnumerable<NoteEvent> notes, Voice voice, double gain, int transpose = 0)
    {
        foreach (var note in notes)
        {
            Bus.MixWrapped(voice(Note.Hz(note.Midi + transpose), note.Beats * SecondsPerBeat), SampleAt(note.Beat), gain);
        }
        return this;
    }

    public LoopSequencer Play(string score, Voice voice, double gain, int transpose = 0) =>
        Play(Score.Parse(score), voice, gain, transpose);

    public LoopSequencer Hit(double beat, Signal sound, double gain)
    {
        Bus.MixWrapped(sound, SampleAt(beat), gain);
        return this;
    }

    /// <summary>Mixes a separately built part (e.g. an echoed melody bus) into the loop.</summary>
    public LoopSequencer Add(Signal part, double gain = 1.0)
    {
        Bus.MixWrapped(part, 0, gain);
        return this;
    }

    /// <summary>A new, empty sequencer with the same tempo and length, for a part that gets its own processing.</summary>
    public LoopSequencer NewPart() => new(this);

    private LoopSequencer(LoopSequencer shape)
    {
        SamplesPerBeat = shape.SamplesPerBeat;
        Beats = shape.Beats;
        Bus = new Signal(shape.Bus.Length);
    }
}
