using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>The iOS counterpart of <see cref="clAndroidTools"/>: neutral answers, no effects.</summary>
public static class clIOSTools
{
    /// <summary>Strength of a haptic impact.</summary>
    public enum ImpactFeedback { Light = 0, Midium = 1, Heavy = 2 }

    public static bool mGetNetworkAvailability() => true;
    public static string mGetCountryCode() => "";
    public static string mGetLanguageCode() => "";
    public static int mGetFreeMemory() => 0;
    public static string mGetProductSKU(string aProduct) => "";
    public static void mGetProductSKU(string aProduct, out string aSKU) => aSKU = "";
    public static string mGetGameCenterID(string aID) => "";
    public static void mCallFacebook() { }
    public static void mAddNotification(string aTitle, string aBody, string aCancelLabel, string aFirstLabel, string aSecondLabel) { }
    public static void mShareMedia(string text, string theUrl) { }
    public static void mShareMedia(string text, string theUrl, Texture2D texture) { }
    public static void mInAppRateSystem() { }

    /// <summary>The game's haptic entry point; there is no haptic device to drive here.</summary>
    public static void Impact(ImpactFeedback feedback) { }
}
