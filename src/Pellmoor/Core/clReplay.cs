using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Pellmoor.Engine;

namespace Pellmoor.Core;

/// <summary>
/// One level as played: its number, its level seed (the same two build the same level), the level files it was
/// played on, and every swipe with the frame of play it was taken in. Gameplay advances by fixed steps and a level
/// draws from its own generator, so these replay the level exactly. Kept as a small text file in the save folder;
/// a player can attach one to a bug report.
/// </summary>
public sealed class clReplay
{
    public const string cHEADER = "Pellmoor replay 1";
    public const string cFILE_PREFIX = "replay-";
    public const string cFILE_SUFFIX = ".txt";
    /// <summary>Replays kept in the save folder: the last this many levels.</summary>
    public const int cKEEP = 20;
    /// <summary>Largest replay file read (a long level is a few kilobytes).</summary>
    public const int cMAX_FILE_BYTES = 1 << 20;
    public const int cMAX_SWIPES = 100_000;
    public const int cMAX_LEVEL = 1_000_000;

    public static readonly ImmutableArray<string> cDIRECTIONS = ["up", "right", "down", "left", "retry"];
    public static readonly ImmutableArray<string> cRESULTS = ["won", "lost", "retried", "unfinished"];

    public string version = Application.version;
    public int level;
    public bool generated;
    public int levelSeed;
    /// <summary>The fingerprint of the level files it was played on (<c>LevelLoader.Fingerprint</c>).</summary>
    public ulong levels;
    public bool hint;
    /// <summary>One of <see cref="cRESULTS"/>.</summary>
    public string result = "unfinished";
    /// <summary>Frames of play until the level ended.</summary>
    public int frames;
    /// <summary>Frame of play (from 1) and direction (0 up … 3 left, 4 retry), frames never going back.</summary>
    public readonly List<(int frame, int dir)> swipes = new(256); // a level's worth, so recording a swipe in play does not grow it

    public string Format()
    {
        var sb = new StringBuilder(256 + swipes.Count * 10);
        var inv = CultureInfo.InvariantCulture;
        sb.Append(cHEADER).Append('\n');
        sb.Append("version ").Append(version).Append('\n');
        sb.Append("level ").Append(level.ToString(inv)).Append('\n');
        sb.Append("mode ").Append(generated ? "generated" : "hand-made").Append('\n');
        sb.Append("level-seed ").Append(levelSeed.ToString(inv)).Append('\n');
        sb.Append("levels ").Append(levels.ToString("x16", inv)).Append('\n');
        sb.Append("hint ").Append(hint ? "yes" : "no").Append('\n');
        sb.Append("result ").Append(result).Append(' ').Append(frames.ToString(inv)).Append('\n');
        sb.Append("swipes ").Append(swipes.Count.ToString(inv)).Append('\n');
        foreach (var (frame, dir) in swipes) sb.Append(frame.ToString(inv)).Append(' ').Append(cDIRECTIONS[dir]).Append('\n');
        sb.Append("end\n");
        return sb.ToString();
    }

    /// <summary>A fault in a replay's text; caught at <see cref="Parse"/>'s edge and never thrown further.</summary>
    private sealed class FaultException(string problem) : Exception(problem);

