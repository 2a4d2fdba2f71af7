namespace Pellmoor.Levels;

/// <summary>
/// Breadth-first search over level states for a plan of swipes that wins: the shortest one in swipes, found
/// within a budget of expanded states. Without a win in the budget it also hands back the most promising
/// first swipe (the autoplayer's fallback).
/// </summary>
/// <remarks>
/// A state's size and cost grow with the snake (its balls and its trail), so a state count alone does not bound
/// the search: it also stops once the states it holds reach <see cref="cDEFAULT_MAX_BYTES"/>, or once the balls of
/// the states it has expanded add up to <see cref="cMAX_BALL_STATES"/> (a snake of 10,000 balls gets a few hundred
/// states, one of ten the whole state budget).
/// </remarks>
public static class LevelSolver
{
    /// <summary>Most memory the states held by one search may take (estimated from their sizes).</summary>
    public const long cDEFAULT_MAX_BYTES = 256L * 1024 * 1024;
    /// <summary>Most expanded states times snake length in one search: the time bound for long snakes.</summary>
    public const long cMAX_BALL_STATES = 8_000_000;
    /// <summary>Bytes counted per state ever reached, beyond its own size: its entry and its place in the visited set.</summary>
    private const int cBYTES_PER_VISITED = 96;

    /// <summary>Why a search stopped without a plan and without having seen every state.</summary>
    public enum eStop { None, States, Memory, Work }

    public sealed class Result
    {
        /// <summary>The directions of a winning plan (0 up, 1 right, 2 down, 3 left), or null when none was found.</summary>
        public int[]? Plan;
        /// <summary>Travel frames the plan takes in the model.</summary>
        public int PlanFrames;
        public int Expanded;
        /// <summary>True when every reachable state was seen (so "no plan" means the level cannot be won).</summary>
        public bool Exhausted;
        /// <summary>Best first swipe by the heuristic when no plan was found; -1 when every swipe loses or none is possible.</summary>
        public int BestFirstMove = -1;
        /// <summary>The bound that ended the search early (<see cref="eStop.None"/> when it won or saw every state).</summary>
        public eStop StoppedBy;
        /// <summary>Largest estimate of the memory the search held, in bytes.</summary>
        public long PeakBytes;
    }

    private sealed class Entry
    {
        /// <summary>Released once the entry is expanded: only the frontier holds states.</summary>
        public SnakeSim? State;
        public Entry? Parent;
        public int Move;
        public int Depth;
        public int First;
    }

    /// <summary>Searches from <paramref name="start"/> (a head standing at a node) for a win.</summary>
    /// <param name="recent">Optional: how often the live game has visited each node lately (the fallback avoids circling).</param>
    /// <param name="bestFirst">Expand the most promising states first instead of the shallowest: reaches deeper wins
    /// within a small budget, but the plan found is not the shortest.</param>
    public static Result Solve(SnakeSim start, int maxExpanded = 200_000, int[]? recent = null, bool bestFirst = false) =>
        Solve(start, maxExpanded, recent, bestFirst, goal: null);

    /// <summary>
    /// As <see cref="Solve(SnakeSim, int, int[], bool)"/>; when no win turns up, the plan is the one to the first state
    /// met that meets <paramref name="goal"/> (a step on the way to a win, such as a popped triple), so one search
    /// answers both questions.
    /// </summary>
    public static Result Solve(SnakeSim start, int maxExpanded, int[]? recent, bool bestFirst, Func<SnakeSim, bool>? goal,
        long maxBytes = cDEFAULT_MAX_BYTES)
    {
        Result Done(Result r, Result? step)
        {
            if (r.Plan is null && step is not null) { r.Plan = step.Plan; r.PlanFrames = step.PlanFrames; r.BestFirstMove = step.BestFirstMove; }
            return r;
        }
        Result? stepPlan = null;
        var result = new Result();
        var seen = new HashSet<(ulong, ulong)> { start.KeyHash() };
        var queue = new Queue<Entry>();
        var ranked = new PriorityQueue<Entry, double>();
        var root = new Entry { State = start, First = -1 };
        if (bestFirst) ranked.Enqueue(root, 0.0); else queue.Enqueue(root);
        double bestScore = double.NegativeInfinity;
        long held = start.ApproximateBytes() + cBYTES_PER_VISITED, ballStates = 0;
        while ((bestFirst ? ranked.Count : queue.Count) > 0)
        {
            result.PeakBytes = Math.Max(result.PeakBytes, held);
            var stop = result.Expanded >= maxExpanded ? eStop.States
                : held > maxBytes ? eStop.Memory
                : ballStates >= cMAX_BALL_STATES ? eStop.Work
                : eStop.None;
            if (stop != eStop.None)
            {
                result.StoppedBy = stop;
                return Done(result, stepPlan);
            }
            var e = bestFirst ? ranked.Dequeue() : queue.Dequeue();
            var state = e.State!;
            e.State = null;
            held -= state.ApproximateBytes();
            result.Expanded++;
            ballStates += Math.Max(1, state.Chain.Count);
            bool survives = false;
            for (int d = 0; d < 4; d++)
            {
                if (!state.CanGo(d)) continue;
                var s = state.Clone();
                s.Go(d);
                int first = e.First < 0 ? d : e.First;
                if (s.Outcome == SnakeSim.eOutcome.Won)
                {
                    result.Plan = PlanTo(e, d);
                    result.PlanFrames = s.Frames - start.Frames;
                    result.BestFirstMove = first;
                    return result;
                }
                if (s.Outcome == SnakeSim.eOutcome.Lost) continue;
                if (stepPlan is null && goal is not null && goal(s))
                    stepPlan = new Result { Plan = PlanTo(e, d), PlanFrames = s.Frames - start.Frames, BestFirstMove = first };
                survives = true;
                var score = Score(s, e.Depth + 1, recent);
                if (!seen.Add(s.KeyHash())) continue;
                var next = new Entry { State = s, Parent = e, Move = d, Depth = e.Depth + 1, First = first };
                held += s.ApproximateBytes() + cBYTES_PER_VISITED;
                if (bestFirst) ranked.Enqueue(next, -score); else queue.Enqueue(next);
            }
            // A state only counts as promising once it is known to go on: a node whose every way loses is a trap.
            if (survives && e.Parent is not null)
            {
                var score = Score(state, e.Depth, recent);
                if (score > bestScore)
                {
                    bestScore = score;
                    result.BestFirstMove = e.First;
                }
            }
        }
        result.Exhausted = true;
        return Done(result, stepPlan);
    }

