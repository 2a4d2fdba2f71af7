using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>Spins its object about its own up axis at a constant rate.</summary>
public sealed class SimpleRotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Update() => transform.Rotate(new Vector3(0f, speed * Time.deltaTime, 0f));
}
