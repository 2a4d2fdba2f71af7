using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Progression;

/// <summary>
/// A swipeable carousel of equally spaced blocks laid out in a row or a column under a moving "Cursor" object.
/// The finger (or the held mouse button) drags it; on release it flings by a number of blocks that depends on
/// the drag's momentum, then glides to rest with the nearest block centred. Blocks far from the centre shrink
/// and are switched off. While it holds the finger, menu buttons ignore touches (the input lock).
/// The object itself carries the 2D collider that takes the finger and no renderer: it moves to the
/// "SwipeControl" layer, which no camera draws; the cursor and the blocks keep the layer it had.
/// </summary>
public sealed partial class clSwipeControl
{
    public enum SCALE_MODE { SCALE_DEFAULT = 0, SCALE_BORDER = 1, SCALE_NONE = 2 }

    /// <summary>The screen height <see cref="screenToSwipeRatio"/> is given for.</summary>
    public const float cREFERENCE_SCREEN_HEIGHT = 768f;
    public const string cCURSOR_NAME = "Cursor";
    public const string cBLOCK_NAME = "SwipeBlock";
    /// <summary>How often the active index is refreshed while the carousel moves.</summary>
    public const float cACTIVE_INDEX_INTERVAL = 0.05f;
    /// <summary>What a zero frame time or divisor counts as.</summary>
    public const float cZERO_GUARD = 0.0001f;

    // ---- settings (template values) ------------------------------------------------------------------
    public bool verticalControl;
    public bool isInputEnabled = true;
    public bool touchEventsEnabled;
    public string touchDownNotification = "";
    public string touchUpNotification = "";
    public Vector2 blockSize;
    public Vector2 blockSpacing;
    public float overSwipeTolerance = 1f;
    public float screenToSwipeRatio = 0.01f;
    public float momentumDecay = 0.85f;
    public float momentumAcc = 0.0001f;
    public float momentumIndexFlingMultiplier = 0.005f;
    public float autoControlMaxSpeed = 7f;
    public float autoControlAccelFactor = 0.5f;
    public float autoControlSnapDistance = 0.008f;
    public SCALE_MODE scaleMode = SCALE_MODE.SCALE_DEFAULT;
    public Vector2 scalePivotOffset;
    public float scaleDownDistance = 4f;
    public float scaleInvisibleDistance = 5f;
    public int hintMinIndex;
    public int hintMaxIndex;
    public List<clSwipeControlBlock> blocks = new();
    /// <summary>Editor drawing only.</summary>
    public bool showSceneViewGizmos = true;

    // ---- state -----------------------------------------------------------------------------------------
    public Camera? pCamera;
    public Transform? cursor;
    /// <summary>The finger holds the carousel.</summary>
    public bool isRollOverStateOn;
    /// <summary>Gliding towards <see cref="cursorTargetPosition"/>.</summary>
    public bool cursorAutoControl;
    /// <summary>At rest.</summary>
    public bool isIdle;
    /// <summary>Cursor limit at the first end (along the axis).</summary>
    public float cursorMax;
    /// <summary>Cursor limit at the far end (along the axis).</summary>
    public float cursorMin;
    /// <summary>The pointer at the last frame, in the cursor's local space.</summary>
    public Vector2 lastScreenTouchPosition;
    public float momentum;
    public Vector3 cursorTargetPosition;
    public Vector3 cursorTargetVelocity;
    public Vector3 smoothDampVelocity;
    public float autoControlCurrentSpeed;
    public float poolActiveIndexIntervalAcc;
    public int activeIndex;
    /// <summary>Refresh <see cref="activeIndex"/> while moving (every <see cref="cACTIVE_INDEX_INTERVAL"/> s).</summary>
    public bool poolActiveIndex;
    public int layerMaskSwipeControl;

    private Collider2D? _collider;

