/*
 * Exercises the score wrapper the game calls and the achievements client behind it, with a local
 * platform object that records the calls reaching it. The constructor clears the static social
 * state, installs that platform and gives the settings a leaderboard id; Dispose clears the
 * statics again. Wrapper tests choose Application.platform and settings before they first ask for
 * the instance, and client tests go through SignedInWith or pInstance, whose first use
 * authenticates. Results are then read from the platform's records and from the captured log.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Game;

namespace Pellmoor.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly GameTestScope _scope = new();
    private readonly clLocalSocialPlatform _platform = new();

    public GameServicesTests()
    {
        // Runs first so that the platform installed on the next line is the one the test works
        // with, whatever an earlier test left in the statics.
        clSocial.ResetStatic();
        clSocial.pPlatform = _platform;
        // The with expression copies the defaults and changes only the id, so clSettings.Defaults
        // itself still has none; the test of missing settings depends on that.
        clSettings.Current = clSettings.Defaults with { pAndroidLeaderboardId = "board-android" };
    }

    public void Dispose()
    {
        // Static state outlives this test object, so it is cleared here as well as in the
        // constructor, for tests in other classes.
        clSocial.ResetStatic();
        _scope.Dispose();
    }

    // ---- The wrapper the game calls

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Off_android_the_wrapper_never_signs_in_and_drops_scores(RuntimePlatform platform)
    {
        Application.platform = platform;
        var w = clGameCenterWrapper.pInstance;
        Assert.Equal(clGameCenterWrapper.GOOGLE_ACTION_NONE, w.googlePlayActionRequestType);
        w.GooglePlaySignIn();
        w.mReportScore(500, "ignored");
        w.mShowLeaderboard();
        Assert.False(w.mIsUserAuthenticated());
        // An empty list shows that the requests were dropped before the platform, not sent and
        // refused there.
        Assert.Empty(_platform.Calls);
    }

    /// <summary>
    /// The 100 offered before the sign-in is lost, not queued: even with the pending action set to
    /// post a score, the sign-in only puts that action back to NONE, and 250 is the single score
    /// that arrives. The name passed in has no effect on the leaderboard used.
    /// </summary>
    [Fact]
    public void On_android_a_score_is_posted_to_the_settings_leaderboard_only_after_a_sign_in()
    {
        Application.platform = RuntimePlatform.Android;
        var w = clGameCenterWrapper.pInstance;
        w.mReportScore(100, "name not used");
        Assert.Empty(_platform.Calls);

        w.googlePlayActionRequestType = clGameCenterWrapper.GOOGLE_ACTION_LEADERBOARD_POST_SCORE;
        w.GooglePlaySignIn();
        Assert.True(w.mIsUserAuthenticated());
        Assert.Equal(clGameCenterWrapper.GOOGLE_ACTION_NONE, w.googlePlayActionRequestType);
        w.mReportScore(250, "name not used");
        Assert.Equal([("board-android", 250L)], _platform.Scores);
    }

    [Fact]
    public void A_failed_sign_in_leaves_the_player_signed_out()
    {
        Application.platform = RuntimePlatform.Android;
        _platform.AuthenticationSucceeds = false;
        var w = clGameCenterWrapper.pInstance;
        w.GooglePlaySignIn();
        Assert.False(clGameCenterWrapper.isGooglePlaySignedIn);
        w.mReportScore(1, "");
        Assert.Empty(_platform.Scores);
    }

    [Fact]
    public void Settings_without_a_leaderboard_id_leave_posting_off_with_one_line()
    {
        Application.platform = RuntimePlatform.Android;
        // Replaces the settings made in the constructor, and must come before the wrapper is first
        // used.
        clSettings.Current = clSettings.Defaults;
        using var log = Log.Capture();
        var w = clGameCenterWrapper.pInstance;
        w.GooglePlaySignIn();
        w.mReportScore(9, "");
        w.mReportScore(10, "");
        // Compares the whole log, so two dropped scores, 9 and 10, must give the warning once and
        // not twice.
        Assert.Equal(["WARNING: clGameCenterWrapper: the settings give no leaderboard id; scores are not posted."], log.Lines);
        Assert.DoesNotContain(_platform.Calls, c => c.StartsWith("ReportScore", StringComparison.Ordinal));
    }

    // ---- The achievements client

    private clGameCenter SignedInWith(params (string id, double percent)[] achievements)
    {
        // Definitions come before the load because the client answers from the list it last
        // loaded, not from the platform directly.
        foreach (var (id, p) in achievements) _platform.DefineAchievement(id, p);
        var gc = clGameCenter.pInstance;
        gc.mLoadAchievements();
        return gc;
    }

    [Fact]
    public void The_client_authenticates_on_first_use_and_loads_the_achievement_list()
    {
        _platform.DefineAchievement("a", 35);
        _platform.DefineAchievement("b", 100);
        using var log = Log.Capture();
        var gc = clGameCenter.pInstance;
        Assert.Same(gc, clGameCenter.pInstance);
        Assert.True(gc.mIsUserAuthenticated());
        gc.mLoadAchievements();
        // One "Authenticated" line for two reads of pInstance shows that only the first read signs
        // in.
        Assert.Equal(["Authenticated, checking achievements", "Got 2 achievements"], log.Lines);
        Assert.Equal(35, gc.mGetAchievement("a")!.percentCompleted);
        Assert.True(gc.mIsAchievementComplete("b"));
        Assert.False(gc.mIsAchievementComplete("A")); // ids compare exactly
        Assert.Null(gc.mGetAchievement("missing"));
    }

    /// <summary>
    /// The platform is sent a total, not an increment: 35 loaded plus 10 added is reported as 45.
    /// The client then reads 45 because a successful report loads the list again.
    /// </summary>
    [Fact]
    public void Adding_progress_reports_the_sum_with_the_loaded_percentage_and_reloads_on_success()
    {
        var gc = SignedInWith(("a", 35), ("c", 0));
        using var log = Log.Capture();
        Assert.True(gc.mAddAchievementProgress("a", 10));
        Assert.Equal(45, _platform.ProgressOf("a"));
        Assert.Equal(45, gc.mGetAchievement("a")!.percentCompleted); // the list was loaded again
        Assert.Contains("Successfully reported progress", log.Lines);

        gc.pAchievements = null; // nothing loaded: the amount is reported as it is
        Assert.True(gc.mAddAchievementProgress("c", 10));
        Assert.Contains("ReportProgress c 10", _platform.Calls);
    }

    [Fact]
    public void A_completed_achievement_is_never_reported_again()
    {
        var gc = SignedInWith(("done", 100));
        // Drops the calls made while signing in and loading, so the empty check below speaks only
        // of the two reports.
        _platform.Calls.Clear();
        // Returns true with nothing sent: an achievement already at 100 counts as success, even
        // when the new figure is lower.
        Assert.True(gc.mReportAchievementProgress("done", 50));
        Assert.True(gc.mAddAchievementProgress("done", 5));
        Assert.Empty(_platform.Calls);
    }

    [Fact]
    public void Progress_before_authentication_is_refused_with_an_error_line()
    {
        // Must be set before pInstance is first read, since that read is what tries to
        // authenticate.
        _platform.AuthenticationSucceeds = false;
        using var log = Log.Capture();
        var gc = clGameCenter.pInstance;
        Assert.False(gc.mReportAchievementProgress("a", 10));
        Assert.Equal(["Failed to authenticate", "ERROR: GameCenter user not authenticated"], log.Lines);
        Assert.DoesNotContain(_platform.Calls, c => c.StartsWith("ReportProgress", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_answered_later_returns_false_and_a_failed_one_is_logged()
    {
        var gc = SignedInWith(("a", 0));
        // Switched on only after SignedInWith, so that the sign-in and first load are still
        // answered at once.
        _platform.AnswerLater = true;
        Assert.False(gc.mReportAchievementProgress("a", 60)); // no answer yet when the call returns
        using var log = Log.Capture();
        _platform.DeliverPending(); // the answer, then the reload it asks for, arrive later
        _platform.DeliverPending();
        Assert.Equal(["Successfully reported progress", "Got 1 achievements"], log.Lines);
        Assert.Equal(60, gc.mGetAchievement("a")!.percentCompleted);

        // With answers immediate again, the false below means a real failure. The return value
        // alone cannot tell that from an answer still to come; the log line can.
        _platform.AnswerLater = false;
        _platform.ReportsFail = true;
        log.Clear();
        Assert.False(gc.mReportAchievementProgress("a", 70));
        Assert.Equal(["Failed to report progress"], log.Lines);
    }

    [Fact]
    public void Scores_are_reported_with_their_lines_and_an_empty_list_is_an_error_line()
    {
        // Capture starts before SignedInWith so that the lines of the sign-in and of the empty
        // load are part of the comparison.
        using var log = Log.Capture();
        var gc = SignedInWith();
        gc.mReportScore(1234, "board-x");
        Assert.Equal(["Authenticated, checking achievements", "Error: no achievements found", "Reporting score 1234 on leaderboard board-x", "Reported score successfully"], log.Lines);
        // An empty list is kept as an empty list; null would mean that nothing was loaded.
        Assert.Empty(gc.pAchievements!);
        _platform.ReportsFail = true;
        log.Clear();
        gc.mReportScore(1, "board-x");
        Assert.Equal("Failed to report score", log.Lines[^1]);

        log.Clear();
        gc.mResetAchievementsHandler(false);
        gc.mResetAchievementsHandler(true);
        // A successful reset loads the achievements again before it logs success, which is why the
        // empty-list line stands between the two reset lines.
        Assert.Equal(["Achievements reset failure!", "Error: no achievements found", "Achievements successfully resetted!"], log.Lines);
    }
}
