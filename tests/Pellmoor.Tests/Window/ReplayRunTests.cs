/*
 * Runs the executable headless as a child process and judges it by exit code, output and files
 * left behind. The first test feeds the replay file written by one run into a second run and
 * expects the same outcome; the others give the replay option a broken file or a conflicting
 * option. Exit code 1 stands for a file that cannot be played, 2 for arguments that contradict
 * each other.
 */
namespace Pellmoor.Tests.Window;

/// <summary>The executable records each level into the save folder and plays a replay file back; a bad file is one line and exit 1.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pellmoor-replays-").FullName;

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_played_is_recorded_and_its_replay_ends_as_it_did()
    {
        string data = Path.Combine(_dir, "data");
        var play = DesktopProcess.Run(["--headless", "--autoplay", "--level", "2", "--frames", "600", "--seed", "4", "--data-dir", data]);
        Assert.True(play.ExitCode == 0, play.ToString());
        string file = Path.Combine(data, "replay-000001.txt");
        Assert.True(File.Exists(file), string.Join(", ", Directory.GetFiles(data)));
        Assert.StartsWith("Pellmoor replay 1\n", File.ReadAllText(file));

        // A separate data folder lets the last check see only what the replay run wrote.
        var replay = DesktopProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "other")]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        // The path is escaped because it goes into a pattern, where a backslash or dot has its own
        // meaning.
        Assert.Matches($"^Replay {System.Text.RegularExpressions.Regex.Escape(file)}: level 2 won after [0-9]+ frames of play, as recorded\n$", replay.Stdout);
        Assert.Equal("", replay.Stderr);
        // Playing a replay changes nothing in a save folder.
        Assert.False(File.Exists(Path.Combine(_dir, "other", "profiles.dat")));
    }

    [Theory]
    [InlineData("Pellmoor replay 1\nversion 1.0\nlevel 2\nmode hand-made\nlevel-se", "it is cut short")]
    [InlineData("GIF89a", "not a Pellmoor replay")]
    public void A_damaged_or_foreign_replay_is_one_line_naming_it_and_exit_1(string text, string expected)
    {
        string file = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(file, text);

        var run = DesktopProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "data")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Stdout);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"pellmoor: replay {file}: ", line);
        Assert.Contains(expected, line);
    }

    [Theory]
    [InlineData("--level", "3", "--replay plays the level it recorded and cannot be used with --level")]
    [InlineData("--autoplay", null, "--replay plays a recorded level and cannot be used with --scene, --autoplay or --check-levels")]
    public void A_replay_does_not_mix_with_options_that_choose_or_play_the_level(string option, string? value, string expected)
    {
        // any.txt is not created, so the conflict must be reported ahead of the missing file.
        var args = new List<string> { "--headless", "--replay", Path.Combine(_dir, "any.txt"), option };
        if (value is not null) args.Add(value);

        var run = DesktopProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"pellmoor: {expected}", run.StderrLines[0]);
    }
}
