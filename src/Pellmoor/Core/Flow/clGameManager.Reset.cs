using System.Collections.Immutable;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>The reset between levels, and building the engine and the main menu.</summary>
public sealed partial class clGameManager
{
    private void mGameReset()
    {
        switch (pResetGame)
        {
            case enResetGame.FadeOut:
                if (clScreenFader.mFade(cFADE_DEPTH, Color.black, 0f, 1f, cRESET_FADE_OUT_SECONDS, false)) return;
                _screenBlack = true;
                pResetGame = enResetGame.ResetData;
                break;
            case enResetGame.ResetData:
                clGameData.mReset();
                clGameRefs.pSoundManager?.mReset(true, true);
                clGameRefs.pPlayfield?.mReset();
                pResetGame = enResetGame.DestroyObjs;
                break;
            case enResetGame.DestroyObjs:
                mHoldersDestroy();
                // Between levels, behind a black screen: the old level's garbage goes now rather than during play.
                GC.Collect();
                pResetGame = pResetTarget;
                break;
            case enResetGame.MainMenu:
                ClearStates();
                mCreateEngine();
                mCreateMainMenu();
                pResetGame = enResetGame.Idle;
                break;
            case enResetGame.Shop:
                // As the main menu, with the shop in its place; the menu fades in once the new level stands.
                ClearStates();
                mCreateEngine();
                if (!clMenuScreens.Request(clMenuManager.SUB_IDX_SHOP)) mCreateMainMenu();
                pResetGame = enResetGame.Idle;
                break;
            case enResetGame.PlayLevel:
                ClearStates();
                mCreateEngine();
                Menus?.RequestClearMenu();
                _playWhenReady = true;
                pResetGame = enResetGame.Idle;
                break;
        }
    }

    private void ClearStates()
    {
        pPrgCtrl = enPrgCtrl.Null;
        pStartSeq = enStartSeq.Null;
        pResetGame = enResetGame.Null;
        pMainMenu = enMenuCtrl.Null;
        pTutorial = false;
        pDelayCounter = 0f;
    }

    /// <summary>A new engine for the profile's level, with the game camera back at its start.</summary>
    public void mCreateEngine()
    {
        clGameRefs.pMainCamera?.pScript?.ResetForNewRound();
        clThemeManager.GetInstance()?.SetDefaultTheme();
        var template = Resources.Load(EngineTemplates.cENGINE_PATH);
        if (template is null)
        {
            Log.Error("ERROR: clGameManager: no engine template at " + EngineTemplates.cENGINE_PATH, this);
            return;
        }
        var go = SceneObject.Instantiate(template);
        go.name = clGameDefs.cPREFAB_ENGINE_NAME;
        var holder = new clGenericHolder<clEngine>();
        holder.mAssign(go);
        clGameRefs.pEngine = holder;
        PrewarmEffects(go.transform);
    }

    /// <summary>
    /// Pop, win and pickup effects are built with the level, so firing them during play allocates nothing: as many
    /// copies of a pop as a long bite can fire at once, a few of what the level's coins, hazards and sleepers fire.
    /// </summary>
    public static void PrewarmEffects(Transform parent)
    {
        foreach (var name in cPLAY_EFFECTS) clParticleSpawner.Prewarm(name, clParticleSpawner.cMAX_COPIES_PER_EFFECT, parent);
        foreach (var name in cELEMENT_EFFECTS) clParticleSpawner.Prewarm(name, cELEMENT_EFFECT_COPIES, parent);
        clParticleSpawner.Prewarm(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, 1, parent);
        clParticleSpawner.Prewarm(clGameDefs.cPARTICLE_PLAYER_EXPLODE, 1, parent);
    }

    private static readonly ImmutableArray<string> cPLAY_EFFECTS =
    [
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_GREEN, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE,
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_YELLOW, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_PINK, clGameDefs.cPARTICLE_SCREEN_FLASH,
    ];

    // An element's effect lasts about half a second; a few can play at once before one more has to be built.
    private const int cELEMENT_EFFECT_COPIES = 4;

    private static readonly ImmutableArray<string> cELEMENT_EFFECTS =
    [
        clGameDefs.cPARTICLE_COLLECT_COIN, clGameDefs.cPARTICLE_GROUND_SMASH, clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV1,
        clGameDefs.cPARTICLE_OPEN_CHEST, clGameDefs.cPARTICLE_BARREL_EXPLODE,
    ];

    /// <summary>Destroys the engine object and empties its registry slot.</summary>
    public void mHoldersDestroy()
    {
        var holder = clGameRefs.pEngine;
        if (holder?.pObject is { IsDestroyed: false } go) Destroy(go);
        clGameRefs.pEngine = null;
    }

    /// <summary>
    /// The main menu over the new level: the first time the scene's menu manager is found, entered in the
    /// registry and initialised; afterwards it is asked for the main menu. A level that plays at once gets none.
    /// </summary>
    public void mCreateMainMenu()
    {
        if (Menus is { } menus)
        {
            if (!_playWhenReady) menus.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
            return;
        }
        var manager = GameObject.Find(MenuTemplates.cMENU_MANAGER_NAME)?.GetComponent<clMenuManager>();
        if (manager is null)
        {
            // Without menus the game can still be played: each level starts as soon as it stands.
            Log.Error("ERROR: clGameManager: no " + MenuTemplates.cMENU_MANAGER_NAME + " in the scene; playing without menus", this);
            _playWhenReady = true;
            return;
        }
        var holder = new clGenericHolder<clMenuManager>();
        holder.mAssign(manager.gameObject);
        clGameRefs.pMenuManager = holder;
        clEngineLinks.pMenuRequestClear = manager.RequestClearMenu;
        clEngineLinks.pMenuRequestIndex = manager.RequestMenuIndex;
        if (_playWhenReady) manager.initializationMenuIndex = clMenuManager.SUB_IDX_NONE;
        manager.Initialize();
    }

    /// <summary>Replaces a level that failed to load with the next level number, out of the frame that found it.</summary>
    private void StepSkip()
    {
        if (_skipStep == 1)
        {
            levelsSkipped++;
            if (Profile is { } profile)
            {
                profile.mSetLevel(Saturating.Add(profile.mGetLevel(), 1));
                profile.mSaveData();
            }
            mHoldersDestroy();
            _skipStep = 2;
            return;
        }
        _skipStep = 0;
        mCreateEngine();
    }
}
