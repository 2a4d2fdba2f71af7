/*
 * Checks how the main camera places and turns itself, by running it frame by frame in a headless
 * host. The constructor builds a small level (engine, player, director, one platform) whose parts
 * are disabled, so the tests set positions and states by hand and the camera alone reacts. A
 * typical test puts the camera into following or a fly-by, steps the host, and compares the
 * position with a hand-computed goal. Static state such as the live flag, the snake head and the
 * engine reference is shared with the game code, so the constructor and Dispose set the first two
 * back around every test.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Pellmoor.Tests.Game;
using static Pellmoor.Snake.clJumper;

namespace Pellmoor.Tests.Snake;

/// <summary>Counts the messages the camera posts.</summary>
public sealed class SpringInListener : Behaviour
{
    public int received;
    /// <summary>
    /// The method name must match the posted message: AddObserver gets only the listener and that
    /// name, so a rename here would leave the count at zero.
    /// </summary>
    public void NTF_SPRING_IN_SUB_MAIN() => received++;
}

public sealed class CameraTests : IDisposable
{
    private readonly GameTestScope _scope;
    private readonly clMainCamera _cam;
    private readonly clEngine _engine;
    private readonly clJumper _jumper;
    private readonly clMaestro _maestro;
    private readonly clPlatformBase _platform;

    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so this setup runs
    /// before each one. The scope comes first because the objects created after it live in its
    /// host.
    /// </summary>
    public CameraTests()
    {
        _scope = new GameTestScope();
        // Statics outlive a test instance; a leftover live flag or head would change which offset
        // or target the camera picks.
        clEngine.gameIsLive = false;
        clSnakeBall.head = null;
        _cam = clMainCamera.CreateGameCamera();

        // The level's workers as plain data: switched off so only the camera acts.
        _engine = Dormant<clEngine>("Engine");
        _jumper = Dormant<clJumper>("Player");
        _maestro = Dormant<clMaestro>("Maestro");
        _platform = Dormant<clPlatformBase>("Platform");
        _engine.jumper = _jumper;
        _engine.maestro = _maestro;
        // The camera reaches the platform through engine, director and this array, so a test
        // changes its behaviour by editing the one platform in it.
        _maestro.platformsArray = [_platform];
        _jumper.currentState = ePlayerState.FLYING;
        _jumper.transform.position = new Vector3(10, 0, 20);
        // The level stands and the camera has framed it (it does so once, in its first frame with the level).
        _maestro.currentState = clMaestro.STATE_IDLE;
        // Uses up the one-time framing here. Otherwise the first step inside a test would jump to
        // the goal instead of gliding.
        Host.Step();
    }

    public void Dispose()
    {
        clEngine.gameIsLive = false;
        clSnakeBall.head = null;
        _scope.Dispose();
    }

    /// <summary>
    /// Disabling the component before any frame runs keeps its own per-frame logic from overwriting
    /// the values a test sets, while the camera can still read its fields and transform.
    /// </summary>
    private static T Dormant<T>(string name) where T : Behaviour, new()
    {
        var b = new GameObject(name).AddComponent<T>();
        b.enabled = false;
        return b;
    }

    private HeadlessHost Host => _scope.Host;
    private Vector3 CamPos => _cam.transform.position;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Switches to following and then sets the position, in that order, so the test starts at
    /// exactly the given point. No frame runs here; the first movement comes with the caller's next
    /// step.
    /// </summary>
    private void Follow(Vector3 from)
    {
        _cam.SkipInitialFlyBy();
        _cam.transform.position = from;
    }

    // ---- Creation and reset

    [Fact]
    public void Game_camera_registers_itself_and_starts_idle_with_its_effects_off()
    {
        Assert.Same(_cam, clGameRefs.pMainCamera?.pScript);
        Assert.Equal((clMainCamera.cOBJECT_NAME, clGameDefs.cTAG_CAMERA), (_cam.gameObject.name, _cam.gameObject.tag));
        Assert.Same(_cam.GetComponent<Camera>(), _cam.pCamera);
        Assert.False(_cam.pCamera!.orthographic);
        Assert.Same(_cam.pCamera, Camera.main);
        Assert.Equal(clGameDefs.cTARGET_FRAME_RATE, Application.targetFrameRate);
        Assert.Equal(clMainCamera.eState.IDLE, _cam.currentState);
        Assert.Equal((0f, 1f, 2f), (_cam.playerOffsetX, _cam.playerOffsetY, _cam.playerOffsetZ));
        Host.Step();
        Assert.False(_cam.pBloom!.enabled);
        Assert.False(_cam.pScreenBlend!.enabled);
    }

    [Fact]
    public void Reset_for_a_new_round_puts_the_camera_back_and_idles_it()
    {
        Follow(new Vector3(5, 5, 5));
        _cam.transform.rotation = Mathf.Euler(40, 10, 0);
        _cam.playerWonOffsetY = 3f;
        // Called while following, tilted and with a win offset set, so position, rotation, offset
        // and state all have something to undo.
        _cam.ResetForNewRound();
        Assert.Equal(new Vector3(0f, 1.242398f, 0f), CamPos);
        Assert.Equal(Quaternion.Identity, _cam.transform.rotation);
        Assert.Equal((0f, clMainCamera.eState.IDLE), (_cam.playerWonOffsetY, _cam.currentState));
        // The player still stands at (10, 0, 20), so a camera that kept following would leave the
        // reset position within these frames.
        Host.Run(10);
        Assert.Equal(new Vector3(0f, 1.242398f, 0f), CamPos); // idle: does not follow
    }

    [Fact]
    public void Skipping_the_fly_by_follows_the_player_and_lets_the_main_menu_spring_in()
    {
        var listener = new GameObject("Menu").AddComponent<SpringInListener>();
        clNotificationCenter.AddObserver(listener, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        // The message is posted inside this call: the listener has to be registered beforehand,
        // and the count is already 1 without a frame being run.
        _cam.SkipInitialFlyBy();
        Assert.Equal((clMainCamera.eState.FOLLOW_PLAYER, 1), (_cam.currentState, listener.received));
    }

    // ---- Following

    [Theory]
    [InlineData(ePlayerState.FLYING, 0.1f)]
    [InlineData(ePlayerState.WAIT_FOR_GAME_IS_LIVE, 0.1f)]
    [InlineData(ePlayerState.LOSE, 0.025f)]
    [InlineData(ePlayerState.WIN, 0.025f)]
    [InlineData(ePlayerState.DEAD, 0.025f)]
    public void Camera_glides_a_share_of_the_remaining_distance_per_frame(ePlayerState state, float share)
    {
        _jumper.currentState = state;
        Follow(Vector3.Zero);
        // Player at (10, 0, 20) with the default offsets (0, 1, 2): the camera aims at (10, 1, 18).
        var target = new Vector3(10, 1, 18);
        Host.Step();
        // From the origin, a share of 0.1 gives (1, 0.1, 1.8) after one frame; 0.025 gives (0.25,
        // 0.025, 0.45).
        Near(target * share, CamPos);
        Host.Step();
        // The second step covers a share of what is left, not of the whole way: for 0.1 the total
        // is 1 - 0.9 * 0.9 = 0.19, for 0.025 it is 0.049375.
        Near(target * (1f - (1f - share) * (1f - share)), CamPos);
    }

    [Fact]
    public void Glide_does_not_depend_on_the_frame_time()
    {
        // The expected position equals the one-frame result of the FLYING case: the share applies
        // per frame and is not scaled by the frame's length.
        Host.Clock.FrameSeconds = 0.1f;
        Follow(Vector3.Zero);
        Host.Step();
        Near(new Vector3(10, 1, 18) * 0.1f, CamPos);
    }

    [Fact]
    public void Custom_platform_configuration_follows_its_target_with_the_menu_or_play_offset_and_looks_at_its_point()
    {
        var target = new GameObject("CamTarget").transform;
        target.position = new Vector3(0, 0, 10);
        var look = new GameObject("LookAt").transform;
        look.position = new Vector3(0, 0, 30);
        _platform.useCustomCamConfig = true;
        _platform.camTargetTransform = target;
        _platform.camLookAtTarget = look;
        _platform.camMenuOffset = new Vector3(0, 8, 6);
        _platform.camOffset = new Vector3(1, 4, 3);

        // Before play: the menu offset, camera behind the target on the negative z side.
        Follow(new Vector3(0, 8, 4));
        // The camera starts on its goal, target (0, 0, 10) plus 8 up and 6 back, so it must hold
        // still for all these frames.
        Host.Run(400);
        Near(new Vector3(0, 8, 4), CamPos);
        Near(Vector3.Normalize(look.position - CamPos), _cam.transform.forward);

        clEngine.gameIsLive = true;
        // The goal is now (1, 4, 7), about 5 units away; after 400 steps of a tenth the remainder
        // is far below the tolerance.
        Host.Run(400);
        Near(new Vector3(1, 4, 7), CamPos);

        // The live flag stays true, so it is the player's state that brings the menu offset back.
        // One step of 0.025 from (1, 4, 7) towards (0, 8, 4) gives about (0.975, 4.1, 6.925).
        _jumper.willDie = true;
        _jumper.currentState = ePlayerState.WIN;
        var before = CamPos;
        Host.Step();
        Near(Vector3.Lerp(before, new Vector3(0, 8, 4), 0.025f), CamPos); // back to the menu offset, slowly
    }

    [Fact]
    public void Following_the_head_locks_the_camera_to_it_without_lag()
    {
        _platform.useCustomCamConfig = true;
        _platform.followHead = true;
        _platform.camOffset = new Vector3(0.5f, 6, 4);
        clEngine.gameIsLive = true;
        var head = Dormant<clSnakeBall>("Head");
        head.transform.position = new Vector3(3, 0.5f, 12);
        head.currentState = clSnakeBall.STATE_IDLE;
        clSnakeBall.head = head;
        Follow(new Vector3(-50, 0, 0));
        // One step covers the whole way from x = -50 to head plus offset, (3 + 0.5, 0.5 + 6, 12 -
        // 4); a glide would have covered only a tenth of it.
        Host.Step();
        Near(new Vector3(3.5f, 6.5f, 8), CamPos, 1e-4f);
        Near(Vector3.Normalize(head.transform.position - CamPos), _cam.transform.forward);

        head.transform.position = new Vector3(3, 0.5f, 20);
        Host.Step();
        Near(new Vector3(3.5f, 6.5f, 16), CamPos, 1e-4f);
    }

    /// <summary>
    /// With followHead set and no head, the camera does not fall back to the player, whose position
    /// would pull it away from (1, 2, 3).
    /// </summary>
    [Fact]
    public void Following_the_head_with_no_head_leaves_the_camera_where_it_is()
    {
        _platform.useCustomCamConfig = true;
        _platform.followHead = true;
        Follow(new Vector3(1, 2, 3));
        Host.Run(5);
        Near(new Vector3(1, 2, 3), CamPos, 1e-6f);
    }

    [Theory]
    [InlineData(clSnakeBall.STATE_EXPLODE)]
    [InlineData(-333)] // back in the pool, parked far away
    public void Once_the_head_has_popped_the_camera_stays_over_the_last_place_of_play(int headState)
    {
        _platform.useCustomCamConfig = true;
        _platform.followHead = true;
        // Equal offsets keep the switch from play to menu offset from moving the goal, so any
        // movement later on can only come from the head.
        _platform.camOffset = _platform.camMenuOffset = new Vector3(0, 6, 4);
        clEngine.gameIsLive = true;
        var head = Dormant<clSnakeBall>("Head");
        head.transform.position = new Vector3(3, 0, 12);
        head.currentState = clSnakeBall.STATE_IDLE;
        clSnakeBall.head = head;
        Follow(Vector3.Zero);
        Host.Step();
        // Taken while the head is still in play: (3, 6, 8), which is the head's place plus 6 up
        // and 4 back.
        var overPlay = CamPos;

        head.currentState = headState;
        // A camera still tied to the head would be dragged towards z = -5004, so even a single
        // slow glide step would break the comparison.
        head.transform.position = new Vector3(30, 0, -5000);
        _jumper.currentState = ePlayerState.WIN;
        _jumper.willDie = true;
        Host.Run(300);

        Near(overPlay, CamPos, 1e-3f);
        Near(Vector3.Normalize(new Vector3(3, 0, 12) - CamPos), _cam.transform.forward);
    }

    [Fact]
    public void A_new_level_is_framed_at_once_and_nothing_is_drawn_before_the_first_stands()
    {
        // A new director does not start in STATE_IDLE, which is what marks the level as standing;
        // the camera waits for that state before framing.
        var next = Dormant<clMaestro>("Next Maestro");
        next.platformsArray = [_platform];
        _engine.maestro = next; // a new level being built (its director has not set it up yet)
        Follow(new Vector3(-40, 2, -40));
        Host.Run(3);
        Near(new Vector3(-40, 2, -40), CamPos); // the last level's view is kept while the new one is built
        Assert.True(_cam.pCamera!.enabled);

        next.currentState = clMaestro.STATE_IDLE;
        Host.Step();
        Near(new Vector3(10, 1, 18), CamPos); // straight over the new level, no glide from the old place

        // The very first level: until it stands the game camera draws nothing (no sky from ball height).
        var fresh = clMainCamera.CreateGameCamera();
        var first = Dormant<clMaestro>("First Maestro");
        first.platformsArray = [_platform];
        _engine.maestro = first;
        // The new camera was never told to follow, so what happens here and in the next step shows
        // that hiding and framing also work while it is idle.
        Host.Step();
        Assert.False(fresh.pCamera!.enabled);
        first.currentState = clMaestro.STATE_IDLE;
        Host.Step();
        Assert.True(fresh.pCamera!.enabled);
        Near(new Vector3(10, 1, 18), fresh.transform.position);
    }

    [Fact]
    public void Platform_without_custom_configuration_uses_the_camera_offsets_on_the_player()
    {
        _platform.camOffset = new Vector3(100, 100, 100); // ignored without useCustomCamConfig
        _cam.playerOffsetX = 2;
        _cam.playerOffsetY = 3;
        _cam.playerOffsetZ = 4;
        Follow(Vector3.Zero);
        // Offset z is subtracted while x and y are added: (10 + 2, 0 + 3, 20 - 4). The many frames
        // let the glide settle within the tolerance.
        Host.Run(600);
        Near(new Vector3(12, 3, 16), CamPos);
    }

    /// <summary>
    /// These strings are both the test labels and the keys of the switch below. A name without a
    /// matching case would change nothing, and the camera would glide off and fail the test.
    /// </summary>
    public static TheoryData<string> Freezes() => new() { "no engine", "no player", "no director", "debug freeze", "idle", "won" };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Camera_stays_where_it_is(string why)
    {
        // Following is on before one link is broken. Left alone, the first frame would move the
        // camera to (1.9, 1.9, 4.5), so an exact match proves the freeze.
        Follow(new Vector3(1, 2, 3));
        switch (why)
        {
            case "no engine": clGameRefs.pEngine = null; break;
            case "no player": _engine.jumper = null; break;
            case "no director": _engine.maestro = null; break;
            case "debug freeze": _cam.DEBUG_DONT_FOLLOW = true; break;
            case "idle": _cam.currentState = clMainCamera.eState.IDLE; break;
            case "won": _cam.currentState = clMainCamera.eState.PLAYER_WON; break;
        }
        Host.Run(10);
        Assert.Equal(new Vector3(1, 2, 3), CamPos);
    }

    [Fact]
    public void Destroyed_engine_between_levels_freezes_the_camera()
    {
        Follow(new Vector3(1, 2, 3));
        var holder = clGameRefs.pEngine;
        SceneObject.Destroy(_engine.gameObject);
        Host.Step(); // the destroy takes effect at the end of this frame
        // Sampled after the frame in which the engine is destroyed, because the camera may still
        // move during that frame.
        var left = CamPos;
        Host.Run(10);
        Assert.Equal(left, CamPos);
        clGameRefs.pEngine = holder; // a holder still pointing at the destroyed engine freezes it too
        Host.Run(10);
        Assert.Equal(left, CamPos);
    }

    // ---- Fly-by

    [Fact]
    public void Fly_by_waits_travels_for_one_second_waits_again_then_switches_state_and_posts_its_message()
    {
        // Eighth-second frames keep every sum exact.
        Host.Clock.FrameSeconds = 0.125f;
        var listener = new GameObject("Menu").AddComponent<SpringInListener>();
        clNotificationCenter.AddObserver(listener, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        var start = new GameObject("Start").transform;
        var end = new GameObject("End").transform;
        start.position = new Vector3(0, 0, 40);
        end.position = new Vector3(0, 0, 0);
        var offset = new Vector3(0, 1, -2);

        _cam.RequestFlyBy(5f, start, end, 0.5f, 0.25f, clMainCamera.eState.FOLLOW_PLAYER, offset, new Vector3(69, 0, 0), clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        Assert.Equal(clMainCamera.eState.FLY_BY, _cam.currentState);
        Near(start.position + offset, CamPos);
        Near(Vector3.Transform(Vector3.UnitZ, Mathf.Euler(69, 0, 0)), _cam.transform.forward);

        // Four frames add up to exactly 0.5 s, which does not yet count as over; the fifth brings
        // 0.625 s and starts the travel with its progress still at 0.
        Host.Run(5); // start delay: moves on once more than 0.5 s have passed
        Assert.Equal((1, 0f), (_cam.flyBySubState, _cam.flyByInterpolationValue));
        Near(start.position + offset, CamPos);

        // Four frames are half of the one-second travel, giving (0, 0, 20) plus the offset. Unlike
        // the follow offsets, this one is added as it stands, z included.
        Host.Run(4);
        Near(Vector3.Lerp(start.position, end.position, 0.5f) + offset, CamPos);
        Host.Run(4); // the travel lasts one second whatever travel time was asked
        Near(end.position + offset, CamPos);
        Assert.Equal((2, clMainCamera.eState.FLY_BY, 0), (_cam.flyBySubState, _cam.currentState, listener.received));

        // Two frames reach exactly the 0.25 s end delay, which is not past it; the third ends the
        // fly-by, and only then do the state change and the message come.
        Host.Run(2);
        Assert.Equal(clMainCamera.eState.FLY_BY, _cam.currentState);
        Host.Step(); // end delay over
        Assert.Equal((3, clMainCamera.eState.FOLLOW_PLAYER, 1), (_cam.flyBySubState, _cam.currentState, listener.received));
        Assert.Equal(5f, _cam.flyByTravelTime);
    }

    [Fact]
    public void Initial_fly_by_goes_from_the_levels_exit_to_its_start()
    {
        var exit = new GameObject("Exit").transform;
        var start = new GameObject("Start").transform;
        exit.position = new Vector3(0, 0, 60);
        _maestro.playerExitPos = exit;
        _maestro.playerStartPos = start;
        _cam.StartInitialFlyBy();
        Assert.Equal((clMainCamera.eState.FLY_BY, 2f, 2f, 0f, clMainCamera.eState.FOLLOW_PLAYER, clMainCamera.cNTF_SPRING_IN_SUB_MAIN),
            (_cam.currentState, _cam.flyByTravelTime, _cam.flyByStartDelay, _cam.flyByEndDelay, _cam.flyByDestinationState, _cam.flyByNotificationMessage));
        Assert.Same(exit, _cam.flyByStartPivot);
        Assert.Same(start, _cam.flyByEndPivot);
        // The camera sits at the exit plus the offset (0, 1, -2) as soon as the call returns,
        // before any frame runs.
        Near(new Vector3(0, 1, 58), CamPos);
        Assert.Equal(new Vector3(69, 0, 0), _cam.flyByRotation);
    }

    [Fact]
    public void Fly_by_without_a_message_posts_nothing()
    {
        var listener = new GameObject("Menu").AddComponent<SpringInListener>();
        clNotificationCenter.AddObserver(listener, clMainCamera.cNTF_SPRING_IN_SUB_MAIN);
        var p = new GameObject("P").transform;
        _cam.RequestFlyBy(1f, p, p, 0f, 0f, clMainCamera.eState.PLAYER_WON, Vector3.Zero, Vector3.Zero, "");
        // Both delays are zero, but the travel still takes its full second even between identical
        // pivots, so the frames must cover that before the state can change.
        Host.Run(120);
        Assert.Equal((clMainCamera.eState.PLAYER_WON, 0), (_cam.currentState, listener.received));
    }

    [Fact]
    public void View_size_is_twice_the_orthographic_size_and_aspect()
    {
        // The orthographic size is half the view's height: 2 * 5 = 10 high, and 10 * 0.75 = 7.5
        // wide.
        var v = new clMainCamera.stViewSize();
        v.mSetCurrent(5f, 0.75f);
        Assert.Equal((7.5f, 10f), (v.pWidth, v.pHeight));
    }
}
