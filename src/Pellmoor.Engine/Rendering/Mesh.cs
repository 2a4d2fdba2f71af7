using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Triangles in local space. Front faces wind clockwise as seen by the viewer (left-handed convention: the
/// algebraic cross product (b − a) × (c − a) points out of the face); a GL backend sets the front face to
/// clockwise, or draws without culling. The shared primitives (<see cref="sphere"/>, <see cref="cube"/>, …) are
/// built once and must not be edited.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    private static int _nextId;
    /// <summary>Unique per mesh, for grouping draws.</summary>
    internal readonly int _id = Interlocked.Increment(ref _nextId);
    /// <summary>Backend's handle for the uploaded copy (owned by the backend), and the version it holds.</summary>
    internal object? NativeHandle;
    internal int NativeVersion = -1;

    public string name { get; set; } = "";
    /// <summary>Bumped when the geometry changes, so a backend re-uploads it.</summary>
    public int version { get; private set; }
    public Bounds bounds { get => _bounds; set { Editable(); _bounds = value; } }
    /// <summary>Set on the shared primitives: editing them would change every object that uses them.</summary>
    public bool isShared { get; internal set; }

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>Setting vertices recomputes the bounds.</summary>
    public Vector3[] vertices { get => _vertices; set { Editable(); _vertices = value ?? []; RecalculateBounds(); Changed(); } }
    public Vector3[] normals { get => _normals; set { Editable(); _normals = value ?? []; Changed(); } }
    public Vector2[] uv { get => _uv; set { Editable(); _uv = value ?? []; Changed(); } }
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[] colors { get => _colors; set { Editable(); _colors = value ?? []; Changed(); } }
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get => _triangles; set { Editable(); _triangles = value ?? []; Changed(); } }

    public int vertexCount => _vertices.Length;

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void UploadMeshData() => Changed();

    public void RecalculateBounds()
    {
        Editable();
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public void Clear()
    {
        Editable();
        _vertices = []; _normals = []; _uv = []; _colors = []; _triangles = [];
        bounds = default;
        Changed();
    }

    private void Changed() => version++;

    // Checked before anything is touched, so a refused edit leaves the shared mesh whole.
    private void Editable()
    {
        if (isShared) throw new InvalidOperationException($"The shared primitive mesh '{name}' cannot be edited; build a new Mesh.");
    }

    private static Mesh? _sphere, _cube, _cylinder, _quad, _disc;

    /// <summary>Drops the shared primitives (and the backend handles they carry); they are rebuilt on first use.</summary>
    internal static void ResetShared() => _sphere = _cube = _cylinder = _quad = _disc = null;

    /// <summary>Sphere of diameter 1, 16 segments × 12 rings (low-poly on purpose: software GL pays per vertex).</summary>
    public static Mesh sphere => _sphere ??= MeshPrimitives.Sphere(16, 12);
    /// <summary>Cube of edge 1 centred on the origin.</summary>
    public static Mesh cube => _cube ??= MeshPrimitives.Cube();
    /// <summary>Cylinder of diameter 1 and height 2 along y, centred on the origin, 16 segments.</summary>
    public static Mesh cylinder => _cylinder ??= MeshPrimitives.Cylinder(16);
    /// <summary>Square of edge 1 in the x-y plane facing −z.</summary>
    public static Mesh quad => _quad ??= MeshPrimitives.Quad();
    /// <summary>Disc of diameter 1 in the x-y plane facing −z, 24 segments.</summary>
    public static Mesh disc => _disc ??= MeshPrimitives.Disc(24);

    /// <summary>The shared mesh of a primitive shape.</summary>
    public static Mesh GetPrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => sphere,
        PrimitiveType.Cube => cube,
        PrimitiveType.Cylinder => cylinder,
        PrimitiveType.Disc => disc,
        _ => quad,
    };

    internal void SetShared(Vector3[] v, Vector3[] n, Vector2[] uv, int[] tris)
    {
        _vertices = v; _normals = n; _uv = uv; _triangles = tris;
        RecalculateBounds(); // before it is marked shared
        version++;
        isShared = true;
    }

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices)";
}

/// <summary>The built-in shapes.</summary>
public enum PrimitiveType { Sphere, Cube, Cylinder, Quad, Disc }
