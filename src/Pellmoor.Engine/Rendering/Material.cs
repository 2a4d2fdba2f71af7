namespace Pellmoor.Engine;

/// <summary>Which of the backend's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse light with the theme's rim light and fog ("_MainColor"/"_Color", "_RimColor", "_RimPower", "_FogColor").</summary>
    Lit,
    /// <summary>Flat colour, optionally textured ("_Color", "_MainTex").</summary>
    Unlit,
    /// <summary>Vertical gradient filling the viewport ("_TopColor", "_BottomColor", "_Ratio").</summary>
    Gradient,
    Sprite,
    Particle,
    Text,
}

/// <summary>
/// Named colour, float and texture values read by a shader. Materials are shared: renderers that use the same
/// material change together when it changes (a colour theme recolours a level by editing a handful of materials).
/// </summary>
public sealed class Material
{
    internal readonly PropertyStore _props = new();
    private int _renderQueue = -1;
    private ShaderKind _shader;

    public string name { get; set; }
    public ShaderKind shader { get => _shader; set { _shader = value; _props.version++; } }

    /// <summary>Bumped on every change; backends may key caches on it.</summary>
    public int version => _props.version;

    public Material(ShaderKind shader, string name = "")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy of <paramref name="source"/> (values, shader, queue) that changes independently.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        _props.CopyFrom(source._props);
    }

    /// <summary>"_Color".</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>"_MainTex".</summary>
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>
    /// Draw order class: below 2500 is opaque (depth-written, batched), 2500 and above is drawn back to front.
    /// Defaults: 1000 for <see cref="ShaderKind.Gradient"/>, 2000 for Lit and Unlit, 3000 for the rest.
    /// </summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : DefaultQueue(shader);
        set { _renderQueue = value; _props.version++; }
    }

    internal static int DefaultQueue(ShaderKind s) => s switch
    {
        ShaderKind.Gradient => 1000,
        ShaderKind.Lit or ShaderKind.Unlit => 2000,
        _ => 3000,
    };

    public void SetColor(string property, Color value) => _props.SetColor(property, value);
    public void SetFloat(string property, float value) => _props.SetFloat(property, value);
    public void SetInt(string property, int value) => _props.SetFloat(property, value);
    public void SetTexture(string property, Texture2D? value) => _props.SetTexture(property, value);

    /// <summary>The colour, or white when the material has none of that name.</summary>
    public Color GetColor(string property) => _props.TryGetColor(property, out var c) ? c : Color.white;
    public float GetFloat(string property) => _props.TryGetFloat(property, out var f) ? f : 0f;
    public int GetInt(string property) => (int)GetFloat(property);
    public Texture2D? GetTexture(string property) => _props.TryGetTexture(property, out var t) ? t : null;

    /// <summary>Whether a value of that name (of any type) was set.</summary>
    public bool HasProperty(string property) => _props.Has(property);

    /// <summary>Copies every value of <paramref name="other"/> onto this material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material other) => _props.CopyFrom(other._props);

    public override string ToString() => $"Material({name}, {shader})";
}
