/*
 * Checks text layout with widths taken from the real font tables, so no window is needed. The main
 * test builds the interface scene anew for each language and step, and Check compares every label
 * with its box and each popup label with its panel too. The other tests cover wrapping before
 * shrinking, and the shadow, outline and version that the render collector hands on. Tests that
 * replace the static TextMesh.measurer put the earlier one back in a finally block, because later
 * tests share it. Measurer and CheckBox also serve the shop's text test.
 */
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// Measured with the interface font's own advances and line height (as the window measures), no text of any
/// popup or screen of the interface scene overflows its box, and no box leaves its popup's panel, in any of the
/// six languages.
/// </summary>
public class TextFitTests
{
    /// <summary>The window's measurer, from the font's tables: width = sum of advances, line = 1.25 em.</summary>
    internal sealed class FontMeasurer(FontMetrics metrics) : ITextMeasurer
    {
        /// <summary>
        /// Walks runes rather than chars, so a character stored as a surrogate pair counts once.
        /// Advances are in ems: 0.5 and 0.6 at font size 30 give 1.1 * 30 = 33. Empty text measures
        /// zero.
        /// </summary>
        public float MeasureWidth(Font? font, int fontSize, ReadOnlySpan<char> text)
        {
            float em = 0f;
            foreach (var rune in text.EnumerateRunes()) em += metrics.AdvanceEm(rune.Value);
            return em * fontSize;
        }

        public float LineHeight(Font? font, int fontSize) => UiFont.LineHeightEm * fontSize;
    }

    /// <summary>
    /// Reads metrics for the code points of the texts the scenes draw, so a text missing from that
    /// list may have no advance of its own here.
    /// </summary>
    internal static FontMeasurer Measurer()
    {
        string path = Path.Combine(Application.FindContentPath(), "fonts", "Pellmoor-UI.otf");
        var codepoints = FontCodepoints.Build(SceneCatalog.DrawnTexts());
        return new FontMeasurer(FontMetrics.Read(File.ReadAllBytes(path), codepoints)!);
    }

