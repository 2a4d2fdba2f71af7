namespace Pellmoor.Engine;

/// <summary>
/// Per-renderer overrides of material values. The renderer keeps its own copy (<see cref="Renderer.SetPropertyBlock"/>),
/// so the shared material is never changed and the block can be reused for the next renderer.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertyStore _props = new();

    public bool isEmpty => _props.count == 0;

    public void SetColor(string property, Color value) => _props.SetColor(property, value);
    public void SetFloat(string property, float value) => _props.SetFloat(property, value);
    public void SetTexture(string property, Texture2D? value) => _props.SetTexture(property, value);

    /// <summary>The colour, or white when the block has none of that name.</summary>
    public Color GetColor(string property) => _props.TryGetColor(property, out var c) ? c : Color.white;
    public float GetFloat(string property) => _props.TryGetFloat(property, out var f) ? f : 0f;
    public Texture2D? GetTexture(string property) => _props.TryGetTexture(property, out var t) ? t : null;
    public bool HasProperty(string property) => _props.Has(property);

    public void Clear() => _props.Clear();
}
