namespace Pellmoor.Core;

/// <summary>
/// The popup requests the managers around play make (the idle manager's questions and locks, the game
/// flow's wait for an advertisement). The popup manager answers them; the signatures are its own, so it
/// can stand in the registry slot <see cref="clGameRefs.pPopupRequests"/> as it is.
/// </summary>
public interface IPopupRequests
{
    /// <summary>A yes/no popup of a type; returns its id, or −1 when none was created.</summary>
    int RequestPopupYesNo(int typeID, string caption, string message, string btnAText, string btnBText, string resultNotification, bool withShadow);

    /// <summary>A popup without buttons; it goes only when dismissed by id or, with auto-dismiss, by itself.</summary>
    int RequestPopupNoButtons(int typeID, string caption, string message, string resultNotification, bool autoDismiss, float autoDismissAfterElapsedTime);

    /// <summary>Removes the popup with that id; false (with a warning) when there is none.</summary>
    bool RequestDismissPopUp(int theID);
}
