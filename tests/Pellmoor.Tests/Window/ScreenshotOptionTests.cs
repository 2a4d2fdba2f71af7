using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>The <c>--screenshot</c> option end to end: when the run ends, and how a shot that cannot be written is told.</summary>
public class ScreenshotOptionTests
{
    [SkippableFact]
    public void A_screenshot_without_frames_ends_the_run_after_the_shot()
    {
        SkipWithoutDisplay();
        using var dir = new TempDir();
        string png = Path.Combine(dir.Path, "shot.png");

        // Before, the run went on after the shot until the window was closed (here: the time limit).
        var run = DesktopProcess.Run(["--scene", "showcase", "--screenshot", png, "--at-frame", "5", "--data-dir", dir.Path, "--mute"], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr.Trim());
        Assert.True(new FileInfo(png).Length > 0, "no screenshot was written\n" + run);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_once()
    {
        SkipWithoutDisplay();
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        string png = Path.Combine(blocker, "shot.png");

        var run = DesktopProcess.Run(["--scene", "showcase", "--screenshot", png, "--at-frame", "3", "--data-dir", dir.Path, "--mute"], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"pellmoor: could not write the screenshot {png}: ", line);
    }

    private static void SkipWithoutDisplay()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
    }
}
