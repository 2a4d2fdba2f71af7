namespace Pellmoor.Engine;

/// <summary>
/// Renderers under this object that a camera sees or skips together: when the box around all of them lies
/// outside a camera's view, none of them is visited, so a long level costs what its visible pieces cost. For
/// scenery that keeps still relative to this object (a level piece's maze): the box is recomputed only when a
/// renderer joins or leaves or this object moves. A group holding anything but mesh renderers is never skipped
/// (their boxes say too little).
/// </summary>
public sealed class RenderGroup : Behaviour
{
    internal readonly List<Renderer> members = new();
    internal RenderScene? _scene;
    private Bounds _bounds;
    private bool _bounded, _stale = true;
    private int _rootVersion = int.MinValue;

    /// <summary>Number of enabled renderers in the group.</summary>
    public int count => members.Count;

    internal void MarkStale() => _stale = true;

    /// <summary>The box around every member, or false when the group cannot be bounded (never skip it).</summary>
    internal bool TryGetBounds(out Bounds bounds)
    {
        int version = transform.version;
        if (_stale || version != _rootVersion)
        {
            _stale = false;
            _rootVersion = version;
            _bounded = members.Count > 0;
            for (int i = 0; i < members.Count && _bounded; i++)
            {
                if (members[i] is not MeshRenderer mr || mr.CurrentMesh is null) { _bounded = false; break; }
                var b = mr.bounds;
                if (i == 0) _bounds = b; else _bounds.Encapsulate(b);
            }
        }
        bounds = _bounds;
        return _bounded;
    }

    protected override void OnEnable() => RenderScene.Of(gameObject._world).Add(this);

    protected override void OnDisable() => _scene?.Remove(this);
}
