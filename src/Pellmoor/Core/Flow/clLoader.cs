using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// The start-up scene's loader: shows the splash with a progress number, creates the managers from their
/// templates one step per frame in a fixed order, reads the locale, warms every particle effect up once,
/// fades to black and hands over to the game flow, then destroys itself.
/// </summary>
public sealed class clLoader : Behaviour
{
    public const int cLOAD_STEP_COUNT = 10;
    public const int cFONT_SIZE_DEFAULT = 60;
    public const string cSPLASH_PATH = "SplashScreens/Splash_iPhone6";
    public const string cNEWS_MANAGER_PATH = clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_NEWS_NAME;
    public const string cGAME_MANAGER_PATH = clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_GAME_NAME;
    public const float cFADE_SECONDS = 0.5f;
    /// <summary>The splash's child that carries the progress number.</summary>
    public const string cPROGRESS_NAME = "Progress";
    /// <summary>Where warmed-up effects play: far out of view.</summary>
    public static readonly Vector3 cWARM_UP_POSITION = new(50f, 0f, -50f);

    public static readonly ImmutableArray<string> cWARM_UP_EFFECTS =
    [
        clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV1, clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV2, clGameDefs.cPARTICLE_ENEMY_E_EXPLODE_LV1,
        clGameDefs.cPARTICLE_PLAYER_EXPLODE, clGameDefs.cPARTICLE_SCREEN_FLASH, clGameDefs.cPARTICLE_BULLET_HIT,
        clGameDefs.cPARTICLE_ENEMY_BULLET_HIT, clGameDefs.cPARTICLE_INVENTORY_SLOT_FLASH, clGameDefs.cPARTICLE_COLLECT_COIN,
        clGameDefs.cPARTICLE_BARREL_EXPLODE, clGameDefs.cPARTICLE_OPEN_CHEST, clGameDefs.cPARTICLE_OPEN_DOOR,
        clGameDefs.cPARTICLE_KILL_LEVEL_EXPLOSION, clGameDefs.cPARTICLE_BECOME_LEADER, clGameDefs.cPARTICLE_GROUND_SMASH,
        clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_GREEN,
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_PINK, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_YELLOW,
    ];

    public enum enPrgCtrl { Null = 0, Title = 1, Logo = 2 }
    public enum enTitleCtrl { Null = 0, FadeIn = 1, Load = 2, FadeOut = 3 }

    public struct stLoadStep
    {
        /// <summary>Sub-step within a step (the audio portions).</summary>
        public int pInner;
        /// <summary>The load step.</summary>
        public int pOuter;
    }

    public enPrgCtrl pPrgCtrl;
    public enTitleCtrl pTitleCtrl;
    public stLoadStep pLoadStep;
    public float pLogoTime;
    public float pLoginTime;
    public int pAR;
    /// <summary>The splash picture (created from <see cref="cSPLASH_PATH"/> at start).</summary>
    public GameObject? pSplashTitle;
    /// <summary>The progress number.</summary>
    public TextMesh? pText;

    /// <summary>Profile level to play at once (<c>--level N</c>), handed to the game flow; -1 for the normal course.</summary>
    public int startLevel = -1;

    /// <summary>What the progress number showed last (tests read it).</summary>
    public int pProgress;

    private static readonly ImmutableArray<string> Numbers = BuildNumbers();

    private static ImmutableArray<string> BuildNumbers()
    {
        var n = ImmutableArray.CreateBuilder<string>(101);
        for (int i = 0; i <= 100; i++) n.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return n.MoveToImmutable();
    }

    /// <summary>
    /// The start-up scene: the game camera, the menu manager (with the menu camera; the game flow initialises
    /// it later) and the loader, which takes it from there. The templates must be registered.
    /// </summary>
    public static clLoader CreateStartupScene(int startLevel = -1)
    {
        if (clGameRefs.pMainCamera?.pScript is null) Snake.clMainCamera.CreateGameCamera();
        if (clMenuManager.GetInstance() is null)
        {
            if (Resources.Load(MenuTemplates.cMENU_MANAGER_PATH) is { } menus) SceneObject.Instantiate(menus).name = MenuTemplates.cMENU_MANAGER_NAME;
            else Log.Error("ERROR: clLoader: no menu manager template at " + MenuTemplates.cMENU_MANAGER_PATH);
        }
        return Create(startLevel);
    }

