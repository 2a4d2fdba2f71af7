namespace Pellmoor.Engine;

/// <summary>A data file shipped with the game, read whole (<see cref="Resources.LoadTextAsset"/>).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    public string text => System.Text.Encoding.UTF8.GetString(bytes);
}

public static partial class Resources
{
    /// <summary>File endings a data resource may have in the content folder, tried in this order.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> cASSET_EXTENSIONS = [".bytes", ".bin", ".txt", ".json"];

    private static readonly Dictionary<string, byte[]> Assets = new(StringComparer.Ordinal);

    /// <summary>Forgets the registered bytes (part of <see cref="Clear"/>).</summary>
    private static void ClearAssets() { lock (Assets) Assets.Clear(); }

    /// <summary>Makes <paramref name="path"/> load these bytes instead of a file (tools and tests); null removes it.</summary>
    public static void RegisterAsset(string path, byte[]? bytes)
    {
        lock (Assets)
        {
            if (bytes is null) Assets.Remove(path);
            else Assets[path] = bytes;
        }
    }

    /// <summary>
    /// The data resource at a path: registered bytes, else the file of that path in the content folder with the
    /// first ending of <see cref="cASSET_EXTENSIONS"/> that exists. Null when there is none or it cannot be read
    /// (the caller logs its own error).
    /// </summary>
    public static TextAsset? LoadTextAsset(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string name = path[(path.LastIndexOf('/') + 1)..];
        lock (Assets)
            if (Assets.TryGetValue(path, out var registered)) return new TextAsset(name, registered);
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null; // resources stay inside the content folder
        foreach (var ext in cASSET_EXTENSIONS)
        {
            string file = Path.Combine(Application.contentPath, path + ext);
            if (!File.Exists(file)) continue;
            try { return new TextAsset(name, File.ReadAllBytes(file)); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
