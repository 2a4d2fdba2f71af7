using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Asks for a sub-menu by index only when its template exists, so a button that leads to a screen this build
/// does not have says so once and leaves the player where they are instead of an empty screen.
/// </summary>
public static class clMenuScreens
{
    /// <summary>Whether the menu manager can create the sub-menu at <paramref name="index"/>.</summary>
    public static bool Exists(int index)
    {
        var manager = clMenuManager.GetInstance();
        if (manager is null || (uint)index >= (uint)manager.pSubMenus.Length) return false;
        string name = manager.pSubMenus[index];
        return !string.IsNullOrEmpty(name) && Resources.Exists(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + name);
    }

    /// <summary>Requests the sub-menu at <paramref name="index"/>; false (one warning, nothing requested) when it does not exist.</summary>
    public static bool Request(int index)
    {
        var manager = clMenuManager.GetInstance();
        if (manager is null) return false;
        if (!Exists(index))
        {
            string name = (uint)index < (uint)manager.pSubMenus.Length ? manager.pSubMenus[index] : "";
            Log.Warning("WARNING: no screen at menu index " + index + " (\"" + name + "\"); staying on this one", manager);
            return false;
        }
        manager.RequestMenuIndex(index);
        return true;
    }
}
