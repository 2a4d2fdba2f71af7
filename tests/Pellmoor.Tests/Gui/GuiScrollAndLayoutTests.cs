/*
 * Draws GUI in a headless host and checks scroll views, clipping and automatic layout by their
 * effects. The tests register draw callbacks through GuiProbe, step the host so that the callbacks
 * run, then read the recorded draw commands through Text or the values the callbacks stored. Text
 * demands exactly one matching command, so a label it looks up must be unique in the frame.
 * Rectangles are in GUI space, where y grows downward; At flips a point into screen space before
 * it goes to the input.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.GuiTests.GuiKit;

namespace Pellmoor.Tests.GuiTests;

public sealed class GuiScrollAndLayoutTests
{
    /// <summary>
    /// Covers x 100 to 300 and y 100 to 200; the non-zero origin makes a forgotten view offset
    /// visible in the expected rectangles.
    /// </summary>
    private static readonly Rect View = new(100, 100, 200, 100);
    private static readonly string[] Items = Enumerable.Range(0, 10).Select(i => "item " + i).ToArray();

    /// <summary>Ten 40-pixel buttons (400 pixels of content) in a 100-pixel view; remembers the last one clicked.</summary>
    private sealed class ScrollFixture
    {
        /// <summary>
        /// Replaced on each draw by what BeginScrollView returns. An object initializer can still
        /// set the starting position, because the constructor registers Draw without running it.
        /// </summary>
        public Vector2 scroll;
        /// <summary>
        /// Stays at -1 until a button reports a click, since 0 is a valid item index.
        /// </summary>
        public int clicked = -1;

        public ScrollFixture() => GuiProbe.Add(Draw);

        private void Draw()
        {
            // The content starts at 0, so content y lands at 100 + y - scroll.Y. The returned
            // position has to be passed in again next frame, or wheel movement would be lost.
            scroll = Gui.BeginScrollView(View, scroll, new Rect(0, 0, 180, 400));
            for (int i = 0; i < Items.Length; i++)
                if (Gui.Button(new Rect(0, i * 40, 180, 40), Items[i])) clicked = i;
            Gui.EndScrollView();
            Gui.Label(new Rect(0, 0, 50, 20), "after");
        }
    }

    [Fact]
    public void Content_is_offset_by_the_scroll_position_and_clipped_to_the_view()
    {
        using var host = new HeadlessHost();
        var f = new ScrollFixture { scroll = new Vector2(0, 60) };
        host.Step();
        var first = Text("item 0");
        // Item 0 lands at 100 + 0 - 60 = 40, above the view's top edge. The command keeps its full
        // rectangle and carries the clip beside it, so it is not cut down to the visible part.
        Assert.Equal(new Rect(100, 40, 180, 40), first.rect);
        Assert.True(first.clipped);
        Assert.Equal(View, first.clip);
        Assert.Equal(new Rect(100, 120, 180, 40), Text("item 2").rect);
        Assert.False(Text("after").clipped); // the clip ends with the scroll view
        Assert.Equal(new Vector2(0, 60), f.scroll);
    }

    /// <summary>
    /// Content y is the GUI y - 100 + 60, and dividing it by 40 gives the item: 199 gives 159 and
    /// item 3, the last with any pixel in view.
    /// </summary>
    [Theory]
    [InlineData(150f, 50f, -1)]  // on item 0, scrolled above the view: clipped away, so not clickable
    [InlineData(150f, 110f, 1)]  // content y 70
    [InlineData(150f, 199f, 3)]  // content y 159
    [InlineData(150f, 210f, -1)] // item 4 shows there no more
    public void Only_the_visible_part_of_the_content_takes_clicks(float x, float y, int expected)
    {
        using var host = new HeadlessHost();
        var f = new ScrollFixture { scroll = new Vector2(0, 60) };
        host.Input.Tap(At(x, y)).Wait();
        // Gui.Button reports a click from inside Draw, so frames have to run before clicked can be
        // read.
        host.Run(3);
        Assert.Equal(expected, f.clicked);
    }

    /// <summary>
    /// Negative notches scroll down, 40 pixels each: -20 would reach 800 but stops at 300. The last
    /// row points at x 400, right of the view's edge at 300.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, -1f, 40f)]   // one notch down
    [InlineData(150f, 150f, -20f, 300f)] // clamped to the content's end (400 - 100)
    [InlineData(150f, 150f, 3f, 0f)]     // clamped at the top
    [InlineData(400f, 150f, -1f, 0f)]    // the wheel outside the view does nothing
    public void The_mouse_wheel_over_the_view_scrolls_within_the_content(float x, float y, float notches, float expected)
    {
        using var host = new HeadlessHost();
        var wheel = new WheelInput(host.Input);
        // The world now polls the wrapper, which polls the script first and then adds the wheel,
        // so moves made through host.Input still arrive.
        host.World.InputSource = wheel;
        var f = new ScrollFixture();
        host.Input.MoveTo(At(x, y));
        // Puts the pointer in place one frame ahead of the notches, which Poll hands over once and
        // then clears.
        host.Step();
        wheel.Scroll(notches);
        host.Step();
        Assert.Equal(expected, f.scroll.Y);
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        using var host = new HeadlessHost();
        GuiProbe.Add(() =>
        {
            Gui.BeginScrollView(new Rect(0, 0, 100, 100), Vector2.Zero, new Rect(0, 0, 100, 100));
            Gui.BeginScrollView(new Rect(50, 50, 100, 100), Vector2.Zero, new Rect(0, 0, 100, 100));
            Gui.Label(new Rect(0, 0, 10, 10), "deep");
            Gui.EndScrollView();
            Gui.EndScrollView();
        });
        host.Step();
        // The outer view covers 0 to 100 and the inner one 50 to 150 on both axes, so the common
        // part starts at 50 and is 50 wide and high.
        Assert.Equal(new Rect(50, 50, 50, 50), Text("deep").clip);
    }

    [Fact]
    public void A_scroll_view_left_open_is_closed_with_one_warning_and_does_not_clip_the_next_behaviour()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        GuiProbe.Add(() => Gui.BeginScrollView(View, Vector2.Zero, new Rect(0, 0, 10, 10)));
        GuiProbe.Add(() => Gui.Label(new Rect(0, 0, 10, 10), "free"));
        // The view is left open in each of these frames, so the single log line below also shows
        // that the warning is not repeated.
        host.Run(3);
        Assert.False(Text("free").clipped);
        Assert.Single(log.Lines, l => l.Contains("left open"));
    }

    [Fact]
    public void Layout_stacks_elements_down_the_area_and_rows_share_the_width()
    {
        using var host = new HeadlessHost();
        var area = new Rect(20, 30, 308, 600);
        GuiProbe.Add(() =>
        {
            GuiLayout.BeginArea(area);
            GuiLayout.Label("FX");
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("one");
            GuiLayout.Button("two");
            GuiLayout.Button("three");
            GuiLayout.EndHorizontal();
            GuiLayout.Button("below");
            GuiLayout.EndArea();
        });
        host.Run(2); // a row learns its element count in its first frame
        float gap = GuiLayout.spacing;
        var label = Text("FX").rect;
        Assert.Equal((area.x, area.y, area.width), (label.x, label.y, label.width));
        var one = Text("one").rect;
        var two = Text("two").rect;
        var three = Text("three").rect;
        Assert.Equal(label.yMax + gap, one.y);
        Assert.Equal((one.y, one.y), (two.y, three.y));
        // Three buttons share what is left after the two gaps between them; a gap of 4 would give
        // (308 - 8) / 3 = 100 each.
        float w = (area.width - 2 * gap) / 3;
        Assert.Equal((area.x, w), (one.x, one.width));
        Assert.Equal((one.xMax + gap, w), (two.x, two.width));
        // Compared to three decimals, because adding up thirds of the width can round in float.
        Assert.Equal(area.xMax, three.xMax, 3);
        var below = Text("below").rect;
        Assert.Equal((area.x, one.yMax + gap, area.width), (below.x, below.y, below.width));
    }

    [Fact]
    public void A_layout_button_clicks_where_it_is_drawn()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        GuiProbe.Add(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("left");
            if (GuiLayout.Button("right")) clicks++;
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
        });
        // The row needs its element count before the button's rectangle settles, so the position
        // to tap is read after the second frame.
        host.Run(2);
        var r = Text("right").rect;
        host.Input.Tap(At(r.center.X, r.center.Y)).Wait();
        host.Run(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_layout_scroll_view_holds_a_selection_grid_and_scrolls_to_the_grid_end()
    {
        using var host = new HeadlessHost();
        var wheel = new WheelInput(host.Input);
        host.World.InputSource = wheel;
        var options = Enumerable.Range(1, 8).Select(i => "Option " + i).ToArray();
        int selected = 0;
        var scroll = Vector2.Zero;
        const float height = 50f;
        GuiProbe.Add(() =>
        {
            GuiLayout.Label("Select Meta data:");
            scroll = GuiLayout.BeginScrollView(scroll, 400, height);
            selected = GuiLayout.SelectionGrid(selected, options, 3);
            GuiLayout.EndScrollView();
            GuiLayout.Label("Meta data Operations");
        });
        host.Run(2);
        var grid = Text("Option 1").rect;
        Assert.True(Text("Option 1").clipped);
        var after = Text("Meta data Operations").rect;
        // The next element follows the view's bottom edge and not the end of the taller grid
        // inside it.
        Assert.Equal(Text("Option 1").clip.yMax + GuiLayout.spacing, after.y);

        // Without overflow there would be nothing to scroll, and the last assertion would not test
        // the clamp.
        Assert.True(Gui.skin.button.lineHeight * 3 > height, "the grid must be taller than the view for this check");
        host.Input.MoveTo(At(grid.x + 5, grid.y + 5));
        host.Step();
        // Far more notches than the grid needs, so the result is the clamped end whatever one
        // notch is worth.
        wheel.Scroll(-100);
        host.Step();
        // Eight options in three columns take three rows, the last with two options; the rows
        // follow each other without a gap.
        float content = 3 * Gui.skin.button.lineHeight;
        Assert.Equal(content - height, scroll.Y, 3);
    }

    [Fact]
    public void Each_behaviour_starts_its_layout_at_the_top_of_the_screen()
    {
        using var host = new HeadlessHost();
        GuiProbe.Add(() => { GuiLayout.Label("a1"); GuiLayout.Label("a2"); });
        GuiProbe.Add(() => GuiLayout.Label("b1"));
        host.Step();
        // Both first labels sit at 0, although a1 and a2 have already used space: the layout
        // position is not carried from one behaviour to the next.
        Assert.Equal(0f, Text("a1").rect.y);
        Assert.Equal(0f, Text("b1").rect.y);
        Assert.True(Text("a2").rect.y > 0f);
    }
}
