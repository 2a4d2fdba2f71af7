using System.Runtime.CompilerServices;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Content.Scenes;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Snake;
using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// The game's part of the one reset point: puts every class-wide value of the game back to a fresh start
/// (registry, run data, message bus, engine links and statics, settings, effect cool-downs, shared scratch, the
/// interface's single instances and flags). It runs inside <see cref="EngineReset.All"/>, which hosts call when
/// a run starts; call that, not this, for a clean slate. A new static of the game gets its line here (or is made
/// readonly).
/// </summary>
public static class clRunReset
{
    // Added as this assembly loads, so it is in place before any game static can change, whoever starts the run.
#pragma warning disable CA2255 // a library module initialiser on purpose: see above
    [ModuleInitializer]
    internal static void AddToEngineReset() => EngineReset.Add(All);
#pragma warning restore CA2255

    public static void All()
    {
        clNotificationCenter.ResetForNewRun();
        clGameRefs.ResetAll();
        clGameData.ResetStatic();
        clEngineLinks.Reset();
        clEngine.ResetGameplayStatics();
        clGameFx.ResetStatic();
        Elements.clPatternDefs.ResetStatic();
        Elements.clDoor.ResetStatic();
        Elements.clSpawnRegion.ResetStatic();
        Elements.clEnemy_A.StaticInit();
        Elements.clEnemy_B.StaticInit();
        Elements.clEnemy_E.StaticInit();
        Elements.clEnemy_F.ResetStatic();
        Elements.clInventory.ResetStatic();
        Elements.clBackgroundRandomizer.ResetStatic();
        EnemyTemplates.ResetStatic();
        clParticleSpawner.ResetPool();
        clSettings.ResetToDefaults();
        clAndroidTools.ResetStatic();
        clThemeManager.ResetStatic();
        clEnemyDispenser.ResetStatic();
        clJumper.ResetStatic();
        clMazeView.ResetStatic();
        clPlatformBase.ResetStatic();
        clAuxFunctions.ResetStatic();
        EngineTemplates.ResetStatic();
        LevelLoader.ResetStatic();
        LevelElementBuilder.ResetStatic();
        ParticleArt.ResetStatic();
        MazeScene.ResetStatic();
        FrameTimeLabel.ResetStatic();
        clIdleManager.ResetStatic();
        clProfitInformer.ResetStatic();
        clSocial.ResetStatic();
        clMonoBase.ResetStatic();
        clTakeStoreScreenshots.ResetStatic();
        clMenuManager.ResetStatic();
        clMenuCamera.ResetStatic();
        clScreenFader.ResetStatic();
        clPopupOfflineEarnings.ResetStatic();
        clSwipeControl.ResetStatic();
        clStoreAtlasContainer.ResetStatic();
        clShopArt.ResetStatic();
        clTextureScale.ResetStatic();
        clUiIcons.ResetStatic();
        clScreenLinks.Reset();
        clColorBlindOption.ResetStatic();
        clTutorial.ResetStatic();
        clSubDebugConsole.ResetStatic();
        clSubMain.ResetStatic();
        clScreenIcons.ResetStatic();
    }
}
