/*
 * Judges the program from outside, by exit code, output and the files it leaves. The screenshot
 * test joins two sources: the child process writes a PNG, while ShowcaseLayout.Measure builds the
 * same scene inside the test process to learn where the ball and the text belong. Average and
 * Distance then turn the pixels at those places into counts with a pass mark. The content tests
 * damage a copy made by CopyContent and point the child at it. Cases that need a window are
 * skipped when DisplayCheck reports a problem.
 */
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The executable end to end: the showcase photographed in a real window (under the display the tests
/// have, Xvfb in CI), the run without a display, bad arguments, a headless run. Each starts the program
/// as its own process: raylib is one window per process.
/// </summary>
public class ShowcaseWindowTests
{
    /// <summary>
    /// Shared by the PNG size check and by Measure, so that measured positions can index the
    /// screenshot's pixels without scaling.
    /// </summary>
    private const int Width = 768, Height = 1024;

    [SkippableFact]
    public void The_showcase_screenshot_shows_the_red_ball_and_legible_text()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        using var dir = new TempDir();
        // The test does not create the shots folder, so the run has to do it for the file to
        // appear.
        string png = Path.Combine(dir.Path, "shots", "showcase.png");

        var run = DesktopProcess.Run(["--scene", "showcase", "--screenshot", png, "--at-frame", "30", "--frames", "40", "--data-dir", dir.Path, "--mute"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(png), "no screenshot was written\n" + run);
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(png)), "the screenshot is not a PNG");
        Assert.Equal((Width, Height), (shot.width, shot.height));

        // Not blank: a drawn scene has shading, gradients and anti-aliased edges.
        var distinct = new HashSet<Color32>();
        // Alpha is forced to 255 so that pixels differing only in alpha count as one colour.
        foreach (var p in shot.Pixels) distinct.Add(p with { a = 255 });
        Assert.True(distinct.Count > 2000, $"only {distinct.Count} distinct colours: the window drew next to nothing");

        var layout = ShowcaseLayout.Measure();

        // The red ball: most pixels around its centre are clearly red.
        var (bx, by) = layout.RedBall;
        // Offsets -6, -3, 0, 3 and 6 on both axes give 25 samples; the three-quarters rule below
        // then needs 19 red ones (19 * 4 = 76 against 75), which leaves room for a highlight or
        // shading.
        int red = 0, samples = 0;
        for (int dy = -6; dy <= 6; dy += 3)
            for (int dx = -6; dx <= 6; dx += 3, samples++)
            {
                // Red must be bright and more than double each other channel: (200, 90, 80)
                // counts, (200, 110, 80) does not because 2 * 110 exceeds 200.
                var c = shot.GetPixel(bx + dx, by + dy);
                if (c.r > 140 && c.r > 2 * c.g && c.r > 2 * c.b) red++;
            }
        Assert.True(red * 4 >= samples * 3, $"around the red ball at ({bx}, {by}) only {red} of {samples} pixels are red; centre is {shot.GetPixel(bx, by)}");

        // A text: inside its box many pixels stand out from the panel just left of it.
        var (tx, ty) = layout.EnglishLine;
        // The 5 × 5 patch covers tx - 14 to tx - 10, clear of the text box, which starts at tx +
        // 4.
        var panel = Average(shot, tx - 12, ty, 2);
        // The box is 146 columns by 17 rows, 2482 pixels, so the one-in-ten rule needs at least
        // 249 that stand out. Glyph strokes fill only part of a text's box, hence the low share.
        int differing = 0, total = 0;
        for (int y = ty - 8; y <= ty + 8; y++)
            for (int x = tx + 4; x < tx + 150; x++, total++)
                if (Distance(shot.GetPixel(x, y), panel) > 120) differing++;
        // The three channels must average below 110, so that light text has a dark ground to stand
        // out from.
        Assert.True(panel.r + panel.g + panel.b < 3 * 110, $"the panel behind the text should be dark, is {panel}");
        Assert.True(differing * 10 >= total, $"only {differing} of {total} pixels of the text's box differ from the panel ({panel})");
    }

    [SkippableFact]
    public void Without_a_display_it_says_so_in_one_line_and_fails()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux needs a display variable to open a window");
        using var dir = new TempDir();

        // Both variables are removed from the child's environment only, so this case also works on
        // a machine that has a display.
        var run = DesktopProcess.Run(["--scene", "showcase", "--frames", "5", "--data-dir", dir.Path], removeEnvironment: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("pellmoor: no display:", line);
        Assert.Equal("", run.Stdout.Trim());
    }

    /// <summary>
    /// The second value must occur in the fault line. For a list of frames it pins down the
    /// offending entry: with 5,80 and 60 frames the message has to name 80, not 5. An unknown scene
    /// must be answered with the name of one that exists.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--size 800", "--size")]
    [InlineData("--size 9000x1024", "--size")]
    [InlineData("--msaa maybe", "--msaa")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--scene nowhere", "showcase")]
    [InlineData("--headless --screenshot x.png --at-frame 3", "--headless")]
    [InlineData("--screenshot x.png", "--at-frame")]
    [InlineData("--screenshot x.jpg --at-frame 3", ".png")]
    [InlineData("--screenshot shot --at-frame 3", ".png")]
    [InlineData("--at-frame 5", "--screenshot")]
    [InlineData("--screenshot x.png --at-frame 50 --frames 10", "--at-frame 50")]
    [InlineData("--screenshot x.png --at-frame 5,0", "--at-frame")]
    [InlineData("--screenshot x.png --at-frame 5,80 --frames 60", "--at-frame 80")]
    [InlineData("--press Escape", "--press")]
    [InlineData("--press Nokey@30", "Nokey@30")]
    [InlineData("--press Escape@0", "--press")]
    [InlineData("--headless --press Escape@30", "--headless")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--content-dir /no/such/folder", "--content-dir")]
    public void Bad_arguments_print_the_fault_and_the_usage_and_exit_2(string args, string named)
    {
        // The split is on single spaces, so no value in the table may contain a space.
        var run = DesktopProcess.Run(args.Split(' '));

        Assert.True(run.ExitCode == 2, run.ToString());
        var lines = run.StderrLines;
        // Exactly two lines, the fault and then the usage; a stack trace or a second fault would
        // fail here.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("pellmoor: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
    }

    /// <summary>
    /// Needs no display check, since a headless run opens no window.
    /// </summary>
    [Fact]
    public void A_headless_showcase_run_exits_cleanly_and_writes_the_log()
    {
        using var dir = new TempDir();

        var run = DesktopProcess.Run(["--headless", "--frames", "30", "--scene", "showcase", "--data-dir", dir.Path, "--stats", "--seed", "7"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr.Trim());
        Assert.StartsWith("frames 30,", run.Stdout.Trim());
        // The log is looked for in the folder given as the data folder, and the seed in it shows
        // that the option reached the run.
        string log = File.ReadAllText(Path.Combine(dir.Path, "pellmoor.log"));
        Assert.Contains("seed 7", log);
    }

    /// <summary>
    /// Null content means the file is deleted instead of overwritten. The first case is JSON cut
    /// off after a key, the second is plain text under a font's name.
    /// </summary>
    [Theory]
    [InlineData("settings.json", "{ \"newsServer\": ", "settings.json")]
    [InlineData("fonts/Pellmoor-UI.otf", "not a font at all", "Pellmoor-UI.otf")]
    [InlineData("fonts/Pellmoor-UI.otf", null, "Pellmoor-UI.otf is missing")]
    public void A_damaged_or_missing_content_file_is_named_in_one_line(string file, string? content, string named)
    {
        using var dir = new TempDir();
        string contentDir = Path.Combine(dir.Path, "content");
        // The damage goes into a private copy, because other tests read the same shipped content.
        CopyContent(contentDir);
        string target = Path.Combine(contentDir, file);
        if (content is null) File.Delete(target);
        else File.WriteAllText(target, content);

        var run = DesktopProcess.Run(["--headless", "--frames", "3", "--scene", "showcase", "--content-dir", contentDir, "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("pellmoor: ", line);
        Assert.Contains(named, line);
    }

    [SkippableTheory]
    [InlineData("garbage", false)]
    [InlineData("garbage", true)]
    [InlineData("zeroed-tail", false)]
    [InlineData("zeroed-tail", true)]
    [InlineData("scattered", true)]
    public void A_font_with_damaged_outlines_is_refused_in_one_line_headless_and_in_the_window(string damage, bool window)
    {
        string? noDisplay = DisplayCheck.Problem();
        // Only the window cases depend on a display; the headless ones run everywhere.
        Skip.If(window && noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        using var dir = new TempDir();
        string contentDir = Path.Combine(dir.Path, "content");
        CopyContent(contentDir);
        FontDamage.WriteInto(contentDir, damage);
        string[] mode = window ? ["--mute"] : ["--headless"];

        var run = DesktopProcess.Run([.. mode, "--frames", "3", "--scene", "showcase", "--content-dir", contentDir, "--data-dir", dir.Path]);

        // Before the outlines were checked the window died inside raylib (exit 139) and headless said nothing.
        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        // The full path is expected, which also proves that the font was read from the copied
        // folder.
        Assert.StartsWith($"pellmoor: font file {Path.Combine(contentDir, "fonts", "Pellmoor-UI.otf")} is damaged or not a font: ", line);
    }

    /// <summary>The parts of the shipped content a headless showcase run reads.</summary>
    private static void CopyContent(string to)
    {
        // Creating the fonts subfolder creates the target folder as well, which both copies need.
        // File.Copy without overwrite throws if a file is already there, so the target must be
        // fresh.
        string from = Application.FindContentPath();
        Directory.CreateDirectory(Path.Combine(to, "fonts"));
        File.Copy(Path.Combine(from, "settings.json"), Path.Combine(to, "settings.json"));
        File.Copy(Path.Combine(from, "fonts", "Pellmoor-UI.otf"), Path.Combine(to, "fonts", "Pellmoor-UI.otf"));
    }

    /// <summary>
    /// Mean colour of the square of side 2r + 1 around the centre; r = 2 averages 25 pixels.
    /// Summing in int avoids byte overflow, and the division rounds down.
    /// </summary>
    private static Color32 Average(Texture2D t, int cx, int cy, int r)
    {
        int n = 0, sr = 0, sg = 0, sb = 0;
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++, n++)
            {
                var c = t.GetPixel(x, y);
                sr += c.r; sg += c.g; sb += c.b;
            }
        return new Color32((byte)(sr / n), (byte)(sg / n), (byte)(sb / n), 255);
    }

    /// <summary>
    /// Ranges from 0 to 765 and ignores alpha. Between (30, 30, 40) and (80, 70, 90) it is 50 + 40
    /// + 50 = 140, above the 120 the text check asks for.
    /// </summary>
    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    /// <summary>Where the showcase puts things on a 768 × 1024 screen, from the scene itself built headless.</summary>
    private readonly record struct ShowcaseLayout((int x, int y) RedBall, (int x, int y) EnglishLine)
    {
        public static ShowcaseLayout Measure()
        {
            // Screen's size is static state, so the old values are kept and put back in the
            // finally block even when an assertion throws.
            int w = Screen.width, h = Screen.height;
            Screen.width = Width;
            Screen.height = Height;
            try
            {
                using var host = new HeadlessHost();
                Assert.True(SceneCatalog.TryBuild(ShowcaseScene.Name));
                // One step runs before any position is read, so the positions are those of a scene
                // that has started.
                host.Step();
                // The ball is projected through the game camera and the text through the menu
                // camera; swapping them would yield positions that do not match the picture. The
                // projection happens before the finally block restores the screen size.
                var gameCam = GameObject.Find(ShowcaseScene.GameCameraName)!.GetComponent<Camera>()!;
                var menuCam = GameObject.Find(ShowcaseScene.MenuCameraName)!.GetComponent<Camera>()!;
                var ball = GameObject.Find(ShowcaseScene.RedBallName)!.transform.position;
                var line = GameObject.Find(ShowcaseScene.EnglishLineName)!.transform.position;
                return new ShowcaseLayout(Pixel(gameCam.WorldToScreenPoint(ball)), Pixel(menuCam.WorldToScreenPoint(line)));
            }
            finally
            {
                Screen.width = w;
                Screen.height = h;
            }
        }

        // Screen positions and texture pixels both count from the bottom left.
        private static (int, int) Pixel(Vector3 screen) => ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }
}
