using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The interface font must draw every character any text can show: raylib turns a missing glyph into
/// nothing at all, so a text would silently lose letters. These run without a window.
/// </summary>
public class FontGlyphTests
{
    private static string FontPath => Path.Combine(Application.FindContentPath(), "fonts", "Pellmoor-UI.otf");

    private static int[] GameCodepoints() => FontCodepoints.Build(SceneCatalog.DrawnTexts());

    [Fact]
    public void Every_codepoint_of_every_text_has_a_real_glyph()
    {
        var data = FontFile.Read(FontPath, GameCodepoints(), out var error);
        Assert.True(data is not null, error);
        var codepoints = GameCodepoints();

        var missing = FontGlyphs.Missing(data!, codepoints);

        Assert.True(missing.Count == 0, $"{FontPath} has no glyph for {missing.Count} codepoint(s): {FontGlyphs.Describe(missing)}");
    }

    [Fact]
    public void A_codepoint_the_font_lacks_is_reported()
    {
        // Ł is not in the subset (no Polish), nor is an emoji; the check must name exactly those.
        var data = File.ReadAllBytes(FontPath);

        var missing = FontGlyphs.Missing(data, ['A', 0x141, ' ', 0x1F600]);

        Assert.Equal([0x141, 0x1F600], missing);
    }

    [Fact]
    public void The_glyphs_pack_into_one_atlas_at_every_size_the_renderer_loads()
    {
        var data = File.ReadAllBytes(FontPath);
        var codepoints = GameCodepoints();

        foreach (int size in UiFont.Steps)
            Assert.Null(FontGlyphs.AtlasProblem(data, codepoints, size));
    }

    [Fact]
    public void The_codepoint_list_holds_the_base_ranges_and_every_language()
    {
        var set = new HashSet<int>(GameCodepoints());

        Assert.Contains('A', set);
        Assert.Contains('~', set);
        Assert.Contains(0xE9, set); // é, from the Latin-1 range
        Assert.Contains(0xCA, set); // Ê
        foreach (var rune in "点击开始游戏结束".EnumerateRunes()) Assert.Contains(rune.Value, set);
        Assert.DoesNotContain('\n', set);
    }

    [Fact]
    public void The_measured_advances_match_the_glyphs_raylib_loads()
    {
        // Layout measures with the font's own advance table; a wrong table would misplace every glyph.
        var data = FontFile.Read(FontPath, GameCodepoints(), out _)!;
        var metrics = FontMetrics.Read(data, GameCodepoints());
        Assert.NotNull(metrics);

        Assert.InRange(metrics.AdvanceEm('M'), 0.6f, 1.0f);
        Assert.InRange(metrics.AdvanceEm('i'), 0.15f, 0.4f);
        Assert.Equal(1.0f, metrics.AdvanceEm('点'), 2);   // CJK ideographs are one em wide
        Assert.Equal(metrics.AdvanceEm(' '), metrics.AdvanceEm(0xA0)); // a no-break space is as wide as a space
        Assert.True(metrics.AdvanceEm(' ') > 0f);
        Assert.Equal(0f, metrics.AdvanceEm(0x1F600));  // no emoji in the subset
    }

