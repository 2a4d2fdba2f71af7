using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>Pieces the game's screens share: sliding pivots, round icon buttons, badges and scalers.</summary>
internal static class ScreenKit
{
    /// <summary>A node that springs between its showing and hidden local positions, starting hidden.</summary>
    public static clMenuPositionComponent Pivot(Transform parent, string name, Vector3 showing, Vector3 hidden)
    {
        var go = clUiKit.Node(parent, name, hidden);
        go.AddComponent<clSpring2D>();
        var p = go.AddComponent<clMenuPositionComponent>();
        p.showingPosition = showing;
        p.hiddenPosition = hidden;
        p.isHidding = true;
        return p;
    }

    /// <summary>A square-ish button with an icon and no text.</summary>
    public static clMenuTouchComponent IconButton(Transform parent, string name, Vector3 at, float size, ButtonKind kind, string message, Sprite icon) =>
        clUiKit.Button(parent, name, at, new Vector2(size, cBUTTON_HEIGHT), kind, message, out _, icon);

    /// <summary>A scaler at rest at scale 1 that swells to <paramref name="bang"/> and back (the count-up's bang).</summary>
    public static clMenuScaler Bang(GameObject go, float bang, float seconds = 0.09f)
    {
        var s = go.AddComponent<clMenuScaler>();
        s.style = clMenuScaler.STYLE.STYLE_DEFAULT;
        s.initialState = clMenuScaler.STATE.STATE_IDLE;
        s.scaledOutScale = Vector3.One;
        s.scaledInScale = new Vector3(bang, bang, 1f);
        s.interpolationTime = seconds;
        return s;
    }

    /// <summary>A badge scaler: hidden at scale 0, popping in with an overshoot.</summary>
    public static clMenuScaler PopIn(GameObject go, float seconds = 0.22f)
    {
        var s = go.AddComponent<clMenuScaler>();
        s.style = clMenuScaler.STYLE.STYLE_OVERSHOT;
        s.initialState = clMenuScaler.STATE.STATE_IDLE;
        s.scaledOutScale = new Vector3(0.001f, 0.001f, 1f);
        s.scaledInScale = Vector3.One;
        s.overshot = 0.3f;
        s.proportionalOvershotTime = false;
        s.interpolationTime = seconds;
        return s;
    }

    /// <summary>A round disc in a colour with a lighter rim, for rank letters and markers.</summary>
    public static SpriteRenderer Disc(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var root = clUiKit.Node(parent, name, at).transform;
        clUiKit.Rect(root, "Shadow", new Vector3(0.04f, -0.08f, 3 * cLAYER_STEP), new Vector2(size, size), size * 0.5f, PanelShadow);
        clUiKit.Rect(root, "Rim", new Vector3(0f, 0f, 2 * cLAYER_STEP), new Vector2(size, size), size * 0.5f, Color.white.WithAlpha(0.9f));
        return clUiKit.Rect(root, "Face", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(size - 0.12f, size - 0.12f), (size - 0.12f) * 0.5f, color);
    }
}
