/*
 * Opens each screen state in each language and measures the labels on it, collecting the misfits
 * so that a single failure lists them together. Check builds a fresh ScreenTestScope for one state
 * and language, brings up the wanted popup or overlay by notification or template, and lets it
 * settle. Each visible label is then held against its own box by TextFitTests.CheckBox, against
 * the screen by WorldRect, and against its button, if FaceOf finds one. The text measurer is
 * shared static state, so it is swapped before the first scope is built and put back at the end.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// Measured with the interface font's own metrics, no text of the options screen (alone, with the debug popup
/// and with the tutorial-reset message), the tutorial screen, the debug console or the tutorial overlay overflows its box, its button or the
/// screen, in any of the six languages.
/// </summary>
public sealed class ScreenTextFitTests
{
    private enum Shown { Options, DebugPopup, ResetPopup, Tutorial, Console, Overlay }

    [Fact]
    public void No_text_of_the_screens_overflows_in_any_language()
    {
        var previous = TextMesh.measurer;
        TextMesh.measurer = TextFitTests.Measurer();
        var problems = new List<string>();
        int labels = 0;
        try
        {
            for (int lang = 0; lang <= clGameData.cLANGUAGE_LAST_IDX; lang++)
                foreach (var shown in Enum.GetValues<Shown>())
                    labels += Check(shown, lang, problems);
        }
        finally
        {
            TextMesh.measurer = previous;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Guards against passing with nothing measured: more than 180 labels over 36 combinations,
        // or just over five on average.
        Assert.True(labels > 6 * 30, $"only {labels} labels checked");
    }

    private static int Check(Shown shown, int lang, List<string> problems)
    {
        int screen = shown switch
        {
            Shown.Tutorial => clMenuManager.SUB_IDX_TUTORIAL,
            Shown.Console => clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE,
            _ => clMenuManager.SUB_IDX_OPTIONS,
        };
        using var s = new ScreenTestScope(screen, lang);
        // The debug popup has no request of its own here; it comes up after the sound button's
        // notification has been posted cDEBUG_PRESS_COUNT times.
        if (shown == Shown.DebugPopup)
            for (int i = 0; i < clSubOptions.cDEBUG_PRESS_COUNT; i++) clNotificationCenter.PostNotification(null, "NTF_BTN_SOUND");
        if (shown == Shown.ResetPopup) clNotificationCenter.PostNotification(null, "NTF_RESET_TUTORIAL_BTN");
        if (shown == Shown.Overlay) Resources.Load(ScreenTemplates.cTUTORIAL_OVERLAY_PATH)!.Instantiate();
        s.Step(60);

        var roots = new List<GameObject> { s.Manager.gameObject };
        // The overlay is instantiated on its own, not under the menu manager, so its labels need a
        // second root to be found.
        if (shown == Shown.Overlay) roots.Add(clTutorial.instance!.gameObject);
        int n = 0;
        foreach (var root in roots)
            foreach (var label in root.GetComponentsInChildren<clUiLabel>())
            {
                // Hidden and empty labels are neither checked nor counted.
                if (!label.gameObject.activeInHierarchy || label.IsEmpty) continue;
                n++;
                string where = $"[{lang}] {shown} {label.name} \"{label.text!.text}\"";
                TextFitTests.CheckBox(label, where, problems);
                var (min, max) = WorldRect(label);
                // Inside the portrait screen (7.68 × 10.24 units under the menu camera).
                if (min.X < -3.84f || max.X > 3.84f || min.Y < -5.12f || max.Y > 5.12f)
                    problems.Add($"{where} leaves the screen: {min} .. {max}");
                // Inside the face of the button it labels.
                if (FaceOf(label) is { } face)
                {
                    var c = face.transform.position;
                    // The X scale is used for both axes, so this holds only for evenly scaled
                    // buttons. The 0.001 slack below absorbs rounding.
                    var half = face.size * 0.5f * face.transform.lossyScale.X;
                    if (min.X < c.X - half.X - 1e-3f || max.X > c.X + half.X + 1e-3f || min.Y < c.Y - half.Y - 1e-3f || max.Y > c.Y + half.Y + 1e-3f)
                        problems.Add($"{where} leaves its button: {min} .. {max} on a face at {c} of {face.size}");
                }
            }
        return n;
    }

    /// <summary>
    /// Climbs from the label's parent to the nearest object with a button look. Null means the
    /// label is on no button, or that button has no face, and the face check is then skipped.
    /// </summary>
    internal static SpriteRenderer? FaceOf(clUiLabel label)
    {
        for (var t = label.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.TryGetComponent<clButtonLook>(out var look)) return look.face;
        return null;
    }

    /// <summary>The laid-out block in world units, from the label's anchor.</summary>
    internal static (Vector2 min, Vector2 max) WorldRect(clUiLabel label)
    {
        var p = label.transform.position;
        var size = label.size * label.transform.lossyScale.X;
        var anchor = label.text!.anchor;
        // The share of the width that lies left of the anchor. A block 2 wide anchored at x = 1
        // spans 1 to 3 when left-aligned, 0 to 2 when centred and -1 to 1 when right-aligned.
        float fx = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? 0f
            : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? 1f : 0.5f;
        float fy = anchor is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 1f
            : anchor is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? 0f : 0.5f;
        var min = new Vector2(p.X - size.X * fx, p.Y - size.Y * (1f - fy));
        return (min, min + size);
    }
}
