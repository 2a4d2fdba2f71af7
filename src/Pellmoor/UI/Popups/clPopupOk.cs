/*
 * Provides the message popups with one, two, three or no buttons on top of clPopupDialog. The
 * button classes form a chain in which each adds one button: FillButtons writes its slot, Start
 * checks its parts, and both then rely on the base version for the rest. Text setters go through
 * PutText, which lays the card out again and reads Buttons while doing so.
 */
namespace Pellmoor.UI;

/// <summary>A message with one button (A).</summary>
public class clPopupOk : clPopupDialog
{
    public clMenuTouchComponent? buttonA;
    public clUiLabel? buttonAText;

    /// <summary>
    /// Three slots serve the subclasses too; a slot that no override fills stays null and Relayout
    /// skips it.
    /// </summary>
    private readonly clMenuTouchComponent?[] _buttons = new clMenuTouchComponent?[3];

    protected override ReadOnlySpan<clMenuTouchComponent?> Buttons
    {
        get
        {
            // Filled again on each read, so a button assigned since the last layout is picked up.
            FillButtons(_buttons);
            return _buttons;
        }
    }

    protected virtual void FillButtons(clMenuTouchComponent?[] slots) => slots[0] = buttonA;

    protected override void Start()
    {
        CheckParts(caption, message, buttonA, buttonAText, pivot);
        base.Start();
    }

    public override void SetCaption(string text) => PutText(caption, text);
    public override void SetMessage(string text) => PutText(message, text);
    public override void SetButtonAText(string text) => PutText(buttonAText, text);
    public override void SetButtonANotification(string text) => SetButtonMessage(buttonA, text);
}

/// <summary>A question with two buttons (A yes, B no).</summary>
public class clPopupYesNo : clPopupOk
{
    public clMenuTouchComponent? buttonB;
    public clUiLabel? buttonBText;

    protected override void FillButtons(clMenuTouchComponent?[] slots)
    {
        base.FillButtons(slots);
        slots[1] = buttonB;
    }

    protected override void Start()
    {
        // Own parts are checked before the base call, because that chain ends in the Relayout of
        // clPopupDialog.
        CheckParts(buttonB, buttonBText);
        base.Start();
    }

    public override void SetButtonBText(string text) => PutText(buttonBText, text);
    public override void SetButtonBNotification(string text) => SetButtonMessage(buttonB, text);
}

/// <summary>A three-way question (A, B, C), its buttons stacked.</summary>
public sealed class clPopupYesNoCancel : clPopupYesNo
{
    public clMenuTouchComponent? buttonC;
    public clUiLabel? buttonCText;

    protected override void FillButtons(clMenuTouchComponent?[] slots)
    {
        base.FillButtons(slots);
        // Last in the layout: the lowest button when stackButtons is set, otherwise the rightmost.
        slots[2] = buttonC;
    }

    protected override void Start()
    {
        CheckParts(buttonC, buttonCText);
        base.Start();
    }

    public override void SetButtonCText(string text) => PutText(buttonCText, text);
    public override void SetButtonCNotification(string text) => SetButtonMessage(buttonC, text);
}

/// <summary>A message without buttons: a wait or an input lock, gone only when dismissed.</summary>
public sealed class clPopupNoButtons : clPopupDialog
{
    /// <summary>
    /// An empty span gives Relayout a count of 0, so it places no buttons and takes back the gap
    /// below the last part.
    /// </summary>
    protected override ReadOnlySpan<clMenuTouchComponent?> Buttons => default;

    protected override void Start()
    {
        CheckParts(caption, message, pivot);
        base.Start();
    }

    public override void SetCaption(string text) => PutText(caption, text);
    public override void SetMessage(string text) => PutText(message, text);
}
