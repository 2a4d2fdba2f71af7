namespace Pellmoor.Services;

/// <summary>Ad-type bit sets of the mediation SDK.</summary>
public static class clAdTypes
{
    public const int cINTERSTITIAL = 3;
    public const int cBANNER = 4;
    public const int cBANNER_BOTTOM = 8;
    /// <summary>Interstitial and banner together.</summary>
    public const int cINTERSTITIAL_AND_BANNER = 7;
}

/// <summary>
/// The ad-mediation SDK as the ad manager uses it. Every call and every listener event happens on the main
/// thread. A platform with an ad network supplies one; the desktop build plugs in one that never loads.
/// </summary>
public interface IAdMediation
{
    /// <summary>Must come once, before any show, hide, pre-load or query.</summary>
    void Initialize(string appKey, int adTypes, bool consent);
    /// <summary>Automatic pre-loading of a type on or off (off: it loads only when <see cref="Cache"/> asks).</summary>
    void SetAutoCache(int adTypes, bool autoCache);
    void DisableLocationPermissionCheck();
    void DisableWriteExternalStoragePermissionCheck();
    void SetBannerAnimation(bool animate);
    void SetBannerCallbacks(IAdBannerListener listener);
    void SetInterstitialCallbacks(IAdInterstitialListener listener);
    /// <summary>Shows an interstitial (covering the game until closed) or the banner; false when nothing could show.</summary>
    bool Show(int adTypes);
    void Hide(int adTypes);
    /// <summary>Pre-loads; later <see cref="IsLoaded"/> turns true, or the failure event arrives.</summary>
    void Cache(int adTypes);
    /// <summary>True only when a show would succeed.</summary>
    bool IsLoaded(int adTypes);
    /// <summary>The application came back to the foreground.</summary>
    void OnResume(int adTypes);
    /// <summary>The SDK's own diagnostic screen.</summary>
    void ShowTestScreen();
}

/// <summary>Banner events of the SDK.</summary>
public interface IAdBannerListener
{
    void onBannerLoaded(bool precache);
    void onBannerFailedToLoad();
    void onBannerShown();
    void onBannerClicked();
    void onBannerExpired();
}

/// <summary>Interstitial events of the SDK.</summary>
public interface IAdInterstitialListener
{
    void onInterstitialLoaded(bool isPrecache);
    void onInterstitialFailedToLoad();
    void onInterstitialShown();
    void onInterstitialClosed();
    void onInterstitialClicked();
    void onInterstitialExpired();
}
