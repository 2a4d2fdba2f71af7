/*
 * Tests three pieces of the flow without playing a level: a play field built from its template
 * inside a GameTestScope, the mapping from aspect to screen class, and the run score kept in
 * static game data.
 */
using Pellmoor.Content.Screens;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Tests.Game;
using Pellmoor.UI;

namespace Pellmoor.Tests.Flow;

/// <summary>Small parts of the flow: the play field's folders, the head-up display's screen classes, the run's score.</summary>
public sealed class FlowPartsTests
{
    [Fact]
    public void The_play_field_reset_empties_the_effect_folders_and_leaves_the_others()
    {
        using var scope = new GameTestScope();
        FlowTemplates.Register();
        var playfield = SceneObject.Instantiate(Resources.Load(clGameDefs.cPREFAB_PLAYFIELD_PATH)!).GetComponent<clPlayfield>()!;
        int[] kinds = [clGameDefs.cGAME_ELEMENT_PLAYER, clGameDefs.cGAME_ELEMENT_ENEMY, clGameDefs.cGAME_ELEMENT_PROJECTILE, clGameDefs.cGAME_ELEMENT_PARTICLE];
        foreach (int kind in kinds)
            for (int i = 0; i < 2; i++) new GameObject("child").transform.SetParent(playfield.mGetParentFolder(kind), false);
        Assert.Null(playfield.mGetParentFolder(42));
        // Each folder starts with two children, so the counts tell emptied folders from kept ones;
        // the step after the reset gives removals a frame to take effect.
        playfield.mReset();
        scope.Host.Step();
        Assert.Equal([2, 2, 0, 0], kinds.Select(k => playfield.mGetParentFolder(k)!.childCount).ToArray());
    }

    /// <summary>
    /// Class 0 stands at both ends: 0.45 falls back to it just below 0.46, which is still class 6.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0)]
    [InlineData(0.66f, 1)]
    [InlineData(0.6f, 3)]
    [InlineData(0.5f, 6)]
    [InlineData(0.46f, 6)]
    [InlineData(0.45f, 0)]
    public void The_head_up_display_places_its_entries_by_the_screen_class_of_the_aspect(float aspect, int screenClass) =>
        Assert.Equal(screenClass, clHUD.ScreenClass(aspect));

    [Fact]
    public void Matched_balls_score_ten_each_and_the_sum_stops_at_the_largest_value()
    {
        // The data is static, so the test resets it before and after. Without the cap, 30 points
        // on int.MaxValue - 5 would wrap to a negative sum.
        clGameData.mReset();
        clRunScore.BallsMatched(3);
        clRunScore.BallsMatched(0);
        Assert.Equal(30, clGameData.pProperties.pPoints);
        clGameData.pProperties.pPoints = int.MaxValue - 5;
        clRunScore.BallsMatched(3);
        Assert.Equal(int.MaxValue, clGameData.pProperties.pPoints);
        clGameData.mReset();
    }
}
