using System.Diagnostics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Bench;

/// <summary>
/// Play headless with the autoplayer: cost of a gameplay frame on a generated level, time to build a level,
/// and levels per second over a run of levels from a fresh profile.
/// </summary>
internal static class GameplayBench
{
    public static void Run() => BenchData.InTempSaveFolder("play", () =>
    {
        FrameOnGeneratedLevel();
        LevelBuild();
        Throughput(levels: 100);
    });

    private static HeadlessHost NewSession(int level, out clPlaySession session, out AutoPlayer bot, int snakeLength = 0)
    {
        var host = new HeadlessHost(seed: 7);
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        if (snakeLength > 0) LengthenStartSnakes(snakeLength);
        session = clPlaySession.Create(level);
        bot = AutoPlayer.Attach(host.World);
        return host;
    }

    /// <summary>Every start piece lays a snake of <paramref name="length"/> balls, the five colours in turn.</summary>
    private static void LengthenStartSnakes(int length)
    {
        var colours = new Pellmoor.Snake.clSnakeBall.eBALL_TYPE[length];
        for (int i = 0; i < length; i++) colours[i] = (Pellmoor.Snake.clSnakeBall.eBALL_TYPE)(i % 5);
        foreach (var piece in LevelLoader.Loaded)
            if (piece.Kind == LevelPieceKind.Start && piece.Snake is not null) piece.Snake.Colours = colours;
    }

    private const int cBENCH_LEVEL = 12; // a generated level of seven pieces
    private const int cSNAKE_LENGTH = 30;

    /// <summary>
    /// The bot plays one generated level with a 30-ball snake while its swipes are recorded by frame; then the
    /// same level is played again from the same seed with the bot taken out and the recorded swipes fed at the
    /// same frames, so the frames measured are the game's own work (the bot's search is not in them).
    /// </summary>
    private static void FrameOnGeneratedLevel()
    {
        var swipes = new List<(int frame, int dir)>();
        var lengths = new List<int>();
        using (var host = NewSession(cBENCH_LEVEL, out var session, out var bot, cSNAKE_LENGTH))
        {
            int frame = 0, seen = 0;
            for (; frame < 40_000 && session.levelsPlayed == 0; frame++)
            {
                host.Step();
                lengths.Add(Pellmoor.Snake.clSnakeBall.GetChainLength());
                if (bot.swipes != seen) { seen = bot.swipes; swipes.Add((frame, bot.lastDirection)); }
            }
        }

        using var replay = NewSession(cBENCH_LEVEL, out var replaySession, out var detached, cSNAKE_LENGTH);
        detached.Detach();
        var costs = new List<double>(lengths.Count);
        var moving = new List<double>(lengths.Count);
        var longCosts = new List<double>(lengths.Count);
        long playBytes = 0;
        int allocatingFrames = 0, next = 0, diverged = -1, minLength = int.MaxValue, maxLength = 0, pieces = 0;
        for (int f = 0; f < lengths.Count && replaySession.levelsPlayed == 0; f++)
        {
            var jumper = replaySession.engine?.jumper;
            bool travels = Pellmoor.Snake.clSnakeBall.head is { currentState: Pellmoor.Snake.clSnakeBall.STATE_GO_TO_NODE };
            bool playing = clEngine.gameIsLive && jumper is { currentState: Pellmoor.Snake.clJumper.ePlayerState.FLYING, willDie: false };
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            replay.Step();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            int length = Pellmoor.Snake.clSnakeBall.GetChainLength();
            if (playing && jumper is { willDie: false })
            {
                costs.Add(Stats.Microseconds(t0, t1));
                if (travels) moving.Add(Stats.Microseconds(t0, t1));
                playBytes += bytes;
                if (bytes > 0) allocatingFrames++;
                minLength = Math.Min(minLength, length);
                if (length >= cSNAKE_LENGTH) longCosts.Add(Stats.Microseconds(t0, t1));
                maxLength = Math.Max(maxLength, length);
                pieces = replaySession.engine?.maestro?.platformsArray.Length ?? 0;
            }
            if (diverged < 0 && length != lengths[f]) diverged = f;
            while (next < swipes.Count && swipes[next].frame == f) HeadlessLevelRun.QueueSwipe(replay.Input, swipes[next++].dir);
        }
        var played = costs.Count > 0 ? costs.ToArray() : [0.0];
        var travelled = moving.Count > 0 ? moving.ToArray() : [0.0];
        var atLength = longCosts.Count > 0 ? longCosts.ToArray() : [0.0];
        Console.WriteLine($"generated level (profile level {cBENCH_LEVEL}, {pieces} pieces), snake laid with {cSNAKE_LENGTH} balls ({minLength}..{maxLength} during play), "
            + $"{costs.Count} play frames steered by the bot's {swipes.Count} recorded swipes"
            + (diverged < 0 ? "; the replay followed the bot's game exactly:" : $"; the replay left the bot's game at frame {diverged}:"));
        Console.WriteLine($"  median frame {Stats.Median(played):0.0} us, p95 {Stats.Percentile(played, 0.95):0.0} us; while the snake travels ({moving.Count} frames) median {Stats.Median(travelled):0.0} us, p95 {Stats.Percentile(travelled, 0.95):0.0} us");
        Console.WriteLine($"  with {cSNAKE_LENGTH} balls or more ({longCosts.Count} frames) median {Stats.Median(atLength):0.0} us, p95 {Stats.Percentile(atLength, 0.95):0.0} us");
        Console.WriteLine($"  {playBytes} managed bytes allocated in the play frames ({allocatingFrames} frames allocated)");
    }

    private static void LevelBuild()
    {
        using var host = NewSession(12, out var session, out _);
        host.RunUntil(() => session.engine is not null, 100);
        var samples = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            host.RunUntil(() => clEngine.gameIsLive, 3000);
            // Time the next build: from the end of a level to the new one standing.
            host.RunUntil(() => !clEngine.gameIsLive, 20000);
            host.RunUntil(() => session.engine is null, 2000);
            long t0 = Stopwatch.GetTimestamp();
            int frames = 0;
            while (!(session.engine is { currentState: clEngine.STATE_IDLE }) && frames++ < 2000) host.Step();
            samples.Add(Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0);
        }
        Console.WriteLine($"building a level (engine template to level ready, includes the 0.25 s of stepped frames): median {Stats.Median(samples.ToArray()):0.00} ms over {samples.Count} levels");
    }

    private static void Throughput(int levels)
    {
        using var host = NewSession(0, out var session, out var bot);
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0;
        while (session.levelsPlayed < levels && frames < 2_000_000) { host.Step(); frames++; }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine($"autoplay from a fresh profile: {session.levelsPlayed} levels ({session.levelsWon} won) in {frames} frames ({frames / Math.Max(1, session.levelsPlayed)} per level), {seconds:0.00} s: {session.levelsPlayed / seconds:0.0} levels/s");
        _ = bot;
    }
}
