using System.Globalization;
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Base of every popup. The popup manager fills in its texts through the virtual setters, gives it its id and
/// depth, and removes it when it is answered or dismissed. Each button's message names the popup by its id.
/// </summary>
public class clPopup : Behaviour
{
    /// <summary>No keyboard answer (for <see cref="escapeResult"/> and <see cref="enterResult"/>).</summary>
    public const int cNO_KEY_ANSWER = -1;

    public clPopupManager? managerRef;
    public int popupType;
    public int popupID;
    public float zOrder;
    public string resultNotificationName = "";
    public bool autoDismiss;
    public float autoDismissTime;
    public float autoDismissElapsedTime;
    public clFadeShadow? shadowInstance;
    public clMenuPositionComponent? pivot;

    /// <summary>The answer Escape gives (the back or cancel choice), or <see cref="cNO_KEY_ANSWER"/>.</summary>
    public int escapeResult = cNO_KEY_ANSWER;
    /// <summary>The answer Enter gives (the default choice), or <see cref="cNO_KEY_ANSWER"/>.</summary>
    public int enterResult = cNO_KEY_ANSWER;

    public virtual void SetCaption(string text) { }
    public virtual void SetMessage(string text) { }
    public virtual void SetButtonAText(string text) { }
    public virtual void SetButtonBText(string text) { }
    public virtual void SetButtonCText(string text) { }
    public virtual void SetButtonDText(string text) { }
    public virtual void SetButtonANotification(string text) { }
    public virtual void SetButtonBNotification(string text) { }
    public virtual void SetButtonCNotification(string text) { }
    public virtual void SetButtonDNotification(string text) { }
    public virtual void SetButtonInputBlockerNotification(string text) { }
    public virtual void SetButtonSelfCancelNotification(string text) { }
    public virtual void WillCleanup() { }

    public void SetZorder(float value)
    {
        zOrder = value;
        if (pivot is null) return;
        pivot.showingPosition = pivot.showingPosition with { Z = value };
        pivot.hiddenPosition = pivot.hiddenPosition with { Z = value };
        pivot.transform.localPosition = pivot.transform.localPosition with { Z = value };
    }

    public void AttachShadow()
    {
        var template = managerRef?.pShadowTemplate;
        if (template is null) return;
        var go = SceneObject.Instantiate(template);
        go.transform.position += new Vector3(0f, 0f, zOrder + 1f);
        shadowInstance = go.GetComponent<clFadeShadow>();
    }

    public void Cleanup()
    {
        WillCleanup();
        managerRef = null;
        if (shadowInstance.IsAlive()) shadowInstance.RequestfadeOut();
    }

    protected override void Update()
    {
        if (!autoDismiss) return;
        autoDismissElapsedTime += Time.deltaTime;
        if (autoDismissElapsedTime < autoDismissTime) return;
        autoDismiss = false;
        managerRef?.RequestDismissPopUp(popupID);
    }

    /// <summary>Puts a button's touch-up message on it, naming this popup by its id.</summary>
    protected void SetButtonMessage(clMenuTouchComponent? button, string message)
    {
        if (button is null) return;
        button.touchUpNotification = message;
        button.touchNotificationHash = popupID.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reports the parts the template left out, once, when the popup is first enabled.</summary>
    protected void CheckParts(params object?[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not null && parts[i] is not SceneObject { IsDestroyed: true }) continue;
            Log.Error("ERROR: Null components found on popup: " + gameObject.name, this);
            return;
        }
    }
}
