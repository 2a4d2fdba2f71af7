using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>
/// What the game calls for its leaderboard: signs the player in on Android and posts the score there.
/// Anywhere else, or before a sign-in, a posted score is dropped silently. Without a leaderboard id in the
/// settings posting is off, said once when the wrapper is created.
/// </summary>
public sealed class clGameCenterWrapper
{
    public const bool cENABLED = true;
    public const int GOOGLE_ACTION_NONE = -1;
    public const int GOOGLE_ACTION_LEADERBOARD_SHOW = 0;
    public const int GOOGLE_ACTION_LEADERBOARD_POST_SCORE = 1;

    public static clGameCenterWrapper? instance;
    public static bool isGooglePlaySignedIn;

    public int googlePlayActionRequestType = GOOGLE_ACTION_NONE;

    /// <summary>The game's leaderboard on the Android game service (a setting).</summary>
    public static string cANDROID_LEADERBOARD_ID => clSettings.Current.pAndroidLeaderboardId;
    /// <summary>The game's leaderboard on the iOS game service (a setting).</summary>
    public static string cIOS_LEADERBOARD_ID => clSettings.Current.pIosLeaderboardId;

    public static clGameCenterWrapper pInstance => instance ??= new clGameCenterWrapper();

    private clGameCenterWrapper()
    {
        if (string.IsNullOrWhiteSpace(cANDROID_LEADERBOARD_ID))
            Log.Warning("WARNING: clGameCenterWrapper: the settings give no leaderboard id; scores are not posted.");
    }

    public static void ResetStatic()
    {
        instance = null;
        isGooglePlaySignedIn = false;
    }

    private static bool OnAndroid => Application.platform == RuntimePlatform.Android;

    public void mInitialize() { }

    public bool mIsUserAuthenticated() => OnAndroid && isGooglePlaySignedIn;

    public void GooglePlaySignIn()
    {
        if (!OnAndroid) return;
        clSocial.pPlatform.Authenticate(success =>
        {
            isGooglePlaySignedIn = success;
            googlePlayActionRequestType = GOOGLE_ACTION_NONE;
        });
    }

    /// <summary>Posts to the Android leaderboard when signed in there; the name argument is not used.</summary>
    public void mReportScore(long aScore, string aLeaderBoardName)
    {
        if (!mIsUserAuthenticated()) return;
        string board = cANDROID_LEADERBOARD_ID;
        if (string.IsNullOrWhiteSpace(board)) return;
        clSocial.pPlatform.ReportScore(aScore, board, static _ => { });
    }

    /// <summary>The leaderboard buttons open nothing.</summary>
    public void mShowLeaderboard() { }
    public void GoogleShowLeaderboard() { }
}
