using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Gathers, for every enabled camera in drawing order, what it sees into a <see cref="DrawList"/>: renderers on
/// layers in the camera's culling mask, sorted as the conventions in DrawList.cs describe. Owned by a backend;
/// its lists are reused, so a collect pass allocates nothing once the scene has been seen.
/// </summary>
public sealed class RenderCollector
{
    private readonly List<DrawList> _lists = new();
    private int _count;
    private readonly DrawBuffer<MeshDraw> _opaqueScratch = new();
    private readonly DrawBuffer<OpaqueKey> _opaqueKeys = new();
    private readonly DrawBuffer<OrderKey> _orderKeys = new();
    private static readonly Comparison<OpaqueKey> CompareOpaque = OpaqueKey.Compare;
    private static readonly Comparison<OrderKey> CompareOrder = OrderKey.Compare;
    private readonly DrawBuffer<MeshDraw> _sortedScratch = new();
    private readonly DrawBuffer<BatchKey> _batchKeys = new();
    private static readonly Comparison<BatchKey> CompareBatches = BatchKey.Compare;

    private DrawList _list = null!;
    private int _emitted;
    // Camera terms for culling and depth.
    private Vector3 _camPos, _camFwd;
    private Matrix4x4 _view;
    private bool _ortho;
    private float _tanX, _tanY, _halfW, _halfH, _near, _far;

    /// <summary>
    /// Measures text for layout; null uses <see cref="TextMesh.measurer"/>. Prefer setting that one, so sizes game
    /// code reads (<see cref="TextMesh.size"/>) agree with what is drawn.
    /// </summary>
    public ITextMeasurer? textMeasurer { get; set; }

    /// <summary>Leave out meshes and sprites whose bounds lie outside the camera's view (on by default).</summary>
    public bool frustumCulling { get; set; } = true;

    /// <summary>Renderers asked for their draws by the last collect, over every camera (groups out of view are not asked).</summary>
    public int renderersVisited { get; private set; }

    /// <summary>Number of draw lists filled by the last <see cref="Collect(World)"/>: one per enabled camera.</summary>
    public int Count => _count;

