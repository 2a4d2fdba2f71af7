/*
 * Drives trigger contacts, the enemy ray search, spawn placement and the collider randomizer, and
 * checks the flags, lists and log lines they leave behind. Tests that need a level or a profile go
 * through GameplayScope; the death zone damage and ray tests build bare objects on a HeadlessHost.
 * Contact is exercised in two ways: by calling OnTriggerEnter directly, which tests the handler
 * alone, and by stepping the host, which also brings in physics and layers. Two enemy subclasses
 * replace real enemies and write into lists: DamageRecorder when it is damaged, Walker when it is
 * started. Walker's list is static, so a test must clear it just before the spawning it wants to
 * measure.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>Contact colliders, the ray fan search, enemy spawn points and the collider randomizer.</summary>
public class ContactAndRandomTests
{
    private static TestPiece Small() => TestPiece.SmallLine();
    private static clSnakeBall Head => GameplayScope.Head;

    /// <summary>
    /// Returns the collider and not the zone script, because the collider is what OnTriggerEnter
    /// receives. The script sits on the same object, so a handler can reach it, its type and its
    /// optional sentry from there.
    /// </summary>
    private static BoxCollider Zone(clEnemyToEnemyCollider.eColliderType type, clSentry? sentry = null)
    {
        var go = new GameObject("Zone");
        var c = go.AddComponent<BoxCollider>();
        var z = go.AddComponent<clEnemyToEnemyCollider>();
        z.colliderType = type;
        z.sentryScript = sentry;
        return c;
    }

    [Theory]
    [InlineData(clEnemyToEnemyCollider.eColliderType.DEATH_ZONE, false, false, true)]
    [InlineData(clEnemyToEnemyCollider.eColliderType.DEATH_ZONE, true, false, false)]   // invincible
    [InlineData(clEnemyToEnemyCollider.eColliderType.SENTRY, false, true, true)]
    [InlineData(clEnemyToEnemyCollider.eColliderType.SENTRY, false, false, true)]       // no sentry script: logged, still lost
    [InlineData(clEnemyToEnemyCollider.eColliderType.FINISH_LINE, false, false, false)]
    public void The_player_trigger_meets_the_level_colliders(clEnemyToEnemyCollider.eColliderType type, bool invincible, bool withSentry, bool lost)
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        var trigger = g.Jumper.gameObject.AddComponent<clPlayerEnemyCollider>();
        trigger.jumper = g.Jumper;
        g.Jumper.isInvincible = invincible;
        var sentry = withSentry ? new GameObject("Sentry").AddComponent<clSentry>() : null;
        if (sentry is not null) sentry.currentState = clSentry.eState.SEEK;   // chasing when touched
        // The handler is called by hand, so layers and the collision matrix play no part in these
        // rows. The next test covers the route through the engine.
        trigger.OnTriggerEnter(Zone(type, sentry));
        Assert.Equal(lost, g.Jumper.willDie);
        if (type == clEnemyToEnemyCollider.eColliderType.SENTRY)
        {
            if (sentry is not null) Assert.False(sentry.isFollowingPlayer);
            else Assert.Contains("ERROR: No sentry script attached to Sentry defined enemy collider!", g.Log.Lines);
        }
    }

    [Theory]
    [InlineData(true, true)]     // a death zone on the "Collision" layer meets the player's trigger
    [InlineData(false, false)]   // on the walls layer the matrix keeps it from the trigger
    public void The_engine_calls_the_player_trigger_where_the_snake_head_is(bool onCollisionLayer, bool lost)
    {
        // The scope is declared inside the try block, so it is disposed at the end of that block
        // and the finally clause runs after it. The layer names therefore stay defined for as long
        // as the engine objects exist.
        try
        {
            using var g = new GameplayScope();
            clGameLayers.Define();   // after the scope's reset, before the engine is built
            g.Hardcoded(0, Small());
            g.StartPlaying();
            var zone = Zone(clEnemyToEnemyCollider.eColliderType.DEATH_ZONE);
            zone.gameObject.layer = LayerMask.NameToLayer(onCollisionLayer ? clGameDefs.cLAYERMASK_COLLISION : clGameDefs.cLAYERMASK_WALLS);
            // The zone is put on the snake's head and not on the jumper object, because the
            // contact point is expected to follow the head.
            zone.transform.position = Head.transform.position;
            g.Host.Run(3);
            Assert.Equal(lost, g.Jumper.willDie);
            // Checked in both rows. When the layer blocks the contact, this shows that the trigger
            // really was at the head, so a miss cannot be blamed on position.
            Assert.Equal(Head.transform.position, g.Jumper.ContactPosition);
            Assert.Equal(lost, g.Log.Lines.Contains("collision: Zone"));   // the player object hears its trigger's contacts too
        }
        finally { LayerMask.ResetNames(); }
    }

    [Fact]
    public void The_exit_trigger_wins_while_steering()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        g.StartPlaying();
        var exit = new GameObject("ExitCollider").AddComponent<BoxCollider>();
        // No step has run since play began, so finishedLevel can come from this one call alone.
        // The logged line is "collision: " followed by the name of the touched object, which is
        // why the object's name reappears in the check below.
        g.Jumper.OnTriggerEnter(exit);
        Assert.Contains("collision: ExitCollider", g.Log.Lines);
        Assert.True(g.Jumper.finishedLevel);
    }

    [Fact]
    public void A_death_zone_damages_only_ordinary_enemies_in_play()
    {
        using var host = new HeadlessHost();
        var zoneGo = new GameObject("Zone");
        // A width of 20 centred on the origin covers x from -10 to 10, so the enemies at -5, 0 and
        // 5 all lie inside. Whatever separates their outcomes is type or availability, not
        // position.
        zoneGo.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 2f);
        var zone = zoneGo.AddComponent<clEnemyToEnemyCollider>();
        zone.colliderType = clEnemyToEnemyCollider.eColliderType.DEATH_ZONE;
        var hits = new List<int>();
        void Enemy(int type, bool available, float x)
        {
            var go = new GameObject("E");
            go.transform.position = new Vector3(x, 0f, 0f);
            var e = go.AddComponent<DamageRecorder>();
            e.factoryType = type;
            e.isAvailable = available;
            e.Hits = hits;
            go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        // The three calls differ in one condition at a time: type 1 in play, type 1 still marked
        // available, and type 2 in play. The first is the one that may be damaged.
        Enemy(1, false, -5f);
        Enemy(1, true, 0f);
        Enemy(2, false, 5f);
        host.Run(3);   // the zone meets all three in its first fixed step and keeps touching them
        // A single entry proves two things: the other two enemies were spared, and lasting contact
        // over the three steps did not damage the first one again.
        Assert.Equal(new[] { 1 }, hits);
    }

    public sealed class DamageRecorder : clEnemyBase
    {
        /// <summary>
        /// Can be replaced from outside, so several enemies may write to one shared list. The death
        /// zone test does that before the first step; the ray test leaves the default list alone.
        /// </summary>
        public List<int> Hits = new();
        public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2) { }
        public override void KillFX() { }
        public override void PauseAnimations() { }
        public override void UnPauseAnimations() { }
        public override float NotifyTakeDamage(float damageVal) { Hits.Add(factoryType); return damageVal; }
        public override float GetMaxHP() => 1f;
        public override float GetCurrentHP() => 1f;
    }

    [Fact]
    public void The_ray_fan_reports_the_nearest_enemy_and_walls_block()
    {
        using var host = new HeadlessHost();
        clGameLayers.Define();
        // These lookups must come after Define, which sets up the names they are resolved against.
        int enemyLayer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_ENEMY), wallLayer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_WALLS);
        var factory = new GameObject("F").AddComponent<clEnemyFactory>();
        // Put stores each enemy in the slot equal to its id, so an enemyID reported by the search
        // is also an index into this array.
        factory.enemyArray = new clEnemyBase?[3];
        clEnemyBase Put(int id, Vector3 pos)
        {
            var root = new GameObject("Enemy" + id);
            var e = root.AddComponent<DamageRecorder>();
            e.id = id;
            root.transform.position = pos;
            // The collider and the enemy layer go on a child while the enemy script stays on the
            // root. The search therefore has to get from the collider it hit to the enemy that
            // owns it, and could not pass by looking at the hit object alone.
            var body = new GameObject("Body");
            body.transform.SetParent(root.transform, false);
            body.layer = enemyLayer;
            body.AddComponent<SphereCollider>().radius = 1f;
            factory.enemyArray[id] = e;
            return e;
        }
        Put(0, new Vector3(0, 0, 10));   // ahead, far
        Put(1, new Vector3(6, 0, 0));    // to the right, nearer
        Put(2, new Vector3(-3, 0, 0));   // to the left, nearest, but behind a wall
        var wall = new GameObject("Wall");
        wall.layer = wallLayer;
        // The wall fills x from -1.6 to -1.4, while the surface of enemy 2 starts at x = -2. A ray
        // going left from the origin meets the wall first.
        wall.transform.position = new Vector3(-1.5f, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 4f, 4f);
        host.Step();

        var found = new clEnemyFactory.stRayFoundNearestEnemy();
        // With radius 1, the surface of enemy 1 is 5 away along +X and that of enemy 0 is 9 away
        // along +Z, so enemy 1 wins. Enemy 2 would be nearest at 2, but the wall hides it. The
        // direction check shows that a fan of four starting at +Z contains a ray along +X.
        Assert.True(factory.RayfindNearestEnemy(ref found, Vector3.UnitZ, 4, Vector3.Zero, 50f));
        Assert.Equal(1, found.enemyID);
        Assert.True(Vector3.Distance(Vector3.UnitX, found.foundDirection) < 1e-4f);

        // The same struct is passed again while it still holds enemy 1, so the search has to
        // overwrite the earlier result.
        Assert.True(factory.RayfindNearestEnemy(ref found, Vector3.UnitZ, 1, Vector3.Zero, 50f));
        Assert.Equal(0, found.enemyID);   // one ray, straight ahead
        // With zero rays nothing can be found. The call must return false and also replace the old
        // id 0 with -1, or a caller reading the struct would take the previous enemy for a new
        // hit.
        Assert.False(factory.RayfindNearestEnemy(ref found, -Vector3.UnitZ, 0, Vector3.Zero, 50f));
        Assert.Equal(-1, found.enemyID);
    }

    /// <summary>An ordinary enemy that records where it was started.</summary>
    public sealed class Walker : clEnemyBase
    {
        /// <summary>
        /// Static because the engine creates the walkers through a template, so the test holds no
        /// reference to them. It outlives a single test, hence the Clear calls.
        /// </summary>
        public static readonly List<Vector3> Started = new();
        /// <summary>
        /// The base Init runs first so that it cannot overwrite the two values set here, which mark
        /// the walker as in use and give it state 1.
        /// </summary>
        public override void Init() { base.Init(); isAvailable = false; currentState = 1; }
        public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2) => Started.Add(pos);
        public override void KillFX() { }
        public override void PauseAnimations() { }
        public override void UnPauseAnimations() { }
        public override float NotifyTakeDamage(float damageVal) => damageVal;
        public override float GetMaxHP() => 1f;
        public override float GetCurrentHP() => 1f;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Every_spawn_point_gets_an_enemy_at_level_start(int points)
    {
        using var g = new GameplayScope();
        var piece = Small();
        for (int i = 0; i < points; i++) piece.EnemySpawn(new Vector3(i * 3f, 1f, 5f));
        g.Hardcoded(0, piece);
        // Cleared before the start, because the placements measured here happen while the engine
        // starts.
        Walker.Started.Clear();
        g.StartEngine(configure: e =>
        {
            e.enemyFactory!.enemyTemplates[1] = new Template("Test/Walker", go => go.AddComponent<Walker>());
            // Five cached enemies cover the largest row, which has three points, so a missing
            // enemy cannot be put down to an empty cache.
            e.enemyFactory.enemyTypeCacheCount[1] = 5;
        });
        var expected = Enumerable.Range(0, points).Select(i => new Vector3(i * 3f, 0.3f, 5f));
        // Both sides are sorted by X, so the order in which points are served is not part of the
        // contract. X and Z are kept exactly, while a point placed at height 1 yields a start
        // height of 0.3. With zero points both sequences are empty.
        Assert.Equal(expected.OrderBy(v => v.X), Walker.Started.OrderBy(v => v.X));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]   // more than there are points: logged, none placed
    public void A_partial_count_takes_distinct_points(int target, int placed)
    {
        using var g = new GameplayScope();
        var piece = Small();
        for (int i = 0; i < 3; i++) piece.EnemySpawn(new Vector3(i * 3f, 1f, 5f));
        g.Hardcoded(0, piece);
        g.StartEngine(configure: e =>
        {
            e.enemyFactory!.enemyTemplates[1] = new Template("Test/Walker", go => go.AddComponent<Walker>());
            // Starting the level already uses three walkers for the three points. Ten leaves
            // seven, enough for a request of four, so that row fails for lack of points and not of
            // enemies.
            e.enemyFactory.enemyTypeCacheCount[1] = 10;
        });
        // Cleared after the start this time, to drop the three walkers placed by the level itself
        // and count just those from SpawnEnemies.
        Walker.Started.Clear();
        g.Platform.SpawnEnemies(target);
        Assert.Equal(placed, Walker.Started.Count);
        Assert.Equal(placed, Walker.Started.Distinct().Count());
        if (placed == 0) Assert.Contains("ERROR: attempting to generate more enemies at platform than available spawn nodes: 00", g.Log.Lines);
    }

    [Fact]
    public void Spawn_index_drawing_reports_bad_sizes()
    {
        using var g = new GameplayScope();
        var p = new GameObject("P").AddComponent<clPlatformBase>();
        // Starts with the wrong length and with 9, which is no valid index here, so leftovers
        // would fail the check. Asking for 3 indexes from a pool of 2 raises the pool to 3, and
        // the result must then be 0, 1 and 2 in some order.
        int[] picks = [9];
        p.GenerateRandomSpawnListIndexes(3, 2, ref picks);
        Assert.Contains("ERROR: index pool is smaller than the final array size. Fixing pool max to array size", g.Log.Lines);
        Assert.Equal(new[] { 0, 1, 2 }, picks.OrderBy(x => x));
        p.GenerateRandomSpawnListIndexes(0, 2, ref picks);
        Assert.Contains("ERROR: final array Size < 1", g.Log.Lines);
    }

    private static GameObject[] Objects(int n) => Enumerable.Range(0, n).Select(i => new GameObject("O" + i)).ToArray();

    [Theory]
    [InlineData(clLevelColliderRandomizer.eActivationMode.JUST_ONE, 1)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL, 6)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL_BUT_ONE, 5)]
    public void Randomizers_of_one_level_share_their_choice(clLevelColliderRandomizer.eActivationMode mode, int shown)
    {
        using var g = new GameplayScope(seed: 3);
        g.Profile.mSetLevel(5);
        var a = Objects(6);
        var b = Objects(6);
        foreach (var objs in new[] { a, b })
        {
            var r = new GameObject("R").AddComponent<clLevelColliderRandomizer>();
            r.mode = mode;
            r.objectsToActivate = objs;
        }
        g.Host.Step();
        Assert.Equal(shown, a.Count(o => o.activeSelf));
        // In the JUST_ONE and ALL_BUT_ONE rows the count alone would allow a different odd one out
        // in each group. Comparing the patterns position by position proves that both randomizers
        // used the same choice.
        Assert.Equal(a.Select(o => o.activeSelf), b.Select(o => o.activeSelf));
        Assert.Equal(5, clLevelColliderRandomizer.currentLevel);
    }

    [Fact]
    public void All_random_hides_objects_beyond_the_shared_pattern()
    {
        using var g = new GameplayScope(seed: 11);
        // Two more than the 50 entries compared with randomArray below. Objects 50 and 51 have no
        // entry of their own and must end up hidden.
        var objs = Objects(52);
        var r = new GameObject("R").AddComponent<clLevelColliderRandomizer>();
        r.mode = clLevelColliderRandomizer.eActivationMode.ALL_RANDOM;
        r.objectsToActivate = objs;
        r.randomizeRotation = true;
        g.Host.Step();
        Assert.Contains("ERROR: objects to activate array is longer than the random array memory buffer. Out of range objects will be disabled!", g.Log.Lines);
        for (int i = 0; i < 50; i++) Assert.Equal(clLevelColliderRandomizer.randomArray[i], objs[i].activeSelf);
        Assert.False(objs[50].activeSelf || objs[51].activeSelf);
        // The randomizer switches itself off once it has made its choice.
        Assert.False(r.enabled);
    }
}
