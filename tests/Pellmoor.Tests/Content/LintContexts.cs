using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Snake;
using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Tests.Content;

/// <summary>
/// Builds one template in the smallest context the game builds it in, and runs it:
/// <list type="bullet">
/// <item>the engine and every level piece: the managers of play and the game camera, then an engine whose level
/// is that piece (a hand-made level at its own level number; a generation piece fills every slot of its kind
/// in the first generated level), until the level stands, play begins and runs;</item>
/// <item>the menu manager, a sub-menu, a popup or the tutorial overlay: over a level that stands, as the game shows
/// its menus. The manager is built, put in the registry and initialised from a frame step, as the game flow does; a
/// sub-menu is brought in by it, shown and cleared away; a popup is requested by its type, shown and dismissed; the
/// overlay is shown over the level and sent away;</item>
/// <item>everything else (managers, play elements, effects, the shadow): alone, as the start-up loader and the
/// effect spawner create them.</item>
/// </list>
/// </summary>
internal static class LintContexts
{
    /// <summary>Frames each template runs once it stands: a second and a half at 60 frames per second.</summary>
    private const int cFRAMES = 90;
    /// <summary>Most frames a level may take to stand (the slowest shipped one takes well under a hundred).</summary>
    private const int cMAX_FRAMES_TO_STAND = 1200;
    private const string cLEVELS_PREFIX = "Levels/";
    private const string cRESULT = "NTF_LINT_POPUP_RESULT";

    public static void Run(HeadlessHost host, string path, Template template)
    {
        if (path == EngineTemplates.cENGINE_PATH) Play(host, path, 0, null);
        else if (path.StartsWith(cLEVELS_PREFIX, StringComparison.Ordinal)) LevelPiece(host, path, template);
        else if (path == MenuTemplates.cMENU_MANAGER_PATH) MenuManager(host, path);
        else if (path.StartsWith(clMenuManager.cTEMPLATE_SUB_MENUS_PATH, StringComparison.Ordinal)) SubMenu(host, path);
        else if (path.StartsWith(clPopupManager.cTEMPLATE_POPUP_PATH, StringComparison.Ordinal)) Popup(host, path);
        else if (path == ScreenTemplates.cTUTORIAL_OVERLAY_PATH) TutorialOverlay(host, path, template);
        else Alone(host, template);
    }

    private static void Alone(HeadlessHost host, Template template)
    {
        SceneObject.Instantiate(template);
        host.Run(cFRAMES);
    }

    // ---- play ---------------------------------------------------------------------------------------

    private static void LevelPiece(HeadlessHost host, string path, Template template)
    {
        if (EngineTemplates.PieceIndex(path, EngineTemplates.cHARDCODED_PREFIX) is int level)
        {
            Play(host, path, level, null);
            return;
        }
        foreach (var prefix in (ReadOnlySpan<string>)[EngineTemplates.cSTART_PREFIX, EngineTemplates.cLINK_PREFIX, EngineTemplates.cHUB_PREFIX, EngineTemplates.cEND_PREFIX])
        {
            if (EngineTemplates.PieceIndex(path, prefix) is null) continue;
            int firstGenerated = EngineTemplates.Pieces(EngineTemplates.cHARDCODED_PREFIX).Length;
            Play(host, path, firstGenerated, engine =>
            {
                var m = engine.maestro!;
                // Every slot of the kind holds this piece, so whichever slot the director draws (the last link is
                // always slot 1, the end piece slot 0) it is this one.
                if (prefix == EngineTemplates.cSTART_PREFIX) m.prefStartPlatform = Fill(m.prefStartPlatform, template);
                else if (prefix == EngineTemplates.cLINK_PREFIX) m.prefLinkPlatforms = Fill(m.prefLinkPlatforms, template);
                else if (prefix == EngineTemplates.cHUB_PREFIX) m.prefHubPlatform = Fill(m.prefHubPlatform, template);
                else m.prefEndPlatform = Fill(m.prefEndPlatform, template);
            });
            return;
        }
        Alone(host, template); // under "Levels/" but no piece path: nothing the director would load
    }

    private static Template?[] Fill(Template?[] slots, Template piece)
    {
        var filled = new Template?[Math.Max(2, slots.Length)];
        Array.Fill(filled, piece);
        return filled;
    }

    /// <summary>The managers play runs with, the game camera, and an engine for <paramref name="level"/>; runs until play has gone on a while.</summary>
    private static void Play(HeadlessHost host, string path, int level, Action<clEngine>? configure)
    {
        var engine = LevelStanding(host, path, level, configure);
        engine.mGameBegin();
        host.Run(cFRAMES);
        Assert.True(engine.jumper is { currentState: clJumper.ePlayerState.FLYING },
            $"{path}: play did not begin (player state {engine.jumper?.currentState})");
    }