    /// <summary>Builds the loader object of the start-up scene.</summary>
    public static clLoader Create(int startLevel = -1)
    {
        var loader = new GameObject("Loader").AddComponent<clLoader>();
        loader.startLevel = startLevel;
        return loader;
    }

    protected override void Start()
    {
        var cam = clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (Resources.Load(cSPLASH_PATH) is { } splash)
        {
            pSplashTitle = SceneObject.Instantiate(splash);
            pSplashTitle.transform.SetParent(transform, false);
            pSplashTitle.transform.position = AtViewport(cam, 0.5f, 0.5f, 0f);
            // Drawn flat by the menu camera; the depth inside the splash (backdrop behind, title in front) is kept.
            pSplashTitle.SetActive(true);
            pText = pSplashTitle.transform.Find(cPROGRESS_NAME)?.GetComponent<TextMesh>();
        }
        else Log.Warning("WARNING: clLoader: no splash at " + cSPLASH_PATH, this);
        if (pText is not null)
        {
            pText.transform.position = AtViewport(cam, 0.9f, 0.13f, 1f);
            pText.gameObject.SetActive(true);
        }
        pLoadStep.pInner = 0;
        pLoadStep.pOuter = 0;
        ShowProgress(0);
        pPrgCtrl = enPrgCtrl.Title;
        pTitleCtrl = enTitleCtrl.Load;
    }

    /// <summary>A viewport point as a world point in front of the menu camera (the virtual screen without one).</summary>
    private static Vector3 AtViewport(Camera? cam, float x, float y, float depth)
    {
        if (cam is null)
            return new Vector3((x - 0.5f) * clUiStyle.cMENU_ORTHO_SIZE * 2f * 0.75f, (y - 0.5f) * clUiStyle.cMENU_ORTHO_SIZE * 2f, depth);
        var p = cam.ViewportToWorldPoint(new Vector3(x, y, 0f));
        return new Vector3(p.X, p.Y, depth);
    }

    protected override void Update()
    {
        if (pPrgCtrl == enPrgCtrl.Title) mTitle();
    }

    private void mTitle()
    {
        switch (pTitleCtrl)
        {
            case enTitleCtrl.FadeIn:
                if (pSplashTitle is not null && !pSplashTitle.activeSelf) pSplashTitle.SetActive(true);
                if (clScreenFader.mFade(clGameManager.cFADE_DEPTH, Color.black, 1f, 0f, cFADE_SECONDS, true)) return;
                pTitleCtrl = enTitleCtrl.Load;
                break;
            case enTitleCtrl.Load:
                mLoad();
                break;
            case enTitleCtrl.FadeOut:
                if (clScreenFader.mFade(clGameManager.cFADE_DEPTH, Color.black, 0f, 1f, cFADE_SECONDS, false)) return;
                pText?.gameObject.SetActive(false);
                pSplashTitle?.SetActive(false);
                // The warmed effects have built and played their first frames by now; the longest (the confetti)
                // would tick out of view for seconds more, into the menu and the first moments of play.
                clGameRefs.pPlayfield?.mReset();
                clMonoBase.pWarmUpDone = true;
                var manager = clGameRefs.pGameManager;
                if (manager.IsAlive()) manager.mStart();
                else Log.Error("ERROR: clLoader: no game manager to start", this);
                pPrgCtrl = enPrgCtrl.Null;
                pTitleCtrl = enTitleCtrl.Null;
                Destroy(gameObject);
                break;
        }
    }

    /// <summary>One load step; the progress number follows it.</summary>
    public void mLoad()
    {
        switch (pLoadStep.pOuter)
        {
            case 0:
                mCreateSoundManager();
                pLoadStep.pOuter = 1;
                break;
            case 1:
                var sound = clGameRefs.pSoundManager;
                if (!sound.IsAlive() || sound.mLoadAudio())
                {
                    pLoadStep.pInner = 0;
                    pLoadStep.pOuter = 2;
                }
                else
                {
                    pLoadStep.pInner++;
                    ShowProgress(10 + pLoadStep.pInner * 10 / 3);
                    return;
                }
                break;
            case 2:
                mCreateProfileManager();
                mCreatePlayfield();
                mFireParticles();
                pLoadStep.pOuter = 3;
                break;
            case 3:
                clGameData.mInitiate();
                pLoadStep.pOuter = 4;
                break;
            case 4:
                mCreateAdManager();
                pLoadStep.pOuter = 5;
                break;
            case 5:
                mCreateNewsManager();
                pLoadStep.pOuter = 6;
                break;
            case 6:
                // The colour themes and the play effects the levels use.
                Create(ThemeTemplates.cTHEME_MANAGER_PATH, "ThemeManager");
                Create(ManagerTemplates.cGAME_FX_PATH, "GameFx");
                pLoadStep.pOuter = 7;
                break;
            case 7:
                // The idle economy, and the frame-time label (F3).
                Create(ServiceTemplates.cIDLE_MANAGER_PATH, "IdleManager");
                Create(ServiceTemplates.cFRAME_TIME_LABEL_PATH, "FrameTimeLabel");
                pLoadStep.pOuter = 8;
                break;
            case 8:
                mCreateGameManager();
                pLoadStep.pOuter = 9;
                break;
            case 9:
                pTitleCtrl = enTitleCtrl.FadeOut;
                pLoadStep.pOuter = 10;
                break;
            default:
                return;
        }
        ShowProgress(pLoadStep.pOuter * 10);
    }

