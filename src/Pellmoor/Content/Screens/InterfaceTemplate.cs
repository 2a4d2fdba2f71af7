/*
 * Builds the interface shown during play and returns its clInterface with the parts assigned.
 * Unlike the menu templates it registers no path: the caller passes a parent and gets the
 * component back. The level pill, gold, pause button and inventory hang on one sliding top bar,
 * while the outcome lines, information line, markers and profit informer hang on the root and do
 * not move with it.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using Pellmoor.Util;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>
/// The in-game interface, built into the engine's template: the level pill with a pause button at the top and the
/// inventory's four slots under it, the two outcome lines, the information line near the bottom, four fly-to markers and the profit informer. It sits
/// behind every menu (a paused level is dimmed with the rest).
/// </summary>
public static class InterfaceTemplate
{
    public const string cNAME = "Interface";
    /// <summary>Depth of the interface: behind the menus and their dimming shadow.</summary>
    public const float cDEPTH = 15f;
    public const int cMARKERS = 4;

    public static clInterface Build(Transform parent)
    {
        var root = clUiKit.Node(parent, cNAME, new Vector3(0f, 0f, cDEPTH));
        var ui = root.AddComponent<clInterface>();

        // Hidden, the bar must take the inventory tray along: the slots reach 0.98 + 0.31 = 1.29
        // below it, so at 6.6 their lower edge is at 5.31, just above a 10.24 high view centred on
        // zero (5.12).
        var top = ScreenKit.Pivot(root.transform, "Top Bar", new Vector3(0f, 4.55f, 0f), new Vector3(0f, 6.6f, 0f));
        ui.pivotTop = top;
        clUiKit.Card(top.transform, "Level Pill", Vector3.Zero, new Vector2(2.5f, 0.86f), 0.43f);
        ui.txtCurrentLevel = clUiKit.Label(top.transform, "Level", new Vector3(0f, 0.01f, -0.01f), cHEADING_SIZE, TextLight, new Vector2(2.1f, 0.66f));
        ui.txtGold = clUiKit.Label(top.transform, "Gold", new Vector3(-2.6f, 0f, -0.01f), cBODY_SIZE, Gold, new Vector2(1.8f, 0.6f), TextAnchor.MiddleLeft);
        ui.btnPause = ScreenKit.IconButton(top.transform, "Pause", new Vector3(3.05f, 0f, -0.01f), 1.0f, ButtonKind.Neutral,
            clInterface.cNTF_HUD_PAUSE, clScreenIcons.PauseMark);
        InventoryTemplate.Build(top.transform, ui);

        // The two boxes meet without overlapping: the bold one spans 3.0 to 1.7 and the regular
        // one 1.7 to 1.0. The faders go straight into the interface's fields through the out
        // argument.
        ui.txtOutcomeBold = OutcomeLine(root.transform, "Outcome Bold", new Vector3(0f, 2.35f, 0f), 88, Gold, new Vector2(7.2f, 1.3f), true, out ui.faderOutcomeBold);
        ui.txtOutcomeRegular = OutcomeLine(root.transform, "Outcome Regular", new Vector3(0f, 1.35f, 0f), 44, Color.white, new Vector2(6.5f, 0.7f), false, out ui.faderOutcomeRegular);

        var info = clUiKit.Node(root.transform, "Info", new Vector3(0f, -3.9f, 0f));
        clUiKit.Rect(info.transform, "Pill", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(5.4f, 0.72f), 0.36f, Inset);
        ui.txtInfo = clUiKit.Label(info.transform, "Text", Vector3.Zero, cBODY_SIZE, TextLight, new Vector2(5f, 0.55f));
        ui.infoRoot = info;

        var markers = new clGoToReload[cMARKERS];
        for (int i = 0; i < cMARKERS; i++)
        {
            // Markers are created at the parking position and reused from there, so the number
            // built is the number available at once.
            var m = clUiKit.Node(root.transform, "Marker " + i, clGoToReload.cPARK_POSITION);
            clUiKit.Rect(m.transform, "Dot", Vector3.Zero, new Vector2(0.3f, 0.3f), 0f, Color.white, clUiIcons.DotMark);
            var trail = m.AddComponent<TrailRenderer>();
            trail.startWidth = 0.22f;
            trail.endWidth = 0f;
            // No lifetime and switched off, so a parked marker leaves no trail.
            trail.time = 0f;
            trail.enabled = false;
            var go = m.AddComponent<clGoToReload>();
            go.trail = trail;
            go.theInterface = ui;
            // Pairs of a start colour and the same colour at alpha 0, which lets a trail fade out
            // without changing hue.
            go.colors = [(Gold, Gold.WithAlpha(0f)), (Color.Hex("#ff6b8a"), Color.Hex("#ff6b8a").WithAlpha(0f)), (Color.white, Color.white.WithAlpha(0f))];
            markers[i] = go;
        }
        ui.goToArray = markers;

        var informer = clUiKit.Node(root.transform, "Profit Informer", new Vector3(0f, -1.5f, 0f));
        ui.profitInformer = Content.ServiceTemplates.BuildProfitInformer(informer);
        // Has to follow the build, since it walks the children that exist at that moment.
        clAuxFunctions.mSetLayerRecursively(informer, clMenuCamera.cLAYER_NAME);
        return ui;
    }

    /// <summary>
    /// Makes a label with a colour fader that works on the label's TextMesh. The label itself is
    /// created in its full colour and the fader starts idle.
    /// </summary>
    private static clUiLabel OutcomeLine(Transform parent, string name, Vector3 at, int size, Color color, Vector2 box, bool outline, out clMenuColorFader? fader)
    {
        var label = clUiKit.Label(parent, name, at, size, color, box, outline: outline);
        var f = label.gameObject.AddComponent<clMenuColorFader>();
        f.textObject = label.GetComponent<TextMesh>();
        f.initialState = clMenuColorFader.STATE.STATE_IDLE;
        f.fadedInColor = color;
        // Differs from the faded-in colour in alpha alone, so the line fades without passing
        // through another colour.
        f.fadedOutColor = color.WithAlpha(0f);
        f.interpolationTime = 0.35f;
        fader = f;
        return label;
    }
}
