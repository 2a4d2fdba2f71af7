using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.UI;

/// <summary>
/// Builders the interface templates are made of, all in the one look of <see cref="clUiStyle"/>: nodes on the
/// interface layer, rounded cards with border and drop shadow, fitted labels, and buttons with their edge,
/// gloss, icon, label, collider and touch component. Positions are local to the parent; z grows away from the
/// camera, so a later layer is given a smaller z.
/// </summary>
public static class clUiKit
{
    public static GameObject Node(Transform? parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = clMenuCamera.Layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static SpriteRenderer Rect(Transform parent, string name, Vector3 at, Vector2 size, float radius, Color color, Sprite? sprite = null)
    {
        var s = Node(parent, name, at).AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = size;
        s.cornerRadius = radius;
        s.color = color;
        return s;
    }

    /// <summary>A panel: drop shadow, light border, dark fill. Returns the fill; the card's parts lie at z 0 and just behind.</summary>
    public static SpriteRenderer Card(Transform parent, string name, Vector3 at, Vector2 size, float radius = cPANEL_RADIUS)
    {
        var root = Node(parent, name, at).transform;
        var card = root.gameObject.AddComponent<clUiCard>();
        card.shadow = Rect(root, "Shadow", new Vector3(0.05f, -0.12f, 3 * cLAYER_STEP), size, radius, PanelShadow);
        card.border = Rect(root, "Border", new Vector3(0f, 0f, 2 * cLAYER_STEP), size, radius, PanelBorder);
        card.fill = Rect(root, "Fill", new Vector3(0f, 0f, cLAYER_STEP), size, radius, PanelFill);
        card.radius = radius;
        card.SetSize(size);
        return card.fill;
    }

    /// <summary>A text that fits <paramref name="box"/>; a shadow makes it read over any background.</summary>
    public static clUiLabel Label(Transform parent, string name, Vector3 at, int fontSize, Color color, Vector2 box,
        TextAnchor anchor = TextAnchor.MiddleCenter, bool shadow = true, bool outline = false, IReadOnlyList<string>? locTable = null)
    {
        var go = Node(parent, name, at);
        go.AddComponent<MeshRenderer>(); // the text's switch: blink and hide act on it
        var t = go.AddComponent<TextMesh>();
        t.fontSize = fontSize;
        t.characterSize = cTEXT_CHARACTER_SIZE;
        t.color = color;
        t.anchor = anchor;
        t.alignment = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        t.lineSpacing = 0.92f;
        if (shadow)
        {
            t.shadowColor = TextShadow;
            t.shadowOffset = new Vector2(0.025f, -0.035f) * (fontSize / 30f);
        }
        if (outline)
        {
            t.outlineColor = Outline;
            t.outlineWidth = 0.022f * (fontSize / 30f);
        }
        var label = go.AddComponent<clUiLabel>();
        label.box = box;
        label.locTable = locTable;
        return label;
    }

    /// <summary>
    /// A pressable pill: edge, face, gloss, an optional icon and a fitted label. The root carries the collider and
    /// the touch component (posting <paramref name="touchUp"/>) and <see cref="clButtonLook"/> for its states.
    /// </summary>
    public static clMenuTouchComponent Button(Transform parent, string name, Vector3 at, Vector2 size, ButtonKind kind,
        string touchUp, out clUiLabel label, Sprite? icon = null, int fontSize = cBUTTON_SIZE, IReadOnlyList<string>? locTable = null)
    {
        var root = Node(parent, name, at);
        var colors = Colors(kind);
        float r = size.Y * 0.5f;
        var edge = Rect(root.transform, "Edge", new Vector3(0f, -cBUTTON_DEPTH, 3 * cLAYER_STEP), size, r, colors.Edge);
        var face = Rect(root.transform, "Face", new Vector3(0f, 0f, 2 * cLAYER_STEP), size, r, colors.Face);
        var gloss = Rect(face.transform, "Gloss", new Vector3(0f, size.Y * 0.2f, -cLAYER_STEP), new Vector2(size.X - r, size.Y * 0.38f), size.Y * 0.19f, Color.white.WithAlpha(0.16f));
        SpriteRenderer? iconRenderer = null;
        float iconSize = size.Y * 0.5f;
        float textLeft = -size.X * 0.5f + r * 0.6f, textRight = size.X * 0.5f - r * 0.6f;
        if (icon is not null)
        {
            iconRenderer = Rect(face.transform, "Icon", new Vector3(0f, 0f, -2 * cLAYER_STEP), new Vector2(iconSize, iconSize), 0f, colors.Text, icon);
            textLeft += iconSize + 0.12f;
        }
        label = Label(face.transform, "Label", new Vector3((textLeft + textRight) * 0.5f, 0.01f, -3 * cLAYER_STEP), fontSize, colors.Text,
            new Vector2(textRight - textLeft, size.Y * 0.7f), shadow: kind != ButtonKind.Accent, locTable: locTable);
        var box = root.AddComponent<BoxCollider2D>();
        box.size = size + new Vector2(0f, cBUTTON_DEPTH);
        box.offset = new Vector2(0f, -cBUTTON_DEPTH * 0.5f);
        var touch = root.AddComponent<clMenuTouchComponent>();
        touch.touchEventsEnabled = true;
        touch.touchUpNotification = touchUp;
        var look = root.AddComponent<clButtonLook>();
        look.touch = touch;
        look.face = face;
        look.edge = edge;
        look.gloss = gloss;
        look.icon = iconRenderer;
        look.label = label;
        look.colors = colors;
        look.iconOnlyWidth = size.X;
        return touch;
    }

    /// <summary>The full-screen dimming shadow (a blocker for the pointer as well), faded by its colour fader.</summary>
    public static void Shadow(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var s = go.AddComponent<SpriteRenderer>();
        s.size = new Vector2(60f, 60f); // well past any window's edges
        s.color = ScreenDim.WithAlpha(0f);
        var blocker = go.AddComponent<BoxCollider2D>();
        blocker.size = s.size;
        var fader = go.AddComponent<clMenuColorFader>();
        fader.fadeSprite = s;
        fader.initialState = clMenuColorFader.STATE.STATE_IDLE;
        fader.fadedInColor = ScreenDim;
        fader.fadedOutColor = ScreenDim.WithAlpha(0f);
        fader.interpolationTime = 0.22f;
        go.AddComponent<clFadeShadow>().fader = fader;
    }
}