    /// <summary>Swipes one ball still to eat is worth in <see cref="SolveGuided"/>'s order: how far it reaches for a win.</summary>
    public const double cGUIDE_WEIGHT = 4.0;

    /// <summary>
    /// A search for any win (not the shortest) that expands first the states closest to one by the colours: fewest
    /// balls still to eat (<see cref="ColourStack"/>), each one the level cannot supply counted heavily, then fewest
    /// swipes. Wins lie deep in a level of many pieces, out of a breadth-first search's reach; this one walks toward
    /// them and falls back on other branches where a way runs dry.
    /// </summary>
    public static Result SolveGuided(SnakeSim start, int maxExpanded, long maxBytes = cDEFAULT_MAX_BYTES, double weight = cGUIDE_WEIGHT)
    {
        var result = new Result();
        var seen = new HashSet<(ulong, ulong)> { start.KeyHash() };
        var ranked = new PriorityQueue<Entry, double>();
        ranked.Enqueue(new Entry { State = start, First = -1 }, 0.0);
        Span<int> need = stackalloc int[ColourStack.cCOLOURS];
        Span<int> have = stackalloc int[ColourStack.cCOLOURS];
        long held = start.ApproximateBytes() + cBYTES_PER_VISITED, ballStates = 0;
        while (ranked.Count > 0)
        {
            result.PeakBytes = Math.Max(result.PeakBytes, held);
            var stop = result.Expanded >= maxExpanded ? eStop.States
                : held > maxBytes ? eStop.Memory
                : ballStates >= cMAX_BALL_STATES ? eStop.Work
                : eStop.None;
            if (stop != eStop.None)
            {
                result.StoppedBy = stop;
                return result;
            }
            var e = ranked.Dequeue();
            var state = e.State!;
            e.State = null;
            held -= state.ApproximateBytes();
            result.Expanded++;
            ballStates += Math.Max(1, state.Chain.Count);
            for (int d = 0; d < 4; d++)
            {
                if (!state.CanGo(d)) continue;
                var s = state.Clone();
                s.Go(d);
                int first = e.First < 0 ? d : e.First;
                if (s.Outcome == SnakeSim.eOutcome.Won)
                {
                    result.Plan = PlanTo(e, d);
                    result.PlanFrames = s.Frames - start.Frames;
                    result.BestFirstMove = first;
                    return result;
                }
                if (s.Outcome == SnakeSim.eOutcome.Lost) continue;
                if (!seen.Add(s.KeyHash())) continue;
                int toEat = ColourStack.BallsToClear(s.Chain, need);
                ColourStack.Available(s, have);
                int missing = ColourStack.Shortfall(need, have);
                double priority = e.Depth + 1 + weight * (toEat + 3 * missing);
                var next = new Entry { State = s, Parent = e, Move = d, Depth = e.Depth + 1, First = first };
                held += s.ApproximateBytes() + cBYTES_PER_VISITED;
                ranked.Enqueue(next, priority);
            }
        }
        result.Exhausted = true;
        return result;
    }

    /// <summary>The moves from the search's start to <paramref name="e"/>, then <paramref name="last"/>.</summary>
    private static int[] PlanTo(Entry e, int last)
    {
        var plan = new List<int> { last };
        for (var p = e; p.Parent is not null; p = p.Parent) plan.Add(p.Move);
        plan.Reverse();
        return plan.ToArray();
    }

    /// <summary>
    /// How promising a state is when no win is in sight: popped triples and a short snake are good, a front pair of
    /// one colour is close to a triple (a snake of just that pair is one ball from the win), food left keeps the
    /// level alive, later pieces are fresh; nodes visited often lately are avoided.
    /// </summary>
    private static double Score(SnakeSim s, int depth, int[]? recent)
    {
        double score = s.Pops * 10.0 - s.Chain.Count * 2.0 - s.Bitten * 0.5 + s.IdleCount() * 0.1 - depth * 0.05;
        if (s.Chain.Count >= 2 && s.Chain[0].Colour == s.Chain[1].Colour) score += s.Chain.Count == 2 ? 8.0 : 2.0;
        // Farther pieces of a generated level still hold all their food.
        if ((uint)s.HeadNode < (uint)s.Model.Nodes.Length) score += s.Model.Nodes[s.HeadNode].Platform * 1.5;
        if (recent is not null && (uint)s.HeadNode < (uint)recent.Length) score -= recent[s.HeadNode] * 0.7;
        return score;
    }
}
