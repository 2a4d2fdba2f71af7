/*
 * Drives the results screen frame by frame in a UI test scope and compares the text of its fields
 * with what a player would read. The constructor puts a profile into the game's registry and
 * starts the menu manager with no first screen. Each test then goes through Open, which fills the
 * profile before it requests the screen. From there a test follows one field with Watch, or steps
 * the frames itself and reads state, texts and buttons. Dispose tears down the UI scope before the
 * data directory.
 */
using Pellmoor.Content.Screens;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Tests.Support;
using Pellmoor.Tests.UI;
using Pellmoor.UI;

namespace Pellmoor.Tests.Flow;

/// <summary>The results screen on its own: how each field counts up, what is skipped, and what cuts it short.</summary>
public sealed class GameOverScreenTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly UiTestScope _ui = new(initialize: false);
    private readonly clProfileManager _profile;

    public GameOverScreenTests()
    {
        FlowTemplates.Register();
        _profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = _profile;
        // Set before Initialize, which the scope was told not to run, so that no sub menu is open
        // until a test asks for one.
        _ui.Manager.initializationMenuIndex = clMenuManager.SUB_IDX_NONE;
        _ui.Manager.Initialize();
        _ui.Step();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _dir.Dispose();
    }

    private clSubGameOver Open(int score, int best, long money)
    {
        _profile.pData.pScore.pCurrent = score;
        _profile.pData.pScore.pBest = best;
        _profile.pData.pShop.pTokens = money;
        _ui.Manager.RequestMenuIndex(clMenuManager.SUB_IDX_GAME_OVER);
        _ui.Step(3);
        return (clSubGameOver)_ui.Manager.pSubMenu!;
    }

    /// <summary>The texts field <paramref name="field"/> shows, each change once, until the count-up is done.</summary>
    private List<string> Watch(clSubGameOver s, int field)
    {
        // The loop gives up after 600 frames without failing, so a count-up that never reaches
        // idle shows up in the caller as a wrong list.
        var shown = new List<string>();
        for (int i = 0; i < 600 && s.currentState != clSubGameOver.STATE_IDLE; i++)
        {
            _ui.Step();
            string v = s.pDataValues[field]!.rawText;
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
        }
        return shown;
    }

    /// <summary>
    /// The step is a fifth of the score, cut to a whole number but at least 1: 1234 / 5 gives 246,
    /// five steps reach 1230, and the sixth is clamped to 1234 instead of 1476.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "0", "1", "2", "3" })]
    [InlineData(1234, new[] { "0", "246", "492", "738", "984", "1,230", "1,234" })]
    [InlineData(0, new[] { "0" })]
    public void The_level_score_counts_up_in_fifths_and_clamps_to_its_value(int score, string[] expected)
    {
        var s = Open(score, 5000, 77);
        Assert.Equal(expected, Watch(s, clSubGameOver.DV_LEVEL_SCORE));
        Assert.Equal("D", s.txtRankVal!.rawText);
    }

    [Fact]
    public void The_best_and_money_fields_show_their_final_values_from_the_start()
    {
        var s = Open(40, 98765, 1200);
        _ui.Step();
        Assert.Equal("98,765", s.pDataValues[clSubGameOver.DV_TOTAL_SCORE]!.rawText);
        Assert.Equal("$1,200", s.pDataValues[clSubGameOver.DV_TOTAL_STARS]!.rawText);
        // A single entry proves that the field never changed while the level score was counting.
        Assert.Equal(new[] { "98,765" }, Watch(s, clSubGameOver.DV_TOTAL_SCORE));
    }

    [Fact]
    public void Try_again_during_the_count_up_shows_every_final_value_at_once_and_no_rank()
    {
        var s = Open(1234, 2000, 5);
        Assert.True(_ui.Host.RunUntil(() => s.currentState == clSubGameOver.STATE_BANG_FIELD, 300));
        s.CutTheCrap();
        Assert.Equal(clSubGameOver.STATE_IDLE, s.currentState);
        Assert.Equal("1,234", s.pDataValues[0]!.rawText);
        Assert.Equal("", s.txtRankVal!.rawText);
    }

    [Fact]
    public void A_mouse_button_held_when_the_screen_arrives_keeps_every_button_dead_until_it_is_let_go()
    {
        // The press has to come before Open, so that the button is already down when the screen
        // arrives.
        _ui.Host.Input.Press(new System.Numerics.Vector2(5f, 5f));
        var s = Open(10, 10, 0);
        _ui.Step(120);
        Assert.All(s.buttonsToActivateArray, b => Assert.False(b.isInputEnabled));
        _ui.Host.Input.Release();
        _ui.Step(2);
        Assert.All(s.buttonsToActivateArray, b => Assert.True(b.isInputEnabled));
    }
}
