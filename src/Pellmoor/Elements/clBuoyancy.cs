/*
 * Keeps two separate back-and-forth clocks, one for height and one for tilt, and turns each into
 * an eased offset around a stored height and angle. Start must run first: it draws the ranges and
 * cycle lengths and stores that pose. Update then checks the camera distance, moves both clocks
 * and writes the axes that are switched on. Going out of range only raises a flag, which the first
 * frame back in range answers with new ranges and a newly stored pose.
 */
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Elements;

/// <summary>
/// Bobs its object up and down and rocks it about z, each on its own eased cycle, while the game camera is
/// within range behind it; an object that comes back into range takes fresh ranges.
/// </summary>
public sealed class clBuoyancy : Behaviour
{
    public bool axisTiltZ;
    public float axisTiltRangeZ = 2f, axisTiltRandZ = 0.2f;
    public bool dip;
    public float dipRange = 0.3f, dipRangeRand = 0.1f;
    public float interpTime = 1f, interpRandRange = 0.5f;
    public bool useCamRange = true;
    public float camActivationRangeZ = 100f;

    public float finalTiltRangeZ, finalDipRange, finalInterpTime, finalInterpTimeRot;
    public float elapsedTime, dir = 1f, t;
    public float rotElapsedTime, rotDir = 1f, rotT;
    public float origRotZ, origPosY;
    public bool getNewValues;

    protected override void Start()
    {
        DrawRanges();
        // Drawn apart, so bob and tilt can run out of step. Coming back into range does not redraw
        // the lengths.
        finalInterpTime = NonZero(interpTime + Rng.Range(0f, interpRandRange));
        finalInterpTimeRot = NonZero(interpTime + Rng.Range(0f, interpRandRange));
        Restart();
    }

    /// <summary>
    /// Cycle lengths are divisors in Update, so a zero is logged and replaced by 1.
    /// </summary>
    private static float NonZero(float value)
    {
        if (value != 0f) return value;
        Log.Error("ERROR: interpolation time cannot be zero! overriding to 1.0f");
        return 1f;
    }

    private void DrawRanges()
    {
        if (axisTiltZ) finalTiltRangeZ = axisTiltRangeZ + Rng.Range(0f, axisTiltRandZ);
        if (dip) finalDipRange = dipRange + Rng.Range(0f, dipRangeRand);
    }

    /// <summary>Remembers the rest pose and starts both cycles half-way, going up.</summary>
    private void Restart()
    {
        origRotZ = transform.localEulerAngles.Z;
        origPosY = transform.localPosition.Y;
        elapsedTime = finalInterpTime * 0.5f;
        rotElapsedTime = finalInterpTimeRot * 0.5f;
        dir = rotDir = 1f;
    }

    protected override void Update()
    {
        if (useCamRange)
        {
            var cam = clGameRefs.pMainCamera?.pTransform;
            if (cam is not null && !cam.IsDestroyed)
            {
                float d = transform.position.Z - cam.position.Z;
                if (d > camActivationRangeZ) { getNewValues = true; return; }
                // Once the camera has passed it, the object holds its last pose and no redraw is
                // asked for.
                if (d < 0f) return;
                if (getNewValues)
                {
                    getNewValues = false;
                    DrawRanges();
                    Restart();
                }
            }
        }
        float dt = Time.deltaTime;
        Cycle(ref elapsedTime, ref dir, finalInterpTime, dt);
        Cycle(ref rotElapsedTime, ref rotDir, finalInterpTimeRot, dt);
        t = clInterpolator.LinearToCosInterpolation(elapsedTime / finalInterpTime);
        rotT = clInterpolator.LinearToCosInterpolation(rotElapsedTime / finalInterpTimeRot);
        if (axisTiltZ)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, origRotZ + Mathf.Lerp(-finalTiltRangeZ, finalTiltRangeZ, rotT));
        }
        if (dip)
        {
            var p = transform.localPosition;
            transform.localPosition = new System.Numerics.Vector3(p.X, origPosY + Mathf.Lerp(-finalDipRange, finalDipRange, t), p.Z);
        }
    }

    /// <summary>Moves a cycle's time by dt in its direction, turning round at 0 and at its length.</summary>
    private static void Cycle(ref float elapsed, ref float direction, float length, float dt)
    {
        // With length 1, elapsed 0.98 and dt 0.05, the sum 1.03 is cut to 1 and the direction
        // flips, so the next step gives 0.95.
        elapsed += dt * direction;
        if (elapsed >= length) { elapsed = length; direction = -1f; }
        else if (elapsed <= 0f) { elapsed = 0f; direction = 1f; }
    }
}
