using System.Collections.Immutable;
using System.Collections;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Snake;

namespace Pellmoor.Core;

/// <summary>
/// Plays level after level without the menus: creates the managers that exist, the game camera and an
/// engine for the profile's level, makes the game live as soon as the level stands, and after each end saves
/// the profile and builds the next level. It stands in for the game flow (main menu, fades, interstitials)
/// until that exists, and goes away with it.
/// </summary>
public sealed class clPlaySession : Behaviour
{
    /// <summary>Seconds the end-of-level effects play before the next level is built.</summary>
    public const float cEND_OF_LEVEL_PAUSE = 1.2f;

    /// <summary>Profile level to start at, or -1 for the stored one.</summary>
    public int startLevel = -1;

    /// <summary>Levels ended (won or lost) in this session.</summary>
    public int levelsPlayed;
    public int levelsWon;

    /// <summary>Raised when a new engine has been created (the autoplayer hooks in here).</summary>
    public event Action<clEngine>? EngineCreated;

    private clEngine? _engine;
    private bool _rebuilding;

    public clEngine? engine => _engine;

    /// <summary>Builds a session object; the managers and the first level follow in its Start.</summary>
    public static clPlaySession Create(int startLevel = -1)
    {
        var session = new GameObject("PlaySession").AddComponent<clPlaySession>();
        session.startLevel = startLevel;
        return session;
    }

    protected override void Start()
    {
        clGameData.mInitiate();
        CreateManagers();
        if (startLevel >= 0 && clGameRefs.pProfileManager is { } profile)
        {
            profile.mSetLevel(startLevel);
            profile.mSaveData();
        }
        clMainCamera.CreateGameCamera();
        clEngineLinks.pEventEngineReady = OnLevelStands;
        clEngineLinks.pEventPlayerGameOver = OnLevelEnded;
        clGameRefs.pSoundManager?.mPlayMusic(clGameDefs.cMUSIC_GAME, true, 0);
        CreateEngine();
    }

    protected override void OnDestroy()
    {
        if (clEngineLinks.pEventEngineReady == OnLevelStands) clEngineLinks.pEventEngineReady = null;
        if (clEngineLinks.pEventPlayerGameOver == OnLevelEnded) clEngineLinks.pEventPlayerGameOver = null;
    }

    private static void CreateManagers()
    {
        if (clGameRefs.pSoundManager is null && Resources.Load(ManagerTemplates.SoundManagerPath) is { } soundTemplate)
        {
            var sound = SceneObject.Instantiate(soundTemplate).GetComponent<clSoundManager>();
            clGameRefs.pSoundManager = sound;
            for (int step = 0; sound is not null && step < 8 && !sound.mLoadAudio(); step++) { }
        }
        if (clGameRefs.pProfileManager is null && Resources.Load(ManagerTemplates.ProfileManagerPath) is { } profileTemplate)
            clGameRefs.pProfileManager = SceneObject.Instantiate(profileTemplate).GetComponent<clProfileManager>();
        if (clThemeManager.GetInstance() is null && Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH) is { } themeTemplate)
            SceneObject.Instantiate(themeTemplate);
        if (clGameFx.instance is null && Resources.Load(ManagerTemplates.cGAME_FX_PATH) is { } fxTemplate)
            SceneObject.Instantiate(fxTemplate);
        if (SceneObject.FindObjectOfType<Util.clFPS>() is null && Resources.Load(ServiceTemplates.cFRAME_TIME_LABEL_PATH) is { } labelTemplate)
            SceneObject.Instantiate(labelTemplate); // the frame-time label, shown with F3
    }

    private void CreateEngine()
    {
        clThemeManager.GetInstance()?.SetDefaultTheme();
        var template = Resources.Load(EngineTemplates.cENGINE_PATH);
        if (template is null)
        {
            Log.Error("ERROR: no engine template at " + EngineTemplates.cENGINE_PATH, this);
            return;
        }
        _engine = SceneObject.Instantiate(template).GetComponent<clEngine>();
        _rebuilding = false;
        PrewarmEffects();
        if (_engine is not null) EngineCreated?.Invoke(_engine);
    }

    /// <summary>Pop and win effects are built with the level, so firing them during play allocates nothing.</summary>
    private void PrewarmEffects()
    {
        var parent = _engine.IsAlive() ? _engine.transform : null;
        foreach (var name in cPLAY_EFFECTS) clParticleSpawner.Prewarm(name, clParticleSpawner.cMAX_COPIES_PER_EFFECT, parent);
        clParticleSpawner.Prewarm(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, 1, parent);
        clParticleSpawner.Prewarm(clGameDefs.cPARTICLE_PLAYER_EXPLODE, 1, parent);
    }

    private static readonly ImmutableArray<string> cPLAY_EFFECTS =
    [
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_GREEN, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE,
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_YELLOW, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_PINK, clGameDefs.cPARTICLE_SCREEN_FLASH,
    ];

    /// <summary>R gives the level up and plays it again (the in-game interface's retry, until that exists).</summary>
    protected override void Update()
    {
        if (Input.isDesktop && Input.GetKeyDown(KeyCode.R) && clEngine.gameIsLive && _engine.IsAlive())
            clNotificationCenter.PostNotification(this, Snake.clJumper.cNTF_GAME_RETRY);
    }

    private void OnLevelStands()
    {
        if (!_engine.IsAlive()) return;
        // A hand-made level whose file failed to load stands empty (the loader and the level director have said
        // so): go on to the next level number rather than wait on a level that cannot be played.
        if (_engine.maestro is { levelMode: clMaestro.MODE_HARDCODED_LEVELS, FirstPlatform: null })
        {
            SkipLevel();
            return;
        }
        _engine.mGameBegin();
    }

    private void SkipLevel()
    {
        if (_rebuilding) return;
        _rebuilding = true;
        if (clGameRefs.pProfileManager is { } profile)
        {
            int level = profile.mGetLevel();
            profile.mSetLevel(level < int.MaxValue ? level + 1 : level);
            profile.mSaveData();
        }
        StartCoroutine(NextLevel(0f));
    }

    private void OnLevelEnded()
    {
        if (_rebuilding) return;
        _rebuilding = true;
        levelsPlayed++;
        if (_engine.IsAlive() && _engine.jumper is { finishedLevel: true }) levelsWon++;
        clGameRefs.pProfileManager?.mSaveData();
        StartCoroutine(NextLevel(cEND_OF_LEVEL_PAUSE));
    }

    private IEnumerator NextLevel(float pause)
    {
        // Even without a pause, out of the frame step that asked for it: the old engine goes first, then the new one comes.
        if (pause > 0f) yield return new WaitForSeconds(pause);
        else yield return null;
        if (_engine.IsAlive()) Destroy(_engine.gameObject);
        _engine = null;
        yield return null; // the old level is gone at the end of that frame
        clGameData.mReset();
        CreateEngine();
    }
}
