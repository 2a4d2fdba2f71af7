using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The overlay during play: a top bar with the level (and, on a desktop, a pause button), the outcome message
/// that fades in when the level is won or lost, a short-lived information line, a pool of markers that fly
/// from the play field to the interface, and the profit informer's floating texts. The engine owns it, shows
/// it when a game begins and destroys it with the level.
/// </summary>
public sealed class clInterface : Behaviour
{
    public const float cINFO_SECONDS = 1.5f;
    public const string cNTF_HUD_PAUSE = "NTF_HUD_PAUSE";

    public static readonly ImmutableArray<string> cWIN_TEXTS = ["Impressive!", "Incredible!", "Fantastic!", "Wonderful!", "Awesome!", "Well done!"];
    public static readonly ImmutableArray<string> cLOSS_TEXTS = ["So close!", "Pretty close!", "Almost!"];
    public const string cWIN_LINE = "Level completed!";
    public const string cLOSS_LINE = "Try again!";

    public clMenuPositionComponent? pivotTop;
    public clUiLabel? txtCurrentLevel;
    public clUiLabel? txtGold;
    public clProfitInformer? profitInformer;
    public clUiLabel? txtInfo;
    public GameObject? infoRoot;
    public float infoClearTime;
    public bool infoActive;
    public clGoToReload[] goToArray = [];
    public clUiLabel? txtOutcomeBold;
    public clUiLabel? txtOutcomeRegular;
    public clMenuColorFader? faderOutcomeBold;
    public clMenuColorFader? faderOutcomeRegular;
    public clMaestro? maestro;
    public clJumper? jumper;
    /// <summary>The pause button on the top bar.</summary>
    public clMenuTouchComponent? btnPause;

    /// <summary>An outcome line is on screen (it fades out when the results come).</summary>
    public bool outcomeShown;

    protected override void Awake()
    {
        clEngineLinks.pInterfaceShow = Show;
        clEngineLinks.pInterfaceLevelFailed = LevelFailedEvent;
        clEngineLinks.pInterfaceLevelCompleted = LevelCompletedEvent;
        clScreenLinks.pUpdateTopPivotData = UpdateTopPivotData;
        clNotificationCenter.AddObserver(this, cNTF_HUD_PAUSE);
    }

    protected override void OnDestroy()
    {
        if (clEngineLinks.pInterfaceShow == Show) clEngineLinks.pInterfaceShow = null;
        if (clEngineLinks.pInterfaceLevelFailed == LevelFailedEvent) clEngineLinks.pInterfaceLevelFailed = null;
        if (clEngineLinks.pInterfaceLevelCompleted == LevelCompletedEvent) clEngineLinks.pInterfaceLevelCompleted = null;
        if (clScreenLinks.pUpdateTopPivotData == UpdateTopPivotData) clScreenLinks.pUpdateTopPivotData = null;
        clNotificationCenter.RemoveObserver(this, cNTF_HUD_PAUSE);
    }

    protected override void Start()
    {
        txtGold?.SetText("$0");
        var profile = clGameRefs.pProfileManager;
        int level = profile.IsAlive() ? profile.mGetLevel() : 0;
        txtCurrentLevel?.SetText("LV " + Saturating.Add(level, 1));
        txtOutcomeBold?.SetText("");
        txtOutcomeRegular?.SetText("");
        faderOutcomeBold?.SetFadedOut();
        faderOutcomeRegular?.SetFadedOut();
        ResetInfo();
    }

    public void Show() => pivotTop?.SpringToShowingPosition(0f);
    public void Hide() => pivotTop?.SpringToHiddenPosition(0f);

    public void LevelCompletedEvent()
    {
        Hide();
        ShowOutcome(cWIN_TEXTS[Rng.Range(0, cWIN_TEXTS.Length)], cWIN_LINE);
    }

    public void LevelFailedEvent()
    {
        Hide();
        if (Jumper() is { gameOverIsViaRetryRequest: true }) return;
        ShowOutcome(cLOSS_TEXTS[Rng.Range(0, cLOSS_TEXTS.Length)], cLOSS_LINE);
    }

    private void ShowOutcome(string bold, string regular)
    {
        txtOutcomeBold?.SetText(bold);
        txtOutcomeRegular?.SetText(regular);
        faderOutcomeBold?.FadeIn(false);
        faderOutcomeRegular?.FadeIn(false);
        outcomeShown = true;
    }

    public void DisplayInfoText(string txt)
    {
        txtInfo?.SetText(txt);
        infoClearTime = cINFO_SECONDS;
        infoActive = true;
        infoRoot?.SetActive(true);
    }

    public void ResetInfo()
    {
        infoRoot?.SetActive(false);
        txtInfo?.SetText("");
        infoActive = false;
        infoClearTime = 0f;
    }

    /// <summary>Each frame: takes the level director and the player when first needed, and ages the information line.</summary>
    public void UpdateTopPivotData()
    {
        if (maestro is null || jumper is null)
        {
            var engine = clGameRefs.pEngine?.pScript;
            if (engine is not null && !engine.IsDestroyed)
            {
                maestro = engine.maestro;
                jumper = engine.jumper;
            }
            return;
        }
        if (txtGold is not null && !txtGold.IsEmpty) txtGold.SetText("");
        if (!infoActive) return;
        infoClearTime -= Time.deltaTime;
        if (infoClearTime <= 0f) ResetInfo();
    }

    public void RequestGoto(Vector3 worldOrigin, Vector3 menuCameraDestination)
    {
        for (int i = 0; i < goToArray.Length; i++)
        {
            var marker = goToArray[i];
            if (marker is null || !marker.IsAvailable()) continue;
            var start = clGoToReload.GetMenuCameraPositionFromGameWorldPosition(worldOrigin);
            marker.GoToTarget(start, menuCameraDestination, 0.2f, 0f, 0.2f, clGoToReload.cGRADIENT_WHITE);
            return;
        }
    }

    public void RequestGotoGold(Vector3 worldOrigin, bool originIsMenuCamera) { }
    public void RequestGotoHealth(Vector3 worldOrigin) { }

    /// <summary>The top bar's pause button: the engine suspends play and opens the pause panel.</summary>
    public void NTF_HUD_PAUSE()
    {
        if (!clEngine.gameIsLive || !clMenuScreens.Exists(clMenuManager.SUB_IDX_PAUSE)) return;
        clGameRefs.pEngine?.pScript?.RequestManageState(clEngine.MANAGE_ACTION_MENU);
    }

    private clJumper? Jumper() => jumper ?? clGameRefs.pEngine?.pScript?.jumper;

    protected override void Update()
    {
        UpdateTopPivotData();
        // The results take the stage from the outcome message.
        if (outcomeShown && clMenuManager.GetInstance() is { activeSubMenuIndex: clMenuManager.SUB_IDX_GAME_OVER })
        {
            outcomeShown = false;
            faderOutcomeBold?.FadeOut(false);
            faderOutcomeRegular?.FadeOut(false);
        }
        if (btnPause is not null)
        {
            bool can = clEngine.gameIsLive && clGameRefs.pEngine?.pScript is { currentState: clEngine.STATE_IDLE };
            if (btnPause.isInputEnabled != can) btnPause.SetInputEnabled(can);
        }
    }
}
