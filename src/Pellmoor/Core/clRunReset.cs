using Pellmoor.Fx;

namespace Pellmoor.Core;

/// <summary>
/// The one place that puts the game's class-wide state back to a fresh start (registry, run data, message bus,
/// engine links and statics, effect cool-downs). Hosts call it when a run starts; tests and tools before each run.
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
        Elements.clPatternDefs.ResetStatic();
        Elements.clDoor.ResetStatic();
        Elements.clSpawnRegion.ResetStatic();
        Elements.clEnemy_A.StaticInit();
        Elements.clEnemy_B.StaticInit();
        Elements.clEnemy_E.StaticInit();
        clParticleSpawner.ResetPool();
    }
}
