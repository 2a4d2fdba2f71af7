/*
 * Keeps a growable point array whose first _count entries are live, and turns them into draw data
 * when Collect runs. Collect appends the points, in world space and with blended width and colour,
 * to the draw list's linePoints, then calls Emit. Emit adds an entry to list.lines that refers to
 * that run by start and count, and queues it with the collector by depth. Both bounds and Collect
 * resolve points through Point, so they agree on useWorldSpace.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A polyline drawn as a camera-facing ribbon, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    /// <summary>Scales both widths.</summary>
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Close the line back to its first point.</summary>
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            // Grows at least twofold so that adding points one at a time seldom reallocates: from
            // 2 slots, a count of 3 gives 4 and a count of 9 gives 9. Shrinking keeps the array.
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            // Slots past an earlier, smaller count may still hold old points, so they are zeroed
            // before becoming live again.
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends.
        if ((uint)index < (uint)_count) _positions[index] = position;
        else Log.Error($"LineRenderer.SetPosition: index {index} out of range (positionCount {_count}).", this);
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Sets the points (and the count) from an array.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies up to <c>positions.Length</c> points out; returns the count copied.</summary>
    public int GetPositions(Span<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        _positions.AsSpan(0, n).CopyTo(positions);
        return n;
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return base.bounds;
            var m = transform.localToWorldMatrix;
            // Starts from the first point rather than an empty box at the origin, which would
            // stretch the result to include zero.
            var b = new Bounds(Point(0, m), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(Point(i, m));
            return b;
        }
    }

    private Vector3 Point(int i, in Matrix4x4 m) => useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);

    internal override void Collect(RenderCollector collector, DrawList list)
    {
        // One point makes no segment, and would make the divisor _count - 1 below zero.
        if (_count < 2) return;
        var m = transform.localToWorldMatrix;
        // Read before AddRange, so it is the index of this line's first point.
        int first = list.linePoints.Count;
        var pts = list.linePoints.AddRange(_count);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            // Blends by point index, not distance: three points get 0, 0.5 and 1 however unevenly
            // they are spaced.
            float t = (float)i / (_count - 1);
            var p = Point(i, m);
            sum += p;
            pts[i].position = p;
            pts[i].width = Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;
            pts[i].color = Color.Lerp(startColor, endColor, t);
        }
        Emit(this, collector, list, LineKind.Line, first, _count, loop, sum / _count);
    }

    /// <summary>Adds one line or trail (its points already written from <paramref name="first"/>) to the ordered pass.</summary>
    internal static void Emit(Renderer r, RenderCollector collector, DrawList list, LineKind kind, int first, int count, bool loop, System.Numerics.Vector3 centre)
    {
        int index = list.lines.Count;
        ref var d = ref list.lines.Add();
        d.kind = kind;
        d.firstPoint = first;
        d.pointCount = count;
        d.loop = loop;
        d.texture = r.sharedMaterial?.mainTexture;
        d.layer = r.gameObject.layer;
        d.sortingOrder = r.sortingOrder;
        d.depth = collector.Depth(centre);
        d.source = r;
        // Without a material the queue is 3000, which falls in the back-to-front range.
        collector.AddOrdered(DrawKind.Line, index, r, r.sharedMaterial?.renderQueue ?? 3000, d.depth);
    }
}