    private void ShowProgress(int value)
    {
        pProgress = value;
        if (pText is not null) pText.text = Numbers[Math.Clamp(value, 0, 100)];
    }

    /// <summary>Creates a manager from its template and names it; null (with one line) when there is no template.</summary>
    private GameObject? Create(string path, string name, bool optional = false)
    {
        var template = Resources.Load(path);
        if (template is null)
        {
            string line = "clLoader: no template at " + path + "; going on without it";
            if (optional) Log.Info(line, this);
            else Log.Warning("WARNING: " + line, this);
            return null;
        }
        var go = SceneObject.Instantiate(template);
        go.name = name;
        return go;
    }

    public void mCreateSoundManager() =>
        clGameRefs.pSoundManager = Create(ManagerTemplates.SoundManagerPath, clGameDefs.cPREFAB_MANAGER_SOUND_NAME)?.GetComponent<clSoundManager>();

    public void mCreateProfileManager() =>
        clGameRefs.pProfileManager = Create(ManagerTemplates.ProfileManagerPath, clGameDefs.cPREFAB_MANAGER_PROFILE_NAME)?.GetComponent<clProfileManager>();

    public void mCreatePlayfield() =>
        clGameRefs.pPlayfield = Create(clGameDefs.cPREFAB_PLAYFIELD_PATH, clGameDefs.cPREFAB_PLAYFIELD_NAME)?.GetComponent<clPlayfield>();

    public void mCreateAdManager() =>
        clGameRefs.pAdManager = Create(ServiceTemplates.AdManagerPath, clGameDefs.cPREFAB_MANAGER_AD_NAME)?.GetComponent<clAdManager>();

    /// <summary>The news feed; a build may have none (said in the log file only).</summary>
    public void mCreateNewsManager() =>
        clGameRefs.pNewsManager = Create(cNEWS_MANAGER_PATH, clGameDefs.cPREFAB_MANAGER_NEWS_NAME, optional: true)?.GetComponent<clNewsManager>();

    public void mCreateGameManager()
    {
        var manager = Create(cGAME_MANAGER_PATH, clGameDefs.cPREFAB_MANAGER_GAME_NAME)?.GetComponent<clGameManager>();
        if (manager is null) return;
        manager.pStartLevel = startLevel;
        clGameRefs.pGameManager = manager;
    }

    /// <summary>Fires every effect once, out of view, so its first real use is not its first build.</summary>
    public void mFireParticles()
    {
        foreach (var name in cWARM_UP_EFFECTS) mFireParticle(name);
    }

    public void mFireParticle(string aParticle)
    {
        if (string.IsNullOrEmpty(aParticle)) return;
        // Effects this build has no template for are simply not warmed.
        var template = Resources.Load(clGameDefs.cPREFAB_PARTICLE_PATH + aParticle);
        if (template is null) return;
        var go = SceneObject.Instantiate(template);
        go.name = aParticle;
        // A screen flash and a camera-anchored effect (the win confetti) would come into view wherever they are
        // put: the flash's overlay and the anchoring stay off while they warm.
        if (go.GetComponent<clScreenFlashOverlay>() is { } flash) flash.enabled = false;
        if (go.GetComponent<clCameraAnchoredEffect>() is { } anchored) anchored.enabled = false;
        var folder = clGameRefs.pPlayfield?.mGetParentFolder(clGameDefs.cGAME_ELEMENT_PARTICLE);
        if (folder is not null) go.transform.SetParent(folder, false);
        go.transform.position = cWARM_UP_POSITION;
    }
}
