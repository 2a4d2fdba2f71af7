/*
 * Steps the engine's own state machine through start, play, manage and dead, and checks what it
 * changes in its workers, the static scroll factor and the profile. Most tests let GameplayScope
 * bring the engine into play; those about the start create it from its template and step it by
 * hand. Requests are made between steps and usually take effect in the next one, so the position
 * of a Step call is part of what is tested. Menu requests are observed through static hooks and
 * pauses through a listener object.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The engine frame loop: start wait, manage requests, slow motion, and the profile counters at the end.</summary>
public class EngineTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;

    private static TestPiece Small() => TestPiece.SmallLine();

    /// <summary>
    /// Registers the smallest set from which a generated level can be built. One piece serves as
    /// link, hub and end; the start is built separately because it needs a snake and must have no
    /// entry. Link 01 is required, as the director places it last before the end.
    /// </summary>
    private static void RegisterGenerated()
    {
        var piece = new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Node("S", 5, 5)
            .Link("A", eNodeDirection.cDIR_UP, "B").Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, R)
            .Entry("A").Exit("B");
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Node("S", 5, 5)
            .Link("A", eNodeDirection.cDIR_UP, "B").Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, R)
            .Exit("B").Snake("A", null, R).Register(EngineTemplates.cSTART_PREFIX + "00");
        piece.Register(EngineTemplates.cLINK_PREFIX + "00");
        piece.Register(EngineTemplates.cLINK_PREFIX + "01");
        piece.Register(EngineTemplates.cHUB_PREFIX + "00");
        piece.Register(EngineTemplates.cEND_PREFIX + "00");
    }

    [Fact]
    public void The_engine_waits_a_quarter_second_even_when_the_level_is_ready_at_once()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var engine = SceneObject.Instantiate(Resources.Load(EngineTemplates.cENGINE_PATH)!).GetComponent<clEngine>()!;
        var waits = new List<float>();
        bool readyWhileWaiting = false;
        for (int i = 0; i < 40 && engine.currentState != clEngine.STATE_IDLE; i++)
        {
            g.Host.Step();
            if (engine.currentState == clEngine.STATE_START_GAME)
            {
                // Sampled just while the engine is still in its start state, so the last entry is
                // the elapsed time of the final waiting frame.
                waits.Add(engine.elapsedTime);
                readyWhileWaiting |= engine.maestro!.currentState == clMaestro.STATE_IDLE;
            }
        }
        // The director was already idle during the wait, so it was the timer that held the engine
        // back and not the level.
        Assert.True(readyWhileWaiting);
        Assert.Equal(clMaestro.STATE_IDLE, engine.maestro!.currentState);
        Assert.Equal(clEngine.STATE_IDLE, engine.currentState);
        Assert.True(waits[^1] < 0.25f);                    // still waiting at the last frame under a quarter second
        // One more frame of 1/60 s must reach the limit; for instance 14/60 is about 0.233 and
        // 15/60 is 0.25. The small tolerance absorbs rounding in the summed frame times.
        Assert.True(waits[^1] + 1f / 60f >= 0.25f - 1e-5f);  // and left at the first frame that reached it
    }

    [Fact]
    public void Tutorial_mode_is_on_only_at_profile_level_zero()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.Hardcoded(1, Small());
        var e0 = g.StartEngine(0);
        Assert.True(clEngine.tutorialModeActive);
        Assert.True(e0.tutorialPivot!.activeSelf);
        Assert.Equal(EngineTemplates.cTUTORIAL_TEXT, e0.tutorialText!.text);
        // tutorialModeActive is static and still true here. The first engine is removed before the
        // second starts, which must then set the flag to false itself.
        SceneObject.Destroy(e0.gameObject);
        g.Host.Step();
        var e1 = g.StartEngine(1);
        Assert.False(clEngine.tutorialModeActive);
        Assert.False(e1.tutorialPivot!.activeSelf);
    }

    [Fact]
    public void A_manage_request_outside_play_is_dropped()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var engine = SceneObject.Instantiate(Resources.Load(EngineTemplates.cENGINE_PATH)!).GetComponent<clEngine>()!;
        g.Host.Step();
        Assert.Equal(clEngine.STATE_START_GAME, engine.currentState);
        engine.RequestManageState(clEngine.MANAGE_ACTION_MENU);
        // The request is refused at once and not kept for later. The five frames after play begins
        // confirm that no delayed menu opens.
        Assert.False(engine.requestStateManageFlag);
        g.Host.RunUntil(() => engine.currentState == clEngine.STATE_IDLE, 100);
        g.Host.Run(5);
        Assert.Equal(clEngine.STATE_IDLE, engine.currentState);
    }

    [Theory]
    [InlineData(clEngine.MANAGE_ACTION_MENU)]
    [InlineData(clEngine.MANAGE_ACTION_EVENT)]
    public void A_manage_request_in_play_suspends_the_workers_until_return(int action)
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var menus = new List<string>();
        clEngineLinks.pMenuRequestIndex = i => menus.Add("index " + i);
        clEngineLinks.pMenuRequestClear = () => menus.Add("clear");
        var engine = g.StartPlaying(configure: e => e.dumData = true);
        var pause = new GameObject("Listener").AddComponent<PauseListener>();
        clNotificationCenter.AddObserver(pause, clEngine.cNTF_PAUSE);
        clNotificationCenter.AddObserver(pause, clEngine.cNTF_UNPAUSE);
        // Moves the head to B before the request, which gives the suspended phase a known node to
        // be compared with.
        g.Move(eNodeDirection.cDIR_UP);
        engine.RequestManageState(action);
        // Entering the manage state takes a step, whereas ReturnFromManageState below restores the
        // idle state within the call itself.
        g.Host.Step();
        Assert.Equal(clEngine.STATE_MANAGE, engine.currentState);
        Assert.Equal(1, pause.Pauses);

        // Suspended: a swipe does not move the head.
        g.Swipe(eNodeDirection.cDIR_UP);
        g.Host.Run(40);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
        Assert.Equal(STATE_IDLE, GameplayScope.Head.currentState);

        engine.ReturnFromManageState();
        Assert.Equal(clEngine.STATE_IDLE, engine.currentState);
        Assert.Equal(1, pause.Unpauses);
        // The menu action opens menu index 4 and clears it on return. The event action touches
        // neither hook and can be recognised by its log lines.
        if (action == clEngine.MANAGE_ACTION_MENU) Assert.Equal(new[] { "index 4", "clear" }, menus);
        else
        {
            Assert.Empty(menus);
            Assert.Contains("ENGINE: entered MANAGE_ACTION_EVENT", g.Log.Lines);
            Assert.Contains("ENGINE: exited MANAGE_ACTION_EVENT", g.Log.Lines);
        }
    }

    [Fact]
    public void Game_over_wins_over_a_manage_request_of_the_same_frame()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        int menus = 0;
        clEngineLinks.pMenuRequestIndex = _ => menus++;
        var engine = g.StartPlaying();
        engine.RequestManageState(clEngine.MANAGE_ACTION_MENU);
        // Both requests are pending before the single step, with the menu asked for first. Death
        // must win whatever the order, and the menu hook must stay uncalled.
        g.Maestro.NotifyPlayerIsDeadAndGone();
        g.Host.Step();
        Assert.Equal(clEngine.STATE_DEAD, engine.currentState);
        Assert.Equal(0, menus);
        Assert.Equal(1, g.GameOverEvents);
        Assert.False(clEngine.gameIsLive);
        // Further frames show that the beaten request is not carried out late and does not pull
        // the engine out of its dead state.
        g.Host.Run(5);
        Assert.Equal(clEngine.STATE_DEAD, engine.currentState);
    }

    [Fact]
    public void Slow_motion_bottoms_at_a_fifth_and_restores_the_saved_factor()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var engine = g.StartPlaying();
        // A value other than 1 shows that the factor in force before slow motion is put back, and
        // not a fixed default.
        clEngine.scrollFactor = 0.9f;
        engine.DoSlowMotion();
        Assert.True(engine.jumper!.debugAutoStep);
        float lowest = 1f;
        // A slowMotionState of -1 means that slow motion has ended. The limit of 300 keeps a
        // failure from looping forever.
        for (int i = 0; i < 300 && engine.slowMotionState != -1; i++)
        {
            g.Host.Step();
            lowest = MathF.Min(lowest, clEngine.scrollFactor);
        }
        Assert.Equal(0.2f, lowest, 5);
        // Compared exactly, because the saved number itself must come back; the lowest point is
        // compared to five decimals.
        Assert.Equal(0.9f, clEngine.scrollFactor);
        Assert.False(engine.jumper!.debugAutoStep);
    }

    [Theory]
    [InlineData(true, true, 4, 3)]    // won hand-made level: level and boss level
    [InlineData(true, false, 4, 2)]   // won generated level: level only
    [InlineData(false, true, 3, 2)]   // lost: neither
    [InlineData(false, false, 3, 2)]
    public void The_profile_counts_a_win_but_not_a_loss(bool win, bool handMade, int level, int boss)
    {
        using var g = new GameplayScope();
        // Four pieces cover levels 0 to 3, so level 3 is the last hand-made one. Without them the
        // same level is generated.
        if (handMade) for (int i = 0; i < 4; i++) g.Hardcoded(i, Small());
        else RegisterGenerated();
        // Starts the boss level at 2, a different number from the profile level 3, so mixing up
        // the two counters would show.
        g.Profile.mSetBossLevel(2);
        g.StartPlaying(level: 3);
        Assert.Equal(handMade ? clMaestro.MODE_HARDCODED_LEVELS : clMaestro.MODE_DYNAMIC_LEVELS, g.Maestro.levelMode);
        if (win) g.Jumper.ActivateWinCondition();
        else g.Jumper.TerminateThePlayerAndGameOver();
        Assert.True(g.RunToEnd());
        Assert.Equal(level, g.Profile.mGetLevel());
        Assert.Equal(boss, g.Profile.mGetBossLevel());
        Assert.Equal(1, g.GameOverEvents);
    }

    /// <summary>
    /// The expected counts are the first whole steps to reach the delay: 62 x 0.016 = 0.992 is too
    /// short and 63 x 0.016 = 1.008 is enough; 93 x 0.016 = 1.488 is too short and 94 x 0.016 =
    /// 1.504 is enough.
    /// </summary>
    [Theory]
    [InlineData(false, 63)]  // 1.0 s of 0.016 steps
    [InlineData(true, 94)]   // 1.5 s
    public void The_end_delay_is_counted_in_fixed_steps(bool win, int frames)
    {
        // If the delay followed this clock, one second would be over after about 10 frames instead
        // of 63.
        using var g = new GameplayScope(frameSeconds: 0.1f);  // a slow clock changes nothing
        g.Hardcoded(0, Small());
        g.StartPlaying();
        if (win) g.Jumper.ActivateWinCondition();
        else g.Jumper.TerminateThePlayerAndGameOver();
        int n = 0;
        while (g.Jumper.currentState != clJumper.ePlayerState.DEAD && n < 500)
        {
            g.Host.Step();
            n++;
        }
        Assert.Equal(frames, n);
    }

    [Fact]
    public void After_game_over_the_workers_keep_running_except_the_dispenser()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var engine = g.StartPlaying();
        g.Jumper.TerminateThePlayerAndGameOver();
        Assert.True(g.RunToEnd());
        Assert.Equal(Pellmoor.Elements.clEnemyDispenser.STATE_GAME_OVER, engine.enemyDispenser!.currentState);
        Assert.Equal(clMaestro.STATE_GAME_OVER, g.Maestro.currentState);
        // The game-over event was already sent, and further frames must not send it again.
        g.Host.Run(10);
        Assert.Equal(1, g.GameOverEvents);
    }

    [Fact]
    public void The_engine_fills_its_registry_slot_and_empties_it_when_destroyed()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        var engine = g.StartEngine();
        Assert.Same(engine, clGameRefs.pEngine!.pScript);
        Assert.Same(engine.transform, clGameRefs.pEngine.pTransform);
        SceneObject.Destroy(engine.gameObject);
        // The slot is checked after a step, once the destruction has been carried out.
        g.Host.Step();
        Assert.Null(clGameRefs.pEngine);
    }
}

/// <summary>Counts the pause messages it receives.</summary>
public sealed class PauseListener : Behaviour
{
    public int Pauses;
    public int Unpauses;
    /// <summary>
    /// AddObserver receives the object and a message name but no delegate, so the method name ties
    /// a message to its handler. Renaming either method would leave its counter at 0.
    /// </summary>
    public void NTF_GLB_PAUSE_ANIMATIONS() => Pauses++;
    public void NTF_GLB_UNPAUSE_ANIMATIONS() => Unpauses++;
}
