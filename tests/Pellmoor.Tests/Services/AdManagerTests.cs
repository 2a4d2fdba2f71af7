/*
 * Tests clAdManager against a scripted ad SDK that records the calls it receives. AdFixture fills
 * the static settings and references the manager works with, and StartAds then creates the manager
 * and runs its first frame, in which it sets up the SDK. A test that needs other conditions must
 * change them between the fixture's construction and StartAds, or in the setUp callback. The
 * results are read from the recorded calls, the captured log and the manager's own request and
 * counter values.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Tests.Game;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Services;

/// <summary>A mobile platform with a configured key and a profile, so ads are on unless a test turns them off.</summary>
public sealed class AdFixture : IDisposable
{
    public const string cKEY = "7a3e9f01b2c48d56e7f0a1b29c3d4e5f60718293a4b5c6d7";

    /// <summary>
    /// Field initialisers run in the order written, so the data folder is in place before the game
    /// scope is created. Dispose goes the opposite way.
    /// </summary>
    private readonly TempDataDir _dir = new();
    public readonly GameTestScope Scope = new();
    public readonly ScriptedAdMediation Sdk = new();
    public readonly RecordingPopups Popups = new();
    public readonly FakeAndroidNative Android = new();
    public clProfileManager Profile = null!;

    public AdFixture()
    {
        // This platform needs no connection test, so ads are on without setting Android.Connected.
        Application.platform = RuntimePlatform.IPhonePlayer;
        // The with expression makes a copy, so Defaults stays without a key and a test can assign
        // it back to take the key away.
        clSettings.Current = clSettings.Defaults with { pAdAppKey = cKEY };
        clAndroidTools.pNative = Android;
        clGameRefs.pPopupRequests = Popups;
        Profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = Profile;
    }

    /// <summary>An ad manager on the scripted SDK, started (its first frame has run).</summary>
    public clAdManager StartAds(Action<clAdManager>? setUp = null)
    {
        // Adding the component does not start it; that happens in the Step below. The mediation
        // and the setUp changes must therefore be in place before the Step, or the manager would
        // start without them.
        var ads = new GameObject("AdManager").AddComponent<clAdManager>();
        ads.pMediation = Sdk;
        setUp?.Invoke(ads);
        clGameRefs.pAdManager = ads;
        Scope.Host.Step();
        return ads;
    }

    public void Dispose()
    {
        Scope.Dispose();
        _dir.Dispose();
    }
}

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, each row of a theory
    /// included, so no fixture or recorded call list is shared.
    /// </summary>
    private readonly AdFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // in the European area the consent flag is off
    public void Start_sets_up_the_sdk_in_order_with_the_settings_key_and_the_consent_flag(bool europe, bool consent)
    {
        // Must be set before StartAds, because the consent flag is passed in the Initialize call
        // of the first frame. The whole call list is compared, so an extra, missing or moved call
        // fails too.
        clGameData.pLocalization.pEurope = europe;
        var ads = _f.StartAds();
        Assert.Equal(
        [
            "SetAutoCache 3 False", "DisableLocationPermissionCheck", "DisableWriteExternalStoragePermissionCheck",
            $"Initialize {AdFixture.cKEY} 7 {consent}", "SetBannerAnimation False", "SetBannerCallbacks", "SetInterstitialCallbacks",
        ], _f.Sdk.Calls);
        // The counter starts at its full count instead of zero, which is why the very first game
        // over already asks for an interstitial.
        Assert.Equal(ads.cREQUEST_COUNT_INTER, ads.pCounter.pInterstitial);
        Assert.False(ads.mNoAds());
    }

    [Fact]
    public void Without_an_application_key_ads_stay_off_with_one_line_and_the_sdk_is_never_called()
    {
        // Replaces the fixture's keyed settings before the manager starts.
        clSettings.Current = clSettings.Defaults;
        using var log = Log.Capture();
        var ads = _f.StartAds();
        Assert.Equal(["WARNING: clAdManager: the settings give no ad application key; advertising is off."], log.Lines);
        ads.mAvaliate();
        ads.mShowBanner();
        ads.mHideBanner();
        Assert.True(ads.mNoAds());
        Assert.Empty(_f.Sdk.Calls);
    }

    [Fact]
    public void Switched_off_in_the_template_the_sdk_is_never_initialised()
    {
        var ads = _f.StartAds(a => a.cENABLED = false);
        Assert.True(ads.mNoAds());
        Assert.Empty(_f.Sdk.Calls);
    }

    /// <summary>
    /// The request flag holds for one game over only: mAvaliate sets it at 1, clears it by 2, and
    /// sets it again at 4, a step of three. Four requests mean four loads, and the one at game over
    /// 10 leaves the counter at zero.
    /// </summary>
    [Fact]
    public void An_interstitial_is_requested_at_game_overs_one_four_seven_and_ten()
    {
        var ads = _f.StartAds();
        var requested = new List<int>();
        for (int gameOver = 1; gameOver <= 10; gameOver++)
        {
            ads.mAvaliate();
            if (ads.pRequest.pInterstitial) requested.Add(gameOver);
        }
        Assert.Equal([1, 4, 7, 10], requested);
        Assert.Equal(4, _f.Sdk.CacheRequests);
        Assert.Equal(0, ads.pCounter.pInterstitial);

        // A reset does not bring back the head start of a new manager: the first two game overs
        // pass and the third one requests. Had the counter gone back to its starting value, the
        // request would have come at once and the third call would find the flag cleared.
        ads.mResetCounters();
        ads.mAvaliate();
        ads.mAvaliate();
        Assert.False(ads.pRequest.pInterstitial);
        ads.mAvaliate();
        Assert.True(ads.pRequest.pInterstitial);
    }

    [Fact]
    public void With_the_stored_no_ads_flag_game_overs_still_count_but_nothing_loads_or_shows()
    {
        _f.Profile.mSetNoAds();
        var ads = _f.StartAds();
        ads.mAvaliate();
        // The request flag follows the count alone; the stored no-ads flag is applied in
        // mIsInterstitialWanted and in the load and show calls.
        Assert.True(ads.pRequest.pInterstitial);
        Assert.False(ads.mIsInterstitialWanted());
        // An ad is made ready in the SDK, so the refusals below come from the manager and not from
        // a lack of something to show.
        _f.Sdk.InterstitialLoaded = true;
        Assert.False(ads.mIsInterstitialLoaded());
        Assert.False(ads.mShowInterstitial());
        ads.mShowBanner();
        ads.mHideBanner(); // hiding works with ads off
        Assert.Equal(0, _f.Sdk.CacheRequests);
        Assert.DoesNotContain(_f.Sdk.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
        Assert.Contains("Hide 4", _f.Sdk.Calls);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true, true)]   // a desktop: never ads
    [InlineData(RuntimePlatform.WindowsPlayer, true, true)]
    [InlineData(RuntimePlatform.Android, false, true)]      // Android without a connection
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, false)] // no connection test off Android
    public void Ads_need_a_mobile_platform_and_on_android_a_connection(RuntimePlatform platform, bool connected, bool noAds)
    {
        // Overrides the fixture's platform before the manager starts. The desktop rows are
        // connected, so the platform alone turns ads off there.
        Application.platform = platform;
        _f.Android.Connected = connected;
        var ads = _f.StartAds();
        Assert.Equal(noAds, ads.mNoAds());
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_and_hides_by_its_own_type()
    {
        var ads = _f.StartAds();
        // Drops the set-up calls recorded during StartAds, so that the list holds only what the
        // banner calls add. Showing and hiding pass different numbers, 8 and 4, which must not be
        // merged into one.
        _f.Sdk.Calls.Clear();
        ads.mShowBanner();
        ads.mHideBanner();
        _f.Sdk.BannerLoaded = true;
        Assert.True(ads.mIsBannerLoaded());
        Assert.Equal(["Show 8", "Hide 4"], _f.Sdk.Calls);
    }

    [Fact]
    public void Interstitial_events_write_their_lines_a_failure_clears_the_request_and_a_close_reports_the_results()
    {
        var ads = _f.StartAds();
        int results = 0;
        ads.pShowGameResults = () => results++;
        ads.mAvaliate();
        // Capture begins after the start and the request, so the list compared at the end holds
        // event lines only.
        using var log = Log.Capture();
        _f.Sdk.LoadInterstitial();
        Assert.True(ads.mShowInterstitial());
        // Click and expiry are raised on the manager directly, while loading, closing and failing
        // go through the scripted SDK.
        ads.onInterstitialClicked();
        _f.Sdk.CloseInterstitial();
        ads.onInterstitialExpired();
        // Only the close may report the results: a count of 1 shows that opening, clicking and
        // expiring did not. The request also outlives all of these and is cleared only by the
        // failure that follows.
        Assert.Equal(1, results);
        Assert.True(ads.pRequest.pInterstitial);
        _f.Sdk.FailInterstitial();
        Assert.False(ads.pRequest.pInterstitial);
        Assert.Equal(["Interstitial loaded", "Interstitial opened", "Interstitial clicked", "Interstitial closed", "Interstitial expired", "Interstitial failed"], log.Lines);
    }

    [Fact]
    public void Regaining_focus_resumes_the_sdk()
    {
        _f.StartAds();
        _f.Sdk.Calls.Clear();
        // Focus has to be lost before it can be regained. The single expected call also shows that
        // losing it sends nothing to the SDK.
        _f.Scope.Host.World.SetFocus(false);
        _f.Scope.Host.World.SetFocus(true);
        Assert.Equal(["OnResume 7"], _f.Sdk.Calls);
    }

    [Fact]
    public void The_template_builds_an_ad_manager_on_the_desktop_provider_that_never_loads()
    {
        ServiceTemplates.Register();
        var ads = SceneObject.Instantiate(Resources.Load(ServiceTemplates.AdManagerPath)!).GetComponent<clAdManager>()!;
        Assert.Equal("AdManager", ads.name);
        Assert.IsType<clDesktopAdMediation>(ads.pMediation);
        // The fixture's key and platform allow ads, so the negative answers below come from the
        // desktop provider.
        _f.Scope.Host.Step();
        ads.mAvaliate(); // game over 1: requested and pre-loaded, but nothing ever arrives
        ads.mRequestInterstitial();
        Assert.False(ads.mIsInterstitialLoaded());
        Assert.False(ads.mShowInterstitial());

        // Registering again replaces the template, and the factory given here supplies the
        // mediation of the next instance. The last call puts the default provider back.
        ServiceTemplates.Register(() => _f.Sdk);
        var scripted = SceneObject.Instantiate(Resources.Load(ServiceTemplates.AdManagerPath)!).GetComponent<clAdManager>()!;
        Assert.Same(_f.Sdk, scripted.pMediation);
        ServiceTemplates.Register();
    }
}
