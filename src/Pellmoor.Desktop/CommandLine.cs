/*
 * Turns the executable's argument array into a checked LaunchOptions, or into an exit code that
 * ends the run. Parse lets System.CommandLine split the arguments, then copies the plain values
 * into the record and adds numbers, lists and sizes as their text passes the checks here. The Try
 * helpers convert one piece of text each and leave the reporting to Parse, which returns through
 * Fail at the first problem found. Checks that compare options come after the values they need are
 * set, and the frame count is filled in last, so the comparisons see only what the user typed.
 */
using System.CommandLine;
using System.Globalization;
using Pellmoor.Content.Scenes;

namespace Pellmoor.Desktop;

/// <summary>
/// The executable's options. A bad argument gives one line saying what is wrong and the usage line, and
/// exit code 2; <c>--help</c> and <c>--version</c> print and exit 0.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Reported by the failures that go through Fail; --help and --version hand back the code of
    /// the parser's own action instead.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>
    /// Written by hand and printed under an error message, while the --help text is built from the
    /// Option objects in Parse. An option that is added, renamed or removed has to be changed in
    /// both places.
    /// </summary>
    public const string Usage =
        "usage: Pellmoor.Desktop [--headless] [--frames N] [--seed S] [--data-dir DIR] [--content-dir DIR] [--scene NAME] [--level N] [--autoplay] [--check-levels] [--replay FILE] " +
        "[--screenshot FILE --at-frame N[,N...]] [--press KEY@N[,KEY@N...]] [--size WxH] [--fullscreen] [--msaa on|off] [--mute] [--stepped] [--stats [--stats-from N]] [--version] [--help]";

    /// <summary>The outcome of reading the arguments: options to run with, or an exit code to stop with.</summary>
    public readonly record struct Result(LaunchOptions? Options, int ExitCode);

    /// <summary>
    /// Options is null exactly when the run must stop, and ExitCode then says with what; otherwise
    /// ExitCode is 0. Normal text goes to output only for --help and --version, and error messages
    /// go to error.
    /// </summary>
    public static Result Parse(string[] args, TextWriter output, TextWriter error)
    {
        // Options that take a value are declared as text, even the numeric ones, so the parser
        // accepts any wording and the checks below can quote it back in their own message. Text
        // that was not given reads as null, a missing switch as false.
        var headless = new Option<bool>("--headless") { Description = "Run the frames with no window, no GPU and no audio device." };
        var frames = new Option<string?>("--frames") { Description = "Stop after N frames (headless default: " + LaunchOptions.DefaultHeadlessFrames + ").", HelpName = "N" };
        var seed = new Option<string?>("--seed") { Description = "Seed of the shared random generator (a run with the same seed repeats).", HelpName = "S" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and the log instead of the per-user data folder.", HelpName = "DIR" };
        var contentDir = new Option<string?>("--content-dir") { Description = "Read the game's content (settings, fonts, levels, audio) from DIR.", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG (FILE ends in .png) of the window at the frame given by --at-frame; the run then ends unless --frames says otherwise.", HelpName = "FILE" };
        var atFrame = new Option<string?>("--at-frame") { Description = "Frame (from 1) the screenshot is taken at; with several (N,N,...) one is taken at each, named FILE with -N before .png.", HelpName = "N[,N...]" };
        var press = new Option<string?>("--press") { Description = "Tap keys in the window at given frames, e.g. Escape@300,Return@420 (key names: Escape, Return, Space, R, H, UpArrow, ...).", HelpName = "KEY@N[,KEY@N...]" };
        var scene = new Option<string?>("--scene") { Description = "Open a named scene instead of the game: " + string.Join(", ", SceneCatalog.Names) + ".", HelpName = "NAME" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles it)." };
        var size = new Option<string?>("--size") { Description = $"Virtual screen size, default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}; each side {LaunchOptions.MinSide}..{LaunchOptions.MaxSide}.", HelpName = "WxH" };
        var mute = new Option<bool>("--mute") { Description = "No sound (the silent audio backend keeps time)." };
        var msaa = new Option<string?>("--msaa") { Description = "4x multisampling, on or off (default: on, off on a software GL renderer).", HelpName = "on|off" };
        var level = new Option<string?>("--level") { Description = "Start playing at this profile level (0 is the first hand-made level).", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The bot steers: hand-made levels from their plans, generated ones by its own search." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Validate every level piece, prove each hand-made level winnable and replay its plan headless, then exit." };
        var stats = new Option<bool>("--stats") { Description = "Print frame count, median, 95th- and 99th-percentile frame cost and fps at exit." };
        var statsFrom = new Option<string?>("--stats-from") { Description = "With --stats: count only the frames from N on (one screen standing).", HelpName = "N" };
        var stepped = new Option<bool>("--stepped") { Description = "Count 1/60 s of game time a frame instead of the wall clock, so a run repeats frame for frame (implied by --screenshot and --press)." };
        var replay = new Option<string?>("--replay") { Description = "Play back a recorded level (a replay file from the save folder), then exit.", HelpName = "FILE" };

        // An option is recognised only if it is listed here; declaring it above is not enough.
        // RootCommand brings --help and --version itself.
        var root = new RootCommand("Pellmoor: steer a snake of coloured balls through a 3D maze.")
        {
            headless, frames, seed, dataDir, contentDir, screenshot, atFrame, press, scene, level, autoplay, checkLevels, fullscreen, size, mute, msaa, stats, statsFrom, stepped, replay,
        };

        // Parsing collects its errors instead of throwing. They are looked at before the action,
        // so an unknown option or a missing value ends in Fail with exit code 2, and only the
        // first error is shown.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Fail(error, parsed.Errors[0].Message);
        // The root command is given no action, so an ordinary run finds null here. Setting one on
        // it would send ordinary runs into this branch and they would never get their options.
        if (parsed.Action is not null)
        {
            // --help or --version: let the parser print them.
            var config = new InvocationConfiguration { Output = output, Error = error };
            return new Result(null, parsed.Invoke(config));
        }

        // Only values that need no conversion are copied here. The others are added further down
        // by "with", which makes a changed copy, so its result must be assigned back to o.
        var o = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Fullscreen = parsed.GetValue(fullscreen),
            Mute = parsed.GetValue(mute),
            Stats = parsed.GetValue(stats),
            Stepped = parsed.GetValue(stepped),
            DataDir = parsed.GetValue(dataDir),
            ContentDir = parsed.GetValue(contentDir),
            Screenshot = parsed.GetValue(screenshot),
            Scene = parsed.GetValue(scene),
            Autoplay = parsed.GetValue(autoplay),
            CheckLevels = parsed.GetValue(checkLevels),
            Replay = parsed.GetValue(replay),
        };
        if (o.Replay is not null)
        {
            if (o.Replay.Trim().Length == 0) return Fail(error, "--replay needs a file name");
            if (o.Scene is not null || o.Autoplay || o.CheckLevels)
                return Fail(error, "--replay plays a recorded level and cannot be used with --scene, --autoplay or --check-levels");
            // The raw text is tested because o.Level is not filled in until later, so even a
            // malformed level gets this message when combined with --replay.
            if (parsed.GetValue(level) is not null) return Fail(error, "--replay plays the level it recorded and cannot be used with --level");
        }
        if (o.Autoplay && o.Scene is not null) return Fail(error, "--autoplay plays the game and cannot be used with --scene");

        // A missing option succeeds with a null count; why is set whenever TryCount returns false,
        // which is what the "why!" relies on.
        if (!TryCount(parsed.GetValue(frames), "--frames", out int? frameCount, out string? why)) return Fail(error, why!);
        if (!TryCount(parsed.GetValue(statsFrom), "--stats-from", out int? statsFromFrame, out why)) return Fail(error, why!);
        if (statsFromFrame is int sf)
        {
            if (!o.Stats) return Fail(error, "--stats-from is only used with --stats");
            // The last frame itself is allowed: with --frames 400, 400 passes and 401 is refused.
            if (frameCount is int lastFrame && sf > lastFrame) return Fail(error, $"--stats-from {sf} comes after the last frame (--frames {lastFrame})");
            o = o with { StatsFrom = sf };
        }

        string? atText = parsed.GetValue(atFrame);
        var shotFrames = new List<int>();
        if (atText is not null)
            foreach (string part in atText.Split(','))
            {
                // Spaces around an item are dropped, and order and duplicates are kept: "30,
                // 10,30" gives 30, 10, 30. An empty item, as in "10,,20", fails the whole option.
                // A part is never null, so success means n has a value.
                if (!TryCount(part.Trim(), "--at-frame", out int? n, out why)) return Fail(error, why!);
                shotFrames.Add(n!.Value);
            }
        // Null means --at-frame was not given. A list that is present holds at least one frame,
        // since Split returns at least one part, and the Max further down depends on that.
        o = o with { Frames = frameCount, AtFrames = atText is null ? null : shotFrames };

        string? pressText = parsed.GetValue(press);
        if (pressText is not null)
        {
            if (o.Headless) return Fail(error, "--press taps keys in the window and cannot be used with --headless");
            var taps = new List<(int, Pellmoor.Engine.KeyCode)>();
            foreach (string part in pressText.Split(','))
            {
                // One bad item refuses the whole list, so a run never starts with only some of its
                // taps.
                if (!TryKeyTap(part.Trim(), out var tap)) return Fail(error, $"--press takes KEY@FRAME items such as Escape@300 (got \"{part.Trim()}\")");
                taps.Add(tap);
            }
            o = o with { KeyTaps = taps };
        }

        string? seedText = parsed.GetValue(seed);
        if (seedText is not null)
        {
            // A leading sign is allowed, so negative seeds work; spaces, separators and values
            // outside the int range are refused.
            if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                return Fail(error, $"--seed must be a whole number from {int.MinValue} to {int.MaxValue} (got \"{seedText}\")");
            o = o with { Seed = s };
        }

        string? levelText = parsed.GetValue(level);
        if (levelText is not null)
        {
            // NumberStyles.None takes digits only, so a negative number already fails to parse and
            // just the upper bound needs testing. TryCount would not do here, because level 0 is
            // valid.
            if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int l) || l > LaunchOptions.MaxLevel)
                return Fail(error, $"--level must be a whole number from 0 to {LaunchOptions.MaxLevel} (got \"{levelText}\")");
            if (o.Scene is not null) return Fail(error, "--level plays the game and cannot be used with --scene");
            o = o with { Level = l };
        }

        string? sizeText = parsed.GetValue(size);
        if (sizeText is not null)
        {
            if (!TrySize(sizeText, out int w, out int h))
                return Fail(error, $"--size must be WIDTHxHEIGHT with each side {LaunchOptions.MinSide}..{LaunchOptions.MaxSide} (got \"{sizeText}\")");
            o = o with { Width = w, Height = h };
        }

        string? msaaText = parsed.GetValue(msaa);
        if (msaaText is not null)
        {
            if (msaaText.Equals("on", StringComparison.OrdinalIgnoreCase)) o = o with { Msaa = true };
            else if (msaaText.Equals("off", StringComparison.OrdinalIgnoreCase)) o = o with { Msaa = false };
            else return Fail(error, $"--msaa must be on or off (got \"{msaaText}\")");
        }

        if (o.DataDir is not null && o.DataDir.Trim().Length == 0) return Fail(error, "--data-dir needs a folder name");
        // The content folder must already exist, which also refuses an empty name; the data folder
        // only needs a name that is not blank.
        if (o.ContentDir is not null && !Directory.Exists(o.ContentDir)) return Fail(error, $"--content-dir: there is no folder {o.ContentDir}");

        if (o.Scene is not null && !SceneCatalog.Contains(o.Scene))
            return Fail(error, $"unknown scene \"{o.Scene}\"; the scenes are: {string.Join(", ", SceneCatalog.Names)}");

        if (o.Screenshot is not null)
        {
            if (o.Headless) return Fail(error, "--screenshot needs a window and cannot be used with --headless (nothing is drawn headless)");
            if (o.Screenshot.Trim().Length == 0) return Fail(error, "--screenshot needs a file name");
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail(error, $"--screenshot writes PNG images only: give a name ending in .png (got \"{o.Screenshot}\")");
            if (o.AtFrames is null) return Fail(error, "--screenshot needs --at-frame N (the frame to take it at)");
        }
        else if (o.AtFrames is not null)
        {
            return Fail(error, "--at-frame is only used with --screenshot FILE");
        }
        // Runs before Frames gets a default, so it compares only with a --frames the user gave.
        // With --frames 100, a shot at 100 passes and one at 101 is refused, even if other shots
        // in the list would fit.
        if (o.AtFrames is { } ats && o.Frames is int last)
            foreach (int at in ats)
                if (at > last) return Fail(error, $"--at-frame {at} comes after the last frame (--frames {last}), so no screenshot would be taken");

        // A replay runs headless until its level has closed.
        if (o.Headless && o.Frames is null) o = o with { Frames = o.Replay is null ? LaunchOptions.DefaultHeadlessFrames : LaunchOptions.MaxReplayFrames };
        // A screenshot run without --frames ends with the shot.
        if (o.Screenshot is not null && o.Frames is null) o = o with { Frames = o.AtFrames!.Max() };
        // For shots at "30,10,20" Frames is now 30, the highest and not the last listed. It is
        // still null only for a windowed run with neither --frames nor --screenshot.
        return new Result(o, 0);
    }

    /// <summary>"768x1024" (also with X or ×) within the side limits.</summary>
    internal static bool TrySize(string text, out int width, out int height)
    {
        // Both are zeroed so that the early returns have values to give. After a failure they may
        // hold a number that parsed but was out of range, so read them only on true.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X', '×']);
        // Covers a missing separator (-1), an empty width and an empty height. For "768x1024" the
        // separator is at 3, so the width is read from characters 0 to 2 and the height from 4 on.
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        // A second separator ends up in the height text and fails here, as in "768x1024x2".
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= LaunchOptions.MinSide and <= LaunchOptions.MaxSide && height is >= LaunchOptions.MinSide and <= LaunchOptions.MaxSide;
    }

    /// <summary>"Escape@300": one of the engine's key names (any case) and a frame of at least 1.</summary>
    internal static bool TryKeyTap(string text, out (int frame, Pellmoor.Engine.KeyCode key) tap)
    {
        tap = default;
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1) return false;
        // Enum.TryParse also accepts numbers, so IsDefined drops those that match no key. None and
        // Count are defined members and would pass it, so they are refused by name.
        if (!Enum.TryParse(text.AsSpan(0, at), ignoreCase: true, out Pellmoor.Engine.KeyCode key)
            || key is Pellmoor.Engine.KeyCode.None or Pellmoor.Engine.KeyCode.Count || !Enum.IsDefined(key)) return false;
        if (!int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return false;
        tap = (frame, key);
        return true;
    }

    /// <summary>
    /// Shared by the options that count from 1. True with a null value means the option was absent,
    /// true with a value means it is valid, and false comes with the message in why.
    /// </summary>
    private static bool TryCount(string? text, string name, out int? value, out string? why)
    {
        value = null;
        why = null;
        if (text is null) return true;
        // Signs, spaces, an empty text and numbers too large for an int fail to parse, and 0 fails
        // the range test; they all get the same message.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
        {
            value = n;
            return true;
        }
        why = $"{name} must be a whole number of at least 1 (got \"{text}\")";
        return false;
    }

    /// <summary>
    /// Writes the message and the usage line, and returns the result that stops the run, so a check
    /// in Parse can report and leave in one statement.
    /// </summary>
    private static Result Fail(TextWriter error, string message)
    {
        error.WriteLine("pellmoor: " + message);
        error.WriteLine(Usage);
        return new Result(null, BadArguments);
    }
}
