using System.Runtime.CompilerServices;

namespace Pellmoor.Engine;

/// <summary>How a query treats trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As the query's <c>queriesHitTriggers</c> setting says (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// The colliders of one world: a collider is listed while it is enabled on an active object, so queries walk
/// only those and never the scene. A new world starts with an empty scene and the default settings.
/// </summary>
/// <remarks>The world's fixed step runs <see cref="Simulate"/> (bodies, contacts and their callbacks; its own file).</remarks>
internal sealed partial class PhysicsScene
{
    private static readonly ConditionalWeakTable<World, PhysicsScene> Scenes = new();
    private static World? _lastWorld;
    private static PhysicsScene? _lastScene;

    public readonly List<Collider2D> colliders2D = new();
    public readonly List<Collider> colliders3D = new();
    public readonly List<Rigidbody> bodies = new();
    private int _serial;

    public bool queriesHitTriggers2D = true;
    public bool queriesHitTriggers3D = true;

    /// <summary>The scene of a world if anything made it, else null (a world without physics steps for free).</summary>
    public static PhysicsScene? Existing(World world)
    {
        if (ReferenceEquals(world, _lastWorld)) return _lastScene;
        return Scenes.TryGetValue(world, out var scene) ? scene : null;
    }

    /// <summary>The scene of a world, made on first use.</summary>
    public static PhysicsScene Of(World world)
    {
        if (ReferenceEquals(world, _lastWorld)) return _lastScene!;
        var scene = Scenes.GetValue(world, static _ => new PhysicsScene());
        _lastWorld = world;
        _lastScene = scene;
        return scene;
    }

    public static PhysicsScene Current => Of(World.Current);

    /// <summary>Forgets the last lookup, so the previous run's world is not kept alive by it.</summary>
    internal static void ResetLast()
    {
        _lastWorld = null;
        _lastScene = null;
    }

    /// <summary>Creation order of colliders; the later one wins ties between overlapping colliders.</summary>
    public int NextSerial() => ++_serial;
}