    /// <summary>Reads a replay's text; null and the reason (with its line) when it is not a whole replay of this game.</summary>
    public static clReplay? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            return ParseOrThrow(text);
        }
        catch (FaultException f)
        {
            problem = f.Message;
            return null;
        }
    }

    private static clReplay ParseOrThrow(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int n = 0;
        string? Next() => n < lines.Length ? lines[n++] : null;
        string Field(string key)
        {
            var line = Next();
            if (line is null || (n == lines.Length && line.Length == 0)) throw new FaultException($"it ends before its \"{key}\" line (the file is cut short)");
            if (!line.StartsWith(key + " ", StringComparison.Ordinal)) throw new FaultException($"line {n}: \"{key} ...\" expected, found \"{Shorten(line)}\"");
            return line[(key.Length + 1)..];
        }
        var inv = CultureInfo.InvariantCulture;

        var header = Next();
        bool isReplay = header == cHEADER;
        // A whole replay ends with its "end" line; one cut off mid-line says so rather than what the cut left.
        if (isReplay && !text.EndsWith('\n') && lines[^1] != "end")
            throw new FaultException($"it is cut short (its last line, line {lines.Length}, is not \"end\")");
        if (!isReplay)
            throw new FaultException(header is not null && header.StartsWith("Pellmoor replay ", StringComparison.Ordinal)
                ? $"\"{Shorten(header)}\" is a replay format this game does not read (it reads \"{cHEADER}\")"
                : "not a Pellmoor replay (its first line is not \"" + cHEADER + "\")");
        var r = new clReplay { version = Field("version") };
        var level = Field("level");
        if (!int.TryParse(level, NumberStyles.None, inv, out r.level) || r.level > cMAX_LEVEL) throw new FaultException($"line {n}: level \"{Shorten(level)}\" is not a level number");
        var mode = Field("mode");
        if (mode is not ("generated" or "hand-made")) throw new FaultException($"line {n}: mode \"{Shorten(mode)}\" is neither generated nor hand-made");
        r.generated = mode == "generated";
        var seed = Field("level-seed");
        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, inv, out r.levelSeed)) throw new FaultException($"line {n}: level seed \"{Shorten(seed)}\" is not a whole number");
        var levels = Field("levels");
        if (levels.Length != 16 || !ulong.TryParse(levels, NumberStyles.AllowHexSpecifier, inv, out r.levels)) throw new FaultException($"line {n}: \"{Shorten(levels)}\" is not a level-files fingerprint");
        var hint = Field("hint");
        if (hint is not ("yes" or "no")) throw new FaultException($"line {n}: hint must be yes or no");
        r.hint = hint == "yes";
        var result = Field("result");
        var parts = result.Split(' ');
        if (parts.Length != 2 || cRESULTS.IndexOf(parts[0]) < 0 || !int.TryParse(parts[1], NumberStyles.None, inv, out r.frames))
            throw new FaultException($"line {n}: \"{Shorten(result)}\" is not a result and a frame count");
        r.result = parts[0];
        var count = Field("swipes");
        if (!int.TryParse(count, NumberStyles.None, inv, out int swipes) || swipes > cMAX_SWIPES) throw new FaultException($"line {n}: \"{Shorten(count)}\" is not a swipe count");
        int last = 0;
        for (int i = 0; i < swipes; i++)
        {
            var line = Next();
            if (line is null || line.Length == 0) throw new FaultException($"it holds {i} of its {swipes} swipes (the file is cut short)");
            var sp = line.Split(' ');
            if (sp.Length != 2 || !int.TryParse(sp[0], NumberStyles.None, inv, out int frame) || frame < 1) throw new FaultException($"line {n}: \"{Shorten(line)}\" is not a frame and a direction");
            int dir = cDIRECTIONS.IndexOf(sp[1]);
            if (dir < 0) throw new FaultException($"line {n}: \"{Shorten(sp[1])}\" is not a direction");
            if (frame < last) throw new FaultException($"line {n}: frame {frame} comes before the swipe above it (frame {last})");
            last = frame;
            r.swipes.Add((frame, dir));
        }
        if (Next() != "end") throw new FaultException($"line {n}: \"end\" expected after the {swipes} swipes (the file is cut short or has more in it)");
        while (n < lines.Length) if (lines[n++].Length > 0) throw new FaultException($"line {n}: text after \"end\"");
        return r;
    }

    /// <summary>Reads a replay file; null and one line naming the file and what is wrong with it.</summary>
    public static clReplay? Load(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) { error = $"replay {path} is a folder, not a file"; return null; }
            if (!info.Exists) { error = $"replay {path}: there is no such file"; return null; }
            if (info.Length > cMAX_FILE_BYTES) { error = $"replay {path}: {info.Length} bytes, far more than a replay (at most {cMAX_FILE_BYTES})"; return null; }
            var bytes = File.ReadAllBytes(path);
            if (Array.IndexOf(bytes, (byte)0) >= 0) { error = $"replay {path}: not a Pellmoor replay (it holds binary data)"; return null; }
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException or NotSupportedException)
        {
            error = $"replay {path} cannot be read: {e.Message}";
            return null;
        }
        var replay = Parse(text, out var problem);
        if (replay is null) error = $"replay {path}: {problem}";
        return replay;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
