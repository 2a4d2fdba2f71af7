using System.Globalization;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// The options, tutorial and debug-console screens over the sample maze, with the real sound manager, profile
/// and idle manager behind them (so every button does what it does in the game), and a small hub screen in
/// the main menu's place to go between them. Keys: O options, T tutorial, C console, H the hub, Escape back.
/// The maze's balls carry the colour-blind shapes. Opened with <c>--scene options</c>;
/// PELLMOOR_OPTIONS_START="screen:language" (screen: options, tutorial, console, debug or reset — the options with
/// the debug popup or the tutorial-reset message open —, hub, or maze for no screen at all) starts elsewhere. It is the fixture of the options screen's window test.
/// </summary>
public static class OptionsScene
{
    public const string Name = "options";
    public const string cSTART_VARIABLE = "PELLMOOR_OPTIONS_START";
    public const string cHUB = "OptionsSceneHub";
    public const string NTF_HUB_OPTIONS = "NTF_HUB_OPTIONS";
    public const string NTF_HUB_TUTORIAL = "NTF_HUB_TUTORIAL";
    public const string NTF_HUB_CONSOLE = "NTF_HUB_CONSOLE";
    public const string cCONSOLE_LABEL = "DEBUG CONSOLE";

    public static IEnumerable<string> Texts() =>
        [cCONSOLE_LABEL, clSubOptions.cLEGAL_LINE, clSubOptions.cDEBUG_POPUP_MESSAGE, clSubOptions.cDEBUG_POPUP_BUTTON,
         "level money upgrades cohort - 0123456789,./·"];

    public static void Build()
    {
        clRunReset.All();
        MazeScene.Build();
        var gameCam = GameObject.Find(MazeScene.GameCameraName)?.GetComponent<Camera>();
        if (gameCam is not null) gameCam.cullingMask = LayerMask.Everything & ~(1 << clMenuCamera.Layer);
        MarkBalls(gameCam);

        ManagerTemplates.Register();
        var sound = Resources.Load(ManagerTemplates.SoundManagerPath)!.Instantiate().GetComponent<clSoundManager>()!;
        while (!sound.mLoadAudio()) { }
        clGameRefs.pSoundManager = sound;
        clGameRefs.pProfileManager = Resources.Load(ManagerTemplates.ProfileManagerPath)!.Instantiate().GetComponent<clProfileManager>();
        var idle = new GameObject("IdleManager").AddComponent<clIdleManager>();
        idle.LoadData();

        MenuTemplates.Register();
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cHUB, BuildHub);
        var manager = SceneObject.Instantiate(Resources.Load(MenuTemplates.cMENU_MANAGER_PATH)!).GetComponent<clMenuManager>()!;
        string[] names = [.. MenuTemplates.cSUB_MENUS];
        names[clMenuManager.SUB_IDX_MAIN_MENU] = cHUB; // the scene's own stand-in for the main menu
        manager.pSubMenus = names;
        clGameRefs.pMenuManager = new Pellmoor.Util.clGenericHolder<clMenuManager>();
        clGameRefs.pMenuManager.mAssign(manager.gameObject);

        var driver = new GameObject("Options Scene Driver").AddComponent<clOptionsSceneDriver>();
        driver.manager = manager;
        ParseStart(Environment.GetEnvironmentVariable(cSTART_VARIABLE), out var screen, out int language, out driver.openPopup);
        manager.initializationMenuIndex = screen;
        clGameData.pLocalization.pLanguageIdx = language;
        // The tutorial's go button comes back to the hub here, as the game would start playing.
        clScreenLinks.pGamePlayAgain = () => manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    /// <summary>Puts a colour-blind mark on each ball of the sample maze (they are plain spheres in a ball material).</summary>
    private static void MarkBalls(Camera? camera)
    {
        var theme = clThemeManager.GetInstance();
        if (theme is null) return;
        var renderers = new List<MeshRenderer>();
        foreach (var root in World.Current.Roots)
            renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>());
        foreach (var r in renderers)
            for (int type = 0; type < Snake.clSnakeBall.cBALL_TYPE_COUNT; type++)
                if (ReferenceEquals(r.sharedMaterial, theme.BallMaterial(type)) && r.mesh == Mesh.sphere)
                    clColorBlindMark.AttachTo(r.gameObject, null, type).viewCamera = camera;
    }

    private static void ParseStart(string? text, out int screen, out int language, out string? popup)
    {
        screen = clMenuManager.SUB_IDX_OPTIONS;
        language = 0;
        popup = null;
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(':');
        switch (parts[0].Trim().ToLowerInvariant())
        {
            case "tutorial": screen = clMenuManager.SUB_IDX_TUTORIAL; break;
            case "console": screen = clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE; break;
            case "hub": screen = clMenuManager.SUB_IDX_MAIN_MENU; break;
            case "maze": screen = clMenuManager.SUB_IDX_NONE; break;
            case "debug": popup = "NTF_BTN_SOUND"; break;
            case "reset": popup = "NTF_RESET_TUTORIAL_BTN"; break;
        }
        if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l))
            language = Math.Clamp(l, 0, clGameData.cLANGUAGE_LAST_IDX);
    }

    /// <summary>The hub: three buttons, one per screen.</summary>
    private static void BuildHub(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var hub = go.AddComponent<clOptionsSceneHub>();
        var pivotGo = clUiKit.Node(go.transform, "Hub Panel", new Vector3(0f, -11f, 0f));
        pivotGo.AddComponent<clSpring2D>();
        var pivot = pivotGo.AddComponent<clMenuPositionComponent>();
        pivot.showingPosition = Vector3.Zero;
        pivot.hiddenPosition = new Vector3(0f, -11f, 0f);
        pivot.isHidding = true;
        hub.pivot = pivot;
        clUiKit.Card(pivot.transform, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.2f, 4.6f));
        clUiKit.Button(pivot.transform, "Options", new Vector3(0f, 1.3f, -0.01f), new Vector2(5.2f, cBUTTON_HEIGHT), ButtonKind.Primary,
            NTF_HUB_OPTIONS, out _, clUiIcons.GlobeMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_OPTIONS_TITLE);
        clUiKit.Button(pivot.transform, "Tutorial", new Vector3(0f, 0f, -0.01f), new Vector2(5.2f, cBUTTON_HEIGHT), ButtonKind.Accent,
            NTF_HUB_TUTORIAL, out _, clUiIcons.PlayMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_TUTORIAL_TITLE);
        clUiKit.Button(pivot.transform, "Console", new Vector3(0f, -1.3f, -0.01f), new Vector2(5.2f, cBUTTON_HEIGHT), ButtonKind.Neutral,
            NTF_HUB_CONSOLE, out var console, null, cBUTTON_SIZE);
        console.SetText(cCONSOLE_LABEL);
    }
}

