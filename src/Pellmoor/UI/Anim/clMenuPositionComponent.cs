using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Slides an element between its showing and hidden local positions on the <see cref="clSpring2D"/> of the same
/// object, optionally after a delay; this is what springing a panel in or out means in every menu. The depth is
/// always the showing position's z.
/// </summary>
public sealed class clMenuPositionComponent : Behaviour
{
    /// <summary>The aspect (width ÷ height) horizontal positions are authored for.</summary>
    public const float cREFERENCE_ASPECT = 0.7496617f;

    public Camera? pCamera;
    public bool processingSpring;
    public clSpring2D? springComponent;
    public bool useGameCamera;
    public bool useWorldPosition;
    public bool isHidding;
    public Vector3 showingPosition;
    public Vector3 hiddenPosition;
    public float pOriginalShowingOffset;
    public float pOriginalHiddingOffset;
    public Vector2 pWorkingShowingPosition;
    public Vector2 pWorkingHiddenPosition;
    public bool debugShow;
    public bool debugHide;
    public float springDelay;

    protected override void Awake()
    {
        pCamera = useGameCamera ? clMainCamera() : clMenuManager.GetInstance()?.pMenuCameraObject;
        if (pCamera is null) Log.Error("ERROR: No menu Camera Found!", this);
        // The offsets do not need the camera; without one the positions simply are not widened.
        pOriginalShowingOffset = showingPosition.X;
        pOriginalHiddingOffset = hiddenPosition.X;
        UpdateWorkingPositions();
        processingSpring = false;
        springComponent = GetComponent<clSpring2D>();
        if (springComponent is null) Log.Error("ERROR: No spring component attached!", this);
        if (isHidding) SnapToHiddenPosition();
        else SnapToShowingPosition();
    }

    private static Camera? clMainCamera() => clGameRefs.pMainCamera?.pScript?.pCamera ?? Camera.main;

    private void UpdateWorkingPositions()
    {
        float scale = 1f;
        if (useWorldPosition && pCamera is not null) scale = pCamera.aspect / cREFERENCE_ASPECT;
        pWorkingShowingPosition = new Vector2(pOriginalShowingOffset * scale, showingPosition.Y);
        pWorkingHiddenPosition = new Vector2(pOriginalHiddingOffset * scale, hiddenPosition.Y);
    }

    protected override void Update()
    {
        if (processingSpring)
        {
            if (springDelay > 0f)
            {
                // The delay is game time: it stands still while the game is paused.
                springDelay -= Time.deltaTime;
                if (springDelay >= 0f) return;
                springDelay = 0f;
            }
            if (springComponent is not null)
            {
                springComponent.Process();
                var p = springComponent.p1;
                transform.localPosition = new Vector3(p.X, p.Y, showingPosition.Z);
                if (springComponent.IsIdle()) processingSpring = false;
            }
            else processingSpring = false;
        }
        if (debugHide)
        {
            debugHide = false;
            SpringToHiddenPosition(0f);
        }
        if (debugShow)
        {
            debugShow = false;
            SpringToShowingPosition(0f);
        }
    }

    public void SpringToShowingPosition(float springDelay_) => SpringTo(pWorkingShowingPosition, springDelay_);
    public void SpringToHiddenPosition(float springDelay_) => SpringTo(pWorkingHiddenPosition, springDelay_);

    private void SpringTo(Vector2 target, float delay)
    {
        springDelay = delay;
        springComponent?.SetP0(target);
        processingSpring = true;
    }

    public void SnapToShowingPosition() => SnapTo(pWorkingShowingPosition);
    public void SnapToHiddenPosition() => SnapTo(pWorkingHiddenPosition);

    private void SnapTo(Vector2 target)
    {
        if (springComponent is not null)
        {
            springComponent.SetP0(target);
            springComponent.SetP1(target);
        }
        springDelay = 0f; // a snap is at once, whatever spring was still waiting
        processingSpring = true;
        transform.localPosition = new Vector3(target.X, target.Y, showingPosition.Z);
    }

    public bool IsIdle() => !processingSpring;
    public bool IsNearEnough() => springComponent is not null && springComponent.IsInsideNearRadius();

    public void ChangeShowingPosition(Vector3 newPos)
    {
        showingPosition = newPos;
        RecalculateOriginalPositions();
        UpdateWorkingPositions();
    }

    public void ChangeHiddenPosition(Vector3 newPos)
    {
        hiddenPosition = newPos;
        RecalculateOriginalPositions();
        UpdateWorkingPositions();
    }

    public void RecalculateOriginalPositions()
    {
        pOriginalShowingOffset = showingPosition.X;
        pOriginalHiddingOffset = hiddenPosition.X;
    }
}
