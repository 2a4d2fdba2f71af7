/*
 * Searches the source folders line by line for text that game code must not contain. Each case
 * names a folder and a rule; the rule picks a pattern, and every matching line is gathered before
 * the test fails, so one run lists them all.
 */
using System.Text.RegularExpressions;

namespace Pellmoor.Tests.Rules;

/// <summary>
/// Rules that keep runs reproducible and the game free of the window backend: game code reads time only
/// through the engine, randomness only through the shared seeded stream, and never touches Raylib.
/// </summary>
public sealed partial class GameCodeRulesTests
{
    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until it meets the solution file, so the
        // test does not depend on the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pellmoor.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Random is caught with empty parentheses only; one created with a seed passes.
    /// </summary>
    [GeneratedRegex(@"DateTime\s*\.\s*(Now|UtcNow|Today)|Stopwatch|new\s+(System\.)?Random\s*\(\s*\)|Environment\.TickCount")]
    private static partial Regex WallClockOrUnseeded();

    /// <summary>
    /// Matches whole words: Raylib and Raylib_cs are caught, a longer name such as RaylibBackend is
    /// not.
    /// </summary>
    [GeneratedRegex(@"\bRaylib(_cs)?\b")]
    private static partial Regex RaylibUse();

    [Theory]
    [InlineData("src/Pellmoor", "wall clock or unseeded random")]
    [InlineData("src/Pellmoor.Engine", "Raylib")]
    [InlineData("src/Pellmoor", "Raylib")]
    [InlineData("src/Pellmoor.Levels", "wall clock or unseeded random")]
    [InlineData("src/Pellmoor.Levels", "Raylib")]
    public void Source_folder_keeps_its_rule(string folder, string rule)
    {
        var pattern = rule == "Raylib" ? RaylibUse() : WallClockOrUnseeded();
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), folder), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is skipped; the separators on both sides keep a file or
            // folder that merely contains "obj" in its name.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // Cut at the first "//", so a comment may mention a forbidden name.
                var code = lines[i].Split("//")[0];
                if (pattern.IsMatch(code)) offenders.Add($"{Path.GetRelativePath(RepoRoot(), file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(offenders.Count == 0, $"{rule} in {folder}:\n" + string.Join("\n", offenders));
    }
}
