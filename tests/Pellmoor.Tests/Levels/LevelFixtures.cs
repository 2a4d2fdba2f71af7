using Pellmoor.Content.Levels;

namespace Pellmoor.Tests.Levels;

/// <summary>A scratch levels folder with small level files; the registry's level templates are removed afterwards.</summary>
public sealed class LevelFixtures : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pellmoor-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFixtures() => Directory.CreateDirectory(Folder);

    public LevelFixtures Add(string name, string json)
    {
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public LevelLoader.Report Load() => LevelLoader.LoadAll(Folder);

    /// <summary>A small valid hand-made level: a line S - A - B with the snake coming from Z.</summary>
    public const string Good = """
    {
      "kind": "hardcoded", "index": 0, "title": "Line",
      "nodes": [
        {"name": "Z", "at": [0, -1], "ways": {"up": "S"}},
        {"name": "S", "at": [0, 0], "ways": {"down": "Z", "up": "A"}},
        {"name": "A", "at": [0, 1], "idle": "red", "ways": {"down": "S", "up": "B"}},
        {"name": "B", "at": [0, 2], "idle": "red", "ways": {"down": "A"}}
      ],
      "snake": {"start": "S", "from": "Z", "colours": ["red"]}
    }
    """;

    public void Dispose()
    {
        LevelLoader.UnregisterAll();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