/// <summary>The options scene's stand-in for the main menu.</summary>
public sealed class clOptionsSceneHub : clSubMenu
{
    public clMenuPositionComponent? pivot;

    public override void SpringInComponents() => pivot?.SpringToShowingPosition(0f);
    public override void SpringOutComponents() => pivot?.SpringToHiddenPosition(0f);

    public override void RegisterObservers()
    {
        clNotificationCenter.AddObserver(this, OptionsScene.NTF_HUB_OPTIONS);
        clNotificationCenter.AddObserver(this, OptionsScene.NTF_HUB_TUTORIAL);
        clNotificationCenter.AddObserver(this, OptionsScene.NTF_HUB_CONSOLE);
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, OptionsScene.NTF_HUB_OPTIONS);
        clNotificationCenter.RemoveObserver(this, OptionsScene.NTF_HUB_TUTORIAL);
        clNotificationCenter.RemoveObserver(this, OptionsScene.NTF_HUB_CONSOLE);
    }

    public void NTF_HUB_OPTIONS() => clMenuManager.GetInstance()?.RequestMenuIndex(clMenuManager.SUB_IDX_OPTIONS);
    public void NTF_HUB_TUTORIAL() => clMenuManager.GetInstance()?.RequestMenuIndex(clMenuManager.SUB_IDX_TUTORIAL);
    public void NTF_HUB_CONSOLE() => clMenuManager.GetInstance()?.RequestMenuIndex(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
}

/// <summary>Initialises the menu manager as the game flow would, and serves the scene's keys.</summary>
public sealed class clOptionsSceneDriver : Behaviour
{
    public clMenuManager? manager;
    /// <summary>
    /// The options button whose popup opens once the screen stands: the sound button (pressed as often as the
    /// debug popup asks) or the tutorial reset.
    /// </summary>
    public string? openPopup;

    protected override void Update()
    {
        if (manager is null) return;
        if (manager.pCurrentState == clMenuManager.STATE.NOT_INITIALIZED) manager.Initialize();
        if (openPopup is not null && manager.pSubMenu is clSubOptions options && manager.IsMenuIdle() && manager.activeSubMenuIndex >= 0)
        {
            int presses = openPopup == "NTF_BTN_SOUND" ? options.debugPressCount : 1;
            for (int i = 0; i < presses; i++) clNotificationCenter.PostNotification(this, openPopup);
            openPopup = null;
        }
        if (!manager.IsMenuIdle()) return;
        if (Input.GetKeyDown(KeyCode.O)) manager.RequestMenuIndex(clMenuManager.SUB_IDX_OPTIONS);
        if (Input.GetKeyDown(KeyCode.T)) manager.RequestMenuIndex(clMenuManager.SUB_IDX_TUTORIAL);
        if (Input.GetKeyDown(KeyCode.C)) manager.RequestMenuIndex(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
        if (Input.GetKeyDown(KeyCode.H)) manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
        if (Input.GetKeyDown(KeyCode.Escape) && manager.pPopupManager is { popupList.Count: 0 })
        {
            switch (manager.pSubMenu)
            {
                case clSubOptions: clNotificationCenter.PostNotification(this, "NTF_BACK_BTN_PRESSED"); break;
                case clSubDebugConsole: clNotificationCenter.PostNotification(this, clSubDebugConsole.cNTF_BTN_BACK); break;
                case clSubTutorial: manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU); break;
            }
        }
    }
}
