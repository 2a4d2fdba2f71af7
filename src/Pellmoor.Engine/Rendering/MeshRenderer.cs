namespace Pellmoor.Engine;

/// <summary>Holds the mesh of an object for its <see cref="MeshRenderer"/> (for code that keeps the two apart).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>
/// Draws a mesh with a material. The mesh is its own <see cref="mesh"/>, or else the object's <see cref="MeshFilter"/>'s.
/// A mesh renderer without a mesh on an object with a <see cref="TextMesh"/> is the text's switch: disabling it
/// hides the text, and its sorting order places it.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private bool _filterLooked;
    private static Material? _default;

    public Mesh? mesh { get; set; }

    /// <summary>The material drawn when none is set: lit white.</summary>
    internal static Material DefaultMaterial => _default ??= new Material(ShaderKind.Lit, "Default-Lit");

    internal static void ResetDefault() => _default = null;

    internal Mesh? CurrentMesh
    {
        get
        {
            if (mesh is not null) return mesh;
            if (!_filterLooked || (_filter is not null && _filter._removed))
            {
                _filter = GetComponent<MeshFilter>();
                _filterLooked = true;
            }
            return _filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = CurrentMesh;
            return m is null ? base.bounds : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void Collect(RenderCollector collector, DrawList list)
    {
        var m = CurrentMesh;
        if (m is null) return;
        var mat = sharedMaterial ?? DefaultMaterial;
        ref readonly var values = ref ResolveValues(mat);
        var world = transform.localToWorldMatrix;
        var wb = m.bounds.Transformed(world);
        if (values.shader != ShaderKind.Gradient && !collector.MayBeVisible(in wb)) return;
        collector.AddMesh(this, m, mat, in values, in world, collector.Depth(wb.center));
    }

    /// <summary>Forgets the cached filter lookup (a filter was added after the first draw).</summary>
    internal void RefreshFilter() => _filterLooked = false;
}
