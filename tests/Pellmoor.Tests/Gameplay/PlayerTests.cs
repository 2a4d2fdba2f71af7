/*
 * Checks how the player controller begins a level, ends it and ignores a second ending. Each test
 * registers the small line as level 0 and only then starts the engine; StartEngine leaves the
 * player waiting for play, while StartPlaying goes on until the level accepts steering. A retry
 * notification only raises a flag, which the next host step turns into a loss.
 * ActivateWinCondition and TerminateThePlayerAndGameOver take effect inside the call, so their
 * results are asserted without a step between.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Services;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The player controller: waiting for play, retries, the guards on the end of a level.</summary>
public class PlayerTests
{
    /// <summary>
    /// The spawner on this line puts out nothing at set-up and has an interval of 100000, which
    /// keeps the level from ending by itself, so the endings seen here come from the tests' own
    /// calls.
    /// </summary>
    private static TestPiece Small() => TestPiece.SmallLine();

    [Fact]
    public void Nothing_moves_before_play_begins()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartEngine();
        // Several frames, to show that the wait lasts until mGameBegin and is not just the state
        // of the first frame.
        g.Host.Run(5);
        Assert.Equal(clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE, g.Jumper.currentState);
        g.Swipe(eNodeDirection.cDIR_UP);
        // Gives a swipe that was wrongly accepted the time to carry the head away from A.
        g.Host.Run(40);
        Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
        g.Engine!.mGameBegin();
        g.Host.Run(2);
        Assert.Equal(clJumper.ePlayerState.FLYING, g.Jumper.currentState);
        Assert.True(g.Platform.tutorialRoot!.activeSelf);  // a hand-made level shows its tutorial at play
    }

    [Fact]
    public void A_retry_while_the_head_travels_loses_the_level_as_a_retry()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        g.Swipe(eNodeDirection.cDIR_UP);
        // Guards the set-up: without a head on its way to B, the test would only cover a retry at
        // rest.
        Assert.Equal(STATE_GO_TO_NODE, GameplayScope.Head.currentState);
        clNotificationCenter.PostNotification(null, clJumper.cNTF_GAME_RETRY);
        // The notification has only left a request so far; the loss is made by the step below.
        Assert.True(g.Jumper.retryRequestedFlag);
        g.Host.Step();
        Assert.True(g.Jumper.willDie);
        Assert.True(g.Jumper.gameOverIsViaRetryRequest);
        Assert.Equal(clJumper.ePlayerState.LOSE, g.Jumper.currentState);
        Assert.True(clMaestro_LostLast());
    }

    /// <summary>
    /// Reads the static record of the last game's result, which must count a retry as a loss too.
    /// </summary>
    private static bool clMaestro_LostLast() => Pellmoor.Maze.clMaestro.playerHasLostLastGame;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_retry_after_the_level_has_ended_is_ignored(bool won)
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        if (won) g.Jumper.ActivateWinCondition();
        else g.Jumper.TerminateThePlayerAndGameOver();
        clNotificationCenter.PostNotification(null, clJumper.cNTF_GAME_RETRY);
        // Checked before any step, so the request must be turned down when the notification
        // arrives, not dropped later by the update.
        Assert.False(g.Jumper.retryRequestedFlag);
        g.Host.Step();
        Assert.False(g.Jumper.gameOverIsViaRetryRequest);
    }

    [Fact]
    public void A_win_after_the_level_has_ended_is_ignored()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        // The first ending holds: the win called after this loss must change neither the state nor
        // the level stored in the profile, which is still 0 after the run to the end.
        g.Jumper.TerminateThePlayerAndGameOver();
        g.Jumper.ActivateWinCondition();
        Assert.False(g.Jumper.finishedLevel);
        Assert.Equal(clJumper.ePlayerState.LOSE, g.Jumper.currentState);
        Assert.True(g.RunToEnd());
        Assert.Equal(0, g.Profile.mGetLevel());
    }

    [Fact]
    public void A_win_records_a_roll_of_five_medium_pulses_and_pays_the_gold()
    {
        using var g = new GameplayScope();
        var fx = new GameObject("GameFx").AddComponent<clGameFx>();
        // An instance that is already set stays in place, so the asserts below read
        // clGameFx.instance and not fx.
        clGameFx.instance ??= fx;
        g.Hardcoded(0, Small());
        g.StartPlaying();
        // Taken before the gold is collected, so the check holds for whatever balance the profile
        // starts with.
        long tokens = g.Profile.mGetShopTokens();
        g.Jumper.CollectGold(7);
        g.Jumper.ActivateWinCondition();
        Assert.Equal(clGameFx.eHapticRollMode.TARGET_COUNT, clGameFx.instance!.hapticRollMode);
        Assert.Equal(5, clGameFx.instance.hapticRollTargetCount);
        Assert.Equal(0.1f, clGameFx.instance.hapticRollTargetTime);
        Assert.Equal(clIOSTools.ImpactFeedback.Midium, clGameFx.instance.hapticRollIntensity);
        Assert.Equal(tokens + 7, g.Profile.mGetShopTokens());
    }

    [Fact]
    public void A_lost_level_hides_the_player_mesh_and_tells_the_interface()
    {
        using var g = new GameplayScope();
        // Counters rather than flags, so that a second call for the same ending would fail the
        // test as well.
        int failed = 0, completed = 0;
        clEngineLinks.pInterfaceLevelFailed = () => failed++;
        clEngineLinks.pInterfaceLevelCompleted = () => completed++;
        g.Hardcoded(0, Small());
        g.StartPlaying();
        g.Jumper.TerminateThePlayerAndGameOver();
        Assert.False(g.Jumper.theMesh!.activeSelf);
        Assert.Equal((1, 0), (failed, completed));
        Assert.All(g.Jumper.directionArrows, a => Assert.False(a!.activeSelf));
    }

    [Fact]
    public void Every_arrow_shows_its_white_face_over_its_dark_rim()
    {
        // Opaque, and the rim bars wholly below the face bars: drawn by depth, not by distance order, so the arrow
        // that points at the camera (its rim nearer) is white like the others.
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartEngine();
        foreach (var arrow in g.Jumper.directionArrows)
        {
            // The argument true includes inactive children, so the bars are found even while an
            // arrow is hidden.
            var bars = arrow!.GetComponentsInChildren<MeshRenderer>(true);
            var face = bars.Where(b => b.sharedMaterial!.name == "Arrow").ToList();
            var rim = bars.Where(b => b.sharedMaterial!.name == "ArrowRim").ToList();
            Assert.Equal((2, 2), (face.Count, rim.Count));
            Assert.All(bars, b => Assert.Equal(1f, b.sharedMaterial!.GetColor("_Color").a));
            // The bars' lowest point, taken as centre minus half the height: a bar centred at 0.5
            // with a Y scale of 0.2 ends at 0.4. This relies on a mesh one unit high and on bars
            // that share a parent and are not tilted.
            float faceBottom = face.Min(b => b.transform.localPosition.Y - 0.5f * b.transform.localScale.Y);
            float rimTop = rim.Max(b => b.transform.localPosition.Y + 0.5f * b.transform.localScale.Y);
            Assert.True(rimTop < faceBottom, $"{arrow.name}: rim top {rimTop}, face bottom {faceBottom}");
        }
    }

    [Fact]
    public void Taps_do_not_steer()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        g.Host.Input.Tap(GameplayScope.cCENTRE);
        g.Host.Run(30);
        // A tap that steered would leave the head either at B or still travelling, so both the
        // node and the state are checked.
        Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
        Assert.Equal(STATE_IDLE, GameplayScope.Head.currentState);
    }
}
