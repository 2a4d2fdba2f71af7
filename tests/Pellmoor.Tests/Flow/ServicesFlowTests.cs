using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.UI;
using static Pellmoor.Core.clGameManager;
using static Pellmoor.Maze.clNode;

namespace Pellmoor.Tests.Flow;

/// <summary>The flow with the services around it: a due interstitial on the scripted ad SDK, and the offline earnings.</summary>
public sealed class ServicesFlowTests
{
    private const int RESULTS = clMenuManager.SUB_IDX_GAME_OVER;

    /// <summary>Plays level 0 (won with one swipe) and runs until its game over.</summary>
    private static void WinLevel(FlowScope f)
    {
        f.WaitForPlay();
        f.Move(eNodeDirection.cDIR_UP);
        Assert.True(f.Host.RunUntil(() => f.Flow.pPrgCtrl == enPrgCtrl.GameOver, 300));
    }

    [Fact]
    public void A_due_interstitial_that_loads_after_three_seconds_is_shown_and_the_results_follow_its_close()
    {
        using var f = new FlowScope(scriptedAds: true);
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Click(f.ToMainMenu());
        var sdk = f.Sdk!;
        Assert.Contains(sdk.Calls, c => c.StartsWith("Initialize ", StringComparison.Ordinal));
        Assert.Contains("Show " + Pellmoor.Services.clAdTypes.cBANNER_BOTTOM, sdk.Calls); // the banner, at the flow's start
        WinLevel(f); // the first game over after launch: an interstitial is due

        var popups = f.Menus.pPopupManager!;
        int spinner = -1;
        float spinnerAt = -1f;
        // Nothing loads: the spinner comes at 2 s; the ad arrives at 3 s and is shown.
        Assert.True(f.Host.RunUntil(() =>
        {
            if (spinner < 0 && popups.TopPopup is { popupType: clPopupManager.POPUP_ID_JUST_SPINNER } p) { spinner = p.popupID; spinnerAt = f.Flow.pDelayCounter; }
            if (f.Flow.pDelayCounter >= 3f && !sdk.InterstitialLoaded && !sdk.InterstitialShowing) sdk.LoadInterstitial();
            return sdk.InterstitialShowing;
        }, 400));
        Assert.InRange(spinnerAt, 2f, 2.1f);
        f.Host.Step();
        Assert.Equal(enPrgCtrl.Idle, f.Flow.pPrgCtrl);
        f.Host.Run(60);
        Assert.Equal(clMenuManager.SUB_IDX_NONE, f.Menus.activeSubMenuIndex); // the ad is on screen, not the results

        sdk.CloseInterstitial();
        f.WaitForButton(RESULTS, clSubGameOver.cNTF_GO_MENU_BTN);
        Assert.Null(popups.GetPopupInstanceByID(spinner)); // dismissed on the way to the results
    }

    [Fact]
    public void A_due_interstitial_that_never_loads_holds_the_flow_eight_seconds_and_the_next_two_game_overs_not_at_all()
    {
        using var f = new FlowScope(scriptedAds: true);
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Hardcoded(1, FlowScope.OneSwipeWin());
        f.Hardcoded(2, FlowScope.OneSwipeWin());
        f.Click(f.ToMainMenu());
        var waits = new List<float>();
        for (int level = 0; level < 3; level++)
        {
            WinLevel(f);
            float wait = 0f;
            Assert.True(f.Host.RunUntil(() => { wait = f.Flow.pDelayCounter; return f.Flow.pPrgCtrl != enPrgCtrl.GameOver; }, 700));
            waits.Add(wait);
            f.Click(RESULTS, clSubGameOver.cNTF_TRY_AGAIN_BTN);
        }
        Assert.InRange(waits[0], 8f, 8.05f);
        Assert.All(waits.Skip(1), w => Assert.InRange(w, 0.5f, 0.55f));
    }

    [Fact]
    public void Ads_off_on_a_desktop_never_hold_the_game_over()
    {
        using var f = new FlowScope();
        clSettings.Current = clSettings.Defaults with { pAdAppKey = Services.AdFixture.cKEY };
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        f.Click(f.ToMainMenu());
        WinLevel(f);
        float wait = 0f;
        Assert.True(f.Host.RunUntil(() => { wait = f.Flow.pDelayCounter; return f.Flow.pPrgCtrl != enPrgCtrl.GameOver; }, 120));
        Assert.InRange(wait, 0.5f, 0.55f);
        Assert.True(clGameRefs.pAdManager!.pRequest.pInterstitial); // due, yet nothing waits for it
    }

    [Fact]
    public void Ninety_minutes_away_pay_270_at_the_first_main_menu_in_a_popup_that_one_click_closes()
    {
        using var f = new FlowScope();
        f.Hardcoded(0, FlowScope.OneSwipeWin());
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        WallClock.Source = () => now;
        f.Start();
        Assert.True(f.Host.RunUntil(() => clGameRefs.pProfileManager is not null, 60)); // a fresh profile, stamped now
        now = now.AddMinutes(90);

        Assert.True(f.Host.RunUntil(() => f.Menus.pPopupManager?.TopPopup is { popupType: clPopupManager.POPUP_ID_OFFLINE_EARNINGS }, 600));
        var popup = (clPopupOfflineEarnings)f.Menus.pPopupManager!.TopPopup!;
        Assert.Equal(270, clPopupOfflineEarnings.offlineEarningsBaseAmount);
        Assert.Equal("270", popup.txtAmount!.rawText);
        Assert.Equal(270, f.Profile.mGetShopTokens());
        var menu = (clSubMain)f.Menus.pSubMenu!;
        Assert.True(f.Host.RunUntil(() => menu.txtCurrency!.rawText == "$270", 10));

        // Enter belongs to the popup: it collects, and Play (live by now under the popup) is not pressed with it.
        Assert.True(f.Host.RunUntil(() => menu.tcBtnPlayGame!.isInputEnabled, 600));
        Assert.NotNull(f.Menus.pPopupManager.TopPopup);
        f.Host.Input.Key(KeyCode.Return);
        f.Host.Run(3);
        Assert.Null(f.Menus.pPopupManager.TopPopup);
        f.Host.Run(60);
        Assert.Equal(enPrgCtrl.MainMenu, f.Flow.pPrgCtrl);
        Assert.Equal(clMenuManager.SUB_IDX_MAIN_MENU, f.Menus.activeSubMenuIndex);
        Assert.Equal(270, f.Profile.mGetShopTokens());
        Assert.Equal(now, f.Profile.mGetIdleData().lastSession);
    }
}
