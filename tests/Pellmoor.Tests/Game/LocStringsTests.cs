/*
 * Checks the translation tables of clLocStrings, immutable arrays indexed by language. Tables
 * finds them by reflection from their element type, so a new public text table is tested without
 * being listed here. TextTableNames turns the names into theory cases, and Text fetches a table
 * back by name. Other tests pin single entries where a language differs on purpose, as well as the
 * language order itself.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using System.Text;
using Pellmoor.Core;
using Pellmoor.UI;

namespace Pellmoor.Tests.Game;

public sealed class LocStringsTests
{
    /// <summary>
    /// The field type must match exactly: string selects the text tables and Vector2 the scale
    /// tables. Properties and non-public fields are not found.
    /// </summary>
    private static IEnumerable<FieldInfo> Tables<T>() =>
        typeof(clLocStrings).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(ImmutableArray<T>));

    public static TheoryData<string> TextTableNames() => new(Tables<string>().Select(f => f.Name));

    /// <summary>
    /// The name must be that of a public static text table. An unknown name gives a null field and
    /// the call throws, so callers take names from reflection or nameof.
    /// </summary>
    private static ImmutableArray<string> Text(string name) => (ImmutableArray<string>)typeof(clLocStrings).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(TextTableNames))]
    public void Every_text_table_has_one_text_per_language_as_composed_characters(string table)
    {
        var texts = Text(table);
        // The constant is the last valid index, 5, so a table holds six texts.
        Assert.Equal(clGameData.cLANGUAGE_LAST_IDX + 1, texts.Length);
        Assert.All(texts, t =>
        {
            Assert.NotNull(t);
            // Form C stores an accented letter as one character where Unicode has one, not as a
            // letter plus a combining mark.
            Assert.True(t.IsNormalized(NormalizationForm.FormC), table + ": " + t);
            Assert.DoesNotContain('\\', t);   // line breaks are real line feeds, not escapes
            Assert.DoesNotContain('\r', t);
        });
    }

    [Fact]
    public void Every_scale_table_has_one_positive_scale_per_language()
    {
        var tables = Tables<Vector2>().ToList();
        // The fixed count keeps the loop below from passing on an empty list. Adding a scale table
        // means raising it.
        Assert.Equal(3, tables.Count);
        foreach (var f in tables)
        {
            var scales = (ImmutableArray<Vector2>)f.GetValue(null)!;
            Assert.Equal(clGameData.cLANGUAGE_LAST_IDX + 1, scales.Length);
            Assert.All(scales, s => Assert.True(s.X > 0 && s.Y > 0 && s.X <= 0.1f && s.Y <= 0.1f, f.Name));
        }
    }

    [Fact]
    public void AllTexts_yields_every_text_of_every_table()
    {
        var expected = Tables<string>().SelectMany(f => (ImmutableArray<string>)f.GetValue(null)!).ToList();
        // Compared as sequences: AllTexts must follow the order in which reflection lists the
        // fields, then the language order, and keep repeated texts.
        Assert.Equal(expected, clLocStrings.AllTexts());
        Assert.Contains("请稍候", clLocStrings.AllTexts());
    }

    [Theory]
    [InlineData(nameof(clLocStrings.cLST_TUTORIAL_STOP), clGameData.cLANGUAGE_IDX_ES)]
    [InlineData(nameof(clLocStrings.cLST_TUTORIAL_TO), clGameData.cLANGUAGE_IDX_CN)]
    public void Some_languages_show_nothing_for_a_tutorial_word(string table, int language)
    {
        var texts = Text(table);
        Assert.Equal("", texts[language]);
        // With the line above, this shows that the named language is the only one left empty.
        Assert.Single(texts, t => t.Length == 0);
    }

    [Fact]
    public void The_two_tap_to_play_tables_differ_only_in_Chinese()
    {
        var main = clLocStrings.cLST_SUB_MAIN_TAP_TO_PLAY;
        var tutorial = clLocStrings.cLST_TUTORIAL_TAP_TO_PLAY;
        // The range covers indexes 0 to 4, every language before Chinese at 5.
        Assert.Equal<string>(main[..5], tutorial[..5]);
        Assert.Equal(("点击重玩", "点击开始"), (main[5], tutorial[5]));
    }

    [Fact]
    public void No_internet_reads_the_same_in_every_language() =>
        Assert.All(clLocStrings.cLST_POPUP_MSG_NO_INTERNET, t => Assert.Equal("no internet?", t));

    /// <summary>
    /// The last number counts lines, which is one more than the line feeds: 3 means two breaks and
    /// 1 means none.
    /// </summary>
    [Theory]
    [InlineData(nameof(clLocStrings.cLST_TUTORIAL_TOUCH_STEER_LEFT), clGameData.cLANGUAGE_IDX_FR, 3)]
    [InlineData(nameof(clLocStrings.cLST_POPUP_MSG_PLEASE_TRY_AGAIN_LATER), clGameData.cLANGUAGE_IDX_PT, 3)]
    [InlineData(nameof(clLocStrings.cLST_POPUP_MSG_PLEASE_TRY_AGAIN_LATER), clGameData.cLANGUAGE_IDX_ES, 2)]
    [InlineData(nameof(clLocStrings.cLST_SUB_GAME_OVER_DESC_NEW_BEST), clGameData.cLANGUAGE_IDX_EN, 1)]
    public void Multi_line_texts_break_where_written(string table, int language, int lines) =>
        Assert.Equal(lines, Text(table)[language].Split('\n').Length);

    [Fact]
    public void The_country_table_names_the_language_order()
    {
        // A position in this table is a language index, so reordering it without changing the
        // constants breaks the lookups below.
        Assert.Equal<string>(["en", "pt", "br", "es", "fr", "cn"], clLocStrings.cLST_COUNTRY);
        Assert.Equal("pt", clLocStrings.cLST_COUNTRY[clGameData.cLANGUAGE_IDX_PT]);
        Assert.Equal("cn", clLocStrings.cLST_COUNTRY[clGameData.cLANGUAGE_IDX_CN]);
    }
}
