using System.Text;

namespace Pellmoor.Engine;

/// <summary>Measures text for layout. The window backend supplies one that asks the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> drawn at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(Font? font, int fontSize, ReadOnlySpan<char> text);

    /// <summary>Distance in pixels between the tops of two lines at <paramref name="fontSize"/> (line spacing 1).</summary>
    float LineHeight(Font? font, int fontSize);
}

/// <summary>A measurer with no font: every character is 0.55 em wide and a line is 1 em high.</summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public float MeasureWidth(Font? font, int fontSize, ReadOnlySpan<char> text)
    {
        int n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n * 0.55f * fontSize;
    }

    public float LineHeight(Font? font, int fontSize) => fontSize;
}