    [Fact]
    public void No_text_overflows_its_box_or_its_panel_in_any_language()
    {
        var previous = TextMesh.measurer;
        TextMesh.measurer = Measurer();
        var problems = new List<string>();
        int popups = 0;
        try
        {
            for (int lang = 0; lang <= 5; lang++)
                for (int step = 0; step < clUiSceneDriver.Steps.Length; step++)
                    popups += Check(lang, step, problems);
        }
        finally
        {
            TextMesh.measurer = previous;
            // The variable belongs to the process, so leaving it set would steer any later test
            // that builds this scene.
            Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, null);
        }
        // Distinct drops repeats, as the same label can fail in the same way at several steps.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        Assert.Equal(6 * (clUiSceneDriver.Steps.Length - 1), popups); // every step but the first opens one
    }

    /// <summary>
    /// Starts the scene from a "step:language" string, such as "3:5", and returns how many popup
    /// dialogs were examined. The caller compares the total with the number it expects, so a popup
    /// that fails to open cannot slip by as a pass.
    /// </summary>
    private static int Check(int lang, int step, List<string> problems)
    {
        Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, $"{step}:{lang}");
        using var host = new HeadlessHost();
        Assert.True(SceneCatalog.TryBuild(UiScene.Name));
        // Gives the scene 40 frames to open its popup and settle before anything is measured.
        host.Run(40);
        var manager = clMenuManager.GetInstance()!;
        var screen = manager.pSubMenu!;
        int checkedPopups = 0;
        foreach (var label in screen.gameObject.GetComponentsInChildren<clUiLabel>())
            CheckBox(label, $"[{lang}] screen {label.name}", problems);
        foreach (var popup in manager.pPopupManager!.popupList)
        {
            // Popups of another type, or without a card, have no panel to compare with and are not
            // counted.
            if (popup is not clPopupDialog dialog || dialog.card is null) continue;
            checkedPopups++;
            var card = dialog.card;
            var half = card.size * 0.5f;
            var centre = card.transform.position;
            foreach (var label in popup.gameObject.GetComponentsInChildren<clUiLabel>())
            {
                string where = $"[{lang}] popup type {popup.popupType} {label.name} \"{label.text!.text}\"";
                CheckBox(label, where, problems);
                if (label.IsEmpty) continue;
                // The laid-out block, in world units, must lie inside the panel.
                var p = label.transform.position;
                var s = label.size * label.transform.lossyScale.X;
                // A label fits when the distance between the centres plus half its own size stays
                // within half the panel. With a half panel of 2, a label 2.8 wide may sit 0.6 off
                // centre (0.6 + 1.4 = 2) but no further, apart from the small rounding allowance.
                if (MathF.Abs(p.X - centre.X) + s.X * 0.5f > half.X + 1e-3f || MathF.Abs(p.Y - centre.Y) + s.Y * 0.5f > half.Y + 1e-3f)
                    problems.Add($"{where} leaves its panel: {s} at {p} in a card of {card.size} at {centre}");
            }
        }
        return checkedPopups;
    }

    /// <summary>
    /// Compares size and box without the transform's scale, as both belong to the label itself. A
    /// text can fit its box and still fail: below 55 percent of its base character size it is
    /// reported as shrunk too far. Empty labels are passed over.
    /// </summary>
    internal static void CheckBox(clUiLabel label, string where, List<string> problems)
    {
        if (label.IsEmpty) return;
        var size = label.size;
        if (size.X > label.box.X + 1e-3f || size.Y > label.box.Y + 1e-3f)
            problems.Add($"{where} is {size}, its box {label.box}");
        // Shrunk to fit, but not to a size nobody can read.
        if (label.text!.characterSize < label.baseCharacterSize * 0.55f)
            problems.Add($"{where} had to shrink to {label.text.characterSize / label.baseCharacterSize:P0}");
    }

    [Fact]
    public void Long_texts_wrap_at_spaces_and_between_chinese_characters_before_they_shrink()
    {
        var previous = TextMesh.measurer;
        TextMesh.measurer = Measurer();
        try
        {
            using var host = new HeadlessHost();
            var label = clUiKit.Label(clUiKit.Node(null, "Root", Vector3.Zero).transform, "Long", Vector3.Zero, 30, Color.white, new Vector2(3f, 3f));
            label.SetText("please try again later, the server is busy");
            Assert.Contains('\n', label.text!.text);
            // An unchanged character size shows that the line break alone made the text fit.
            Assert.Equal(label.baseCharacterSize, label.text.characterSize);
            // The space at a break must be dropped, or it would add to the width of the line it
            // ends.
            Assert.DoesNotContain(" \n", label.text.text);
            label.SetText("棒呆了！我刚在上得了分数已分享你能打破我的纪录吗？");
            Assert.Contains('\n', label.text.text);
            // Chinese text has no spaces to break at, but a line must still not begin with a
            // closing mark.
            Assert.DoesNotContain("\n！", label.text.text);
            Assert.True(label.size.X <= 3f);
        }
        finally
        {
            TextMesh.measurer = previous;
        }
    }

    [Fact]
    public void A_text_carries_its_shadow_and_outline_and_a_version_that_moving_leaves_alone()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var t = new GameObject("Text").AddComponent<TextMesh>();
        t.text = "Hi";
        t.color = new Color(1f, 1f, 1f, 0.5f);
        t.shadowColor = Color.black;
        t.outlineColor = new Color(0f, 0f, 1f, 1f);
        var collector = new RenderCollector();
        collector.Collect(host.World);
        // Index 0 is the first camera's list; the test makes only one camera.
        var list = collector[0];
        Assert.Equal(1, list.texts.Count);
        var d = list.texts[0];
        Assert.True(d.HasShadow && d.HasOutline);
        Assert.Equal(t.color, list.textRuns[d.firstRun].color);
        // The copies take the effect's colour with the run's alpha.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), TextDraw.EffectColor(d.shadowColor, list.textRuns[d.firstRun].color));

        int version = d.version;
        // Moving changes where the text is drawn but not its content, so the version must stay the
        // same.
        t.transform.position = new Vector3(1f, 2f, 0f);
        collector.Collect(host.World);
        Assert.Equal(version, collector[0].texts[0].version);
        // Each change is compared with the version left by the one before, so every one of the
        // four must raise a new version by itself.
        foreach (var change in new Action[] { () => t.outlineWidth = 0.05f, () => t.shadowOffset = Vector2.One, () => t.color = Color.red, () => t.text = "Ho" })
        {
            change();
            collector.Collect(host.World);
            Assert.NotEqual(version, collector[0].texts[0].version);
            version = collector[0].texts[0].version;
        }
        // A width of zero turns the outline off even though its colour is still set.
        t.outlineWidth = 0f;
        collector.Collect(host.World);
        Assert.False(collector[0].texts[0].HasOutline);
    }
}
