namespace Pellmoor.Services;

/// <summary>
/// The desktop's ad provider: there is no ad network here, so nothing ever loads or shows and no event is
/// ever raised. With it (and on a desktop the ad manager's platform test already says "no ads") the game
/// flow never waits for an advertisement.
/// </summary>
public sealed class clDesktopAdMediation : IAdMediation
{
    public void Initialize(string appKey, int adTypes, bool consent) { }
    public void SetAutoCache(int adTypes, bool autoCache) { }
    public void DisableLocationPermissionCheck() { }
    public void DisableWriteExternalStoragePermissionCheck() { }
    public void SetBannerAnimation(bool animate) { }
    public void SetBannerCallbacks(IAdBannerListener listener) { }
    public void SetInterstitialCallbacks(IAdInterstitialListener listener) { }
    public bool Show(int adTypes) => false;
    public void Hide(int adTypes) { }
    public void Cache(int adTypes) { }
    public bool IsLoaded(int adTypes) => false;
    public void OnResume(int adTypes) { }
    public void ShowTestScreen() { }
}
