/*
 * Keeps one GPU copy per engine mesh, keyed by the mesh object, and hands it out for drawing.
 * TryGet uploads on first request or when the mesh's version differs from the uploaded one, and
 * stamps the entry with the current frame number. EndFrame advances that number and drops entries
 * whose stamp has grown old, so it must run once per frame. Dispose unloads the copies still held.
 */
using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their version changes and released when no frame has
/// drawn them for a while (levels build meshes of their own; the primitives stay).
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public Raylib_cs.Mesh gpu;
        public int version;
        public int lastUsed;
        public bool valid;
    }

    private readonly Dictionary<Engine.Mesh, Entry> _entries = new();
    private readonly List<Engine.Mesh> _stale = new();
    private int _frame;

    /// <summary>The uploaded copy of a mesh; <c>false</c> for an empty or unusable one (nothing to draw).</summary>
    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries[mesh] = e;
        }
        e.lastUsed = _frame;
        if (e.version != mesh.version)
        {
            // The old copy goes first, because Upload overwrites the handles needed to unload it.
            // The version is stored even when the upload fails, so an unusable mesh is not retried
            // until its version changes.
            if (e.valid) Raylib.UnloadMesh(e.gpu);
            e.valid = Upload(mesh, out e.gpu);
            e.version = mesh.version;
        }
        gpu = e.gpu;
        return e.valid;
    }

    /// <summary>Called once per frame: releases meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeps only every 64th frame: a mesh last drawn at frame 10 survives the sweep at 576
        // (566 frames unused) and goes at 640 (630).
        if ((_frame & 63) != 0) return;
        foreach (var pair in _entries)
            if (_frame - pair.Value.lastUsed > UnusedFramesBeforeRelease) _stale.Add(pair.Key);
        foreach (var m in _stale)
        {
            var e = _entries[m];
            if (e.valid) Raylib.UnloadMesh(e.gpu);
            _entries.Remove(m);
        }
        _stale.Clear();
    }

    private static unsafe bool Upload(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        var n = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        // Indices are 16-bit. A mesh with more than 65535 vertices is written out unindexed, three
        // vertices per triangle: 70000 vertices and 300000 indices give a count of 300000.
        bool indexed = v.Length <= ushort.MaxValue;
        int triCount = tris.Length / 3;
        int count = indexed ? v.Length : triCount * 3;

        gpu = new Raylib_cs.Mesh(count, triCount);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        gpu.AllocColors();
        if (indexed) gpu.AllocIndices();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var tex = gpu.TexCoordsAs<Vector2>();
        var rgba = gpu.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            // The unsigned cast also catches negative indices; a bad one falls back to vertex 0,
            // as in the index loop below.
            if ((uint)src >= (uint)v.Length) src = 0;
            pos[i] = v[src];
            nor[i] = src < n.Length ? n[src] : Vector3.UnitY;
            tex[i] = src < uv.Length ? uv[src] : Vector2.Zero;
            rgba[i] = src < col.Length ? RaylibColors.From(col[src]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        if (indexed)
        {
            var idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < triCount * 3; i++)
                idx[i] = (uint)tris[i] < (uint)v.Length ? (ushort)tris[i] : (ushort)0;
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu.VaoId != 0;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.valid) Raylib.UnloadMesh(e.gpu);
        _entries.Clear();
    }
}
