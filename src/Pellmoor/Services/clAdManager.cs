using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.Services;

/// <summary>
/// Wraps the ad-mediation SDK: initialises it once with the settings' application key, decides whether ads
/// may show at all (<see cref="mNoAds"/>), shows the bottom banner, and counts game overs so that an
/// interstitial is pre-loaded and wanted at the first one and every third one after it.
/// </summary>
public sealed class clAdManager : Behaviour, IAdBannerListener, IAdInterstitialListener
{
    public struct stCounter
    {
        /// <summary>Not used.</summary>
        public int pBanner;
        /// <summary>Game overs counted since the last interstitial request.</summary>
        public int pInterstitial;
    }

    public struct stRequest
    {
        /// <summary>Not used.</summary>
        public bool pBanner;
        /// <summary>An interstitial is wanted at this game over.</summary>
        public bool pInterstitial;
    }

    /// <summary>Master switch for advertising.</summary>
    public bool cENABLED = true;
    /// <summary>Declared; no rule uses it.</summary>
    public int cREQUEST_COUNT_BANNER = 1;
    /// <summary>An interstitial is requested at every this-many-th game over.</summary>
    public int cREQUEST_COUNT_INTER = 3;
    public stCounter pCounter;
    public stRequest pRequest;

    /// <summary>The SDK, set in the template (the desktop's never loads).</summary>
    public IAdMediation pMediation = new clDesktopAdMediation();

    /// <summary>The game flow's <c>mShowGameResults</c>, set by the game manager; called when an interstitial closes.</summary>
    public Action? pShowGameResults;

    /// <summary>The SDK was initialised (ads switched on and an application key configured).</summary>
    public bool pInitialized { get; private set; }

    protected override void Start()
    {
        if (!cENABLED) return;
        string key = clSettings.Current.pAdAppKey;
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("WARNING: clAdManager: the settings give no ad application key; advertising is off.", this);
            return;
        }
        pMediation.SetAutoCache(clAdTypes.cINTERSTITIAL, false);
        pMediation.DisableLocationPermissionCheck();
        pMediation.DisableWriteExternalStoragePermissionCheck();
        pMediation.Initialize(key, clAdTypes.cINTERSTITIAL_AND_BANNER, !clGameData.pLocalization.pEurope);
        pMediation.SetBannerAnimation(false);
        pMediation.SetBannerCallbacks(this);
        pMediation.SetInterstitialCallbacks(this);
        pInitialized = true;
        // So the first game over after start-up already asks for an interstitial.
        pCounter.pInterstitial = cREQUEST_COUNT_INTER;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && pInitialized) pMediation.OnResume(clAdTypes.cINTERSTITIAL_AND_BANNER);
    }

    /// <summary>
    /// True (no ads) unless the SDK is up, the platform is a mobile one (on Android also connected); then the
    /// profile's stored no-ads flag decides. Without a profile nothing can say ads are allowed: no ads.
    /// </summary>
    public bool mNoAds()
    {
        if (!cENABLED || !pInitialized) return true;
        if (!clAuxFunctions.mIsMobile()) return true;
        if (Application.platform == RuntimePlatform.Android && !clAndroidTools.mIsConnected()) return true;
        var profile = clGameRefs.pProfileManager;
        return !profile.IsAlive() || profile.mGetNoAds();
    }

    public void mShowBanner()
    {
        if (!mNoAds()) pMediation.Show(clAdTypes.cBANNER_BOTTOM);
    }

    /// <summary>Removes the banner, ads on or off.</summary>
    public void mHideBanner()
    {
        if (pInitialized) pMediation.Hide(clAdTypes.cBANNER);
    }

    public bool mIsBannerLoaded() => pInitialized && pMediation.IsLoaded(clAdTypes.cBANNER);

    public void mRequestInterstitial()
    {
        if (!mNoAds()) pMediation.Cache(clAdTypes.cINTERSTITIAL);
    }

    public bool mIsInterstitialLoaded() => !mNoAds() && pMediation.IsLoaded(clAdTypes.cINTERSTITIAL);

    /// <summary>Shows a loaded interstitial; false when ads are off or the SDK showed nothing.</summary>
    public bool mShowInterstitial() => !mNoAds() && pMediation.Show(clAdTypes.cINTERSTITIAL);

    public void mShowTestScreen()
    {
        if (pInitialized) pMediation.ShowTestScreen();
    }

    /// <summary>
    /// Counts one game over; at every <see cref="cREQUEST_COUNT_INTER"/>-th the counter restarts, the request
    /// is set and (ads on) an interstitial is pre-loaded. The request is set with ads off too; the game flow
    /// asks <see cref="mIsInterstitialWanted"/>, so such a request never holds it.
    /// </summary>
    public void mAvaliate()
    {
        pRequest.pInterstitial = false;
        pCounter.pInterstitial++;
        if (pCounter.pInterstitial < cREQUEST_COUNT_INTER) return;
        pCounter.pInterstitial = 0;
        pRequest.pInterstitial = true;
        if (!mNoAds()) pMediation.Cache(clAdTypes.cINTERSTITIAL);
    }

    /// <summary>Whether the game over should wait for an interstitial: one is requested and ads can show.</summary>
    public bool mIsInterstitialWanted() => pRequest.pInterstitial && !mNoAds();

    public void mResetCounters() => pCounter.pInterstitial = 0;

    // ---- SDK events (main thread)

    public void onBannerLoaded(bool precache) { }
    public void onBannerFailedToLoad() { }
    public void onBannerShown() { }
    public void onBannerClicked() { }
    public void onBannerExpired() { }

    public void onInterstitialLoaded(bool isPrecache) => Log.Info("Interstitial loaded", this);

    /// <summary>The waiting game over goes on to the menu at once.</summary>
    public void onInterstitialFailedToLoad()
    {
        Log.Info("Interstitial failed", this);
        pRequest.pInterstitial = false;
    }

    public void onInterstitialShown() => Log.Info("Interstitial opened", this);

    public void onInterstitialClosed()
    {
        Log.Info("Interstitial closed", this);
        pShowGameResults?.Invoke();
    }

    public void onInterstitialClicked() => Log.Info("Interstitial clicked", this);
    public void onInterstitialExpired() => Log.Info("Interstitial expired", this);
}
