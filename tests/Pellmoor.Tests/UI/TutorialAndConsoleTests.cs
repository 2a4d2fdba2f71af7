/*
 * Exercises the tutorial screen, the tutorial overlay and the debug console through simulated
 * clicks, then checks that screens on show allocate no memory per frame. Each test opens its
 * screen in a ScreenTestScope and steps frames until animations and menu changes have taken
 * effect. Console controls are not scene objects but drawn GUI commands, so ClickGui and Shows
 * find them by their text in the latest commands. The chosen console option is static and outlives
 * the console object, which one test relies on.
 */
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.UI;
using static Pellmoor.Tests.GuiTests.GuiKit;

namespace Pellmoor.Tests.UI;

public sealed class TutorialAndConsoleTests
{
    [Fact]
    public void The_tutorial_s_go_button_starts_the_game_once_and_freezes_the_explanation()
    {
        using var s = new ScreenTestScope(clMenuManager.SUB_IDX_TUTORIAL);
        var tutorial = s.Screen<clSubTutorial>();
        var demo = tutorial.tutorialAnimator!.GetComponent<clTutorialDemo>()!;
        // The pose is sampled to tell a moving explanation from a frozen one: it must differ after
        // ten frames now, and stay equal after the button is used.
        float before = demo.pose;
        s.Step(10);
        Assert.NotEqual(before, demo.pose); // the explanation plays

        var go = s.Button("Go");
        // Clicks twice with a frame between, so the second click arrives after the first has been
        // handled; the single link below proves it was ignored.
        s.Host.Input.Press(s.Ui.Screen(go.transform.position)).Release().Wait(1).Press(s.Ui.Screen(go.transform.position)).Release();
        s.Step(8);
        Assert.True(tutorial.isDone);
        Assert.Equal(["play again"], s.Links);
        Assert.Equal(0f, tutorial.tutorialAnimator.speed);
        float frozen = demo.pose;
        s.Step(10);
        Assert.Equal(frozen, demo.pose);

        // Out at once when the menu goes: the panel does not spring, it snaps.
        s.Manager.RequestClearMenu();
        // A single frame is enough only because the panel jumps to its hidden position; a spring
        // would still be on its way.
        s.Step(1);
        Assert.Equal(tutorial.pMainPivot!.hiddenPosition.Y, tutorial.pMainPivot.transform.localPosition.Y, 3);
    }

    [Fact]
    public void The_explanation_shows_the_colour_blind_shapes_while_the_option_is_on()
    {
        using var s = new ScreenTestScope(clMenuManager.SUB_IDX_TUTORIAL);
        var demo = s.Screen<clSubTutorial>().tutorialAnimator!.GetComponent<clTutorialDemo>()!;
        // The marks exist from the start but are disabled, so switching the option on only has to
        // enable them.
        Assert.All(demo.marks, m => Assert.False(m.enabled));
        clColorBlindOption.mSetEnabled(true);
        s.Step(2);
        Assert.All(demo.marks, m => Assert.True(m.enabled));
        // Checks number and order as well: four marks, of which the third alone has a different
        // shape.
        Assert.Equal([clUiIcons.BallShape(0), clUiIcons.BallShape(0), clUiIcons.BallShape(2), clUiIcons.BallShape(0)], demo.marks.Select(m => m.sprite));
    }

    [Fact]
    public void The_tutorial_overlay_shows_itself_and_hide_and_destroy_sends_it_away_a_second_later()
    {
        using var s = new ScreenTestScope(clMenuManager.SUB_IDX_OPTIONS);
        var overlay = Resources.Load(ScreenTemplates.cTUTORIAL_OVERLAY_PATH)!.Instantiate().GetComponent<clTutorial>()!;
        Assert.Same(overlay, clTutorial.instance);
        s.Step(60);
        Assert.Equal(overlay.pivot!.showingPosition.Y, overlay.pivot.transform.localPosition.Y, 2);
        // The label may have wrapped, so line breaks are turned back into spaces before comparing
        // with the source string.
        Assert.Equal(clLocStrings.cLST_TUTORIAL_DRAG_TO_STEER[0], overlay.txtDragToSteer!.text!.text.Replace('\n', ' '));

        clTutorial.HideAndDestroy();
        // The static instance is cleared at once, though the object itself lives on while it
        // leaves.
        Assert.Null(clTutorial.instance);
        clTutorial.HideAndDestroy(); // nothing left to send away
        // The two waits bracket the delay: the overlay still exists after 30 frames and must be
        // gone after 70.
        s.Step(30);
        Assert.False(overlay.IsDestroyed);
        s.Step(40);
        Assert.True(overlay.IsDestroyed);
    }

