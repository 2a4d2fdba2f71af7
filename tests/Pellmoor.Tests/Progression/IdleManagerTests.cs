/*
 * Checks the idle upgrades: their prices and percentages, the unlock target, earnings for time
 * away, and the popups and messages around them. A test usually starts a profile manager, then an
 * idle manager that finds it through clGameRefs, and calls LoadData before
 * EvaluateOfflineEarnings. Time is driven by hand through _now, which the wall clock reads, while
 * frames are stepped separately on the host. What was saved is checked with ReadBack, and popup
 * requests are collected by a recorder. Several cases feed in damaged values, and payments must
 * stay bounded and never turn negative.
 */
using System.Buffers.Binary;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Tests.Game;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Progression;

public sealed class IdleManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so these are fresh every time. They are
    /// initialised in this order before the constructor body runs, and Dispose releases the scope
    /// before the directory.
    /// </summary>
    private readonly TempDataDir _dir = new();
    private readonly GameTestScope _scope = new();
    private readonly RecordingPopups _popups = new();
    private static readonly DateTime T0 = new(2026, 3, 14, 9, 0, 0);
    private DateTime _now = T0;

    public IdleManagerTests()
    {
        // The lambda reads the field on each call, so assigning _now moves the clock at once.
        // Dispose puts the system clock back, or later tests would go on reading this instance's
        // time.
        WallClock.Source = () => _now;
        clIdleManager.ResetStatic();
        clGameRefs.pPopupRequests = _popups;
    }

    public void Dispose()
    {
        clIdleManager.ResetStatic();
        _scope.Dispose();
        WallClock.UseSystemClock();
        _dir.Dispose();
    }

    /// <summary>
    /// Publishes the manager in clGameRefs, where the idle manager looks it up. On a fresh
    /// directory the start also writes profiles.dat; a second call reads that file and replaces the
    /// reference.
    /// </summary>
    private static clProfileManager StartProfile()
    {
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = pm;
        return pm;
    }

    /// <summary>
    /// Does not call LoadData, so tests of pure arithmetic can set levels directly and need no
    /// profile.
    /// </summary>
    private static clIdleManager StartIdle() => new GameObject("IdleManager").AddComponent<clIdleManager>();

    /// <summary>
    /// Starts a second manager that loads from disk and is not published in clGameRefs. Its values
    /// therefore show what was saved, while the first manager shows what is in memory.
    /// </summary>
    private clProfileManager ReadBack()
    {
        var again = new GameObject("Check").AddComponent<clProfileManager>();
        return again;
    }

    // ---- Prices

    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 232)]
    [InlineData(5, 420)]
    [InlineData(9, 760)]      // last level of the growth factor
    [InlineData(10, 850)]     // first linear level: segment 0 before its own level
    [InlineData(29, 3_130)]
    [InlineData(30, 3_250)]   // segment 0 proper
    [InlineData(49, 5_530)]
    [InlineData(50, 6_400)]   // segment 1
    [InlineData(74, 9_760)]
    [InlineData(75, 11_400)]  // segment 2
    [InlineData(89, 13_640)]
    [InlineData(90, 18_000)]  // segment 3
    [InlineData(100, 20_000)]
    [InlineData(1_000, 200_000)]
    [InlineData(int.MaxValue, 429_496_729_600)] // level × 200 in 64 bits, then single precision: no overflow into a negative price
    [InlineData(-7, 200)]     // a damaged level prices as level 0
    public void Every_parameter_prices_its_level_by_the_same_table(int level, long price)
    {
        StartProfile();
        var idle = StartIdle();
        // The expected prices fit a growth of 1.16 per level from 200, cut to a whole number:
        // level 9 gives 760.59, so 760. From level 10 they rise by 120 a level, from 50 by 140,
        // from 75 by 160, and from 90 the price is level × 200.
        idle.strengthLevel = idle.speedLevel = idle.skippingLevel = idle.offlineLevel = level;
        Assert.Equal(
            (price, price, price, price),
            (idle.GetStrengthUpgradeCost(), idle.GetSpeedUpgradeCost(), idle.GetSkippingUpgradeCost(), idle.GetOfflineUpgradeCost()));
    }

    [Fact]
    public void A_fresh_profile_prices_200_shows_one_percent_and_targets_level_one()
    {
        StartProfile();
        var idle = StartIdle();
        idle.LoadData();
        Assert.True(clIdleManager.idleSystemInitialized);
        Assert.Same(idle, clIdleManager.GetInstance());
        Assert.Equal((200L, 200L, 200L, 200L), (idle.GetStrengthUpgradeCost(), idle.GetSpeedUpgradeCost(), idle.GetSkippingUpgradeCost(), idle.GetOfflineUpgradeCost()));
        Assert.Equal((1, 1, 1, 1), (idle.GetStrengthPercentage(), idle.GetSpeedPercentage(), idle.GetSkippingPercentage(), idle.GetOfflinePercentage()));
        Assert.Equal((1, 1), (idle.GetOfflineForCurrentLevel(), idle.GetCurrentTarget()));
    }

    [Fact]
    public void Percentages_are_ten_per_level_plus_one_and_the_offline_factor_steps_every_ten_levels()
    {
        var idle = StartIdle();
        for (int level = 0; level <= 100; level++)
        {
            idle.strengthLevel = idle.speedLevel = idle.skippingLevel = idle.offlineLevel = level;
            Assert.Equal((10 * level + 1, 10 * level + 1, 10 * level + 1, 10 * level + 1),
                (idle.GetStrengthPercentage(), idle.GetSpeedPercentage(), idle.GetSkippingPercentage(), idle.GetOfflinePercentage()));
            // Integer division makes the steps: levels 0 to 9 give 1, level 10 gives 2 and level
            // 100 gives 11.
            Assert.Equal(level / 10 + 1, idle.GetOfflineForCurrentLevel());
        }
        idle.speedLevel = 25;
        Assert.Equal(0.25f, idle.GetSpeedForCurrentLevel());

        idle.strengthLevel = int.MaxValue; // no ceiling on levels: the figure saturates instead of wrapping
        Assert.Equal(int.MaxValue, idle.GetStrengthPercentage());
    }

    // ---- Paying

    [Fact]
    public void Upgrades_take_the_price_from_the_money_never_below_zero_and_save_the_stamped_levels()
    {
        var pm = StartProfile();
        var idle = StartIdle();
        idle.LoadData();
        pm.mSetShopTokens(150);
        _now = T0.AddHours(1);

        idle.UpgradeParameterStrength(false); // 200 asked, 150 held: the operation does not compare
        // The upgrade still goes through, and 150 - 200 stops at 0 instead of going negative.
        Assert.Equal((0L, 1), (pm.mGetShopTokens(), idle.strengthLevel));

        pm.mSetShopTokens(1_000);
        idle.UpgradeParameterSkipping(false);
        idle.UpgradeParameterOffline(false);
        Assert.Equal(1_000L - 200 - 200, pm.mGetShopTokens());
        // Passing true raises the level without charging: offline goes from 1 to 2 and the money
        // stays at 600.
        idle.UpgradeParameterOffline(true);
        Assert.Equal(600L, pm.mGetShopTokens());
        Assert.Equal((1, 1, 2), (idle.strengthLevel, idle.skippingLevel, idle.offlineLevel));

        var saved = ReadBack().mGetIdleData();
        Assert.Equal((1, 0, 1, 2, T0.AddHours(1)), (saved.strengthLevel, saved.speedLevel, saved.skippingLevel, saved.offlineLevel, saved.lastSession));
        Assert.Equal(600L, ReadBack().mGetShopTokens());
    }

    [Fact]
    public void Speed_is_free_and_moves_the_unlock_target_past_the_maze_level()
    {
        var pm = StartProfile();
        var idle = StartIdle();
        pm.mSetShopTokens(500);
        pm.mSetLevel(4);
        // The argument false charges for the other parameters but not for speed. With the player
        // at level 4 the target becomes 5, stored as 2 because the target shown is 2 · targetLevel
        // + 1.
        idle.UpgradeParameterSpeed(false);
        Assert.Equal((500L, 1, 2, 5), (pm.mGetShopTokens(), idle.speedLevel, idle.targetLevel, idle.GetCurrentTarget()));
        Assert.Equal(2, ReadBack().mGetIdleData().targetLevel);
    }

    [Theory]
    [InlineData(0, 4, 5, 2)]
    [InlineData(0, 0, 1, 0)]          // below the target: unchanged
    [InlineData(3, 6, 7, 3)]
    [InlineData(3, 7, 9, 4)]
    [InlineData(0, int.MaxValue, int.MaxValue, int.MaxValue / 2)] // a damaged level: one step, no overflow, no long loop
    public void The_new_target_is_the_first_odd_number_above_the_player_level(int target, int playerLevel, int expected, int targetAfter)
    {
        var idle = StartIdle();
        idle.targetLevel = target;
        // A stored 3 stands for 2 · 3 + 1 = 7. Player level 6 leaves it alone, while level 7 moves
        // it to 4, which is 9, because the target has to be above the level. At int.MaxValue no
        // higher int exists, so the result equals the level itself.
        Assert.Equal(expected, idle.GetNewTarget(playerLevel));
        Assert.Equal(targetAfter, idle.targetLevel);
    }

    [Fact]
    public void Without_a_profile_an_upgrade_changes_nothing_and_says_so()
    {
        var idle = StartIdle();
        using var log = Log.Capture();
        idle.UpgradeParameterStrength(false);
        Assert.Equal(0, idle.strengthLevel);
        Assert.Equal(["ERROR: clIdleManager.UpgradeParameterStrength: no profile manager"], log.Lines);
    }

    // ---- Offline earnings

    [Theory]
    [InlineData(0, 1, 0)]         // under the two-minute minimum
    [InlineData(0, 2, 6)]
    [InlineData(0, 90, 270)]
    [InlineData(10, 60, 840)]     // 14 a minute
    [InlineData(90, 10, 3_000)]   // 300 a minute
    [InlineData(0, 1_440, 4_320)]
    [InlineData(0, 100_000, 4_320)] // counted as one day
    [InlineData(0, -30, 0)]
    [InlineData(int.MaxValue, 1_440, clIdleManager.cOFFLINE_EARNINGS_MAX)]
    public void Minutes_away_earn_the_per_minute_rate_from_two_minutes_up_to_one_day(int offlineLevel, long minutes, long expected)
    {
        var idle = StartIdle();
        idle.offlineLevel = offlineLevel;
        // The rates match the offline level's upgrade price divided by 60 and cut to a whole
        // number: 200 gives 3 a minute, 850 gives 14 and 18,000 gives 300. A full day at level 0
        // is therefore 1,440 · 3 = 4,320, and longer absences earn no more.
        Assert.Equal(expected, idle.GetOfflineEarningsForMinutes(minutes));
    }

    [Fact]
    public void The_earnings_debug_switch_writes_its_four_lines()
    {
        var idle = StartIdle();
        idle.offlineLevel = 10;
        idle.DEBUG_GetOfflineEarnings = true;
        Assert.Equal(14L, idle.GetOfflineEarningsPerMinute());
        // Capture starts after the rate check, so it holds just what the next call writes. The
        // 1,500 minutes are counted as 1,440, and 1,440 · 14 = 20,160.
        using var log = Log.Capture();
        idle.GetOfflineEarningsForMinutes(1_500);
        Assert.Equal(["OFFLINE EARNINGS DEBUG", "Upgrade cost: 850", "Earnings per minute: 14", "minutes: 1440  | Total Earning: 20,160.00"], log.Lines);
    }

    [Fact]
    public void Time_away_since_the_stored_session_is_paid_once_and_the_offline_popup_is_raised()
    {
        var pm = StartProfile(); // the first start stamps T0
        pm.mSetShopTokens(1_000);
        pm.mSaveData();
        _now = T0.AddMinutes(90).AddSeconds(59);

        var idle = StartIdle();
        idle.LoadData();
        // Only whole minutes count: 90 minutes and 59 seconds pay 90 · 3 = 270. The money is added
        // here, before the popup is answered.
        idle.EvaluateOfflineEarnings(false);
        Assert.Equal((90L, 270L, 1_270L), (idle.pOfflineMinutes, idle.pOfflineEarnings, pm.mGetShopTokens()));
        var popup = Assert.Single(_popups.Requests);
        Assert.Equal(("yesno", clIdleManager.cPOPUP_ID_OFFLINE_EARNINGS, "NTF_BTN_COLLECT_OFFLINE"), (popup.kind, popup.type, popup.result));
        Assert.True(idle.collectingOfflinePopupActive);

        // Paid and stamped in the same save: a restart at once finds nothing more to pay.
        var stored = ReadBack();
        Assert.Equal((1_270L, _now), (stored.mGetShopTokens(), stored.mGetIdleData().lastSession));
        idle.EvaluateOfflineEarnings(false);
        Assert.Equal((0L, 1_270L), (idle.pOfflineEarnings, pm.mGetShopTokens()));

        // Answering the popup closes it; the money was already there.
        clNotificationCenter.PostNotification(null, "NTF_BTN_COLLECT_OFFLINE");
        Assert.False(idle.collectingOfflinePopupActive);
        Assert.Equal(1_270L, pm.mGetShopTokens());
        Assert.Single(_popups.Requests);
    }

    [Fact]
    public void Under_two_minutes_away_earns_nothing_and_shows_no_popup()
    {
        var pm = StartProfile();
        // One second short of the minimum: 119 seconds are cut to 1 minute, not rounded up to 2.
        _now = T0.AddSeconds(119);
        var idle = StartIdle();
        idle.LoadData();
        idle.EvaluateOfflineEarnings(false);
        Assert.Equal((1L, 0L, 0L), (idle.pOfflineMinutes, idle.pOfflineEarnings, pm.mGetShopTokens()));
        Assert.Empty(_popups.Requests);
    }

    [Fact]
    public void A_delayed_evaluation_runs_after_the_start_up_frames_from_the_record_taken_when_asked()
    {
        var pm = StartProfile();
        _now = T0.AddMinutes(10);
        var idle = StartIdle();
        idle.LoadData();
        idle.EvaluateOfflineEarnings(true);
        // This would leave no time to pay if the evaluation read the stamp when it ran. It pays 10
        // · 3 = 30, so it uses the stamp held when it was requested.
        pm.pData.pIdleData.lastSession = _now; // a later change is not what the delayed evaluation pays
        _scope.Host.Run(clIdleManager.cSTARTUP_EVALUATION_DELAY_FRAMES - 1);
        Assert.Equal(0L, pm.mGetShopTokens());
        _scope.Host.Step();
        Assert.False(idle.delayedIdleEarningsEvaluationRequest);
        Assert.Equal(30L, pm.mGetShopTokens());
    }

    [Fact]
    public void Leaving_the_game_stamps_the_session_but_only_once_the_time_away_was_paid()
    {
        var pm = StartProfile();
        var idle = StartIdle();
        idle.LoadData();
        _now = T0.AddMinutes(30);
        // Stamping here would overwrite T0 and lose the 30 unpaid minutes, so the saved stamp has
        // to stay as it was.
        _scope.Host.World.SetFocus(false); // before the evaluation: the absence must not be swallowed
        Assert.Equal(T0, ReadBack().mGetIdleData().lastSession);

        idle.EvaluateOfflineEarnings(false);
        Assert.Equal(90L, pm.mGetShopTokens());
        _now = T0.AddMinutes(75);
        // Focus is still lost from the earlier call, so it is given back first to make the next
        // loss a real change.
        _scope.Host.World.SetFocus(true);
        _scope.Host.World.SetFocus(false);
        Assert.Equal(T0.AddMinutes(75), ReadBack().mGetIdleData().lastSession);

        // While the player stays, the stamp in memory follows once a minute, for the next save to carry.
        _now = T0.AddMinutes(80);
        _scope.Host.Run((int)(clIdleManager.cSESSION_STAMP_SECONDS * 60) + 1);
        // Reads the manager in memory rather than the file, as this periodic stamp is not itself a
        // save.
        Assert.Equal(T0.AddMinutes(80), pm.mGetIdleData().lastSession);
    }

    /// <summary>
    /// The amounts follow from 3 a minute at level 0. A stamp in the future pays nothing, one at
    /// the start of the calendar pays a single day, and level -40 earns as level 0 does, 600 · 3 =
    /// 1,800. Money near the top of the range stops at long.MaxValue instead of wrapping.
    /// </summary>
    public static TheoryData<string, long, int, long, long> DamagedProfiles => new()
    {
        // case, money, offline level, stored last session (ticks), money afterwards
        { "stamp ten years ahead", 500, 0, T0.AddYears(10).Ticks, 500 },
        { "stamp at the start of the calendar", 500, 0, DateTime.MinValue.Ticks, 500 + 4_320 },
        { "huge offline level", 0, int.MaxValue, T0.AddDays(-10).Ticks, clIdleManager.cOFFLINE_EARNINGS_MAX },
        { "negative level", 0, -40, T0.AddMinutes(-600).Ticks, 1_800 },
        { "money at the top of the range", long.MaxValue - 10, 0, T0.AddMinutes(-600).Ticks, long.MaxValue },
    };

    [Theory]
    [MemberData(nameof(DamagedProfiles))]
    public void Damaged_profile_values_never_pay_negative_or_unbounded_earnings(string what, long money, int offlineLevel, long lastSessionTicks, long moneyAfter)
    {
        var pm = StartProfile();
        // The values go straight into the profile in memory, and before LoadData, which hands them
        // to the idle manager.
        pm.pData.pShop.pTokens = money;
        pm.pData.pIdleData.offlineLevel = offlineLevel;
        pm.pData.pIdleData.lastSession = new DateTime(lastSessionTicks);
        var idle = StartIdle();
        using var log = Log.Capture();
        idle.LoadData();
        idle.EvaluateOfflineEarnings(false);
        Assert.InRange(idle.pOfflineEarnings, 0, clIdleManager.cOFFLINE_EARNINGS_MAX);
        Assert.Equal(moneyAfter, pm.mGetShopTokens());
        Assert.True(log.Lines.Count <= 1, what + ": " + string.Join(" | ", log.Lines));
        Assert.Equal(T0, pm.mGetIdleData().lastSession); // the stamp is now, whatever it was
    }

    [Fact]
    public void A_damaged_file_read_back_pays_a_bounded_positive_amount()
    {
        StartProfile();
        var bytes = File.ReadAllBytes(_dir.File("profiles.dat"));
        // These offsets follow the layout of the saved file. If a field is added or moved before
        // one of them, they have to move too, or the test damages something else.
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(30), -77);                       // money
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(74), -3);                        // strength
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(86), int.MaxValue);              // offline
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(94), new DateTime(1990, 1, 1).Ticks); // last session
        File.WriteAllBytes(_dir.File("profiles.dat"), bytes);

        var pm = StartProfile();
        var idle = StartIdle();
        idle.LoadData();
        idle.EvaluateOfflineEarnings(false);
        Assert.Equal(0, idle.strengthLevel);
        Assert.InRange(idle.pOfflineEarnings, 1, clIdleManager.cOFFLINE_EARNINGS_MAX);
        // The money equals the earnings alone, so the stored -77 was taken as 0 on loading.
        Assert.Equal(idle.pOfflineEarnings, pm.mGetShopTokens());
    }

    // ---- Popups and messages

    [Fact]
    public void The_collect_run_message_and_the_lock_popup_ask_the_popup_manager_as_set_out()
    {
        StartProfile();
        var idle = StartIdle();
        // The idle manager is reached only through the notification centre, so this also shows
        // that starting the component is enough to make it listen.
        clNotificationCenter.PostNotification(null, "NTF_FIRE_COLLECT_RUN_MONEY_POPUP");
        Assert.Equal(new RecordingPopups.Request(1, "yesno", 16, "NTF_BTN_COLLECT_RUN", false), Assert.Single(_popups.Requests));

        idle.FireLockPopup();
        Assert.Equal(new RecordingPopups.Request(2, "nobuttons", 8, "", false), _popups.Requests[1]);
        Assert.Equal(2, idle.pPopUpInterID);
        // Closes the popup by the id kept from FireLockPopup, here 2; the id then returns to -1,
        // meaning none is open.
        idle.HasVideoRewardResult(false);
        Assert.Equal([2], _popups.Dismissed);
        Assert.Equal(-1, idle.pPopUpInterID);

        clNotificationCenter.PostNotification(null, "NTF_BTN_COLLECT_RUN");
        Assert.True(idle.runHasEnded);
        idle.mInterstitialCallback();
        Assert.True(idle.triggerGameOver);
        idle.ResetForNewRun();
        Assert.False(idle.runHasEnded || idle.triggerGameOver);
    }

    [Fact]
    public void Without_a_popup_manager_a_popup_request_is_one_warning()
    {
        // The constructor has installed a recorder, so it has to be removed for this case.
        clGameRefs.pPopupRequests = null;
        var idle = StartIdle();
        using var log = Log.Capture();
        idle.FireCollectRunMoneyPopup();
        Assert.Equal(["WARNING: clIdleManager.FireCollectRunMoneyPopup: no popup manager"], log.Lines);
    }
}
