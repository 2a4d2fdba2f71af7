/*
 * Replaces the shared text measurer with one built from the font's metrics, then opens the shop
 * once for each pair of language and button state. Check builds a fresh menu for each pair, moves
 * the carousel to an item that gives the wanted state, and holds each visible label against its
 * box, the screen, its button and its card. Problems collect in one list that is asserted after
 * the loops, so a failure names them together.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// Measured with the interface font's own metrics, no text of the shop overflows its box, its button, its
/// item's card or the screen, in any of the six languages, whatever the button says (buy with the dearest
/// price, select, selected, not enough money) and with a purse of ten digits.
/// </summary>
public sealed class ShopTextFitTests
{
    private enum Shown { Selected, Select, Buy, TooDear }

    [Fact]
    public void No_text_of_the_shop_overflows_in_any_language()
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
        // Guards against passing with nothing measured, since an empty screen would also give no
        // problems. Six languages by four states by six labels is 144, so at least 145 must have
        // been checked.
        Assert.True(labels > 6 * 4 * 6, $"only {labels} labels checked");
    }

    private static int Check(Shown shown, int lang, List<string> problems)
    {
        using var s = new ScreenTestScope(ScreenTestScope.MainMenuStandIn, lang);
        var shop = s.Profile.pData.pShop;
        // An empty purse makes the item too dear; the other states get ten digits, the widest
        // money text tested.
        shop.pTokens = shown == Shown.TooDear ? 0 : 9_876_543_210;
        shop.pProduct[2] = true;
        s.Manager.RequestMenuIndex(clMenuManager.SUB_IDX_SHOP);
        s.Step(60);
        var screen = Assert.IsType<clSubShop>(s.Manager.pSubMenu);
        // Item 2 was marked as owned just above, so it offers select, while 23 and 24 are left
        // unowned.
        int item = shown switch { Shown.Selected => 0, Shown.Select => 2, Shown.Buy => 23, _ => 24 };
        screen.carousel!.TravelToBlockIndex(item);
        s.Step(90);
        Assert.Equal(item, screen.carousel.GetActiveIndex());
        if (shown == Shown.TooDear) Assert.True(screen.txtStatus!.gameObject.activeInHierarchy);

        int n = 0;
        foreach (var label in s.Manager.gameObject.GetComponentsInChildren<clUiLabel>())
        {
            if (!label.gameObject.activeInHierarchy || label.IsEmpty) continue;
            n++;
            string where = $"[{lang}] {shown} {label.name} \"{label.text!.text}\"";
            TextFitTests.CheckBox(label, where, problems);
            var (min, max) = ScreenTextFitTests.WorldRect(label);
            // The visible area is 7.68 by 10.24 units, centred on the origin.
            if (min.X < -3.84f || max.X > 3.84f || min.Y < -5.12f || max.Y > 5.12f)
                problems.Add($"{where} leaves the screen: {min} .. {max}");
            if (ScreenTextFitTests.FaceOf(label) is { } face && !Inside(min, max, face.transform.position, face.size * face.transform.lossyScale.X))
                problems.Add($"{where} leaves its button: {min} .. {max}");
            if (label.GetComponentInParent<clShopItemView>() is { } view
                && !Inside(min, max, view.transform.position, ShopTemplates.cBLOCK_SIZE * view.transform.lossyScale.X))
                problems.Add($"{where} leaves its item's card: {min} .. {max}");
        }
        return n;
    }

    private static bool Inside(System.Numerics.Vector2 min, System.Numerics.Vector2 max, System.Numerics.Vector3 centre, System.Numerics.Vector2 size)
    {
        var half = size * 0.5f;
        const float e = 1e-3f;
        return min.X >= centre.X - half.X - e && max.X <= centre.X + half.X + e && min.Y >= centre.Y - half.Y - e && max.Y <= centre.Y + half.Y + e;
    }
}
