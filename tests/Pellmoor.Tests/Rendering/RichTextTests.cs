/*
 * Checks how colour tags cut a string into spans and how TextMesh turns those spans into placed
 * runs. The first class calls the parser directly and compares a compact description of its spans.
 * The second lays text out under a HeadlessHost, mostly with a measurer of fixed sizes, so that
 * each expected position can be worked out by hand. The measurer is static, so it has to be set
 * after the host is made and before the layout is read.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Rendering;

public sealed class RichTextTests
{
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Renders spans as "text|colour" pairs, colour as hex or "base".</summary>
    private static string Describe(string text, Color? baseColor = null)
    {
        var spans = new List<RichTextSpan>();
        // The parser fills the caller's list with start and length pairs into the original text,
        // so the tags themselves stay in the string and the spans skip over them.
        RichText.Parse(text, baseColor ?? Base, spans);
        return string.Join(" ", spans.Select(s => $"{text.AsSpan(s.start, s.length)}|{(s.tagged ? s.color.ToHex() : "base")}"));
    }

    /// <summary>
    /// A well-formed opening tag starts a new span and nests, so in the fifth case r2 gets its red
    /// back when the inner tag closes. A tag that is not six hex digits stays as visible text, and
    /// its closing tag is still swallowed. A stray closing tag is dropped too but splits the text,
    /// which gives two spans of the base colour.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|base")]
    [InlineData("a <color=#993366>b</color> c", "a |base b|#993366  c|base")]
    [InlineData("<COLOR=#FF0000>up</COLOR>", "up|#ff0000")]
    [InlineData("<color=\"#00ff00\">q</color>", "q|#00ff00")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r2</color>n", "r|#ff0000 g|#00ff00 r2|#ff0000 n|base")]
    [InlineData("open <color=#0000ff>to the end", "open |base to the end|#0000ff")]
    [InlineData("stray</color> close", "stray|base  close|base")]
    [InlineData("<color=#12345>five digits</color>", "<color=#12345>five digits|base")]
    [InlineData("<color=#gg0000>x", "<color=#gg0000>x|base")]
    [InlineData("<color=#ff0000 no end", "<color=#ff0000 no end|base")]
    [InlineData("<color=red>named</color>", "<color=red>named|base")]
    [InlineData("a < b > c", "a < b > c|base")]
    [InlineData("<color=#ff0000></color>", "")]
    [InlineData("tail <", "tail <|base")]
    public void Colour_tags_split_text_into_runs(string text, string expected) =>
        Assert.Equal(expected, Describe(text));

    [Fact]
    public void Tag_alpha_is_scaled_by_the_text_alpha()
    {
        var spans = new List<RichTextSpan>();
        RichText.Parse("<color=#ff000080>x</color>y", new Color(1, 1, 1, 0.5f), spans);
        // The tag's alpha 80 is 128 of 255, about 0.502, and half of that is about 0.251; the
        // untagged y keeps the text's own 0.5.
        Assert.Equal(128 / 255f * 0.5f, spans[0].color.a, 4);
        Assert.Equal(0.5f, spans[1].color.a, 4);
    }

    [Theory]
    [InlineData("Level <color=#993366>12</color> done", "Level 12 done")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b", "ab")]
    [InlineData("x</color>y", "xy")]
    public void Stripping_tags_leaves_the_shown_text(string text, string shown) =>
        Assert.Equal(shown, RichText.StripTags(text));
}

public sealed class TextLayoutTests
{
    /// <summary>Every character is 10 pixels wide, lines 20 pixels high: easy numbers.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(Font? font, int fontSize, ReadOnlySpan<char> text) => text.Length * 10f;
        public float LineHeight(Font? font, int fontSize) => 20f;
    }

    private static TextMesh MakeText(string text, TextAnchor anchor, TextAlignment alignment)
    {
        var go = new GameObject("text");
        var t = go.AddComponent<TextMesh>();
        t.characterSize = 10f; // one local unit per pixel
        t.text = text;
        t.anchor = anchor;
        t.alignment = alignment;
        return t;
    }

    /// <summary>
    /// The anchor places the whole block and the alignment shifts each line inside it. For
    /// MiddleCenter the block runs from x -20 to 20 and from y 20 down to -20; its second line, 20
    /// wide, starts at -10 and its top is at 0.
    /// </summary>
    [Theory]
    // "abcd\nab": lines 40 and 20 wide, block 40 × 40.
    [InlineData(TextAnchor.UpperLeft, TextAlignment.Left, 0f, 0f, 0f, -20f)]
    [InlineData(TextAnchor.UpperLeft, TextAlignment.Right, 0f, 0f, 20f, -20f)]
    [InlineData(TextAnchor.MiddleCenter, TextAlignment.Center, -20f, 20f, -10f, 0f)]
    [InlineData(TextAnchor.LowerRight, TextAlignment.Left, -40f, 40f, -40f, 20f)]
    public void Lines_are_aligned_in_the_block_and_the_block_sits_at_its_anchor(
        TextAnchor anchor, TextAlignment alignment, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        TextMesh.measurer = new FixedMeasurer(); // the next run's reset puts the fallback back
        var t = MakeText("abcd\nab", anchor, alignment);
        Assert.Equal(new Vector2(40, 40), t.size);
        var runs = t.runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal(new Vector2(x0, y0), runs[0].position);
        Assert.Equal(new Vector2(x1, y1), runs[1].position);
        Assert.Equal(1, runs[1].line);
    }

    [Fact]
    public void Coloured_runs_follow_each_other_on_a_line_and_break_at_newlines()
    {
        using var host = new HeadlessHost();
        TextMesh.measurer = new FixedMeasurer(); // the next run's reset puts the fallback back
        var t = MakeText("ab<color=#ff0000>cd\r\nef</color>g", TextAnchor.UpperLeft, TextAlignment.Left);
        // The second line starts 20 × 1.5 = 30 below the first.
        t.lineSpacing = 1.5f;
        var runs = t.runs.Select(r => (r.ToString(), r.position, r.color.ToHex())).ToArray();
        Assert.Equal([
            ("ab", new Vector2(0, 0), "#ffffff"),
            ("cd", new Vector2(20, 0), "#ff0000"),
            ("ef", new Vector2(0, -30), "#ff0000"),
            ("g", new Vector2(20, -30), "#ffffff")], runs);
        Assert.Equal(new Vector2(40, 50), t.size);
    }

    [Fact]
    public void Changing_the_text_lays_it_out_again()
    {
        using var host = new HeadlessHost();
        var t = MakeText("one", TextAnchor.UpperLeft, TextAlignment.Left);
        // Reading the size forces a layout, so the next assignment has to discard a result that
        // already exists. No measurer is set here, so widths are compared with each other and not
        // with fixed numbers.
        float w1 = t.size.X;
        t.text = "three";
        Assert.True(t.size.X > w1);
        // With rich text off, the tag has to come out as ordinary characters in a single run.
        t.richText = false;
        t.text = "<color=#ff0000>x</color>";
        Assert.Equal("<color=#ff0000>x</color>", t.runs.Single().ToString());
    }
}
