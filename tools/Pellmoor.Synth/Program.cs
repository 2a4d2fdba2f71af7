using System.Globalization;
using Pellmoor.Synth;

// Renders the game's music loops and sound effects to content/Musics and content/Sounds.
// Usage: dotnet run --project tools/Pellmoor.Synth -- [contentDir]

if (args.Length > 1 || args is ["-h" or "--help"])
{
    Console.WriteLine("Usage: Pellmoor.Synth [contentDir]");
    Console.WriteLine("  Writes Musics/*.wav and Sounds/*.wav under contentDir (default: content/ of the enclosing repository).");
    return args.Length > 1 ? 2 : 0;
}

string? contentDir = args.Length == 1 ? Path.GetFullPath(args[0]) : FindContentDir(Directory.GetCurrentDirectory());
if (contentDir is null)
{
    Console.Error.WriteLine("No repository found above the current directory (looked for Pellmoor.slnx or .git); pass the content directory.");
    return 1;
}

foreach (var clip in ContentRenderer.RenderAll())
{
    string path = Path.Combine(contentDir, clip.RelativePath);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, clip.Wav);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.RelativePath,-32} {clip.Seconds,7:0.000} s {clip.Wav.Length,10:N0} bytes  peak {20 * Math.Log10(clip.Peak),5:0.0} dBFS"));
}
return 0;

// The repository root holds the solution or the git folder (a worktree has a .git file instead).
static string? FindContentDir(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        string gitPath = Path.Combine(dir.FullName, ".git");
        if (File.Exists(Path.Combine(dir.FullName, "Pellmoor.slnx")) || Directory.Exists(gitPath) || File.Exists(gitPath))
        {
            return Path.Combine(dir.FullName, "content");
        }
    }
    return null;
}
