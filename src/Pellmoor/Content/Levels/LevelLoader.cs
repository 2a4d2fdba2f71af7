using System.Text.Json;
using Pellmoor.Engine;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Turns every file under content/levels/ into the object template the level director loads: hand-made levels
/// at "Levels/Hardcoded/NN", generation pieces at "Levels/Start|Link|Hub|End/NN". A malformed file is reported
/// in one error line (file, node, field) and left out; the other files still load.
/// </summary>
/// <remarks>Call <see cref="LoadAll"/> before the "Game/Engine" template is instantiated: the engine lists the pieces then.</remarks>
public static class LevelLoader
{
    public const string cLEVELS_FOLDER = "levels";

    /// <summary>Largest level file read (the shipped ones are under 3 KB).</summary>
    public const int cMAX_FILE_BYTES = 256 * 1024;

    /// <summary>The outcome of one load: the pieces registered (in path order) and one line per rejected file.</summary>
    public sealed class Report
    {
        public List<LevelPieceData> Pieces { get; } = new();
        public List<string> Errors { get; } = new();
    }

    /// <summary>The pieces of the last <see cref="LoadAll"/> (the checker and the autoplayer read them).</summary>
    public static IReadOnlyList<LevelPieceData> Loaded { get; private set; } = [];

    /// <summary>
    /// One number for the level files now loaded (each file's path and text): a replay recorded on other level files
    /// cannot play back the same.
    /// </summary>
    public static ulong Fingerprint()
    {
        ulong h = 14695981039346656037UL;
        foreach (var p in Loaded)
        {
            h = (h ^ LevelFileReader.Fnv1a(p.ResourcePath)) * 1099511628211UL;
            h = (h ^ p.SourceHash) * 1099511628211UL;
        }
        return h;
    }
    /// <summary>Forgets the loaded pieces (their templates go with the engine's registry).</summary>
    public static void ResetStatic() => Loaded = [];

    public static string ResourcePathOf(LevelPieceKind kind, int index) => PrefixOf(kind) + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public static string PrefixOf(LevelPieceKind kind) => kind switch
    {
        LevelPieceKind.Start => EngineTemplates.cSTART_PREFIX,
        LevelPieceKind.Link => EngineTemplates.cLINK_PREFIX,
        LevelPieceKind.Hub => EngineTemplates.cHUB_PREFIX,
        LevelPieceKind.End => EngineTemplates.cEND_PREFIX,
        _ => EngineTemplates.cHARDCODED_PREFIX,
    };

    /// <summary>The shipped levels folder (content/levels beside the game).</summary>
    public static string DefaultFolder => Path.Combine(Application.contentPath, cLEVELS_FOLDER);

    /// <summary>Reads, validates and registers every *.json file under <paramref name="folder"/> (default: the shipped one).</summary>
    public static Report LoadAll(string? folder = null)
    {
        folder ??= DefaultFolder;
        var report = new Report();
        if (!Directory.Exists(folder))
        {
            Fail(report, $"Level files: there is no folder {folder}");
            Loaded = [];
            return report;
        }
        // Folders too: a folder named like a level file is reported rather than passed over in silence.
        string[] entries;
        try { entries = Directory.GetFileSystemEntries(folder, "*.json", SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(report, $"Level files: the folder {folder} cannot be read: {e.Message}");
            Loaded = [];
            return report;
        }
        Array.Sort(entries, StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in entries)
        {
            var rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            string? problem;
            try { problem = ReadText(f, out var text); if (problem is null) texts[rel] = text!; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "cannot be read: " + e.Message; }
            if (problem is not null) Fail(report, LevelFileReader.FormatError(rel, null, "(file)", problem));
        }
        var owners = NodeOwners(texts);
        var byPath = new Dictionary<string, LevelPieceData>(StringComparer.Ordinal);
        foreach (var (rel, text) in texts)
        {
            var piece = LevelFileReader.Read(rel, text, out var error,
                name => owners.TryGetValue(name, out var list) ? list.FirstOrDefault(o => o != rel) : null);
            if (piece is null)
            {
                Fail(report, error!);
                continue;
            }
            if (byPath.TryGetValue(piece.ResourcePath, out var first))
            {
                Fail(report, LevelFileReader.FormatError(rel, null, "index", $"{piece.ResourcePath} is already taken by {first.File}"));
                continue;
            }
            byPath[piece.ResourcePath] = piece;
        }
        report.Pieces.AddRange(byPath.Values.OrderBy(p => p.ResourcePath, StringComparer.Ordinal));
        Register(report.Pieces);
        return report;
    }

    /// <summary>
    /// Registers the templates of pieces already read (a new run's reset forgets them) and makes them
    /// <see cref="Loaded"/>.
    /// </summary>
    public static void Register(IReadOnlyList<LevelPieceData> pieces)
    {
        foreach (var piece in pieces)
        {
            var data = piece;
            Resources.Register(data.ResourcePath, go => LevelTemplateBuilder.Build(data, go));
        }
        Loaded = pieces;
    }

    /// <summary>Removes every level template (hand-made and pieces) from the registry.</summary>
    public static void UnregisterAll()
    {
        foreach (var path in Resources.Paths)
            if (path.StartsWith("Levels/", StringComparison.Ordinal)) Resources.Unregister(path);
        Loaded = [];
    }

    private static void Fail(Report report, string line)
    {
        report.Errors.Add(line);
        Log.Error("ERROR: " + line);
    }

    /// <summary>The text of one level file, or null and what keeps it from being read.</summary>
    private static string? ReadText(string path, out string? text)
    {
        text = null;
        if (Directory.Exists(path)) return "is a folder, not a file";
        long length = new FileInfo(path).Length;
        if (length > cMAX_FILE_BYTES) return $"{length} bytes, at most {cMAX_FILE_BYTES}";
        // Nothing to read; this also keeps a pipe or a device (which report no length) from blocking the read.
        if (length == 0) return "the file is empty";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[(int)length + 1];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        if (read > length) return $"more than {length} bytes (it grew while being read)";
        var span = bytes.AsSpan(0, read);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        text = System.Text.Encoding.UTF8.GetString(span);
        return null;
    }

    /// <summary>Which files name a node so (read loosely: only to explain a link to a node of another piece).</summary>
    private static Dictionary<string, List<string>> NodeOwners(Dictionary<string, string> texts)
    {
        var owners = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (rel, text) in texts)
        {
            try
            {
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array) continue;
                foreach (var n in nodes.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Object || !n.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) continue;
                    var s = name.GetString()!;
                    if (!owners.TryGetValue(s, out var list)) owners[s] = list = new List<string>();
                    list.Add(rel);
                }
            }
            catch (JsonException) { }
        }
        return owners;
    }
}
