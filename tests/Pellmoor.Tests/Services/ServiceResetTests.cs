/*
 * Gives static values of the service classes a non-default state, runs clRunReset.All and checks
 * that nothing of it is left, since statics would otherwise carry over from one run to the next.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Tests.Game;
using Pellmoor.Util;

namespace Pellmoor.Tests.Services;

public sealed class ServiceResetTests : IDisposable
{
    private readonly GameTestScope _scope = new();

    public void Dispose()
    {
        // The reset is repeated here because a failed assertion or an exception could end the test
        // with the static values still set.
        clRunReset.All();
        _scope.Dispose();
    }

    [Fact]
    public void The_run_reset_forgets_every_class_wide_value_of_the_services_and_small_behaviours()
    {
        // The old platform object is kept for a comparison by reference: after the reset the
        // property has to return a different object.
        var platform = clSocial.pPlatform;
        _ = clGameCenter.pInstance;
        _ = clGameCenterWrapper.pInstance;
        clGameCenterWrapper.isGooglePlaySignedIn = true;
        new GameObject("Idle").AddComponent<clIdleManager>();
        clIdleManager.idleSystemInitialized = true;
        new GameObject("Informer").AddComponent<clProfitInformer>();
        clMonoBase.pWarmUpDone = true;
        clTakeStoreScreenshots.DEBUG_storeScreenshotID = 7;
        clGameRefs.pAdManager = new GameObject("Ads").AddComponent<clAdManager>();

        clRunReset.All();

        Assert.Null(clGameCenter.instance);
        Assert.Null(clGameCenterWrapper.instance);
        Assert.False(clGameCenterWrapper.isGooglePlaySignedIn);
        Assert.NotSame(platform, clSocial.pPlatform);
        Assert.Null(clIdleManager.GetInstance());
        Assert.False(clIdleManager.idleSystemInitialized);
        Assert.Null(clProfitInformer.instance);
        Assert.False(clMonoBase.pWarmUpDone);
        Assert.Equal(0, clTakeStoreScreenshots.DEBUG_storeScreenshotID);
        Assert.Null(clGameRefs.pAdManager);
    }
}
