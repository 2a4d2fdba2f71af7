/*
 * Routes game-service requests to whichever platform clSocial currently holds, through one shared
 * client that is built on first use of pInstance and starts a sign-in if the player has none.
 * Scores and progress go out only while the platform is authenticated. Answers arrive through
 * callbacks, either before the call returns or later. The shared state is pAchievements, replaced
 * by each load; an accepted progress report triggers a load, and the lookups read that list rather
 * than asking the platform.
 */
using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>
/// The fuller game-services client: authenticates the local player, reports scores and achievement
/// progress, and keeps the achievement list last loaded from the platform. Main thread only.
/// </summary>
public sealed class clGameCenter
{
    public static clGameCenter? instance;

    /// <summary>The achievements last loaded, or none.</summary>
    public clAchievement[]? pAchievements;

    public static clGameCenter pInstance
    {
        get
        {
            if (instance is null)
            {
                // Stored before mInitialize runs, because a platform may answer the sign-in within
                // the call, and a callback reading pInstance must then find this object.
                instance = new clGameCenter();
                instance.mInitialize();
            }
            return instance;
        }
    }

    public static void ResetStatic() => instance = null;

    private static ISocialPlatform Platform => clSocial.pPlatform;

    public void mInitialize()
    {
        if (!Platform.IsAuthenticated) Platform.Authenticate(mProcessAuthentication);
    }

    public bool mIsUserAuthenticated()
    {
        bool ok = Platform.IsAuthenticated;
        if (!ok) Log.Info("User not Authenticated");
        return ok;
    }

    /// <summary>
    /// When signed out this only starts a sign-in; the screen opens on a later call, once
    /// authentication has succeeded.
    /// </summary>
    public void mShowAchievementUI()
    {
        if (Platform.IsAuthenticated) Platform.ShowAchievementsUI();
        else Platform.Authenticate(mProcessAuthentication);
    }

    public void mShowLeaderboardUI()
    {
        if (Platform.IsAuthenticated) Platform.ShowLeaderboardUI();
        else Platform.Authenticate(mProcessAuthentication);
    }

    public void mReportScore(long aScore, string aLeaderBoardID)
    {
        if (!mIsUserAuthenticated()) return;
        if (string.IsNullOrWhiteSpace(aLeaderBoardID))
        {
            Log.Warning("WARNING: clGameCenter.mReportScore: no leaderboard id; the score is not posted.");
            return;
        }
        Log.Info("Reporting score " + aScore + " on leaderboard " + aLeaderBoardID);
        Platform.ReportScore(aScore, aLeaderBoardID, static success =>
            Log.Info(success ? "Reported score successfully" : "Failed to report score"));
    }

    /// <summary>
    /// Reports progress (0 to 100) unless the achievement is already complete in the loaded list. The result
    /// is the platform's answer if it came before the report call returned, otherwise false.
    /// </summary>
    public bool mReportAchievementProgress(string aAchievementID, float aProgressCompleted)
    {
        if (!Platform.IsAuthenticated)
        {
            Log.Error("ERROR: GameCenter user not authenticated");
            return false;
        }
        if (mIsAchievementComplete(aAchievementID)) return true;
        // Keeps the value within 0 to 100: NaN becomes 0, since Math.Clamp would pass it through,
        // and 115 becomes 100.
        double progress = float.IsNaN(aProgressCompleted) ? 0 : Math.Clamp(aProgressCompleted, 0f, 100f);
        // The callback writes this captured local. An answer that comes after the return no longer
        // changes the result, but still reloads the list.
        bool success = false;
        Platform.ReportProgress(aAchievementID, progress, ok =>
        {
            success = ok;
            if (ok)
            {
                mLoadAchievements();
                Log.Info("Successfully reported progress");
            }
            else
            {
                Log.Info("Failed to report progress");
            }
        });
        return success;
    }

    /// <summary>Adds to the loaded percentage (0 when the achievement is not loaded) and reports the sum.</summary>
    public bool mAddAchievementProgress(string aAchievementID, float aPercentageToAdd)
    {
        var a = mGetAchievement(aAchievementID);
        // With 40 loaded, adding 25 reports 65; with 90 loaded, the sum of 115 is cut to 100 by
        // the report.
        float sum = aPercentageToAdd + (a is null ? 0f : (float)a.percentCompleted);
        return mReportAchievementProgress(aAchievementID, sum);
    }

    public clAchievement? mGetAchievement(string aAchievementID)
    {
        if (pAchievements is null) return null;
        foreach (var a in pAchievements)
            if (string.Equals(a.id, aAchievementID, StringComparison.Ordinal)) return a;
        return null;
    }

    public bool mIsAchievementComplete(string aAchievementID)
    {
        // With no list loaded, a report goes out even if the platform already holds the
        // achievement as complete.
        if (pAchievements is null) return false;
        foreach (var a in pAchievements)
            if (string.Equals(a.id, aAchievementID, StringComparison.Ordinal) && a.completed) return true;
        return false;
    }

    public void mLoadAchievements() => Platform.LoadAchievements(mProcessLoadedAchievements);

    public void mProcessAuthentication(bool aSuccess) =>
        Log.Info(aSuccess ? "Authenticated, checking achievements" : "Failed to authenticate");

    public void mProcessLoadedAchievements(clAchievement[]? achievements)
    {
        pAchievements = null;
        if (achievements is null || achievements.Length == 0)
        {
            Log.Info("Error: no achievements found");
            // An empty array marks a load that answered with nothing, while null means no list;
            // lookups find nothing in either case.
            pAchievements = [];
            return;
        }
        Log.Info("Got " + achievements.Length + " achievements");
        pAchievements = achievements;
    }

    public void mResetAchievements() { }

    public void mResetAchievementsHandler(bool aStatus)
    {
        if (!aStatus)
        {
            Log.Info("Achievements reset failure!");
            return;
        }
        // Dropped before the reload so that lookups made while the answer is outstanding do not
        // see the old percentages.
        pAchievements = null;
        mLoadAchievements();
        Log.Info("Achievements successfully resetted!");
    }
}
