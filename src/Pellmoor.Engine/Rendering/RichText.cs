namespace Pellmoor.Engine;

/// <summary>A stretch of source text in one colour.</summary>
public struct RichTextSpan
{
    public int start;
    public int length;
    public Color color;
    /// <summary>True when the colour came from a tag.</summary>
    public bool tagged;
}

/// <summary>
/// The colour markup texts understand: <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa) opens a coloured span and
/// <c>&lt;/color&gt;</c> closes the innermost one. Spans nest; a span left open runs to the end of the text; a
/// closing tag with nothing open is dropped; anything that is not a well-formed tag is shown as written.
/// A tag's alpha is multiplied by the text's own alpha, so fading a text fades its coloured words too.
/// </summary>
public static class RichText
{
    [ThreadStatic] private static List<Color>? _stack;

    /// <summary>Appends the spans of <paramref name="text"/> to <paramref name="output"/>; returns how many were added.</summary>
    public static int Parse(string text, Color baseColor, List<RichTextSpan> output)
    {
        var stack = _stack ??= new List<Color>(4);
        stack.Clear();
        int before = output.Count;
        int runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out int end, out var c))
                {
                    Flush(text, runStart, i, baseColor, stack, output);
                    stack.Add(c);
                    i = runStart = end;
                    continue;
                }
                if (IsClose(text, i, out end))
                {
                    Flush(text, runStart, i, baseColor, stack, output);
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                    i = runStart = end;
                    continue;
                }
            }
            i++;
        }
        Flush(text, runStart, text.Length, baseColor, stack, output);
        stack.Clear();
        return output.Count - before;
    }

    /// <summary>The text without its colour tags (what is shown).</summary>
    public static string StripTags(string text)
    {
        var spans = new List<RichTextSpan>();
        Parse(text, Color.white, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.start, s.length);
        return sb.ToString();
    }

    private static void Flush(string text, int from, int to, Color baseColor, List<Color> stack, List<RichTextSpan> output)
    {
        if (to <= from) return;
        var span = new RichTextSpan { start = from, length = to - from, color = baseColor };
        if (stack.Count > 0)
        {
            var c = stack[^1];
            c.a *= baseColor.a;
            span.color = c;
            span.tagged = true;
        }
        output.Add(span);
    }

    private static bool TryOpen(string s, int at, out int end, out Color color)
    {
        end = at;
        color = default;
        const string head = "<color=";
        if (string.Compare(s, at, head, 0, head.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int p = at + head.Length;
        bool quoted = p < s.Length && s[p] == '"';
        if (quoted) p++;
        if (p >= s.Length || s[p] != '#') return false;
        int hexStart = p + 1, q = hexStart;
        while (q < s.Length && Uri.IsHexDigit(s[q])) q++;
        int n = q - hexStart;
        if (n != 6 && n != 8) return false;
        if (quoted) { if (q >= s.Length || s[q] != '"') return false; q++; }
        if (q >= s.Length || s[q] != '>') return false;
        if (!uint.TryParse(s.AsSpan(hexStart, n), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        if (n == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        end = q + 1;
        return true;
    }

    private static bool IsClose(string s, int at, out int end)
    {
        const string tag = "</color>";
        end = at + tag.Length;
        return string.Compare(s, at, tag, 0, tag.Length, StringComparison.OrdinalIgnoreCase) == 0 && at + tag.Length <= s.Length;
    }
}