    /// <summary>The draw list of the <paramref name="index"/>-th camera in drawing order.</summary>
    public DrawList this[int index] => (uint)index < (uint)_count ? _lists[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal ITextMeasurer Measurer => textMeasurer ?? TextMesh.measurer;

    /// <summary>Fills one draw list per enabled camera of the world, in ascending camera depth; returns the count.</summary>
    public int Collect(World world)
    {
        var scene = RenderScene.Of(world);
        var cams = scene.SortedCameras();
        _count = 0;
        renderersVisited = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled) continue;
            if (_count == _lists.Count) _lists.Add(new DrawList());
            Collect(scene, cam, _lists[_count++]);
        }
        return _count;
    }

    /// <summary>Fills <paramref name="list"/> with what one camera sees.</summary>
    public void Collect(Camera camera, DrawList list) => Collect(RenderScene.Of(camera.gameObject._world), camera, list);

    private void Collect(RenderScene scene, Camera camera, DrawList list)
    {
        list.Clear();
        camera.FillView(ref list.camera);
        _list = list;
        _emitted = 0;
        PrepareCamera(in list.camera);
        int mask = list.camera.cullingMask;

        CollectRenderers(scene.renderers, mask, list);
        var groups = scene.groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.TryGetBounds(out var b) && !MayBeVisible(in b)) continue;
            CollectRenderers(group.members, mask, list);
        }
        var texts = scene.texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!LayerMask.Contains(mask, t.gameObject.layer)) continue;
            try { t.Collect(this, list); }
            catch (Exception e) { Log.Exception(e, t, "Render"); }
        }
        var videos = scene.videos;
        for (int i = 0; i < videos.Count; i++)
        {
            var v = videos[i];
            if (!LayerMask.Contains(mask, v.gameObject.layer)) continue;
            try { v.Collect(this, list); }
            catch (Exception e) { Log.Exception(e, v, "Render"); }
        }
        FinishOpaque(list);
        FinishOrdered(list);
        _list = null!;
    }

    private void CollectRenderers(List<Renderer> renderers, int mask, DrawList list)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
            renderersVisited++;
            try { r.Collect(this, list); }
            catch (Exception e) { Log.Exception(e, r, "Render"); }
        }
    }

    private void PrepareCamera(in CameraView v)
    {
        _camPos = v.position;
        _camFwd = v.forward;
        _view = v.view;
        _ortho = v.orthographic;
        _near = v.nearClipPlane;
        _far = v.farClipPlane;
        _tanY = MathF.Tan(v.fieldOfView * 0.5f * Mathf.Deg2Rad);
        _tanX = _tanY * v.aspect;
        _halfH = v.orthographicSize;
        _halfW = _halfH * v.aspect;
    }

    // ---- helpers for renderers --------------------------------------------------------------------

    /// <summary>Distance of a world point along the camera's forward axis.</summary>
    internal float Depth(Vector3 world) => Vector3.Dot(world - _camPos, _camFwd);

    /// <summary>Whether a world-space sphere may be seen (always true with culling off).</summary>
    internal bool MayBeVisible(Vector3 centre, float radius)
    {
        if (!frustumCulling) return true;
        var v = Vector3.Transform(centre, _view);
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        if (_ortho)
            return MathF.Abs(v.X) - radius <= _halfW && MathF.Abs(v.Y) - radius <= _halfH;
        // Side planes through the eye: distance of the centre outside each, against the radius.
        float nx = 1f / MathF.Sqrt(1f + _tanX * _tanX), ny = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        if ((MathF.Abs(v.X) - v.Z * _tanX) * nx > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * _tanY) * ny > radius) return false;
        return true;
    }

    internal bool MayBeVisible(in Bounds worldBounds) => MayBeVisible(worldBounds.center, worldBounds.extents.Length());

    /// <summary>Adds a mesh draw to the opaque or the ordered pass (or the backgrounds, for the gradient shader).</summary>
    internal void AddMesh(Renderer r, Mesh mesh, Material material, in MaterialValues values, in Matrix4x4 world, float depth)
    {
        if (values.shader == ShaderKind.Gradient)
        {
            ref var g = ref _list.backgrounds.Add();
            g.topColor = values.topColor;
            g.bottomColor = values.bottomColor;
            g.ratio = values.ratio;
            g.layer = r.gameObject.layer;
            g.source = r;
            return;
        }
        bool ordered = values.renderQueue >= 2500 || values.color.a < 1f;
        var target = ordered ? _list.meshes : _opaqueScratch;
        int index = target.Count;
        ref var d = ref target.Add();
        d.mesh = mesh;
        d.material = material;
        d.values = values;
        d.world = world;
        d.layer = r.gameObject.layer;
        d.sortingOrder = r.sortingOrder;
        d.depth = depth;
        d.batch = -1;
        d.source = r;
        if (ordered) AddOrdered(DrawKind.Mesh, index, r, values.renderQueue, depth);
        else
        {
            ref var k = ref _opaqueKeys.Add();
            k.mesh = mesh._id;
            k.hash = values.GetHashCode();
            k.depth = depth;
            k.seq = r._order;
            k.emit = _emitted++;
            k.index = index;
        }
    }

    /// <summary>Queues item <paramref name="index"/> of a list for the ordered pass.</summary>
    internal void AddOrdered(DrawKind kind, int index, Behaviour source, int queue, float depth, int sortingOrder, int sortingLayer)
    {
        ref var k = ref _orderKeys.Add();
        k.queue = queue;
        k.layer = sortingLayer;
        k.order = sortingOrder;
        k.depth = depth;
        k.seq = source._order;
        k.emit = _emitted++;
        k.cmd = new DrawCommand(kind, index);
    }

    internal void AddOrdered(DrawKind kind, int index, Renderer r, int queue, float depth) =>
        AddOrdered(kind, index, r, queue, depth, r.sortingOrder, r.SortingLayerValue);

    /// <summary>
    /// Sorts the opaque draws into batches, each nearest first, and the batches by their nearest draw: drawn in
    /// that order, the depth test rejects most hidden pixels before they are shaded.
    /// </summary>
    private void FinishOpaque(DrawList list)
    {
        int n = _opaqueKeys.Count;
        if (n > 0)
        {
            _opaqueKeys.Writable.Sort(CompareOpaque);
            var keys = _opaqueKeys.Span;
            var sorted = _sortedScratch.AddRange(n);
            for (int i = 0; i < n; i++) sorted[i] = _opaqueScratch.At(keys[i].index);
            // Batches: runs of the same mesh and equal values (hash ties that differ start a new batch).
            int start = 0;
            for (int i = 1; i <= n; i++)
            {
                if (i < n && ReferenceEquals(sorted[i].mesh, sorted[start].mesh) && sorted[i].values.Equals(sorted[start].values)) continue;
                ref var k = ref _batchKeys.Add();
                k.first = start;
                k.count = i - start;
                k.depth = sorted[start].depth;
                k.seq = _batchKeys.Count;
                start = i;
            }
            _batchKeys.Writable.Sort(CompareBatches);
            var dst = list.opaque.AddRange(n);
            int at = 0;
            foreach (ref readonly var bk in _batchKeys.Span)
            {
                int b = list.batches.Count;
                ref var batch = ref list.batches.Add();
                batch.first = at;
                batch.count = bk.count;
                for (int j = 0; j < bk.count; j++)
                {
                    dst[at] = sorted[bk.first + j];
                    dst[at++].batch = b;
                }
            }
        }
        _opaqueKeys.Clear();
        _opaqueScratch.Clear();
        _sortedScratch.Clear();
        _batchKeys.Clear();
    }

    private void FinishOrdered(DrawList list)
    {
        int n = _orderKeys.Count;
        if (n > 0)
        {
            _orderKeys.Writable.Sort(CompareOrder);
            var keys = _orderKeys.Span;
            var dst = list.ordered.AddRange(n);
            for (int i = 0; i < n; i++) dst[i] = keys[i].cmd;
        }
        _orderKeys.Clear();
    }

    private struct OpaqueKey
    {
        public int mesh, hash, seq, emit, index;
        public float depth;

        public static int Compare(OpaqueKey a, OpaqueKey b)
        {
            if (a.mesh != b.mesh) return a.mesh.CompareTo(b.mesh);
            if (a.hash != b.hash) return a.hash.CompareTo(b.hash);
            if (a.depth != b.depth) return a.depth.CompareTo(b.depth); // nearer first
            if (a.seq != b.seq) return a.seq.CompareTo(b.seq);
            return a.emit.CompareTo(b.emit);
        }
    }

    private struct BatchKey
    {
        public int first, count, seq;
        public float depth;

        public static int Compare(BatchKey a, BatchKey b)
        {
            if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
            return a.seq.CompareTo(b.seq);
        }
    }

    private struct OrderKey
    {
        public int queue, layer, order, seq, emit;
        public float depth;
        public DrawCommand cmd;

        public static int Compare(OrderKey a, OrderKey b)
        {
            if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
            if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
            if (a.order != b.order) return a.order.CompareTo(b.order);
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth); // farther first
            if (a.seq != b.seq) return a.seq.CompareTo(b.seq);
            return a.emit.CompareTo(b.emit);
        }
    }
}
