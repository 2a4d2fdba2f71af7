/*
 * Drives the popup manager through UiTestScope, with requests, simulated clicks and keys, and
 * posted notifications, and then looks at its list of open popups, the log and the observed
 * messages. A request returns an id, which is the handle for looking a popup up or dismissing it
 * and is also what its buttons send as text. Answering a popup removes it and posts its result
 * message if it was given one. Input and timers only take effect as frames are stepped, so the
 * tests step before they check them.
 */
using System.Globalization;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clPopupManager;

namespace Pellmoor.Tests.UI;

public class PopupTests
{
    /// <summary>
    /// Opens the plain one-button popup and returns its id. With the default empty result, pressing
    /// its button posts no message.
    /// </summary>
    private static int Ok(UiTestScope ui, string result = "") =>
        ui.Popups.RequestPopupOK(POPUP_ID_OK_A, "title", "message", "OK", result, true);

    /// <summary>
    /// The press and release are only queued on the input; the two frames stepped afterwards let
    /// the popup manager see them. The position is read at the time of the call, so the button has
    /// to be where it will be clicked.
    /// </summary>
    private static void Click(UiTestScope ui, clMenuTouchComponent? button)
    {
        ui.Host.Input.Press(ui.Screen(button!.transform.position)).Release();
        ui.Step(2);
    }

