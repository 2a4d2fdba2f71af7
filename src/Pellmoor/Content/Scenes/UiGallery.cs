/*
 * Registers builders for two sub-menu templates and the floating-text template, and supplies the
 * component that animates both screens. Each screen builder hangs its widgets under pivots and
 * hands these to a clUiDemoScreen, which springs them in and out. The gallery also hands over a
 * gauge and a text pool; the results card leaves both null, and the component skips that work. A
 * demo button's press comes back as a notification, which the screen answers with a floating text.
 * Register has to run before the gallery is built, because its builder loads the text template.
 */
using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// Two screens of the interface scene, built as sub-menu templates: a gallery of every widget of the toolkit
/// (top bar, title, the four button kinds and a switched-off one, gauge, blink, pulse, shake, fuse, spinner,
/// floating texts) and a smaller results card, so a swap between them can be watched.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// UiScene appends this name and the next to the menu manager's list, gallery first, and
    /// reaches them by fixed index (8 and 9), so their order there matters.
    /// </summary>
    public const string cGALLERY = "UiGallery";
    public const string cRESULTS = "UiResults";
    /// <summary>
    /// The value equals the name of the handler method in clUiDemoScreen. AddObserver receives just
    /// the screen and this string, so renaming one without the other would part them.
    /// </summary>
    public const string NTF_DEMO_BUTTON = "NTF_UI_DEMO_BUTTON";
    public const string TitleText = "<color=#ffd34d>PELL</color>MOOR";

    public static void Register()
    {
        // The key is the menu manager's template path plus the bare name, while the manager's list
        // holds the name alone.
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cGALLERY, BuildGallery);
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cRESULTS, BuildResults);
        Resources.Register("Menus/Effects/TextParticle", BuildTextParticle);
    }

    /// <summary>
    /// Makes a node that a screen moves as one piece; widgets parented to it travel along. It
    /// starts at the hidden position with isHidding set, so place and state agree and the first
    /// spring-in has a distance to cover.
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

    /// <summary>
    /// Builds four pivots and a text pool under the root and passes them to the screen component,
    /// which doesn't look anything up itself. The top bar and title come in from above, the main
    /// panel from the left and the bottom row from below.
    /// </summary>
    private static void BuildGallery(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clUiDemoScreen>();
        var top = Pivot(go.transform, "Top Bar", new Vector3(0f, 4.5f, 0f), new Vector3(0f, 6.4f, 0f));
        clUiKit.Card(top.transform, "Bar", Vector3.Zero, new Vector2(7.3f, 0.95f), 0.3f);
        clUiKit.Label(top.transform, "Level", new Vector3(-3.25f, 0f, -0.01f), cHEADING_SIZE, TextLight, new Vector2(3f, 0.7f), TextAnchor.MiddleLeft)
            .SetText("Level 12");
        var coin = clUiKit.Rect(top.transform, "Coin", new Vector3(1.05f, 0f, -0.01f), new Vector2(0.6f, 0.6f), 0f, Color.white, clUiIcons.CoinMark);
        var shake = coin.gameObject.AddComponent<clMenuShaker>();
        shake.autoStart = true;
        shake.frequency = 0.05f;
        shake.xRange = shake.yRange = 0.025f;
        shake.doRotation = true;
        shake.rotRangeZ = 8f;
        var money = clUiKit.Label(top.transform, "Money", new Vector3(3.3f, 0f, -0.01f), cHEADING_SIZE, Gold, new Vector2(2.5f, 0.7f), TextAnchor.MiddleRight, outline: true);
        money.SetText(Pellmoor.Util.clAuxFunctions.mFormatValue(123456));

        var title = Pivot(go.transform, "Title", new Vector3(0f, 3.05f, 0f), new Vector3(0f, 7.5f, 0f));
        var titleText = clUiKit.Label(title.transform, "Title Text", Vector3.Zero, 96, Color.white, new Vector2(7f, 1.4f), outline: true);
        titleText.SetText(TitleText);
        var pulse = titleText.gameObject.AddComponent<clMenuScaler>();
        pulse.style = clMenuScaler.STYLE.STYLE_LOOP;
        pulse.scaledOutScale = new Vector3(1.03f, 1.03f, 1f);
        pulse.scaledInScale = Vector3.One;
        pulse.interpolationTime = 0.9f;
        pulse.initialState = clMenuScaler.STATE.STATE_SCALE_IN;

        var main = Pivot(go.transform, "Main Panel", new Vector3(0f, -0.35f, 0f), new Vector3(-9f, -0.35f, 0f));
        // Depth layers the panel through small z steps: the card lies at 0.02, behind the buttons
        // at -0.01.
        clUiKit.Card(main.transform, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.9f, 5.3f));
        var play = clUiKit.Button(main.transform, "Play", new Vector3(0f, 1.65f, -0.01f), new Vector2(5.6f, 1.15f), ButtonKind.Primary,
            NTF_DEMO_BUTTON, out _, clUiIcons.PlayMark, cTITLE_SIZE, clLocStrings.cLST_SUB_MAIN_TAP_TO_PLAY);
        // The paired buttons line up with Play: centres at ±1.45 and a width of 2.7 put the outer
        // edges at ±2.8, half of Play's 5.6, and leave a gap of 0.2 between them.
        clUiKit.Button(main.transform, "Share", new Vector3(-1.45f, 0.3f, -0.01f), new Vector2(2.7f, cBUTTON_HEIGHT), ButtonKind.Secondary,
            NTF_DEMO_BUTTON, out _, null, cBUTTON_SIZE, clLocStrings.cLST_SUB_GAME_OVER_DESC_SHARE);
        clUiKit.Button(main.transform, "Go", new Vector3(1.45f, 0.3f, -0.01f), new Vector2(2.7f, cBUTTON_HEIGHT), ButtonKind.Accent,
            NTF_DEMO_BUTTON, out _, null, cBUTTON_SIZE, clLocStrings.cLST_TXT_GO);
        clUiKit.Button(main.transform, "Ok", new Vector3(-1.45f, -0.9f, -0.01f), new Vector2(2.7f, cBUTTON_HEIGHT), ButtonKind.Neutral,
            NTF_DEMO_BUTTON, out _, clUiIcons.CheckMark, cBUTTON_SIZE, clLocStrings.cLST_POPUP_BTN_OK);
        var off = clUiKit.Button(main.transform, "Free", new Vector3(1.45f, -0.9f, -0.01f), new Vector2(2.7f, cBUTTON_HEIGHT), ButtonKind.Primary,
            NTF_DEMO_BUTTON, out _, null, cBUTTON_SIZE, clLocStrings.cLST_SUB_GAME_OVER_FREE);
        off.isInputEnabled = false;

        // The gauge: a dark track with a fill stretched from its left end.
        var track = clUiKit.Rect(main.transform, "Gauge Track", new Vector3(0f, -1.95f, -0.005f), new Vector2(5.6f, 0.42f), 0.21f, Inset);
        // The node marks the left end of the fill: -2.72 is half of the fill's 5.44 width. The
        // track is 5.6 wide, so 0.08 of it shows at either end.
        var fillRoot = clUiKit.Node(main.transform, "Gauge Fill", new Vector3(-2.72f, -1.95f, -0.01f));
        var fill = clUiKit.Rect(fillRoot.transform, "Fill", Vector3.Zero, new Vector2(5.44f, 0.28f), 0.14f, Accent());
        // A pivot on the left edge keeps that end in place when the gauge changes the fill; a
        // centred one would make it shrink from both sides.
        fill.pivot = new Vector2(0f, 0.5f);
        var gauge = fillRoot.AddComponent<clMenuGauge>();
        gauge.target = fill.gameObject;
        screen.gauge = gauge;
        // Parented to the track, not the fill, so the text isn't stretched with the bar. Its depth
        // adds up to -0.005 - 0.01 = -0.015, just in front of the fill at -0.01.
        screen.gaugeLabel = clUiKit.Label(track.transform, "Gauge Value", new Vector3(0f, 0f, -0.01f), cSMALL_SIZE, Color.white, new Vector2(2f, 0.35f), outline: true);

        var bottom = Pivot(go.transform, "Bottom Row", new Vector3(0f, -4.15f, 0f), new Vector3(0f, -6.6f, 0f));
        var blink = clUiKit.Label(bottom.transform, "Tap", new Vector3(-1.25f, 0f, 0f), cHEADING_SIZE, TextLight, new Vector2(4.2f, 0.8f),
            outline: true, locTable: clLocStrings.cLST_TUTORIAL_TAP_TO_PLAY);
        var b = blink.gameObject.AddComponent<clMenuBlink>();
        b.targetType = clMenuBlink.eTargetType.TEXT_MESH;
        b.frequency = 0.6f;
        b.autoStart = true;
        var spinner = clUiSpinner.Build(bottom.transform, new Vector3(2.6f, 0f, 0f), 0.36f, 10, 0.17f, Accent());
        var star = clUiKit.Rect(bottom.transform, "Pop", new Vector3(1.55f, 0f, 0f), new Vector2(0.6f, 0.6f), 0f, Color.white, clUiIcons.CoinMark);
        var pop = star.gameObject.AddComponent<clMenuScaler>();
        pop.style = clMenuScaler.STYLE.STYLE_OVERSHOT;
        pop.scaledOutScale = new Vector3(0.4f, 0.4f, 1f);
        pop.overshot = 0.35f;
        pop.interpolationTime = 0.2f;
        // The fuse drives the scaler above: its action is the scale-in trigger, aimed at pop, and
        // looping repeats the overshooting pop for as long as it runs.
        var fuse = star.gameObject.AddComponent<clMenuFuse>();
        fuse.fuseAction = [clMenuFuse.eACTION.SCALE_IN_TRIGGER];
        fuse.scalerComponent = pop;
        fuse.fuseDelay = 1.2f;
        fuse.loopDelay = 0.4f;
        fuse.loop = true;
        _ = spinner;

        // The pool hangs from the screen root instead of a pivot, so its texts don't slide with a
        // panel.
        var pool = clUiKit.Node(go.transform, "Floating Texts", new Vector3(0f, 0f, -0.5f)).AddComponent<clTextParticlePool>();
        pool.particleTemplate = Resources.Load("Menus/Effects/TextParticle");
        pool.size = 6;
        screen.texts = pool;
        // The order here is the order of entrance, since SpringInComponents derives each delay
        // from the index.
        screen.pivots = [top, title, main, bottom];
        screen.play = play;
    }

    /// <summary>
    /// Builds the results card on a single pivot that comes in from the right. It sets neither
    /// gauge nor texts, so the screen's Update returns at once and its button raises no floating
    /// text.
    /// </summary>
    private static void BuildResults(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clUiDemoScreen>();
        var main = Pivot(go.transform, "Results", new Vector3(0f, 0.6f, 0f), new Vector3(9f, 0.6f, 0f));
        clUiKit.Card(main.transform, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.4f, 6.2f));
        var ribbon = clUiKit.Rect(main.transform, "Ribbon", new Vector3(0f, 2.55f, 0f), new Vector2(5.8f, 0.9f), 0.45f, Accent());
        clUiKit.Label(ribbon.transform, "Heading", new Vector3(0f, 0.02f, -0.01f), cTITLE_SIZE, Color.white, new Vector2(5.2f, 0.75f),
            outline: true, locTable: clLocStrings.cLST_SUB_GAME_OVER_TITLE);
        ImmutableArray<string>[] rows = [clLocStrings.cLST_SUB_GAME_OVER_DESC_SCORE, clLocStrings.cLST_SUB_GAME_OVER_DESC_BEST, clLocStrings.cLST_SUB_GAME_OVER_DESC_NEW_BEST];
        // Runs parallel to rows and is read with the same index; a row added without a value would
        // throw.
        string[] values = ["1,234", "98,765", "D"];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows stand at 1.3, 0.3 and -0.7; with a height of 0.8 that leaves 0.2 between them.
            float y = 1.3f - i * 1.0f;
            clUiKit.Rect(main.transform, "Row " + i, new Vector3(0f, y, 0.01f), new Vector2(5.6f, 0.8f), 0.25f, Inset);
            clUiKit.Label(main.transform, "Row Label " + i, new Vector3(-2.6f, y, 0f), cBODY_SIZE, TextDim, new Vector2(3f, 0.7f), TextAnchor.MiddleLeft, locTable: rows[i]);
            clUiKit.Label(main.transform, "Row Value " + i, new Vector3(2.6f, y, 0f), cHEADING_SIZE, Gold, new Vector2(2.2f, 0.7f), TextAnchor.MiddleRight, outline: true)
                .SetText(values[i]);
        }
        screen.play = clUiKit.Button(main.transform, "Again", new Vector3(0f, -2.2f, -0.01f), new Vector2(5.4f, 1.05f), ButtonKind.Accent,
            NTF_DEMO_BUTTON, out _, clUiIcons.PlayMark, cHEADING_SIZE, clLocStrings.cLST_SUB_GAME_OVER_TAP_TO_RESTART);
        screen.pivots = [main];
        screen.AttachShadowOnSpringIn = true;
    }

    /// <summary>
    /// Template for one floating text of the gallery's pool. The fader is pointed at the text mesh
    /// and starts idle; the particle component holds the life and fade times.
    /// </summary>
    private static void BuildTextParticle(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        go.AddComponent<MeshRenderer>();
        var t = go.AddComponent<TextMesh>();
        t.fontSize = 44;
        t.characterSize = cTEXT_CHARACTER_SIZE;
        t.anchor = TextAnchor.MiddleCenter;
        t.alignment = TextAlignment.Center;
        t.outlineColor = Outline;
        t.outlineWidth = 0.03f;
        var fader = go.AddComponent<clMenuColorFader>();
        fader.initialState = clMenuColorFader.STATE.STATE_IDLE;
        fader.textObject = t;
        var p = go.AddComponent<clTextParticle>();
        p.lifeTime = 0.9f;
        p.fadeOutTime = 0.5f;
        p.riseSpeed = 0.9f;
    }
}

