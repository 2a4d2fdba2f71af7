using System.Buffers.Binary;

namespace Pellmoor.Services;

/// <summary>
/// The byte layout of "newsdata.dat": 11 bytes, little-endian, no header: version (int32), entry index
/// (int32), then one byte each (1 true, 0 false) for list downloaded, video on disk and video shown.
/// Reading fills the record field by field, so a short file keeps what came before the cut.
/// </summary>
internal static class NewsDataFile
{
    public const int cSIZE = 11;

    public static byte[] Encode(clNewsManager.clData d)
    {
        var b = new byte[cSIZE];
        BinaryPrimitives.WriteInt32LittleEndian(b, d.pVersion);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), d.pEntryIdx);
        b[8] = d.pInfo ? (byte)1 : (byte)0;
        b[9] = d.pVideo ? (byte)1 : (byte)0;
        b[10] = d.pShown ? (byte)1 : (byte)0;
        return b;
    }

    /// <summary>Reads fields in file order into <paramref name="d"/>; throws at the first field the bytes cannot supply.</summary>
    public static void Decode(ReadOnlySpan<byte> bytes, clNewsManager.clData d)
    {
        d.pVersion = BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, 0, 4));
        d.pEntryIdx = BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, 4, 4));
        d.pInfo = Take(bytes, 8, 1)[0] != 0;
        d.pVideo = Take(bytes, 9, 1)[0] != 0;
        d.pShown = Take(bytes, 10, 1)[0] != 0;
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> bytes, int offset, int n) =>
        offset + n <= bytes.Length
            ? bytes.Slice(offset, n)
            : throw new EndOfStreamException($"Unable to read beyond the end of the stream (offset {offset}, {bytes.Length} bytes).");
}
