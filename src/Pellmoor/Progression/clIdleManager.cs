using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using static Pellmoor.Progression.clProfileManagerDefs;

namespace Pellmoor.Progression;

/// <summary>
/// The four upgradeable parameters (strength, speed, skipping, offline) and the unlock target: prices them,
/// takes the price from the profile's money, and works out what the offline upgrade earns while the player
/// is away. The levels live in the profile's idle record; every upgrade saves the whole profile at once.
/// </summary>
public sealed partial class clIdleManager : Behaviour
{
    public const int cCOST_BASE_STRENGTH = 200;
    public const int cCOST_BASE_SPEED = 200;
    public const int cCOST_BASE_SKIPPING = 200;
    public const int cCOST_BASE_OFFLINE = 200;
    public const float cPROGRESSION_POWER_STRENGTH = 1.16f;
    public const float cPROGRESSION_POWER_SPEED = 1.16f;
    public const float cPROGRESSION_POWER_SKIPPING = 1.16f;
    public const float cPROGRESSION_POWER_OFFLINE = 1.16f;
    public const int cSWITCH_TO_LINEAR_COST_AT_LEVEL = 10;
    /// <summary>Highest level the debug commands raise a parameter to; play itself has no ceiling.</summary>
    public const int cMAX_LEVEL = 100;
    public const float cOFFLINE_UPGRADES_PER_HOUR = 1.0f;
    public const int cOFFLINE_MINIMUM_MINUTES_TO_EARN = 2;
    /// <summary>Time away counted at most: one day.</summary>
    public const int cOFFLINE_MAXIMUM_MINUTES_TO_EARN = 1440;
    public const int cUNLOCK_TARGET_BASE = 2;
    public const int cVIDEO_REWARD_TARGET_COLLECT_END_RUN = 0;
    public const int cVIDEO_REWARD_TARGET_COLLECT_OFFLINE = 1;

    // Popup types of the popup manager this manager asks for.
    public const int cPOPUP_ID_JUST_SPINNER = 8;
    public const int cPOPUP_ID_END_RUN = 16;
    public const int cPOPUP_ID_OFFLINE_EARNINGS = 17;

    public const string NTF_BTN_COLLECT_RUN_NAME = "NTF_BTN_COLLECT_RUN";
    public const string NTF_BTN_COLLECT_OFFLINE_NAME = "NTF_BTN_COLLECT_OFFLINE";
    public const string NTF_FIRE_COLLECT_RUN_MONEY_POPUP_NAME = "NTF_FIRE_COLLECT_RUN_MONEY_POPUP";

    /// <summary>One linear price segment: from <see cref="level"/> on, price = offset + multiplier × (level × 200).</summary>
    public readonly struct stLinearUpgrade(int level, int offset, float multiplier)
    {
        public readonly int level = level;
        public readonly int offset = offset;
        public readonly float multiplier = multiplier;
    }

    public static readonly ImmutableArray<stLinearUpgrade> cLINEAR_UPGRADE_DATA =
    [
        new(30, -350, 0.6f),
        new(50, -600, 0.7f),
        new(75, -600, 0.8f),
        new(90, 0, 1.0f),
    ];

    public int strengthLevel;
    public int speedLevel;
    public int skippingLevel;
    public int offlineLevel;
    public int targetLevel;

    public bool runHasEnded;
    public bool triggerGameOver;
    public int runScore;

    public bool DEBUG_Verbose;
    public int DEBUG_OfflineMinutes;
    public bool DEBUG_GetOfflineEarnings;
    public bool DEBUG_ShowOffLinePopup;

    public Vector3 vectorParticleCollect = new(0f, 0f, -4f);
    public int videoRewardTarget = -1;
    /// <summary>Id of the spinner popup raised by <see cref="FireLockPopup"/>; −1 when none.</summary>
    public int pPopUpInterID = -1;

    public static clIdleManager? instance;
    /// <summary>False until <see cref="LoadData"/> has run once in this run of the application.</summary>
    public static bool idleSystemInitialized;

    public static clIdleManager? GetInstance() => instance;

    /// <summary>Puts the class-wide state back to a fresh start (the run reset calls it).</summary>
    public static void ResetStatic()
    {
        instance = null;
        idleSystemInitialized = false;
    }

