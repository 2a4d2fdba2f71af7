using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The keys and gamepad buttons a screen answers: confirm (Enter, Space, a gamepad's A) and back (Escape, B).
/// While a popup is open, or in the frame a key answered one, the press is the popup's and screens see nothing.
/// </summary>
public static class clMenuKeys
{
    public static bool ConfirmPressed() =>
        !PopupHasKeys() && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.A));

    public static bool BackPressed() =>
        !PopupHasKeys() && (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.B));

    /// <summary>A popup is open, or a key answered one this frame.</summary>
    public static bool PopupHasKeys()
    {
        var popups = clMenuManager.GetInstance()?.pPopupManager;
        if (popups is null) return false;
        return popups.TopPopup is not null || popups.keyAnswerFrame == Time.frameCount;
    }
}
