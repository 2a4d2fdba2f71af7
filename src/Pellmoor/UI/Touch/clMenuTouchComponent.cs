using System.Collections;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;

namespace Pellmoor.UI;

/// <summary>
/// Turns presses on its element's 2D collider (a finger, or the mouse on a desktop) into the touch-down and
/// touch-up messages named in its template, scales the element up while it is pressed and plays the click.
/// With the mouse a press is a click only when released over the element; sliding off cancels it, as a finger
/// does. On a desktop it also reports when the pointer rests over it (<see cref="isHoverOn"/>), for the look.
/// </summary>
public sealed class clMenuTouchComponent : Behaviour
{
    public enum RollOverType { SCALE = 0, TEXTURE = 1 }

    public static readonly string HASHTABLE_STR = "dataStr";
    public static readonly string HASHTABLE_STR2 = "dataStr2";

    /// <summary>Where the last press was when there was none yet: far off screen.</summary>
    public static readonly Vector2 cNO_TOUCH_POSITION = new(-5000f, 5000f);

    public bool useGameCamera;
    public Camera? pCamera;
    public Vector3 pOriginalScale;
    public Vector3 pRolloverScale;
    public bool isInputEnabled = true;
    public bool previousInputEnableState;
    public bool rolloverEnabled = true;
    public RollOverType rollOverType = RollOverType.SCALE;
    public bool isRollOverStateOn;
    public bool touchEventsEnabled;
    public string touchDownNotification = "";
    public string touchUpNotification = "";
    public string touchNotificationHash = "";
    public string touchNotificationHash2 = "";
    public bool soundOnTouchDown = true;
    public int touchDownSoundID;
    public bool requestWasByMouseClick;
    public bool debugTouchUp;
    public Vector2 lastTouchPosition = cNO_TOUCH_POSITION;

    /// <summary>The mouse pointer rests over the element (desktop only; no state of the press depends on it).</summary>
    public bool isHoverOn;

    private Collider2D? _collider;
    private bool _scaled;

    protected override void Awake()
    {
        pCamera = useGameCamera ? clGameRefs.pMainCamera?.pScript?.pCamera ?? Camera.main : clMenuManager.GetInstance()?.pMenuCameraObject;
        if (pCamera is null) Log.Error("ERROR: No Menu Camera Found!", this);
        isRollOverStateOn = false;
        pOriginalScale = transform.localScale;
        pRolloverScale = pOriginalScale * 1.1f;
        requestWasByMouseClick = false;
        lastTouchPosition = cNO_TOUCH_POSITION;
        previousInputEnableState = isInputEnabled;
        _collider = GetComponent<Collider2D>();
        if (_collider is not null) _collider.enabled = isInputEnabled;
    }

    public void SetInputEnabled(bool state)
    {
        previousInputEnableState = isInputEnabled;
        isInputEnabled = state;
        if (_collider is not null) _collider.enabled = state;
    }

    public void RestorePreviousInputState()
    {
        isInputEnabled = previousInputEnableState;
        if (_collider is not null) _collider.enabled = isInputEnabled;
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) lands on this element's own collider.</summary>
    public bool HitTest(Vector2 screen, out Vector2 world)
    {
        world = cNO_TOUCH_POSITION;
        if (pCamera is null || _collider is null) return false;
        var w = pCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
        world = new Vector2(w.X, w.Y);
        return HitsWorld(world);
    }

    private bool HitsWorld(Vector2 world) => ReferenceEquals(Physics2D.OverlapPoint(world), _collider);

    protected override void Update()
    {
        bool mouse = Input.isDesktop && Input.mousePresent;
        if (!isInputEnabled || clSwipeControl.SwipeControlHasInputLock())
        {
            isHoverOn = false;
            return;
        }

        bool hit = false, released = false;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.phase != TouchPhase.Canceled && HitTest(t.position, out var wp))
            {
                lastTouchPosition = wp;
                hit = true;
                if (t.phase == TouchPhase.Ended) released = true;
            }
        }

        bool pointerOver = false;
        if (mouse)
        {
            var m = Input.mousePosition;
            pointerOver = HitTest(new Vector2(m.X, m.Y), out var mp);
            if (Input.GetMouseButton(0) && pointerOver)
            {
                hit = true;
                requestWasByMouseClick = true;
                lastTouchPosition = mp;
            }
            if (debugTouchUp)
            {
                debugTouchUp = false;
                Post(touchUpNotification, alwaysWithData: true);
            }
        }
        // Hover: over it with no button held, or holding its own press.
        isHoverOn = mouse && pointerOver && (!Input.GetMouseButton(0) || isRollOverStateOn);

        if (hit)
        {
            if (isRollOverStateOn)
            {
                if (released && touchEventsEnabled) Post(touchUpNotification);
                return;
            }
            isRollOverStateOn = true;
            if (rolloverEnabled && rollOverType == RollOverType.SCALE)
            {
                transform.localScale = pRolloverScale;
                _scaled = true;
            }
            if (touchEventsEnabled)
            {
                Post(touchDownNotification);
                if (soundOnTouchDown) clGameRefs.pSoundManager?.mPlaySound(touchDownSoundID, false);
            }
            return;
        }

        if (!isRollOverStateOn) return;
        isRollOverStateOn = false;
        if (_scaled)
        {
            transform.localScale = pOriginalScale;
            _scaled = false;
        }
        if (!requestWasByMouseClick) return;
        requestWasByMouseClick = false;
        // A click: the button came up over the element, which is still where it was pressed. A pointer that
        // slid off with the button held cancels the press.
        if (touchEventsEnabled && !Input.GetMouseButton(0) && pointerOver && HitsWorld(lastTouchPosition)) Post(touchUpNotification);
    }

    private void Post(string name, bool alwaysWithData = false)
    {
        if (string.IsNullOrEmpty(name)) return;
        Hashtable? data = null;
        if (alwaysWithData || !string.IsNullOrEmpty(touchNotificationHash))
            data = new Hashtable { [HASHTABLE_STR] = touchNotificationHash, [HASHTABLE_STR2] = touchNotificationHash2 };
        clNotificationCenter.PostNotification(this, name, data);
    }
}
