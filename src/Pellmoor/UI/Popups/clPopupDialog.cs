using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.UI;

/// <summary>
/// What the message popups share: a card that grows to its content, a title bar in the theme's accent (left out
/// when there is no caption), a wrapped message, an optional row of extra content and the buttons, in a row for
/// two, stacked for three. Laid out again whenever a text is set, so a popup is right from its first frame.
/// </summary>
public abstract class clPopupDialog : clPopup
{
    public const float cWIDTH = 6.3f;

    /// <summary>Width of the card (the message popups use <see cref="cWIDTH"/>; the wait wheel is smaller).</summary>
    public float panelWidth = cWIDTH;
    public const float cTITLE_HEIGHT = 0.86f;
    public const float cMESSAGE_MAX_HEIGHT = 3.3f;

    public clUiLabel? caption;
    public clUiLabel? message;
    public clUiCard? card;
    public SpriteRenderer? titleBar;
    /// <summary>Content between the message and the buttons (an amount, a spinner), with its height.</summary>
    public Transform? extra;
    public float extraHeight;
    public bool stackButtons;

    /// <summary>The popup's buttons in order (A, B, C); unused slots are null.</summary>
    protected abstract ReadOnlySpan<clMenuTouchComponent?> Buttons { get; }

    /// <summary>Shows <paramref name="text"/> on a label; an empty text leaves a label with a table text showing that.</summary>
    protected void PutText(clUiLabel? label, string text)
    {
        if (label is null) return;
        if (string.IsNullOrEmpty(text) && label.locTable is not null) label.ClearText();
        else label.SetText(text ?? "");
        Relayout();
    }

    /// <summary>Places every part from the top of the card down and sizes the card to fit.</summary>
    public void Relayout()
    {
        bool hasCaption = caption is not null && !caption.IsEmpty;
        bool hasMessage = message is not null && !message.IsEmpty;
        var buttons = Buttons;
        int count = 0;
        for (int i = 0; i < buttons.Length; i++) if (buttons[i] is not null) count++;
        float buttonBlock = count == 0 ? 0f : stackButtons ? count * cBUTTON_HEIGHT + (count - 1) * cBUTTON_GAP : cBUTTON_HEIGHT;
        float messageHeight = hasMessage ? MathF.Max(message!.size.Y, 0.4f) : 0f;

        float height = cPADDING;
        if (hasCaption) height += cTITLE_HEIGHT + cBUTTON_GAP;
        if (hasMessage) height += messageHeight + cBUTTON_GAP;
        if (extra is not null) height += extraHeight + cBUTTON_GAP;
        height += count > 0 ? buttonBlock + cBUTTON_DEPTH : -cBUTTON_GAP;
        height += cPADDING;
        height = MathF.Max(height, 1.6f);
        card?.SetSize(new Vector2(panelWidth, height));
        if (card is not null && card.gameObject.TryGetComponent<BoxCollider2D>(out var blocker)) blocker.size = new Vector2(panelWidth, height);

        float y = height * 0.5f - cPADDING;
        if (titleBar is not null) titleBar.gameObject.SetActive(hasCaption);
        if (hasCaption)
        {
            Place(titleBar?.transform, y - cTITLE_HEIGHT * 0.5f);
            Place(caption!.transform, y - cTITLE_HEIGHT * 0.5f + 0.02f);
            y -= cTITLE_HEIGHT + cBUTTON_GAP;
        }
        if (hasMessage)
        {
            Place(message!.transform, y - messageHeight * 0.5f);
            y -= messageHeight + cBUTTON_GAP;
        }
        if (extra is not null)
        {
            Place(extra, y - extraHeight * 0.5f);
            y -= extraHeight + cBUTTON_GAP;
        }
        if (count == 0) return;
        float inner = panelWidth - 2f * cPADDING;
        if (stackButtons)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                if (buttons[i] is not { } b) continue;
                Place(b.transform, y - cBUTTON_HEIGHT * 0.5f, 0f);
                y -= cBUTTON_HEIGHT + cBUTTON_GAP;
            }
            return;
        }
        float w = (inner - (count - 1) * cBUTTON_GAP) / count;
        int k = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            float x = count == 1 ? 0f : -inner * 0.5f + w * 0.5f + k * (w + cBUTTON_GAP);
            Place(b.transform, y - cBUTTON_HEIGHT * 0.5f, x);
            k++;
        }
    }

    private static void Place(Transform? t, float y, float? x = null)
    {
        if (t is null) return;
        var p = t.localPosition;
        t.localPosition = new Vector3(x ?? p.X, y, p.Z);
    }

    protected override void Start() => Relayout();
}
