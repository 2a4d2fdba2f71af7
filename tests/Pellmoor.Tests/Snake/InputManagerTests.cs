using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Snake;
using Pellmoor.Tests.Game;
using static Pellmoor.Snake.clInputManager;

namespace Pellmoor.Tests.Snake;

public sealed class InputManagerTests
{
    private static readonly Vector2 Start = new(400, 500);

    /// <summary>A world with an input manager that the test drives one frame at a time, as the player controller does.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameTestScope Scope;
        public readonly clInputManager Im;

        public Rig(bool desktop, float frameSeconds = 1f / 60f)
        {
            Scope = new GameTestScope(frameSeconds);
            Scope.Host.Input.Desktop = desktop;
            Im = new GameObject("Player").AddComponent<clInputManager>();
            Im.Init();
        }

        public ScriptedInput Input => Scope.Host.Input;

        /// <summary>Runs one frame and the manager's step; returns the action readable after it.</summary>
        public eAction Frame()
        {
            Scope.Host.Step();
            Im.Process();
            return Im.action;
        }

        /// <summary>Runs frames until the script is used up, plus <paramref name="extra"/>; returns the action after each.</summary>
        public List<eAction> Drain(int extra = 0)
        {
            var seen = new List<eAction>();
            while (Input.Pending > 0) seen.Add(Frame());
            for (int i = 0; i < extra; i++) seen.Add(Frame());
            return seen;
        }

