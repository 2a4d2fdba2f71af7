using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// A line trail that hangs off an object along one of its local axes and lags behind when the object
/// moves: point 0 sits on the object, every further point eases toward its place behind the one before.
/// </summary>
public sealed class clManualTrail : Behaviour
{
    public enum LocalDirections
    {
        XAxis = 0,
        YAxis = 1,
        ZAxis = 2,
    }

    /// <summary>Number of trail points.</summary>
    public int trailResolution = 10;
    public LineRenderer? lineRenderer;
    public Vector3[] lineSegmentPositions = [];
    public Vector3[] lineSegmentVelocities = [];
    /// <summary>Spacing of the points at rest.</summary>
    public float offset = 0.1f;
    public Vector3 facingDirection;
    /// <summary>Which local axis of the object the trail extends along.</summary>
    public LocalDirections localDirectionToUse = LocalDirections.ZAxis;
    /// <summary>Smoothing time of each point, seconds.</summary>
    public float lagTime = 0.05f;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        int n = Math.Max(0, trailResolution);
        if (lineRenderer is not null) lineRenderer.positionCount = n;
        lineSegmentPositions = new Vector3[n];
        lineSegmentVelocities = new Vector3[n];
        facingDirection = ReadFacing();
        var origin = transform.position;
        for (int i = 0; i < n; i++)
            lineSegmentPositions[i] = origin + facingDirection * offset * i;
        WritePoints();
    }

    /// <summary>After the movers of the frame, so the trail starts where the object ended up.</summary>
    protected override void LateUpdate()
    {
        facingDirection = ReadFacing();
        var pos = lineSegmentPositions;
        var vel = lineSegmentVelocities;
        if (pos.Length == 0) return;
        float dt = Time.deltaTime;
        pos[0] = transform.position;
        for (int i = 1; i < pos.Length; i++)
            pos[i] = SmoothDamp(pos[i], pos[i - 1] + facingDirection * offset, ref vel[i], lagTime, dt);
        WritePoints();
    }

    private Vector3 ReadFacing()
    {
        switch (localDirectionToUse)
        {
            case LocalDirections.XAxis: return transform.right;
            case LocalDirections.YAxis: return transform.up;
            case LocalDirections.ZAxis: return transform.forward;
            default:
                Log.Error("The variable 'localDirectionToUse' on the 'ManualTrail' script, located on object " + gameObject.name + ", was somehow invalid. Please investigate!", this);
                return Vector3.Zero;
        }
    }

    private void WritePoints()
    {
        var lr = lineRenderer;
        if (lr is null) return;
        var pos = lineSegmentPositions;
        for (int i = 0; i < pos.Length; i++) lr.SetPosition(i, pos[i]);
    }

    /// <summary>Critically damped approach of <paramref name="target"/> (no overshoot for a still target).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Passing the target would mean an overshoot: stop on it instead.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
