using System.Globalization;
using System.Text.RegularExpressions;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.UI;

namespace Pellmoor.Tests.Window;

/// <summary>
/// Every screen of the game photographed in a real window and checked by its pixels: the splash, play with the
/// top bar, the win and the loss moments, the results after their count-up and the pause panel. A run on stepped
/// time repeats frame for frame, so each screen is aimed at by frame number: a headless run of the bot first says
/// where play begins and which swipes win, then the window run taps those swipes in as arrow keys (later than the
/// bot by a fixed delay: the head waits at its node for a turn) and Escape for the pause panel. Last, the
/// colour-blind shapes on the spawn markers of the sample maze.
/// </summary>
public sealed partial class GameScreensWindowTests
{
    private const int Seed = 3;
    /// <summary>Frames the taps come after the bot's swipes (play stands still meanwhile: the top bar is photographed then).</summary>
    private const int Delay = 30;

    [SkippableFact]
    public void Splash_play_win_moment_and_results_each_show_over_the_maze()
    {
        SkipWithoutDisplay();
        using var dir = new TempDir();
        var plan = Plan.Of(0, dir.Path);
        int win = plan.PlayStart + plan.Frames + Delay;
        var taps = plan.Swipes.Select(s => (plan.PlayStart + s.frame + Delay, Arrow(s.dir)));
        var shots = Run(dir.Path, 0, taps, [12, plan.PlayStart + 20, win + 50, win + 450]);

        // The splash: the title over its dark blue backdrop, neither black nor faded.
        var splash = shots[0];
        Assert.True(splash.Count(40, 200, 728, 480, Shot.Golden) > 1500, $"no golden title on the splash: {splash}");
        Assert.True(splash.Count(40, 200, 728, 480, Shot.White) > 1500, $"no white title on the splash: {splash}");
        var backdrop = splash.At(384, 760);
        Assert.True(backdrop.b > backdrop.r + 30 && Shot.Brightness(backdrop) > 60, $"the splash backdrop is {backdrop}, not its blue: {splash}");

        // Play: the level pill and the pause button over the maze, the level number in the pill.
        var play = shots[1];
        AssertPlay(play, "LV 1");

        // The win moment: the bold line in gold, confetti over the maze (not on the sky), the top bar gone.
        var moment = shots[2];
        AssertOutcome(moment);
        Assert.True(moment.Count(0, 680, 767, 1023, IsConfetti) > 2000, $"no confetti over the lower maze: {moment}");

        // The results after the count-up: title ribbon, rank letter, the score rows and the play-on and menu buttons.
        AssertResults(shots[3]);
    }

    [SkippableFact]
    public void Escape_opens_the_pause_panel_and_a_dead_end_shows_the_loss_moment_then_the_game_over_screen()
    {
        SkipWithoutDisplay();
        using var dir = new TempDir();
        // Level 2 begins with a swipe up to a junction whose left way is a dead end.
        var plan = Plan.Of(2, dir.Path);
        Assert.True(plan.Swipes.Count >= 2 && plan.Swipes[0].dir == 0, $"level 2 no longer begins with a swipe up to a junction: {plan}");
        (int frame, int dir)[] losing = [plan.Swipes[0], (plan.Swipes[1].frame, 3)];
        int lostAfter = plan.PlayFramesOf(losing, dir.Path);
        const int resume = 100; // frames the pause and its return take before the first swipe
        int loss = plan.PlayStart + lostAfter + resume;
        var taps = new List<(int, KeyCode)> { (plan.PlayStart + 20, KeyCode.Escape), (plan.PlayStart + 70, KeyCode.Escape) };
        taps.AddRange(losing.Select(s => (plan.PlayStart + s.frame + resume, Arrow(s.dir))));
        var shots = Run(dir.Path, 2, taps, [plan.PlayStart + 60, plan.PlayStart + 90, loss + 40, loss + 450]);

        // The pause panel over the dimmed level: its four buttons in their colours, one under the other.
        var pause = shots[0];
        (clUiStyle.ButtonKind kind, int y)[] buttons = [(clUiStyle.ButtonKind.Primary, 315), (clUiStyle.ButtonKind.Accent, 445),
            (clUiStyle.ButtonKind.Neutral, 575), (clUiStyle.ButtonKind.Secondary, 705)];
        foreach (var (kind, y) in buttons)
            Assert.True(pause.CountNear(180, y - 30, 588, y + 30, clUiStyle.Colors(kind).Face) > 4000, $"no {kind} button at y {y} on the pause panel: {pause}");
        Assert.True(pause.CountNear(120, 180, 160, 780, clUiStyle.PanelFill) > 1000, $"no panel behind the pause buttons: {pause}");
        Assert.True(Shot.Brightness(pause.At(384, 900)) < 200, $"the level behind the pause panel is not dimmed: {pause}");

        // Escape again goes back to play: the top bar and the maze in full light.
        AssertPlay(shots[1], "LV 3");

        AssertOutcome(shots[2]);
        AssertResults(shots[3]);
    }

