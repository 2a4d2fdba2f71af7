/*
 * Registers a builder for the pause screen, whose parts all hang on one pivot so that they slide
 * in and out together. Build adds clSubPause, then gives it the pivot and the four buttons; each
 * button carries its own notification name, which tells the presses apart.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>"Menus/SubMenus/SubPause": a card over the dimmed level with a title and four stacked buttons.</summary>
public static class PauseTemplate
{
    public const string cNAME = "SubPause";

    public static void Register() => Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cNAME, Build);

    private static void Build(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubPause>();
        // At the hidden height of 10.5 the 6.3 high card ends at 10.5 - 3.15 = 7.35, above the
        // view's top edge at 5.12.
        var main = ScreenKit.Pivot(go.transform, "Panel", new Vector3(0f, 0.2f, 0f), new Vector3(0f, 10.5f, 0f));
        screen.pMainPivot = main;
        var panel = main.transform;
        clUiKit.Card(panel, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(5.6f, 6.3f));
        // The radius of 0.49 is half the height, which rounds the ends fully. The centre at 3.1
        // lets the ribbon straddle the card's top edge at 3.15.
        var ribbon = clUiKit.Rect(panel, "Ribbon", new Vector3(0f, 3.1f, 0f), new Vector2(4.4f, 0.98f), 0.49f, Accent());
        // Slightly lower and further back, so only a dark lip shows below the ribbon.
        clUiKit.Rect(panel, "Ribbon Edge", new Vector3(0f, 3.02f, 0.004f), new Vector2(4.4f, 0.98f), 0.49f, new Color(0f, 0f, 0.05f, 0.35f));
        clUiKit.Label(ribbon.transform, "Title", new Vector3(0f, 0.02f, -0.01f), cTITLE_SIZE, Color.white, new Vector2(3.8f, 0.78f),
            outline: true, locTable: clScreenTexts.cLST_PAUSE_TITLE);

        // One size serves the whole stack, whose centres are 1.3 apart; a taller button narrows
        // the gaps.
        var size = new Vector2(4.4f, cBUTTON_HEIGHT + 0.08f);
        var resume = clUiKit.Button(panel, "Resume", new Vector3(0f, 1.75f, -0.01f), size, ButtonKind.Primary, clSubPause.cNTF_PAUSE_RESUME,
            out _, clUiIcons.PlayMark, cBUTTON_SIZE, clScreenTexts.cLST_PAUSE_RESUME);
        var retry = clUiKit.Button(panel, "Retry", new Vector3(0f, 0.45f, -0.01f), size, ButtonKind.Accent, clSubPause.cNTF_PAUSE_RETRY,
            out _, clScreenIcons.RetryMark, cBUTTON_SIZE, clScreenTexts.cLST_PAUSE_RETRY);
        var options = clUiKit.Button(panel, "Options", new Vector3(0f, -0.85f, -0.01f), size, ButtonKind.Neutral, clSubPause.cNTF_PAUSE_OPTIONS,
            out _, clScreenIcons.GearMark, cBUTTON_SIZE, clScreenTexts.cLST_PAUSE_OPTIONS);
        var quit = clUiKit.Button(panel, "Quit", new Vector3(0f, -2.15f, -0.01f), size, ButtonKind.Secondary, clSubPause.cNTF_PAUSE_QUIT,
            out _, clScreenIcons.HomeMark, cBUTTON_SIZE, clScreenTexts.cLST_PAUSE_QUIT);
        screen.buttons = [resume, retry, options, quit];
    }
}