    /// <summary>
    /// What the game has built when a level waits for Play: the managers the start creates (each in its registry
    /// slot), the game camera, and the engine with its level standing.
    /// </summary>
    private static clEngine LevelStanding(HeadlessHost host, string path, int level, Action<clEngine>? configure = null)
    {
        clGameData.mInitiate();
        var sound = Create<clSoundManager>(ManagerTemplates.SoundManagerPath);
        clGameRefs.pSoundManager = sound;
        for (int step = 0; step < 8 && !sound.mLoadAudio(); step++) { }
        var profile = Create<clProfileManager>(ManagerTemplates.ProfileManagerPath);
        clGameRefs.pProfileManager = profile;
        Create<clThemeManager>(ThemeTemplates.cTHEME_MANAGER_PATH);
        Create<clGameFx>(ManagerTemplates.cGAME_FX_PATH);
        clMainCamera.CreateGameCamera();
        profile.mSetLevel(level);

        var engine = Create<clEngine>(EngineTemplates.cENGINE_PATH);
        configure?.Invoke(engine);
        Assert.True(host.RunUntil(() => engine.currentState == clEngine.STATE_IDLE, cMAX_FRAMES_TO_STAND),
            $"{path}: the level did not stand within {cMAX_FRAMES_TO_STAND} frames (engine state {engine.currentState})");
        return engine;
    }

    private static T Create<T>(string path) where T : Component
    {
        var template = Resources.Load(path);
        Assert.True(template is not null, $"no template at {path}");
        var component = SceneObject.Instantiate(template).GetComponent<T>();
        Assert.True(component is not null, $"{path} has no {typeof(T).Name}");
        return component;
    }

    // ---- menus --------------------------------------------------------------------------------------

    /// <summary>
    /// Over a level that stands, the menu manager from its template, in the registry, initialised from a frame step
    /// after its first enabling (as the game flow does).
    /// </summary>
    private static clMenuManager Menus(HeadlessHost host, string path, Action<clMenuManager>? configure = null)
    {
        LevelStanding(host, path, 0);
        var manager = Create<clMenuManager>(MenuTemplates.cMENU_MANAGER_PATH);
        clGameRefs.pMenuManager = new clGenericHolder<clMenuManager>();
        clGameRefs.pMenuManager.mAssign(manager.gameObject);
        configure?.Invoke(manager);
        host.Step();
        manager.Initialize();
        host.Step();
        return manager;
    }

    private static void MenuManager(HeadlessHost host, string path)
    {
        var manager = Menus(host, path, m =>
        {
            var unbuilt = m.pPopupManager!.pPopupDefinitions.Where(n => !Resources.Exists(clPopupManager.cTEMPLATE_POPUP_PATH + n)).ToArray();
            Assert.True(unbuilt.Length == 0, $"{path}: popup types name templates that do not exist: {string.Join(", ", unbuilt)}");
            // Screens are still being built: until the first one the manager opens exists, this case waits for it
            // (it then runs by itself). A screen that exists is linted in its own case.
            string first = (uint)m.initializationMenuIndex < (uint)m.pSubMenus.Length ? m.pSubMenus[m.initializationMenuIndex] : "";
            var others = m.pSubMenus.Where(n => n != first && !Resources.Exists(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + n)).ToArray();
            Skip.If(!Resources.Exists(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + first),
                $"{path} opens {first} first, which is not built yet" + (others.Length > 0 ? $" (nor are {string.Join(", ", others)})" : ""));
        });
        host.Run(cFRAMES);
        Assert.True(manager.IsMenuIdle(), $"{path}: the manager did not settle (state {manager.pCurrentState})");
    }

    private static void SubMenu(HeadlessHost host, string path)
    {
        string name = path[clMenuManager.cTEMPLATE_SUB_MENUS_PATH.Length..];
        int index = -1;
        var manager = Menus(host, path, m =>
        {
            // A screen the manager does not list joins its list, as the interface scene adds its own.
            index = Array.IndexOf(m.pSubMenus, name);
            if (index < 0)
            {
                m.pSubMenus = [.. m.pSubMenus, name];
                index = m.pSubMenus.Length - 1;
            }
            m.initializationMenuIndex = index;
        });
        host.Run(cFRAMES);
        Assert.True(manager.activeSubMenuIndex == index && manager.pSubMenu.IsAlive(), $"{path}: the screen did not come in");
        var screen = manager.pSubMenu!.gameObject;
        manager.RequestClearMenu();
        host.Run(cFRAMES);
        Assert.True(screen.IsDestroyed, $"{path}: the screen was not cleared away");
    }

    private static void Popup(HeadlessHost host, string path)
    {
        string name = path[clPopupManager.cTEMPLATE_POPUP_PATH.Length..];
        var manager = Menus(host, path, m => m.initializationMenuIndex = clMenuManager.SUB_IDX_NONE);
        var popups = manager.pPopupManager!;
        int type = Array.IndexOf(popups.pPopupDefinitions, name);
        Assert.True(type >= 0, $"{path}: no popup type opens it (the popup manager's definitions do not name {name})");
        // The request with every text and button: a popup takes the parts it has and passes over the others.
        int id = popups.RequestPopupYesNoCancel(type, "", "", "", "", "", cRESULT);
        Assert.True(id > 0, $"{path}: the request was refused");
        host.Run(cFRAMES);
        Assert.True(popups.GetPopupInstanceByID(id).IsAlive(), $"{path}: the popup did not stay open");
        Assert.True(popups.RequestDismissPopUp(id), $"{path}: the popup could not be dismissed");
        host.Run(cFRAMES);
    }

    private static void TutorialOverlay(HeadlessHost host, string path, Template template)
    {
        Menus(host, path, m => m.initializationMenuIndex = clMenuManager.SUB_IDX_NONE);
        var overlay = SceneObject.Instantiate(template);
        host.Run(cFRAMES);
        clTutorial.HideAndDestroy();
        host.Run(cFRAMES);
        Assert.True(overlay.IsDestroyed, $"{path}: the overlay was not sent away");
    }
}
