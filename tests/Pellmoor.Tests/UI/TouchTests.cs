/*
 * Drives menu buttons with simulated mouse and finger input and checks the notifications, scale
 * and state that result. Button creates a control with a one-unit collider, and Scope starts a
 * test menu that already observes the notifications. Input calls queue up actions, and Step runs
 * the frames that consume them, so each check must follow enough steps. The last tests add the
 * carousel lock, which is static state on clSwipeControl, and the callback button, whose mInput
 * the test calls by hand.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

public class TouchTests
{
    /// <summary>
    /// Hangs the button under the manager's transform. The collider is 1 by 1, so a button at x = 1
    /// reaches from 0.5 to 1.5; tests choose their pointer positions from that.
    /// </summary>
    private static clMenuTouchComponent Button(UiTestScope ui, string name, Vector3 at, bool events = true)
    {
        var go = clUiKit.Node(ui.Manager.transform, name, at);
        go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var t = go.AddComponent<clMenuTouchComponent>();
        t.touchEventsEnabled = events;
        t.touchDownNotification = "NTF_TEST_DOWN";
        t.touchUpNotification = "NTF_TEST_UP";
        return t;
    }

    /// <summary>
    /// The names are observed before any button exists, so the first notification is already
    /// recorded.
    /// </summary>
    private static UiTestScope Scope()
    {
        var ui = new UiTestScope();
        ui.Messages.Observe("NTF_TEST_DOWN");
        ui.Messages.Observe("NTF_TEST_UP");
        ui.Messages.Observe("NTF_TEST_UP_2");
        return ui;
    }

    private static string[] Names(UiTestScope ui) => ui.Messages.Received.Select(m => m.name).ToArray();

    [Fact]
    public void A_mouse_click_posts_down_then_up_scaling_the_button_while_held_and_sliding_off_cancels()
    {
        using var ui = Scope();
        var b = Button(ui, "B", new Vector3(1f, 1f, 0f));
        // One frame runs before the button's screen position is read and the pointer is used.
        ui.Step();
        var at = ui.Screen(b.transform.position);
        ui.Host.Input.Press(at);
        ui.Step();
        Assert.Equal(new[] { "NTF_TEST_DOWN" }, Names(ui));
        // The held button grows by a tenth on each axis, and the release below must bring it back
        // to exactly one.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), b.transform.localScale);
        ui.Host.Input.Release();
        ui.Step();
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP" }, Names(ui));
        Assert.Equal(Vector3.One, b.transform.localScale);

        // Press, slide off with the button held, release outside: no touch-up.
        ui.Host.Input.Press(at).DragTo(at + new Vector2(300f, 0f), 3).Release();
        ui.Step(6);
        // The third entry is the new press; the release outside adds no fourth.
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP", "NTF_TEST_DOWN" }, Names(ui));
        Assert.False(b.isRollOverStateOn);
    }

    [Fact]
    public void Hover_follows_the_pointer_over_the_topmost_button_only()
    {
        using var ui = Scope();
        var under = Button(ui, "Under", new Vector3(0f, 0f, 0f));
        // The z of -1 puts this one in front. It spans x from -0.2 to 0.8 and the other from -0.5
        // to 0.5, so the pointer at 0.2 lies over both and only depth decides.
        var over = Button(ui, "Over", new Vector3(0.3f, 0f, -1f));
        ui.Step();
        ui.Host.Input.MoveTo(ui.Screen(new Vector3(0.2f, 0f, 0f)));
        ui.Step();
        Assert.True(over.isHoverOn);
        Assert.False(under.isHoverOn);

        ui.Host.Input.Press(ui.Screen(new Vector3(0.2f, 0f, 0f))).Release();
        ui.Step(2);
        // Exactly one touch-up shows that the click did not pass through to the button beneath.
        var up = Assert.Single(ui.Messages.Received, m => m.name == "NTF_TEST_UP");
        Assert.False(under.isRollOverStateOn);
        ui.Host.Input.MoveTo(ui.Screen(new Vector3(3f, 3f, 0f)));
        ui.Step();
        Assert.False(over.isHoverOn);
    }

    [Fact]
    public void Without_touch_events_it_scales_but_posts_nothing_and_the_hash_travels_as_data()
    {
        using var ui = Scope();
        var mute = Button(ui, "Mute", new Vector3(-2f, 0f, 0f), events: false);
        var tagged = Button(ui, "Tagged", new Vector3(2f, 0f, 0f));
        tagged.touchNotificationHash = "7";
        tagged.touchNotificationHash2 = "x";
        ui.Step();
        ui.Host.Input.Press(ui.Screen(mute.transform.position));
        ui.Step();
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), mute.transform.localScale);
        // Lets go of the first button and clicks the second in one queue, which the three steps
        // below work through.
        ui.Host.Input.Release().Press(ui.Screen(tagged.transform.position)).Release();
        ui.Step(3);
        // The two entries are the second button's down and up, each with both hashes joined by a
        // bar. The first button would have added entries of its own had it posted.
        Assert.Equal(new[] { "7|x", "7|x" }, ui.Messages.Received.Select(m => m.data).ToArray());
    }

    [Fact]
    public void Input_switch_has_one_level_of_undo_and_the_carousel_lock_freezes_every_button()
    {
        using var ui = Scope();
        var b = Button(ui, "B", Vector3.Zero);
        b.SetInputEnabled(false);
        // The second call matters: it stores the already disabled state as the previous one, so
        // restoring leaves the button disabled. After a single call, restoring would have enabled
        // it again.
        b.SetInputEnabled(false);
        b.RestorePreviousInputState();
        Assert.False(b.isInputEnabled);
        Assert.False(b.GetComponent<Collider2D>()!.enabled);
        b.SetInputEnabled(true);

        ui.Step();
        var at = ui.Screen(b.transform.position);
        ui.Host.Input.Press(at);
        ui.Step();
        // The lock is taken only after the press has landed, so the button is caught in its
        // pressed state.
        var holder = new GameObject("Carousel").AddComponent<clSwipeControl>();
        clSwipeControl.lastKnownInstance = holder;
        clSwipeControl.swipeControlHasGrip = true;
        ui.Host.Input.Release();
        ui.Step(3);
        Assert.True(b.isRollOverStateOn); // stays pressed while the lock is held
        Assert.Equal(new[] { "NTF_TEST_DOWN" }, Names(ui));

        // Destroying the holder ends the lock without the test clearing the grip flag, and the
        // button then gives up its pressed state.
        SceneObject.Destroy(holder.gameObject);
        ui.Step(2);
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(b.isRollOverStateOn);
    }

    [Fact]
    public void A_finger_lifted_on_the_button_posts_up_and_one_that_slides_off_posts_nothing_more()
    {
        using var ui = Scope();
        // Switches the input from mouse to touch handling, so the same gestures arrive as a
        // finger.
        ui.Host.Input.Desktop = false;
        var b = Button(ui, "B", Vector3.Zero);
        ui.Step();
        var at = ui.Screen(b.transform.position);
        ui.Host.Input.Press(at).Release();
        ui.Step(2);
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP" }, Names(ui));
        // The lifted finger leaves it pressed until the next frame; then a new press slides off.
        ui.Host.Input.Wait().Press(at).DragTo(at + new Vector2(400f, 0f), 2).Release();
        ui.Step(6);
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP", "NTF_TEST_DOWN" }, Names(ui));
    }

    [Fact]
    public void The_callback_button_reacts_only_while_a_level_runs_and_no_carousel_holds_the_pointer()
    {
        using var ui = Scope();
        var go = clUiKit.Node(null, "Callback", Vector3.Zero);
        go.AddComponent<BoxCollider2D>();
        var button = go.AddComponent<clButton>();
        var events = new List<clButton.enControlState>();
        button.mOnEvent = events.Add;
        ui.Step();
        var at = ui.Screen(Vector3.Zero);
        ui.Host.Input.Press(at);
        ui.Step();
        button.mInput();
        // The press is on the button, but no level is running, so it must be ignored.
        Assert.Empty(events);

        Pellmoor.Core.clGameData.pGame.pRunning = true;
        // Releases the ignored press first, so that the next one counts as a new press; two frames
        // are needed to take in both.
        ui.Host.Input.Release().Press(at);
        ui.Step(2);
        button.mInput();
        ui.Host.Input.Release();
        ui.Step();
        button.mInput();
        Assert.Equal(new[] { clButton.enControlState.Down, clButton.enControlState.Up }, events);

        // While a carousel holds the pointer the button does not react either.
        clSwipeControl.lastKnownInstance = new GameObject("Carousel").AddComponent<clSwipeControl>();
        clSwipeControl.swipeControlHasGrip = true;
        ui.Host.Input.Press(at);
        ui.Step();
        button.mInput();
        // Still the earlier down and up: the press under the carousel's grip added nothing.
        Assert.Equal(2, events.Count);
    }
}