/// <summary>The interface scene's screens: spring their pivots in and out and play with the gauge and the floating texts.</summary>
public sealed class clUiDemoScreen : clSubMenu
{
    /// <summary>
    /// Filled by the builder; while empty, springing in or out moves nothing.
    /// </summary>
    public clMenuPositionComponent[] pivots = [];
    public clMenuGauge? gauge;
    public clUiLabel? gaugeLabel;
    public clTextParticlePool? texts;
    public clMenuTouchComponent? play;
    public bool AttachShadowOnSpringIn;

    private float _time;
    /// <summary>
    /// Starts outside 0 to 100, so the first computed percentage differs and the label gets its
    /// text.
    /// </summary>
    private int _shownPercent = -1;
    /// <summary>
    /// Strings for 0% to 100%, made once and shared by the instances, so a moving gauge doesn't
    /// build a new string at every change.
    /// </summary>
    private static readonly ImmutableArray<string> Percents = ImmutableArray.Create(BuildPercents());

    /// <summary>
    /// 101 entries, because both 0 and 100 are included and the percentage itself is the index.
    /// </summary>
    private static string[] BuildPercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i + "%";
        return p;
    }

    /// <summary>
    /// Staggers the entrance by 0.06 per pivot: the gallery's four start at 0, 0.06, 0.12 and 0.18.
    /// The shadow is attached only where the builder asked for it.
    /// </summary>
    public override void SpringInComponents()
    {
        for (int i = 0; i < pivots.Length; i++) pivots[i].SpringToShowingPosition(0.06f * i);
        if (AttachShadowOnSpringIn) AttachShadow();
    }

    /// <summary>
    /// Pivots leave together, without the stagger. RemoveShadow is called whether or not this
    /// screen attached one.
    /// </summary>
    public override void SpringOutComponents()
    {
        for (int i = 0; i < pivots.Length; i++) pivots[i].SpringToHiddenPosition(0f);
        RemoveShadow();
    }

    /// <summary>
    /// Must use the same observer and name as the removal below, so that the pair cancels out.
    /// </summary>
    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, UiGallery.NTF_DEMO_BUTTON);
    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, UiGallery.NTF_DEMO_BUTTON);

    /// <summary>
    /// Shows "+50" 0.6 above the sender. The sender's world position is converted to the pool's
    /// local space before the offset is added. A sender that isn't a Component, or a screen without
    /// a pool, is ignored.
    /// </summary>
    public void NTF_UI_DEMO_BUTTON(clNotification n)
    {
        if (n.pSender is Component c && texts is not null)
            texts.Show("+50", texts.transform.InverseTransformPoint(c.transform.position) + new Vector3(0f, 0.6f, 0f), Gold);
    }

    protected override void Update()
    {
        if (gauge is null) return;
        _time += clInterpolator.GetInterfaceTimeStep();
        // Maps the sine from -1..1 to 0..1, one full swing taking 2π / 1.3, about 4.8 units of
        // interface time. At _time = 1 the sine is 0.964, v is 0.982 and the label reads 98%.
        float v = 0.5f + 0.5f * MathF.Sin(_time * 1.3f);
        gauge.SetValue(v);
        int percent = (int)MathF.Round(v * 100f);
        // The bar moves every frame but the text is set only when the rounded value changes. The
        // range of v keeps percent within 0 to 100, which the lookup in Percents relies on.
        if (percent != _shownPercent && gaugeLabel is not null)
        {
            _shownPercent = percent;
            gaugeLabel.SetText(Percents[percent]);
        }
    }
}
