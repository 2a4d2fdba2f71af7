using System.Globalization;
using Pellmoor.Synth.Dsp;
using Pellmoor.Synth.Recipes;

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

foreach (var clip in Catalog.All)
{
    var signal = clip.Render();
    byte[] wav = WavWriter.Encode(signal);
    string folder = Path.Combine(contentDir, clip.Folder);
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), wav);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Folder + "/" + clip.Name + ".wav",-32} {signal.Seconds,7:0.000} s {wav.Length,10:N0} bytes  peak {20 * Math.Log10(signal.Peak()),5:0.0} dBFS"));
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
