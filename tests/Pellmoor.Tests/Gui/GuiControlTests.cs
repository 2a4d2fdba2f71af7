/*
 * Runs the immediate-mode GUI without a window and checks its clicks, selections and recorded draw
 * commands. GuiProbe.Add registers a callback that issues the controls anew in each frame, so
 * values such as a selection live in the test's captured variables and are passed back in. Pointer
 * input is queued as a script first, then played by running the host for enough frames to use it
 * up. At converts GUI coordinates, with y growing downward, to input positions, and Commands and
 * Text read what the latest frame recorded.
 */
using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.Tests.GuiTests.GuiKit;

namespace Pellmoor.Tests.GuiTests;

public sealed class GuiControlTests
{
    /// <summary>
    /// Covers x from 100 to 300 and y from 100 to 150, with the near edges inside and the far ones
    /// outside: a press at (100, 100) counts, one at y 150 does not.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 200, 50);

    /// <summary>Points are GUI coordinates: "in" lies on the button, "out" beside it.</summary>
    [Theory]
    [InlineData("press in, release in", 150f, 120f, 160f, 130f, 1)]
    [InlineData("press in, leave, release outside", 150f, 120f, 400f, 120f, 0)]
    [InlineData("press outside, enter, release in", 400f, 120f, 150f, 120f, 0)]
    [InlineData("press just below the button", 150f, 150f, 150f, 150f, 0)]
    [InlineData("press on the top edge", 100f, 100f, 100f, 100f, 1)]
    public void A_button_clicks_when_a_press_that_began_on_it_is_released_on_it(string what, float px, float py, float rx, float ry, int clicks)
    {
        using var host = new HeadlessHost();
        int count = 0;
        // The callback runs in every frame, so a click reported for more than one frame would push
        // the count above 1.
        GuiProbe.Add(() => { if (Gui.Button(ButtonRect, "OK")) count++; });
        host.Input.Press(At(px, py)).MoveTo(At(rx, ry)).Release().Wait(3);
        host.Run(6);
        // Assert.True is used for its message, which names the failing case.
        Assert.True(clicks == count, $"{what}: {count} clicks");
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks_once_on_the_release_frame()
    {
        using var host = new HeadlessHost();
        var clickFrames = new List<int>();
        GuiProbe.Add(() => { if (Gui.Button(ButtonRect, "OK")) clickFrames.Add(Time.frameCount); });
        host.Input.Press(At(150, 120)).MoveTo(At(600, 600)).MoveTo(At(150, 110)).Release().Wait(2);
        host.Run(6);
        // The press, the two moves and the release take one frame each, so the release falls in
        // frame 4. The list also shows that no other frame reported a click.
        Assert.Equal(new[] { 4 }, clickFrames);
    }

    [Fact]
    public void A_disabled_gui_draws_the_button_dimmed_and_never_clicks()
    {
        using var host = new HeadlessHost();
        int count = 0;
        GuiProbe.Add(() =>
        {
            Gui.enabled = false;
            if (Gui.Button(ButtonRect, "OK")) count++;
        });
        host.Input.Tap(At(150, 120)).Wait();
        host.Run(3);
        Assert.Equal(0, count);
        // Disabling halves the text's alpha; the comparison is rounded to 5 decimals.
        Assert.Equal(Gui.skin.button.textColor.a * 0.5f, Text("OK").color.a, 5);
    }

    [Fact]
    public void The_first_of_two_overlapping_buttons_takes_the_press()
    {
        using var host = new HeadlessHost();
        int first = 0, second = 0;
        GuiProbe.Add(() =>
        {
            // Both buttons have the same depth, so the second is drawn over the first, yet the
            // press goes to the one called earlier. Swapping the calls swaps the winner.
            if (Gui.Button(ButtonRect, "first")) first++;
            if (Gui.Button(ButtonRect, "second")) second++;
        });
        host.Input.Tap(At(150, 120)).Wait();
        host.Run(3);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        using var host = new HeadlessHost();
        bool on = false;
        // The toggle keeps no state: it takes the current value and returns the new one, which
        // must be stored for the next frame.
        GuiProbe.Add(() => on = Gui.Toggle(new Rect(10, 10, 300, 30), on, "Close on Command"));
        host.Input.Tap(At(20, 20)).Wait();
        host.Run(3);
        Assert.True(on);
        host.Input.Tap(At(250, 20)).Wait(); // the label is part of the toggle
        host.Run(3);
        Assert.False(on);
    }

    /// <summary>
    /// Two tabs over 300 pixels make cells 150 wide: x 149 is still in cell 0 and x 150 already in
    /// cell 1. The selection starts at -1, so a click that misses is told apart from one on cell 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0)]
    [InlineData(149f, 20f, 0)]
    [InlineData(150f, 20f, 1)]
    [InlineData(299f, 39f, 1)]
    [InlineData(300f, 20f, -1)] // beside the toolbar: the selection stays
    public void A_toolbar_selects_the_cell_clicked(float x, float y, int expected)
    {
        using var host = new HeadlessHost();
        int selected = -1;
        var tabs = new[] { "Default", "MetaData" };
        GuiProbe.Add(() => selected = Gui.Toolbar(new Rect(0, 0, 300, 40), selected, tabs));
        host.Input.Tap(At(x, y)).Wait();
        host.Run(3);
        Assert.Equal(expected, selected);
    }

    /// <summary>Eight options in three columns: rows of 3, 3 and 2 cells, 30 pixels tall.</summary>
    [Theory]
    [InlineData(10f, 105f, 0)]
    [InlineData(290f, 105f, 2)]
    [InlineData(150f, 145f, 4)]
    [InlineData(10f, 185f, 6)]
    [InlineData(150f, 185f, 7)]
    [InlineData(250f, 185f, 3)] // the empty ninth cell: the selection stays
    public void A_selection_grid_fills_rows_of_its_column_count(float x, float y, int expected)
    {
        using var host = new HeadlessHost();
        // None of the clicked cells has index 3, so a result of 3 can only mean that the selection
        // was kept.
        int selected = 3;
        var options = Enumerable.Range(1, 8).Select(i => "Option " + i).ToArray();
        // The index is row times 3 plus column, with cells 100 wide and 30 tall. A tap at (150,
        // 145) is in column 1 and row 1, giving 4; one at (250, 185) would give 8, past the last
        // option, 7.
        GuiProbe.Add(() => selected = Gui.SelectionGrid(new Rect(0, 100, 300, 90), selected, options, 3));
        host.Input.Tap(At(x, y)).Wait();
        host.Run(3);
        Assert.Equal(expected, selected);
    }

    [Fact]
    public void The_selected_cell_is_drawn_with_the_on_colour()
    {
        using var host = new HeadlessHost();
        var tabs = new[] { "A", "B", "C" };
        GuiProbe.Add(() => Gui.Toolbar(new Rect(0, 0, 300, 40), 1, tabs));
        host.Step();
        // Text is recorded as commands too, so only the quads are kept: one background for each
        // cell, in cell order.
        var quads = Commands().Where(c => c.kind == GuiCommandKind.Quad).ToArray();
        Assert.Equal(3, quads.Length);
        Assert.Equal(Gui.skin.button.onBackground, quads[1].color);
        Assert.Equal(Gui.skin.button.background, quads[0].color);
    }

    [Fact]
    public void Lower_depth_draws_on_top_and_one_depth_keeps_the_recording_order()
    {
        using var host = new HeadlessHost();
        var r = new Rect(0, 0, 10, 10);
        GuiProbe.Add(() =>
        {
            Gui.color = Color.red;
            Gui.DrawTexture(r, null);
            Gui.depth = -10;
            Gui.color = Color.blue;
            Gui.DrawTexture(r, null);
            Gui.depth = 5;
            Gui.color = Color.yellow;
            Gui.DrawTexture(r, null);
            Gui.depth = 0;
            Gui.color = Color.green;
            Gui.DrawTexture(r, null);
            Gui.depth = -10; // left set: the next behaviour still starts at depth 0, white
        });
        GuiProbe.Add(() => Gui.DrawTexture(r, null));
        host.Step();
        var drawn = Commands().Select(c => (c.depth, c.color)).ToArray();
        // Higher depths come first and so lie underneath. Red, green and the second probe's white
        // all have depth 0 and must stay in the order they were recorded, which calls for a stable
        // sort.
        Assert.Equal(new[] { (5, Color.yellow), (0, Color.red), (0, Color.green), (0, Color.white), (-10, Color.blue) }, drawn);
    }

    [Fact]
    public void A_texture_is_stretched_over_its_rect_and_tinted_by_the_gui_colour()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(4, 4);
        var tint = new Color(1, 1, 1, 0.25f);
        GuiProbe.Add(() =>
        {
            Gui.color = tint;
            Gui.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), tex);
        });
        host.Step();
        var c = Assert.Single(Commands());
        Assert.Same(tex, c.texture);
        Assert.Equal(tint, c.color);
        Assert.Equal(new Rect(0, 0, Screen.width, Screen.height), c.rect);
        // A rect that exactly fills the screen does not count as clipped.
        Assert.False(c.clipped);
    }

    [Fact]
    public void Commands_are_cleared_each_frame()
    {
        using var host = new HeadlessHost();
        bool draw = true;
        GuiProbe.Add(() => { if (draw) Gui.Label(new Rect(0, 0, 100, 20), "hello"); });
        host.Step();
        Assert.Equal("hello", Text("hello").text);
        // The probe stays registered but now issues nothing, so anything still listed would be
        // left over from the frame before.
        draw = false;
        host.Step();
        Assert.Empty(Commands());
    }

    [Fact]
    public void Label_button_and_texture_record_without_allocating_once_warm()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 2);
        var r = new Rect(10, 10, 100, 30);
        var items = new[] { "a", "b", "c" };
        int sel = 0;
        void Frame()
        {
            // The frame is opened and closed by hand instead of through the host, so that only the
            // GUI's own work is measured.
            Gui.BeginFrame();
            for (int i = 0; i < 50; i++)
            {
                Gui.Label(r, "label");
                Gui.DrawTexture(r, tex);
                Gui.Button(r, "button");
            }
            Gui.depth = 1; // out of order: the frame gets sorted
            sel = Gui.Toolbar(r, sel, items);
            GuiLayout.BeginArea(new Rect(0, 0, 300, 600));
            GuiLayout.Label("row");
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("x");
            GuiLayout.Button("y");
            GuiLayout.EndHorizontal();
            GuiLayout.EndArea();
            Gui.EndFrame();
        }
        // Warm-up: buffers and caches may allocate here, before the count is taken.
        for (int i = 0; i < 5; i++) Frame();
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_mouse_position_is_flipped_into_gui_space()
    {
        using var host = new HeadlessHost();
        // Input positions have y growing upward from the bottom edge, so 40 below the top is
        // Screen.height - 40 here and plain 40 in GUI space; x is unchanged.
        host.Input.MoveTo(new Vector2(30, Screen.height - 40));
        host.Step();
        Assert.Equal(new Vector2(30, 40), Gui.mousePosition);
    }
}
