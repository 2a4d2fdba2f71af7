using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.UI;

/// <summary>
/// Shows a button's state on its parts: the face lightens under the pointer, darkens and sinks onto its edge while
/// pressed, and turns grey with a faint label while the button is switched off. Also centres the icon and the
/// label together. Changes colours only when the state changes.
/// </summary>
public sealed class clButtonLook : Behaviour
{
    private enum Look { None, Normal, Hover, Pressed, Disabled }

    public clMenuTouchComponent? touch;
    public SpriteRenderer? face, edge, gloss, icon;
    public clUiLabel? label;
    public ButtonColors colors;
    public float iconOnlyWidth;
    /// <summary>The icon keeps its own colours (a gold coin) instead of taking the label's; it still fades while switched off.</summary>
    public bool iconKeepsColors;

    private Look _shown = Look.None;
    private string? _laidOutText;
    private Vector3 _faceRest;

    protected override void Awake()
    {
        if (face is not null) _faceRest = face.transform.localPosition;
    }

    protected override void LateUpdate()
    {
        if (touch is null || face is null) return;
        var look = !touch.isInputEnabled ? Look.Disabled
            : touch.isRollOverStateOn ? Look.Pressed
            : touch.isHoverOn ? Look.Hover : Look.Normal;
        if (look != _shown) Apply(look);
        var current = label?.text?.text;
        if (!ReferenceEquals(current, _laidOutText)) Arrange(current);
    }

    /// <summary>
    /// Gives the button another kind's colours (a shop button that turns from buy to select), and says whether
    /// its icon keeps its own colours; shown at the next frame.
    /// </summary>
    public void SetColors(ButtonColors value, bool keepIconColors = false)
    {
        if (value == colors && keepIconColors == iconKeepsColors) return;
        colors = value;
        iconKeepsColors = keepIconColors;
        _shown = Look.None;
    }

    private void Apply(Look look)
    {
        _shown = look;
        var faceColor = look switch
        {
            Look.Disabled => DisabledFace,
            Look.Pressed => Shade(colors.Face, -0.14f),
            Look.Hover => Shade(colors.Face, 0.14f),
            _ => colors.Face,
        };
        face!.color = faceColor;
        if (edge is not null) edge.color = look == Look.Disabled ? DisabledEdge : colors.Edge;
        if (gloss is not null) gloss.color = Color.white.WithAlpha(look == Look.Disabled ? 0.06f : look == Look.Hover ? 0.24f : 0.16f);
        face.transform.localPosition = _faceRest - new Vector3(0f, look == Look.Pressed ? cBUTTON_DEPTH * 0.6f : 0f, 0f);
        var textColor = look == Look.Disabled ? colors.Text.WithAlpha(0.45f) : colors.Text;
        if (label?.text is { } t) t.color = textColor;
        if (icon is not null) icon.color = iconKeepsColors ? Color.white.WithAlpha(textColor.a) : textColor;
    }

    /// <summary>Icon and label side by side in the middle of the face; an icon alone in the middle.</summary>
    private void Arrange(string? text)
    {
        _laidOutText = text;
        if (icon is null || label is null) return;
        float iconSize = icon.size.X;
        float gap = 0.12f;
        var lt = label.transform.localPosition;
        var it = icon.transform.localPosition;
        if (string.IsNullOrEmpty(text))
        {
            icon.transform.localPosition = it with { X = 0f };
            return;
        }
        float w = label.size.X;
        float total = iconSize + gap + w;
        icon.transform.localPosition = it with { X = -total * 0.5f + iconSize * 0.5f };
        label.transform.localPosition = lt with { X = -total * 0.5f + iconSize + gap + w * 0.5f };
    }
}
