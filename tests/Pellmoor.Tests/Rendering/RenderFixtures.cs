/*
 * Builds scene objects for the rendering tests and compares positions within a tolerance. Each
 * builder makes a new GameObject, places it, adds one component and returns that component, so a
 * test reaches the object through it. The tests make their HeadlessHost before calling a builder.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Rendering;

/// <summary>Small builders shared by the rendering tests.</summary>
internal static class RenderFixtures
{
    public static Camera MakeCamera(string name, bool orthographic, float depth = 0f, Vector3? position = null, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        // Vector3.Zero is not a constant, so it cannot be the default in the signature; null
        // stands for it.
        go.transform.position = position ?? Vector3.Zero;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.depth = depth;
        return cam;
    }

    public static MeshRenderer MakeMesh(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    public static SpriteRenderer MakeSprite(string name, Vector3 position, int sortingOrder = 0, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SpriteRenderer>();
        s.sortingOrder = sortingOrder;
        return s;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // A distance equal to the tolerance passes; a NaN coordinate fails, because the comparison
        // is then false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
