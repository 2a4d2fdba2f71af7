using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Util;
using Pellmoor.UI;

namespace Pellmoor.Core;

/// <summary>
/// The one place that puts the game's class-wide state back to a fresh start (registry, run data, message bus,
/// engine links and statics, effect cool-downs, the interface's single instances and flags). Hosts call it when a run starts; tests and tools before each run.
/// </summary>
public static class clRunReset
{
    public static void All()
    {
        clNotificationCenter.ResetForNewRun();
        clGameRefs.ResetAll();
        clGameData.ResetStatic();
        clEngineLinks.Reset();
        clEngine.ResetGameplayStatics();
        clGameFx.ResetStatic();
        clParticleSpawner.ResetPool();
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
        clScreenLinks.Reset();
        clColorBlindOption.ResetStatic();
        clTutorial.ResetStatic();
        clSubDebugConsole.ResetStatic();
    }
}
