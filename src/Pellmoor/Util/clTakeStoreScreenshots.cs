using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>
/// Developer tool for store pictures: each release of its key (A) captures the screen at three times its
/// resolution into the save folder's "screenshots" folder, as screen_01.png, screen_02.png, … screen_10.png, …
/// </summary>
public sealed class clTakeStoreScreenshots : Behaviour
{
    public const string cFOLDER = "screenshots";
    public const int cSUPER_SIZE = 3;

    public static int DEBUG_storeScreenshotID;

    public KeyCode captureKey = KeyCode.A;

    public static void ResetStatic() => DEBUG_storeScreenshotID = 0;

    /// <summary>"screen_0" + id up to 9, "screen_" + id from 10, then ".png".</summary>
    public static string mFileName(int id) => (id <= 9 ? "screen_0" : "screen_") + id + ".png";

    public static string mFilePath(int id) => Path.Combine(clAuxFunctions.mGetApplicationSavePath() + cFOLDER, mFileName(id));

    protected override void LateUpdate()
    {
        if (!Input.GetKeyUp(captureKey)) return;
        DEBUG_storeScreenshotID++;
        ScreenCapture.CaptureScreenshot(mFilePath(DEBUG_storeScreenshotID), cSUPER_SIZE);
    }
}
