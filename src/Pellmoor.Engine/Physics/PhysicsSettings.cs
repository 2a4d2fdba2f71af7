using System.Numerics;

namespace Pellmoor.Engine;

public static partial class Physics
{
    /// <summary>Acceleration of every dynamic body that uses gravity (each new world starts at (0, -9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => PhysicsScene.Current.gravity;
        set => PhysicsScene.Current.gravity = value;
    }

    /// <summary>
    /// The collision matrix: whether colliders on two layers meet (contacts, pushes and callbacks). Every pair of
    /// layers meets in a new world until told otherwise.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsScene.Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsScene.Current.GetIgnoreLayerCollision(layer1, layer2);
}
