namespace Pellmoor.Services;

/// <summary>
/// The Android side reached by <see cref="clAndroidTools"/>: the maker's plugin class
/// "com.merrowfold.nativetools.AndroidTools" (method names as on the Java side), the system level and the
/// share intent. A host running on Android supplies it; a desktop has none.
/// </summary>
public interface IAndroidNativeTools
{
    /// <summary>Plugin "mIsConnected"(activity).</summary>
    bool mIsConnected();
    /// <summary>Plugin "mGetLocaleLanguageCode"().</summary>
    string mGetLocaleLanguageCode();
    /// <summary>Plugin "mGetLocaleCountryCode"().</summary>
    string mGetLocaleCountryCode();
    /// <summary>Plugin "mGetProductSKU"(sku).</summary>
    string mGetProductSKU(string theSku);
    /// <summary>Plugin "mGetGoogleLeaderboardID"().</summary>
    string mGetGoogleLeaderboardID();
    /// <summary>Plugin "mCallFacebookTarnlock"(activity).</summary>
    void mCallFacebookTarnlock();
    /// <summary>Plugin "mCreateDrovaxInterstitiel"(activity).</summary>
    void mCreateDrovaxInterstitiel();
    /// <summary>The static int "SDK_INT" of "android.os.Build$VERSION".</summary>
    int SdkInt { get; }
    /// <summary>Starts an ACTION_SEND intent from the current activity with these extras and type.</summary>
    void StartSendIntent(string streamUri, string text, string subject, string mimeType);
}
