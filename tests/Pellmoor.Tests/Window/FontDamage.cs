using System.Buffers.Binary;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The shipped font with its CFF table (the glyph outlines) damaged and its table directory left intact, the
/// way a bad copy or a cut-short write leaves a file: such a file passes a check of the directory alone.
/// </summary>
internal static class FontDamage
{
    public static string ShippedPath => Path.Combine(Application.FindContentPath(), "fonts", "Pellmoor-UI.otf");

    public static readonly string[] Kinds = ["garbage", "zeroed-tail", "scattered"];

    public static byte[] Damaged(string kind)
    {
        var font = File.ReadAllBytes(ShippedPath);
        var (start, length) = Table(font, "CFF ");
        var cff = font.AsSpan(start, length);
        var random = new Random(8);
        switch (kind)
        {
            case "garbage": // every byte of the outlines replaced
                random.NextBytes(cff);
                break;
            case "zeroed-tail": // the second half of the outlines never written
                cff[(length / 2)..].Clear();
                break;
            case "scattered": // one byte in 64 replaced
                for (int i = 0; i < length; i += 64) cff[i] = (byte)random.Next(256);
                break;
            default:
                throw new ArgumentException("unknown damage " + kind, nameof(kind));
        }
        return font;
    }

    /// <summary>Writes the damaged font as the interface font of a copy of the content folder.</summary>
    public static void WriteInto(string contentDir, string kind)
    {
        string fonts = Path.Combine(contentDir, "fonts");
        Directory.CreateDirectory(fonts);
        File.WriteAllBytes(Path.Combine(fonts, "Pellmoor-UI.otf"), Damaged(kind));
    }

    private static (int Start, int Length) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var entry = font.AsSpan(12 + i * 16, 16);
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
        }
        throw new InvalidOperationException($"the shipped font has no '{tag}' table");
    }
}
