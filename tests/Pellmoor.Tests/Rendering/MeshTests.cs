/*
 * Checks mesh geometry and the rules for editing it, with no host or renderer. The primitive tests
 * fetch shared meshes through Mesh.GetPrimitive or the static properties and check size, winding
 * and the refusal of edits. A small hand-made triangle then shows how a mesh of one's own tracks
 * bounds, version and normals, and the last test checks transformed bounds against corners
 * computed separately.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The numbers are full extents along X, Y and Z, not half sizes: the sphere has radius 0.5,
    /// the cylinder is 2 tall along Y, and the quad and disc are flat in Z.
    /// </summary>
    public static TheoryData<PrimitiveType, float, float, float> Sizes => new()
    {
        { PrimitiveType.Sphere, 1f, 1f, 1f },
        { PrimitiveType.Cube, 1f, 1f, 1f },
        { PrimitiveType.Cylinder, 1f, 2f, 1f },
        { PrimitiveType.Quad, 1f, 1f, 0f },
        { PrimitiveType.Disc, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_their_documented_size_centred_on_the_origin(PrimitiveType type, float x, float y, float z)
    {
        var b = Mesh.GetPrimitive(type).bounds;
        Assert.Equal(x, b.size.X, 3);
        Assert.Equal(y, b.size.Y, 3);
        Assert.Equal(z, b.size.Z, 3);
        Assert.True(b.center.Length() < 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Disc)]
    public void Every_triangle_faces_the_way_its_normals_point(PrimitiveType type)
    {
        var m = Mesh.GetPrimitive(type);
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side set by the corner order. Only its
            // sign against the summed corner normals matters, so neither is normalised.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Tested first, because a triangle without area would give a dot product of 0 and be
            // reported as a winding error.
            Assert.True(face.LengthSquared() > 0f, $"degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} winds the wrong way");
        }
    }

    [Fact]
    public void Quad_faces_a_default_camera_and_the_sphere_stays_low_poly()
    {
        Assert.All(Mesh.quad.normals, nv => Assert.Equal(-Vector3.UnitZ, nv));
        Assert.True(Mesh.sphere.vertexCount <= 17 * 13);
        // Both routes return one instance, so an edit made through either would reach all its
        // users; the next test checks that such edits are refused.
        Assert.Same(Mesh.sphere, Mesh.GetPrimitive(PrimitiveType.Sphere));
    }

    [Fact]
    public void Shared_primitives_refuse_edits_and_built_meshes_track_bounds_and_versions()
    {
        int cubeVertices = Mesh.cube.vertexCount;
        Assert.Throws<InvalidOperationException>(() => Mesh.cube.vertices = []);
        Assert.Throws<InvalidOperationException>(() => Mesh.sphere.Clear());
        Assert.Throws<InvalidOperationException>(() => Mesh.quad.bounds = default);
        // A refused edit leaves the shared mesh whole.
        Assert.Equal(cubeVertices, Mesh.cube.vertexCount);
        Assert.Equal(Vector3.One, Mesh.cube.bounds.size);
        Assert.True(Mesh.sphere.triangles.Length > 0);
        Assert.Equal(1f, Mesh.quad.bounds.size.X);
        var m = new Mesh("tri");
        int v0 = m.version;
        m.vertices = [new(0, 0, 0), new(0, 2, 0), new(3, 0, -1)];
        m.triangles = [0, 1, 2];
        m.RecalculateNormals();
        // Only growth is required, so the number of version steps per edit is left open.
        Assert.True(m.version > v0);
        // The corners span x 0 to 3, y 0 to 2 and z -1 to 0, giving (3, 2, 1) without the test
        // asking for bounds to be recalculated.
        Assert.Equal(new Vector3(3, 2, 1), m.bounds.size);
        var face = Vector3.Cross(m.vertices[1] - m.vertices[0], m.vertices[2] - m.vertices[0]);
        Assert.True(Vector3.Dot(Vector3.Normalize(face), m.normals[0]) > 0.999f);
    }

    [Fact]
    public void Transformed_bounds_hold_every_rotated_corner()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 1, 1));
        // System.Numerics multiplies row vectors, so the left matrix applies first: rotate, then
        // move.
        var m = Matrix4x4.CreateFromQuaternion(Mathf.Euler(0, 45, 30)) * Matrix4x4.CreateTranslation(5, 0, 0);
        var w = b.Transformed(m);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick min or max on X, Y and Z; i = 5 gives max X, min Y, max Z.
            var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = Vector3.Transform(c, m);
            // Corners may lie exactly on the box's surface, so each is nudged 0.0001 towards the
            // centre to keep rounding from failing the test.
            Assert.True(w.Contains(p + Vector3.Normalize(w.center - p) * 1e-4f), $"{p} outside {w}");
        }
    }
}