    /// <summary>Clicks the overlay GUI's control that shows <paramref name="text"/>.</summary>
    private static void ClickGui(ScreenTestScope s, string text)
    {
        // Clicks the middle of the text's rectangle. The text must match a control that is
        // currently drawn, so the right tab has to be open first.
        var r = Text(text).rect;
        s.Host.Input.Press(At(r.x + r.width * 0.5f, r.y + r.height * 0.5f)).Release();
        s.Step(3);
    }

    /// <summary>
    /// Needs the exact text, so "Fog: True" stops matching once the switch reads otherwise.
    /// </summary>
    private static bool Shows(string text) => Commands().Any(c => c.kind == GuiCommandKind.Text && c.text == text);

    [Fact]
    public void The_console_draws_its_two_tabs_logs_its_commands_and_keeps_the_chosen_option_across_openings()
    {
        using var log = Log.Capture();
        using var s = new ScreenTestScope(clMenuManager.SUB_IDX_OPTIONS);
        s.Manager.RequestMenuIndex(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
        s.Step(60);
        var console = s.Screen<clSubDebugConsole>();
        Assert.NotNull(console.pShadowInstance);
        foreach (var t in new[] { "Close on Command", "Default", "MetaData", "FX", "Camera FX: True", "Background Particles: True", "Fog: True", "SECTION B", "DELETE PROFILES" })
            Assert.True(Shows(t), t);

        ClickGui(s, "Camera FX: True");
        ClickGui(s, "Function 2");
        ClickGui(s, "DELETE PROFILES");
        // Other log lines may come between, so only these three are kept; the comparison then
        // checks that each was logged once and in click order.
        Assert.Equal(["Camera FX", "Function 2", "DELETE PROFILES"], log.Lines.Where(l => l is "Camera FX" or "Function 2" or "DELETE PROFILES"));

        ClickGui(s, "MetaData");
        Assert.Equal(1, console.toolbarInt);
        Assert.True(Shows("Select Meta data:"));
        ClickGui(s, "Option 3");
        // The index counts from zero, so "Option 3" is stored as 2.
        Assert.Equal(2, clSubDebugConsole.metaDataIndexSelector);
        ClickGui(s, "Execute Option");
        Assert.Contains("Meta data option : Option 3", log.Lines);
        Assert.True(Shows("Current Meta data: Option 3"));

        // Back returns to the screen the console was opened from.
        s.Click("Back");
        s.Step(5);
        Assert.Equal(clMenuManager.SUB_IDX_OPTIONS, s.Manager.activeSubMenuIndex);
        s.Step(40);
        // The old console must be gone before the next opening, so the option found again below
        // cannot come from the same object.
        Assert.True(console.IsDestroyed);
        s.Manager.RequestMenuIndex(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
        s.Step(40);
        Assert.Equal(2, clSubDebugConsole.metaDataIndexSelector);
    }

    [Fact]
    public void Close_on_command_leaves_the_console_and_opened_over_no_screen_the_console_clears_the_menu()
    {
        using var s = new ScreenTestScope(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
        var console = s.Screen<clSubDebugConsole>();
        // No screen was open before the console, so there is none to return to, and closing it
        // takes the menu offline.
        Assert.Equal(clMenuManager.SUB_IDX_NONE, console.returnMenuIndex);
        ClickGui(s, "Close on Command");
        Assert.True(console.toggleCloseOnCommand);
        s.Step(5);
        Assert.Equal(clMenuManager.STATE.OFFLINE, s.Manager.pCurrentState);
        Assert.Null(s.Manager.pSubMenu);
    }
}

public sealed class ScreenAllocationTests
{
    [Theory]
    [InlineData(clMenuManager.SUB_IDX_OPTIONS)]
    [InlineData(clMenuManager.SUB_IDX_TUTORIAL)]
    [InlineData(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE)]
    public void A_frame_of_a_screen_on_show_allocates_nothing(int screen)
    {
        using var s = new ScreenTestScope(screen);
        // The explanation moving, the switches and the shapes on: every per-frame path of the screens runs.
        clColorBlindOption.mSetEnabled(true);
        var ball = new GameObject("Ball");
        clColorBlindMark.AttachTo(ball, null, 3).viewCamera = s.Ui.MenuCamera;
        // Warm-up frames let one-time work, such as opening the screen and first-use allocations,
        // finish before counting starts.
        s.Step(30);
        // The counter covers this thread only and never goes down when memory is collected, so
        // even a short-lived object in the 60 frames would show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
