using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Pulls <see cref="p1"/> towards <see cref="pTarget"/> with a damped spring, one step per <see cref="Process"/>
/// call (its owner calls it each frame). The damping applies once per call, so the motion depends on the frame
/// rate, as the panels of the menus were tuned with.
/// </summary>
public sealed class clSpring2D : Behaviour
{
    public enum SPRING_STATE { STATE_IDLE = 0, STATE_MOVING = 1 }

    /// <summary>Longest step a spring takes, so a stalled frame does not fling a panel off screen.</summary>
    public const float cMAX_STEP = 0.1f;

    public SPRING_STATE currentState;
    public Vector2 p0;
    public Vector2 p1;
    public float dampFactor = 0.8f;
    public float springForce = 2f;
    public float nearRadius = 0.2f;
    public Vector2 restDist;
    public Vector2 pTarget;
    public Vector2 energy;
    public float tolerance = 0.01f;
    public bool isNearRadius;

    protected override void Awake()
    {
        currentState = SPRING_STATE.STATE_IDLE;
        pTarget = p0;
        tolerance = 0.01f;
        restDist = Vector2.Zero;
        energy = Vector2.Zero;
        isNearRadius = false;
    }

    /// <summary>One spring step with the interface time step (capped at 0.1 s); nothing while idle.</summary>
    public void Process() => Step(clInterpolator.GetInterfaceTimeStep());

    /// <summary>One spring step of <paramref name="dt"/> seconds (capped at 0.1 s).</summary>
    public void Step(float dt)
    {
        if (currentState == SPRING_STATE.STATE_IDLE) return;
        if (dt > cMAX_STEP) dt = cMAX_STEP;
        var f = (pTarget - p1) * springForce;
        var e = energy + f * dampFactor;
        energy = e * dampFactor;
        p1 += dt * (f + e);
        float d = Vector2.Distance(pTarget, p1);
        isNearRadius = d < nearRadius;
        if (d <= tolerance && MathF.Abs(energy.X) < tolerance && MathF.Abs(energy.Y) < tolerance)
        {
            p1 = pTarget;
            energy = Vector2.Zero;
            currentState = SPRING_STATE.STATE_IDLE;
        }
    }

    public void SetParams(Vector2 p0_, Vector2 p1_, Vector2 restDist_, float dampFactor_, float springForce_, float tolerance_)
    {
        p0 = p0_;
        p1 = p1_;
        restDist = restDist_;
        dampFactor = dampFactor_;
        springForce = springForce_;
        tolerance = tolerance_;
        pTarget = p0 + restDist;
        currentState = SPRING_STATE.STATE_MOVING;
    }

    public void SetP0(Vector2 p0_)
    {
        p0 = p0_;
        pTarget = p0 + restDist;
        energy = Vector2.Zero;
        currentState = SPRING_STATE.STATE_MOVING;
    }

    public void SetP1(Vector2 p1_)
    {
        p1 = p1_;
        energy = Vector2.Zero;
        currentState = SPRING_STATE.STATE_MOVING;
    }

    public bool IsIdle() => currentState == SPRING_STATE.STATE_IDLE;
    public bool IsInsideNearRadius() => isNearRadius;
}
