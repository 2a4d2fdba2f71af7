namespace Pellmoor.Services;

/// <summary>
/// Game services kept in memory, for a desktop (where no platform service exists) and for tests: the
/// player authenticates, scores are recorded per leaderboard, and achievements defined with
/// <see cref="DefineAchievement"/> keep their progress. Answers come before the call returns, or, with
/// <see cref="AnswerLater"/>, when <see cref="DeliverPending"/> runs (as a network service would answer).
/// </summary>
public sealed class clLocalSocialPlatform : ISocialPlatform
{
    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Queue<Action> _pending = new();

    /// <summary>What an authentication answers.</summary>
    public bool AuthenticationSucceeds { get; set; } = true;
    /// <summary>Reports (score or progress) fail when set.</summary>
    public bool ReportsFail { get; set; }
    /// <summary>Hold every answer until <see cref="DeliverPending"/>.</summary>
    public bool AnswerLater { get; set; }

    public bool IsAuthenticated { get; private set; }
    /// <summary>Every score accepted, in order: (leaderboard, score).</summary>
    public List<(string leaderboard, long score)> Scores { get; } = new();
    /// <summary>Every call made, by name, for checks.</summary>
    public List<string> Calls { get; } = new();
    public int AchievementScreensShown { get; private set; }
    public int LeaderboardScreensShown { get; private set; }

    public void DefineAchievement(string id, double percentCompleted = 0)
    {
        if (!_progress.ContainsKey(id)) _order.Add(id);
        _progress[id] = Math.Clamp(percentCompleted, 0, 100);
    }

    public double ProgressOf(string id) => _progress.TryGetValue(id, out var p) ? p : 0;

    public void Authenticate(Action<bool> onDone)
    {
        Calls.Add("Authenticate");
        Answer(() =>
        {
            IsAuthenticated = AuthenticationSucceeds;
            onDone(IsAuthenticated);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        Calls.Add("ReportScore " + leaderboardId + " " + score);
        Answer(() =>
        {
            bool ok = IsAuthenticated && !ReportsFail;
            if (ok) Scores.Add((leaderboardId, score));
            onDone(ok);
        });
    }

    public void ReportProgress(string achievementId, double percentCompleted, Action<bool> onDone)
    {
        Calls.Add("ReportProgress " + achievementId + " " + percentCompleted.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Answer(() =>
        {
            bool ok = IsAuthenticated && !ReportsFail && _progress.ContainsKey(achievementId);
            if (ok) _progress[achievementId] = Math.Clamp(percentCompleted, 0, 100);
            onDone(ok);
        });
    }

    public void LoadAchievements(Action<clAchievement[]> onDone)
    {
        Calls.Add("LoadAchievements");
        Answer(() =>
        {
            var list = new clAchievement[IsAuthenticated ? _order.Count : 0];
            for (int i = 0; i < list.Length; i++)
            {
                double p = _progress[_order[i]];
                list[i] = new clAchievement(_order[i], p >= 100, p);
            }
            onDone(list);
        });
    }

    public void ShowAchievementsUI() => AchievementScreensShown++;
    public void ShowLeaderboardUI() => LeaderboardScreensShown++;

    /// <summary>Delivers the answers held back by <see cref="AnswerLater"/>, in call order.</summary>
    public int DeliverPending()
    {
        int n = 0;
        while (_pending.Count > 0)
        {
            _pending.Dequeue()();
            n++;
        }
        return n;
    }

    private void Answer(Action answer)
    {
        if (AnswerLater) _pending.Enqueue(answer);
        else answer();
    }
}
