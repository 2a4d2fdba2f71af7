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
/// <remarks>
/// Rigid bodies and contacts belong here when they come: the scene would subscribe to the world's
/// <see cref="World.FixedStep"/> and, each fixed step, integrate bodies, find overlapping pairs among these
/// lists and raise the trigger and collision callbacks.
/// </remarks>
internal sealed class PhysicsScene
{
    private static readonly ConditionalWeakTable<World, PhysicsScene> Scenes = new();
    private static World? _lastWorld;
    private static PhysicsScene? _lastScene;

    public readonly List<Collider2D> colliders2D = new();
    public readonly List<Collider> colliders3D = new();
    private int _serial;

    public bool queriesHitTriggers2D = true;
    public bool queriesHitTriggers3D = true;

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
