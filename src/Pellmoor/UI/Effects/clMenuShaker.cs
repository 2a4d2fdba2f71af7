/*
 * Start records the target's pose as the rest pose, and Update places the target at a new random
 * offset from it each time the interval has passed. The offsets are taken from the rest pose and
 * not from the last one, so the element can't wander off. StopShaking restores that pose, whether
 * called from outside or by Update when a COUNT shake runs out.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>Jitters an element's local position and rotation randomly around its rest pose, for ever or for a time (game time).</summary>
public sealed class clMenuShaker : Behaviour
{
    public enum eShakeMode { ENDLESS = 0, COUNT = 1 }
    public enum eShakeState { SHAKING = 0, IDLE = 1 }

    public eShakeMode shakeMode = eShakeMode.ENDLESS;
    public eShakeState currentState;
    public Transform? target;
    public bool autoStart;
    public float shakeDuration = 1f;
    /// <summary>
    /// Seconds between two jumps; the pose holds still in between.
    /// </summary>
    public float frequency = 0.1f;
    public bool doTranslation = true;
    public float xRange, yRange, zRange;
    public bool doRotation;
    public float rotRangeX, rotRangeY, rotRangeZ;
    public float elapsedTime, shakeDurationElapsedTime;
    public Vector3 originalLocalPosition, originalLocalRotation;

    // The rest rotation itself, so stopping puts it back exactly (Euler angles round-trip with float error).
    private Quaternion _restRotation = Quaternion.Identity;

    protected override void Start()
    {
        target ??= transform;
        originalLocalPosition = target.localPosition;
        originalLocalRotation = target.localEulerAngles;
        _restRotation = target.localRotation;
        elapsedTime = shakeDurationElapsedTime = 0f;
        currentState = autoStart ? eShakeState.SHAKING : eShakeState.IDLE;
    }

    /// <summary>
    /// Restarts both timers but keeps the rest pose from Start, so an element moved since then
    /// jumps back around its old place.
    /// </summary>
    public void StartShaking()
    {
        elapsedTime = shakeDurationElapsedTime = 0f;
        currentState = eShakeState.SHAKING;
    }

    public void StopShaking()
    {
        if (target is not null)
        {
            target.localPosition = originalLocalPosition;
            target.localRotation = _restRotation;
        }
        currentState = eShakeState.IDLE;
    }

    protected override void Update()
    {
        if (currentState != eShakeState.SHAKING || target is null) return;
        elapsedTime += Time.deltaTime;
        shakeDurationElapsedTime += Time.deltaTime;
        if (elapsedTime >= frequency)
        {
            elapsedTime = 0f;
            if (doTranslation)
            {
                float x = Rng.Range(-xRange, xRange), y = Rng.Range(-yRange, yRange), z = Rng.Range(-zRange, zRange);
                target.localPosition = originalLocalPosition + new Vector3(x, y, z);
            }
            if (doRotation)
            {
                float x = Rng.Range(-rotRangeX, rotRangeX), y = Rng.Range(-rotRangeY, rotRangeY), z = Rng.Range(-rotRangeZ, rotRangeZ);
                target.localEulerAngles = originalLocalRotation + new Vector3(x, y, z);
            }
        }
        // Checked after the jitter, so the last frame of a timed shake ends on the rest pose.
        // COUNT measures seconds against shakeDuration, not the number of jumps.
        if (shakeMode == eShakeMode.COUNT && shakeDurationElapsedTime >= shakeDuration) StopShaking();
    }
}
