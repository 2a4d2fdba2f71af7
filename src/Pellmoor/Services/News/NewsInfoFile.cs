using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Text;
using System.Text.Unicode;

namespace Pellmoor.Services;

/// <summary>
/// The byte layout of "newsinfo.dat": entries up to the end of the file, no header and no count. Each entry is
/// a little-endian int32 app id and four length-prefixed strings (name, video address, iOS store page, Android
/// store page): the UTF-8 byte count as a 7-bit variable-length integer, least significant group first, then
/// the bytes. Strings are trimmed of surrounding white space. The file comes from a server, so every length
/// is checked against what is left and the text must be valid UTF-8.
/// </summary>
internal static class NewsInfoFile
{
    /// <summary>Largest list accepted, downloaded or on disk.</summary>
    public const int cMAX_BYTES = 64 * 1024;

    private static readonly ImmutableArray<string> cFIELD_NAMES = ["name", "video address", "iOS store page", "Android store page"];

    /// <summary>
    /// Appends the entries of <paramref name="bytes"/> to <paramref name="into"/>, stopping at the first fault.
    /// Returns null when the whole file was read, otherwise the fault in one line (the entries before it stay).
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> bytes, List<clNewsManager.stEntry> into)
    {
        int pos = 0;
        // Each entry takes at least 8 bytes, so the walk ends within the file's length.
        for (int index = 0; pos < bytes.Length; index++)
        {
            int start = pos;
            if (bytes.Length - pos < 4)
                return $"entry {index} at byte {start}: the app id needs 4 bytes, {bytes.Length - pos} left";
            var entry = new clNewsManager.stEntry { pAppID = BinaryPrimitives.ReadInt32LittleEndian(bytes[pos..]) };
            pos += 4;
            var fields = new string[4];
            for (int f = 0; f < 4; f++)
            {
                string? fault = ReadString(bytes, ref pos, out fields[f]);
                if (fault is not null) return $"entry {index} at byte {start}: the {cFIELD_NAMES[f]} {fault}";
            }
            entry.pName = fields[0];
            entry.pURL = fields[1];
            entry.pIOS = fields[2];
            entry.pAndroid = fields[3];
            into.Add(entry);
        }
        return null;
    }

    private static string? ReadString(ReadOnlySpan<byte> bytes, ref int pos, out string value)
    {
        value = "";
        uint length = 0;
        for (int i = 0; ; i++)
        {
            if (pos >= bytes.Length) return "ends inside its length";
            byte b = bytes[pos++];
            if (i == 4 && b > 0x0F) return "has a length that does not fit 32 bits";
            length |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0) break;
        }
        int left = bytes.Length - pos;
        if (length > (uint)left) return $"is {length} bytes long, past the end of the file ({left} left)";
        var text = bytes.Slice(pos, (int)length);
        if (!Utf8.IsValid(text)) return "is not valid UTF-8"; // nothing replaced behind the reader's back
        value = Encoding.UTF8.GetString(text).Trim();
        pos += (int)length;
        return null;
    }
}
