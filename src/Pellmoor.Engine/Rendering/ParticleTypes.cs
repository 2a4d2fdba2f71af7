namespace Pellmoor.Engine;

/// <summary>A value picked at random between two bounds (both the same for a constant).</summary>
public struct MinMaxFloat
{
    public float min, max;

    public MinMaxFloat(float constant) { min = max = constant; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    /// <summary>A value in [min, max] from the shared random stream (no draw for a constant).</summary>
    public readonly float Pick() => min == max ? min : Rng.Range(min, max);

    public override readonly string ToString() => min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : FormattableString.Invariant($"{min}..{max}");
}

/// <summary>A colour picked at random between two colours (both the same for a constant).</summary>
public struct MinMaxColor
{
    public Color min, max;

    public MinMaxColor(Color constant) { min = max = constant; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public readonly Color Pick() => min == max ? min : Color.Lerp(min, max, Rng.value);
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times it fires per cycle (at least 1), <see cref="repeatInterval"/> apart.</summary>
    public int cycles;
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.repeatInterval = repeatInterval;
    }
}

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in any direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/> along local +z, spreading by up to <see cref="ParticleSystem.shapeAngle"/>.</summary>
    Cone,
}

/// <summary>Whether live particles move with the object (local) or stay where they were emitted (world).</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the object.</summary>
    Disable,
    /// <summary>Destroys the object.</summary>
    Destroy,
    /// <summary>Sends "OnParticleSystemStopped" to the object.</summary>
    Callback,
}
