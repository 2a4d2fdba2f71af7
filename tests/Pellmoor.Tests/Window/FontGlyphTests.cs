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
        var data = FontFile.Read(FontPath, out var error);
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
        var data = FontFile.Read(FontPath, out _)!;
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

    [Fact]
    public void A_truncated_font_file_is_refused_naming_the_file()
    {
        var good = File.ReadAllBytes(FontPath);
        var path = Path.Combine(Path.GetTempPath(), $"pellmoor-font-{Guid.NewGuid():N}.otf");
        File.WriteAllBytes(path, good.AsSpan(0, good.Length / 2).ToArray());
        try
        {
            Assert.Null(FontFile.Read(path, out var error));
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

        Assert.Null(FontFile.Read(path, out var error));
        Assert.Equal($"font file {path} is missing", error);
    }
}
