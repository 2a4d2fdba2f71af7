/*
 * Builds the node trees of three sub-menus and of the tutorial overlay. Register ties each
 * template path to a builder. A builder gets the template's root object, puts it on the menu
 * camera's layer, adds the screen component, hangs a Pivot panel under the root and fills that
 * panel, handing the parts the screen works with to its fields on the way. The builders keep no
 * state between calls. Across all of them a smaller z lies nearer the viewer, so the multiples of
 * cLAYER_STEP decide what covers what and have to be changed together.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Services;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content;

/// <summary>
/// The options, tutorial and debug-console sub-menus under "Menus/SubMenus/" (the names the menu manager
/// loads for indexes 1, 3 and 7) and the tutorial overlay shown over the play field, all in the interface
/// look. Each screen's parts ride on one sliding panel.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// These names complete the menu manager's sub-menu path in Register, so they act as lookup
    /// keys: changing one here means changing what the manager asks for.
    /// </summary>
    public const string cOPTIONS = "SubOptions";
    public const string cTUTORIAL = "SubTutorial";
    public const string cDEBUG_CONSOLE = "SubDebugConsole";
    /// <summary>The tutorial overlay's template.</summary>
    public const string cTUTORIAL_OVERLAY_PATH = "Menus/" + Pellmoor.Core.clGameDefs.cPREFAB_TUTORIAL_NAME;

    // The options screen's layout, in the panel's space (units; the screen is 10.24 high).
    public const float cCARD_WIDTH = 6.6f;
    /// <summary>
    /// 0.7 narrower than the card, which leaves a margin of 0.35 on each side of a row.
    /// </summary>
    public const float cROW_WIDTH = 5.9f;
    public const float cCARD_TOP = 3.9f;
    public const float cRIBBON_HEIGHT = 0.95f;
    /// <summary>
    /// Distance from one row's centre to the next: a button's height plus a gap of 0.22.
    /// </summary>
    public const float cROW_PITCH = cBUTTON_HEIGHT + 0.22f;
    /// <summary>
    /// Worked down from the card's top line: the ribbon's lower half ends at 3.9 - 0.475 = 3.425, a
    /// gap of 0.3 puts the row's upper edge at 3.125, and half a button's height below that is the
    /// row's centre.
    /// </summary>
    public const float cFIRST_ROW_Y = cCARD_TOP - cRIBBON_HEIGHT * 0.5f - 0.3f - cBUTTON_HEIGHT * 0.5f;
    public const float cBACK_Y = -3.65f;
    public const float cLEGAL_Y = -4.72f;
    /// <summary>Where the panel waits off screen.</summary>
    public static readonly Vector3 cHIDDEN = new(0f, -11f, 0f);

    /// <summary>
    /// Hands over the builders as delegates under their paths. The sub-menus share the menu
    /// manager's base path, while the overlay has a full path of its own.
    /// </summary>
    public static void Register()
    {
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cOPTIONS, BuildOptions);
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cTUTORIAL, BuildTutorial);
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cDEBUG_CONSOLE, BuildDebugConsole);
        Resources.Register(cTUTORIAL_OVERLAY_PATH, BuildTutorialOverlay);
    }

    /// <summary>
    /// Makes the sliding panel a screen hangs its parts on. The node is created at its hidden place
    /// and flagged as hiding, so position and state agree before the first show; a panel created at
    /// its showing place would contradict the flag.
    /// </summary>
    private static clMenuPositionComponent Pivot(Transform parent, string name, Vector3 showing, Vector3 hidden)
    {
        var go = clUiKit.Node(parent, name, hidden);
        go.AddComponent<clSpring2D>();
        var p = go.AddComponent<clMenuPositionComponent>();
        p.showingPosition = showing;
        p.hiddenPosition = hidden;
        p.isHidding = true;
        return p;
    }

    /// <summary>A ribbon in the theme's accent with a title on it, laid over a card's top edge.</summary>
    private static clUiLabel Ribbon(Transform parent, float y, float width, IReadOnlyList<string> title)
    {
        // The ribbon sits four layer steps in front of its parent so that it covers the card's top
        // edge. Its own parts are children with offsets relative to it: the edge one step behind,
        // the gloss one step in front and the title two steps in front.
        var ribbon = clUiKit.Rect(parent, "Ribbon", new Vector3(0f, y, -4 * cLAYER_STEP), new Vector2(width, cRIBBON_HEIGHT), cRIBBON_HEIGHT * 0.5f, Accent());
        // Same size as the ribbon but 0.07 lower and darker, so just a thin rim shows under it.
        clUiKit.Rect(ribbon.transform, "Ribbon Edge", new Vector3(0f, -0.07f, cLAYER_STEP), new Vector2(width, cRIBBON_HEIGHT), cRIBBON_HEIGHT * 0.5f,
            Shade(Accent(), -0.3f));
        clUiKit.Rect(ribbon.transform, "Gloss", new Vector3(0f, 0.19f, -cLAYER_STEP), new Vector2(width - 0.6f, 0.32f), 0.16f, Color.white.WithAlpha(0.2f));
        return clUiKit.Label(ribbon.transform, "Title", new Vector3(0f, 0.02f, -2 * cLAYER_STEP), cTITLE_SIZE, Color.white,
            new Vector2(width - 0.7f, cRIBBON_HEIGHT * 0.8f), outline: true, locTable: title);
    }

    /// <summary>What one option row is made of.</summary>
    private readonly record struct Row(clMenuTouchComponent touch, clUiLabel label, SpriteRenderer icon);

    /// <summary>
    /// A full-width option row: its icon at the left, its label after it, room at the right for a switch or a
    /// value (<paramref name="rightRoom"/> wide). Icon and label keep their places (the button does not centre them).
    /// </summary>
    private static Row OptionRow(Transform parent, string name, string message, Sprite icon, IReadOnlyList<string> table, float rightRoom)
    {
        // Each row is created at the panel's centre; the vertical place is not decided here but
        // follows from the row list, first row height and pitch given to the screen.
        var touch = clUiKit.Button(parent, name, new Vector3(0f, 0f, -0.01f), new Vector2(cROW_WIDTH, cBUTTON_HEIGHT), ButtonKind.Neutral,
            message, out var label, icon, cBUTTON_SIZE, table);
        // The icon renderer has to be read before the look's reference is cleared below. A row
        // needs an icon, because the renderer's size drives the rest of the layout.
        var look = touch.GetComponent<clButtonLook>()!;
        var iconRenderer = look.icon!;
        look.icon = null; // laid out here, left-aligned
        float half = cROW_WIDTH * 0.5f;
        float iconSize = iconRenderer.size.X;
        // The icon's left edge lies 0.36 inside the row. With a row 5.9 wide and an icon of 0.5,
        // the edge is at -2.59 and the centre at -2.34.
        float iconX = -half + 0.36f + iconSize * 0.5f;
        var ip = iconRenderer.transform.localPosition;
        iconRenderer.transform.localPosition = new Vector3(iconX, ip.Y, ip.Z);
        // The label starts 0.2 after the icon: -2.34 + 0.25 + 0.2 = -1.89 in the same example.
        float left = iconX + iconSize * 0.5f + 0.2f;
        // The label ends where the reserved room begins, 0.3 inside the row's right edge. A
        // rightRoom of 2.45 gives 2.65 - 2.45 = 0.2, so the box from -1.89 is 2.09 wide; a
        // rightRoom of 0 lets the text run up to 2.65.
        float right = half - 0.3f - rightRoom;
        var lp = label.transform.localPosition;
        label.transform.localPosition = new Vector3(left, lp.Y, lp.Z);
        label.box = new Vector2(right - left, label.box.Y);
        // The position set above is the text's left end, so the anchor has to be on the left too;
        // a centred anchor would spread the text over the icon.
        var text = label.GetComponent<TextMesh>()!;
        text.anchor = TextAnchor.MiddleLeft;
        text.alignment = TextAlignment.Left;
        return new Row(touch, label, iconRenderer);
    }

    // ---- options ------------------------------------------------------------------------------------

    private static void BuildOptions(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubOptions>();
        // The privacy button's message opens the page while the screen is up.
        go.AddComponent<clPrivacyPolicy>();
        var pivot = Pivot(go.transform, "Options Panel", Vector3.Zero, cHIDDEN);
        screen.pMainPivot = pivot;
        var panel = pivot.transform;

        // Card returns the fill's renderer; the clUiCard component sits on the fill's parent,
        // which is why the next line goes up one level.
        var fill = clUiKit.Card(panel, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(cCARD_WIDTH, 7f));
        screen.card = fill.transform.parent!.GetComponent<clUiCard>();
        // The collider repeats the size given to the card, so the two belong together when either
        // changes.
        screen.card!.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(cCARD_WIDTH, 7f);
        // From here the screen gets the numbers its layout pass works from: the card's top line,
        // the first row's centre, the pitch and the card's width.
        screen.cardTop = cCARD_TOP;
        screen.firstRowY = cFIRST_ROW_Y;
        screen.rowPitch = cROW_PITCH;
        screen.cardWidth = cCARD_WIDTH;
        screen.txtLocTitle = Ribbon(panel, cCARD_TOP, 4.9f, clLocStrings.cLST_SUB_OPTIONS_TITLE);

        // The switch's width plus 0.2, which becomes the gap between the end of the label's box
        // and the switch.
        float switchRoom = clUiSwitch.cWIDTH + 0.2f;
        var sound = OptionRow(panel, "Sound", "NTF_BTN_SOUND", clUiIcons.SpeakerMark, clLocStrings.cLST_SUB_OPTIONS_SOUND, switchRoom);
        screen.srSoundIcon = sound.icon;
        screen.sprSoundOn = clUiIcons.SpeakerMark;
        screen.sprSoundOff = clUiIcons.MuteMark;
        // Parented beside the row's label so that it moves with the row. The x places the switch's
        // right edge at 2.65, 0.3 inside the row, which is the limit OptionRow reserved the room
        // against.
        screen.swSound = clUiSwitch.Build(sound.label.transform.parent!, new Vector3(cROW_WIDTH * 0.5f - 0.3f - clUiSwitch.cWIDTH * 0.5f, 0f, -2 * cLAYER_STEP), true);

        // The 2.45 reserved here fits the language name below: its box is 2.3 wide and ends at
        // 2.65, so it starts at 0.35, clear of the row label that ends at 0.2.
        var language = OptionRow(panel, "Language", "NTF_DBG_LANG", clUiIcons.GlobeMark, clLocStrings.cLST_SUB_OPTIONS_LANGUAGE, 2.45f);
        screen.txtLocLanguageButton = clUiKit.Label(language.label.transform.parent!, "Language Name",
            new Vector3(cROW_WIDTH * 0.5f - 0.3f, 0.01f, -3 * cLAYER_STEP), cBODY_SIZE, Gold, new Vector2(2.3f, 0.62f), TextAnchor.MiddleRight,
            outline: true, locTable: clLocStrings.cLST_SUB_OPTIONS_LANGUAGE_NAME);
        screen.txtLocLanguageButton.wrap = false;

        var shapes = OptionRow(panel, "Colour Blind", clSubOptions.cNTF_BTN_COLOR_BLIND, clUiIcons.ShapesMark, clLocStrings.cLST_SUB_OPTIONS_COLOR_SHAPES, switchRoom);
        screen.swColorBlind = clUiSwitch.Build(shapes.label.transform.parent!, new Vector3(cROW_WIDTH * 0.5f - 0.3f - clUiSwitch.cWIDTH * 0.5f, 0f, -2 * cLAYER_STEP), false);

        var tutorial = OptionRow(panel, "Reset Tutorial", "NTF_RESET_TUTORIAL_BTN", clUiIcons.ReplayMark, clLocStrings.cLST_SUB_OPTIONS_RESET_TUTORIAL, 0f);
        var privacy = OptionRow(panel, "Privacy", clPrivacyPolicy.cNTF_PRIVACY_POLICY, clUiIcons.LockMark, clLocStrings.cLST_SUB_OPTIONS_PRIVACY, 0f);
        var leaderboard = OptionRow(panel, "Leaderboard", "NTF_BTN_GAME_CENTER", clUiIcons.CoinMark, clLocStrings.cLST_SUB_OPTIONS_LEADERBOARD, 0f);
        // These two rows are also given to the screen as separate objects, so it can address them
        // without relying on their index in the list below.
        screen.btnPrivacy = privacy.touch.gameObject;
        screen.btnGameCenter = leaderboard.touch.gameObject;
        // Listed from top to bottom. A new row has to be added here as well, or the screen's
        // layout does not know of it.
        screen.rows = [sound.touch.transform, language.touch.transform, shapes.touch.transform, tutorial.touch.transform, privacy.touch.transform, leaderboard.touch.transform];

        clUiKit.Button(panel, "Back", new Vector3(0f, cBACK_Y, -0.01f), new Vector2(3.6f, cBUTTON_HEIGHT), ButtonKind.Secondary,
            "NTF_BACK_BTN_PRESSED", out _, clUiIcons.BackMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_OPTIONS_BACK);
        screen.txtLegalLine = clUiKit.Label(panel, "Legal Line", new Vector3(0f, cLEGAL_Y, 0f), cSMALL_SIZE, TextDim, new Vector2(6.4f, 0.4f));
        // Comes last because the layout needs the card, the measures and the row list assigned
        // above.
        screen.Relayout();
    }

    // ---- tutorial -----------------------------------------------------------------------------------

    private static void BuildTutorial(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubTutorial>();
        var pivot = Pivot(go.transform, "Tutorial Panel", Vector3.Zero, cHIDDEN);
        screen.pMainPivot = pivot;
        var panel = pivot.transform;
        // The card runs from 3.55 down to -3.85, so its centre is 3.55 - 3.7 = -0.15. The stage,
        // the text lines and the button below are placed by hand inside that span.
        const float top = 3.55f, height = 7.4f;
        var fill = clUiKit.Card(panel, "Card", new Vector3(0f, top - height * 0.5f, 0.02f), new Vector2(cCARD_WIDTH, height));
        fill.transform.parent!.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(cCARD_WIDTH, height);
        Ribbon(panel, top, 4.9f, clLocStrings.cLST_SUB_TUTORIAL_TITLE);

        // The stage of the explanation: a dark inset with the snake's track.
        var stage = clUiKit.Node(panel, "Stage", new Vector3(0f, 1.75f, -0.005f));
        // The stage's parts stack from back to front by layer steps: inset 4, track 3, balls 2,
        // drag trail 1, sparks -1, finger -2. The finger therefore passes over everything else.
        clUiKit.Rect(stage.transform, "Inset", new Vector3(0f, 0f, 4 * cLAYER_STEP), new Vector2(5.8f, 2.7f), 0.3f, Inset);
        clUiKit.Rect(stage.transform, "Track", new Vector3(0f, clTutorialDemo.cTRACK_Y, 3 * cLAYER_STEP), new Vector2(5.1f, 0.72f), 0.36f,
            PanelBorder.WithAlpha(0.35f));
        var animator = stage.AddComponent<Animator>();
        var demo = stage.AddComponent<clTutorialDemo>();
        demo.animator = animator;
        // The screen and the demo hold the same animator.
        screen.tutorialAnimator = animator;
        // Types and colours run in parallel by ball: type 0 is red and type 2 dark blue, giving
        // two reds, a blue and a red. The length of types sizes every array below, so colours
        // needs at least as many entries.
        int[] types = [0, 0, 2, 0];
        string[] colours = [ThemeTemplates.cCOLOR_RED, ThemeTemplates.cCOLOR_RED, ThemeTemplates.cCOLOR_BLUE_DARK, ThemeTemplates.cCOLOR_RED];
        demo.balls = new SpriteRenderer[types.Length];
        demo.marks = new SpriteRenderer[types.Length];
        demo.shines = new SpriteRenderer[types.Length];
        demo.ballColors = new Color[types.Length];
        demo.ballTypes = types;
        for (int i = 0; i < types.Length; i++)
        {
            var c = Color.Hex(colours[i]);
            demo.ballColors[i] = c;
            var ball = clUiKit.Rect(stage.transform, "Ball " + i, new Vector3(0f, clTutorialDemo.cTRACK_Y, 2 * cLAYER_STEP),
                new Vector2(clTutorialDemo.cBALL_SIZE, clTutorialDemo.cBALL_SIZE), 0f, c, clUiIcons.DotMark);
            demo.balls[i] = ball;
            // Half a step in front of its ball, which leaves room for the shape mark at a full
            // step to cover the shine.
            demo.shines[i] = clUiKit.Rect(ball.transform, "Shine", new Vector3(-0.1f, 0.11f, -cLAYER_STEP * 0.5f), new Vector2(0.17f, 0.13f), 0.065f,
                Color.white.WithAlpha(clTutorialDemo.cSHINE_ALPHA));
            // The shape is picked by the ball's type, so balls of one type carry the same mark.
            var mark = clUiKit.Rect(ball.transform, "Shape", new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(0.3f, 0.3f), 0f, Color.white,
                clUiIcons.BallShape(types[i]));
            // Built switched off; the demo keeps the renderer in marks and can turn it on.
            mark.enabled = false;
            demo.marks[i] = mark;
        }
        // Starts almost without width and fully transparent, so nothing of it shows until it is
        // stretched and given some alpha.
        demo.trail = clUiKit.Rect(stage.transform, "Drag Trail", new Vector3(0f, clTutorialDemo.cFINGER_Y, cLAYER_STEP), new Vector2(0.01f, 0.16f), 0.08f,
            Color.white.WithAlpha(0f));
        demo.finger = clUiKit.Rect(stage.transform, "Finger", new Vector3(0f, clTutorialDemo.cFINGER_Y, -2 * cLAYER_STEP), new Vector2(0.62f, 0.62f), 0f,
            Color.white, clUiIcons.FingerMark);
        demo.sparks = new SpriteRenderer[8];
        // Even sparks are gold and odd ones red, four of each.
        for (int i = 0; i < demo.sparks.Length; i++)
            demo.sparks[i] = clUiKit.Rect(stage.transform, "Spark " + i, new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(0.16f, 0.16f), 0f,
                (i & 1) == 0 ? Gold : Color.Hex(ThemeTemplates.cCOLOR_RED), clUiIcons.DotMark);

        // The three lines of the explanation, each with a bullet in the accent colour.
        IReadOnlyList<string>[] lines = [clLocStrings.cLST_TUTORIAL_DRAG_TO_STEER, clLocStrings.cLST_TUTORIAL_THREE_POP, clLocStrings.cLST_TUTORIAL_POP_ALL];
        // Matched to the lines by index, so a further line needs a bullet too.
        Sprite[] bullets = [clUiIcons.FingerMark, clUiIcons.DotMark, clUiIcons.CheckMark];
        for (int i = 0; i < lines.Length; i++)
        {
            // The lines fall at -0.15, -0.93 and -1.71. With a box 0.66 high the last one ends at
            // -2.04, above the button's upper edge at -2.4.
            float y = -0.15f - i * 0.78f;
            clUiKit.Rect(panel, "Bullet " + i, new Vector3(-2.6f, y, -0.005f), new Vector2(0.36f, 0.36f), 0f, Accent(), bullets[i]);
            clUiKit.Label(panel, "Line " + i, new Vector3(-2.25f, y, -0.005f), cBODY_SIZE, TextLight, new Vector2(5.1f, 0.66f), TextAnchor.MiddleLeft,
                locTable: lines[i]);
        }
        clUiKit.Button(panel, "Go", new Vector3(0f, -2.95f, -0.01f), new Vector2(4.6f, 1.1f), ButtonKind.Primary, clSubTutorial.cNTF_GO_GAME_BTN,
            out _, clUiIcons.PlayMark, cTITLE_SIZE, clLocStrings.cLST_TUTORIAL_GOT_IT);
    }

    // ---- debug console ------------------------------------------------------------------------------

    private static void BuildDebugConsole(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubDebugConsole>();
        // Waits above the screen rather than below it, so this panel comes down from the top.
        var pivot = Pivot(go.transform, "Console Panel", Vector3.Zero, new Vector3(0f, 11f, 0f));
        screen.pMainPivot = pivot;
        var panel = pivot.transform;
        // The height covers more than the card: the card takes 6.9 of it, from 4.3 down to -2.6,
        // and the rest is space above the back button.
        const float top = 4.3f, height = 7.6f;
        var fill = clUiKit.Card(panel, "Card", new Vector3(0f, top - (height - 0.7f) * 0.5f, 0.02f), new Vector2(cCARD_WIDTH, height - 0.7f));
        var card = fill.transform.parent!.GetComponent<clUiCard>()!;
        // Takes the size from the card component, so the collider needs no second copy of the
        // numbers.
        card.gameObject.AddComponent<BoxCollider2D>().size = card.size;
        screen.card = card;
        // Uses the neutral button's face colour instead of the accent, and the title is set as
        // fixed text with no localisation table.
        var title = clUiKit.Rect(panel, "Title Bar", new Vector3(0f, top, -4 * cLAYER_STEP), new Vector2(4.9f, cRIBBON_HEIGHT), cRIBBON_HEIGHT * 0.5f,
            Colors(ButtonKind.Neutral).Face);
        clUiKit.Label(title.transform, "Title", new Vector3(0f, 0.02f, -cLAYER_STEP), cHEADING_SIZE, Color.white, new Vector2(4.3f, 0.7f), outline: true)
            .SetText("DEBUG CONSOLE");
        // 4.3 - 7.6 - 0.35 = -3.65, the same height as the options screen's back button.
        clUiKit.Button(panel, "Back", new Vector3(0f, top - height - 0.35f, -0.01f), new Vector2(3.6f, cBUTTON_HEIGHT), ButtonKind.Secondary,
            clSubDebugConsole.cNTF_BTN_BACK, out _, clUiIcons.BackMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_OPTIONS_BACK);
    }

    // ---- the tutorial overlay -----------------------------------------------------------------------

    private static void BuildTutorialOverlay(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var overlay = go.AddComponent<clTutorial>();
        // Shown, the 1.2 high card spans -4.5 to -3.3. Hidden, its top is at -6.4, below the lower
        // edge of a 10.24 high view centred on zero (-5.12).
        var pivot = Pivot(go.transform, "Tutorial Pivot", new Vector3(0f, -3.9f, 0f), new Vector3(0f, -7f, 0f));
        overlay.pivot = pivot;
        clUiKit.Card(pivot.transform, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.2f, 1.2f), 0.5f);
        clUiKit.Rect(pivot.transform, "Finger", new Vector3(-2.45f, 0f, -0.005f), new Vector2(0.62f, 0.62f), 0f, Accent(), clUiIcons.FingerMark);
        // Shifted right to clear the finger: the box spans -2.1 to 2.8, while the finger ends at
        // -2.14.
        overlay.txtDragToSteer = clUiKit.Label(pivot.transform, "Drag To Steer", new Vector3(0.35f, 0.01f, -0.005f), cHEADING_SIZE, TextLight,
            new Vector2(4.9f, 0.9f), outline: true, locTable: clLocStrings.cLST_TUTORIAL_DRAG_TO_STEER);
    }
}
