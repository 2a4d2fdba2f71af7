/*
 * Runs popups from request to answer. A request method calls Begin, which instantiates a template
 * and stamps it with an id, then sets texts and button messages, and Finish adds the popup to
 * popupList, the shared list that lookups, depth and key handling read. A button press comes back
 * as one of the fixed messages; Answer finds the popup by the id in its data, posts the
 * requester's result message and removes the popup. Initialize has to run first, because it
 * registers the observers and publishes the manager in clGameRefs.
 */
using System.Collections;
using System.Globalization;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Creates popups from templates chosen by a type index, fills in their texts, gives each a unique id, stacks each
/// new one in front of the earlier ones and removes them when answered or dismissed. A button press arrives as a
/// fixed button message carrying the popup's id; the manager turns it into the requester's result message with
/// the pressed button under "result". On a desktop Escape and Enter answer the newest popup with its back and
/// default choices.
/// </summary>
public sealed class clPopupManager : Behaviour, IPopupRequests
{
    public const string cTEMPLATE_POPUP_PATH = "Menus/Popups/";
    public const float POPUP_DEFAULT_START_Z_ORDER = -5.0f;
    public const string HASH_RESULT = "result";
    /// <summary>
    /// These texts are also the names of the handler methods further down. AddObserver receives
    /// only this object and the text, so a text and its handler have to be renamed together.
    /// </summary>
    public const string NTF_BTN_CANCEL = "NTF_POPUP_BTN_PRESSED_SELF_CANCEL";
    public const string NTF_BTN_A = "NTF_POPUP_BTN_PRESSED_A";
    public const string NTF_BTN_B = "NTF_POPUP_BTN_PRESSED_B";
    public const string NTF_BTN_C = "NTF_POPUP_BTN_PRESSED_C";
    public const string NTF_BTN_D = "NTF_POPUP_BTN_PRESSED_D";
    public const int RESULT_BTN_A = 0;
    public const int RESULT_BTN_B = 1;
    public const int RESULT_BTN_C = 2;
    public const int RESULT_BTN_D = 3;
    public const int RESULT_BTN_SELF_CANCEL = 333;

    /// <summary>
    /// Each POPUP_ID value is an index into pPopupDefinitions, so the array's order has to follow
    /// these numbers.
    /// </summary>
    public const int POPUP_ID_OK_A = 0;
    public const int POPUP_ID_YES_NO_A = 1;
    public const int POPUP_ID_YES_NO_CANCEL_A = 2;
    public const int POPUP_ID_NO_BUTTONS = 3;
    public const int POPUP_ID_OK_PITCH = 4;
    public const int POPUP_ID_NO_BUTTONS_SPINNER = 5;
    public const int POPUP_ID_UNLOCK_CHAR = 6;
    public const int POPUP_ID_EARNED_STARS = 7;
    public const int POPUP_ID_JUST_SPINNER = 8;
    public const int POPUP_ID_SOCIAL_SHARE = 9;
    public const int POPUP_ID_NEWSFEED = 10;
    public const int POPUP_ID_HINT = 11;
    public const int POPUP_ID_MISSION_REWARD = 12;
    public const int POPUP_ID_STATS = 13;
    public const int POPUP_ID_PUSH_NOTIFICATION = 14;
    public const int POPUP_ID_DEBUG_FEATURES = 15;
    public const int POPUP_ID_END_RUN = 16;
    public const int POPUP_ID_OFFLINE_EARNINGS = 17;

    public string[] pPopupDefinitions = [];
    public Template? pShadowTemplate;
    /// <summary>
    /// Oldest first: Finish appends, and both TopPopup and GetNewPopupZOrder count on the newest
    /// being last.
    /// </summary>
    public readonly List<clPopup> popupList = new();
    public int popupGUID_Generator;

    public void Initialize()
    {
        popupGUID_Generator = 0;
        popupList.Clear();
        // The managers around play (idle economy, the advertisement wait) ask for popups through the registry.
        clGameRefs.pPopupRequests = this;
        // An empty entry is only logged and keeps its place, so the other type indexes stay valid;
        // a later request for that type returns -1.
        for (int i = 0; i < pPopupDefinitions.Length; i++)
            if (string.IsNullOrEmpty(pPopupDefinitions[i]))
                Log.Error("ERROR: Null PopUp Definition found on clPopupManager at index: " + i, this);
        clNotificationCenter.AddObserver(this, NTF_BTN_CANCEL);
        clNotificationCenter.AddObserver(this, NTF_BTN_A);
        clNotificationCenter.AddObserver(this, NTF_BTN_B);
        clNotificationCenter.AddObserver(this, NTF_BTN_C);
        clNotificationCenter.AddObserver(this, NTF_BTN_D);
    }

    // ---- requests ---------------------------------------------------------------------------------