    [SkippableFact]
    public void With_the_colour_blind_option_on_each_spawn_marker_shows_the_shape_of_its_colour()
    {
        SkipWithoutDisplay();
        using var dir = new TempDir();
        File.WriteAllBytes(Path.Combine(dir.Path, Pellmoor.Progression.clColorBlindOption.cDATA_FILENAME), [1]);
        var spawners = SpawnerCentres();
        string png = Path.Combine(dir.Path, "maze.png");
        var run = DesktopProcess.Run(["--scene", Pellmoor.Content.Scenes.OptionsScene.Name, "--screenshot", png, "--at-frame", "30", "--data-dir", dir.Path, "--mute"],
            environment: new Dictionary<string, string> { [Pellmoor.Content.Scenes.OptionsScene.cSTART_VARIABLE] = "maze:0" });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = new Shot(png);
        foreach (var (node, x, y) in spawners)
        {
            // The disc in its ball colour around the shape, the shape's white in the middle.
            Assert.True(shot.Count(x - 18, y - 12, x + 18, y + 12, c => !Shot.White(c) && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 90) > 60, $"no coloured disc at spawner {node} ({x}, {y}): {shot}");
            Assert.True(shot.Count(x - 10, y - 8, x + 10, y + 8, Shot.White) > 12, $"no shape on spawner {node} ({x}, {y}): {shot}");
        }
    }

    /// <summary>Where the sample maze's spawners (H, J, A) stand on a 768 × 1024 screen, from the scene built headless.</summary>
    private static List<(string node, int x, int y)> SpawnerCentres()
    {
        int w = Screen.width, h = Screen.height;
        Screen.width = Shot.Width;
        Screen.height = Shot.Height;
        Environment.SetEnvironmentVariable(Pellmoor.Content.Scenes.OptionsScene.cSTART_VARIABLE, "maze:0");
        using var data = new Pellmoor.Tests.Support.TempDataDir();
        try
        {
            using var host = new HeadlessHost();
            Assert.True(Pellmoor.Content.Scenes.SceneCatalog.TryBuild(Pellmoor.Content.Scenes.OptionsScene.Name));
            host.Run(30);
            var cam = GameObject.Find(Pellmoor.Content.Scenes.MazeScene.GameCameraName)!.GetComponent<Camera>()!;
            var platform = GameObject.Find(Pellmoor.Content.Scenes.MazeScene.PlatformName)!.transform;
            var centres = new List<(string, int, int)>();
            foreach (string node in (string[])["H", "J", "A"])
            {
                var mark = platform.Find(node)!.GetComponentInChildren<Pellmoor.Fx.clColorBlindMark>(true)!;
                var p = cam.WorldToScreenPoint(mark.transform.position);
                centres.Add((node, (int)MathF.Round(p.X), Shot.Height - 1 - (int)MathF.Round(p.Y)));
            }
            return centres;
        }
        finally
        {
            Environment.SetEnvironmentVariable(Pellmoor.Content.Scenes.OptionsScene.cSTART_VARIABLE, null);
            Screen.width = w;
            Screen.height = h;
        }
    }

    private static void AssertPlay(Shot play, string level)
    {
        var pill = play.At(300, 57);
        Assert.True(Shot.Brightness(pill) < 200 && pill.b > pill.r, $"no level pill at the top: {pill} in {play}");
        Assert.True(play.Count(330, 35, 440, 80, Shot.White) > 150, $"no \"{level}\" in the level pill: {play}");
        Assert.True(play.Count(650, 20, 726, 94, c => c.b > 150 && c.b > c.r + 40) > 1500, $"no pause button at the top right: {play}");
        var maze = play.At(120, 600);
        Assert.True(Shot.Brightness(maze) > 150, $"the maze does not show in full light at (120, 600): {maze} in {play}");
    }

    /// <summary>The outcome's two lines in the middle third: gold bold line, white line under it; no top bar.</summary>
    private static void AssertOutcome(Shot moment)
    {
        Assert.True(moment.Count(40, 180, 728, 700, Shot.Golden) > 3000, $"no golden outcome line: {moment}");
        Assert.True(moment.Count(40, 180, 728, 760, Shot.White) > 800, $"no white outcome line: {moment}");
        Assert.True(moment.Count(330, 35, 440, 80, Shot.White) < 40, $"the top bar is still there during the outcome: {moment}");
        Assert.True(Shot.Brightness(moment.At(60, 980)) > 100, $"the level behind the outcome is dark: {moment}");
    }

    /// <summary>The results card: its fill, the rank letter's white ring at the top right, the play-on button and the two round buttons.</summary>
    private static void AssertResults(Shot results)
    {
        Assert.True(results.CountNear(70, 200, 100, 600, clUiStyle.PanelFill) > 5000, $"no results card: {results}");
        Assert.True(results.Count(590, 30, 720, 160, Shot.White) > 1500, $"no rank letter ring at the top right: {results}");
        Assert.True(results.CountNear(130, 660, 640, 750, clUiStyle.Colors(clUiStyle.ButtonKind.Primary).Face) > 15000, $"no play-on button: {results}");
        Assert.True(results.CountNear(250, 790, 520, 860, clUiStyle.Colors(clUiStyle.ButtonKind.Neutral).Face) > 3000, $"no menu and sound buttons: {results}");
        // The count-up has ended: the score row shows digits in gold.
        Assert.True(results.Count(560, 270, 660, 320, Shot.Golden) > 100, $"no score digits: {results}");
    }

