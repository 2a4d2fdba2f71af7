/*
 * Checks how WAV bytes become an AudioClip and how a folder of sound files becomes an ordered list
 * of clips. The Wav helper builds small files in memory, and the parsing tests hand them straight
 * to AudioClip.FromWav, while the folder tests write them to temporary directories and load those
 * through AudioClips.LoadFolder under a HeadlessHost. Failures are expected as a null or left-out
 * clip plus one captured log line, not as an exception. Application.contentPath is shared between
 * tests, so whoever changes it must put it back.
 */
using System.Buffers.Binary;
using System.Text;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Audio;

public sealed class AudioClipLoadingTests
{
    /// <summary>A RIFF/WAVE file written chunk by chunk, so tests can damage exactly one part.</summary>
    private static byte[] Wav(int bits = 16, int channels = 1, int rate = 22050, int frames = 100, ushort formatTag = 1,
        int? blockAlign = null, int? declaredDataBytes = null, int cutTail = 0, bool junkChunkFirst = false)
    {
        var ms = new MemoryStream();
        void Tag(string s) => ms.Write(Encoding.ASCII.GetBytes(s));
        // Explicit little-endian writes, as RIFF requires, keep the bytes the same whatever the
        // machine's own byte order.
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }

        // Bytes per frame: 16-bit stereo gives 2 × 16 / 8 = 4. An override changes this header
        // field and the byte rate derived from it, but not the amount of sample data, which is
        // computed separately below.
        int align = blockAlign ?? channels * bits / 8;
        int dataBytes = frames * channels * bits / 8;
        Tag("RIFF"); U32(0); Tag("WAVE");
        // The size field says 3 while 4 bytes follow, because RIFF chunks start at even offsets. A
        // reader that skips only 3 bytes would miss the "fmt " tag.
        if (junkChunkFirst) { Tag("LIST"); U32(3); ms.Write([1, 2, 3, 0]); } // odd size: padded to 4
        Tag("fmt "); U32(16); U16(formatTag); U16((ushort)channels); U32((uint)rate);
        U32((uint)(rate * align)); U16((ushort)align); U16((ushort)bits);
        Tag("data"); U32((uint)(declaredDataBytes ?? dataBytes));
        ms.Write(new byte[dataBytes]);
        var bytes = ms.ToArray();
        // The RIFF size was written as 0 because the length was not known yet. It is patched
        // before the tail is cut, so a shortened file still declares its full size.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes[..^cutTail];
    }

    [Theory]
    [InlineData(16, 1, 22050, 22050, false)]
    [InlineData(16, 2, 44100, 11025, false)]
    [InlineData(8, 1, 8000, 4000, false)]
    [InlineData(8, 2, 11025, 7, true)]
    public void A_pcm_wav_gives_its_shape_and_length(int bits, int channels, int rate, int frames, bool junkFirst)
    {
        using var log = Log.Capture();
        var bytes = Wav(bits, channels, rate, frames, junkChunkFirst: junkFirst);
        var clip = AudioClip.FromWav("tone", bytes);
        Assert.NotNull(clip);
        Assert.Equal("tone", clip.name);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(bits, clip.bitsPerSample);
        Assert.Equal((float)frames / rate, clip.length, 6);
        Assert.Equal(AudioFileFormat.Wav, clip.format);
        Assert.Same(bytes, clip.FileBytes);
        Assert.Equal(frames * channels * bits / 8, clip.PcmLength);
        // The data chunk comes last, so the samples start where the headers end: at byte 44 for a
        // plain file, or 56 with the 12-byte LIST chunk in front.
        Assert.Equal(bytes.Length - clip.PcmLength, clip.PcmOffset);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cut points follow the helper's layout: RIFF header in bytes 0 to 11, format chunk 12 to
    /// 35, data header 36 to 43, then samples. A change to that layout moves what each cut removes.
    /// The string is just a label for the test case.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "text", Encoding.ASCII.GetBytes("this is not a sound file at all") },
        { "another RIFF kind", Encoding.ASCII.GetBytes("RIFF\x04\0\0\0AVI LIST") },
        { "header only", Wav()[..12] },
        { "cut in the format chunk", Wav()[..30] },
        { "cut in the samples", Wav(frames: 100, cutTail: 50) },
        { "data size beyond the file", Wav(frames: 10, declaredDataBytes: 1000) },
        { "float samples", Wav(bits: 32, formatTag: 3) },
        { "24-bit samples", Wav(bits: 24) },
        { "three channels", Wav(channels: 3) },
        { "block size lies", Wav(blockAlign: 7) },
        { "no data chunk", Wav()[..36] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_unsupported_file_gives_no_clip_and_one_log_line(string what, byte[] bytes)
    {
        using var log = Log.Capture();
        Assert.Null(AudioClip.FromWav("broken", bytes));
        var line = Assert.Single(log.Lines);
        Assert.Contains("'broken'", line);
    }

    [Fact]
    public void A_silent_clip_is_a_real_wav_of_the_asked_length()
    {
        // 4410 frames at 44100 per second last 0.1 s. Parsing the clip's own bytes again shows
        // that its header is valid too.
        var clip = AudioClip.CreateSilent("quiet", 4410, 2, 44100);
        var again = AudioClip.FromWav("again", clip.FileBytes);
        Assert.NotNull(again);
        Assert.Equal(4410, again.samples);
        Assert.Equal(2, again.channels);
        Assert.Equal(0.1f, clip.length, 6);
    }

    [Fact]
    public void A_folder_loads_its_audio_files_in_ordinal_name_order_and_skips_the_rest()
    {
        var dir = Directory.CreateTempSubdirectory("pellmoor-audio-");
        try
        {
            // Written out of order, so the sorting is really tested; "02_a.WAV" also covers an
            // upper-case extension.
            foreach (var name in new[] { "10_b.wav", "02_a.WAV", "B.wav", "a.wav", "_x.wav" })
                File.WriteAllBytes(Path.Combine(dir.FullName, name), Wav(frames: 8));
            File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "not audio");
            File.WriteAllBytes(Path.Combine(dir.FullName, "bad.wav"), Encoding.ASCII.GetBytes("garbage"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sub.wav"));

            using var host = new HeadlessHost();
            using var log = Log.Capture();
            var clips = AudioClips.LoadFolder(dir.FullName);
            // Ordinal: digits, then upper case, then '_', then lower case.
            Assert.Equal(new[] { "02_a", "10_b", "B", "_x", "a" }, clips.Select(c => c.name));
            // Just one line, for the garbage file: the text file and the directory named like a
            // sound are passed over silently.
            Assert.Contains("'bad'", Assert.Single(log.Lines));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_relative_folder_is_found_in_the_content_folder()
    {
        var previous = Application.contentPath;
        var dir = Directory.CreateTempSubdirectory("pellmoor-content-");
        try
        {
            // LoadFolder gets only "Sounds" below, so it can succeed only by resolving the name
            // against contentPath.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sounds"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "00_Tap.wav"), Wav(frames: 8));
            Application.contentPath = dir.FullName;
            using var host = new HeadlessHost();
            Assert.Equal("00_Tap", Assert.Single(AudioClips.LoadFolder("Sounds")).name);
        }
        finally
        {
            // The host is already disposed here, since its using scope ends with the try block.
            // Without this restore, later tests would look for shipped content in a deleted
            // directory.
            Application.contentPath = previous;
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_missing_folder_gives_no_clips_and_one_log_line()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Assert.Empty(AudioClips.LoadFolder(Path.Combine(Path.GetTempPath(), "pellmoor-no-such-" + Guid.NewGuid().ToString("N"))));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_format_the_null_backend_cannot_decode_is_left_out_with_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("pellmoor-audio-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "song.ogg"), Encoding.ASCII.GetBytes("OggS"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "tap.wav"), Wav(frames: 8));
            using var host = new HeadlessHost();
            using var log = Log.Capture();
            Assert.Equal("tap", Assert.Single(AudioClips.LoadFolder(dir.FullName)).name);
            // Unlike a text file, an .ogg counts as audio, so leaving it out is reported, and the
            // clip beside it still loads.
            Assert.Contains("'song'", Assert.Single(log.Lines));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_shipped_music_folder_keeps_the_default_tune_first_and_the_game_tune_second()
    {
        using var host = new HeadlessHost();
        var names = AudioClips.LoadFolder("Musics").Select(c => c.name).ToArray();
        // Checked before indexing, so missing content fails with the searched path instead of an
        // index error.
        Assert.True(names.Length >= 2, $"found {names.Length} music clips in {Application.contentPath}");
        // Position follows from the ordinal file name order, so a new file that sorts before
        // "01_Game" would shift these two.
        Assert.Equal("00_Default", names[0]);
        Assert.Equal("01_Game", names[1]);
    }
}
