namespace Pellmoor.Tests.Window;

/// <summary>
/// A player's terminal stays silent in normal play: the executable, headless, plays hand-made and generated
/// levels with the bot, and the level checker prints its report and nothing else.
/// </summary>
public sealed class QuietTerminalTests
{
    [Theory]
    [InlineData("0")]  // the hand-made levels
    [InlineData("25")] // generated levels: their link, hub and end pieces carry no snake
    public void Normal_play_prints_nothing_and_logs_no_fault(string level)
    {
        var dir = Directory.CreateTempSubdirectory("pellmoor-quiet-").FullName;
        try
        {
            var run = DesktopProcess.Run(["--headless", "--frames", "3000", "--autoplay", "--level", level, "--seed", "1", "--data-dir", dir]);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal("", run.Stdout + run.Stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "pellmoor.log"));
            Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warning]", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("Notify list not found", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_level_checker_prints_its_report_only()
    {
        var dir = Directory.CreateTempSubdirectory("pellmoor-quiet-").FullName;
        try
        {
            var run = DesktopProcess.Run(["--check-levels", "--data-dir", dir]);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal("", run.Stderr);
            var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // "miss" names a generated build the search could not win (the proof allows a few).
            Assert.All(lines, l => Assert.True(l.StartsWith("ok   ", StringComparison.Ordinal) || l.StartsWith("miss ", StringComparison.Ordinal)
                || l.StartsWith("Levels: ", StringComparison.Ordinal), l));
            Assert.StartsWith("Levels: ", lines[^1]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
