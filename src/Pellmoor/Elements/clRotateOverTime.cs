using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// Turns its object at a steady rate about each axis (degrees per second), optionally from a random start.
/// The angle is a function of the time elapsed, so on a pooled element that is parked far outside the field
/// only the time is kept: the turn is written again once the element is handed out, at the same angle.
/// </summary>
public sealed class clRotateOverTime : Behaviour
{
    public Vector3 rotationVector;
    public bool randomDirection;
    public bool local;
    public bool generateRandomRotationVector;
    public float generatedRandomForce = 5f;
    public Vector3 initialRotation;
    public float rotationDirection = 1f;
    public bool halt;
    public float timeElapsed;

    /// <summary>The pooled element this spinner belongs to, if any.</summary>
    private clEnemyBase? _element;

    protected override void Start()
    {
        _element = GetComponentInParent<clEnemyBase>();
        if (generateRandomRotationVector)
        {
            transform.localRotation = Mathf.Euler(Rng.insideUnitSphere * 360f);
            rotationVector = Rng.insideUnitSphere * generatedRandomForce;
        }
        initialRotation = transform.eulerAngles;
        if (randomDirection) rotationDirection = Rng.Range(0, 2) == 0 ? 1f : -1f;
    }

    protected override void Update()
    {
        if (halt) return;
        timeElapsed += Time.deltaTime;
        if (_element is { currentState: clEnemyBase.STATE_LIMBO }) return;
        var added = rotationVector * timeElapsed;
        if (randomDirection) added *= rotationDirection;
        var rot = Mathf.Euler(initialRotation + added);
        if (local && !randomDirection) transform.localRotation = rot;
        else transform.rotation = rot;
    }
}
