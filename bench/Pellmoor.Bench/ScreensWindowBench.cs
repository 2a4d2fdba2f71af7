using System.Globalization;
using System.Text.RegularExpressions;
using Pellmoor.Content.Scenes;

namespace Pellmoor.Bench;

/// <summary>
/// Whether every screen of the game holds 60 frames a second in the real window: for each screen standing
/// (splash, main menu, play, the win moment, results, pause panel, options, shop) one run of the executable
/// with <c>--stats --stats-from</c> over that screen's frames gives the median, 95th and 99th percentile of the
/// frame cost (the frame's work and its present, not the wait after it) and the share of frames over 16.7 ms.
/// Goal: p95 ≤ 16.7 ms. The moments of a level are aimed at as the window tests aim: a headless run of the bot
/// says where play begins and which swipes win, the window run on stepped time taps them in as arrow keys.
/// Needs a display (<c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>); PELLMOOR_BENCH_ROUNDS runs each screen
/// that many times (medians).
/// </summary>
internal static partial class ScreensWindowBench
{
    public const double FrameBudgetMs = 1000.0 / 60.0;
    private const int Delay = 30;

    public static void Run()
    {
        if (!WindowBench.CanRun(out string desktop)) return;
        int rounds = WindowBench.EnvInt("PELLMOOR_BENCH_ROUNDS", 1);
        string data = Path.Combine(Path.GetTempPath(), $"pellmoor-bench-screens-{Environment.ProcessId}");
        try
        {
            var win = Plan(desktop, data, 0);
            var play = Plan(desktop, data, 12);
            int won = win.start + win.frames + Delay;
            string taps = string.Join(',', win.swipes.Select(s => $"{Arrow(s.dir)}@{win.start + s.frame + Delay}"));
            (string name, string[] args, int from, int to)[] screens =
            [
                // The splash once the loader has made the managers (frames 1..14, where .NET compiles the game's code
                // as it first runs), through its fade to black; in the black frames after it the game builds the level and the menu.
                ("splash", [], 15, 40),
                ("main menu", [], 300, 700),
                ("play (level 13, the bot steering)", ["--level", "12", "--autoplay"], play.start + 20, play.start + Math.Min(play.frames, 500) - 10),
                ("win moment (outcome and confetti)", ["--level", "0", "--press", taps], won + 5, won + 90),
                ("results (count-up, rank, buttons)", ["--level", "0", "--press", taps], won + 110, won + 500),
                ("pause panel", ["--level", "3", "--press", $"Escape@{win.start + 40}"], win.start + 80, win.start + 480),
                ("options", ["--scene", OptionsScene.Name], 60, 460),
                ("shop", ["--scene", ShopScene.Name], 60, 460),
            ];
            Console.WriteLine($"frame cost (work and present) per screen standing, medians of {rounds} run(s); goal: p95 <= {FrameBudgetMs:0.0} ms");
            foreach (var (name, args, from, to) in screens)
            {
                var runs = new List<Figures>();
                for (int r = 0; r < rounds; r++)
                {
                    Directory.CreateDirectory(data);
                    string output = WindowBench.Exec([desktop, .. args, "--stepped", "--stats", "--stats-from", $"{from}", "--frames", $"{to}", "--mute", "--seed", "1", "--data-dir", data]);
                    Directory.Delete(data, true);
                    runs.Add(Figures.Read(output));
                }
                var f = Figures.Median(runs);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}, frames {from}..{to}: median {f.median:0.00} ms, p95 {f.p95:0.00} ms{Goal.AtMost(f.p95, FrameBudgetMs, "ms")}, p99 {f.p99:0.00} ms, "
                    + $"{f.overShare:0.0}% of frames over 16.7 ms, {f.cpu:0.00} ms process CPU a frame"));
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>The bot's win of <paramref name="level"/> headless: the frame play begins after, its length, its swipes.</summary>
    private static (int start, int frames, List<(int frame, int dir)> swipes) Plan(string desktop, string data, int level)
    {
        Directory.CreateDirectory(data);
        try
        {
            WindowBench.Exec([desktop, "--headless", "--autoplay", "--level", $"{level}", "--frames", "1500", "--mute", "--seed", "1", "--data-dir", data]);
            var end = LevelEnd().Match(File.ReadAllText(Path.Combine(data, "pellmoor.log")));
            if (!end.Success || end.Groups[2].Value != "won") throw new InvalidOperationException($"the bot did not win level {level} headless");
            int frames = int.Parse(end.Groups[3].Value, CultureInfo.InvariantCulture), at = int.Parse(end.Groups[4].Value, CultureInfo.InvariantCulture);
            var swipes = new List<(int, int)>();
            foreach (Match m in SwipeLine().Matches(File.ReadAllText(Path.Combine(data, "replay-000001.txt"))))
                swipes.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Array.IndexOf(Directions, m.Groups[2].Value)));
            return (at - frames, frames, swipes);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static readonly string[] Directions = ["up", "right", "down", "left"];
    private static string Arrow(int dir) => dir switch { 0 => "UpArrow", 1 => "RightArrow", 2 => "DownArrow", _ => "LeftArrow" };

    private readonly record struct Figures(double median, double p95, double p99, double overShare, double cpu)
    {
        public static Figures Read(string output)
        {
            var m = StatsLine().Match(output);
            if (!m.Success) throw new InvalidOperationException("no frame figures in the run's output:\n" + output);
            double n(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Figures(n(2), n(3), n(4), 100.0 * n(5) / n(1), WindowBench.Cpu(output));
        }

        public static Figures Median(List<Figures> runs) => new(
            Stats.Median([.. runs.Select(f => f.median)]), Stats.Median([.. runs.Select(f => f.p95)]), Stats.Median([.. runs.Select(f => f.p99)]),
            Stats.Median([.. runs.Select(f => f.overShare)]), Stats.Median([.. runs.Select(f => f.cpu)]));
    }

    [GeneratedRegex(@"frames (\d+), frame cost median ([0-9.]+) ms, p95 ([0-9.]+) ms, p99 ([0-9.]+) ms, (\d+) over 16\.7 ms")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"Level (\d+) (\w+) after (\d+) frames of play, at frame (\d+) of the run")]
    private static partial Regex LevelEnd();

    [GeneratedRegex(@"^(\d+) (up|right|down|left)$", RegexOptions.Multiline)]
    private static partial Regex SwipeLine();
}
