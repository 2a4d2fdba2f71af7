/*
 * Plays the game through FlowScope from the loader to the results and back, with a fresh scope for
 * each test. Levels are registered by index before the start-up scene is made, because the
 * profile's level picks the one to build. A test then waits for a state with RunUntil or
 * WaitForButton, acts by click, key, pad or drag, and checks the screens, the engine and the
 * counters. A new level means a new engine object, so several tests keep the old reference and
 * compare identities to tell a rebuilt level from the one just played.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.UI;
using Pellmoor.Util;
using static Pellmoor.Core.clGameManager;
using static Pellmoor.Maze.clNode;

namespace Pellmoor.Tests.Flow;

/// <summary>
/// The game from the loader on, played headless by clicks at the buttons' screen positions and by drags: the
/// normal course of a level, the tutorial path, a win, a loss, retries, the pause panel and the loader itself.
/// </summary>
public sealed class GameFlowTests
{
    private const int MAIN = clMenuManager.SUB_IDX_MAIN_MENU;
    private const int RESULTS = clMenuManager.SUB_IDX_GAME_OVER;

    [Fact]
    public void The_loader_makes_the_managers_one_step_a_frame_counting_10_13_16_20_to_100_then_hands_over_behind_its_fade()
    {
        using var f = new FlowScope();
        // Set after the scope is made, since its constructor puts the settings back to their
        // defaults, and before Start, so that the loader sees the key.
        clSettings.Current = clSettings.Defaults with { pAdAppKey = Services.AdFixture.cKEY };
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        var loader = f.Start();
        var shown = new List<int>();
        bool adBeforeGame = false, adBeforeNews = false;
        // Progress is recorded only when it changes, so the list compared below is the order of
        // steps however long each lasts. The 40-frame limit ends the loop if the fade-out never
        // comes.
        for (int frame = 0; frame < 40 && loader.pTitleCtrl != clLoader.enTitleCtrl.FadeOut; frame++)
        {
            f.Host.Step();
            if (shown.Count == 0 || shown[^1] != loader.pProgress) shown.Add(loader.pProgress);
            if (clGameRefs.pGameManager is not null) adBeforeGame |= clGameRefs.pAdManager is not null;
            if (clGameRefs.pNewsManager is not null) adBeforeNews |= clGameRefs.pAdManager is not null;
        }
        Assert.Equal([10, 13, 16, 20, 30, 40, 50, 60, 70, 80, 90, 100], shown);
        Assert.True(adBeforeGame);
        Assert.True(adBeforeNews);
        Assert.NotNull(clGameRefs.pSoundManager);
        Assert.NotNull(clGameRefs.pProfileManager);
        Assert.NotNull(clGameRefs.pPlayfield);
        Assert.NotNull(clIdleManager.GetInstance());
        Assert.Null(clGameRefs.pLoader);
        Assert.NotNull(SceneObject.FindObjectOfType<clFPS>()); // the frame-time label (F3)
        // Warmed effects sit in the play field's particle folder, out of view.
        Assert.True(clGameRefs.pPlayfield!.pFolder.pParticles!.childCount > 0);
        // While the fade still runs, the warm-up flag stays down and no engine exists; both have
        // changed by the time the loader is destroyed. Half a second is 30 frames at the scope's
        // 1/60 s step, so the 60 allowed below leave a margin.
        Assert.False(clMonoBase.pWarmUpDone);
        Assert.Null(clGameRefs.pEngine);

        // The fade to black takes half a second; then the flow starts and the loader is gone.
        Assert.True(f.Host.RunUntil(() => loader.IsDestroyed, 60));
        Assert.True(clMonoBase.pWarmUpDone);
        Assert.NotNull(clGameRefs.pEngine);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_fresh_profile_sees_the_tutorial_then_wins_and_the_next_level_waits_behind_the_main_menu()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Hardcoded(1, FlowScope.DeadEndUp());
        // Keeps the profile's tutorial flag set; by default the helper clears it once the menu is
        // up.
        var play = f.ToMainMenu(withTutorial: true);
        Assert.True(f.Profile.mGetTutorial());
        var menu = (clSubMain)f.Screen(MAIN)!;
        // The label counts from one while the profile's level counts from zero, so level 0 reads
        // as 1 here and level 1 as 2 further down.
        Assert.Equal("Level 1", menu.txtCurrentLevel!.rawText);
        Assert.Equal("$0", menu.txtCurrency!.rawText);
        Assert.True(menu.gameTitle!.activeSelf); // the first main menu of the run

        f.Click(play);
        f.Click(clMenuManager.SUB_IDX_TUTORIAL, StandInTutorial.cGO);
        f.WaitForPlay();
        Assert.Equal(clGameData.enGameMode.Tutorial, clGameData.pGame.pMode);
        Assert.False(f.Profile.mGetTutorial()); // seen once, stored
        Assert.Equal(clMenuManager.SUB_IDX_NONE, f.Menus.activeSubMenuIndex);

        f.Move(eNodeDirection.cDIR_UP);
        Assert.True(f.Jumper.finishedLevel);
        var ui = f.Engine!.theInterface!;
        Assert.Contains(ui.txtOutcomeBold!.rawText, clInterface.cWIN_TEXTS);
        Assert.Equal(clInterface.cWIN_LINE, ui.txtOutcomeRegular!.rawText);

        var home = f.WaitForButton(RESULTS, clSubGameOver.cNTF_GO_MENU_BTN);
        // The profile has already moved on when the results take input, so the win is stored
        // before a button is pressed.
        Assert.Equal(1, f.Profile.mGetLevel());
        Assert.Equal((1, 1), (f.Flow.levelsPlayed, f.Flow.levelsWon));
        f.Click(home);

        // Reset: fade, rebuild the next level, and the main menu fades in over it.
        var engineBefore = f.Engine;
        var next = f.WaitForButton(MAIN, clSubMain.cNTF_BTN_PLAY);
        Assert.NotSame(engineBefore, f.Engine);
        // Levels are registered under two-digit indices, and the platform's name carries that
        // index, which shows which level was built.
        Assert.Equal("01", f.Engine!.maestro!.FirstPlatform!.gameObject.name);
        menu = (clSubMain)f.Screen(MAIN)!;
        Assert.Equal("Level 2", menu.txtCurrentLevel!.rawText);
        Assert.False(menu.gameTitle!.activeSelf);

        // No tutorial the second time: Play goes straight into the level.
        f.Click(next);
        f.WaitForPlay();
        Assert.Equal(clGameData.enGameMode.Normal, clGameData.pGame.pMode);
    }

    [Fact]
    public void A_won_level_counts_its_score_up_reveals_the_rank_and_its_play_button_goes_on_to_the_next_level()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Hardcoded(1, FlowScope.DeadEndUp());
        f.Click(f.ToMainMenu());
        f.WaitForPlay();
        f.Move(eNodeDirection.cDIR_UP);

        Assert.True(f.Host.RunUntil(() => f.Screen(RESULTS) is not null, 600));
        var results = (clSubGameOver)f.Screen(RESULTS)!;
        Assert.False(results.playButton!.activeSelf); // a finished level shows its play button only after the count-up
        var shown = new List<string>();
        // Each new text is kept once until the play button appears. The snake's two red balls and
        // the idle one make three matches at ten points each, and 30 / 5 gives steps of 6.
        Assert.True(f.Host.RunUntil(() =>
        {
            string v = results.pDataValues[0]!.rawText;
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
            return results.playButton.activeSelf;
        }, 600));
        // Three red balls popped: 30 points, counted up in steps of 30 / 5.
        Assert.Equal(["0", "6", "12", "18", "24", "30"], shown);
        Assert.Equal(clSubGameOver.cRANK_TEXT, results.txtRankVal!.rawText);
        Assert.Equal((30, 30), (f.Profile.mGetScoreCurrent(), f.Profile.mGetScoreBest())); // counted once, not again on the results
        Assert.Equal(clLocStrings.cLST_TXT_GO, results.txtPlay!.locTable);

        // The same message serves both outcomes: after a win it goes on to level 1, after a loss
        // it replays the level, as the next test shows.
        f.Click(RESULTS, clSubGameOver.cNTF_TRY_AGAIN_BTN);
        f.WaitForPlay();
        Assert.Equal("01", f.Engine!.maestro!.FirstPlatform!.gameObject.name);
        Assert.Equal(clMenuManager.SUB_IDX_NONE, f.Menus.activeSubMenuIndex);
    }

    [Fact]
    public void A_lost_level_is_a_visible_moment_and_try_again_plays_the_same_level()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.DeadEndUp());
        f.Click(f.ToMainMenu());
        f.WaitForPlay();
        var ui = f.Engine!.theInterface!;
        f.Move(eNodeDirection.cDIR_UP);
        Assert.True(f.Jumper.willDie);
        Assert.False(f.Jumper.finishedLevel);
        Assert.Contains(ui.txtOutcomeBold!.rawText, clInterface.cLOSS_TEXTS);
        Assert.Equal(clInterface.cLOSS_LINE, ui.txtOutcomeRegular!.rawText);
        // The message fades in; waiting for its fader to go idle makes the alpha of 1 a final
        // value, not one caught on the way.
        Assert.True(f.Host.RunUntil(() => ui.faderOutcomeBold!.IsIdle(), 60));
        Assert.Equal(1f, ui.txtOutcomeBold.text!.color.a, 3);

        var again = f.WaitForButton(RESULTS, clSubGameOver.cNTF_TRY_AGAIN_BTN);
        var results = (clSubGameOver)f.Screen(RESULTS)!;
        Assert.Equal(clLocStrings.cLST_SUB_GAME_OVER_TAP_TO_RESTART, results.txtPlay!.locTable);
        Assert.Equal(0, f.Profile.mGetLevel());
        // A loss counts as played but not won, and the profile's level stays at 0, which is why
        // the retry below builds "00" again.
        Assert.Equal((1, 0), (f.Flow.levelsPlayed, f.Flow.levelsWon));
        // The results take over from the outcome message.
        Assert.True(f.Host.RunUntil(() => ui.txtOutcomeBold.text.color.a < 0.01f, 60));

        // Kept before the click, since the retry replaces the engine; the name alone would be "00"
        // for both.
        var first = f.Engine;
        f.Click(again);
        f.WaitForPlay();
        Assert.NotSame(first, f.Engine);
        Assert.Equal("00", f.Engine!.maestro!.FirstPlatform!.gameObject.name);
    }

    [Fact]
    public void R_gives_the_level_up_and_it_is_played_again_at_once_without_results_or_outcome()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.DeadEndUp());
        f.Click(f.ToMainMenu());
        f.WaitForPlay();
        // Holds on to the engine being given up, because the scope's property follows the current
        // one and the checks below must tell the replay from it.
        var first = f.Engine!;
        f.Host.Input.Key(KeyCode.R);
        // Giving up still counts as a level played, so this counter marks the end of the attempt.
        Assert.True(f.Host.RunUntil(() => f.Flow.levelsPlayed == 1, 300));
        Assert.True(first.jumper!.gameOverIsViaRetryRequest);
        Assert.Equal("", first.theInterface!.txtOutcomeBold!.rawText);
        int resultsSeen = 0;
        // The predicate looks at the menu on each call, so even a short appearance of the results
        // is counted. It ends only when a live engine other than the first is in play; the Play
        // state alone might still belong to the old level.
        Assert.True(f.Host.RunUntil(() =>
        {
            if (f.Menus.activeSubMenuIndex == RESULTS) resultsSeen++;
            return f.Engine is { } e && !ReferenceEquals(e, first) && f.Flow.pPrgCtrl == enPrgCtrl.Play;
        }, 600));
        Assert.Equal(0, resultsSeen);
        Assert.Equal(0, f.Profile.mGetLevel());
    }

    [Fact]
    public void Escape_pauses_play_and_resumes_it_retry_replays_and_quit_goes_back_to_the_main_menu()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.DeadEndUp());
        f.Click(f.ToMainMenu());
        f.WaitForPlay();

        // Escape: the engine suspends play and the pause panel comes; Escape again resumes.
        f.Host.Input.Key(KeyCode.Escape);
        var resume = f.WaitForButton(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_RESUME);
        Assert.Equal(clEngine.STATE_MANAGE, f.Engine!.currentState);
        f.Host.Input.Key(KeyCode.Escape);
        Assert.True(f.Host.RunUntil(() => f.Menus.activeSubMenuIndex == clMenuManager.SUB_IDX_NONE && f.Menus.IsMenuIdle(), 120));
        Assert.Equal(clEngine.STATE_IDLE, f.Engine.currentState);

        // The top bar's pause button does the same; the panel's retry plays the level again.
        f.Click(clUiPointer.FindButton(f.Engine.theInterface!.gameObject, clInterface.cNTF_HUD_PAUSE)!);
        // Taken while paused, before the retry: the old engine may live on for some frames after
        // the click, so the wait needs this reference to recognise the rebuilt level.
        var first = f.Engine;
        f.Click(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_RETRY);
        Assert.True(f.Host.RunUntil(() => f.Engine is { } e && !ReferenceEquals(e, first) && f.Flow.pPrgCtrl == enPrgCtrl.Play, 600));

        // A gamepad's Start pauses too, and quit gives the level up for the main menu, with the same level behind it.
        f.Host.Input.Pad(GamepadButton.Start);
        f.Click(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_QUIT);
        f.WaitForButton(MAIN, clSubMain.cNTF_BTN_PLAY);
        // Quitting neither advances the profile nor counts a win, so the level behind the menu is
        // still 0.
        Assert.Equal(0, f.Profile.mGetLevel());
        Assert.Equal(0, f.Flow.levelsWon);
        Assert.Equal(enPrgCtrl.MainMenu, f.Flow.pPrgCtrl);
    }

    [Fact]
    public void The_play_button_stays_dead_while_the_mouse_button_is_held_and_Enter_presses_it()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Start();
        // The profile manager appears only partway through loading. ToMainMenu would not do here:
        // it waits for a live Play button, and the mouse must already be held when the menu
        // arrives.
        Assert.True(f.Host.RunUntil(() => clGameRefs.pProfileManager is not null, 60));
        f.Profile.mSetTutorial(false);
        // The button that closed the last screen is still down when the menu arrives.
        f.Host.Input.Press(new System.Numerics.Vector2(20f, 20f));
        // Waits for the menu's entrance to finish rather than for a button that takes input, since
        // the held mouse keeps it dead. The 30 further frames show that time alone does not enable
        // it.
        Assert.True(f.Host.RunUntil(() => f.Screen(MAIN) is clSubMain { springInWasExecuted: true } m && m.pMainPivot!.IsIdle(), 600));
        f.Host.Run(30);
        var menu = (clSubMain)f.Screen(MAIN)!;
        Assert.False(menu.tcBtnPlayGame!.isInputEnabled);
        f.Host.Input.Release();
        f.Host.Run(2);
        Assert.True(menu.tcBtnPlayGame.isInputEnabled);

        f.Host.Input.Key(KeyCode.Return);
        f.WaitForPlay(120);
    }

    [Fact]
    public void A_gamepad_presses_Play_with_A_and_steers_with_the_d_pad()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        // Returns with Play live and the tutorial flag cleared, so the pad's A leads straight into
        // the level; there one move up wins.
        f.ToMainMenu();
        f.Host.Input.Pad(GamepadButton.A);
        f.WaitForPlay(120);
        f.Host.Input.Pad(GamepadButton.DPadUp);
        Assert.True(f.Host.RunUntil(() => f.Jumper.finishedLevel, 300));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_play_and_lowers_the_music_and_regaining_it_resumes()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Click(f.ToMainMenu());
        f.WaitForPlay();
        var music = clGameRefs.pSoundManager!.gameObject.GetComponents<AudioSource>()[clSoundManager.cMUSIC_CHANNEL];
        Assert.True(music.isPlaying);
        // The volume in play is the yardstick: in the background it must be this times the
        // background share, and afterwards this again.
        float full = music.volume;

        f.Host.World.SetFocus(false);
        f.Host.Run(2);
        Assert.Equal(clEngine.STATE_MANAGE, f.Engine!.currentState);
        Assert.Equal(full * clDesktopHabits.cBACKGROUND_MUSIC_SHARE, music.volume, 3);
        Assert.Equal(clMenuManager.SUB_IDX_NONE, f.Menus.activeSubMenuIndex); // no panel: focus coming back resumes

        f.Host.World.SetFocus(true);
        f.Host.Run(2);
        Assert.Equal(clEngine.STATE_IDLE, f.Engine.currentState);
        Assert.Equal(full, music.volume, 3);

        // Lost and back within one frame: the request is withdrawn before the engine serves it.
        f.Host.World.SetFocus(false);
        f.Host.World.SetFocus(true);
        // Two frames were enough for the pause above, so a request that had survived would show
        // within three.
        f.Host.Run(3);
        Assert.Equal(clEngine.STATE_IDLE, f.Engine.currentState);
    }

    [Fact]
    public void A_hand_made_level_that_failed_to_load_is_skipped_without_counting_a_win()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Hardcoded(2, FlowScope.OneSwipeWin()); // level 1's file failed to load
        // A start level skips the main menu, so play begins with no click. Level 1 has no
        // template: the flow logs that, moves the profile to 2 and counts a skip, while played and
        // won stay at zero.
        f.Start(startLevel: 1);
        f.WaitForPlay();
        Assert.Equal("02", f.Engine!.maestro!.FirstPlatform!.gameObject.name);
        Assert.Equal(2, f.Profile.mGetLevel());
        Assert.Equal((0, 0, 1), (f.Flow.levelsPlayed, f.Flow.levelsWon, f.Flow.levelsSkipped));
        Assert.Contains("ERROR: Unable to instantiate Hardcoded level with index: 1", f.Log.Lines);
    }

    [Fact]
    public void A_start_level_plays_at_once_without_the_main_menu_and_the_results_lead_back_to_it()
    {
        using var f = new FlowScope();
        // If level 0 were built instead of the start level, the name would be "00" and the move up
        // would lose.
        f.Hardcoded(0, FlowScope.DeadEndUp());
        f.Hardcoded(3, FlowScope.OneSwipeWin());
        f.Start(startLevel: 3);
        f.WaitForPlay(400);
        Assert.Equal(-1, f.Menus.activeSubMenuIndex);
        Assert.Equal("03", f.Engine!.maestro!.FirstPlatform!.gameObject.name);
        f.Move(eNodeDirection.cDIR_UP);
        f.Click(RESULTS, clSubGameOver.cNTF_GO_MENU_BTN);
        f.WaitForButton(MAIN, clSubMain.cNTF_BTN_PLAY);
        // Winning start level 3 takes the profile to 4, so the start level counts as the profile's
        // own.
        Assert.Equal(4, f.Profile.mGetLevel());
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Notify list not found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_this_build_lacks_is_said_once_and_the_main_menu_stays()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        // A build without the shop screen: its button is not shown, and the message alone changes nothing.
        Resources.Unregister(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + ShopTemplates.cSHOP);
        // The template is taken away after the scope's constructor, which registers it, and before
        // the menu arrives, which shows its buttons according to the screens present. The next
        // scope registers it again.
        f.ToMainMenu();
        var menu = (clSubMain)f.Screen(MAIN)!;
        Assert.False(menu.tcSettingsButtons[1].gameObject.activeSelf);
        Assert.True(menu.tcSettingsButtons[0].gameObject.activeSelf);
        // With the shop's button hidden, the one left takes x = 0.
        Assert.Equal(0f, menu.tcSettingsButtons[0].transform.localPosition.X);
        // Posts the button's message directly, because a hidden button cannot be clicked.
        clNotificationCenter.PostNotification(null, clSubMain.cNTF_BTN_SHOP);
        f.Host.Run(10);
        Assert.Single(f.Log.Lines, l => l == "WARNING: no screen at menu index 5 (\"SubShop\"); staying on this one");
        Assert.Equal(MAIN, f.Menus.activeSubMenuIndex);
        Assert.True(((clSubMain)f.Screen(MAIN)!).tcBtnPlayGame!.isInputEnabled);
    }

    [Fact]
    public void The_shop_opens_from_the_main_menus_button_and_back_or_escape_returns_to_the_main_menu()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.ToMainMenu();
        var menu = (clSubMain)f.Screen(MAIN)!;
        Assert.True(menu.tcSettingsButtons[1].gameObject.activeSelf);
        f.Click(MAIN, clSubMain.cNTF_BTN_SHOP);
        Assert.True(f.Host.RunUntil(() => f.Screen(clMenuManager.SUB_IDX_SHOP) is clSubShop && f.Menus.IsMenuIdle(), 120));
        f.Click(clMenuManager.SUB_IDX_SHOP, clSubShop.cNTF_BACK);
        // The limit of 120 frames, two seconds, instead of the default 1200 makes a slow return to
        // the main menu a failure.
        f.Click(f.WaitForButton(MAIN, clSubMain.cNTF_BTN_SHOP, 120));
        Assert.True(f.Host.RunUntil(() => f.Screen(clMenuManager.SUB_IDX_SHOP) is clSubShop && f.Menus.IsMenuIdle(), 120));
        f.Host.Input.Key(KeyCode.Escape);
        var play = f.WaitForButton(MAIN, clSubMain.cNTF_BTN_PLAY, 120);
        f.Click(play);
        f.WaitForPlay();
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("menu index", StringComparison.Ordinal) || l.Contains("sub menu", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_options_open_from_the_main_menu_and_from_the_pause_panel_and_back_returns_to_each()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.ToMainMenu();
        f.Click(MAIN, clSubMain.cNTF_BTN_SETTINGS);
        f.Click(clMenuManager.SUB_IDX_OPTIONS, "NTF_BACK_BTN_PRESSED");
        var play = f.WaitForButton(MAIN, clSubMain.cNTF_BTN_PLAY, 120); // at once, no waiting for the camera
        f.Click(play);
        f.WaitForPlay();

        f.Host.Input.Key(KeyCode.Escape);
        f.Click(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_OPTIONS);
        Assert.True(f.Host.RunUntil(() => f.Screen(clMenuManager.SUB_IDX_OPTIONS) is not null, 60));
        // Escape on the options is its back button: the paused level's panel comes back, not the main menu.
        f.Host.Input.Key(KeyCode.Escape);
        f.WaitForButton(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_RESUME);
        // The engine stays suspended through the visit to the options; leaving them does not
        // resume play, the panel's resume button below does.
        Assert.Equal(clEngine.STATE_MANAGE, f.Engine!.currentState);
        // The flag is static, so one left set by options opened from the pause panel would outlast
        // this visit.
        Assert.False(clSubMain.imediateSpringIn);
        f.Click(clMenuManager.SUB_IDX_PAUSE, clSubPause.cNTF_PAUSE_RESUME);
        Assert.True(f.Host.RunUntil(() => f.Engine.currentState == clEngine.STATE_IDLE && f.Menus.activeSubMenuIndex < 0, 60));
    }
}