    [Theory]
    [InlineData(new byte[] { }, "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collection")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0 }, "signature")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2 }, "cut short")]
    public void Damaged_font_bytes_are_refused_with_the_reason(byte[] bytes, string reason)
    {
        var why = FontFile.Check(bytes);

        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    public static TheoryData<string> CffDamages => new(FontDamage.Kinds);

    [Theory]
    [MemberData(nameof(CffDamages))]
    public void A_font_whose_outlines_are_damaged_is_refused_before_raylib_reads_them(string kind)
    {
        var damaged = FontDamage.Damaged(kind);
        Assert.Null(FontFile.Check(damaged)); // the table directory alone looks sound
        var path = Path.Combine(Path.GetTempPath(), $"pellmoor-font-{Guid.NewGuid():N}.otf");
        File.WriteAllBytes(path, damaged);
        var codepoints = GameCodepoints();
        try
        {
            Assert.Null(FontFile.Read(path, codepoints, out var error));
            Assert.StartsWith($"font file {path} is damaged or not a font: ", error);
            Assert.DoesNotContain('\n', error!);
        }
        finally
        {
            File.Delete(path);
        }

        // The glyph check never hands such data to raylib (which would end this process): nothing draws.
        Assert.Equal(codepoints.Length, FontGlyphs.Missing(damaged, codepoints).Count);
        Assert.NotNull(FontGlyphs.AtlasProblem(damaged, codepoints, 32));
    }

    [Fact]
    public void Every_glyph_of_the_shipped_font_is_read_as_raylib_reads_it()
    {
        var data = File.ReadAllBytes(FontPath);
        var codepoints = Enumerable.Range(0x20, 0xFFFF - 0x20).Where(c => c is < 0xD800 or > 0xDFFF).ToList();

        // Every outline is read to its end; the only glyphs refused are the few taller than a line (the
        // vertical repeat marks), which no text uses.
        var tooLarge = new List<int>();
        for (string? why; (why = FontOutlines.Check(data, codepoints.ToArray())) is not null;)
        {
            Assert.Contains("larger than a line", why);
            int cp = int.Parse(why.AsSpan(why.IndexOf("U+", StringComparison.Ordinal) + 2, 4), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
            tooLarge.Add(cp);
            codepoints.Remove(cp);
        }
        Assert.InRange(tooLarge.Count, 1, 8);
        Assert.All(tooLarge, cp => Assert.InRange(cp, 0x3031, 0x3035));
    }

    [Fact]
    public void A_sound_TrueType_font_is_read_and_drawn()
    {
        var font = new TinyTrueType().Build();

        Assert.Null(FontFile.Check(font));
        Assert.Null(FontOutlines.Check(font, ['A', 'B', 'C']));
        Assert.Equal(['C'], FontGlyphs.Missing(font, ['A', 'B', 'C']));
    }

    [Theory]
    [InlineData("compound", "nest deeper")]       // a compound glyph that places itself: stb_truetype recurses until the stack is gone
    [InlineData("points", "past its end")]         // a contour claiming more points than the glyph holds
    [InlineData("loca", "outside table 'glyf'")]   // a glyph location past the end of the outlines
    public void A_damaged_TrueType_glyph_is_refused_with_the_reason(string damage, string reason)
    {
        var font = damage switch
        {
            "compound" => new TinyTrueType { CompoundComponent = 2 },
            "points" => new TinyTrueType { SquareEndPoint = 300 },
            _ => new TinyTrueType { LocaOverrun = 1000 },
        };
        var bytes = font.Build();
        Assert.Null(FontFile.Check(bytes));

        var why = FontOutlines.Check(bytes, ['A', 'B']);

        Assert.NotNull(why);
        Assert.Contains(reason, why);
        Assert.Equal(['A', 'B'], FontGlyphs.Missing(bytes, ['A', 'B']));
    }

    [Fact]
    public void A_truncated_font_file_is_refused_naming_the_file()
    {
        var good = File.ReadAllBytes(FontPath);
        var path = Path.Combine(Path.GetTempPath(), $"pellmoor-font-{Guid.NewGuid():N}.otf");
        File.WriteAllBytes(path, good.AsSpan(0, good.Length / 2).ToArray());
        try
        {
            Assert.Null(FontFile.Read(path, GameCodepoints(), out var error));
            Assert.Contains(path, error);
            Assert.Contains("damaged", error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_font_file_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pellmoor-none-{Guid.NewGuid():N}.otf");

        Assert.Null(FontFile.Read(path, GameCodepoints(), out var error));
        Assert.Equal($"font file {path} is missing", error);
    }
}
