using System.Globalization;
using System.Numerics;
using Pellmoor.Content.Levels;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Levels;

/// <summary>
/// The level checker (<c>--check-levels</c>): loads every level file, validates each piece (ways, bend points,
/// connectors, the snake's start, the snake-ball pool), proves every hand-made level winnable by a search that
/// finds a plan of swipes, and replays each plan in the real game, headless, to confirm the win.
/// </summary>
public static class LevelChecker
{
    /// <summary>Shortest stretch into a node: below one frame's travel a pick-up there could be missed (2.45 is the pick-up radius).</summary>
    public const float cMIN_LAST_STRETCH = 2.5f;
    public const float cMIN_STRETCH = 1f;
    /// <summary>Closest two nodes may stand: one ball spacing of the snake.</summary>
    public const float cMIN_NODE_SPACING = 4.8f;
    /// <summary>Length of the way in per ball behind the head, so the initial body lies on real trail samples.</summary>
    public const float cTRAIL_PER_BODY_BALL = 4.8f;
    public const float cTRAIL_SAMPLE = 0.96f;

    /// <summary>What the checker found for one hand-made level.</summary>
    public sealed class LevelResult
    {
        public required LevelPieceData Piece;
        public int[]? Plan;
        public int ModelFrames;
        public int Expanded;
        public bool? ReplayWon;
        public int ReplayFrames;
        /// <summary>Not searched: the piece failed validation (its faults are reported on their own).</summary>
        public bool Skipped;
        public LevelSolver.eStop StoppedBy;
        public bool Exhausted;
    }

    /// <summary>Runs every check over the shipped levels; prints one line per finding and a summary. 0 when all passed.</summary>
    public static int RunAll(TextWriter output) => RunAll(output, null, replay: true);

