/*
 * Generates the vertices, normals, texture coordinates and indices of the built-in shapes. Each
 * shape method fills parallel lists, where one index names the same vertex in v, n and uv, then
 * passes them to Build for a mesh marked as shared. Triangles go through AddTri, which reads
 * positions and normals back from the lists, so a vertex must be complete before a triangle names
 * it. Nothing is cached here; Mesh keeps the instances.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>Builds the shared primitive meshes.</summary>
internal static class MeshPrimitives
{
    public static Mesh Sphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            // Runs to segments inclusive: the last column repeats the first one's position with u
            // = 1 instead of 0, so the texture does not run backwards across the seam. 16 segments
            // and 12 rings give 13 × 17 = 221 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        var t = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // The two guards drop zero-area triangles: in the top row a and b coincide at the
                // pole, in the bottom row c and d do.
                if (r > 0) AddTri(t, v, n, a, b, c);
                if (r < rings - 1) AddTri(t, v, n, b, d, c);
            }
        return Build("Sphere", v, n, uv, t);
    }

    public static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // up must not be parallel to the normal, or the cross product below would be zero and
            // the face would collapse.
            var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(up, normal);
            AddFace(v, n, uv, t, normal * 0.5f, side * 0.5f, up * 0.5f, normal);
        }
        return Build("Cube", v, n, uv, t);
    }

    public static Mesh Cylinder(int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(dir * 0.5f + new Vector3(0, -1, 0)); n.Add(dir); uv.Add(new Vector2((float)s / segments, 0));
            v.Add(dir * 0.5f + new Vector3(0, 1, 0)); n.Add(dir); uv.Add(new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate bottom, top, so s = 1 joins 2 and 3 to 4 and 5.
            int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
            AddTri(t, v, n, a, b, c);
            AddTri(t, v, n, b, d, c);
        }
        // Caps add their own rim vertices because their normals point along y, while the side's
        // point outwards.
        AddCap(v, n, uv, t, segments, 1f, Vector3.UnitY);
        AddCap(v, n, uv, t, segments, -1f, -Vector3.UnitY);
        return Build("Cylinder", v, n, uv, t);
    }

    public static Mesh Quad()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        AddFace(v, n, uv, t, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
        return Build("Quad", v, n, uv, t);
    }

    public static Mesh Disc(int segments)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var n = new List<Vector3> { -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.5f;
            v.Add(p); n.Add(-Vector3.UnitZ); uv.Add(new Vector2(p.X + 0.5f, p.Y + 0.5f));
            // Rim point s has index s + 1 after the centre at 0, so this joins the previous rim
            // point to the new one.
            if (s > 0) AddTri(t, v, n, 0, s, s + 1);
        }
        return Build("Disc", v, n, uv, t);
    }

    private static void AddCap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, int segments, float y, Vector3 normal)
    {
        // Read before the centre is added, so it is that vertex's index whatever the lists already
        // hold.
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f);
            v.Add(p); n.Add(normal); uv.Add(new Vector2(p.X + 0.5f, p.Z + 0.5f));
            if (s > 0) AddTri(t, v, n, centre, centre + s, centre + s + 1);
        }
    }

    /// <summary>A square face centred at <paramref name="c"/> spanning ±side and ±up.</summary>
    private static void AddFace(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 c, Vector3 side, Vector3 up, Vector3 normal)
    {
        int i = v.Count;
        v.Add(c - side - up); uv.Add(new Vector2(0, 0));
        v.Add(c - side + up); uv.Add(new Vector2(0, 1));
        v.Add(c + side + up); uv.Add(new Vector2(1, 1));
        v.Add(c + side - up); uv.Add(new Vector2(1, 0));
        for (int k = 0; k < 4; k++) n.Add(normal);
        AddTri(t, v, n, i, i + 1, i + 2);
        AddTri(t, v, n, i, i + 2, i + 3);
    }

    /// <summary>Adds a triangle wound so that its front faces the way its vertex normals point.</summary>
    private static void AddTri(List<int> t, List<Vector3> v, List<Vector3> n, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Swapping b and c reverses the cross product. In the cylinder's top cap the rim runs from
        // +x towards +z, so the face vector points down against the +y normals and the two are
        // swapped; the bottom cap keeps its order.
        if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh(name);
        // SetShared also computes the bounds; after it, the mesh's geometry setters throw.
        m.SetShared(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return m;
    }
}
