/*
 * Parses the JSON pattern table into a PatternSet, encodes it wholly in memory and only then
 * touches the target, so a source that fails to parse leaves an existing asset as it was.
 */
namespace Pellmoor.Patterns;

/// <summary>
/// Builds the game's pattern asset from its readable form.
/// Usage: dotnet run --project tools/Pellmoor.Patterns -- [source.json] [asset.bytes]
/// (defaults: content/Data/PatternDefs.json and content/Data/PatternDefs.bytes of the repository).
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        string content = FindContent();
        string source = args.Length > 0 ? args[0] : Path.Combine(content, "Data", "PatternDefs.json");
        string target = args.Length > 1 ? args[1] : Path.Combine(content, "Data", "PatternDefs.bytes");
        try
        {
            var set = PatternJson.Read(File.ReadAllText(source));
            var bytes = PatternAssetWriter.Write(set);
            // A bare file name has an empty directory part, which CreateDirectory rejects;
            // GetFullPath puts the working directory in front first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            File.WriteAllBytes(target, bytes);
            // Index i finds the right name because Read adds the blocks in BlockNames order.
            Console.WriteLine($"{target}: {bytes.Length} bytes; patterns per block {string.Join(", ", set.Blocks.Select((b, i) => $"{PatternSet.BlockNames[i]} {b.Count}"))}; {set.StepCount} steps");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PatternJson.FormatError or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"pellmoor-patterns: {source}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Climbs from the program's own directory, so the nearest ancestor holding a content folder
    /// wins; if none does, the relative fallback resolves against the working directory.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c)) return c;
        }
        return "content";
    }
}
