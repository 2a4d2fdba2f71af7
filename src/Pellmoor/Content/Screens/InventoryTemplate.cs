using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>
/// The inventory on the in-game interface: a tray of four slots under the level pill (it slides with the top bar)
/// and the items it can show, a key in each of the four door-key colours.
/// </summary>
public static class InventoryTemplate
{
    public const string cNAME = "Inventory";
    /// <summary>The tray's place under the middle of the top bar.</summary>
    public static readonly Vector3 cTRAY_AT = new(0f, -0.98f, 0f);
    public const float cSLOT_SIZE = 0.62f, cSLOT_STEP = 0.74f;

    /// <summary>Template paths of the items, in <see cref="clInventory.eItem"/> order.</summary>
    public static readonly ImmutableArray<string> cITEM_PATHS =
        ["Game/Items/DoorKeyBlue", "Game/Items/DoorKeyGreen", "Game/Items/DoorKeyRed", "Game/Items/DoorKeyYellow"];

    public static readonly ImmutableArray<Color> cKEY_COLORS =
        [Color.Hex("#4f8dff"), Color.Hex("#46d16a"), Color.Hex("#ff4f4f"), Color.Hex("#ffd23a")];

    private static readonly Color SlotBorder = PanelBorder.WithAlpha(0.75f);

    public static clInventory Build(Transform topBar, clInterface ui)
    {
        var tray = clUiKit.Node(topBar, cNAME, cTRAY_AT);
        var inventory = tray.AddComponent<clInventory>();
        inventory.theInterface = ui;
        var templates = new Template?[cITEM_PATHS.Length];
        for (int k = 0; k < templates.Length; k++)
        {
            var color = cKEY_COLORS[k];
            templates[k] = new Template(cITEM_PATHS[k], go => BuildKey(go, color));
        }
        inventory.knownItemTemplates = templates;
        // The frames show only while something is carried: most levels carry nothing, and empty slots are clutter.
        var frames = clUiKit.Node(tray.transform, "Slot Frames", Vector3.Zero);
        inventory.slotFrames = frames;
        frames.SetActive(false);
        for (int i = 0; i < clInventory.cSLOT_COUNT; i++)
        {
            float x = (i - (clInventory.cSLOT_COUNT - 1) * 0.5f) * cSLOT_STEP;
            var size = new Vector2(cSLOT_SIZE, cSLOT_SIZE);
            clUiKit.Rect(frames.transform, "Slot Border " + i, new Vector3(x, 0f, 3 * cLAYER_STEP), size, 0.16f, SlotBorder);
            clUiKit.Rect(frames.transform, "Slot " + i, new Vector3(x, 0f, 2 * cLAYER_STEP), size - new Vector2(2f * cBORDER, 2f * cBORDER), 0.12f, Inset);
            inventory.slotPivots[i] = clUiKit.Node(tray.transform, "Slot Pivot " + i, new Vector3(x, 0f, cLAYER_STEP)).transform;
        }
        return inventory;
    }

    /// <summary>A small key lying across its slot: a ring bow, a shaft and two bits, with a dark edge so it reads on any slot.</summary>
    private static void BuildKey(GameObject go, Color color)
    {
        go.layer = clMenuCamera.Layer;
        var t = go.transform;
        var edge = TextShadow;
        clUiKit.Rect(t, "Bow Edge", new Vector3(-0.13f, 0f, cLAYER_STEP), new Vector2(0.3f, 0.3f), 0f, edge, clUiIcons.RingMark);
        clUiKit.Rect(t, "Shaft Edge", new Vector3(0.07f, 0f, cLAYER_STEP), new Vector2(0.3f, 0.11f), 0.03f, edge);
        clUiKit.Rect(t, "Bow", new Vector3(-0.13f, 0f, 0f), new Vector2(0.26f, 0.26f), 0f, color, clUiIcons.RingMark);
        clUiKit.Rect(t, "Shaft", new Vector3(0.07f, 0f, 0f), new Vector2(0.28f, 0.07f), 0.02f, color);
        clUiKit.Rect(t, "Bit 1", new Vector3(0.17f, -0.06f, 0f), new Vector2(0.05f, 0.1f), 0.01f, color);
        clUiKit.Rect(t, "Bit 2", new Vector3(0.09f, -0.05f, 0f), new Vector2(0.04f, 0.08f), 0.01f, color);
    }
}
