/*
 * Turns the first finger or the left mouse button into a press with three states, Null, Down and
 * Up. Each mInput call reads the pointer, asks mPointInArea whether it lies on the element's own
 * collider and hands the resulting state to mSetInputControl, which stores it, sets the scale and
 * runs the callbacks. pControl carries the state from one call to the next, so a release counts as
 * Up only when an earlier call left it at Down. Awake supplies the camera and Start the pointer
 * type, so both must run before mInput.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;

namespace Pellmoor.UI;

/// <summary>
/// A press-state button with callbacks instead of messages. Its input step runs only when its owner calls
/// <see cref="mInput"/>, and only while a level is being played and no carousel holds the pointer.
/// </summary>
public sealed class clButton : Behaviour
{
    public enum enControlType { Null = 0, Mouse = 1, Touch = 2 }
    public enum enControlState { Null = 0, Down = 1, Up = 2 }

    public struct stControl
    {
        public enControlType pType;
        public enControlState pState;
    }

    public static readonly Vector3 cBUTTON_NORMAL_STATE_SCALE = new(1f, 1f, 1f);
    public static readonly Vector3 cBUTTON_PRESS_STATE_SCALE = new(1.1f, 1.1f, 1f);

    public bool pEnabled;
    public Transform? pTransform;
    public stControl pControl;
    public Camera? pCamera;
    public Action? mOnEventDown;
    public Action? mOnEventUp;
    public Action<enControlState>? mOnEvent;

    protected override void Awake()
    {
        pTransform = transform;
        pCamera = clGameRefs.pMenuCamera?.pScript?.pCamera;
    }

    protected override void Start()
    {
        pControl.pType = Input.isDesktop ? enControlType.Mouse : enControlType.Touch;
        pControl.pState = enControlState.Null;
        // mInput ignores the pointer until this runs, because the field starts out false.
        pEnabled = true;
    }

    public void mEnabled(bool aEnabled) => pEnabled = aEnabled;

    public void mInput()
    {
        // Like every menu button, it leaves the pointer to a carousel that holds it.
        if (!pEnabled || !clGameData.pGame.pRunning || clSwipeControl.SwipeControlHasInputLock()) return;
        if (pControl.pType == enControlType.Touch)
        {
            if (Input.touchCount < 1) return;
            var t = Input.GetTouch(0);
            var point = new Vector3(t.position, 0f);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (pControl.pState != enControlState.Down && mPointInArea(point)) mSetInputControl(enControlState.Down);
                    break;
                case TouchPhase.Moved:
                    // Sliding off drops the press for good: moving back on does nothing, since
                    // only Began can set Down.
                    if (pControl.pState != enControlState.Null && !mPointInArea(point)) mSetInputControl(enControlState.Null);
                    break;
                case TouchPhase.Ended:
                    mSetInputControl(mPointInArea(point) && pControl.pState == enControlState.Down ? enControlState.Up : enControlState.Null);
                    break;
            }
            return;
        }
        // The mouse is checked only on frames where its button goes down or up, so leaving and
        // coming back before the release still ends in Up.
        if (Input.GetMouseButtonDown(0))
            mSetInputControl(mPointInArea(Input.mousePosition) ? enControlState.Down : enControlState.Null);
        else if (Input.GetMouseButtonUp(0))
            mSetInputControl(mPointInArea(Input.mousePosition) && pControl.pState == enControlState.Down ? enControlState.Up : enControlState.Null);
    }

    public void mSetInputControl(enControlState aState)
    {
        switch (aState)
        {
            case enControlState.Null:
                pControl.pState = enControlState.Null;
                transform.localScale = cBUTTON_NORMAL_STATE_SCALE;
                break;
            case enControlState.Down:
                if (pControl.pState == enControlState.Down) return;
                // State and scale change before the callbacks run, so a callback that reads
                // pControl finds the new state.
                pControl.pState = enControlState.Down;
                transform.localScale = cBUTTON_PRESS_STATE_SCALE;
                mOnEventDown?.Invoke();
                mOnEvent?.Invoke(enControlState.Down);
                break;
            case enControlState.Up:
                // Up is accepted only from Down, so mOnEventUp runs at most once per press. The
                // state then stays Up, from which a new Down can start.
                if (pControl.pState != enControlState.Down) return;
                pControl.pState = enControlState.Up;
                transform.localScale = cBUTTON_NORMAL_STATE_SCALE;
                mOnEventUp?.Invoke();
                mOnEvent?.Invoke(enControlState.Up);
                break;
        }
    }

    public bool mPointInArea(Vector3 aPoint)
    {
        if (pCamera is null) return false;
        var own = GetComponent<Collider2D>();
        if (own is null) return false;
        var w = pCamera.ScreenToWorldPoint(aPoint);
        // OverlapPoint yields a single collider, so a different one returned for this point fails
        // the test even inside the element's own area.
        return ReferenceEquals(Physics2D.OverlapPoint(new Vector2(w.X, w.Y)), own);
    }
}
