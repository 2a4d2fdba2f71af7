namespace Pellmoor.Engine;

/// <summary>The encoding of an audio file as shipped in the content folders.</summary>
public enum AudioFileFormat { Unknown, Wav, Ogg, Mp3, Flac }

/// <summary>
/// A piece of audio: its shape (samples per channel, channels, rate) and the encoded file it came from, which
/// the backend loads when the clip is first played. Clips are immutable and can be shared by many sources.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] _fileBytes;

    public string name { get; set; }
    /// <summary>Samples per channel (sample frames).</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;
    /// <summary>Length in seconds, exactly (the null backend keeps time with it).</summary>
    public double lengthSeconds => frequency > 0 ? (double)samples / frequency : 0.0;

    /// <summary>How <see cref="FileBytes"/> is encoded.</summary>
    public AudioFileFormat format { get; }
    /// <summary>Bits per sample of PCM data (8 or 16 for WAV; 0 when the backend decoded another format).</summary>
    public int bitsPerSample { get; }

    /// <summary>The whole encoded file, for the backend to load from memory. Do not modify.</summary>
    public byte[] FileBytes => _fileBytes;

    /// <summary>Where the PCM samples start in a WAV file, and how many bytes they take (0 for other formats).</summary>
    public int PcmOffset { get; }
    public int PcmLength { get; }

    /// <summary>Whatever the backend made for this clip (a sound, a stream). Only the backend reads it.</summary>
    internal object? backendHandle;

    /// <summary>Makes a clip; the WAV parser and the backends' decoders call this.</summary>
    public AudioClip(string name, int samples, int channels, int frequency, AudioFileFormat format, byte[] fileBytes,
        int bitsPerSample = 0, int pcmOffset = 0, int pcmLength = 0)
    {
        this.name = name ?? "";
        this.samples = Math.Max(0, samples);
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(0, frequency);
        this.format = format;
        _fileBytes = fileBytes ?? [];
        this.bitsPerSample = bitsPerSample;
        PcmOffset = pcmOffset;
        PcmLength = pcmLength;
    }

    /// <summary>
    /// Parses a RIFF/WAVE file with PCM samples of 8 or 16 bits, mono or stereo. A damaged or unsupported
    /// file gives <c>null</c> and one log line naming the clip.
    /// </summary>
    public static AudioClip? FromWav(string name, byte[] bytes) => WavReader.Read(name, bytes);

    /// <summary>A silent 16-bit clip of a given length (tests, placeholders); it is a real WAV any backend can play.</summary>
    public static AudioClip CreateSilent(string name, int lengthSamples, int channels = 1, int frequency = 44100)
    {
        var bytes = WavReader.WriteSilentPcm16(Math.Max(0, lengthSamples), Math.Clamp(channels, 1, 2), Math.Max(1, frequency));
        return FromWav(name, bytes)!;
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