    protected override void Awake()
    {
        instance = this;
        runHasEnded = false;
        triggerGameOver = false;
        delayedApplicationStartupEvaluation = cSTARTUP_EVALUATION_DELAY_FRAMES;
    }

    protected override void OnEnable()
    {
        clNotificationCenter.AddObserver(this, NTF_BTN_COLLECT_RUN_NAME);
        clNotificationCenter.AddObserver(this, NTF_BTN_COLLECT_OFFLINE_NAME);
        clNotificationCenter.AddObserver(this, NTF_FIRE_COLLECT_RUN_MONEY_POPUP_NAME);
    }

    protected override void OnDisable()
    {
        clNotificationCenter.RemoveObserver(this, NTF_BTN_COLLECT_RUN_NAME);
        clNotificationCenter.RemoveObserver(this, NTF_BTN_COLLECT_OFFLINE_NAME);
        clNotificationCenter.RemoveObserver(this, NTF_FIRE_COLLECT_RUN_MONEY_POPUP_NAME);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Persistence

    /// <summary>
    /// Copies the five levels from the profile's idle record. A damaged file can hold negative levels; those
    /// count as 0 (one warning), so no price, percentage or earning can turn negative.
    /// </summary>
    public void LoadData()
    {
        var profile = Profile(nameof(LoadData));
        if (profile is null) return;
        var d = profile.mGetIdleData();
        bool damaged = d.strengthLevel < 0 || d.speedLevel < 0 || d.skippingLevel < 0 || d.offlineLevel < 0 || d.targetLevel < 0;
        strengthLevel = Math.Max(0, d.strengthLevel);
        speedLevel = Math.Max(0, d.speedLevel);
        skippingLevel = Math.Max(0, d.skippingLevel);
        offlineLevel = Math.Max(0, d.offlineLevel);
        targetLevel = Math.Max(0, d.targetLevel);
        if (damaged) Log.Warning("WARNING: clIdleManager.LoadData: negative upgrade levels in the profile count as 0", this);
        idleSystemInitialized = true;
    }

    /// <summary>Hands the five levels, stamped with the current local time, to the profile and saves it.</summary>
    public void SaveData()
    {
        var profile = Profile(nameof(SaveData));
        if (profile is null) return;
        profile.mSetIdleData(new stIdleData
        {
            strengthLevel = strengthLevel,
            speedLevel = speedLevel,
            skippingLevel = skippingLevel,
            offlineLevel = offlineLevel,
            targetLevel = targetLevel,
            lastSession = WallClock.Now,
        });
        profile.mSaveData();
    }

    private clProfileManager? Profile(string operation)
    {
        var profile = clGameRefs.pProfileManager;
        if (profile.IsAlive()) return profile;
        Log.Error("ERROR: clIdleManager." + operation + ": no profile manager", this);
        return null;
    }

    // ---- Values of the parameters

    public float GetStrengthForCurrentLevel() => strengthLevel / 100f;
    public float GetSpeedForCurrentLevel() => speedLevel / 100f;
    public float GetSkippingForCurrentLevel() => skippingLevel / 100f;

    /// <summary>Truncation of level × 0.1 + 1: levels 0–9 give 1, 10–19 give 2, level 100 gives 11.</summary>
    public int GetOfflineForCurrentLevel() => Truncate(offlineLevel * 0.1f + 1f);

    public int GetStrengthPercentage() => Percentage(strengthLevel);
    public int GetSpeedPercentage() => Percentage(speedLevel);
    public int GetSkippingPercentage() => Percentage(skippingLevel);
    public int GetOfflinePercentage() => Percentage(offlineLevel);

    /// <summary>Truncation of level × 0.1 × 100 + 1 in single precision (10 × level + 1).</summary>
    private static int Percentage(int level) => Truncate(level * 0.1f * 100f + 1f);

    // Float to int, pinned to the int range (levels have no ceiling, so the product can pass it).
    private static int Truncate(float value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    // ---- Prices

    public long GetStrengthUpgradeCost() => mGetUpgradeCost(strengthLevel, cCOST_BASE_STRENGTH, cPROGRESSION_POWER_STRENGTH);
    public long GetSpeedUpgradeCost() => mGetUpgradeCost(speedLevel, cCOST_BASE_SPEED, cPROGRESSION_POWER_SPEED);
    public long GetSkippingUpgradeCost() => mGetUpgradeCost(skippingLevel, cCOST_BASE_SKIPPING, cPROGRESSION_POWER_SKIPPING);
    public long GetOfflineUpgradeCost() => mGetUpgradeCost(offlineLevel, cCOST_BASE_OFFLINE, cPROGRESSION_POWER_OFFLINE);

    /// <summary>
    /// Price of going from <paramref name="level"/> to the next, in single precision: below level 10 the base
    /// times the factor to the level; from 10 on the linear segment of the last table entry whose level is
    /// reached (the first entry for levels 10 to 29). Level × base is taken in 64 bits, so a level of any size
    /// gives a positive price; a negative level prices as level 0.
    /// </summary>
    public static long mGetUpgradeCost(int level, int costBase, float power)
    {
        if (level < 0) level = 0;
        if (level < cSWITCH_TO_LINEAR_COST_AT_LEVEL)
            return (long)(MathF.Pow(power, level) * costBase);

        var segment = cLINEAR_UPGRADE_DATA[0];
        for (int i = 0; i < cLINEAR_UPGRADE_DATA.Length; i++)
            if (cLINEAR_UPGRADE_DATA[i].level <= level) segment = cLINEAR_UPGRADE_DATA[i];
        float linear = segment.multiplier * (float)((long)level * costBase);
        return segment.offset + (long)linear;
    }

    // ---- Offline earnings

    /// <summary>Truncation of the offline upgrade's price ÷ 60.</summary>
    public long GetOfflineEarningsPerMinute() => (long)(GetOfflineUpgradeCost() / 60f);

    /// <summary>
    /// What <paramref name="minutes"/> away earn: nothing below 2 minutes, at most one day counted, the
    /// per-minute figure times the minutes, and never more than <see cref="cOFFLINE_EARNINGS_MAX"/>.
    /// </summary>
    public long GetOfflineEarningsForMinutes(long minutes)
    {
        if (minutes < cOFFLINE_MINIMUM_MINUTES_TO_EARN) return 0;
        if (minutes > cOFFLINE_MAXIMUM_MINUTES_TO_EARN) minutes = cOFFLINE_MAXIMUM_MINUTES_TO_EARN;
        long cost = GetOfflineUpgradeCost();
        long perMinute = (long)(cost / 60f);
        long total = Math.Min(minutes * perMinute, cOFFLINE_EARNINGS_MAX);
        if (DEBUG_GetOfflineEarnings)
        {
            Log.Info("OFFLINE EARNINGS DEBUG", this);
            Log.Info("Upgrade cost: " + cost, this);
            Log.Info("Earnings per minute: " + perMinute, this);
            Log.Info("minutes: " + minutes + "  | Total Earning: " + total.ToString("N2", System.Globalization.CultureInfo.CurrentCulture), this);
        }
        return total;
    }

    // ---- Unlock target

    public int GetCurrentTarget() => (int)Math.Min(int.MaxValue, (long)targetLevel * cUNLOCK_TARGET_BASE + 1);

    /// <summary>
    /// The first odd number above <paramref name="playerLevel"/>, advancing <see cref="targetLevel"/> to it;
    /// the current target unchanged while the player is below it. Counted in one step, not a loop, so a
    /// huge level from a damaged file costs nothing and cannot overflow.
    /// </summary>
    public int GetNewTarget(int playerLevel)
    {
        long t = (long)targetLevel * cUNLOCK_TARGET_BASE + 1;
        if (playerLevel < t) return (int)Math.Min(int.MaxValue, t);
        long steps = (playerLevel - t) / cUNLOCK_TARGET_BASE + 1;
        long level = Math.Min(int.MaxValue / cUNLOCK_TARGET_BASE, targetLevel + steps);
        targetLevel = (int)level;
        return (int)Math.Min(int.MaxValue, t + steps * cUNLOCK_TARGET_BASE);
    }

    // ---- Upgrades

    /// <summary>Unless free, takes the current price from the money (never below 0); then one level up and a save.</summary>
    public void UpgradeParameterStrength(bool forFree) => Upgrade(ref strengthLevel, GetStrengthUpgradeCost(), forFree, nameof(UpgradeParameterStrength));
    public void UpgradeParameterSkipping(bool forFree) => Upgrade(ref skippingLevel, GetSkippingUpgradeCost(), forFree, nameof(UpgradeParameterSkipping));
    public void UpgradeParameterOffline(bool forFree) => Upgrade(ref offlineLevel, GetOfflineUpgradeCost(), forFree, nameof(UpgradeParameterOffline));

    /// <summary>Speed costs nothing: one level up, the unlock target follows the maze level, then a save.</summary>
    public void UpgradeParameterSpeed(bool forFree)
    {
        var profile = Profile(nameof(UpgradeParameterSpeed));
        if (profile is null) return;
        speedLevel = LevelUp(speedLevel);
        GetNewTarget(profile.mGetLevel());
        SaveData();
    }

    /// <summary>Whether the money covers <paramref name="price"/> (the upgrade operations themselves do not ask).</summary>
    public static bool mCanAfford(long price) => clGameRefs.pProfileManager is { } p && p.mGetShopTokens() >= price;

    private void Upgrade(ref int level, long price, bool forFree, string operation)
    {
        var profile = Profile(operation);
        if (profile is null) return;
        if (!forFree) profile.mDecShopTokens(price);
        level = LevelUp(level);
        SaveData();
    }

    private static int LevelUp(int level) => level < int.MaxValue ? level + 1 : level;

    // ---- Run end, popups, particles

    public void mInterstitialCallback() => triggerGameOver = true;

    public void ResetForNewRun()
    {
        triggerGameOver = false;
        runHasEnded = false;
    }

    /// <summary>The collect-run-money yes/no popup; its answer comes back as "NTF_BTN_COLLECT_RUN".</summary>
    public void FireCollectRunMoneyPopup()
    {
        var popups = Popups(nameof(FireCollectRunMoneyPopup));
        popups?.RequestPopupYesNo(cPOPUP_ID_END_RUN, "", "", "", "", NTF_BTN_COLLECT_RUN_NAME, false);
    }

    /// <summary>The input lock without buttons; stays until <see cref="HasVideoRewardResult"/> dismisses it.</summary>
    public void FireLockPopup()
    {
        var popups = Popups(nameof(FireLockPopup));
        if (popups is null) return;
        pPopUpInterID = popups.RequestPopupNoButtons(cPOPUP_ID_JUST_SPINNER, "", "", "", false, 0f);
    }

    /// <summary>Whatever the video's outcome, the lock popup goes.</summary>
    public void HasVideoRewardResult(bool completed)
    {
        if (pPopUpInterID > 0) clGameRefs.pPopupRequests?.RequestDismissPopUp(pPopUpInterID);
        pPopUpInterID = -1;
    }

    private IPopupRequests? Popups(string operation)
    {
        var popups = clGameRefs.pPopupRequests;
        if (popups is null) Log.Warning("WARNING: clIdleManager." + operation + ": no popup manager", this);
        return popups;
    }

    public void mFireParticle(string aParticle, Vector3 aPosition)
    {
        if (string.IsNullOrEmpty(aParticle)) return;
        clParticleSpawner.FireWorld(aParticle, aPosition, null);
    }

    // ---- Messages

    public void NTF_FIRE_COLLECT_RUN_MONEY_POPUP(clNotification aNotification) => FireCollectRunMoneyPopup();

    /// <summary>The end-of-run question was answered: the run is over (its money was credited at the game over).</summary>
    public void NTF_BTN_COLLECT_RUN(clNotification aNotification) => CollectRunMoney(false);

    /// <summary>Either button of the offline popup collects (no rewarded video exists to double it).</summary>
    public void NTF_BTN_COLLECT_OFFLINE(clNotification aNotification) => CollectOfflineMoney(false);

    /// <summary>
    /// The run's money reached the profile at the game over, so collecting only closes the run; a doubled
    /// collect (the reward of a watched video) adds the run's tokens once more and saves.
    /// </summary>
    public void CollectRunMoney(bool doubleAmount)
    {
        runHasEnded = true;
        if (!doubleAmount) return;
        var profile = Profile(nameof(CollectRunMoney));
        if (profile is null) return;
        Credit(profile, Math.Max(0, clGameData.pProperties.pTokens));
        profile.mSaveData();
    }
}
