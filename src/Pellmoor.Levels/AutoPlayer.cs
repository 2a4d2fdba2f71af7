using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Levels;

/// <summary>
/// The bot behind <c>--autoplay</c>: steers the real game by feeding swipes (scripted drags) through the
/// world's input source, so every rule of play applies to it as to a person. At each stop of the head it reads
/// the live level into the solver's model: on a hand-made level it follows the winning plan the search finds; on
/// a generated level it searches with a budget and, without a win in sight, takes the most promising swipe.
/// </summary>
/// <remarks>
/// Enable: <c>AutoPlayer.Attach()</c> once the world exists (before or after the engine; it follows every engine
/// the game builds). It replaces the world's input source with its own <see cref="ScriptedInput"/> unless the
/// source already is one (the headless host's). The search runs only when the head waits at a node.
/// </remarks>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>States the search may expand on a hand-made level (enough to prove every shipped one).</summary>
    public int handMadeBudget = 400_000;
    /// <summary>States the search for a whole winning plan may expand on a generated level (the level checker's budget).</summary>
    public int generatedBudget = GeneratedLevelProof.cBUDGET;
    /// <summary>Without a winning plan in reach: the states of the look for a popped triple, then of the heuristic search.</summary>
    public int generatedShallowBudget = 3_000;
    /// <summary>
    /// Swipes after which the bot gives a generated level up (as the retry control would): food on the pieces after
    /// the first is never renewed, so a level can be left unwinnable without ever being lost.
    /// </summary>
    public int generatedSwipeLimit = 250;
    /// <summary>Also press "Play" when a level stands and play has not begun (when no game flow does it).</summary>
    public bool beginPlayWhenReady;
    /// <summary>
    /// Search on a worker thread while the head waits (the window's frames keep their pace); off, the search runs
    /// inside the frame, so a headless run is the same every time.
    /// </summary>
    public bool searchInBackground;
    /// <summary>A search runs beside the game and the head waits for it.</summary>
    public bool isSearching => _search is { IsCompleted: false };

    public ScriptedInput? input;
    /// <summary>The source this bot replaced, given back by <see cref="Detach"/>.</summary>
    public IInputSource? replacedSource;

    public int levelsWon;
    public int levelsLost;
    public int swipes;
    /// <summary>Plans given up because the game went otherwise than the model foresaw.</summary>
    public int planBreaks;
    /// <summary>Searches run, and the states they expanded (where the bot's time goes).</summary>
    public int searches;
    public long statesExpanded;
    /// <summary>Direction of the last swipe queued (0 up, 1 right, 2 down, 3 left); -1 before the first.</summary>
    public int lastDirection = -1;

    private clEngine? _engine;
    private LevelModel? _model;
    private int[]? _plan;
    private int _planStep;
    private SnakeSim? _expected;
    private int[] _recent = [];
    private bool _counted;
    private int _waitFrames;
    private clSnakeBall? _headAtSwipe;
    private int _levelSwipes;
    private Task<LevelSolver.Result>? _search;
    private int _nextGuidedAt;
    private const int cGUIDED_RETRY_SWIPES = 12;
    private SnakeSim? _searchFrom;

    /// <summary>Puts a bot into <paramref name="world"/> (default: the current one) and hands the input to it.</summary>
    public static AutoPlayer Attach(World? world = null, bool beginPlayWhenReady = false)
    {
        world ??= World.Current;
        var bot = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        bot.beginPlayWhenReady = beginPlayWhenReady;
        if (world.InputSource is ScriptedInput scripted) bot.input = scripted;
        else
        {
            bot.replacedSource = world.InputSource;
            bot.input = new ScriptedInput();
            world.InputSource = bot.input;
        }
        return bot;
    }

    /// <summary>Gives the input back and removes the bot.</summary>
    public void Detach()
    {
        if (replacedSource is not null && ReferenceEquals(World.Current.InputSource, input)) World.Current.InputSource = replacedSource;
        Destroy(gameObject);
    }

    protected override void Update()
    {
        var engine = clGameRefs.pEngine?.pScript;
        if (engine is null || engine.IsDestroyed || input is null) return;
        if (!ReferenceEquals(engine, _engine)) NewLevel(engine);
        var jumper = engine.jumper;
        var maestro = engine.maestro;
        if (jumper is null || maestro is null) return;

        if (beginPlayWhenReady && engine.currentState == clEngine.STATE_IDLE && !clEngine.gameIsLive
            && jumper.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE)
            engine.mGameBegin();

        if (jumper.willDie)
        {
            if (!_counted)
            {
                _counted = true;
                if (jumper.finishedLevel) levelsWon++; else levelsLost++;
            }
            return;
        }
        if (jumper.currentState != clJumper.ePlayerState.FLYING) return;
        if (input.Pending > 0 || input.IsDown) return;
        var head = clSnakeBall.head;
        if (head is null || head.currentNode is null || head.currentState != clSnakeBall.STATE_IDLE) { _waitFrames = 0; return; }
        // A swipe was just queued: give the game a few frames to take it before deciding again.
        if (_headAtSwipe is not null && ReferenceEquals(head, _headAtSwipe) && _waitFrames++ < 3) return;
        _headAtSwipe = null;
        Decide(maestro);
    }

    private void NewLevel(clEngine engine)
    {
        _engine = engine;
        _model = null;
        _plan = null;
        _expected = null;
        _counted = false;
        _headAtSwipe = null;
        _levelSwipes = 0;
        _nextGuidedAt = 0;
        _search = null; // a search still running for the last level is left to finish unread
    }

    private void Decide(clMaestro maestro)
    {
        if (_search is { IsCompleted: false }) return;
        _model ??= LevelModel.FromPlatforms(maestro.platformsArray, maestro);
        if (_recent.Length != _model.Nodes.Length) _recent = new int[_model.Nodes.Length];
        var platforms = maestro.platformsArray;
        var now = SnakeSim.Snapshot(_model, platforms, maestro);
        if (now is null) return;
        if (_search is not null)
        {
            // Taken only if the head still waits where the search began.
            var found = _search.Result;
            _search = null;
            if (_searchFrom is not null && _searchFrom.KeyHash() == now.KeyHash()) Take(found, now);
            return;
        }
        if (maestro.levelMode == clMaestro.MODE_DYNAMIC_LEVELS && _levelSwipes >= generatedSwipeLimit)
        {
            clNotificationCenter.PostNotification(this, clJumper.cNTF_GAME_RETRY);
            return;
        }
        // The model plays the game's own rules and draws: while the game is where the plan said it would be, the
        // plan goes on, so one search serves a whole level.
        if (_plan is not null && _expected is not null && _planStep < _plan.Length && now.KeyHash() == _expected.KeyHash())
        {
            Swipe(_plan[_planStep++], now);
            return;
        }
        if (_plan is not null && _planStep < _plan.Length) planBreaks++;
        _plan = null;
        bool handMade = maestro.levelMode == clMaestro.MODE_HARDCODED_LEVELS;
        if (!searchInBackground)
        {
            Take(Search(now, handMade, _recent), now);
            return;
        }
        // In the window the search runs beside the game, so the frames keep coming while the head waits.
        var recent = (int[])_recent.Clone();
        var from = now.Clone();
        _searchFrom = now;
        _search = Task.Run(() => Search(from, handMade, recent));
    }

    private LevelSolver.Result Search(SnakeSim now, bool handMade, int[] recent) =>
        handMade ? Counted(LevelSolver.Solve(now, handMadeBudget, recent)) : SolveGenerated(now, recent);

    private LevelSolver.Result Counted(LevelSolver.Result r)
    {
        Interlocked.Increment(ref searches);
        Interlocked.Add(ref statesExpanded, r.Expanded);
        return r;
    }

    /// <summary>Follows a search's plan, else its best first swipe, else any swipe that does not lose at once.</summary>
    private void Take(LevelSolver.Result result, SnakeSim now)
    {
        int dir;
        if (result.Plan is not null)
        {
            _plan = result.Plan;
            _planStep = 1;
            _expected = now.Clone();
            dir = _plan[0];
        }
        else dir = result.BestFirstMove;
        if (dir < 0) dir = SurvivingMove(now);
        if (dir < 0)
        {
            // Boxed in: nothing the player could do either, so give the level up as a retry would.
            clNotificationCenter.PostNotification(this, clJumper.cNTF_GAME_RETRY);
            return;
        }
        Swipe(dir, now);
    }

    private void Swipe(int dir, SnakeSim now)
    {
        if (_plan is not null) _expected?.Go(dir);
        if ((uint)now.HeadNode < (uint)_recent.Length) _recent[now.HeadNode]++;
        HeadlessLevelRun.QueueSwipe(input!, dir);
        lastDirection = dir;
        swipes++;
        _levelSwipes++;
        _headAtSwipe = clSnakeBall.head;
        _waitFrames = 0;
    }

    /// <summary>
    /// The search the level checker proves generated levels with, for a whole winning plan; without one in its
    /// budget, a shallow look for a popped triple that shortens the snake, then the heuristic's best first swipe.
    /// </summary>
    private LevelSolver.Result SolveGenerated(SnakeSim now, int[] recent)
    {
        // A whole-level search that came back empty is tried again only some swipes later, not at every stop.
        if (_levelSwipes >= _nextGuidedAt)
        {
            var win = Counted(LevelSolver.SolveGuided(now, generatedBudget));
            if (win.Plan is not null) return win;
            _nextGuidedAt = _levelSwipes + cGUIDED_RETRY_SWIPES;
        }
        int length = now.Chain.Count, pops = now.Pops;
        var near = Counted(LevelSolver.Solve(now, generatedShallowBudget, recent, bestFirst: false,
            goal: s => s.Pops > pops && s.Chain.Count < length));
        return near.Plan is not null ? near : Counted(LevelSolver.Solve(now, generatedShallowBudget, recent, bestFirst: true));
    }

    /// <summary>A swipe that does not lose at once, else any the head accepts; -1 when it accepts none.</summary>
    private static int SurvivingMove(SnakeSim now)
    {
        int any = -1;
        for (int d = 0; d < 4; d++)
        {
            if (!now.CanGo(d)) continue;
            if (any < 0) any = d;
            var s = now.Clone();
            s.Go(d);
            if (s.Outcome != SnakeSim.eOutcome.Lost) return d;
        }
        return any;
    }

    /// <summary>Idle balls waiting on the level's nodes, by colour (R G B Y P).</summary>
    private static string IdleLeft(clMaestro? maestro)
    {
        var counts = new int[clSnakeBall.cBALL_TYPE_COUNT];
        foreach (var p in maestro?.platformsArray ?? [])
            foreach (var n in p?.nodes ?? [])
                if (n?.idleSnakeBall is { } b && (uint)b.ballType < (uint)counts.Length) counts[(int)b.ballType]++;
        return string.Join(" ", counts);
    }

    /// <summary>One level of a measured autoplay run.</summary>
    public readonly record struct LevelOutcome(int Level, bool Generated, bool Won, int Frames, int Swipes);

    /// <summary>
    /// Plays level numbers 0 … <paramref name="levels"/> − 1 once each in the real game, headless, with the bot
    /// steering, and reports each outcome (the shipped level files must be loaded).
    /// </summary>
    /// <param name="attached">Told of the bot once it plays (its counters stay readable afterwards).</param>
    public static List<LevelOutcome> Measure(int levels, int seed = 0, TextWriter? output = null, int maxFramesPerLevel = 30_000, Action<AutoPlayer>? attached = null)
    {
        var outcomes = new List<LevelOutcome>();
        using var run = new HeadlessLevelRun(seed);
        var bot = Attach();
        attached?.Invoke(bot);
        for (int level = 0; level < levels; level++)
        {
            int before = bot.swipes, breaksBefore = bot.planBreaks;
            bool started = run.StartLevel(level);
            if (started) run.Step(() => run.Ended, maxFramesPerLevel);
            bool won = started && run.Won;
            int frames = run.Frames;
            string note = "";
            if (!won && clSnakeBall.head is { currentNode: { } at } h)
                note = $" (stopped at {at.gameObject.name} of piece {at.platform?.platformID}, snake of {clSnakeBall.GetChainLength()}, nothing left there: {at.platform?.NoMoreSpawnersOrIdleBalls()}, way back only: {!at.HasOtherNeighbourThan(h.previousNode)}, idle balls left {IdleLeft(run.Maestro)})";
            run.RunToEnd();
            var o = new LevelOutcome(level, run.Maestro?.levelMode == clMaestro.MODE_DYNAMIC_LEVELS, won, frames, bot.swipes - before);
            outcomes.Add(o);
            int breaks = bot.planBreaks - breaksBefore;
            if (breaks > 0) note += $" (the game left the model's plan {breaks} times)";
            output?.WriteLine($"level {level,3} {(o.Generated ? "generated" : "hand-made")} {(won ? "won " : "lost")} in {frames} frames, {o.Swipes} swipes{note}");
        }
        return outcomes;
    }
}