    [Fact]
    public void Ids_count_up_and_each_popup_stacks_one_step_nearer_in_front_of_the_open_ones()
    {
        using var ui = new UiTestScope();
        int first = Ok(ui), second = Ok(ui);
        Assert.Equal(first + 1, second);
        Assert.Equal(-6f, ui.Popups.GetPopupInstanceByID(first)!.zOrder);
        Assert.Equal(-7f, ui.Popups.GetPopupInstanceByID(second)!.zOrder);
        // The shadow lies one step behind its popup.
        Assert.Equal(-5f, ui.Popups.GetPopupInstanceByID(first)!.shadowInstance!.transform.position.Z);

        Assert.True(ui.Popups.RequestDismissPopUp(first));
        Assert.Equal(-7f, ui.Popups.GetPopupInstanceByID(second)!.zOrder);
        // The new depth follows the front-most open popup, not the number of open ones. With the
        // first gone and the second at -7, counting would give -7 again and put two popups at the
        // same depth; the third gets -8.
        int third = Ok(ui);
        Assert.Equal(-8f, ui.Popups.GetPopupInstanceByID(third)!.zOrder);
        Assert.Equal(-8f, ui.Popups.GetPopupInstanceByID(third)!.pivot!.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_type_without_a_template_returns_minus_one_and_the_lost_id_is_skipped(int type)
    {
        using var log = Log.Capture();
        using var ui = new UiTestScope();
        int before = Ok(ui);
        Assert.Equal(-1, ui.Popups.RequestPopupOK(type, "", "", "", "", false));
        Assert.Contains("ERROR: Unable to instantiate requested popup of type index: " + type, log.Lines);
        // The failed request uses up an id: if the first popup got 1, the failure takes 2 and the
        // next popup gets 3. Only the two that opened are in the list.
        Assert.Equal(before + 2, Ok(ui));
        Assert.Equal(2, ui.Popups.popupList.Count);

        // An empty template entry is refused in the same way as an index outside the table.
        ui.Popups.pPopupDefinitions[POPUP_ID_HINT] = "";
        Assert.Equal(-1, ui.Popups.RequestPopupOK(POPUP_ID_HINT, "", "", "", "", false));
    }

    [Fact]
    public void Button_B_of_a_yes_no_popup_posts_result_1_and_removes_it_and_a_popup_without_result_posts_nothing()
    {
        using var ui = new UiTestScope();
        ui.Messages.Observe("RESULT");
        int id = ui.Popups.RequestPopupYesNo(POPUP_ID_YES_NO_A, "Sure?", "Really", "Yes", "No", "RESULT", true);
        var popup = (clPopupYesNo)ui.Popups.GetPopupInstanceByID(id)!;
        Assert.Equal("No", popup.buttonBText!.rawText);
        Assert.Equal(id.ToString(CultureInfo.InvariantCulture), popup.buttonB!.touchNotificationHash);
        ui.Step(30);
        Click(ui, popup.buttonB);
        var answer = Assert.Single(ui.Messages.Received);
        Assert.Equal(("RESULT", (int?)RESULT_BTN_B), (answer.name, answer.result));
        // The popup leaves the manager's list as soon as it is answered, while its object is only
        // checked for destruction after one more frame.
        Assert.Null(ui.Popups.GetPopupInstanceByID(id));
        ui.Step();
        Assert.True(popup.IsDestroyed);

        int silent = Ok(ui);
        var ok = (clPopupOk)ui.Popups.GetPopupInstanceByID(silent)!;
        ui.Step(30);
        Click(ui, ok.buttonA);
        // Still the one message from the yes/no popup, so the second click added none.
        Assert.Single(ui.Messages.Received);
        Assert.Empty(ui.Popups.popupList);
    }

    [Fact]
    public void Answers_and_dismissals_for_a_gone_popup_are_warned_about_and_change_nothing()
    {
        using var log = Log.Capture();
        using var ui = new UiTestScope();
        int id = Ok(ui);
        Assert.True(ui.Popups.RequestDismissPopUp(id));
        Assert.False(ui.Popups.RequestDismissPopUp(id));
        Assert.Contains("WARNING: Attempt to dismiss inexistent popup with id: " + id, log.Lines);

        // Imitates the press of button A with the id as text in the payload, the form a real
        // button sends it in. The second post below has no payload, and its id is then reported as
        // -1.
        Pellmoor.Core.clNotificationCenter.PostNotification(null, NTF_BTN_A,
            new System.Collections.Hashtable { ["dataStr"] = id.ToString(CultureInfo.InvariantCulture), ["dataStr2"] = "" });
        Assert.Contains("WARNING: Notification for btn A press on popup that was not found. id = " + id, log.Lines);
        Pellmoor.Core.clNotificationCenter.PostNotification(null, NTF_BTN_CANCEL);
        Assert.Contains("WARNING: Notification for btn SELF CANCEL press on popup that was not found. id = -1", log.Lines);
        Assert.Empty(ui.Popups.popupList);
    }

    [Fact]
    public void A_no_buttons_popup_with_auto_dismiss_goes_after_two_seconds_of_game_time_without_a_post()
    {
        using var ui = new UiTestScope();
        ui.Messages.Observe("RESULT");
        int id = ui.Popups.RequestPopupNoButtons(POPUP_ID_JUST_SPINNER, "", "", "RESULT", true, 2f);
        // The 2 seconds have to run out between frame 100 and frame 130; at 60 frames a second
        // that is frame 120.
        ui.Step(100);
        Assert.NotNull(ui.Popups.GetPopupInstanceByID(id));
        ui.Step(30);
        Assert.Null(ui.Popups.GetPopupInstanceByID(id));
        Assert.Empty(ui.Messages.Received);
    }

    [Fact]
    public void Escape_and_enter_answer_the_popup_in_front_with_its_back_and_default_choices()
    {
        using var ui = new UiTestScope();
        ui.Messages.Observe("RESULT");
        // Opened from back to front, so the wait popup covers the yes/no popup, which covers the
        // three-button one. Keys reach only the front one, and the test uncovers them one after
        // another.
        int back = ui.Popups.RequestPopupYesNoCancel(POPUP_ID_YES_NO_CANCEL_A, "", "?", "A", "B", "C", "RESULT");
        int front = ui.Popups.RequestPopupYesNo(POPUP_ID_YES_NO_A, "", "?", "Yes", "No", "RESULT", false);
        int wait = ui.Popups.RequestPopupNoButtons(POPUP_ID_JUST_SPINNER, "", "", "", false, 0f);
        ui.Step();

        // The wait lock has no keyboard answer, so Escape does nothing while it is in front.
        ui.Host.Input.Key(KeyCode.Escape);
        ui.Step();
        Assert.Empty(ui.Messages.Received);
        ui.Popups.RequestDismissPopUp(wait);

        // The wait takes a frame before the key, so two frames are stepped for the key to arrive.
        ui.Host.Input.Wait().Key(KeyCode.Escape);
        ui.Step(2);
        Assert.Equal((int?)RESULT_BTN_B, Assert.Single(ui.Messages.Received).result);
        Assert.Null(ui.Popups.GetPopupInstanceByID(front));

        ui.Host.Input.Key(KeyCode.Return);
        ui.Step(2);
        Assert.Equal((int?)RESULT_BTN_A, ui.Messages.Received[^1].result);
        Assert.Null(ui.Popups.GetPopupInstanceByID(back));
    }

    [Fact]
    public void Every_type_index_opens_and_the_special_popups_fill_their_parts()
    {
        using var log = Log.Capture();
        using var ui = new UiTestScope();
        // Ids start at 1 in a fresh scope, so after this loop the popup of type n has id n + 1;
        // the lookup of the debug popup at the end relies on that.
        for (int type = 0; type < PopupTemplates.cDEFINITIONS.Length; type++)
            Assert.True(ui.Popups.RequestPopupOK(type, "t", "m", "b", "", false) > 0, "type " + type);
        clPopupOfflineEarnings.offlineEarningsBaseAmount = 12345;
        int off = ui.Popups.RequestPopupYesNo(POPUP_ID_OFFLINE_EARNINGS, "", "", "", "", "", false);
        // The language changes between the two requests: the end-of-run popup opens in French, and
        // the debug popup, already open, has to follow to "fr".
        Pellmoor.Core.clGameData.pLocalization.pLanguageIdx = 4;
        int end = ui.Popups.RequestPopupYesNo(POPUP_ID_END_RUN, "", "", "", "", "NTF_BTN_COLLECT_RUN", false);
        ui.Step(2);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        var offline = (clPopupOfflineEarnings)ui.Popups.GetPopupInstanceByID(off)!;
        Assert.Equal("You earned", offline.txtYouEarned!.rawText);
        Assert.Equal("12,345", offline.txtAmount!.rawText);
        Assert.Equal("Collect", offline.buttonBText!.rawText);

        var endRun = (clPopupYesNo)ui.Popups.GetPopupInstanceByID(end)!;
        Assert.Equal("Félicitation !", endRun.caption!.text!.text);
        Assert.Equal("OK", endRun.buttonAText!.text!.text);

        var debug = (clPopupDebugFeatures)ui.Popups.GetPopupInstanceByID(POPUP_ID_DEBUG_FEATURES + 1)!;
        Assert.Equal("fr", debug.txtLanguage!.rawText);
    }
}
