/*
 * Builds the popup windows by handing Resources one builder callback per template name. A builder
 * receives a bare GameObject, adds the popup component that suits it, and calls Frame, directly or
 * through Ok and YesNo, to make the moving panel with its card, title and message. It then parents
 * buttons and any extra block to that panel and stores them in the component's fields, so Frame
 * has to come before everything else. The builders also set which result the enter and escape keys
 * give. cDEFINITIONS ties a numeric popup type to a template name by position.
 */
using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;
using Pellmoor.Util;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content;

/// <summary>
/// The popups' templates under "Menus/Popups/", in the interface look. Types the game never asks for borrow the
/// nearest layout, so every type index opens something.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// Each name here ends a resource path and is also listed by position in cDEFINITIONS, so a new
    /// popup needs both a builder in Register and a slot in that table. Several slots may share one
    /// name: indexes 5 and 8 both give the spinner.
    /// </summary>
    public const string cOK = "PopupOk";
    public const string cYES_NO = "PopupYesNo";
    public const string cYES_NO_CANCEL = "PopupYesNoCancel";
    public const string cNO_BUTTONS = "PopupNoButtons";
    public const string cSPINNER = "PopupSpinner";
    public const string cNEWSFEED = "PopupNewsfeed";
    public const string cDEBUG = "PopupDebugFeatures";
    public const string cEND_RUN = "PopupEndRun";
    public const string cOFFLINE = "PopupOfflineEarnings";

    /// <summary>The template name of each popup type index.</summary>
    public static readonly ImmutableArray<string> cDEFINITIONS =
    [
        cOK, cYES_NO, cYES_NO_CANCEL, cNO_BUTTONS, cOK, cSPINNER, cOK, cOK, cSPINNER, cOK,
        cNEWSFEED, cOK, cOK, cOK, cOK, cDEBUG, cEND_RUN, cOFFLINE,
    ];

    private const float cSINGLE_BUTTON_WIDTH = 2.9f;
    /// <summary>
    /// Solves 2 × width + one gap = the panel's inner width, so two buttons side by side fill the
    /// row exactly.
    /// </summary>
    private const float cPAIR_BUTTON_WIDTH = (clPopupDialog.cWIDTH - 2f * cPADDING - cBUTTON_GAP) * 0.5f;
    /// <summary>
    /// Takes the whole inner width, as stacked buttons have no neighbour to share a row with.
    /// </summary>
    private const float cSTACKED_BUTTON_WIDTH = clPopupDialog.cWIDTH - 2f * cPADDING;

    /// <summary>
    /// Only stores the callbacks; the popups are put together when a callback is run. A template
    /// named in cDEFINITIONS but not registered here would have no builder.
    /// </summary>
    public static void Register()
    {
        Register(cOK, go => Ok(go.AddComponent<clPopupOk>()));
        Register(cYES_NO, go => YesNo(go.AddComponent<clPopupYesNo>()));
        Register(cYES_NO_CANCEL, BuildYesNoCancel);
        Register(cNO_BUTTONS, BuildNoButtons);
        Register(cSPINNER, BuildSpinner);
        Register(cNEWSFEED, BuildNewsfeed);
        Register(cDEBUG, BuildDebug);
        Register(cEND_RUN, BuildEndRun);
        Register(cOFFLINE, BuildOffline);
    }

    /// <summary>
    /// Adds the popup manager's path prefix, so the names above stay short and the prefix is kept
    /// in one place.
    /// </summary>
    private static void Register(string name, Action<GameObject> build) =>
        Resources.Register(clPopupManager.cTEMPLATE_POPUP_PATH + name, build);

    // ---- the parts every message popup has ---------------------------------------------------------------

    private static Transform Frame(clPopupDialog p, bool withTitle = true, bool withMessage = true, float width = clPopupDialog.cWIDTH)
    {
        var go = p.gameObject;
        go.layer = clMenuCamera.Layer;
        // The same width goes to the component, the card, the title bar and the labels, so a
        // narrow popup such as the spinner stays in proportion.
        p.panelWidth = width;
        // Everything visible is parented to this node, which carries the spring, the slide and the
        // scaling, so the whole popup moves as one.
        var panel = clUiKit.Node(go.transform, "Panel", new Vector3(0f, 0.2f, 0f));
        panel.AddComponent<clSpring2D>();
        var pivot = panel.AddComponent<clMenuPositionComponent>();
        // Matches the place the panel was created at; the hidden position lies 7.2 units lower.
        pivot.showingPosition = new Vector3(0f, 0.2f, 0f);
        pivot.hiddenPosition = new Vector3(0f, -7f, 0f);
        var pop = panel.AddComponent<clMenuScaler>();
        pop.initialState = clMenuScaler.STATE.STATE_SCALE_IN;
        pop.style = clMenuScaler.STYLE.STYLE_OVERSHOT;
        // Only x and y shrink. Keeping z at 1 leaves the depth steps between the panel's layers
        // unchanged while it scales.
        pop.scaledOutScale = new Vector3(0.72f, 0.72f, 1f);
        pop.scaledInScale = Vector3.One;
        pop.overshot = 0.045f;
        pop.proportionalOvershotTime = false;
        pop.interpolationTime = 0.12f;
        p.pivot = pivot;

        // Depth orders the layers, with a smaller z nearer the viewer: card at 8 steps, title bar
        // at 6, texts at 4, buttons at 2. The gaps leave room for details such as the title's
        // gloss, which ends up at 5.
        var fill = clUiKit.Card(panel.transform, "Card", new Vector3(0f, 0f, 8 * cLAYER_STEP), new Vector2(width, 3f));
        // Card returns the fill, while the clUiCard sits on the fill's parent, hence the step up.
        p.card = fill.transform.parent!.GetComponent<clUiCard>();
        p.card!.gameObject.AddComponent<BoxCollider2D>(); // the panel shields what lies under it from the pointer
        if (withTitle)
        {
            // Reaches 0.1 past the padding on each side.
            p.titleBar = clUiKit.Rect(panel.transform, "Title Bar", new Vector3(0f, 1f, 6 * cLAYER_STEP),
                new Vector2(width - 2f * cPADDING + 0.2f, clPopupDialog.cTITLE_HEIGHT), clPopupDialog.cTITLE_HEIGHT * 0.5f, Accent());
            clUiKit.Rect(p.titleBar.transform, "Gloss", new Vector3(0f, 0.17f, -cLAYER_STEP),
                new Vector2(width - 2f * cPADDING - 0.3f, 0.3f), 0.15f, Color.white.WithAlpha(0.18f));
            // A child of the panel and not of the bar, and 0.6 narrower than the bar so that the
            // text keeps clear of its ends.
            p.caption = clUiKit.Label(panel.transform, "Caption", new Vector3(0f, 1f, 4 * cLAYER_STEP), cTITLE_SIZE, Color.white,
                new Vector2(width - 2f * cPADDING - 0.4f, clPopupDialog.cTITLE_HEIGHT * 0.82f), outline: true);
        }
        // Without a message the field is left unassigned, as in the newsfeed popup, which shows a
        // photo instead.
        if (withMessage)
            p.message = clUiKit.Label(panel.transform, "Message", new Vector3(0f, 0f, 4 * cLAYER_STEP), cBODY_SIZE, TextLight,
                new Vector2(width - 2f * cPADDING - 0.1f, clPopupDialog.cMESSAGE_MAX_HEIGHT));
        return panel.transform;
    }

    /// <summary>
    /// Makes every button at the same spot with an empty message and empty text. The caller tells
    /// the buttons apart by the field it stores them in, and gets the label through the out
    /// parameter.
    /// </summary>
    private static clMenuTouchComponent Button(Transform panel, string name, float width, ButtonKind kind, out clUiLabel label,
        Sprite? icon = null, IReadOnlyList<string>? locTable = null) =>
        clUiKit.Button(panel, name, new Vector3(0f, -1f, 2 * cLAYER_STEP), new Vector2(width, cBUTTON_HEIGHT), kind, "", out label, icon, locTable: locTable);

    private static Transform Ok(clPopupOk p, float width = cSINGLE_BUTTON_WIDTH, Sprite? icon = null)
    {
        var panel = Frame(p);
        p.buttonA = Button(panel, "Button A", width, ButtonKind.Primary, out p.buttonAText, icon);
        // With a single button, both keys have to mean the same answer.
        p.enterResult = p.escapeResult = clPopupManager.RESULT_BTN_A;
        return panel;
    }

    private static Transform YesNo(clPopupYesNo p, float width = cPAIR_BUTTON_WIDTH, Sprite? yesIcon = null, Sprite? noIcon = null)
    {
        // Ok supplies the panel and button A, and also sets both key results to A. The escape
        // result below must therefore be assigned after this call, or it would be overwritten.
        var panel = Ok(p, width, yesIcon);
        // Button B falls back to a cross when no icon is given; button A has no such fallback and
        // stays without one.
        p.buttonB = Button(panel, "Button B", width, ButtonKind.Secondary, out p.buttonBText, noIcon ?? clUiIcons.CrossMark);
        p.enterResult = clPopupManager.RESULT_BTN_A;
        p.escapeResult = clPopupManager.RESULT_BTN_B;
        return panel;
    }

    private static void BuildYesNoCancel(GameObject go)
    {
        var p = go.AddComponent<clPopupYesNoCancel>();
        var panel = Frame(p);
        // Goes together with the full-width buttons below: three of them would not fit side by
        // side.
        p.stackButtons = true;
        p.buttonA = Button(panel, "Button A", cSTACKED_BUTTON_WIDTH, ButtonKind.Primary, out p.buttonAText, clUiIcons.CheckMark);
        p.buttonB = Button(panel, "Button B", cSTACKED_BUTTON_WIDTH, ButtonKind.Accent, out p.buttonBText);
        p.buttonC = Button(panel, "Button C", cSTACKED_BUTTON_WIDTH, ButtonKind.Neutral, out p.buttonCText, clUiIcons.CrossMark);
        p.enterResult = clPopupManager.RESULT_BTN_A;
        // Escape picks the cancelling button C, not B as in the two-button popup.
        p.escapeResult = clPopupManager.RESULT_BTN_C;
    }

    private static void BuildNoButtons(GameObject go)
    {
        var p = go.AddComponent<clPopupNoButtons>();
        var panel = Frame(p);
        p.extra = clUiSpinner.Build(panel, new Vector3(0f, 0f, 3 * cLAYER_STEP), 0.32f, 10, 0.16f, Accent()).transform;
        // The height is stated by hand beside the extra block, so it has to be changed along with
        // the spinner's size. No key results are set, as there is no button for them to stand for.
        p.extraHeight = 0.85f;
    }

    private static void BuildSpinner(GameObject go)
    {
        // Shares its component with the popup without buttons; only the panel width and the
        // spinner differ.
        var p = go.AddComponent<clPopupNoButtons>();
        var panel = Frame(p, width: 2.4f);
        p.extra = clUiSpinner.Build(panel, new Vector3(0f, 0f, 3 * cLAYER_STEP), 0.42f, 12, 0.2f, Accent()).transform;
        p.extraHeight = 1.1f;
    }

    private static void BuildNewsfeed(GameObject go)
    {
        var p = go.AddComponent<clPopupNewsfeed>();
        var panel = Frame(p, withMessage: false);
        const float photo = 5.0f;
        // Holds all the photo's layers, each a depth step apart: rim at +1, image at 0, play mark
        // at -1, video at -2.
        var frame = clUiKit.Node(panel, "Photo", new Vector3(0f, 0f, 4 * cLAYER_STEP));
        // The extra 0.12 shows as a rim of 0.06 on each side, and extraHeight below counts it too.
        clUiKit.Rect(frame.transform, "Photo Frame", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(photo + 0.12f, photo + 0.12f), 0.22f, Inset);
        p.newsFeedImage = clUiKit.Rect(frame.transform, "Photo Image", Vector3.Zero, new Vector2(photo, photo), 0.18f, Color.Hex("#2c3672"));
        clUiKit.Rect(frame.transform, "Photo Mark", new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(1.4f, 1.4f), 0f, Color.white.WithAlpha(0.35f), clUiIcons.PlayMark);
        // The video's card lies over the poster and its mark; it stays clear until a frame is decoded.
        var video = clUiKit.Node(frame.transform, "Photo Video", new Vector3(0f, 0f, -2 * cLAYER_STEP));
        p.videoPlayer = video.AddComponent<VideoPlayer>();
        p.videoPlayer.cardSize = new Vector2(photo, photo);
        p.videoPlayer.cardColor = Color.clear;
        p.photoSide = photo;
        p.extra = frame.transform;
        p.extraHeight = photo + 0.12f;
        // The labels go into locals and get their fixed text right here, unlike in Ok, where they
        // are kept in the popup's text fields.
        p.buttonA = Button(panel, "Button A", cPAIR_BUTTON_WIDTH, ButtonKind.Primary, out var getText, clUiIcons.PlayMark);
        getText.SetText(cNEWS_GET);
        p.buttonB = Button(panel, "Button B", cPAIR_BUTTON_WIDTH, ButtonKind.Secondary, out var laterText, clUiIcons.CrossMark);
        laterText.SetText(cNEWS_LATER);
        p.enterResult = clPopupManager.RESULT_BTN_A;
        p.escapeResult = clPopupManager.RESULT_BTN_B;
    }

    public const string cNEWS_GET = "Get it";
    public const string cNEWS_LATER = "Later";

    /// <summary>The debug popup's buttons, row by row: label and the message the options screen answers.</summary>
    public static readonly ImmutableArray<(string label, string message)> cDEBUG_BUTTONS =
    [
        ("UPG +1", "NTF_DBG_LVL_UP"), ("UPG +5", "NTF_DBG_LVL_UP5"), ("+1,000", "NTF_DBG_MONEY1000"),
        ("UPG -1", "NTF_DBG_LVL_DN"), ("UPG -5", "NTF_DBG_LVL_DN5"), ("+1,000,000", "NTF_DBG_MONEY10K"),
        ("LEVEL +1", "NTF_DBG_MAZE_UP"), ("LEVEL -1", "NTF_DBG_MAZE_DN"), ("CONSOLE", clSubOptions.cNTF_DBG_CONSOLE),
    ];

    /// <summary>
    /// cDEBUG_BUTTONS is written in rows of this many entries, so another value would regroup the
    /// buttons.
    /// </summary>
    private const int cDEBUG_COLUMNS = 3;
    private const float cDEBUG_BUTTON_HEIGHT = 0.7f;
    private const float cDEBUG_GAP = 0.18f;

    private static void BuildDebug(GameObject go)
    {
        var p = go.AddComponent<clPopupDebugFeatures>();
        var panel = Ok(p);
        float inner = clPopupDialog.cWIDTH - 2f * cPADDING;
        // Division rounded up, so a part-filled row still counts: 9 buttons give 11 / 3 = 3 rows,
        // 10 would give 4.
        int rows = (cDEBUG_BUTTONS.Length + cDEBUG_COLUMNS - 1) / cDEBUG_COLUMNS;
        float gridHeight = rows * cDEBUG_BUTTON_HEIGHT + (rows - 1) * cDEBUG_GAP;
        const float infoHeight = 0.9f, statusHeight = 0.5f;
        // With three rows the grid is 3 × 0.7 + 2 × 0.18 = 2.46 high, and the whole block 0.9 +
        // 0.18 + 0.5 + 0.18 + 2.46 = 4.22.
        float height = infoHeight + cDEBUG_GAP + statusHeight + cDEBUG_GAP + gridHeight;
        var extra = clUiKit.Node(panel, "Debug Tools", new Vector3(0f, 0f, 4 * cLAYER_STEP));
        // The block is centred on its node, so its content runs from +2.11 down to -2.11 and is
        // placed from the top.
        float top = height * 0.5f;

        var row = clUiKit.Node(extra.transform, "Debug Info", new Vector3(0f, top - infoHeight * 0.5f, 0f));
        clUiKit.Rect(row.transform, "Inset", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(inner, infoHeight), 0.2f, Inset);
        p.txtLanguage = clUiKit.Label(row.transform, "Language", new Vector3(-1.3f, 0f, 0f), cHEADING_SIZE, Gold, new Vector2(2.2f, 0.7f));
        p.txtCohorts = clUiKit.Label(row.transform, "Cohorts", new Vector3(1.3f, 0f, 0f), cSMALL_SIZE, TextDim, new Vector2(2.3f, 0.7f));
        p.txtCohorts.SetText("cohort -");
        p.txtStatus = clUiKit.Label(extra.transform, "Status", new Vector3(0f, top - infoHeight - cDEBUG_GAP - statusHeight * 0.5f, 0f), cSMALL_SIZE,
            TextLight, new Vector2(inner, statusHeight));

        // Shares out what is left of the inner width after the gaps between columns.
        float width = (inner - (cDEBUG_COLUMNS - 1) * cDEBUG_GAP) / cDEBUG_COLUMNS;
        float gridTop = top - infoHeight - statusHeight - 2f * cDEBUG_GAP;
        for (int i = 0; i < cDEBUG_BUTTONS.Length; i++)
        {
            var (label, message) = cDEBUG_BUTTONS[i];
            int column = i % cDEBUG_COLUMNS, line = i / cDEBUG_COLUMNS;
            var at = new Vector3(-inner * 0.5f + width * 0.5f + column * (width + cDEBUG_GAP),
                gridTop - cDEBUG_BUTTON_HEIGHT * 0.5f - line * (cDEBUG_BUTTON_HEIGHT + cDEBUG_GAP), -cLAYER_STEP);
            var kind = message == clSubOptions.cNTF_DBG_CONSOLE ? ButtonKind.Accent : ButtonKind.Neutral;
            // Unlike the popup's own buttons, these carry a message, taken from the table.
            clUiKit.Button(extra.transform, "Debug " + label, at, new Vector2(width, cDEBUG_BUTTON_HEIGHT), kind, message, out var text,
                fontSize: cSMALL_SIZE);
            text.SetText(label);
        }
        p.extra = extra.transform;
        p.extraHeight = height;
    }

    /// <summary>A row with a coin and an amount in gold.</summary>
    private static clUiLabel AmountRow(Transform panel, out Transform row)
    {
        // The row goes back to the caller to become the popup's extra block, and the label to
        // receive the amount. Both callers state 1.15 as its height, the height of the inset.
        row = clUiKit.Node(panel, "Amount", new Vector3(0f, 0f, 4 * cLAYER_STEP)).transform;
        clUiKit.Rect(row, "Inset", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(4.6f, 1.15f), 0.3f, Inset);
        clUiKit.Rect(row, "Coin", new Vector3(-1.6f, 0f, 0f), new Vector2(0.78f, 0.78f), 0f, Color.white, clUiIcons.CoinMark);
        // Spans x from -1.2 to 2.0, starting just right of the coin, which ends at -1.21.
        return clUiKit.Label(row, "Value", new Vector3(0.4f, 0f, 0f), 52, Gold, new Vector2(3.2f, 0.95f), outline: true);
    }

    private static void BuildEndRun(GameObject go)
    {
        var p = go.AddComponent<clPopupYesNo>();
        var panel = YesNo(p, yesIcon: clUiIcons.CheckMark, noIcon: clUiIcons.PlayMark);
        // Caption and message exist because YesNo builds its frame with both; a frame without them
        // would make these lines throw.
        p.caption!.locTable = clLocStrings.cLST_POPUP_TITLE_CONGRATULATIONS;
        p.message!.locTable = clLocStrings.cLST_POPUP_MSG_YOU_EARNED;
        p.buttonAText!.locTable = clLocStrings.cLST_POPUP_BTN_OK;
        p.buttonBText!.locTable = cX2;
        var value = AmountRow(panel, out var row);
        // Formats the tokens held at the moment of building; a later change does not reach this
        // label.
        value.SetText(clAuxFunctions.mFormatValue(clGameData.pProperties.pTokens));
        p.extra = row;
        p.extraHeight = 1.15f;
        // Replaces the B that YesNo set, so escape gives the plain OK and not the doubled collect.
        p.escapeResult = clPopupManager.RESULT_BTN_A;
    }

    /// <summary>"×2" in every language (the doubled collect).</summary>
    private static readonly ImmutableArray<string> cX2 = ["×2", "×2", "×2", "×2", "×2", "×2"];

    private static void BuildOffline(GameObject go)
    {
        var p = go.AddComponent<clPopupOfflineEarnings>();
        var panel = Frame(p);
        // The caption and message labels are shared under the names this component uses, not made
        // a second time.
        p.txtYouEarned = p.caption;
        p.txtWhileOffline = p.message;
        p.txtAmount = AmountRow(panel, out var row);
        p.extra = row;
        p.extraHeight = 1.15f;
        p.buttonA = Button(panel, "Button A", cPAIR_BUTTON_WIDTH, ButtonKind.Primary, out p.buttonAText, clUiIcons.CheckMark);
        p.buttonB = Button(panel, "Button B", cPAIR_BUTTON_WIDTH, ButtonKind.Accent, out p.buttonBText, clUiIcons.PlayMark);
        p.enterResult = p.escapeResult = clPopupManager.RESULT_BTN_A;
    }
}