    /// <summary>Red, pink, orange, yellow or deep blue: confetti, never the first theme's teal and grey maze (where no ball is left).</summary>
    private static bool IsConfetti(Color32 c) => c.r > c.g + 40 || (c.b > c.g + 60 && c.b > c.r + 60);

    private static KeyCode Arrow(int dir) => dir switch
    {
        0 => KeyCode.UpArrow,
        1 => KeyCode.RightArrow,
        2 => KeyCode.DownArrow,
        _ => KeyCode.LeftArrow,
    };

    private static void SkipWithoutDisplay()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
    }

    /// <summary>Plays level <paramref name="level"/> in the window with the key taps and returns the screenshots at <paramref name="frames"/>.</summary>
    private static Shot[] Run(string dir, int level, IEnumerable<(int frame, KeyCode key)> taps, int[] frames)
    {
        string inv(int n) => n.ToString(CultureInfo.InvariantCulture);
        string data = Path.Combine(dir, "window");
        string png = Path.Combine(dir, "shots", "screen.png");
        var run = DesktopProcess.Run(["--level", inv(level), "--seed", inv(Seed), "--data-dir", data, "--mute",
            "--press", string.Join(',', taps.Select(t => $"{t.key}@{inv(t.frame)}")),
            "--screenshot", png, "--at-frame", string.Join(',', frames.Select(inv))]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stdout + run.Stderr);
        return [.. frames.Select(f => new Shot(Path.Combine(dir, "shots", $"screen-{inv(f)}.png")))];
    }

    /// <summary>How the bot wins a level headless: the frame of the run play begins after, its swipes (frame of play, direction) and its length.</summary>
    private sealed record Plan(int Level, int PlayStart, int Frames, List<(int frame, int dir)> Swipes, string ReplayText)
    {
        public static Plan Of(int level, string dir)
        {
            string data = Path.Combine(dir, "plan-" + level.ToString(CultureInfo.InvariantCulture));
            var run = DesktopProcess.Run(["--headless", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--frames", "900", "--data-dir", data, "--mute"]);
            Assert.True(run.ExitCode == 0, run.ToString());
            string log = File.ReadAllText(Path.Combine(data, "pellmoor.log"));
            var end = LevelEnd().Match(log);
            Assert.True(end.Success && end.Groups[1].Value == level.ToString(CultureInfo.InvariantCulture) && end.Groups[2].Value == "won",
                $"the bot did not win level {level} first:\n{log}");
            int frames = int.Parse(end.Groups[3].Value, CultureInfo.InvariantCulture);
            int at = int.Parse(end.Groups[4].Value, CultureInfo.InvariantCulture);
            string text = File.ReadAllText(Path.Combine(data, "replay-000001.txt"));
            var swipes = new List<(int, int)>();
            foreach (Match m in SwipeLine().Matches(text))
                swipes.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Array.IndexOf(Directions, m.Groups[2].Value)));
            return new Plan(level, at - frames, frames, swipes, text);
        }

        /// <summary>Plays <paramref name="swipes"/> on the level headless, as a replay; the frames of play until it was lost.</summary>
        public int PlayFramesOf((int frame, int dir)[] swipes, string dir)
        {
            string head = ReplayText[..ReplayText.IndexOf("result ", StringComparison.Ordinal)];
            string body = string.Concat(swipes.Select(s => $"{s.frame.ToString(CultureInfo.InvariantCulture)} {Directions[s.dir]}\n"));
            string file = Path.Combine(dir, $"lose-{Level.ToString(CultureInfo.InvariantCulture)}.txt");
            File.WriteAllText(file, $"{head}result lost 1\nswipes {swipes.Length.ToString(CultureInfo.InvariantCulture)}\n{body}end\n");
            var run = DesktopProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(dir, "lose"), "--mute"]);
            var lost = LostAfter().Match(run.Stdout + run.Stderr);
            Assert.True(lost.Success, $"the swipes {string.Join(", ", swipes)} do not lose level {Level}: {run}");
            return int.Parse(lost.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        public override string ToString() => $"level {Level}: play from frame {PlayStart}, won after {Frames}, swipes {string.Join(", ", Swipes)}";
    }

    private static readonly string[] Directions = ["up", "right", "down", "left"];

    [GeneratedRegex(@"Level (\d+) (\w+) after (\d+) frames of play, at frame (\d+) of the run")]
    private static partial Regex LevelEnd();

    [GeneratedRegex(@"^(\d+) (up|right|down|left)$", RegexOptions.Multiline)]
    private static partial Regex SwipeLine();

    [GeneratedRegex(@"lost after (\d+) frames of play")]
    private static partial Regex LostAfter();
}
