using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>
/// Static bridge to the Android device: connectivity, locale, system level, screenshot sharing and two
/// promotional calls. Off Android every query answers its fallback without touching the native side.
/// </summary>
public static class clAndroidTools
{
    public const string cPLUGIN_CLASS = "com.merrowfold.nativetools.AndroidTools";
    public const string cNOT_ON_ANDROID = "Not on Android Platform when requesting locale";

    /// <summary>The native side, set by an Android host; none on a desktop.</summary>
    public static IAndroidNativeTools? pNative { get; set; }

    /// <summary>
    /// Local time for the screenshot's file name. The share names its file after the moment it was taken, so
    /// this is where the game reads the calendar clock; tests set a fixed time.
    /// </summary>
    public static Func<DateTime> Now { get; set; } = WallClockNow;

    /// <summary>No native side, and the calendar clock for the share's file name.</summary>
    public static void ResetStatic()
    {
        pNative = null;
        Now = WallClockNow;
    }

    private static DateTime WallClockNow() => WallClock.Now;

    private static bool OnAndroid => Application.platform == RuntimePlatform.Android;

    // On Android without a bridge (a host that forgot to set one) the call cannot be made: say so once per call.
    private static IAndroidNativeTools? Native(string operation)
    {
        if (!OnAndroid) return null;
        if (pNative is null) Log.Warning("WARNING: clAndroidTools." + operation + ": no native tools on this build.");
        return pNative;
    }

    public static bool mIsConnected() => Native(nameof(mIsConnected))?.mIsConnected() ?? false;

    public static string mGetAndroidLocaleLanguageCode() =>
        OnAndroid ? Native(nameof(mGetAndroidLocaleLanguageCode))?.mGetLocaleLanguageCode() ?? "" : cNOT_ON_ANDROID;

    public static string mGetAndroidLocaleCountryCode() =>
        OnAndroid ? Native(nameof(mGetAndroidLocaleCountryCode))?.mGetLocaleCountryCode() ?? "" : cNOT_ON_ANDROID;

    /// <summary>The Android system level; 0 anywhere else.</summary>
    public static int mGetSDKLevel() => OnAndroid ? pNative?.SdkInt ?? 0 : 0;

    public static string mGetProductSKU(string theSku) => Native(nameof(mGetProductSKU))?.mGetProductSKU(theSku) ?? "";

    public static string mGetGoogleLeaderboardID() => Native(nameof(mGetGoogleLeaderboardID))?.mGetGoogleLeaderboardID() ?? "";

    public static void mCallFacebook() => Native(nameof(mCallFacebook))?.mCallFacebookTarnlock();

    public static void mCallDrovaxInterstitiel() => Native(nameof(mCallDrovaxInterstitiel))?.mCreateDrovaxInterstitiel();

    /// <summary>The file name a share taken at <paramref name="time"/> is written under.</summary>
    public static string mScreenshotFileName(DateTime time) =>
        time.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Writes the texture as a PNG named after the local time into the persistent data folder, then hands it
    /// to the system's share chooser (Android only; the editor stops after writing).
    /// </summary>
    public static void ShareScreenshot(Texture2D screenTexture, string messageTxt, string subjectTxt)
    {
        string path;
        try
        {
            byte[] png = screenTexture.EncodeToPNG();
            string folder = Application.persistentDataPath;
            Directory.CreateDirectory(folder);
            path = Path.GetFullPath(Path.Combine(folder, mScreenshotFileName(Now())));
            AtomicFile.Write(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("clAndroidTools.ShareScreenshot -> Exception: " + e.Message);
            return;
        }

        if (Application.isEditor) return;
        if (!OnAndroid)
        {
            Log.Info("Screenshot share is not available on this platform: " + path);
            return;
        }
        // The type stays "image/jpeg": the share targets accept it for the PNG as well.
        Native(nameof(ShareScreenshot))?.StartSendIntent("file://" + path, messageTxt, subjectTxt, "image/jpeg");
    }
}
