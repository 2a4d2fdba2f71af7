using System.Globalization;
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Levels;

/// <summary>
/// Proves generated levels winnable: builds each one in the real game, headless, from its level number and level
/// seed (the same two give the same level), searches the state the game set up for a win, and plays the plan in
/// the same game to confirm it. There are far too many piece and connector combinations to build every one, so a
/// seeded sample of builds per level number is proved; a build the search cannot win within its budget is listed.
/// </summary>
public static class GeneratedLevelProof
{
    /// <summary>States the search may expand per build (the autoplayer searches with the same budget).</summary>
    public const int cBUDGET = 20_000;

    public sealed class Build
    {
        public int Level;
        public int LevelSeed;
        /// <summary>The pieces in order, by resource path.</summary>
        public string Pieces = "";
        public int[]? Plan;
        public int Expanded;
        public LevelSolver.eStop StoppedBy;
        public bool Exhausted;
        public bool Won;
    }

    public sealed class Report
    {
        public List<Build> Builds { get; } = new();
        /// <summary>Distinct piece and connector combinations the level director can build for a level of five middle pieces.</summary>
        public double Combinations;
        public int Proved => Builds.Count(b => b.Won);
        public double Fraction => Builds.Count == 0 ? 0 : (double)Proved / Builds.Count;
        public long PeakSearchBytes;
    }

    /// <summary>The level seed of build <paramref name="k"/> of level <paramref name="level"/>: fixed, so a report names builds anyone can rebuild.</summary>
    public static int SeedOf(int level, int k, int baseSeed = 0)
    {
        ulong z = (ulong)(uint)baseSeed * 0x9E3779B97F4A7C15UL + (ulong)(uint)level * 0xBF58476D1CE4E5B9UL + (ulong)(uint)k * 0x94D049BB133111EBUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(uint)(z ^ (z >> 31));
    }

    /// <summary>Level numbers proved: the first this many generated ones.</summary>
    public const int cLEVELS = 100;
    /// <summary>Builds proved per level number (a thousand in all).</summary>
    public const int cBUILDS_PER_LEVEL = 10;
    /// <summary>Least share of the builds that must be proved winnable.</summary>
    public const double cMIN_FRACTION = 0.99;

    /// <summary>
    /// Builds and proves <paramref name="buildsPerLevel"/> levels for each level number from <paramref name="firstLevel"/>
    /// to <paramref name="lastLevel"/> (the level files must be loaded). Writes one line per build that was not proved,
    /// after <paramref name="prefix"/>.
    /// </summary>
    public static Report Run(int firstLevel, int lastLevel, int buildsPerLevel, TextWriter? output = null, int budget = cBUDGET, int baseSeed = 0, string prefix = "")
    {
        var report = new Report { Combinations = CountCombinations(LevelLoader.Loaded) };
        using var run = new HeadlessLevelRun(baseSeed);
        for (int level = firstLevel; level <= lastLevel; level++)
            for (int k = 0; k < buildsPerLevel; k++)
            {
                var b = Prove(run, level, SeedOf(level, k, baseSeed), budget, report);
                report.Builds.Add(b);
                if (!b.Won) output?.WriteLine(prefix + Describe(b));
            }
        return report;
    }

    /// <summary>One line about a build that was not proved.</summary>
    public static string Describe(Build b)
    {
        string why = b.Plan is null
            ? b.Exhausted ? "cannot be won (every reachable state searched)" : $"no win found in {b.Expanded} states{(b.StoppedBy == LevelSolver.eStop.States ? "" : " (stopped by its " + b.StoppedBy.ToString().ToLowerInvariant() + " bound)")}"
            : $"the plan {LevelChecker.PlanText(b.Plan)} did not win in the game";
        return $"generated level {b.Level}, level seed {b.LevelSeed} ({b.Pieces}): {why}";
    }

    private static Build Prove(HeadlessLevelRun run, int level, int seed, int budget, Report report)
    {
        var b = new Build { Level = level, LevelSeed = seed };
        if (!run.StartLevel(level, levelSeed: seed) || run.Maestro is not { } maestro)
        {
            b.Pieces = "the level did not start";
            return b;
        }
        b.Pieces = PieceList(maestro);
        var model = LevelModel.FromPlatforms(maestro.platformsArray, maestro);
        var start = SnakeSim.Snapshot(model, maestro.platformsArray, maestro);
        if (start is null) return b;
        var r = LevelSolver.SolveGuided(start, budget);
        report.PeakSearchBytes = Math.Max(report.PeakSearchBytes, r.PeakBytes);
        b.Plan = r.Plan;
        b.Expanded = r.Expanded;
        b.StoppedBy = r.StoppedBy;
        b.Exhausted = r.Exhausted;
        if (r.Plan is not null)
        {
            run.Play(r.Plan);
            run.Step(() => run.Ended, 600);
            b.Won = run.Won;
        }
        return b;
    }

    /// <summary>The level's pieces by resource path, in order.</summary>
    public static string PieceList(clMaestro maestro) =>
        string.Join(" ", maestro.platformsArray.Select(p => p is null ? "-" : KindName(p.platformType) + "/" + p.gameObject.name));

    private static string KindName(clPlatformBase.ePlatformType t) => t switch
    {
        clPlatformBase.ePlatformType.START => "start",
        clPlatformBase.ePlatformType.LINK => "link",
        clPlatformBase.ePlatformType.HUB => "hub",
        clPlatformBase.ePlatformType.END => "end",
        _ => "hardcoded",
    };

    /// <summary>
    /// How many distinct levels of five middle pieces the director can build: every start piece with each of its
    /// exits, then per middle piece every piece of its kind with each entry and exit (the last link is always link 1),
    /// and the end piece with each entry.
    /// </summary>
    public static double CountCombinations(IReadOnlyList<LevelPieceData> pieces)
    {
        double Ways(LevelPieceKind k, Func<LevelPieceData, bool>? only = null, bool entries = true, bool exits = true) =>
            pieces.Where(p => p.Kind == k && (only is null || only(p)))
                .Sum(p => (double)(entries ? Math.Max(1, p.Connectors.Count(c => c.IsEntry)) : 1) * (exits ? Math.Max(1, p.Connectors.Count(c => !c.IsEntry)) : 1));
        double start = Ways(LevelPieceKind.Start, entries: false);
        double link = Ways(LevelPieceKind.Link), hub = Ways(LevelPieceKind.Hub);
        double last = Ways(LevelPieceKind.Link, p => p.Index == 1);
        double end = Ways(LevelPieceKind.End, p => p.Index == 0, exits: false);
        return start * link * hub * link * hub * last * end;
    }

    public static string Summary(Report r) => string.Create(CultureInfo.InvariantCulture,
        $"Generated levels: {r.Proved} of {r.Builds.Count} builds proved winnable ({100.0 * r.Fraction:0.0} %), a seeded sample of the {r.Combinations:N0} piece and connector combinations a level of five middle pieces can have");
}
