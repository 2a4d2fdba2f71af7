using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Levels;

/// <summary>
/// The hint: H (and later a hint button, through <see cref="Request"/>) shows the solver's next swipe as a gold
/// arrow at the head for a moment. The search looks for a whole winning plan from where the snake stands (the
/// shortest on a hand-made level, the level checker's guided search on a generated one); without one in reach it
/// shows the most promising swipe, and with none at all it says so in the log. A level played with a hint is
/// marked so in the log and in its replay. In the window the search runs beside the game.
/// </summary>
public sealed class LevelHint : Behaviour
{
    /// <summary>Seconds the arrow shows (or until the head leaves its node).</summary>
    public const float cSHOW_SECONDS = 2.5f;
    public const int cHAND_MADE_BUDGET = 400_000;

    public bool searchInBackground;
    /// <summary>The direction last shown (0 up … 3 left), -1 before any.</summary>
    public int lastHint = -1;
    public int hintsShown;
    public GameObject? arrow;

    private GameObject?[] _arrows = new GameObject?[4];
    private Task<int>? _search;
    private SnakeSim? _searchFrom;
    private bool _requested;
    private float _shownFor;
    private clSnakeBall? _shownHead;
    private clNode? _shownAt;

    protected override void Awake()
    {
        var face = new Material(ShaderKind.Unlit, "HintArrow");
        face.SetColor("_Color", new Color(1f, 0.82f, 0.2f, 1f));
        var rim = new Material(ShaderKind.Unlit, "HintArrowRim");
        rim.SetColor("_Color", new Color(0.35f, 0.22f, 0.02f, 1f));
        arrow = new GameObject("HintArrows");
        for (int d = 0; d < 4; d++)
        {
            var one = new GameObject("Hint" + EngineTemplates.cARROW_NAMES[d]);
            one.transform.SetParent(arrow.transform, false);
            var shape = new GameObject("Chevron");
            shape.transform.SetParent(one.transform, false);
            shape.AddComponent<clArrowNudge>().direction = EngineTemplates.Direction(d);
            // Bigger than the ways' arrows and a little higher, so it stands out over them.
            var tip = EngineTemplates.Direction(d) * (EngineTemplates.cARROW_DISTANCE + 1.2f) + new Vector3(0f, EngineTemplates.cARROW_HEIGHT + 0.3f, 0f);
            EngineTemplates.Chevron(shape, d, tip, 3.2f, 0.9f, 0f, face);
            EngineTemplates.Chevron(shape, d, tip + EngineTemplates.Direction(d) * 0.28f, 3.7f, 1.4f, EngineTemplates.cARROW_RIM_DROP, rim);
            one.SetActive(false);
            _arrows[d] = one;
        }
    }

    /// <summary>Asks for a hint (the H key does); it shows once the search has answered.</summary>
    public void Request() => _requested = true;

    protected override void Update()
    {
        var engine = clGameRefs.pEngine?.pScript;
        var jumper = engine is null || engine.IsDestroyed ? null : engine.jumper;
        var maestro = engine?.maestro;
        var head = clSnakeBall.head;
        bool playing = jumper is { currentState: clJumper.ePlayerState.FLYING, willDie: false } && maestro is not null;
        if (Input.isDesktop && Input.GetKeyDown(KeyCode.H)) Request();
        if (_shownAt is not null && (!playing || !ReferenceEquals(head, _shownHead) || head is null || !ReferenceEquals(head.currentNode, _shownAt)
                                     || head.currentState != clSnakeBall.STATE_IDLE || (_shownFor -= Time.unscaledDeltaTime) <= 0f))
            Hide();
        if (!playing)
        {
            _requested = false;
            return;
        }
        if (_search is not null)
        {
            if (!_search.IsCompleted) return;
            int found = _search.Result;
            _search = null;
            var now = Snapshot(maestro!);
            // Shown only if the head still waits where the search began.
            if (now is not null && _searchFrom is not null && now.KeyHash() == _searchFrom.KeyHash()) Show(found, jumper!, maestro!);
            return;
        }
        if (!_requested || head is null || head.currentState != clSnakeBall.STATE_IDLE || head.currentNode is null) return;
        _requested = false;
        var from = Snapshot(maestro!);
        if (from is null) return;
        bool handMade = maestro!.levelMode == clMaestro.MODE_HARDCODED_LEVELS;
        if (!searchInBackground)
        {
            Show(Search(from, handMade), jumper!, maestro);
            return;
        }
        _searchFrom = from;
        var copy = from.Clone();
        _search = Task.Run(() => Search(copy, handMade));
    }

    private static SnakeSim? Snapshot(clMaestro maestro) =>
        SnakeSim.Snapshot(LevelModel.FromPlatforms(maestro.platformsArray, maestro), maestro.platformsArray, maestro);

    /// <summary>The first swipe of a winning plan, else the most promising one; -1 when every swipe loses.</summary>
    public static int Search(SnakeSim from, bool handMade)
    {
        var r = handMade ? LevelSolver.Solve(from, cHAND_MADE_BUDGET) : LevelSolver.SolveGuided(from, GeneratedLevelProof.cBUDGET);
        if (r.Plan is { Length: > 0 } plan) return plan[0];
        if (r.BestFirstMove >= 0) return r.BestFirstMove;
        for (int d = 0; d < 4; d++)
        {
            if (!from.CanGo(d)) continue;
            var s = from.Clone();
            s.Go(d);
            if (s.Outcome != SnakeSim.eOutcome.Lost) return d;
        }
        return -1;
    }

    private void Show(int dir, clJumper jumper, clMaestro maestro)
    {
        var head = clSnakeBall.head;
        if (dir < 0 || head?.currentNode is not { } node)
        {
            Log.Info("Hint on level " + maestro.currentLevel + ": every way from here loses");
            return;
        }
        Hide();
        lastHint = dir;
        hintsShown++;
        jumper.hintShown = true;
        Log.Info("Hint on level " + maestro.currentLevel + ": swipe " + clReplay.cDIRECTIONS[dir] + " (the level is marked as played with a hint)");
        var shown = _arrows[dir]!;
        arrow!.transform.position = node.transform.position;
        shown.SetActive(true);
        _shownFor = cSHOW_SECONDS;
        _shownHead = head;
        _shownAt = node;
    }

    private void Hide()
    {
        for (int d = 0; d < 4; d++) _arrows[d]?.SetActive(false);
        _shownAt = null;
        _shownHead = null;
    }
}
