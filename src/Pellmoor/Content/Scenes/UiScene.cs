using System.Collections.Immutable;
using System.Globalization;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.UI;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// The interface toolkit over the sample maze: the widget gallery as a sub-menu and, one after another, every
/// popup type the game uses. Keys: N or Space the next popup, L the next language, M swaps the gallery and the
/// results screen, F a fade to black and back, Escape and Enter answer the popup. Opened with <c>--scene ui</c>;
/// PELLMOOR_UI_START="popup:language[:level]" (step in the popup list, language index, and a level to build
/// behind the interface as the game builds it, instead of the sample maze) starts elsewhere; the popup may be
/// several steps joined by "+" ("3+1"), opened one over the other. It is the fixture of the interface's window
/// test, and of the frame-cost benchmark of the interface over a generated level.
/// </summary>
public static class UiScene
{
    public const string Name = "ui";
    public const string cSTART_VARIABLE = "PELLMOOR_UI_START";
    public const int cGALLERY_INDEX = 8;
    public const int cRESULTS_INDEX = 9;

    public static IEnumerable<string> Texts()
    {
        yield return UiGallery.TitleText;
        foreach (var step in clUiSceneDriver.Steps)
        {
            yield return step.caption;
            yield return step.message;
            yield return step.a;
            yield return step.b;
            yield return step.c;
        }
        yield return "Level 12";
        yield return "You earned While offline Collect cohort - DEBUG CLOSE 0123456789%+×";
    }

    public static void Build()
    {
        clRunReset.All();
        var start = ParseStart(Environment.GetEnvironmentVariable(cSTART_VARIABLE));
        if (start.level >= 0) BuildLevel(start.level);
        else
        {
            MazeScene.Build();
            // The maze's camera draws the level only; the interface layer is the menu camera's.
            var gameCam = GameObject.Find(MazeScene.GameCameraName)?.GetComponent<Camera>();
            if (gameCam is not null) gameCam.cullingMask = LayerMask.Everything & ~(1 << clMenuCamera.Layer);
        }

        MenuTemplates.Register();
        UiGallery.Register();
        var manager = SceneObject.Instantiate(Resources.Load(MenuTemplates.cMENU_MANAGER_PATH)!).GetComponent<clMenuManager>()!;
        manager.pSubMenus = [.. MenuTemplates.cSUB_MENUS, UiGallery.cGALLERY, UiGallery.cRESULTS];
        manager.initializationMenuIndex = cGALLERY_INDEX;
        clGameRefs.pMenuManager = new Pellmoor.Util.clGenericHolder<clMenuManager>();
        clGameRefs.pMenuManager.mAssign(manager.gameObject);

        var driver = new GameObject("UI Scene Driver").AddComponent<clUiSceneDriver>();
        driver.manager = manager;
        driver.step = start.step;
        driver.stackedSteps = start.stacked;
        clGameData.pLocalization.pLanguageIdx = start.language;
    }

