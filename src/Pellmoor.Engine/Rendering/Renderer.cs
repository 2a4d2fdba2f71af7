using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Base of everything a camera draws. Enabled renderers on active objects are registered with their world's
/// render scene; the <see cref="RenderCollector"/> asks each to add its draws for every camera whose culling
/// mask holds the object's layer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _shared;
    private Material? _instance;
    private PropertyStore? _block;
    private string _sortingLayerName = "Default";
    private int _sortingLayerValue;
    private int _sortingLayerVersion = -1;
    internal int _sceneIndex = -1;
    internal RenderScene? _scene;
    internal RenderGroup? _group;

    // Resolved material values, reused while nothing they depend on has changed.
    private MaterialValues _values;
    private Material? _valuesFrom;
    private int _valuesMaterialVersion = -1, _valuesBlockVersion = -1, _valuesSettingsVersion = -1;

    /// <summary>The material shared with other renderers; editing it changes all of them.</summary>
    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>
    /// This renderer's own material: on first access a copy of the shared one is made and used from then on,
    /// so edits through it affect this renderer only.
    /// </summary>
    public Material? material
    {
        get
        {
            if (_instance is null && _shared is not null)
            {
                _instance = new Material(_shared) { name = _shared.name + " (Instance)" };
                _shared = _instance;
            }
            return _instance ?? _shared;
        }
        set { _shared = value; _instance = value; }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int sortingOrder { get; set; }

    /// <summary>See <see cref="SortingLayer"/>.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _sortingLayerVersion = -1; }
    }

    internal int SortingLayerValue
    {
        get
        {
            if (_sortingLayerVersion != SortingLayer.version)
            {
                _sortingLayerValue = SortingLayer.GetLayerValueFromName(_sortingLayerName);
                _sortingLayerVersion = SortingLayer.version;
            }
            return _sortingLayerValue;
        }
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.Zero);

    /// <summary>Whether the object would be drawn (enabled on an active object).</summary>
    public bool isVisible => isActiveAndEnabled && gameObject.activeInHierarchy;

    /// <summary>Copies the block's values as this renderer's overrides; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.isEmpty)
        {
            if (_block is not null) { _block.Clear(); }
            return;
        }
        _block ??= new PropertyStore();
        _block.Clear();
        _block.CopyFrom(block._props);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        dest.Clear();
        if (_block is not null) dest._props.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block is not null && _block.count > 0;

    protected override void OnEnable() => RenderScene.Of(gameObject._world).Add(this);

    protected override void OnDisable() => _scene?.Remove(this);

    /// <summary>Adds this renderer's draws for one camera.</summary>
    internal abstract void Collect(RenderCollector collector, DrawList list);

    /// <summary>The material values with the property block applied, recomputed only after a change.</summary>
    internal ref readonly MaterialValues ResolveValues(Material m)
    {
        int bv = _block?.version ?? 0;
        if (!ReferenceEquals(_valuesFrom, m) || _valuesMaterialVersion != m.version || _valuesBlockVersion != bv || _valuesSettingsVersion != RenderSettings.version)
        {
            MaterialResolver.Resolve(m, _block, ref _values);
            _valuesFrom = m;
            _valuesMaterialVersion = m.version;
            _valuesBlockVersion = bv;
            _valuesSettingsVersion = RenderSettings.version;
        }
        return ref _values;
    }

    internal PropertyStore? Block => _block;
}
