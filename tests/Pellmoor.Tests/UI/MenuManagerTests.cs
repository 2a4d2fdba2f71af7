/*
 * Drives clMenuManager one Step at a time through its states and checks which screen is active,
 * which was previous and what gets logged. Requests only set a buffer or a flag, and later steps
 * act on them: the old screen is sent out, the new one created, and then its index becomes active.
 * TestScreen records the calls it receives, so their order can be compared as a list. The last
 * tests cover the menu camera's tall-screen range and the size of its view.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;
using STATE = Pellmoor.UI.clMenuManager.STATE;

namespace Pellmoor.Tests.UI;

public class MenuManagerTests
{
    private const int A = 8, B = 9;

    /// <summary>
    /// Gives null both when no screen is up and when the screen is of another type, so use it only
    /// after the steps that create one.
    /// </summary>
    private static TestScreen? Screen(UiTestScope ui) => ui.Manager.pSubMenu as TestScreen;

    [Fact]
    public void The_first_screen_comes_in_and_a_swap_takes_three_frames_with_the_old_screen_kept_half_a_second()
    {
        using var ui = new UiTestScope();
        Assert.Equal(STATE.IDLE, ui.Manager.pCurrentState);
        // One step both creates the screen and starts its way in; the index becomes active a step
        // later.
        ui.Step(); // IDLE: create A
        Assert.Equal(STATE.TRANSITION_IN, ui.Manager.pCurrentState);
        var a = Screen(ui)!;
        Assert.Equal(new[] { "in", "register" }, a.Calls);
        ui.Step();
        Assert.Equal(A, ui.Manager.activeSubMenuIndex);
        Assert.True(ui.Manager.IsMenuIdle());

        // Frame one sends A out, frame two creates B and stores A as previous, and frame three
        // makes B active.
        ui.Manager.RequestMenuIndex(B);
        ui.Step();
        Assert.Equal(STATE.TRANSITION_OUT, ui.Manager.pCurrentState);
        Assert.Equal(new[] { "in", "register", "out", "unregister" }, a.Calls);
        ui.Step();
        var b = Screen(ui)!;
        Assert.NotSame(a, b);
        Assert.Equal(A, ui.Manager.previousSubMenuIndex);
        Assert.False(a.IsDestroyed); // still on screen while it slides out
        ui.Step();
        Assert.Equal(B, ui.Manager.activeSubMenuIndex);
        // Thirty more steps outlast the time the old screen is kept, so only B remains under the
        // manager.
        ui.Step(30);
        Assert.True(a.IsDestroyed);
        Assert.Same(b.transform.parent, ui.Manager.transform);
    }

    [Fact]
    public void Only_the_last_of_two_requests_in_a_frame_is_served_and_the_active_index_is_dropped()
    {
        using var ui = new UiTestScope(firstScreen: A);
        ui.Step(2);
        ui.Manager.RequestMenuIndex(B);
        // The buffer holds one index, so A overwrites B. As A is already active, the request is
        // dropped and the screen is neither sent out nor created again.
        ui.Manager.RequestMenuIndex(A);
        ui.Step();
        Assert.Equal(STATE.IDLE, ui.Manager.pCurrentState);
        Assert.Equal(clMenuManager.SUB_IDX_NONE, ui.Manager.requestedMenuIndexBuffer);
        Assert.Equal(new[] { "in", "register" }, Screen(ui)!.Calls);
    }

    [Fact]
    public void Clearing_stores_the_previous_screen_so_go_previous_brings_it_back_and_clear_then_request_serves_the_request()
    {
        using var ui = new UiTestScope();
        ui.Step(2);
        ui.Manager.RequestClearMenu();
        ui.Step(2);
        Assert.Equal(STATE.OFFLINE, ui.Manager.pCurrentState);
        Assert.Equal(A, ui.Manager.previousSubMenuIndex);
        Assert.Null(ui.Manager.pSubMenu);

        // Going back is asked for by notification, and it must work from OFFLINE, where no screen
        // is left to start from.
        clNotificationCenter.PostNotification(null, "NTF_GO_PREVIOUS");
        ui.Step(2);
        Assert.Equal(A, ui.Manager.activeSubMenuIndex);

        // The two requests are kept apart, so the clear does not swallow the request for B made
        // after it.
        ui.Manager.RequestClearMenu();
        ui.Manager.RequestMenuIndex(B);
        ui.Step(3);
        Assert.Equal(B, ui.Manager.activeSubMenuIndex);
    }

    [Fact]
    public void A_missing_screen_is_said_once_and_retried_while_the_manager_carries_on()
    {
        using var log = Log.Capture();
        using var ui = new UiTestScope(firstScreen: clMenuManager.SUB_IDX_MAIN_MENU);
        // Names no template answers to, whatever screens the game has by now.
        ui.Manager.pSubMenus[clMenuManager.SUB_IDX_MAIN_MENU] = "NoSuchScreen";
        ui.Manager.pSubMenus[clMenuManager.SUB_IDX_MISSIONS] = "NoSuchScreenEither";
        // Ten steps give several tries but a single log line. The index stays in the buffer, which
        // is what keeps the retry going.
        ui.Step(10);
        Assert.Single(log.Lines, l => l == "Unable to instantiate requested sub menu with index: 0");
        Assert.Equal(STATE.IDLE, ui.Manager.pCurrentState);
        Assert.Equal(0, ui.Manager.requestedMenuIndexBuffer);

        // A new request replaces the failing one, so a missing screen cannot block the menu.
        ui.Manager.RequestMenuIndex(A);
        ui.Step(2);
        Assert.Equal(A, ui.Manager.activeSubMenuIndex);

        // A missing screen asked for during a swap: the old one goes and no screen is left.
        ui.Manager.RequestMenuIndex(clMenuManager.SUB_IDX_MISSIONS);
        // The old screen is sent out before the new one is created, so a failure here leaves
        // nothing to fall back on. It has its own message, and the active index becomes
        // SUB_IDX_NONE.
        ui.Step(3);
        Assert.Contains("Unable to transition in requested sub menu with index: 6", log.Lines);
        Assert.Equal(clMenuManager.SUB_IDX_NONE, ui.Manager.activeSubMenuIndex);
        Assert.True(ui.Manager.IsMenuIdle());

        // A clear with nothing on screen is dropped silently.
        int lines = log.Lines.Count;
        ui.Manager.RequestClearMenu();
        ui.Step();
        Assert.False(ui.Manager.requestedClearMenus);
        Assert.Equal(STATE.IDLE, ui.Manager.pCurrentState);
        Assert.Equal(lines, log.Lines.Count);
    }

    [Fact]
    public void Initialize_names_each_empty_sub_menu_and_a_missing_popup_manager()
    {
        using var log = Log.Capture();
        // Initialize is held back so the faulty values are in place before it reads them.
        using var ui = new UiTestScope(initialize: false);
        ui.Manager.pSubMenus = ["", "SubOptions", ""];
        ui.Manager.pPopupManager = null;
        ui.Manager.Initialize();
        // Two of the three entries are empty, and each gets its own line.
        Assert.Equal(2, log.Lines.Count(l => l == "ERROR: Sub menu not assigned. Check the submenus array on the MenuManager prefab."));
        Assert.Contains("ERROR: PopupManager not assigned!", log.Lines);
        ui.Step(3);
        Assert.Equal(STATE.IDLE, ui.Manager.pCurrentState);
    }

    /// <summary>
    /// Both ends of the range count as tall; 0.01 beyond either end does not.
    /// </summary>
    [Theory]
    [InlineData(0.46f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.51f, false)]
    public void A_game_camera_aspect_from_046_to_05_counts_as_a_tall_screen(float aspect, bool tall) =>
        Assert.Equal(tall, clMenuCamera.IsTallAspect(aspect));

    [Fact]
    public void The_menu_camera_registers_itself_and_measures_its_view()
    {
        using var ui = new UiTestScope();
        var cam = clGameRefs.pMenuCamera!.pScript!;
        Assert.Equal(clMenuCamera.cOBJECT_NAME, cam.gameObject.name);
        // The height is twice the half-height of 5.12, and the width follows from it through the
        // camera's aspect.
        Assert.Equal(2f * 5.12f, cam.pViewSize.pHeight, 4);
        Assert.Equal(cam.pViewSize.pHeight * ui.MenuCamera.aspect, cam.pViewSize.pWidth, 4);
        Assert.False(clMenuCamera.isIphoneX);
    }
}