    public int RequestPopupOK(int typeID, string caption, string message, string btnText, string resultNotification, bool withShadow)
    {
        // The failure is already logged by now; -1 cannot clash with a real id, as those count up
        // from 1.
        if (!Begin(typeID, resultNotification, out var popup)) return -1;
        popup.SetCaption(caption);
        popup.SetMessage(message);
        popup.SetButtonAText(btnText);
        popup.SetButtonANotification(NTF_BTN_A);
        return Finish(popup, withShadow);
    }

    /// <summary>
    /// Type and request method are chosen separately: clNewsfeed passes POPUP_ID_NEWSFEED here with
    /// empty texts, and the popup's own class decides which setters have an effect.
    /// </summary>
    public int RequestPopupYesNo(int typeID, string caption, string message, string btnAText, string btnBText, string resultNotification, bool withShadow)
    {
        if (!Begin(typeID, resultNotification, out var popup)) return -1;
        popup.SetCaption(caption);
        popup.SetMessage(message);
        popup.SetButtonAText(btnAText);
        popup.SetButtonANotification(NTF_BTN_A);
        popup.SetButtonBText(btnBText);
        popup.SetButtonBNotification(NTF_BTN_B);
        return Finish(popup, withShadow);
    }

    public int RequestPopupYesNoCancel(int typeID, string caption, string message, string btnAText, string btnBText, string btnCText, string resultNotification)
    {
        if (!Begin(typeID, resultNotification, out var popup)) return -1;
        popup.SetCaption(caption);
        popup.SetMessage(message);
        popup.SetButtonAText(btnAText);
        popup.SetButtonANotification(NTF_BTN_A);
        popup.SetButtonBText(btnBText);
        popup.SetButtonBNotification(NTF_BTN_B);
        popup.SetButtonCText(btnCText);
        popup.SetButtonCNotification(NTF_BTN_C);
        return Finish(popup, true);
    }

    public int RequestPopupNoButtons(int typeID, string caption, string message, string resultNotification, bool autoDismiss, float autoDismissAfterElapsedTime)
    {
        if (!Begin(typeID, resultNotification, out var popup)) return -1;
        // Has to come after Begin, which resets the auto-dismiss fields.
        popup.autoDismiss = autoDismiss;
        popup.autoDismissTime = autoDismissAfterElapsedTime;
        popup.SetCaption(caption);
        popup.SetMessage(message);
        return Finish(popup, true);
    }

    /// <summary>
    /// On false the out popup is null despite its type, so callers must return before touching it.
    /// </summary>
    private bool Begin(int typeID, string resultNotification, out clPopup popup)
    {
        // The id is used up even when the creation then fails.
        int id = ++popupGUID_Generator;
        if (!InstantiatePopupTemplate(typeID, out popup!)) return false;
        popup.managerRef = this;
        popup.popupType = typeID;
        popup.resultNotificationName = resultNotification ?? "";
        popup.popupID = id;
        popup.autoDismiss = false;
        popup.autoDismissTime = 0f;
        popup.autoDismissElapsedTime = 0f;
        return true;
    }

    /// <summary>
    /// Only once added here can ids, keys and the depth of later popups find the popup, so one that
    /// failed in Begin never enters the list.
    /// </summary>
    private int Finish(clPopup popup, bool withShadow)
    {
        if (withShadow) popup.AttachShadow();
        popupList.Add(popup);
        return popup.popupID;
    }

    public bool InstantiatePopupTemplate(int typeID, out clPopup? popup)
    {
        popup = null;
        // The cast to uint checks both ends at once: -1 becomes 4294967295 and fails like an index
        // past the end. A bad index and an empty name both leave the template null and share the
        // error below.
        string? name = (uint)typeID < (uint)pPopupDefinitions.Length ? pPopupDefinitions[typeID] : null;
        var template = string.IsNullOrEmpty(name) ? null : Resources.Load(cTEMPLATE_POPUP_PATH + name);
        if (template is null)
        {
            Log.Error("ERROR: Unable to instantiate requested popup of type index: " + typeID, this);
            return false;
        }
        var go = SceneObject.Instantiate(template, transform);
        popup = go.GetComponent<clPopup>();
        if (popup is null)
        {
            Log.Error("ERROR: Unable to get popup component out of prefab instance: " + go.name, this);
            Destroy(go); // a popup nobody can answer must not stay on screen
            return false;
        }
        // The new popup is not in popupList yet, so its depth comes from the earlier ones: with
        // none open it gets -5 - 1 = -6, with one open at -6 it gets -7.
        popup.SetZorder(GetNewPopupZOrder() - 1f);
        return true;
    }