    protected override void Awake()
    {
        pCamera = clMenuManager.GetInstance()?.pMenuCameraObject ?? clGameRefs.pMenuCamera?.pScript?.pCamera;
        if (pCamera is null) Log.Error("ERROR: No Menu Camera Found!", this);
        _collider = GetComponent<Collider2D>();
        cursorAutoControl = false;
        isIdle = true;
        var c = EnsureCursor();
        if (Screen.height > 0) screenToSwipeRatio *= cREFERENCE_SCREEN_HEIGHT / Screen.height;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            b.index = i;
            b.blockSize = blockSize;
            b.transform.SetParent(c, false);
        }
        UpdateBlockOffsets();
        activeIndex = 0;
        int layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_SWIPE_CONTROL);
        if (layer >= 0) gameObject.layer = layer;
        else Log.Warning("WARNING: no layer is named " + clGameDefs.cLAYERMASK_SWIPE_CONTROL + "; the carousel stays on layer " + gameObject.layer, this);
        layerMaskSwipeControl = 1 << gameObject.layer;
        lastKnownInstance = this;
    }

    // A carousel that stops or goes away while it holds the finger lets go of the lock, so buttons never stay dead.
    protected override void OnDisable() => LetGo();

    protected override void OnDestroy() => LetGo();

    private void LetGo()
    {
        if (!isRollOverStateOn) return;
        isRollOverStateOn = false;
        swipeControlHasGrip = false;
    }

    /// <summary>The object that carries the blocks, made on first need (at creation, or by an early append).</summary>
    private Transform EnsureCursor()
    {
        if (cursor.IsAlive()) return cursor;
        var go = new GameObject(cCURSOR_NAME) { layer = gameObject.layer };
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.Zero;
        cursor = go.transform;
        return cursor;
    }

    // ---- operations ------------------------------------------------------------------------------------

    public int GetActiveIndex() => activeIndex;

    /// <summary>The block nearest the carousel's own position along the axis (world); the first of equal distances wins; −1 with none.</summary>
    public int GetNearestIndex()
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        float own = Axis(transform.position);
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            float d = MathF.Abs(own - Axis(b.transform.position));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Glide to block <paramref name="idx"/>; ignored outside the list.</summary>
    public void TravelToBlockIndex(int idx)
    {
        if ((uint)idx >= (uint)blocks.Count || blocks[idx] is not { } block) return;
        var target = -block.originalPosition;
        if (hintMinIndex != 0 || hintMaxIndex != 0)
        {
            float a = Axis(target);
            float held = Math.Clamp(a, MathF.Min(cursorMax, cursorMin), MathF.Max(cursorMax, cursorMin));
            if (held != a)
            {
                target = WithAxis(target, held);
                momentum = 0f;
            }
        }
        cursorTargetPosition = target;
        cursorAutoControl = true;
        isIdle = false;
        autoControlCurrentSpeed = autoControlMaxSpeed;
    }

    /// <summary>Jump to block <paramref name="idx"/> at once; ignored outside the list.</summary>
    public void SnapToBlockIndex(int idx)
    {
        if ((uint)idx >= (uint)blocks.Count || blocks[idx] is not { } block) return;
        cursorTargetPosition = -block.originalPosition;
        EnsureCursor().localPosition = cursorTargetPosition;
        cursorAutoControl = false;
        momentum = 0f;
    }

    /// <summary>A new empty block "SwipeBlock" + count at the end of the list, laid out with the others.</summary>
    public clSwipeControlBlock? AppendBlock()
    {
        var c = EnsureCursor();
        var go = new GameObject(cBLOCK_NAME + blocks.Count) { layer = c.gameObject.layer };
        var block = go.AddComponent<clSwipeControlBlock>();
        if (block is null)
        {
            Log.Error("ERROR: Unable to attach swipe control block script do block: " + go.name, this);
            return null;
        }
        return Append(block, c);
    }

    /// <summary>An existing object with a block component, moved to the end of the list.</summary>
    public clSwipeControlBlock? AppendCustomBlock(GameObject? vGo)
    {
        if (vGo is null || vGo.IsDestroyed)
        {
            Log.Error("ERROR: Cannot add a null object to the swipe control!", this);
            return null;
        }
        var block = vGo.GetComponent<clSwipeControlBlock>();
        if (block is null)
        {
            Log.Error("ERROR: Unable to get swipe control block script from object: " + vGo.name, this);
            return null;
        }
        return Append(block, EnsureCursor());
    }

    private clSwipeControlBlock Append(clSwipeControlBlock block, Transform c)
    {
        block.blockSize = blockSize;
        block.index = blocks.Count;
        block.transform.SetParent(c, false);
        blocks.Add(block);
        UpdateBlockOffsets();
        return block;
    }

    /// <summary>Lays the blocks out from the cursor's origin (rightwards in a row, downwards in a column) and sets the cursor's limits.</summary>
    public void UpdateBlockOffsets()
    {
        var offset = Vector2.Zero;
        float total = 0f, step = 0f;
        int n = blocks.Count;
        for (int i = 0; i < n; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            var t = b.transform;
            var p = new Vector3(offset.X, offset.Y, t.localPosition.Z);
            t.localPosition = p;
            b.originalPosition = p;
            if (verticalControl)
            {
                step = b.blockSize.Y + blockSpacing.Y;
                offset.Y -= step;
            }
            else
            {
                step = b.blockSize.X + blockSpacing.X;
                offset.X += step;
            }
            total += step;
        }
        float sign = verticalControl ? 1f : -1f;
        // A negative hint would let the cursor past the first block: it counts as none.
        int first = hintMinIndex > 0 ? Math.Min(hintMinIndex, n - 1) : 0;
        cursorMax = first > 0 ? sign * step * first : 0f;
        if (n == 0) cursorMin = 0f;
        else if (hintMaxIndex <= 0) cursorMin = sign * (total - step);
        else
        {
            int k = hintMaxIndex < n - 1 ? hintMaxIndex + 1 : n;
            cursorMin = sign * (total - step * k);
        }
    }

    /// <summary>Holds the cursor within the limits plus the over-swipe tolerance; reaching one stops the momentum.</summary>
    public void CapCursorPositionVector(ref Vector2 cursorPos)
    {
        float tol = overSwipeTolerance;
        if (verticalControl)
        {
            if (cursorPos.Y < cursorMax - tol) { cursorPos.Y = cursorMax - tol; momentum = 0f; }
            else if (cursorPos.Y > cursorMin + tol) { cursorPos.Y = cursorMin + tol; momentum = 0f; }
        }
        else
        {
            if (cursorPos.X > cursorMax + tol) { cursorPos.X = cursorMax + tol; momentum = 0f; }
            else if (cursorPos.X < cursorMin - tol) { cursorPos.X = cursorMin - tol; momentum = 0f; }
        }
    }

    /// <summary>Shrinks blocks with their distance from the carousel's pivot and switches off those beyond the invisible distance.</summary>
    public void UpdateBlockScales()
    {
        float pivot = Axis(transform.position + new Vector3(scalePivotOffset, 0f));
        float down = scaleDownDistance, invisible = scaleInvisibleDistance;
        float downDivisor = down == 0f ? cZERO_GUARD : down;
        float fadeDivisor = invisible - down == 0f ? cZERO_GUARD : invisible - down;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            var go = b.gameObject;
            float d = MathF.Abs(pivot - Axis(b.transform.position));
            if (d > invisible)
            {
                if (go.activeSelf) go.SetActive(false);
                continue;
            }
            if (!go.activeSelf) go.SetActive(true);
            float s;
            switch (scaleMode)
            {
                case SCALE_MODE.SCALE_DEFAULT:
                    s = d > down ? Mathf.Lerp(0f, 0.5f, 1f - (d - down) / fadeDivisor) : Mathf.Lerp(0.5f, 1f, 1f - d / downDivisor);
                    break;
                case SCALE_MODE.SCALE_BORDER:
                    s = d > down ? Mathf.Lerp(0f, 1f, 1f - (d - down) / fadeDivisor) : 1f;
                    break;
                default:
                    continue;
            }
            b.transform.localScale = new Vector3(s, s, s);
        }
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!isInputEnabled)
        {
            LetGo();
            return;
        }
        float dt = clInterpolator.GetInterfaceTimeStep();
        bool inside = PointerInside(out var screen, out bool lifted);

        if (inside)
        {
            swipeControlHasGrip = true;
            if (!isRollOverStateOn)
            {
                isRollOverStateOn = true;
                cursorAutoControl = false;
                isIdle = false;
                lastScreenTouchPosition = ToCursorSpace(screen);
                if (touchEventsEnabled) Post(touchDownNotification);
            }
            else if (lifted && touchEventsEnabled) Post(touchUpNotification);
        }
        else LetGo();

        if (cursorAutoControl)
        {
            if (!isIdle) Glide(dt);
        }
        else if (isRollOverStateOn) Drag(screen, dt);
        else Release();

        if (poolActiveIndex)
        {
            if (isIdle) return;
            poolActiveIndexIntervalAcc += dt;
            if (poolActiveIndexIntervalAcc > cACTIVE_INDEX_INTERVAL)
            {
                poolActiveIndexIntervalAcc = 0f;
                activeIndex = GetNearestIndex();
            }
        }
        if (!isIdle) UpdateBlockScales();
    }

    /// <summary>
    /// Whether the first touch (or, on a desktop, the held mouse button) is on this carousel's own collider:
    /// looked for among the carousel layer's colliders only while a carousel holds the finger, so a drag
    /// passes over buttons. A finger lifts with its touch's end, the mouse in the frame its button comes up.
    /// </summary>
    private bool PointerInside(out Vector2 screen, out bool lifted)
    {
        screen = default;
        lifted = false;
        bool pointer = false;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.phase != TouchPhase.Canceled)
            {
                screen = t.position;
                lifted = t.phase == TouchPhase.Ended;
                pointer = true;
            }
        }
        if (Input.isDesktop && Input.mousePresent && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)))
        {
            var m = Input.mousePosition;
            screen = new Vector2(m.X, m.Y);
            lifted = !Input.GetMouseButton(0);
            pointer = true;
        }
        if (!pointer || pCamera is null || _collider is null) return false;
        var w = pCamera.ScreenToWorldPoint(new Vector3(screen, 0f));
        int mask = swipeControlHasGrip ? layerMaskSwipeControl : Physics2D.AllLayers;
        return ReferenceEquals(Physics2D.OverlapPoint(new Vector2(w.X, w.Y), mask), _collider);
    }

    private Vector2 ToCursorSpace(Vector2 screen)
    {
        var p = EnsureCursor().InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    private void Drag(Vector2 screen, float dt)
    {
        var c = EnsureCursor();
        var here = ToCursorSpace(screen);
        float delta = verticalControl ? here.Y - lastScreenTouchPosition.Y : here.X - lastScreenTouchPosition.X;
        var lp = c.localPosition;
        var pos = new Vector2(lp.X, lp.Y);
        if (verticalControl) pos.Y += delta * screenToSwipeRatio;
        else pos.X += delta * screenToSwipeRatio;
        momentum = (momentum + delta / (dt == 0f ? cZERO_GUARD : dt) * momentumAcc) * momentumDecay;
        CapCursorPositionVector(ref pos);
        c.localPosition = new Vector3(pos.X, pos.Y, lp.Z);
        // Remembered in the cursor's new place, so the next delta is the pointer's own movement alone.
        lastScreenTouchPosition = ToCursorSpace(screen);
    }

    private void Glide(float dt)
    {
        var c = EnsureCursor();
        var lp = c.localPosition;
        float a = Axis(lp), target = Axis(cursorTargetPosition);
        a += (target - a) * autoControlCurrentSpeed * dt;
        bool snapped = MathF.Abs(target - a) < autoControlSnapDistance;
        if (snapped)
        {
            a = target;
            isIdle = true;
        }
        var pos = verticalControl ? new Vector2(lp.X, a) : new Vector2(a, lp.Y);
        CapCursorPositionVector(ref pos);
        autoControlCurrentSpeed += autoControlAccelFactor * dt;
        c.localPosition = new Vector3(pos.X, pos.Y, lp.Z);
        if (snapped) activeIndex = GetNearestIndex();
    }

    /// <summary>Just let go (or never moved): pick the block the momentum flings to and glide there.</summary>
    private void Release()
    {
        int n = blocks.Count;
        float a = Axis(EnsureCursor().localPosition);
        int target;
        if (verticalControl)
        {
            if (a < cursorMax) target = 0;
            else if (a > cursorMin) target = n - 1;
            else
            {
                int fling = (int)MathF.Round(MathF.Abs(momentum) * 10f * momentumIndexFlingMultiplier, MidpointRounding.ToEven);
                target = GetNearestIndex() + (momentum > 0f ? fling : -fling);
            }
        }
        else
        {
            if (a > cursorMax) target = 0;
            else if (a < cursorMin) target = n - 1;
            else
            {
                int fling = (int)MathF.Round(MathF.Abs(momentum) * 10f / 5f, MidpointRounding.ToEven);
                target = GetNearestIndex() + (momentum < 0f ? fling : -fling);
            }
        }
        if (n == 0) return;
        TravelToBlockIndex(Math.Clamp(target, 0, n - 1));
    }

    private void Post(string name)
    {
        if (!string.IsNullOrEmpty(name)) clNotificationCenter.PostNotification(this, name);
    }

    private float Axis(Vector3 v) => verticalControl ? v.Y : v.X;

    private Vector3 WithAxis(Vector3 v, float value) => verticalControl ? v with { Y = value } : v with { X = value };
}
