/*
 * Stands in for the ad SDK so that a test can play the network's part. Calls from the game append
 * a text line to Calls, while LoadInterstitial, FailInterstitial and CloseInterstitial report back
 * through the registered listener. Until a listener is set, those three only change the flags, if
 * anything.
 */
using Pellmoor.Services;

namespace Pellmoor.Tests.Services;

/// <summary>
/// An ad SDK driven by the test: an interstitial loads, fails, shows and closes when told, and every call
/// the game makes is recorded in order.
/// </summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    public readonly List<string> Calls = new();
    public IAdBannerListener? Banner;
    public IAdInterstitialListener? Interstitial;
    public bool InterstitialLoaded;
    public bool InterstitialShowing;
    public bool BannerLoaded;

    /// <summary>
    /// Counts the exact text that Cache writes for ad type 3, so the two formats have to stay
    /// alike.
    /// </summary>
    public int CacheRequests => Calls.Count(c => c == "Cache 3");

    // ---- What the test says the network did

    public void LoadInterstitial()
    {
        // The flag is set before the callback, so a listener that asks IsLoaded at once gets true.
        InterstitialLoaded = true;
        Interstitial?.onInterstitialLoaded(false);
    }

    public void FailInterstitial() => Interstitial?.onInterstitialFailedToLoad();

    public void CloseInterstitial()
    {
        InterstitialShowing = false;
        Interstitial?.onInterstitialClosed();
    }

    // ---- The SDK

    public void Initialize(string appKey, int adTypes, bool consent) => Calls.Add($"Initialize {appKey} {adTypes} {consent}");
    public void SetAutoCache(int adTypes, bool autoCache) => Calls.Add($"SetAutoCache {adTypes} {autoCache}");
    public void DisableLocationPermissionCheck() => Calls.Add("DisableLocationPermissionCheck");
    public void DisableWriteExternalStoragePermissionCheck() => Calls.Add("DisableWriteExternalStoragePermissionCheck");
    public void SetBannerAnimation(bool animate) => Calls.Add($"SetBannerAnimation {animate}");
    public void SetBannerCallbacks(IAdBannerListener listener) { Calls.Add("SetBannerCallbacks"); Banner = listener; }
    public void SetInterstitialCallbacks(IAdInterstitialListener listener) { Calls.Add("SetInterstitialCallbacks"); Interstitial = listener; }

    public bool Show(int adTypes)
    {
        Calls.Add($"Show {adTypes}");
        // Without a loaded interstitial, only the bottom banner type reports success.
        if (adTypes != clAdTypes.cINTERSTITIAL || !InterstitialLoaded) return adTypes == clAdTypes.cBANNER_BOTTOM;
        // Showing uses up the loaded ad: another Show returns false until LoadInterstitial runs
        // again.
        InterstitialLoaded = false;
        InterstitialShowing = true;
        Interstitial?.onInterstitialShown();
        return true;
    }

    public void Hide(int adTypes) => Calls.Add($"Hide {adTypes}");
    public void Cache(int adTypes) => Calls.Add($"Cache {adTypes}");
    /// <summary>
    /// Types other than the interstitial answer with BannerLoaded, which the test sets itself.
    /// </summary>
    public bool IsLoaded(int adTypes) => adTypes == clAdTypes.cINTERSTITIAL ? InterstitialLoaded : BannerLoaded;
    public void OnResume(int adTypes) => Calls.Add($"OnResume {adTypes}");
    public void ShowTestScreen() => Calls.Add("ShowTestScreen");
}
