using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A ribbon left behind a moving object. Each frame, after every LateUpdate, it drops points older than
/// <see cref="time"/> and, while <see cref="emitting"/>, records the object's position once it has moved at
/// least <see cref="minVertexDistance"/> from the last point. The newest end (the object) is the start: width
/// and colour blend from start to end with a point's age over <see cref="time"/>.
/// </summary>
public sealed class TrailRenderer : Renderer, ILateTick
{
    private Vector3[] _points = new Vector3[16];
    private float[] _born = new float[16];
    private int _head; // index of the oldest point in the ring
    private int _count;
    private Vector3 _current;
    private bool _hasCurrent;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; }
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>Distance the object must move before a new point is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>Whether new points are recorded; existing ones keep ageing.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Recorded points, plus the object's own position while emitting.</summary>
    public int positionCount => _count + (HasLivePoint ? 1 : 0);

    // The object's own position ends the ribbon while emitting, unless it was just recorded.
    private bool HasLivePoint => emitting && _hasCurrent && (_count == 0 || _current != Newest);

    /// <summary>Point <paramref name="index"/>, oldest first; the last is the object's position while emitting.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_count) return _points[(_head + index) % _points.Length];
        return index == _count && HasLivePoint ? _current : Vector3.Zero;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _hasCurrent = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderScene.Of(gameObject._world).trails.Add(this);
        _current = transform.position;
        _hasCurrent = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RenderScene.Of(gameObject._world).trails.Remove(this);
    }

    void ILateTick.LateTick()
    {
        float now = Time.time;
        while (_count > 0 && now - _born[_head] > time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        var pos = transform.position;
        _current = pos;
        _hasCurrent = true;
        if (!emitting) return;
        if (_count == 0 || Vector3.DistanceSquared(Newest, pos) >= minVertexDistance * minVertexDistance)
            Push(pos, now);
    }

    private Vector3 Newest => _points[(_head + _count - 1) % _points.Length];

    private void Push(Vector3 p, float t)
    {
        if (_count == _points.Length) Grow();
        int i = (_head + _count) % _points.Length;
        _points[i] = p;
        _born[i] = t;
        _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var nb = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            int j = (_head + i) % _points.Length;
            np[i] = _points[j];
            nb[i] = _born[j];
        }
        _points = np;
        _born = nb;
        _head = 0;
    }

    internal override void Collect(RenderCollector collector, DrawList list)
    {
        int n = positionCount;
        if (n < 2) return;
        float now = Time.time, life = time <= 0f ? 1e-6f : time;
        int first = list.linePoints.Count;
        var pts = list.linePoints.AddRange(n);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            bool live = i >= _count;
            int j = (_head + i) % _points.Length;
            var p = live ? _current : _points[j];
            float age = live ? 0f : now - _born[j];
            float t = Mathf.Clamp01(age / life);
            sum += p;
            pts[i].position = p;
            pts[i].width = Mathf.LerpUnclamped(startWidth, endWidth, t) * widthMultiplier;
            pts[i].color = Color.Lerp(startColor, endColor, t);
        }
        LineRenderer.Emit(this, collector, list, LineKind.Trail, first, n, false, sum / n);
    }
}