        public void Dispose() => Scope.Dispose();
    }

    public static TheoryData<bool, float, float, bool, eAction> Gestures()
    {
        var cases = new (float dx, float dy, bool release, eAction expected)[]
        {
            (161, 40, false, eAction.SWIPE_RIGHT),   // recognised while the finger is still down
            (-200, 30, false, eAction.SWIPE_LEFT),
            (20, 200, false, eAction.SWIPE_UP),      // screen y grows upward
            (-20, -200, false, eAction.SWIPE_DOWN),
            (120, 120, false, eAction.SWIPE_UP),     // a perfect diagonal goes vertical
            (-120, -120, false, eAction.SWIPE_DOWN),
            (-120, 120, false, eAction.SWIPE_UP),
            (160.5f, 0, false, eAction.SWIPE_RIGHT), // just above the threshold
            (160, 0, false, eAction.NONE),           // exactly at the threshold is not above it
            (160, 0, true, eAction.TAP),
            (150, 0, true, eAction.TAP),
            (0, -159, true, eAction.TAP),
            (0, 0, true, eAction.TAP),
        };
        var data = new TheoryData<bool, float, float, bool, eAction>();
        foreach (bool desktop in new[] { true, false })
            foreach (var c in cases) data.Add(desktop, c.dx, c.dy, c.release, c.expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gesture_is_classified_by_its_length_and_dominant_axis(bool desktop, float dx, float dy, bool release, eAction expected)
    {
        using var rig = new Rig(desktop);
        rig.Input.Press(Start).DragTo(Start + new Vector2(dx, dy), 3);
        if (release) rig.Input.Release();
        var seen = rig.Drain(extra: 2);
        Assert.Equal(expected, seen[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Swipe_is_reported_on_the_frame_the_threshold_is_crossed(bool desktop)
    {
        using var rig = new Rig(desktop);
        // 50 px per frame: 150 after the third step, 200 after the fourth.
        rig.Input.Press(Start).DragTo(Start + new Vector2(0, 200), 4);
        var seen = rig.Drain();
        Assert.Equal(new[] { eAction.NONE, eAction.NONE, eAction.NONE, eAction.NONE, eAction.SWIPE_UP }, seen);
        Assert.True(rig.Im.hasInput);
        Assert.Equal(new Vector2(0, 200), rig.Im.touchDelta);
    }

    [Fact]
    public void Direction_is_the_one_dominant_when_the_threshold_is_crossed()
    {
        using var rig = new Rig(desktop: true);
        // Crosses 160 going right; the later turn upward does not change the reported swipe.
        rig.Input.Press(Start).DragTo(Start + new Vector2(170, 0), 1).DragTo(Start + new Vector2(170, 600), 1);
        var seen = rig.Drain();
        Assert.Equal(eAction.SWIPE_RIGHT, seen[1]);
    }

    [Fact]
    public void Unconsumed_tap_expires_after_a_quarter_second()
    {
        using var rig = new Rig(desktop: true, frameSeconds: 0.02f);
        rig.Input.Press(Start).Release();
        rig.Frame();
        Assert.Equal(eAction.TAP, rig.Frame()); // evaluated on release, already aged by one frame
        for (int i = 0; i < 11; i++) Assert.Equal(eAction.TAP, rig.Frame()); // 0.24 s of ageing
        Assert.Equal(eAction.NONE, rig.Frame()); // 0.26 s
        Assert.Equal(0f, rig.Im.actionTimeToLive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_consumed_swipe_nothing_is_read_until_the_pointer_is_lifted(bool desktop)
    {
        using var rig = new Rig(desktop);
        rig.Input.Press(Start).DragTo(Start + new Vector2(200, 0), 2);
        Assert.Equal(eAction.SWIPE_RIGHT, rig.Drain()[^1]);
        rig.Im.ConsumeAction();

        // The same finger keeps dragging, far past the threshold in another direction.
        rig.Input.DragTo(Start + new Vector2(200, 600), 6);
        var held = rig.Drain();
        Assert.All(held, a => Assert.Equal(eAction.NONE, a));
        Assert.False(rig.Im.hasInput);
        Assert.False(rig.Im.hadInputLastFrame);

        // Lifted and put down again: a new gesture is read.
        rig.Input.Release().Wait().Press(Start).DragTo(Start + new Vector2(0, -200), 2);
        Assert.Equal(eAction.SWIPE_DOWN, rig.Drain()[^1]);
    }

    [Fact]
    public void A_consumed_action_does_not_age_while_the_pointer_is_held()
    {
        using var rig = new Rig(desktop: true);
        rig.Input.Press(Start).DragTo(Start + new Vector2(200, 0), 1);
        rig.Drain();
        rig.Im.hasReleased = false; // the controller consumes by writing the fields directly
        rig.Im.actionTimeToLive = 0.2f;
        rig.Input.Wait(5);
        rig.Drain();
        Assert.Equal(0.2f, rig.Im.actionTimeToLive);
    }

    [Fact]
    public void A_finger_that_keeps_moving_after_an_unconsumed_swipe_starts_a_new_gesture_where_it_is()
    {
        using var rig = new Rig(desktop: true);
        rig.Input.Press(Start).DragTo(Start + new Vector2(200, 0), 1).DragTo(Start + new Vector2(250, 0), 1);
        var seen = rig.Drain();
        Assert.Equal(eAction.SWIPE_RIGHT, seen[1]);
        Assert.True(rig.Im.hadInputLastFrame);
        Assert.Equal(Start + new Vector2(250, 0), rig.Im.touchDownPos);

        // 170 px more from the new start is a second swipe; a long one from the old start would have been one already.
        rig.Input.DragTo(Start + new Vector2(250, -170), 1);
        Assert.Equal(eAction.SWIPE_DOWN, rig.Drain()[^1]);
    }

    [Fact]
    public void Gesture_times_and_positions_are_recorded()
    {
        using var rig = new Rig(desktop: true, frameSeconds: 0.125f);
        rig.Input.Press(Start).DragTo(Start + new Vector2(100, 0), 2).Release();
        rig.Drain();
        Assert.Equal(eAction.TAP, rig.Im.action);
        Assert.Equal(0.25f, rig.Im.touchDurationDelta);
        Assert.Equal(Start, rig.Im.touchDownPos);
        Assert.Equal(Start + new Vector2(100, 0), rig.Im.touchUpPos);
        Assert.False(rig.Im.hadInputLastFrame);
    }

    [Fact]
    public void With_no_input_the_action_stays_none()
    {
        using var rig = new Rig(desktop: false);
        rig.Input.Wait(120);
        Assert.All(rig.Drain(), a => Assert.Equal(eAction.NONE, a));
        Assert.False(rig.Im.hasInput);
        Assert.True(rig.Im.hasReleased);
    }

    [Fact]
    public void Init_clears_the_gesture_but_keeps_a_held_finger_blocked()
    {
        using var rig = new Rig(desktop: true);
        rig.Input.Press(Start).DragTo(Start + new Vector2(200, 0), 1);
        rig.Drain();
        rig.Im.ConsumeAction();
        rig.Input.DragTo(Start + new Vector2(300, 0), 1);
        rig.Drain();

        rig.Im.Init();
        Assert.Equal((eAction.NONE, 0f, false, Vector2.Zero, false), (rig.Im.action, rig.Im.actionTimeToLive, rig.Im.hadInputLastFrame, rig.Im.touchDelta, rig.Im.hasReleased));
        rig.Input.DragTo(Start + new Vector2(300, 400), 2);
        Assert.All(rig.Drain(), a => Assert.Equal(eAction.NONE, a));
    }

    [Fact]
    public void A_hovering_mouse_does_not_steer()
    {
        using var rig = new Rig(desktop: true);
        // The scripted pointer moves without being pressed: a hovering mouse.
        rig.Input.MoveTo(Start).MoveTo(Start + new Vector2(300, 0)).Wait();
        Assert.All(rig.Drain(), a => Assert.Equal(eAction.NONE, a));
        Assert.False(rig.Im.hadInputLastFrame);
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, eAction.SWIPE_UP)]
    [InlineData(KeyCode.S, eAction.SWIPE_DOWN)]
    [InlineData(KeyCode.LeftArrow, eAction.SWIPE_LEFT)]
    [InlineData(KeyCode.D, eAction.SWIPE_RIGHT)]
    public void On_a_desktop_a_key_press_is_one_swipe_that_expires_like_one(KeyCode key, eAction expected)
    {
        using var rig = new Rig(desktop: true);
        rig.Input.Key(key);
        Assert.Equal(expected, rig.Frame());
        Assert.Equal(DEFAULT_ACTION_TTL, rig.Im.actionTimeToLive + 1f / 60f, 4);
        var after = rig.Drain(extra: 20);
        Assert.Equal(eAction.NONE, after[^1]); // gone after a quarter second, not repeated while nothing is pressed
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_still_one_swipe()
    {
        // Pressed and released before the next frame samples the keys: the key is never seen held.
        using var rig = new Rig(desktop: true);
        rig.Input.TapKeyBetweenFrames(KeyCode.RightArrow);
        Assert.Equal(eAction.SWIPE_RIGHT, rig.Frame());
        Assert.False(Input.GetKey(KeyCode.RightArrow));
        // Counted once: the next frame has no press of its own.
        rig.Im.ConsumeAction();
        Assert.Equal(eAction.NONE, rig.Frame());
    }

    [Fact]
    public void Keys_do_not_steer_on_a_touch_device_or_while_a_drag_is_held()
    {
        using (var touch = new Rig(desktop: false))
        {
            touch.Input.Key(KeyCode.UpArrow);
            Assert.Equal(eAction.NONE, touch.Frame());
        }
        using var rig = new Rig(desktop: true);
        rig.Input.Press(Start).Key(KeyCode.UpArrow).Release();
        Assert.All(rig.Drain(), a => Assert.NotEqual(eAction.SWIPE_UP, a));
    }
}
