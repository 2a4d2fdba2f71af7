using System.Diagnostics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Levels;

namespace Pellmoor.Bench;

/// <summary>
/// Play headless with the autoplayer: cost of a gameplay frame on a generated level, time to build a level,
/// and levels per second over a run of levels from a fresh profile.
/// </summary>
internal static class GameplayBench
{
    public static void Run() => BenchData.InTempSaveFolder("play", () =>
    {
        FrameAtLength(30, cGOAL_FRAME_US, cGOAL_FRAME_DRAWN_US);
        FrameAtLength(160, cGOAL_LONG_FRAME_US, cGOAL_LONG_FRAME_DRAWN_US);
        LevelBuild();
        Throughput(levels: 220);
    });

    /// <summary>
    /// A play frame of the game's own work at 30 balls costs what it did before enemies and the interface came in;
    /// the other figures stay a small part of a 60 Hz frame.
    /// </summary>
    private const double cGOAL_FRAME_US = 5, cGOAL_FRAME_DRAWN_US = 1000;
    private const double cGOAL_LONG_FRAME_US = 1000, cGOAL_LONG_FRAME_DRAWN_US = 2000;

    /// <summary>The game as the executable runs it, started at a level (no main menu before it).</summary>
    private sealed class Session
    {
        public clEngine? engine => clGameRefs.pEngine?.pScript is { IsDestroyed: false } e ? e : null;
        public int levelsPlayed => clGameRefs.pGameManager?.levelsPlayed ?? 0;
        public int levelsWon => clGameRefs.pGameManager?.levelsWon ?? 0;
    }

