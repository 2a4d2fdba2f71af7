/*
 * Turns the bytes of a WAV file into an AudioClip, and builds 16-bit PCM files from samples. Read
 * passes the bytes to Validate, which walks the chunks and either fills Info or returns an error
 * text; Read logs that text and returns null instead of throwing. The clip receives the whole file
 * array plus an offset and length, so the samples are not decoded here. The write side works
 * alone, laying out a fixed 44-byte header followed by the samples.
 */
using System.Buffers.Binary;

namespace Pellmoor.Engine;

/// <summary>Reads the header of RIFF/WAVE files (PCM, 8 or 16 bits, mono or stereo) and writes silent ones.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Read(string name, byte[]? bytes)
    {
        // A null error is the success signal; only then are the fields of info complete and bytes
        // known to be non-null.
        string? error = Validate(bytes, out var info);
        if (error is not null)
        {
            Log.Error($"AudioClip '{name}': {error}");
            return null;
        }
        // Integer division drops a trailing partial frame: 10 data bytes with 4-byte blocks give 2
        // frames, and the clip is told 8 bytes.
        int frames = info.DataLength / info.BlockAlign;
        return new AudioClip(name, frames, info.Channels, info.Rate, AudioFileFormat.Wav, bytes!, info.Bits, info.DataOffset, frames * info.BlockAlign);
    }

    private struct Info
    {
        public int Channels, Rate, Bits, BlockAlign, DataOffset, DataLength;
    }

    private static string? Validate(byte[]? b, out Info info)
    {
        info = default;
        if (b is null || b.Length < 12) return "not a WAV file (too short)";
        if (!Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) return "not a WAV file (no RIFF/WAVE header)";
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, a 4-byte tag and a 4-byte size, so fewer remaining bytes
        // end the walk.
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) return "damaged WAV file (short format chunk)";
                var f = b.AsSpan(body);
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                info.Channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capping before the cast keeps a rate above int.MaxValue from turning negative.
                info.Rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                info.BlockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                info.Bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (tag == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format tag.
                    if (size < 40 || body + 26 > b.Length) return "damaged WAV file (short extensible format chunk)";
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                if (tag != FormatPcm) return $"unsupported WAV encoding {tag} (only PCM)";
                if (info.Channels is < 1 or > 2) return $"unsupported WAV channel count {info.Channels}";
                if (info.Bits is not (8 or 16)) return $"unsupported WAV sample size {info.Bits} bits";
                if (info.Rate <= 0) return "damaged WAV file (sample rate 0)";
                // Read divides by BlockAlign, so this match also rules out zero. 16-bit stereo
                // must give 2 * 16 / 8 = 4.
                if (info.BlockAlign != info.Channels * info.Bits / 8) return "damaged WAV file (block size does not match the format)";
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFormat) return "damaged WAV file (samples before the format chunk)";
                // The loop condition guarantees body <= b.Length, so the difference is never
                // negative. Passing this test also means size fits the int cast below.
                if (size > (uint)(b.Length - body)) return $"truncated WAV file ({b.Length - body} of {size} sample bytes)";
                info.DataOffset = body;
                info.DataLength = (int)size;
                return null;
            }
            // The sum is a long because size can be close to 4 GB, which would overflow an int. A
            // 5-byte chunk with its body at 20 puts the next one at 26.
            long next = (long)body + size + (size & 1); // chunks are padded to an even length
            if (next > b.Length) break;
            pos = (int)next;
        }
        return haveFormat ? "damaged WAV file (no sample data)" : "damaged WAV file (no format chunk)";
    }

    /// <summary>
    /// The length test comes first, so a tag too near the end gives false instead of an index
    /// exception.
    /// </summary>
    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>A canonical 44-byte-header PCM file of 16-bit silence.</summary>
    public static byte[] WriteSilentPcm16(int frames, int channels, int rate) => WritePcm16(new short[frames * channels], channels, rate);

    /// <summary>A canonical PCM 16-bit file of the given interleaved samples.</summary>
    public static byte[] WritePcm16(ReadOnlySpan<short> interleaved, int channels, int rate)
    {
        int dataBytes = interleaved.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, 8 bytes, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400, with a block size of 4
        // in the next field.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], interleaved[i]);
        return b;
    }
}
