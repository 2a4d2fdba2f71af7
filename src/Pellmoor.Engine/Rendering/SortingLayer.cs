namespace Pellmoor.Engine;

/// <summary>
/// Named drawing-order layers for renderers, drawn in the order they were defined ("Default" is always first
/// unless redefined). A renderer on a later layer draws over one on an earlier layer whatever their sorting orders.
/// </summary>
public static class SortingLayer
{
    private static string[] _names = ["Default"];

    /// <summary>Sets the layer names, back to front.</summary>
    public static void Define(params string[] backToFront)
    {
        _names = backToFront.Length == 0 ? ["Default"] : (string[])backToFront.Clone();
        version++;
    }

    internal static int version;

    /// <summary>Back to the one "Default" layer (the version goes on counting, so caches see the change).</summary>
    internal static void Reset()
    {
        _names = ["Default"];
        version++;
    }

    /// <summary>Position of the layer in the drawing order; 0 for unknown names (drawn with "Default").</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var names = _names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return 0;
    }

    public static IReadOnlyList<string> layers => _names;
}
