using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>Turns its object at a steady rate about each axis (degrees per second), optionally from a random start.</summary>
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

    protected override void Start()
    {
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
        var added = rotationVector * timeElapsed;
        if (randomDirection) added *= rotationDirection;
        var rot = Mathf.Euler(initialRotation + added);
        if (local && !randomDirection) transform.localRotation = rot;
        else transform.rotation = rot;
    }
}
