namespace Pellmoor.Engine;

/// <summary>A font the backend loads by file (.ttf or .otf); the engine only names it.</summary>
public sealed class Font
{
    public string name { get; }
    /// <summary>Path of the font file, or null for the backend's default font.</summary>
    public string? path { get; }

    /// <summary>Backend's loaded copies (owned by the backend).</summary>
    internal object? NativeHandle;

    public Font(string name, string? path = null)
    {
        this.name = name;
        this.path = path;
    }

    public override string ToString() => $"Font({name})";
}
