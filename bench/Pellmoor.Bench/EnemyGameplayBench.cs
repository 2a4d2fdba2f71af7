using System.Diagnostics;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Levels;

namespace Pellmoor.Bench;

/// <summary>
/// A gameplay frame with the level's play elements in it: a generated level whose pieces carry an enemy on its
/// perch, coins and a hazard, and the hand-made level with a door, a hazard and coins. The bot plays each level
/// once while its swipes are recorded; the recording is replayed with the bot taken out, so a timed frame is the
/// game's own work (engine, snake, pool, dispenser, hazards, physics contacts; no menus).
/// </summary>
internal static class EnemyGameplayBench
{
    /// <summary>A play frame with elements in play stays a sliver of a 60 Hz frame.</summary>
    private const double cGOAL_FRAME_US = 10;

    /// <summary>The hand-made level with a door, a hazard and coins.</summary>
    private const int cHAND_MADE_LEVEL = 18;
    private const int cFIRST_GENERATED = 20;
    /// <summary>A hand-made level with no play elements.</summary>
    private const int cPLAIN_LEVEL = 14;

    public static void Run() => BenchData.InTempSaveFolder("enemies", () =>
    {
        using (Log.Capture())
        {
            LevelLoader.LoadAll();
            int level = FindGeneratedLevelWithElements(out string what);
            Measure(level, $"generated level {level} ({what})");
            Measure(cHAND_MADE_LEVEL, $"hand-made level {cHAND_MADE_LEVEL} ({Describe(cHAND_MADE_LEVEL)})");
            // The same work on a hand-made level without elements, for comparison.
            Measure(cPLAIN_LEVEL, $"hand-made level {cPLAIN_LEVEL} ({Describe(cPLAIN_LEVEL)})");
            LevelLoader.UnregisterAll();
        }
    });

    private sealed record Recording(int Level, List<(int frame, int dir)> Swipes, int Frames);

    /// <summary>
    /// Of the first generated levels (each built from its own number as level seed), the one with an enemy and the
    /// most coins and hazards besides.
    /// </summary>
    private static int FindGeneratedLevelWithElements(out string what)
    {
        int best = cFIRST_GENERATED, bestScore = -1;
        what = "no level with an enemy found: the first generated level";
        for (int level = cFIRST_GENERATED; level < cFIRST_GENERATED + 100; level++)
        {
            using var run = new HeadlessLevelRun(seed: 7);
            if (!run.StartLevel(level, levelSeed: level)) continue;
            var (enemies, coins, hazards, doors) = Count(run);
            int score = enemies > 0 ? enemies + coins + 3 * hazards : -1;
            if (score <= bestScore) continue;
            bestScore = score;
            best = level;
            what = $"{enemies} enemy, {coins} coins, {hazards} hazard, {doors} doors";
        }
        return best;
    }

    private static string Describe(int level)
    {
        using var run = new HeadlessLevelRun(seed: 7);
        if (!run.StartLevel(level, levelSeed: level)) return "did not start";
        var (enemies, coins, hazards, doors) = Count(run);
        return $"{enemies} enemies, {coins} coins, {hazards} hazard, {doors} doors";
    }

    private static (int enemies, int coins, int hazards, int doors) Count(HeadlessLevelRun run)
    {
        var factory = run.Engine!.enemyFactory!;
        int InPlay(int type)
        {
            int n = 0, first = factory.enemyTypeStartingIndexes[type];
            for (int i = first; i < first + factory.enemyTypeCacheCount[type]; i++) if (factory.enemyArray[i] is { isAvailable: false }) n++;
            return n;
        }
        var hz = new List<clHazard>();
        var dr = new List<clDoor>();
        foreach (var p in run.Maestro!.platformsArray)
        {
            p?.gameObject.GetComponentsInChildren(hz, includeInactive: true);
            p?.gameObject.GetComponentsInChildren(dr, includeInactive: true);
        }
        int hazards = hz.Count, doors = dr.Count;
        return (InPlay((int)clEnemyFactory.eEnemyTypes.cENEMY_A), InPlay((int)clEnemyFactory.eEnemyTypes.cENEMY_COIN), hazards, doors);
    }

