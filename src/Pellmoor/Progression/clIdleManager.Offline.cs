using Pellmoor.Core;
using Pellmoor.Engine;
using static Pellmoor.Progression.clProfileManagerDefs;

namespace Pellmoor.Progression;

/// <summary>
/// Time away from the game: at the start of a run of the application the minutes since the stored last
/// session are paid at the offline upgrade's rate, and the stamp moves on while the player stays, so the
/// same absence is never paid twice and time spent playing is not paid as time away.
/// </summary>
public sealed partial class clIdleManager
{
    /// <summary>
    /// Most one evaluation pays. One day at the offline rate stays far below it for any level play can reach
    /// (it takes an offline level above 200,000); it only bounds what a damaged profile could claim.
    /// </summary>
    public const long cOFFLINE_EARNINGS_MAX = 1_000_000_000L;
    /// <summary>Frames after creation before a delayed evaluation runs (the menus settle first).</summary>
    public const int cSTARTUP_EVALUATION_DELAY_FRAMES = 10;
    /// <summary>Seconds between moving the last-session stamp forward while the player is here.</summary>
    public const float cSESSION_STAMP_SECONDS = 60f;

    public bool delayedIdleEarningsEvaluationRequest;
    public int delayedApplicationStartupEvaluation;
    public stIdleData delayedData;
    public bool collectingOfflinePopupActive;

    /// <summary>What the last evaluation paid (the offline popup shows it); 0 once collected.</summary>
    public long pOfflineEarnings;
    /// <summary>Minutes away the last evaluation counted.</summary>
    public long pOfflineMinutes;
    /// <summary>The time away has been evaluated in this run; from then on the stamp follows the player.</summary>
    public bool pSessionEvaluated;

    private float _stampClock;

    /// <summary>
    /// Pays the time since the profile's last session: at once, or (delayed) a few frames later from a copy
    /// of the record taken now. The main menu calls it once per run of the application, after
    /// <see cref="LoadData"/>.
    /// </summary>
    public void EvaluateOfflineEarnings(bool delayed)
    {
        var profile = Profile(nameof(EvaluateOfflineEarnings));
        if (profile is null) return;
        if (delayed)
        {
            delayedData = profile.mGetIdleData();
            delayedIdleEarningsEvaluationRequest = true;
            return;
        }
        delayedIdleEarningsEvaluationRequest = false;
        Evaluate(profile, profile.mGetIdleData().lastSession);
    }

    /// <summary>Runs a pending delayed evaluation now.</summary>
    public void EvaluateDelayedOfflineEarnings()
    {
        if (!delayedIdleEarningsEvaluationRequest) return;
        delayedIdleEarningsEvaluationRequest = false;
        var profile = Profile(nameof(EvaluateDelayedOfflineEarnings));
        if (profile is null) return;
        Evaluate(profile, delayedData.lastSession);
    }

    /// <summary>
    /// Whole minutes from <paramref name="lastSession"/> to <paramref name="now"/>; 0 when the stamp lies in
    /// the future (a clock set back, or a damaged file).
    /// </summary>
    public static long mMinutesAway(DateTime lastSession, DateTime now)
    {
        if (now <= lastSession) return 0;
        return (long)Math.Floor((now - lastSession).TotalMinutes);
    }

    private void Evaluate(clProfileManager profile, DateTime lastSession)
    {
        DateTime now = WallClock.Now;
        if (lastSession > now && DEBUG_OfflineMinutes <= 0)
            Log.Warning("WARNING: clIdleManager: the last session lies in the future (" + lastSession.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + "); no offline earnings", this);
        long minutes = DEBUG_OfflineMinutes > 0 ? DEBUG_OfflineMinutes : mMinutesAway(lastSession, now);
        long amount = GetOfflineEarningsForMinutes(minutes);
        pOfflineMinutes = minutes;
        pOfflineEarnings = amount;
        pSessionEvaluated = true;

        // Paid and stamped in one save: quitting before the popup is answered loses nothing, and a restart
        // does not pay the same time again.
        Credit(profile, amount);
        profile.pData.pIdleData.lastSession = now;
        profile.mSaveData();
        if (DEBUG_Verbose) Log.Info("Offline earnings: " + amount + " for " + minutes + " minutes away", this);

        if (amount > 0 || DEBUG_ShowOffLinePopup) FireOfflineEarningsPopup();
    }

    /// <summary>The offline-earnings popup (two collect buttons); it reads <see cref="pOfflineEarnings"/>.</summary>
    public void FireOfflineEarningsPopup()
    {
        var popups = Popups(nameof(FireOfflineEarningsPopup));
        if (popups is null) return;
        int id = popups.RequestPopupYesNo(cPOPUP_ID_OFFLINE_EARNINGS, "", "", "", "", NTF_BTN_COLLECT_OFFLINE_NAME, true);
        collectingOfflinePopupActive = id > 0;
    }

    /// <summary>
    /// The offline popup was answered. The earnings were credited when evaluated; a doubled collect (the
    /// reward of a watched video) adds them once more and saves.
    /// </summary>
    public void CollectOfflineMoney(bool doubleAmount)
    {
        collectingOfflinePopupActive = false;
        if (doubleAmount && pOfflineEarnings > 0 && Profile(nameof(CollectOfflineMoney)) is { } profile)
        {
            Credit(profile, pOfflineEarnings);
            profile.mSaveData();
        }
        pOfflineEarnings = 0;
    }

    /// <summary>Adds to the money without passing the 64-bit range.</summary>
    private static void Credit(clProfileManager profile, long amount)
    {
        if (amount <= 0) return;
        long tokens = Math.Max(0, profile.mGetShopTokens());
        profile.mSetShopTokens(amount > long.MaxValue - tokens ? long.MaxValue : tokens + amount);
    }

    protected override void Update()
    {
        if (delayedIdleEarningsEvaluationRequest)
        {
            if (delayedApplicationStartupEvaluation > 0) delayedApplicationStartupEvaluation--;
            if (delayedApplicationStartupEvaluation <= 0) EvaluateDelayedOfflineEarnings();
        }
        if (!pSessionEvaluated) return;
        _stampClock += Time.unscaledDeltaTime;
        if (_stampClock < cSESSION_STAMP_SECONDS) return;
        _stampClock = 0f;
        StampSession(save: false); // the next save of the profile carries it
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) StampSession(save: true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StampSession(save: true);
    }

    protected override void OnApplicationQuit() => StampSession(save: true);

    /// <summary>
    /// Moves the profile's last-session stamp to now. Only after this run's time away was evaluated, so
    /// leaving early never swallows the absence that has not been paid yet.
    /// </summary>
    public void StampSession(bool save)
    {
        if (!pSessionEvaluated) return;
        var profile = clGameRefs.pProfileManager;
        if (!profile.IsAlive()) return;
        profile.pData.pIdleData.lastSession = WallClock.Now;
        if (save) profile.mSaveData();
    }
}
