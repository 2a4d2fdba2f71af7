namespace Pellmoor.Services;

/// <summary>One achievement as the platform reports it.</summary>
public sealed class clAchievement(string id, bool completed, double percentCompleted)
{
    public string id { get; } = id;
    public bool completed { get; } = completed;
    /// <summary>0 to 100.</summary>
    public double percentCompleted { get; } = percentCompleted;
}

/// <summary>
/// The platform's game services: a local player that can be authenticated, leaderboard scores,
/// achievement progress and the platform's own screens. Answers arrive as callbacks on the main thread,
/// either before the call returns or in a later frame.
/// </summary>
public interface ISocialPlatform
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> onDone);
    void ReportScore(long score, string leaderboardId, Action<bool> onDone);
    /// <summary>Progress of an achievement, 0 to 100.</summary>
    void ReportProgress(string achievementId, double percentCompleted, Action<bool> onDone);
    void LoadAchievements(Action<clAchievement[]> onDone);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
}
