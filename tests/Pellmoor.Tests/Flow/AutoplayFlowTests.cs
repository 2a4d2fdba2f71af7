/*
 * Runs a whole autoplay session headless: the bot and its pilot drive the game from the start-up
 * scene while a predicate, called between frames, watches the active screen. That predicate both
 * collects the evidence and ends the run once three levels have been played; the asserts after it
 * judge the record.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Levels;
using Pellmoor.UI;

namespace Pellmoor.Tests.Flow;

/// <summary><c>--autoplay</c> as the whole game: the bot steers, its pilot clicks Play, the tutorial and the results.</summary>
public sealed class AutoplayFlowTests
{
    [Fact]
    public void From_a_fresh_profile_the_bot_plays_level_after_level_through_the_tutorial_results_and_main_menu()
    {
        using var f = new FlowScope(seed: 4);
        for (int i = 0; i < 4; i++) f.Hardcoded(i, FlowScope.OneSwipeWin());
        f.Start();
        var bot = AutoPlayer.Attach(f.Host.World);
        var pilot = FlowPilot.Attach(bot);
        var screens = new HashSet<int>();
        // Counting only on a change of screen makes each visit to the main menu count once,
        // however many frames it lasts. The initial -2 differs from the -1 used while no menu
        // manager exists.
        int mainMenus = 0, last = -2;
        Assert.True(f.Host.RunUntil(() =>
        {
            int active = clMenuManager.GetInstance()?.activeSubMenuIndex ?? -1;
            if (active != last && active == clMenuManager.SUB_IDX_MAIN_MENU) mainMenus++;
            last = active;
            screens.Add(active);
            return clGameRefs.pGameManager is { levelsPlayed: 3 };
        }, 8000), $"levels {clGameRefs.pGameManager?.levelsPlayed}, flow {clGameRefs.pGameManager?.pPrgCtrl}, screen {last}, clicks {pilot.clicks}, swipes {bot.swipes}, popup {f.Menus.pPopupManager?.TopPopup?.name}");
        Assert.Equal(3, f.Flow.levelsWon);
        Assert.Equal(3, f.Profile.mGetLevel());
        Assert.Contains(clMenuManager.SUB_IDX_TUTORIAL, screens);
        Assert.Contains(clMenuManager.SUB_IDX_GAME_OVER, screens);
        Assert.True(mainMenus >= 3, $"main menus seen: {mainMenus}");
        Assert.False(f.Profile.mGetTutorial());
        Assert.True(pilot.clicks >= 6, $"clicks: {pilot.clicks}"); // Play, the tutorial, then results and Play twice
    }
}