    private static Recording Record(int level)
    {
        var swipes = new List<(int, int)>();
        using var run = new HeadlessLevelRun(seed: 7);
        var bot = AutoPlayer.Attach();
        run.StartLevel(level, levelSeed: level);
        int seen = 0, frame = 0;
        for (; frame < 20_000 && !run.Ended; frame++)
        {
            run.Host.Step();
            if (bot.swipes != seen) { seen = bot.swipes; swipes.Add((frame, bot.lastDirection)); }
        }
        return new Recording(level, swipes, frame);
    }

    /// <summary>What a replay measured: every play frame's cost, and the bytes of frames with and without an effect.</summary>
    private sealed class Tally
    {
        public readonly List<double> Costs = new();
        public long QuietBytes, EffectBytes;
        public int QuietFrames, EffectFrames;
    }

    /// <summary>
    /// Replays the recording, timing each play frame. A frame where a ball was eaten or popped or a coin was taken
    /// starts that moment's particle effect (a pooled copy built with the level): its bytes are counted apart from
    /// the other frames', so an effect that has to build a copy shows as such.
    /// </summary>
    private static void Replay(Recording rec, Tally tally)
    {
        using var run = new HeadlessLevelRun(seed: 7);
        run.StartLevel(rec.Level, levelSeed: rec.Level);
        // The game builds its play effects with each level; this harness starts the level without the game manager.
        clGameManager.PrewarmEffects(run.Engine!.transform);
        var factory = run.Engine!.enemyFactory!;
        int next = 0;
        int length = Pellmoor.Snake.clSnakeBall.GetChainLength(), coins = CoinsInPlay(factory);
        for (int f = 0; f < rec.Frames && !run.Ended; f++)
        {
            bool playing = clEngine.gameIsLive && run.Jumper is { currentState: Pellmoor.Snake.clJumper.ePlayerState.FLYING, willDie: false };
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run.Host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            int nowLength = Pellmoor.Snake.clSnakeBall.GetChainLength(), nowCoins = CoinsInPlay(factory);
            bool effect = nowLength != length || nowCoins != coins;
            length = nowLength;
            coins = nowCoins;
            if (playing && !run.Ended)
            {
                tally.Costs.Add(Stats.Microseconds(t0, t1));
                if (effect) { tally.EffectBytes += b; tally.EffectFrames++; }
                else { tally.QuietBytes += b; tally.QuietFrames++; }
            }
            while (next < rec.Swipes.Count && rec.Swipes[next].frame == f) HeadlessLevelRun.QueueSwipe(run.Host.Input, rec.Swipes[next++].dir);
        }
    }

    private static int CoinsInPlay(clEnemyFactory factory)
    {
        int n = 0, first = factory.enemyTypeStartingIndexes[0];
        for (int i = first; i < first + factory.enemyTypeCacheCount[0]; i++) if (factory.enemyArray[i] is { isAvailable: false }) n++;
        return n;
    }

    private static void Measure(int level, string what)
    {
        var rec = Record(level);
        string warm = Warmup.Run(() => Replay(rec, new Tally()));
        var tally = new Tally();
        // Three replays: enough frames for a steady median on a level of a few hundred play frames.
        for (int i = 0; i < 3; i++) Replay(rec, tally);
        var c = tally.Costs.Count > 0 ? tally.Costs.ToArray() : [0.0];
        double median = Stats.Median(c);
        Console.WriteLine($"play frame with elements on {what}: {tally.Costs.Count} frames over 3 replays of the bot's {rec.Swipes.Count} swipes, {warm}:");
        Console.WriteLine($"  median {median:0.0} us{Goal.AtMost(median, cGOAL_FRAME_US, "us")}, p95 {Stats.Percentile(c, 0.95):0.0} us; "
            + $"{(double)tally.QuietBytes / Math.Max(1, tally.QuietFrames):0.##} managed bytes per frame over the {tally.QuietFrames} frames without an eat, pop or coin{Goal.AtMost(tally.QuietBytes, 0, "B")}; "
            + $"{tally.EffectFrames} frames with one: {(double)tally.EffectBytes / Math.Max(1, tally.EffectFrames):0} B each{Goal.AtMost(tally.EffectBytes, 0, "B")}");
    }
}
