/*
 * Exercises the enemy pool and its dispenser against a headless host. A test builds a Pool from an
 * array of instance counts, indexed by enemy type, which wires a factory and a dispenser to an
 * engine object and initialises both. Spawning through the dispenser answers a slot number, which
 * the tests use to look up the instance in enemyArray and read its state, serial number and
 * position. Killing an instance gives its slot back and lowers the dispenser's enemyCount, on
 * which the cleared-wave rule rests.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Xunit;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The pool: slots per type, serial numbers across types, exhaustion, kills; the dispenser's count.</summary>
public class FactoryTests
{
    /// <summary>A pooled element that records what the pool did to it.</summary>
    public sealed class TestEnemy : clEnemyBase
    {
        public int Processed;
        public int WentUnder;
        public int KillFxCount;
        /// <summary>
        /// The two assignments come after base.Init so that they have the last word: the instance
        /// ends up taken and in state 1, the state GetEnemyWithNearestZ looks for.
        /// </summary>
        public override void Init() { base.Init(); isAvailable = false; currentState = 1; }
        public override void Process() => Processed++;
        public override void GoUnder() => WentUnder++;
        public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2) => transform.position = pos;
        /// <summary>
        /// Moves the instance back to its parking place itself, so the position check after a kill
        /// holds through this line.
        /// </summary>
        public override void KillFX() { KillFxCount++; transform.localPosition = defaultFactoryPosition; }
        public override void PauseAnimations() { }
        public override void UnPauseAnimations() { }
        public override float NotifyTakeDamage(float damageVal) => damageVal;
        public override float GetMaxHP() => 1f;
        public override float GetCurrentHP() => 1f;
    }

    private sealed class Pool : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly clEnemyFactory Factory;
        public readonly clEnemyDispenser Dispenser;
        /// <summary>
        /// Field initialisers run before the constructor body, so the capture is already open when
        /// Factory.Init reports a template without an enemy.
        /// </summary>
        public readonly LogCapture Log = Pellmoor.Engine.Log.Capture();

        public Pool(int[] counts, bool brokenType1 = false)
        {
            var enemy = new Template("Test/Enemy", go => go.AddComponent<TestEnemy>());
            // Instantiates to an object with no enemy component, which makes the factory leave
            // that type's slots null.
            var broken = new Template("Test/Broken", _ => { });
            var engine = new GameObject("Engine").AddComponent<clEngine>();   // fills the registry slot
            Factory = new GameObject("Factory").AddComponent<clEnemyFactory>();
            Factory.transform.SetParent(engine.transform, false);
            Factory.enemyTypeCacheCount = counts;
            // Gives one template per count, so both arrays have the same length; brokenType1 swaps
            // the template at index 1 and no other.
            Factory.enemyTemplates = counts.Select((c, t) => t == 1 && brokenType1 ? broken : enemy).ToArray<Template?>();
            Dispenser = new GameObject("Dispenser").AddComponent<clEnemyDispenser>();
            engine.enemyFactory = Factory;
            engine.enemyDispenser = Dispenser;
            // Counts and templates must be in place by now, because the slots are built from them
            // here.
            Factory.Init();
            Dispenser.Init();
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void Slots_are_grouped_by_type_with_their_parking_places()
    {
        using var p = new Pool([2, 0, 3]);
        var f = p.Factory;
        Assert.Equal(5, f.ENEMY_COUNT);
        // Running sums of the counts before a type: 0, then 0+2=2, then 2+0=2. The empty type 1
        // therefore shares its start with type 2.
        Assert.Equal(new[] { 0, 2, 2 }, f.enemyTypeStartingIndexes);
        for (int s = 0; s < 5; s++)
        {
            var e = f.enemyArray[s]!;
            int t = s < 2 ? 0 : 2;
            // Position within the type, which restarts at 0: slot 3 is the second instance of type
            // 2, so k is 1.
            int k = s < 2 ? s : s - 2;
            Assert.Equal(s, e.id);
            Assert.Equal(t, e.factoryType);
            Assert.Equal(clEnemyBase.STATE_LIMBO, e.currentState);
            Assert.True(e.isAvailable);
            Assert.Equal(-1, e.spawnRegionGUID);
            Assert.Equal("Enemy" + k, e.gameObject.name);
            // Types are 15 apart in x and instances 2 apart in z. Slot 3 (type 2, k 1) is parked
            // at (60, 0, -4998).
            var expected = new Vector3(30f + 15f * t, 0f, -5000f + 2f * k);
            Assert.Equal(expected, e.transform.localPosition);
            Assert.Equal(expected, e.defaultFactoryPosition);
            Assert.Same(f.transform, e.transform.parent);
        }
    }

    [Fact]
    public void Serial_numbers_count_hand_outs_across_types()
    {
        using var p = new Pool([2, 0, 3]);
        int a = p.Dispenser.SpawnEnemy(2);
        int b = p.Dispenser.SpawnEnemy(0);
        int c = p.Dispenser.SpawnEnemy(2);
        // Type 2 begins at slot 2, so its two spawns take slots 2 and 3, while type 0 takes slot
        // 0.
        Assert.Equal((2, 0, 3), (a, b, c));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a, b, c }.Select(s => p.Factory.enemyArray[s]!.GUID));
        Assert.Equal(3, p.Dispenser.enemyCount);
    }

    [Fact]
    public void An_exhausted_type_answers_minus_one_and_disturbs_nobody()
    {
        using var p = new Pool([1, 0, 2]);
        p.Dispenser.SpawnEnemy(2);
        p.Dispenser.SpawnEnemy(2);
        // The tuples compare by value, so a change to the availability, state or serial number of
        // an instance would show up after the refused spawn.
        var states = p.Factory.enemyArray.Select(e => (e!.isAvailable, e.currentState, e.GUID)).ToArray();
        Assert.Equal(-1, p.Dispenser.SpawnEnemy(2));
        Assert.Equal(states, p.Factory.enemyArray.Select(e => (e!.isAvailable, e.currentState, e.GUID)).ToArray());
        Assert.Empty(p.Log.Lines);                               // the dispenser asks without the warning
        Assert.Equal(-1, p.Factory.GetEnemyOfTypeIndex(2, true));
        Assert.Contains("WARNING: Out of enemy cache for enemy index type 2", p.Log.Lines);
        Assert.Equal(-1, p.Factory.GetEnemyOfTypeIndex(1, true)); // a type with no instances at all
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_type_out_of_range_is_reported(int type)
    {
        using var p = new Pool([1, 1, 1]);
        // The false flag keeps the exhaustion warning quiet but not this error: with three types
        // the valid indexes are 0 to 2.
        Assert.Equal(-1, p.Factory.GetEnemyOfTypeIndex(type, false));
        Assert.Contains("ERROR -> unable to get enemy type: " + type, p.Log.Lines);
    }

    [Fact]
    public void A_killed_instance_is_parked_and_handed_out_again_first()
    {
        using var p = new Pool([0, 0, 3]);
        int a = p.Dispenser.SpawnEnemy(2);
        int b = p.Dispenser.SpawnEnemy(2);
        var e = (TestEnemy)p.Factory.enemyArray[a]!;
        e.isDoneWithPlayer = true;
        // Moved off its parking place first, otherwise the position check after the kill would
        // prove nothing.
        e.transform.position = new Vector3(1, 2, 3);
        e.Kill();
        Assert.True(e.isAvailable);
        Assert.False(e.isDoneWithPlayer);
        Assert.Equal(clEnemyBase.STATE_LIMBO, e.currentState);
        Assert.Equal(1, e.KillFxCount);
        Assert.Equal(e.defaultFactoryPosition, e.transform.localPosition);
        Assert.Equal(1, p.Dispenser.enemyCount);
        Assert.Equal(a, p.Dispenser.SpawnEnemy(2));
        // Serial numbers are not reused with the slot: the two spawns above took 1 and 2, so the
        // same instance now carries 3.
        Assert.Equal(3, e.GUID);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Only_instances_in_play_are_processed_and_sent_under()
    {
        using var p = new Pool([0, 0, 3]);
        int a = p.Dispenser.SpawnEnemy(2);
        p.Factory.Process();
        p.Factory.Process();
        p.Dispenser.SendEnemiesUnder();
        var all = p.Factory.enemyArray.Cast<TestEnemy>().ToArray();
        Assert.Equal(2, all[a].Processed);
        Assert.Equal(1, all[a].WentUnder);
        Assert.All(all.Where(x => x.id != a), x => Assert.Equal((0, 0), (x.Processed, x.WentUnder)));
    }

    [Fact]
    public void A_template_without_an_enemy_leaves_its_slots_empty()
    {
        // Slot 0 belongs to type 0, slots 1 and 2 to the broken type and slot 3 to type 2.
        using var p = new Pool([1, 2, 1], brokenType1: true);
        Assert.Contains("ERROR: Unable to create enemy Type with index: 1", p.Log.Lines);
        // Two slots stay empty, yet the error is logged once for the type.
        Assert.Equal(1, p.Log.Lines.Count(l => l.StartsWith("ERROR: Unable to create enemy Type", StringComparison.Ordinal)));
        Assert.Null(p.Factory.enemyArray[1]);
        Assert.Null(p.Factory.enemyArray[2]);
        Assert.Equal(-1, p.Dispenser.SpawnEnemy(1));
        p.Factory.Process();                                      // empty slots are skipped
        // Empty slots keep their numbers, so type 2 still starts at 1+2=3.
        Assert.Equal(3, p.Dispenser.SpawnEnemy(2));
    }

    [Fact]
    public void The_wave_is_cleared_once_halted_with_nothing_in_play()
    {
        using var p = new Pool([0, 0, 2]);
        int a = p.Dispenser.SpawnEnemy(2);
        p.Dispenser.Halt();
        p.Dispenser.Process();
        // Halted, but one enemy is still in play, so the count of 1 keeps the wave open.
        Assert.False(p.Dispenser.waveIsCleared);
        p.Factory.enemyArray[a]!.Kill();
        p.Dispenser.Process();
        Assert.True(p.Dispenser.waveIsCleared);
        Assert.Equal(-1, p.Dispenser.EvaluateHostileSpawn(1, 2));
    }

    [Fact]
    public void More_kills_than_hand_outs_are_reported_and_not_corrected()
    {
        using var p = new Pool([0, 0, 1]);
        // Nothing was handed out, so this kill takes the count from 0 to -1.
        p.Dispenser.NotifyEnemyHasBeenKilled(0);
        Assert.Equal(-1, p.Dispenser.enemyCount);
        Assert.Contains("Enemy count went bellow zero with enemy index 0", p.Log.Lines);
        p.Dispenser.Halt();
        p.Dispenser.Process();
        // The wave clears at a count of exactly zero; -1 does not pass, even when halted.
        Assert.False(p.Dispenser.waveIsCleared);
    }

    [Fact]
    public void Finish_ends_every_instance_and_drops_the_regions()
    {
        using var p = new Pool([0, 0, 2]);
        var region = new GameObject("Region").AddComponent<clSpawnRegion>();
        p.Factory.RegisterSpawnRegion(region);
        var e = p.Factory.enemyArray[0]!;
        e.spawnRegion = region;
        p.Factory.Finish();
        Assert.Null(e.spawnRegion);
        Assert.Null(p.Factory.spawnRegions);
    }

    [Fact]
    public void The_nearest_snake_ball_ahead_is_found_by_depth()
    {
        using var p = new Pool([0, 0, 4]);
        var balls = p.Factory.enemyArray.Skip(0).ToArray();
        float[] z = [10f, 4f, -2f, 4f];
        for (int i = 0; i < 4; i++)
        {
            p.Dispenser.SpawnEnemy(2);
            // Set after the spawn, so that a position given while spawning can't overwrite it.
            balls[i]!.transform.position = new Vector3(0, 0, z[i]);
        }
        Assert.Equal(1, p.Factory.GetEnemyWithNearestZ(3f));      // 4 at slots 1 and 3: the first wins
        // Both balls at 4 now lie behind the given depth, which leaves the one at 10 in slot 0; at
        // 11 none is left and the answer is -1.
        Assert.Equal(0, p.Factory.GetEnemyWithNearestZ(5f));
        Assert.Equal(-1, p.Factory.GetEnemyWithNearestZ(11f));
        balls[1]!.currentState = 2;
        Assert.Equal(3, p.Factory.GetEnemyWithNearestZ(3f));      // only state 1 counts
    }
}