    /// <param name="generatedBuildsPerLevel">Builds proved per generated level number (0: none); the first
    /// <see cref="GeneratedLevelProof.cLEVELS"/> generated level numbers are proved.</param>
    public static int RunAll(TextWriter output, string? folder, bool replay, int generatedBuildsPerLevel = GeneratedLevelProof.cBUILDS_PER_LEVEL)
    {
        int failures = 0;
        using (var log = Log.Capture())
        {
            var report = LevelLoader.LoadAll(folder);
            foreach (var e in report.Errors) { output.WriteLine("FAIL " + e); failures++; }
            // A piece with a fault is not searched: its state may be far bigger than any level's (a snake of
            // thousands of balls), and a plan for a broken piece proves nothing.
            var faulty = new HashSet<LevelPieceData>();
            foreach (var p in report.Pieces)
                foreach (var problem in Validate(p)) { output.WriteLine("FAIL " + problem); failures++; faulty.Add(p); }
            foreach (var problem in CheckPool(report.Pieces, faulty: faulty)) { output.WriteLine("FAIL " + problem); failures++; }
            foreach (var problem in CheckPieceSet(report.Pieces)) { output.WriteLine("FAIL " + problem); failures++; }

            foreach (var r in SolveAll(report.Pieces, skip: faulty))
            {
                var name = $"{r.Piece.File} ({r.Piece.ResourcePath}, \"{r.Piece.Title}\")";
                if (r.Skipped)
                {
                    output.WriteLine($"skip {name}: not searched, its faults are listed above");
                    continue;
                }
                if (r.Plan is null)
                {
                    output.WriteLine($"FAIL {name}: no winning plan found ({r.Expanded} states searched{StopText(r)})");
                    failures++;
                    continue;
                }
                var plan = PlanText(r.Plan);
                if (replay)
                {
                    Replay(r);
                    if (r.ReplayWon != true)
                    {
                        output.WriteLine($"FAIL {name}: plan {plan} did not win when replayed in the game");
                        failures++;
                        continue;
                    }
                    output.WriteLine($"ok   {name}: plan {plan} ({r.Plan.Length} swipes, {r.ModelFrames} travel frames; won in the game after {r.ReplayFrames} frames)");
                }
                else output.WriteLine($"ok   {name}: plan {plan} ({r.Plan.Length} swipes, {r.ModelFrames} travel frames)");
            }
            if (generatedBuildsPerLevel > 0) failures += ProveGenerated(output, report.Pieces, faulty, generatedBuildsPerLevel);
            output.WriteLine(failures == 0
                ? $"Levels: {report.Pieces.Count} files checked, all good."
                : $"Levels: {failures} problem(s) found.");
            LevelLoader.UnregisterAll();
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The generated levels: a seeded sample of builds of the first generated level numbers, each searched and its
    /// plan played in the game. Each build not proved is listed ("miss"); it fails when under 99 % are proved.
    /// </summary>
    private static int ProveGenerated(TextWriter output, IReadOnlyList<LevelPieceData> pieces, ISet<LevelPieceData> faulty, int buildsPerLevel)
    {
        var generation = pieces.Where(p => p.Kind is not LevelPieceKind.Hardcoded).ToList();
        if (generation.Count == 0) return 0;
        var broken = generation.Where(faulty.Contains).Select(p => p.File).ToList();
        if (broken.Count > 0)
        {
            output.WriteLine($"skip Generated levels: not proved, a piece they are built from has faults ({string.Join(", ", broken)})");
            return 0;
        }
        int first = pieces.Where(p => p.Kind == LevelPieceKind.Hardcoded).Select(p => p.Index + 1).DefaultIfEmpty(0).Max();
        var r = GeneratedLevelProof.Run(first, first + GeneratedLevelProof.cLEVELS - 1, buildsPerLevel, output, prefix: "miss ");
        bool enough = r.Fraction >= GeneratedLevelProof.cMIN_FRACTION;
        output.WriteLine((enough ? "ok   " : "FAIL ") + GeneratedLevelProof.Summary(r) + $" (levels {first} to {first + GeneratedLevelProof.cLEVELS - 1})"
            + (enough ? "" : $": at least {100 * GeneratedLevelProof.cMIN_FRACTION:0} % must be"));
        return enough ? 0 : 1;
    }

    private static string StopText(LevelResult r) => r.StoppedBy switch
    {
        LevelSolver.eStop.Memory => $"; the search stopped at its memory bound of {LevelSolver.cDEFAULT_MAX_BYTES >> 20} MB",
        LevelSolver.eStop.Work => "; the search stopped at its bound on states times snake length",
        LevelSolver.eStop.States => "; the search stopped at its state budget",
        _ => r.Exhausted ? ", every state reachable: it cannot be won" : "",
    };

    public static string PlanText(IReadOnlyList<int> plan) => string.Join(" ", plan.Select(d => LevelFileReader.DirectionNames[d]));

    private static string Where(LevelPieceData p, string? node, string field, string problem) =>
        LevelFileReader.FormatError(p.File, node, field, problem);

    /// <summary>Everything about one piece that does not need the game running; one line per problem.</summary>
    public static List<string> Validate(LevelPieceData p)
    {
        var problems = new List<string>();
        var byName = p.Nodes.ToDictionary(n => n.Name, StringComparer.Ordinal);
        foreach (var n in p.Nodes)
        {
            for (int d = 0; d < 4; d++)
            {
                var way = n.Ways[d];
                if (way is null) continue;
                string field = "ways." + LevelFileReader.DirectionNames[d];
                var to = byName[way.To];
                var points = new List<Vector3> { n.Position };
                points.AddRange(way.Path);
                points.Add(to.Position);
                var first = points[1] - points[0];
                if (!Heads(first, d)) problems.Add(Where(p, n.Name, field, $"the way to \"{way.To}\" does not leave {LevelFileReader.DirectionNames[d]}ward"));
                for (int k = 1; k < points.Count; k++)
                {
                    float len = Vector3.Distance(points[k - 1], points[k]);
                    bool last = k == points.Count - 1;
                    if (len < (last ? cMIN_LAST_STRETCH : cMIN_STRETCH))
                        problems.Add(Where(p, n.Name, field + (last ? "" : ".path"), string.Create(CultureInfo.InvariantCulture,
                            $"a stretch of {len:0.##} units is too short (at least {(last ? cMIN_LAST_STRETCH : cMIN_STRETCH)})")));
                }
                if (way.OneWay) continue;
                int back = Array.FindIndex(to.Ways, w => w is not null && w.To == n.Name);
                if (back < 0)
                {
                    problems.Add(Where(p, n.Name, field, $"\"{way.To}\" has no way back (mark the way \"oneWay\" if that is meant)"));
                    continue;
                }
                var rev = to.Ways[back]!.Path;
                bool mirrored = rev.Length == way.Path.Length;
                for (int i = 0; mirrored && i < rev.Length; i++) mirrored = Vector3.Distance(rev[i], way.Path[rev.Length - 1 - i]) < 1e-3f;
                if (!mirrored) problems.Add(Where(p, to.Name, "ways." + LevelFileReader.DirectionNames[back] + ".path", $"the way back to \"{n.Name}\" does not pass the same bend points in reverse order"));
            }
            for (int i = 0; i < p.Nodes.Count; i++)
            {
                var o = p.Nodes[i];
                if (string.CompareOrdinal(o.Name, n.Name) <= 0) continue;
                if (Vector3.Distance(o.Position, n.Position) < cMIN_NODE_SPACING)
                    problems.Add(Where(p, n.Name, "at", $"stands closer than {cMIN_NODE_SPACING} to node \"{o.Name}\""));
            }
            if (n.Spawn is { } s && p.Kind is LevelPieceKind.Hardcoded or LevelPieceKind.Start && s.Max == -1)
                problems.Add(Where(p, n.Name, "spawn.max", "unlimited spawns on a piece that spawns during play: the snake-ball pool cannot be proved big enough"));
            // Only a level's first piece makes balls in play: on a later one a spawner places its set-up ball and no
            // other, so anything else it promises (its colour on the marker, "something left to eat") is false.
            if (n.Spawn is { } later && p.Kind is LevelPieceKind.Link or LevelPieceKind.Hub or LevelPieceKind.End && (later.Max != 1 || later.First < 0))
                problems.Add(Where(p, n.Name, "spawn", "a piece after a level's first never makes balls in play, only the one it places at set-up: give the node an \"idle\" ball"));
        }
        CheckSnake(p, byName, problems);
        CheckConnectors(p, byName, problems);
        CheckProps(p, problems);
        LevelElementChecks.Check(p, problems);
        if (!p.Nodes.Any(n => n.Spawn is not null)) problems.Add(Where(p, null, "nodes", "no node holds or spawns a ball: nothing to eat"));
        return problems;
    }

    /// <summary>Whether a first stretch heads mostly in screen direction d (up +z, right +x).</summary>
    private static bool Heads(Vector3 v, int d) => d switch
    {
        0 => v.Z > 0f && v.Z >= MathF.Abs(v.X),
        1 => v.X > 0f && v.X >= MathF.Abs(v.Z),
        2 => v.Z < 0f && -v.Z >= MathF.Abs(v.X),
        _ => v.X < 0f && -v.X >= MathF.Abs(v.Z),
    };

    private static void CheckSnake(LevelPieceData p, Dictionary<string, NodeData> byName, List<string> problems)
    {
        if (p.Snake is not { } snake) return;
        var start = byName[snake.Start];
        if (start.Spawn is not null) problems.Add(Where(p, start.Name, "spawn", "the snake's start node cannot also be a spawner (its colours are the snake)"));
        int n = snake.Colours.Length;
        if (snake.From is null)
        {
            if (n > 1) problems.Add(Where(p, null, "snake.from", "missing: a snake with a body needs the node it comes from (its body lies on that way)"));
            return;
        }
        var from = byName[snake.From];
        int d = Array.FindIndex(from.Ways, w => w is not null && w.To == start.Name);
        if (d < 0)
        {
            problems.Add(Where(p, from.Name, "ways", $"the snake comes from here but there is no way to its start \"{start.Name}\""));
            return;
        }
        if (n > 1 && from.Ways[d]!.Path.Length > 0)
            problems.Add(Where(p, from.Name, "ways." + LevelFileReader.DirectionNames[d], "the way the snake comes in by must be straight (its body is laid on the straight line)"));
        float need = cTRAIL_SAMPLE * (5 * (n - 1) + 1);
        float have = Vector3.Distance(from.Position, start.Position);
        if (n > 1 && have < need)
            problems.Add(Where(p, null, "snake.from", string.Create(CultureInfo.InvariantCulture,
                $"the way in is {have:0.##} long; a snake of {n} balls needs {need:0.##} (move \"{from.Name}\" further back)")));
    }

    /// <summary>Tallest a prop may stand: under the middle of a resting ball, so it never hides the snake.</summary>
    public const float cMAX_PROP_HEIGHT = 2f;
    /// <summary>Clear ground a prop keeps from a track's edge and a pad's.</summary>
    public const float cPROP_CLEARANCE = 0.5f;

    /// <summary>Props are scenery: they must not read as a ball, hide the snake or lie on the maze.</summary>
    private static void CheckProps(LevelPieceData p, List<string> problems)
    {
        for (int i = 0; i < p.Props.Count; i++)
        {
            var prop = p.Props[i];
            string f = $"props[{i}]";
            if (prop.Shape == "sphere") problems.Add(Where(p, null, f + ".shape", $"\"{prop.Name}\" is round: a round prop reads as a ball (use a cube or a cylinder)"));
            if (prop.Size.Y > cMAX_PROP_HEIGHT)
                problems.Add(Where(p, null, f + ".size", string.Create(CultureInfo.InvariantCulture, $"\"{prop.Name}\" stands {prop.Size.Y:0.##} high: over {cMAX_PROP_HEIGHT} it hides the balls behind it")));
            float radius = 0.5f * MathF.Max(prop.Size.X, prop.Size.Z);
            var at = new Vector2(prop.Position.X, prop.Position.Z);
            string? on = null;
            foreach (var n in p.Nodes)
            {
                if (Vector2.Distance(at, new Vector2(n.Position.X, n.Position.Z)) < radius + 0.5f * clMazeView.cPAD_DIAMETER + cPROP_CLEARANCE) { on = $"the pad of \"{n.Name}\""; break; }
                for (int d = 0; d < 4 && on is null; d++)
                {
                    var way = n.Ways[d];
                    if (way is null) continue;
                    var to = p.FindNode(way.To)!;
                    var pts = new List<Vector3> { n.Position };
                    pts.AddRange(way.Path);
                    pts.Add(to.Position);
                    for (int k = 1; k < pts.Count && on is null; k++)
                        if (LevelHazardReach.SegmentDistance(at, pts[k - 1], pts[k]) < radius + 0.5f * clMazeView.cTRACK_WIDTH + cPROP_CLEARANCE) on = $"the way from \"{n.Name}\" to \"{way.To}\"";
                }
                if (on is not null) break;
            }
            if (on is not null) problems.Add(Where(p, null, f + ".at", $"\"{prop.Name}\" lies on {on}"));
        }
    }

    private static void CheckConnectors(LevelPieceData p, Dictionary<string, NodeData> byName, List<string> problems)
    {
        int entries = p.Connectors.Count(c => c.IsEntry), exits = p.Connectors.Count(c => !c.IsEntry);
        switch (p.Kind)
        {
            case LevelPieceKind.Hardcoded:
                if (p.Connectors.Count > 0) problems.Add(Where(p, null, "connectors", "a hand-made level is never joined: leave its connectors out"));
                return;
            case LevelPieceKind.Start:
                if (exits == 0) problems.Add(Where(p, null, "connectors", "a start piece needs an exit connector"));
                if (entries > 0) problems.Add(Where(p, null, "connectors", "a start piece has no entry connector"));
                break;
            case LevelPieceKind.End:
                if (entries == 0) problems.Add(Where(p, null, "connectors", "an end piece needs an entry connector"));
                if (exits > 0) problems.Add(Where(p, null, "connectors", "an end piece has no exit connector"));
                break;
            default:
                if (entries == 0 || exits == 0) problems.Add(Where(p, null, "connectors", "a link or hub piece needs an entry and an exit connector"));
                break;
        }
        float minZ = p.Nodes.Min(n => n.Position.Z), maxZ = p.Nodes.Max(n => n.Position.Z);
        for (int i = 0; i < p.Connectors.Count; i++)
        {
            var c = p.Connectors[i];
            string f = $"connectors[{i}]";
            var node = byName[c.Node];
            // Pieces are only translated and follow each other upward: entries face down, exits up.
            var want = c.IsEntry ? clNode.eNodeDirection.cDIR_DOWN : clNode.eNodeDirection.cDIR_UP;
            if (c.Direction != want) problems.Add(Where(p, null, f + ".direction", $"an {(c.IsEntry ? "entry" : "exit")} must face {LevelFileReader.DirectionNames[(int)want]}"));
            if (node.Ways[(int)c.Direction] is not null) problems.Add(Where(p, c.Node, "ways." + LevelFileReader.DirectionNames[(int)c.Direction], $"taken, but connector \"{c.Name}\" joins the next piece that way"));
            if (c.IsEntry && node.Position.Z != minZ) problems.Add(Where(p, null, f + ".node", $"\"{c.Node}\" is not on the bottom row: the piece before could overlap this one"));
            if (!c.IsEntry && node.Position.Z != maxZ) problems.Add(Where(p, null, f + ".node", $"\"{c.Node}\" is not on the top row: the piece after could overlap this one"));
        }
    }

    // The library the game ships: enough pieces that generated levels vary. End pieces past 0 are never played by
    // the director (it always ends on end piece 0); they are there for the checker and the tools.
    public const int cMIN_HAND_MADE = 20, cMIN_START = 6, cMIN_LINK = 10, cMIN_HUB = 6, cMIN_END = 3;

    /// <summary>Rules on the whole set: the counts the level director expects.</summary>
    public static List<string> CheckPieceSet(IReadOnlyList<LevelPieceData> pieces)
    {
        var problems = new List<string>();
        void Need(LevelPieceKind k, int n, string what)
        {
            var ofKind = pieces.Where(p => p.Kind == k).OrderBy(p => p.Index).ToArray();
            if (ofKind.Length < n) problems.Add($"Levels: {ofKind.Length} {what} found, at least {n} needed");
            for (int i = 0; i < ofKind.Length; i++)
            {
                if (ofKind[i].Index == i) continue;
                // The files past the gap, by name: those are the ones to renumber (or the missing one to mend).
                var past = ofKind.Skip(i).Take(4).Select(p => $"{p.File} has index {p.Index}");
                problems.Add($"Levels: {what} indexes must run 0, 1, 2, ... without a gap (missing {i}): {string.Join(", ", past)}{(ofKind.Length - i > 4 ? ", ..." : "")}");
                break;
            }
        }
        Need(LevelPieceKind.Hardcoded, cMIN_HAND_MADE, "hand-made levels");
        Need(LevelPieceKind.Start, cMIN_START, "start pieces");
        Need(LevelPieceKind.Link, cMIN_LINK, "link pieces");
        Need(LevelPieceKind.Hub, cMIN_HUB, "hub pieces");
        Need(LevelPieceKind.End, cMIN_END, "end pieces");
        return problems;
    }

    /// <summary>Most balls a piece can ever have out of the pool: its snake plus every ball its spawners can make.</summary>
    /// <param name="spawnsInPlay">False for a piece after the first of a generated level: it only places its set-up balls.</param>
    public static int BallsNeeded(LevelPieceData p, bool spawnsInPlay)
    {
        int n = p.Snake?.Colours.Length ?? 0;
        foreach (var node in p.Nodes)
        {
            if (node.Spawn is not { } s || (p.Snake is not null && node.Name == p.Snake.Start)) continue;
            if (!spawnsInPlay) n += s.First >= 0 ? 1 : 0;
            else n += s.Max < 0 ? 1000 : s.Max;
        }
        return n;
    }

    /// <summary>The snake-ball pool must hold the longest snake plus every idle ball, on every level that can be built.</summary>
    /// <param name="faulty">Optional: receives the hand-made levels the pool cannot hold.</param>
    public static List<string> CheckPool(IReadOnlyList<LevelPieceData> pieces, int? poolSize = null, ISet<LevelPieceData>? faulty = null)
    {
        int pool = poolSize ?? ElementTemplates.cSNAKE_BALL_POOL;
        var problems = new List<string>();
        foreach (var p in pieces.Where(p => p.Kind == LevelPieceKind.Hardcoded))
        {
            int need = BallsNeeded(p, true);
            if (need <= pool) continue;
            problems.Add(Where(p, null, "nodes", $"needs up to {need} snake balls, the pool holds {pool}"));
            faulty?.Add(p);
        }
        var hungriest = new List<string>();
        int Max(LevelPieceKind k, bool first, Func<LevelPieceData, bool>? only = null)
        {
            var most = pieces.Where(p => p.Kind == k && (only is null || only(p))).MaxBy(p => BallsNeeded(p, first));
            if (most is null) return 0;
            if (!hungriest.Contains(most.File)) hungriest.Add(most.File);
            return BallsNeeded(most, first);
        }
        // The longest generated level: start, link, hub, link, hub, link 1, end.
        int worst = Max(LevelPieceKind.Start, true) + 2 * Max(LevelPieceKind.Link, false) + Max(LevelPieceKind.Link, false, p => p.Index == 1)
                    + 2 * Max(LevelPieceKind.Hub, false) + Max(LevelPieceKind.End, false, p => p.Index == 0);
        if (worst > pool) problems.Add($"Levels: a generated level can need {worst} snake balls, the pool holds {pool} (the hungriest pieces: {string.Join(", ", hungriest)})");
        return problems;
    }

    /// <summary>Level seed the checker builds and replays each hand-made level with (a random spawner follows it).</summary>
    public const int cHAND_MADE_LEVEL_SEED = 0;

    /// <summary>
    /// Searches a plan for every hand-made level, but those in <paramref name="skip"/>: each is built in the game,
    /// headless, and searched from the state the game set up (the replay builds it again from the same level seed).
    /// </summary>
    public static List<LevelResult> SolveAll(IReadOnlyList<LevelPieceData> pieces, int budget = 400_000, IReadOnlySet<LevelPieceData>? skip = null,
        long maxBytes = LevelSolver.cDEFAULT_MAX_BYTES)
    {
        var results = new List<LevelResult>();
        foreach (var p in pieces.Where(p => p.Kind == LevelPieceKind.Hardcoded).OrderBy(p => p.Index))
        {
            var r = new LevelResult { Piece = p, Skipped = skip is not null && skip.Contains(p) };
            var start = r.Skipped ? null : LiveInitialState(p);
            if (start is not null)
            {
                var s = LevelSolver.Solve(start, budget, null, bestFirst: false, goal: null, maxBytes);
                r.Plan = s.Plan;
                r.ModelFrames = s.PlanFrames;
                r.Expanded = s.Expanded;
                r.StoppedBy = s.StoppedBy;
                r.Exhausted = s.Exhausted;
            }
            results.Add(r);
        }
        return results;
    }

    /// <summary>The state the game sets up for one hand-made level, read from the level built headless.</summary>
    public static SnakeSim? LiveInitialState(LevelPieceData p)
    {
        using var run = new HeadlessLevelRun(0);
        if (!run.StartLevel(p.Index, levelSeed: cHAND_MADE_LEVEL_SEED) || run.Maestro is not { } maestro) return null;
        var model = LevelModel.FromPlatforms(maestro.platformsArray, maestro);
        return SnakeSim.Snapshot(model, maestro.platformsArray, maestro);
    }

    /// <summary>The state after set-up of one hand-made level, from its template built at the origin.</summary>
    public static SnakeSim? InitialState(LevelPieceData p)
    {
        var pieces = LevelLoader.Loaded;
        using var host = new HeadlessHost();
        GameTemplates.RegisterAll();
        LevelLoader.Register(pieces);
        var template = Resources.Load(p.ResourcePath);
        if (template is null) return null;
        var go = SceneObject.Instantiate(template);
        var platform = go.GetComponent<clPlatformBase>();
        if (platform is null) return null;
        var platforms = new clPlatformBase?[] { platform };
        var model = LevelModel.FromPlatforms(platforms);
        return SnakeSim.Initial(model, platforms);
    }

    /// <summary>Plays the plan in the real game, headless, and records whether it won and in how many frames.</summary>
    public static void Replay(LevelResult r, int seed = 0)
    {
        if (r.Plan is null) return;
        using var run = new HeadlessLevelRun(seed);
        if (!run.StartLevel(r.Piece.Index, levelSeed: cHAND_MADE_LEVEL_SEED))
        {
            r.ReplayWon = false;
            return;
        }
        run.Play(r.Plan);
        run.RunToEnd();
        r.ReplayWon = run.Won;
        r.ReplayFrames = run.Frames;
    }
}
