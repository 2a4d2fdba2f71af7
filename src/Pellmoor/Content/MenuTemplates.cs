using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Content;

/// <summary>
/// The menu manager's template (with the popup manager and the menu camera) and the dimming shadow's. The
/// sub-menus are found by name under "Menus/SubMenus/": the first four are the main menu, options, game over
/// and tutorial screens.
/// </summary>
public static class MenuTemplates
{
    public const string cMENU_MANAGER_PATH = "Menus/MenuManager";
    public const string cSHADOW_PATH = "Menus/Shadow";
    public const string cMENU_MANAGER_NAME = "MenuManager";

    /// <summary>Template names of the sub-menu indexes (main, options, game over, tutorial, pause, shop, missions, debug console).</summary>
    public static readonly ImmutableArray<string> cSUB_MENUS =
        ["SubMain", "SubOptions", "SubGameOver", "SubTutorial", "SubPause", "SubShop", "SubMissions", "SubDebugConsole"];

    /// <summary>Where the menu camera stands: in front of every popup the manager can stack.</summary>
    public const float cCAMERA_Z = -60f;

    public static void Register()
    {
        Resources.Register(cSHADOW_PATH, clUiKit.Shadow);
        Resources.Register(cMENU_MANAGER_PATH, BuildManager);
        PopupTemplates.Register();
        ScreenTemplates.Register();
        ShopTemplates.Register();
    }

    private static void BuildManager(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var manager = go.AddComponent<clMenuManager>();
        var popups = go.AddComponent<clPopupManager>();
        popups.pPopupDefinitions = [.. PopupTemplates.cDEFINITIONS];
        popups.pShadowTemplate = Resources.Load(cSHADOW_PATH);

        var cam = BuildMenuCamera(go.transform);

        manager.initializationMenuIndex = clMenuManager.SUB_IDX_MAIN_MENU;
        manager.pSubMenus = [.. cSUB_MENUS];
        manager.SubMenuShadowTemplate = Resources.Load(cSHADOW_PATH);
        manager.pPopupManager = popups;
        manager.pMenuCameraObject = cam;
    }

    /// <summary>The menu camera under <paramref name="parent"/>: orthographic, drawn over the play field, seeing only the menu layer.</summary>
    public static Camera BuildMenuCamera(Transform parent)
    {
        var camGo = clUiKit.Node(parent, clMenuCamera.cOBJECT_NAME, new Vector3(0f, 0f, cCAMERA_Z));
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = clUiStyle.cMENU_ORTHO_SIZE;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 200f;
        cam.depth = 10f;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << clMenuCamera.Layer;
        camGo.AddComponent<clMenuCamera>();
        return cam;
    }
}