    /// <summary>
    /// Level <paramref name="level"/> standing behind the interface as the game builds it before play: the profile at
    /// that level (in memory: the scene saves nothing; a fresh data folder gets the default profile, as at the
    /// game's first start), the game camera, which leaves the interface layer to the menu camera, and the engine.
    /// </summary>
    private static void BuildLevel(int level)
    {
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        if (Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH) is { } theme) SceneObject.Instantiate(theme);
        if (Resources.Load(ManagerTemplates.ProfileManagerPath) is { } profileTemplate)
        {
            clGameRefs.pProfileManager = SceneObject.Instantiate(profileTemplate).GetComponent<Progression.clProfileManager>();
            clGameRefs.pProfileManager?.mSetLevel(level);
        }
        Snake.clMainCamera.CreateGameCamera();
        clThemeManager.GetInstance()?.SetDefaultTheme();
        if (Resources.Load(EngineTemplates.cENGINE_PATH) is not { } engineTemplate)
        {
            Log.Error("ERROR: UiScene: no engine template at " + EngineTemplates.cENGINE_PATH);
            return;
        }
        var engine = SceneObject.Instantiate(engineTemplate);
        engine.name = clGameDefs.cPREFAB_ENGINE_NAME;
        var holder = new Pellmoor.Util.clGenericHolder<clEngine>();
        holder.mAssign(engine);
        clGameRefs.pEngine = holder;
    }

    /// <summary>Where the scene starts: the tour's step, the steps opened over it, the language, the level behind (-1: the sample maze).</summary>
    public readonly record struct Start(int step, ImmutableArray<int> stacked, int language, int level);

    /// <summary>Reads "popup[+popup...]:language[:level]"; what is missing or unreadable keeps its default.</summary>
    public static Start ParseStart(string? text)
    {
        int step = 0, language = 0, level = -1;
        var stacked = ImmutableArray<int>.Empty;
        if (string.IsNullOrEmpty(text)) return new Start(step, stacked, language, level);
        var parts = text.Split(':');
        var steps = parts[0].Split('+');
        if (int.TryParse(steps[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) step = Math.Max(0, s);
        var more = ImmutableArray.CreateBuilder<int>();
        for (int i = 1; i < steps.Length && i <= clUiSceneDriver.cMAX_STACKED; i++)
            if (int.TryParse(steps[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) more.Add(Math.Max(0, m));
        stacked = more.ToImmutable();
        if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l)) language = Math.Clamp(l, 0, clGameData.cLANGUAGE_LAST_IDX);
        if (parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) level = Math.Max(0, v);
        return new Start(step, stacked, language, level);
    }
}

/// <summary>Opens the scene's popups in turn and serves its keys.</summary>
public sealed class clUiSceneDriver : Behaviour
{
    /// <summary>One popup of the tour: its type, which request it goes through, and its texts.</summary>
    public readonly record struct Step(int type, int kind, string caption, string message, string a, string b, string c);

    private const int OK = 0, YES_NO = 1, YES_NO_CANCEL = 2, NO_BUTTONS = 3;
    /// <summary>The tour's first step shows the gallery alone.</summary>
    public const int cNO_POPUP = -1;

    // Texts given as they are; those from the string tables are filled in per language when the popup opens.
    public static readonly ImmutableArray<Step> Steps =
    [
        new(cNO_POPUP, OK, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_OK_A, OK, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_YES_NO_A, YES_NO, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_YES_NO_CANCEL_A, YES_NO_CANCEL, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_NO_BUTTONS, NO_BUTTONS, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_JUST_SPINNER, NO_BUTTONS, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_NEWSFEED, YES_NO, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_DEBUG_FEATURES, OK, "", "DEBUG", "CLOSE", "", ""),
        new(clPopupManager.POPUP_ID_END_RUN, YES_NO, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_OFFLINE_EARNINGS, YES_NO, "", "", "", "", ""),
        new(clPopupManager.POPUP_ID_OK_A, OK, "", "the tutorial will show\nnext time you play", "", "", ""),
    ];

    /// <summary>How many popups can be opened over the first one.</summary>
    public const int cMAX_STACKED = 3;

    public clMenuManager? manager;
    public int step;
    /// <summary>Steps whose popups open over the first step's, the topmost last (the first step only).</summary>
    public ImmutableArray<int> stackedSteps = [];
    /// <summary>The popup on screen (the topmost), or -1.</summary>
    public int openPopup = -1;
    private int _opened = -1;
    // The popups under the topmost one, opened with the first step.
    private readonly int[] _under = new int[cMAX_STACKED];
    private int _underCount;

    protected override void Update()
    {
        if (manager is null || manager.pPopupManager is not { } popups) return;
        // As the game flow does: the manager is initialised from a per-frame step, after its own first enabling.
        if (manager.pCurrentState == clMenuManager.STATE.NOT_INITIALIZED) manager.Initialize();
        if (Input.GetKeyDown(KeyCode.L))
        {
            int lang = clGameData.pLocalization.pLanguageIdx + 1;
            clGameData.pLocalization.pLanguageIdx = lang > clGameData.cLANGUAGE_LAST_IDX ? 0 : lang;
            _opened = -1; // reopen the popup in the new language
        }
        if (Input.GetKeyDown(KeyCode.N) || Input.GetKeyDown(KeyCode.Space))
        {
            step++;
            _opened = -1;
        }
        if (Input.GetKeyDown(KeyCode.M) && manager.IsMenuIdle())
            manager.RequestMenuIndex(manager.activeSubMenuIndex == UiScene.cGALLERY_INDEX ? UiScene.cRESULTS_INDEX : UiScene.cGALLERY_INDEX);
        if (Input.GetKeyDown(KeyCode.F)) _fading = true;
        Fade();

        // Wait until the gallery stands before the first popup comes.
        if (manager.activeSubMenuIndex < 0 && _opened < 0) return;
        bool answered = openPopup > 0 && popups.GetPopupInstanceByID(openPopup) is null;
        if (answered) { step++; _opened = -1; }
        if (_opened == step) return;
        if (openPopup > 0 && popups.GetPopupInstanceByID(openPopup) is not null) popups.RemovePopupByID(openPopup);
        for (int i = 0; i < _underCount; i++)
            if (popups.GetPopupInstanceByID(_under[i]) is not null) popups.RemovePopupByID(_under[i]);
        _underCount = 0;
        openPopup = Open(popups, Steps[step % Steps.Length]);
        // Only the first step opens more popups over its own.
        foreach (int over in stackedSteps)
        {
            if (openPopup > 0 && _underCount < _under.Length) _under[_underCount++] = openPopup;
            openPopup = Open(popups, Steps[over % Steps.Length]);
        }
        stackedSteps = [];
        _opened = step;
    }

    private bool _fading;
    private bool _fadeOut = true;

    private void Fade()
    {
        if (!_fading) return;
        if (_fadeOut)
        {
            if (!clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.4f, false)) _fadeOut = false;
        }
        else if (!clScreenFader.mFade(-10, Color.black, 1f, 0f, 0.4f, true))
        {
            _fading = false;
            _fadeOut = true;
        }
    }

    private static string L(ImmutableArray<string> table) => table[Math.Clamp(clGameData.pLocalization.pLanguageIdx, 0, table.Length - 1)];

    private static int Open(clPopupManager p, Step s)
    {
        switch (s.type)
        {
            case cNO_POPUP:
                return -1;
            case clPopupManager.POPUP_ID_OK_A when s.message.Length > 0:
                return p.RequestPopupOK(s.type, "", s.message, L(clLocStrings.cLST_POPUP_BTN_OK), "", true);
            case clPopupManager.POPUP_ID_OK_A:
                return p.RequestPopupOK(s.type, L(clLocStrings.cLST_POPUP_TITLE_ERROR), L(clLocStrings.cLST_POPUP_MSG_NO_INTERNET), L(clLocStrings.cLST_POPUP_BTN_OK), "", true);
            case clPopupManager.POPUP_ID_YES_NO_A:
                return p.RequestPopupYesNo(s.type, L(clLocStrings.cLST_POPUP_TITLE_ALERT), L(clLocStrings.cLST_POPUP_MSG_PLEASE_TRY_AGAIN_LATER),
                    L(clLocStrings.cLST_POPUP_BTN_OK), "", "", true);
            case clPopupManager.POPUP_ID_YES_NO_CANCEL_A:
                return p.RequestPopupYesNoCancel(s.type, L(clLocStrings.cLST_POPUP_TITLE_OOPS), L(clLocStrings.cLST_POPUP_MSG_FAILED_TO_SHARE),
                    L(clLocStrings.cLST_SUB_GAME_OVER_DESC_SHARE), L(clLocStrings.cLST_SUB_GAME_OVER_TAP_TO_RESTART), "", "");
            case clPopupManager.POPUP_ID_NO_BUTTONS:
                return p.RequestPopupNoButtons(s.type, L(clLocStrings.cLST_POPUP_TITLE_PLEASE_WAIT), L(clLocStrings.cLST_POPUP_MSG_PLEASE_WAIT), "", false, 0f);
            case clPopupManager.POPUP_ID_JUST_SPINNER:
                return p.RequestPopupNoButtons(s.type, "", "", "", false, 0f);
            case clPopupManager.POPUP_ID_DEBUG_FEATURES:
                return p.RequestPopupOK(s.type, s.caption, s.message, s.a, "", true);
            case clPopupManager.POPUP_ID_END_RUN:
                clGameData.pProperties.pTokens = 2480;
                return p.RequestPopupYesNo(s.type, "", "", "", "", "NTF_BTN_COLLECT_RUN", false);
            case clPopupManager.POPUP_ID_OFFLINE_EARNINGS:
                clPopupOfflineEarnings.offlineEarningsBaseAmount = 1_250_000;
                return p.RequestPopupYesNo(s.type, "", "", "", "", "", true);
            default:
                return p.RequestPopupYesNo(s.type, "", "", "", "", "NTF_NEWSFEED_RESULT", true);
        }
    }
}
