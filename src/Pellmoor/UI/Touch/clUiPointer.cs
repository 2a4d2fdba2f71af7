using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Where a button is on the screen, and which buttons a screen offers: what a player's pointer (or the bot
/// and the tests, clicking as a player would) aims at.
/// </summary>
public static class clUiPointer
{
    /// <summary>
    /// The screen point (pixels, origin bottom left) at the middle of the button's collider as its camera
    /// sees it; null when it has no camera or collider.
    /// </summary>
    public static Vector2? ScreenPointOf(clMenuTouchComponent button)
    {
        var cam = button.pCamera;
        if (cam is null || !button.gameObject.TryGetComponent<Collider2D>(out var collider)) return null;
        var local = new Vector3(collider.offset, 0f);
        var world = Vector3.Transform(local, button.transform.localToWorldMatrix);
        var screen = cam.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The first button under <paramref name="root"/> that posts <paramref name="message"/> when pressed, is on
    /// screen (active) and takes input; null when there is none.
    /// </summary>
    public static clMenuTouchComponent? FindButton(GameObject? root, string message)
    {
        if (root is null) return null;
        var buttons = root.GetComponentsInChildren<clMenuTouchComponent>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.isInputEnabled && b.isActiveAndEnabled && string.Equals(b.touchUpNotification, message, StringComparison.Ordinal)) return b;
        }
        return null;
    }
}
