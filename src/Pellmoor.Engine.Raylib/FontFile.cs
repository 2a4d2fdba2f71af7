using System.Buffers.Binary;

using System.Collections.Immutable;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Reads and checks the interface font file before raylib sees it. stb_truetype trusts its input, so a
/// truncated, foreign or damaged file is refused here with one clear line naming the file instead of
/// crashing later: first the table directory, then everything raylib will read for the codepoints it loads.
/// </summary>
public static class FontFile
{
    private static readonly ImmutableArray<string> RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>
    /// The file's bytes, checked for loading <paramref name="codepoints"/>, or <c>null</c> with
    /// <paramref name="error"/> set to one line naming the file.
    /// </summary>
    public static byte[]? Read(string path, ReadOnlySpan<int> codepoints, out string? error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = File.Exists(path) || Directory.Exists(path)
                ? $"font file {path} cannot be read: {e.Message}"
                : $"font file {path} is missing";
            return null;
        }
        error = Check(data) ?? FontOutlines.Check(data, codepoints);
        if (error is not null)
        {
            error = $"font file {path} is damaged or not a font: {error}";
            return null;
        }
        return data;
    }

    /// <summary>What is wrong with the bytes as a single OpenType/TrueType font, or <c>null</c> when they look sound.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) return "a font collection (.ttc), which raylib cannot load; use a single .otf or .ttf";
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) return "no TrueType or OpenType signature";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return "the table directory is cut short";
        bool hasOutlines = false;
        Span<bool> found = stackalloc bool[RequiredTables.Length];
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            string name = System.Text.Encoding.ASCII.GetString(entry[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length) return $"table '{name}' runs past the end of the file";
            int idx = RequiredTables.IndexOf(name);
            if (idx >= 0) found[idx] = true;
            if (name is "CFF " or "CFF2" or "glyf") hasOutlines = true;
        }
        for (int i = 0; i < RequiredTables.Length; i++)
            if (!found[i]) return $"table '{RequiredTables[i]}' is missing";
        return hasOutlines ? null : "no glyph outlines (neither 'CFF ' nor 'glyf')";
    }
}