    /// <summary>
    /// Later entries overwrite earlier ones, so the newest popup below the start value decides. If
    /// the popup at -6 closes while one at -7 stays open, the next still goes to -8, in front of
    /// both.
    /// </summary>
    public float GetNewPopupZOrder()
    {
        float z = POPUP_DEFAULT_START_Z_ORDER;
        for (int i = 0; i < popupList.Count; i++)
            if (popupList[i].zOrder < POPUP_DEFAULT_START_Z_ORDER) z = popupList[i].zOrder;
        return z;
    }

    // ---- lookups and removal ----------------------------------------------------------------------

    public clPopup? GetPopupInstanceByID(int id)
    {
        for (int i = 0; i < popupList.Count; i++)
            if (popupList[i].popupID == id) return popupList[i];
        return null;
    }

    /// <summary>
    /// Takes the popup down without posting its result message, so the requester gets no answer for
    /// it.
    /// </summary>
    public bool RequestDismissPopUp(int theID)
    {
        if (RemovePopupByID(theID)) return true;
        Log.Warning("WARNING: Attempt to dismiss inexistent popup with id: " + theID, this);
        return false;
    }

    public bool RemovePopupByID(int targetID)
    {
        var popup = GetPopupInstanceByID(targetID);
        return popup is not null && RemovePopupInstance(popup);
    }

    public bool RemovePopupInstance(clPopup instance)
    {
        // Leaving the list comes first: a second removal of the same popup stops here, and during
        // Cleanup its id no longer finds it.
        if (!popupList.Remove(instance))
        {
            Log.Warning("WARNING: popup was not found in popup list! Instance not destroyed...", this);
            return false;
        }
        instance.Cleanup();
        if (!instance.IsDestroyed)
        {
            instance.transform.SetParent(null, true);
            Destroy(instance.gameObject);
        }
        return true;
    }

    // ---- answers ----------------------------------------------------------------------------------

    public void NTF_POPUP_BTN_PRESSED_A(clNotification n) => Answer(n, RESULT_BTN_A, "btn A");
    public void NTF_POPUP_BTN_PRESSED_B(clNotification n) => Answer(n, RESULT_BTN_B, "btn B");
    public void NTF_POPUP_BTN_PRESSED_C(clNotification n) => Answer(n, RESULT_BTN_C, "btn C");
    public void NTF_POPUP_BTN_PRESSED_D(clNotification n) => Answer(n, RESULT_BTN_D, "btn D");
    public void NTF_POPUP_BTN_PRESSED_SELF_CANCEL(clNotification n) => Answer(n, RESULT_BTN_SELF_CANCEL, "btn SELF CANCEL");

    private void Answer(clNotification n, int result, string which)
    {
        // Stays -1 when the message carries no id text, while TryParse sets it to 0 when the text
        // is no number. Ids start at 1, so neither matches a popup and both end in the warning.
        int id = -1;
        if (n.pData is Hashtable data && data[clMenuTouchComponent.HASHTABLE_STR] is string s)
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
        var popup = GetPopupInstanceByID(id);
        if (popup is null)
        {
            Log.Warning("WARNING: Notification for " + which + " press on popup that was not found. id = " + id, this);
            return;
        }
        Answer(popup, result);
    }

    /// <summary>Posts the popup's result message (if it has one) with the answer, then removes the popup.</summary>
    public void Answer(clPopup popup, int result)
    {
        // Posted while the popup is still listed. The removal afterwards takes out this exact
        // instance, so a popup requested in reply stays open; if an observer has already dismissed
        // this one, the removal only logs a warning.
        if (!string.IsNullOrEmpty(popup.resultNotificationName))
            clNotificationCenter.PostNotification(this, popup.resultNotificationName, new Hashtable { [HASH_RESULT] = result });
        RemovePopupInstance(popup);
    }

    /// <summary>The frame in which a key or gamepad button last answered a popup (that press is spent).</summary>
    public int keyAnswerFrame = -1;

    /// <summary>The popup in front (the newest still open), or null.</summary>
    public clPopup? TopPopup => popupList.Count > 0 ? popupList[^1] : null;

    /// <summary>
    /// Keys reach only the popup in front; when it has no key answer, the press does not pass to
    /// one behind it.
    /// </summary>
    protected override void Update()
    {
        var top = TopPopup;
        if (top is null || !top.IsAlive()) return;
        // A gamepad's B is Escape (back, cancel) and its A is Enter (the default choice).
        bool back = Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.B);
        bool confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetGamepadButtonDown(GamepadButton.A);
        // Back wins when both are pressed in one frame, unless the popup has no back answer; then
        // confirm is tried. keyAnswerFrame is set before Answer, so code reacting to the result
        // message can already see that the press is spent.
        if (back && top.escapeResult != clPopup.cNO_KEY_ANSWER) { keyAnswerFrame = Time.frameCount; Answer(top, top.escapeResult); }
        else if (confirm && top.enterResult != clPopup.cNO_KEY_ANSWER) { keyAnswerFrame = Time.frameCount; Answer(top, top.enterResult); }
    }
}