    private static HeadlessHost NewSession(int level, out Session session, out AutoPlayer bot, int snakeLength = 0, IRenderer? renderer = null)
    {
        var host = new HeadlessHost(seed: 7, renderer: renderer);
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        if (snakeLength > 0) LengthenStartSnakes(snakeLength);
        clLoader.CreateStartupScene(level);
        session = new Session();
        bot = AutoPlayer.Attach(host.World);
        // Through the results and the main menu at once: only the game's own frames are counted.
        FlowPilot.Attach(bot).thinkSeconds = 0f;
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

    private const int cBENCH_LEVEL = 22; // a generated level of seven pieces (past the twenty hand-made ones)

    /// <summary>The bot's game on one level, recorded: its swipes by frame and the chain length after each frame.</summary>
    private sealed record Recording(int Level, List<(int frame, int dir)> Swipes, List<int> Lengths);

    private static Recording Record(int level, int snakeLength)
    {
        var swipes = new List<(int frame, int dir)>();
        var lengths = new List<int>();
        using var host = NewSession(level, out var session, out var bot, snakeLength);
        int seen = 0;
        for (int frame = 0; frame < 40_000 && session.levelsPlayed == 0; frame++)
        {
            host.Step();
            lengths.Add(Pellmoor.Snake.clSnakeBall.GetChainLength());
            if (bot.swipes != seen) { seen = bot.swipes; swipes.Add((frame, bot.lastDirection)); }
        }
        return new Recording(level, swipes, lengths);
    }

    /// <summary>
    /// Replays a recording with the bot taken out, the recorded swipes fed at the same frames, so a frame is the
    /// game's own work. Frames are kept while the level is live and the chain is at least <paramref name="length"/>
    /// balls long; the replay stops when the chain first falls under it (a bite or a popped triple).
    /// </summary>
    private static void Replay(Recording rec, int snakeLength, RecordingRenderer? drawLists, List<double> costs, ref long bytes, ref int diverged)
    {
        using var host = NewSession(rec.Level, out var session, out var detached, snakeLength, drawLists);
        detached.Detach();
        int next = 0;
        for (int f = 0; f < rec.Lengths.Count && session.levelsPlayed == 0; f++)
        {
            var jumper = session.engine?.jumper;
            bool playing = clEngine.gameIsLive && jumper is { currentState: Pellmoor.Snake.clJumper.ePlayerState.FLYING, willDie: false };
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            int length = Pellmoor.Snake.clSnakeBall.GetChainLength();
            if (diverged < 0 && length != rec.Lengths[f]) diverged = f;
            if (playing && length < snakeLength) break;
            if (playing && jumper is { willDie: false })
            {
                costs.Add(Stats.Microseconds(t0, t1));
                bytes += b;
            }
            while (next < rec.Swipes.Count && rec.Swipes[next].frame == f) HeadlessLevelRun.QueueSwipe(host.Input, rec.Swipes[next++].dir);
        }
    }

    /// <summary>
    /// A play frame with the snake at a stated length: the bot plays generated levels (from level 12 on) with a
    /// snake of that many balls laid at the start while its swipes are recorded; the replays of those games are
    /// timed up to the frame where the chain first gets shorter, level after level until 600 frames are in hand.
    /// Once warm (the replays run for a second before any is timed), with and without draw lists.
    /// </summary>
    private static void FrameAtLength(int snakeLength, double goal, double goalDrawn)
    {
        var recordings = new List<Recording>();
        int frames = 0;
        for (int level = cBENCH_LEVEL; level < cBENCH_LEVEL + 40 && frames < 600; level++)
        {
            var rec = Record(level, snakeLength);
            int atLength = 0;
            foreach (int l in rec.Lengths) { if (l >= snakeLength) atLength++; else if (atLength > 0) break; }
            if (atLength == 0) continue;
            recordings.Add(rec);
            frames += atLength;
        }
        foreach (bool collect in (bool[])[false, true])
        {
            // One renderer for every replay, as the window keeps one: its lists have grown by the time it is timed.
            var drawLists = collect ? new RecordingRenderer { eager = true } : null;
            long ignoredBytes = 0;
            int ignoredDiverged = -1;
            var scratch = new List<double>();
            string warm = Warmup.Run(() => Replay(recordings[0], snakeLength, drawLists, scratch, ref ignoredBytes, ref ignoredDiverged));
            var costs = new List<double>();
            long bytes = 0;
            int diverged = -1;
            foreach (var rec in recordings) Replay(rec, snakeLength, drawLists, costs, ref bytes, ref diverged);
            var c = costs.Count > 0 ? costs.ToArray() : [0.0];
            double median = Stats.Median(c);
            string levels = $"{recordings.Count} generated level{(recordings.Count == 1 ? "" : "s")} from {cBENCH_LEVEL}";
            Console.WriteLine($"play frame with a {snakeLength}-ball snake{(collect ? ", draw lists collected" : "")}: {costs.Count} frames at {snakeLength} balls or more on {levels}"
                + (diverged < 0 ? "" : $" (a replay left the bot's game at frame {diverged})") + $", {warm}:");
            Console.WriteLine($"  median {median:0.0} us{Goal.AtMost(median, collect ? goalDrawn : goal, "us")}, p95 {Stats.Percentile(c, 0.95):0.0} us; "
                + $"{(double)bytes / Math.Max(1, costs.Count):0.##} managed bytes per frame{Goal.AtMost(bytes, 0, "B")}");
        }
    }

    private static void LevelBuild()
    {
        using var host = NewSession(cBENCH_LEVEL, out var session, out _);
        host.RunUntil(() => session.engine is not null, 100);
        var samples = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            host.RunUntil(() => clEngine.gameIsLive, 3000);
            // Time the next build: from the end of a level to the new one standing.
            host.RunUntil(() => !clEngine.gameIsLive, 20000);
            // The next engine is built while the old level still shows: time from its creation to its level standing.
            var old = session.engine;
            host.RunUntil(() => session.engine is not null && !ReferenceEquals(session.engine, old), 2000);
            long t0 = Stopwatch.GetTimestamp();
            int frames = 0;
            while (!(session.engine is { currentState: clEngine.STATE_IDLE }) && frames++ < 2000) host.Step();
            samples.Add(Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0);
        }
        double median = Stats.Median(samples.ToArray());
        // Goal: the next level stands well within the fade that hides the build.
        Console.WriteLine($"building a level (engine template to level ready, through the stepped frames of its 0.25 s of game time): median {median:0.00} ms over {samples.Count} levels{Goal.AtMost(median, 100, "ms")}");
    }

    private static void Throughput(int levels)
    {
        using var host = NewSession(0, out var session, out var bot);
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0;
        while (session.levelsPlayed < levels && frames < 2_000_000) { host.Step(); frames++; }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double rate = session.levelsPlayed / seconds;
        // Goal: a soak run of a hundred levels by the bot ends within two minutes.
        Console.WriteLine($"autoplay from a fresh profile: {session.levelsPlayed} levels ({session.levelsWon} won) in {frames} frames ({frames / Math.Max(1, session.levelsPlayed)} per level), {seconds:0.00} s: {rate:0.0} levels/s{Goal.AtLeast(rate, 1, "levels/s")}");
        _ = bot;
    }
}
