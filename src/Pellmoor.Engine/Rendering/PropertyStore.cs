/*
 * Keeps named shader values in parallel arrays, where one index holds a name, its kind and its
 * value. Setters go through Slot, which finds or appends the name, tags its kind and raises
 * version, even for an equal value. Getters succeed only when the stored kind matches, so setting
 * a name as another kind replaces its earlier value.
 */
namespace Pellmoor.Engine;

/// <summary>
/// Named shader values for materials and property blocks. A handful of names per material, so a linear scan of
/// small arrays beats a dictionary and never allocates once the names are in.
/// </summary>
internal sealed class PropertyStore
{
    private enum Kind : byte { Color, Float, Texture }

    private string[] _names = new string[4];
    private Kind[] _kinds = new Kind[4];
    private Color[] _colors = new Color[4];
    private Texture2D?[] _textures = new Texture2D?[4];
    public int count;
    public int version;

    private int IndexOf(string name)
    {
        for (int i = 0; i < count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// A fifth name doubles all four arrays from 4 to 8, keeping indexes valid in each. Take the
    /// slot before touching an array, since growing replaces them.
    /// </summary>
    private int Slot(string name, Kind kind)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (count == _names.Length)
            {
                int n = count * 2;
                Array.Resize(ref _names, n); Array.Resize(ref _kinds, n);
                Array.Resize(ref _colors, n); Array.Resize(ref _textures, n);
            }
            i = count++;
            _names[i] = name;
        }
        _kinds[i] = kind;
        version++;
        return i;
    }

    public void SetColor(string name, Color c) { int i = Slot(name, Kind.Color); _colors[i] = c; _textures[i] = null; }
    /// <summary>
    /// The float travels in the red channel, where TryGetFloat and CopyFrom read it back.
    /// </summary>
    public void SetFloat(string name, float f) { int i = Slot(name, Kind.Float); _colors[i] = new Color(f, 0, 0, 0); _textures[i] = null; }
    public void SetTexture(string name, Texture2D? t) { int i = Slot(name, Kind.Texture); _textures[i] = t; }

    public bool TryGetColor(string name, out Color c)
    {
        int i = IndexOf(name);
        if (i >= 0 && _kinds[i] == Kind.Color) { c = _colors[i]; return true; }
        c = default;
        return false;
    }

    public bool TryGetFloat(string name, out float f)
    {
        int i = IndexOf(name);
        if (i >= 0 && _kinds[i] == Kind.Float) { f = _colors[i].r; return true; }
        f = 0f;
        return false;
    }

    /// <summary>
    /// True with a null texture means the name was set to null; false means it is absent or of
    /// another kind.
    /// </summary>
    public bool TryGetTexture(string name, out Texture2D? t)
    {
        int i = IndexOf(name);
        if (i >= 0 && _kinds[i] == Kind.Texture) { t = _textures[i]; return true; }
        t = null;
        return false;
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    public void Clear()
    {
        // Entries at or past count are not read, so only texture references need releasing.
        Array.Clear(_textures, 0, count);
        count = 0;
        version++;
    }

    /// <summary>
    /// Merges: names missing from the source keep their values, and an empty source leaves version
    /// unchanged.
    /// </summary>
    public void CopyFrom(PropertyStore o)
    {
        for (int i = 0; i < o.count; i++)
        {
            switch (o._kinds[i])
            {
                case Kind.Color: SetColor(o._names[i], o._colors[i]); break;
                case Kind.Float: SetFloat(o._names[i], o._colors[i].r); break;
                case Kind.Texture: SetTexture(o._names[i], o._textures[i]); break;
            }
        }
    }
}
