using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.UI;

namespace Pellmoor.Tests.Progression;

/// <summary>
/// The shop carousel driven by scripted mouse drags: its layout and limits, the momentum a drag builds, the
/// fling by blocks on release, the glide and its snap, the scale modes and the input lock.
/// </summary>
public sealed class SwipeControlTests
{
    private const float Dt = 1f / 60f;
    /// <summary>Cursor units per pixel with the default ratio on a 1024 pixel high screen.</summary>
    private const float DefaultRatio = 0.01f * 768f / 1024f;

    // ---- layout and limits ---------------------------------------------------------------------------

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.25f)]
    public void Ten_blocks_lie_every_1_2_units_and_a_drag_stops_one_tolerance_past_either_end(float tolerance)
    {
        // 1.0 is the default tolerance: left as the carousel is built.
        using var r = new CarouselRig(configure: c => { if (tolerance != 1f) c.overSwipeTolerance = tolerance; c.screenToSwipeRatio = 0.04f; });
        var c = r.Carousel;
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(1.2f * i, c.blocks[i].originalPosition.X, 4);
            Assert.Same(c.cursor, c.blocks[i].transform.parent);
        }
        Assert.Equal(0f, c.cursorMax);
        Assert.Equal(-10.8f, c.cursorMin, 4);
        Assert.Equal(0.04f * 768f / 1024f, c.screenToSwipeRatio, 6);
        r.Step();
        r.SettleFrames();

        // 600 pixels to the left would carry the cursor 18 units: it stops at the far end plus the tolerance.
        r.Input.Press(r.Centre(300)).DragTo(r.Centre(-300), 10);
        r.Step(11);
        Assert.Equal(-10.8f - tolerance, r.Cursor, 4);
        Assert.Equal(0f, c.momentum); // reaching a limit stops the momentum
        r.Input.Release();
        r.SettleFrames();
        Assert.Equal(9, c.GetActiveIndex()); // released past the far end: the last block

        r.Input.Press(r.Centre(-300)).DragTo(r.Centre(300), 10);
        r.Step(11);
        Assert.Equal(tolerance, r.Cursor, 4);
        r.Input.Release();
        r.SettleFrames();
        Assert.Equal(0, c.GetActiveIndex()); // released past the first end: block 0
        Assert.Equal(0f, r.Cursor);
    }

    [Theory]
    [InlineData(0, 3, 9, 6)]   // the last three blocks held back
    [InlineData(2, 0, 0, 2)]   // the first reachable block is 2
    [InlineData(2, 3, 0, 2)]
    [InlineData(2, 3, 9, 6)]
    [InlineData(0, 9, 9, 0)]   // a hint past the end leaves only block 0
    [InlineData(0, 0, 9, 9)]
    public void The_hints_bound_the_blocks_a_glide_can_reach(int hintMin, int hintMax, int travelTo, int landsOn)
    {
        using var r = new CarouselRig(configure: c => { c.hintMinIndex = hintMin; c.hintMaxIndex = hintMax; });
        r.Step();
        r.SettleFrames();
        r.Carousel.TravelToBlockIndex(travelTo);
        r.SettleFrames();
        Assert.Equal(landsOn, r.Carousel.GetActiveIndex());
        Assert.Equal(-1.2f * landsOn, r.Cursor, 4);
    }

    [Fact]
    public void A_column_is_laid_downwards_and_flings_by_its_own_multiplier()
    {
        using var r = new CarouselRig(vertical: true);
        var c = r.Carousel;
        Assert.Equal(-1.2f * 9, c.blocks[9].originalPosition.Y, 4);
        Assert.Equal(10.8f, c.cursorMin, 4);
        r.Step();
        r.SettleFrames();
        // 30 × 10 × 0.005 = 1.5, which rounds to 2; a positive momentum goes towards the higher indexes.
        c.SnapToBlockIndex(4);
        c.momentum = 30f;
        r.Step();
        Assert.Equal(1.2f * 6, c.cursorTargetPosition.Y, 4);
        c.SnapToBlockIndex(4);
        c.momentum = -30f;
        r.Step();
        Assert.Equal(1.2f * 2, c.cursorTargetPosition.Y, 4);

        // Dragging up carries the cursor up by the pointer's movement times the ratio.
        r.SettleFrames();
        r.Input.Press(r.Centre(0, -100)).DragTo(r.Centre(0, 20), 6);
        r.Step(7);
        Assert.Equal(1.2f * 2 + 120f * DefaultRatio, r.Cursor, 3);
    }

    // ---- momentum and fling ----------------------------------------------------------------------------

    [Fact]
    public void Each_dragged_frame_adds_the_drag_speed_to_the_momentum_then_keeps_0_85_of_it()
    {
        using var r = new CarouselRig();
        var c = r.Carousel;
        r.Step();
        r.SettleFrames();
        r.Input.Press(r.Centre(100));
        r.Step();
        Assert.True(c.isRollOverStateOn);
        Assert.Equal(0f, c.momentum);

        // Eight frames of 12 pixels to the left.
        r.Input.DragTo(r.Centre(100 - 8 * 12), 8);
        float expected = 0f;
        for (int k = 1; k <= 8; k++)
        {
            r.Step();
            expected = (expected + -12f / Dt * 0.0001f) * 0.85f;
            Assert.Equal(expected, c.momentum, 4);
        }
        Assert.Equal(-96f * DefaultRatio, r.Cursor, 4);

        // Held still, the momentum only decays.
        for (int k = 0; k < 4; k++)
        {
            r.Step();
            expected *= 0.85f;
            Assert.Equal(expected, c.momentum, 5);
        }
        Assert.Equal(-96f * DefaultRatio, r.Cursor, 4);
    }

    [Theory]
    [InlineData(-1.2f, 6)]  // 2.4 rounds to 2, towards the higher indexes
    [InlineData(-1.25f, 6)] // 2.5 rounds to the even 2
    [InlineData(-1.75f, 8)] // 3.5 rounds to the even 4
    [InlineData(1.2f, 2)]   // a positive momentum goes back
    [InlineData(-0.2f, 4)]  // 0.4 rounds to 0: the nearest block
    [InlineData(-3f, 9)]    // 6 blocks on would be past the end
    [InlineData(4f, 0)]
    public void A_release_flings_from_the_nearest_block_by_the_momentum_times_two(float momentum, int target)
    {
        using var r = new CarouselRig();
        var c = r.Carousel;
        c.SnapToBlockIndex(4);
        c.momentum = momentum;
        r.Step();
        Assert.True(c.cursorAutoControl);
        Assert.Equal(-1.2f * target, c.cursorTargetPosition.X, 4);
    }

    [Theory]
    [InlineData(4, 2)]   // 200 pixels in 4 frames: momentum about −0.69, one block past the nearest
    [InlineData(40, 1)]  // the same 200 pixels slowly: it settles on the nearest block
    public void A_quick_flick_travels_further_than_a_slow_drag_of_the_same_length(int frames, int landsOn)
    {
        using var r = new CarouselRig();
        r.Step();
        r.SettleFrames();
        r.Input.Press(r.Centre(100)).DragTo(r.Centre(-100), frames).Release();
        r.Step(frames + 2);
        r.SettleFrames();
        Assert.Equal(landsOn, r.Carousel.GetActiveIndex());
        Assert.Equal(-1.2f * landsOn, r.Cursor, 5);
    }

    // ---- glide and snap -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_glide_closes_7_times_the_gap_per_second_and_speeds_up_by_0_5_per_second(float frame)
    {
        using var r = new CarouselRig(frameSeconds: frame);
        var c = r.Carousel;
        r.Step();
        r.SettleFrames();
        c.TravelToBlockIndex(5);
        Assert.Equal(7f, c.autoControlCurrentSpeed);
        float x = 0f, speed = 7f, target = -6f;
        for (int k = 0; k < 3; k++)
        {
            r.Step();
            x += (target - x) * speed * frame;
            speed += 0.5f * frame;
            Assert.Equal(x, r.Cursor, 5);
            Assert.Equal(speed, c.autoControlCurrentSpeed, 5);
        }
    }

    [Theory]
    [InlineData(0.008f)]
    [InlineData(0.1f)]
    public void The_glide_snaps_onto_its_block_once_closer_than_the_snap_distance(float snap)
    {
        // 0.008 is the default snap distance: left as the carousel is built.
        using var r = new CarouselRig(configure: c => { if (snap != 0.008f) c.autoControlSnapDistance = snap; });
        var c = r.Carousel;
        r.Step();
        r.SettleFrames();
        c.TravelToBlockIndex(5);
        // The frames the glide takes: the gap shrinks each frame until it is under the snap distance.
        float x = 0f, speed = 7f, target = -6f;
        int expectedFrames = 0;
        while (true)
        {
            expectedFrames++;
            x += (target - x) * speed * Dt;
            speed += 0.5f * Dt;
            if (MathF.Abs(target - x) < snap) break;
        }
        for (int k = 1; k < expectedFrames; k++)
        {
            r.Step();
            Assert.False(c.isIdle, $"at rest after {k} frames, {expectedFrames} expected");
            Assert.True(MathF.Abs(target - r.Cursor) >= snap);
        }
        Assert.NotEqual(5, c.GetActiveIndex());
        r.Step();
        Assert.True(c.isIdle);
        Assert.Equal(target, r.Cursor); // exactly on the block
        Assert.Equal(5, c.GetActiveIndex());
        Assert.True(expectedFrames > (snap < 0.01f ? 40 : 20), $"{expectedFrames} frames");
    }

    [Fact]
    public void The_first_frame_already_glides_and_taking_hold_cancels_a_glide()
    {
        using var r = new CarouselRig();
        var c = r.Carousel;
        Assert.False(c.cursorAutoControl);
        r.Step();
        Assert.True(c.cursorAutoControl);
        r.SettleFrames();
        c.TravelToBlockIndex(7);
        r.Step(5);
        Assert.False(c.isIdle);
        r.Input.Press(r.Centre());
        r.Step();
        Assert.False(c.cursorAutoControl);
        Assert.True(c.isRollOverStateOn);
        float held = r.Cursor;
        r.Step(5);
        Assert.Equal(held, r.Cursor); // no glide under the finger
    }

    // ---- scaling ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 0f, 0, 1f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 0f, 1, 0.85f)]  // 1.2 from the pivot: lerp(0.5, 1, 0.7)
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 0f, 3, 0.55f)]  // 3.6: lerp(0.5, 1, 0.1)
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 0f, 4, 0.1f)]   // 4.8: lerp(0, 0.5, 0.2)
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 0f, 5, -1f)]    // 6.0: past 5, switched off
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 1.2f, 0, 0.85f)] // the pivot offset moves the centre
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_DEFAULT, 1.2f, 1, 1f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_BORDER, 0f, 1, 1f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_BORDER, 0f, 4, 0.2f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_BORDER, 0f, 5, -1f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_NONE, 0f, 4, 1f)]
    [InlineData(clSwipeControl.SCALE_MODE.SCALE_NONE, 0f, 5, -1f)]
    public void Blocks_shrink_with_their_distance_by_the_scale_mode_and_far_ones_are_switched_off(
        clSwipeControl.SCALE_MODE mode, float pivotX, int block, float scale)
    {
        using var r = new CarouselRig(configure: c => { c.scaleMode = mode; c.scalePivotOffset = new Vector2(pivotX, 0f); });
        var c = r.Carousel;
        r.Step();
        r.SettleFrames();
        c.UpdateBlockScales();
        var b = c.blocks[block].gameObject;
        if (scale < 0f)
        {
            Assert.False(b.activeSelf);
            return;
        }
        Assert.True(b.activeSelf);
        Assert.Equal(scale, b.transform.localScale.X, 4);
        Assert.Equal(b.transform.localScale.X, b.transform.localScale.Z);
    }

    [Fact]
    public void Far_blocks_come_back_as_the_carousel_moves_to_them_and_near_ones_go()
    {
        using var r = new CarouselRig();
        var c = r.Carousel;
        r.Step();
        r.SettleFrames();
        Assert.False(c.blocks[9].gameObject.activeSelf);
        c.TravelToBlockIndex(9);
        r.SettleFrames();
        Assert.True(c.blocks[9].gameObject.activeSelf);
        Assert.Equal(1f, c.blocks[9].transform.localScale.X, 2);
        Assert.False(c.blocks[0].gameObject.activeSelf);
    }

    // ---- the finger, the messages and the lock -------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_posts_the_touch_down_a_lift_inside_the_touch_up_and_a_lift_outside_nothing(bool desktop)
    {
        using var r = new CarouselRig(configure: c =>
        {
            c.touchEventsEnabled = true;
            c.touchDownNotification = "NTF_TEST_DOWN";
            c.touchUpNotification = "NTF_TEST_UP";
        });
        r.Input.Desktop = desktop;
        r.Ui.Messages.Observe("NTF_TEST_DOWN");
        r.Ui.Messages.Observe("NTF_TEST_UP");
        r.Step();
        r.Input.Press(r.Centre()).DragTo(r.Centre(-40), 4).Release();
        r.Step(8);
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP" }, r.Ui.Messages.Received.Select(m => m.name));

        // Slid off the carousel (300 pixels up) before lifting: it let go there, and nothing more is posted.
        r.Ui.Messages.Received.Clear();
        r.Input.Press(r.Centre()).DragTo(r.Centre(0, 300), 4).Release();
        r.Step(8);
        Assert.Equal(new[] { "NTF_TEST_DOWN" }, r.Ui.Messages.Received.Select(m => m.name));
        Assert.False(r.Carousel.isRollOverStateOn);
    }

    [Fact]
    public void Without_touch_events_the_carousel_posts_nothing()
    {
        using var r = new CarouselRig(configure: c => { c.touchDownNotification = "NTF_TEST_DOWN"; c.touchUpNotification = "NTF_TEST_UP"; });
        r.Ui.Messages.Observe("NTF_TEST_DOWN");
        r.Ui.Messages.Observe("NTF_TEST_UP");
        r.Input.Press(r.Centre()).DragTo(r.Centre(-40), 4).Release();
        r.Step(8);
        Assert.Empty(r.Ui.Messages.Received);
    }

    [Fact]
    public void Menu_buttons_do_not_react_while_the_carousel_holds_the_finger_and_do_once_it_lets_go()
    {
        using var r = new CarouselRig();
        r.Ui.Messages.Observe("NTF_TEST_DOWN");
        r.Ui.Messages.Observe("NTF_TEST_UP");
        // A button lying over the carousel's strip, nearer the camera.
        var go = clUiKit.Node(r.Ui.Manager.transform, "Over", new Vector3(2.5f, 0f, -1f));
        go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var button = go.AddComponent<clMenuTouchComponent>();
        button.touchEventsEnabled = true;
        button.touchDownNotification = "NTF_TEST_DOWN";
        button.touchUpNotification = "NTF_TEST_UP";
        r.Step();
        var onButton = r.Ui.Screen(go.transform.position);

        // Held on the carousel, dragged over the button and lifted there.
        r.Input.Press(r.Centre(-200)).DragTo(onButton, 8);
        r.Step(9);
        Assert.True(r.Carousel.isRollOverStateOn);
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(button.isRollOverStateOn);
        r.Input.Release();
        r.Step(3);
        Assert.Empty(r.Ui.Messages.Received);
        Assert.False(clSwipeControl.SwipeControlHasInputLock());

        // A press that starts on the button is the button's, not the carousel's.
        r.Input.Press(onButton).Release();
        r.Step(3);
        Assert.Equal(new[] { "NTF_TEST_DOWN", "NTF_TEST_UP" }, r.Ui.Messages.Received.Select(m => m.name));
        Assert.False(r.Carousel.isRollOverStateOn);
    }

    [Fact]
    public void A_carousel_switched_off_or_destroyed_while_held_gives_the_lock_back()
    {
        using var r = new CarouselRig();
        r.Step();
        r.Input.Press(r.Centre());
        r.Step(2);
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        r.Carousel.isInputEnabled = false;
        r.Step();
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(r.Carousel.isRollOverStateOn);

        r.Carousel.isInputEnabled = true;
        r.Step();
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        SceneObject.Destroy(r.Carousel.gameObject);
        r.Step();
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
    }

    // ---- blocks ---------------------------------------------------------------------------------------------

    [Fact]
    public void Appended_blocks_join_the_row_and_bad_appends_say_why()
    {
        using var r = new CarouselRig(count: 3);
        var c = r.Carousel;
        using var log = Log.Capture();
        var block = c.AppendBlock()!;
        Assert.Equal("SwipeBlock3", block.name);
        Assert.Equal(3, block.index);
        Assert.Same(c.cursor, block.transform.parent);
        Assert.Equal(3.6f, block.originalPosition.X, 4);
        Assert.Equal(-3.6f, c.cursorMin, 4);

        Assert.Null(c.AppendCustomBlock(null));
        Assert.Contains("ERROR: Cannot add a null object to the swipe control!", log.Lines);
        Assert.Null(c.AppendCustomBlock(new GameObject("Plain")));
        Assert.Contains("ERROR: Unable to get swipe control block script from object: Plain", log.Lines);
        var custom = new GameObject("Custom").AddComponent<clSwipeControlBlock>();
        Assert.Same(custom, c.AppendCustomBlock(custom.gameObject));
        Assert.Equal(4, custom.index);
        Assert.Equal(c.blockSize, custom.blockSize);
        Assert.Equal(4.8f, custom.originalPosition.X, 4);
    }

    [Fact]
    public void The_nearest_block_takes_the_first_of_equal_distances_and_out_of_range_requests_are_ignored()
    {
        using var r = new CarouselRig(count: 4);
        var c = r.Carousel;
        c.cursor!.localPosition = new Vector3(-0.6f, 0f, 0f); // halfway between blocks 0 and 1
        Assert.Equal(0, c.GetNearestIndex());
        c.cursor.localPosition = new Vector3(-0.61f, 0f, 0f);
        Assert.Equal(1, c.GetNearestIndex());

        c.SnapToBlockIndex(2);
        Assert.Equal(-2.4f, r.Cursor, 5);
        c.SnapToBlockIndex(4);
        c.SnapToBlockIndex(-1);
        Assert.Equal(-2.4f, r.Cursor, 5);
        c.TravelToBlockIndex(7);
        Assert.False(c.cursorAutoControl);
    }

    [Fact]
    public void A_carousel_without_blocks_has_no_nearest_block_and_never_glides()
    {
        using var r = new CarouselRig(count: 0);
        Assert.Equal(-1, r.Carousel.GetNearestIndex());
        Assert.Equal(0f, r.Carousel.cursorMin);
        r.Step(3);
        Assert.False(r.Carousel.cursorAutoControl);
    }
}
