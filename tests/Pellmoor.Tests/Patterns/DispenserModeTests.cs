/*
 * Drives a clEnemyDispenser step by step and checks which slots and enemy types it dispenses, and
 * when it moves on to another pattern. The constructor wires an engine, a factory and a dispenser
 * together for each test and records each dispensed node. A test then fills the static pattern
 * tables, starts pattern or sequence mode and calls EvaluateNextPatternReadyToLoad repeatedly;
 * each call does one piece of work, and true means that no step was played. Because the tables are
 * static and shared, each test must load its own before starting a mode.
 */
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Tests.Gameplay;
using static Pellmoor.Elements.clPatternDefs;

namespace Pellmoor.Tests.Patterns;

/// <summary>The dispenser's pattern and sequence modes over small hand-made tables.</summary>
public sealed class DispenserModeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the world and the log
    /// capture exist before the first object is made.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1);
    private readonly LogCapture _log = Log.Capture();
    private readonly clEnemyDispenser _d;
    /// <summary>
    /// What came out, in order: the slot of the step and the factory type of the enemy.
    /// </summary>
    private readonly List<(int slot, int type)> _dispensed = new();

    public DispenserModeTests()
    {
        clRunReset.All();
        var engine = new GameObject("Engine").AddComponent<clEngine>();
        var factory = new GameObject("Factory").AddComponent<clEnemyFactory>();
        var t = new Template("Test/Enemy", go => go.AddComponent<FactoryTests.TestEnemy>());
        // One count per enemy type, indexed by type: 0, 1, 5 and 12 get 50 each, the others none.
        // The tests can only expect types that are stocked here.
        factory.enemyTypeCacheCount = [50, 50, 0, 0, 0, 50, 0, 0, 0, 0, 0, 0, 50];
        factory.enemyTemplates = factory.enemyTypeCacheCount.Select(_ => t).ToArray<Template?>();
        _d = new GameObject("Dispenser").AddComponent<clEnemyDispenser>();
        // The references and counts must be in place before the two Init calls, and the factory is
        // set up before the dispenser that draws on it.
        engine.enemyFactory = factory;
        engine.enemyDispenser = _d;
        factory.Init();
        _d.Init();
        // The callback passes an index into the factory's array, so the type is looked up at once,
        // while that entry is the enemy just dispensed.
        _d.onPatternNodeDispensed = (slot, index, _, _) => _dispensed.Add((slot, factory.enemyArray[index]!.factoryType));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        clRunReset.All();
    }

    /// <summary>A step dispensing <paramref name="type"/> at <paramref name="slot"/>.</summary>
    private static stStepperPattern Step(int slot, int type = 1, int instruction = PI_NOP, int p1 = 0, int p2 = 0)
    {
        // All slots are void but one, so each step played adds at most one entry to the record.
        // The slot must be below cNODE_SLOTS.
        var nodes = Enumerable.Repeat(NI_VOID, cNODE_SLOTS).ToArray();
        var a = new int[cNODE_SLOTS];
        nodes[slot] = NI_ENMY;
        a[slot] = type;
        return new stStepperPattern(instruction, p1, p2, nodes, a, new int[cNODE_SLOTS], new int[cNODE_SLOTS]);
    }

    /// <summary>Loads blocks whose pattern p of block b dispenses at slot 6 × b + p (one step each unless given).</summary>
    private static void Tables(int easy, int medium, int hard, int coins = 1, Func<int, int, stStepperPattern[]>? make = null)
    {
        // The blocks are in the order easy, medium, hard, coins and one more with a single
        // pattern. With up to 6 patterns per block, each default slot names its pattern: slot 7 is
        // block 1, pattern 1.
        var counts = new[] { easy, medium, hard, coins, 1 };
        pPatternData = counts.Select((n, b) => new stPatternBlock
        {
            pPattern = Enumerable.Range(0, n).Select(p => make?.Invoke(b, p) ?? [Step(6 * b + p)]).ToList(),
        }).ToList();
        // The shuffle lists must be as long as their blocks. Filling them in plain order makes the
        // first pass through each block predictable.
        lstEasyIndexShuffle = new int[easy];
        lstMediumIndexShuffle = new int[medium];
        lstHardIndexShuffle = new int[hard];
        mPatternSetLinearProgression(ref lstEasyIndexShuffle);
        mPatternSetLinearProgression(ref lstMediumIndexShuffle);
        mPatternSetLinearProgression(ref lstHardIndexShuffle);
    }

    [Fact]
    public void A_pattern_plays_its_steps_from_the_last_down_then_loads_the_next()
    {
        Tables(2, 1, 1, make: (b, p) => b == 0 && p == 0 ? [Step(0), Step(1), Step(2)] : [Step(20 + p)]);
        _d.StartPatternMode();
        var results = Enumerable.Range(0, 4).Select(_ => _d.EvaluateNextPatternReadyToLoad()).ToArray();
        // Three calls play a step each. The fourth plays nothing and loads the next pattern, which
        // is why only three slots are recorded.
        Assert.Equal(new[] { false, false, false, true }, results);
        Assert.Equal(new[] { 2, 1, 0 }, _dispensed.Select(d => d.slot));
        Assert.Equal((ePatternType.EASY, 1), (_d.patternType, _d.patternIndex));
    }

    [Fact]
    public void Easy_then_medium_then_hard_which_repeats_reshuffled()
    {
        Tables(4, 2, 3);
        _d.StartPatternMode();
        var order = new List<(ePatternType, int)>();
        // A one-step pattern takes two calls, one to play it and one to load the next. Starting
        // the mode already loads easy pattern 0, so the list begins with easy 1.
        for (int i = 0; i < 24; i++)
            if (_d.EvaluateNextPatternReadyToLoad()) order.Add((_d.patternType, _d.patternIndex));
        Assert.Equal(new[] { (ePatternType.EASY, 1), (ePatternType.EASY, 2), (ePatternType.EASY, 3), (ePatternType.MEDIUM, 0), (ePatternType.MEDIUM, 1), (ePatternType.HARD, 0) },
            order.Take(6));
        Assert.All(order.Skip(5), o => Assert.Equal(ePatternType.HARD, o.Item1));
        Assert.Equal(new[] { 0, 1, 2 }, lstHardIndexShuffle.OrderBy(x => x)); // mixed, still a permutation
    }

    [Fact]
    public void A_repeat_step_plays_its_pattern_exactly_as_often_as_it_says()
    {
        // Easy pattern 0 repeats: 2 plays (patternParam2 1: no extra). Then pattern 1 follows.
        Tables(3, 1, 1, make: (b, p) => b == 0 && p == 0 ? [Step(5, instruction: PI_REP, p1: 2, p2: 1)] : [Step(6 * b + p)]);
        _d.StartPatternMode();
        // Six calls are enough for two plays at slot 5 and one at slot 1, but do not reach pattern
        // 2. A play too many or too few would change the list.
        for (int i = 0; i < 6; i++) _d.EvaluateNextPatternReadyToLoad();
        Assert.Equal(new[] { 5, 5, 1 }, _dispensed.Select(d => d.slot));
    }

    [Fact]
    public void Code_twelve_never_dispenses_and_idle_states_play_nothing()
    {
        // Type 12 is stocked in the factory, so an empty store cannot be why nothing comes out.
        Tables(1, 1, 1, make: (b, p) => [Step(3, type: 12)]);
        foreach (int state in new[] { clEnemyDispenser.STATE_IDLE, clEnemyDispenser.STATE_WAVE_HALT, clEnemyDispenser.STATE_GAME_OVER })
        {
            _d.currentState = state;
            // In these states the call reports true without choosing a mode. This must be checked
            // before StartPatternMode, while the mode is still -1.
            Assert.True(_d.EvaluateNextPatternReadyToLoad());
            Assert.Equal(-1, _d.mode);
        }
        _d.StartPatternMode();
        for (int i = 0; i < 4; i++) _d.EvaluateNextPatternReadyToLoad();
        Assert.Empty(_dispensed);
        Assert.Equal(0, _d.enemyCount);
    }

    [Fact]
    public void A_sequence_plays_its_pairs_then_falls_back_to_pattern_mode()
    {
        Tables(3, 2, 1);
        var seq = new[] { new stPatternSequence(ePatternType.MEDIUM, 1), new stPatternSequence(ePatternType.COINS, 0), new stPatternSequence(ePatternType.EASY, 2) };
        _d.StartSequenceMode(ref seq);
        var ends = Enumerable.Range(0, 6).Select(_ => _d.EvaluateNextPatternReadyToLoad()).ToArray();
        Assert.Equal(new[] { false, true, false, true, false, true }, ends);
        // Slots give the pairs back: 6 × 1 + 1 = 7 for medium 1, 6 × 3 + 0 = 18 for coins 0, and 2
        // for easy 2.
        Assert.Equal(new[] { 7, 18, 2 }, _dispensed.Select(d => d.slot));
        Assert.Equal(clEnemyDispenser.MODE_PATTERN, _d.mode);
    }

    [Fact]
    public void The_test_override_forces_its_index_and_warns_once()
    {
        Tables(4, 2, 2);
        // Set before the start, because starting already loads a pattern. Each list has at least
        // two patterns, so index 1 exists in all of them.
        _d.testPatternIndex = 1;
        _d.StartPatternMode();
        for (int i = 0; i < 6; i++) _d.EvaluateNextPatternReadyToLoad();
        // The remainder by 6 strips the block from the slot and leaves the pattern index.
        Assert.All(_dispensed, d => Assert.Equal(1, d.slot % 6));
        Assert.Equal(1, _log.Count("WARNING: Testing pattern index: 1"));
    }

    /// <summary>
    /// The first case asks for an index beyond the two easy patterns, the second for a type that
    /// has no block. Both must log their line and leave the loaded pattern untouched.
    /// </summary>
    [Theory]
    [InlineData(ePatternType.EASY, 9, "ERROR: Attempt to get a pattern index out of range. List: EASY index: 9")]
    [InlineData((ePatternType)7, 0, "ERROR: Unknown pattern type")]
    public void Loading_a_pattern_that_is_not_there_keeps_the_current_one(ePatternType type, int index, string line)
    {
        Tables(2, 1, 1);
        _d.StartPatternMode();
        var before = _d.patternPointer;
        _d.LoadPattern(type, index);
        Assert.Contains(line, _log.Lines);
        Assert.Same(before, _d.patternPointer);
    }

    [Fact]
    public void The_shipped_asset_drives_both_modes()
    {
        // Fills the tables from the game's own definitions in place of the hand-made ones.
        mLoadPatternDefs();
        var seq = cLEVEL_01.ToArray();
        _d.StartSequenceMode(ref seq);
        // The cap of 500 steps turns a sequence that never ends into a failed check on the mode
        // below instead of a hanging test.
        int steps = 0;
        while (_d.mode == clEnemyDispenser.MODE_SEQUENCE && steps++ < 500) _d.EvaluateNextPatternReadyToLoad();
        Assert.Equal(clEnemyDispenser.MODE_PATTERN, _d.mode);
        Assert.Contains(_dispensed, d => d.type == 0);   // coin patterns dispense coins
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
