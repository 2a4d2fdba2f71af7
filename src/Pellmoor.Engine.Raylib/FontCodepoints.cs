using System.Text;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The exact codepoints the interface font is loaded with. raylib draws only what it was asked to load, and a
/// codepoint missing from the list (or from the font) draws as nothing, so the list is built from every text.
/// </summary>
public static class FontCodepoints
{
    /// <summary>Printable ASCII and printable Latin-1: typed names, numbers and the Latin languages' letters.</summary>
    public static IEnumerable<int> BaseRanges()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
    }

    /// <summary>The base ranges plus every rune of <paramref name="texts"/> (line breaks and other controls left out), sorted, no repeats.</summary>
    public static int[] Build(IEnumerable<string?> texts)
    {
        var set = new SortedSet<int>(BaseRanges());
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            foreach (Rune r in text.EnumerateRunes())
                if (!Rune.IsControl(r)) set.Add(r.Value);
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
