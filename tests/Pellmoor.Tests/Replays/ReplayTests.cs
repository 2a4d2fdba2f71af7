/*
 * Plays whole levels without a window to check that a recorder writes a replay of each and that a
 * player repeats it exactly. PlayAndRecord starts a level, lets the solver find a winning plan
 * from a snapshot of the platforms, plays it and returns the recorder. The replay is then loaded
 * into a fresh run with another seed. Levels are registered in the constructor and unregistered in
 * Dispose, since the registration is shared by the process.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Levels;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Replays;

/// <summary>Every level played is recorded in the save folder, and a recorded level plays back the same.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so messages from loading the levels are
    /// captured as well.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public ReplayTests() => Assert.Empty(LevelLoader.LoadAll().Errors);

    public void Dispose()
    {
        LevelLoader.UnregisterAll();
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>Plays level <paramref name="level"/> to its win with the search's plan while a recorder watches; the recorder's object.</summary>
    private static clReplayRecorder PlayAndRecord(int level, int levelSeed)
    {
        using var run = new HeadlessLevelRun(seed: 5);
        // The recorder has to exist before the level starts, or it would miss the beginning.
        var recorder = new GameObject("Recorder").AddComponent<clReplayRecorder>();
        Assert.True(run.StartLevel(level, levelSeed: levelSeed));
        var m = run.Maestro!;
        // The plan is searched from the platforms as they were actually placed, so it also fits a
        // generated level.
        var start = SnakeSim.Snapshot(LevelModel.FromPlatforms(m.platformsArray, m), m.platformsArray, m)!;
        var plan = LevelSolver.SolveGuided(start, GeneratedLevelProof.cBUDGET).Plan!;
        run.Play(plan);
        // The step limit turns a plan that never ends the level into a failure instead of a hang.
        Assert.True(run.Step(() => run.Ended, 600));
        Assert.True(run.Won);
        // The condition never holds, so this runs exactly two more steps, in which the recorder
        // can write its file after the end.
        run.Step(() => false, 2);
        Assert.Equal(1, recorder.written);
        return recorder;
    }

    [Theory]
    [InlineData(3, 11)]   // hand-made
    [InlineData(27, 42)]  // generated: the pieces come from the level seed
    public void A_recorded_win_replays_to_the_same_win(int level, int levelSeed)
    {
        var file = PlayAndRecord(level, levelSeed).lastFile!;
        Assert.Equal(clReplayRecorder.FileName(1), Path.GetFileName(file));
        var replay = clReplay.Load(file, out var error);
        Assert.Null(error);
        Assert.Equal((level, levelSeed, "won"), (replay!.level, replay.levelSeed, replay.result));
        Assert.NotEmpty(replay.swipes);

        // A fresh run, another seed of the shared generator: the level and its play still come out the same.
        using var run = new HeadlessLevelRun(seed: 99);
        var player = new GameObject("Player").AddComponent<clReplayPlayer>();
        player.replay = replay;
        player.source = file;
        // The replay must be set on the player by now, because Hook is used while the level is
        // being set up. No level seed is passed here; the player has it in its replay.
        Assert.True(run.StartLevel(replay.level, configure: player.Hook));
        Assert.True(run.Step(() => player.outcome is not null, 20_000));
        // The outcome text is the failure message, so a mismatch explains itself.
        Assert.True(player.matched, player.outcome);
        Assert.True(run.Won);
        // Winning is not enough; the level must also take the same number of frames.
        Assert.Equal(replay.frames, run.Jumper!.playFrames);
    }

    [Fact]
    public void The_last_twenty_are_kept_and_the_numbering_goes_on()
    {
        // Fills the folder to its limit with numbers 1 to cKEEP. Their content is no valid replay,
        // so trimming must cope without reading one.
        for (int i = 1; i <= clReplay.cKEEP; i++) File.WriteAllText(_dir.File(clReplayRecorder.FileName(i)), "old");
        PlayAndRecord(0, 1);
        var names = Directory.GetFiles(_dir.Path, "replay-*.txt").Select(Path.GetFileName).Order().ToList();
        // The new file gets number cKEEP + 1 and number 1 is removed, so with a limit of 20 the
        // numbers 2 to 21 remain. The names are sorted as text, which relies on FileName giving
        // names that sort like their numbers.
        Assert.Equal(clReplay.cKEEP, names.Count);
        Assert.Equal(clReplayRecorder.FileName(2), names[0]);
        Assert.Equal(clReplayRecorder.FileName(clReplay.cKEEP + 1), names[^1]);
    }

    [Fact]
    public void A_replay_that_cannot_be_saved_is_one_warning_and_play_goes_on()
    {
        using var run = new HeadlessLevelRun(seed: 5);
        // After the run's host is made: making a host puts the hooks back.
        AtomicFile.OpenTemporary = _ => throw new IOException("no space left on device");
        var recorder = new GameObject("Recorder").AddComponent<clReplayRecorder>();
        // Two levels mean two failed saves, which is what shows that the warning is not repeated.
        for (int level = 0; level < 2; level++)
        {
            Assert.True(run.StartLevel(level));
            var m = run.Maestro!;
            var plan = LevelSolver.Solve(SnakeSim.Snapshot(LevelModel.FromPlatforms(m.platformsArray, m), m.platformsArray, m)!).Plan!;
            run.Play(plan);
            Assert.True(run.Step(() => run.Ended, 600));
            run.Step(() => false, 2);
            // The failed save must not disturb the level itself.
            Assert.True(run.Won);
        }
        // Failed attempts do not count as written.
        Assert.Equal(0, recorder.written);
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.StartsWith("WARNING: clReplayRecorder.Save -> Exception: no space left on device", warning.Message);
        Assert.Empty(Directory.GetFiles(_dir.Path, "replay-*"));
    }
}
