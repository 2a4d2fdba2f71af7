/*
 * Runs spawn regions, sentries, node movers and hazards inside an Arena, which supplies the host,
 * the player and the captured log. The helpers build scene points and regions, and Placed turns
 * the live enemies into a sorted list that can be compared. A test sets fields right after
 * AddComponent, advances a chosen number of frames, then reads states, counters and log lines. The
 * frame counts matter, since regions start late and delays run on game time.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Elements;

/// <summary>Spawn regions in their modes and shapes, sentries, node movers and hazards.</summary>
public sealed class RegionAndHazardTests
{
    private static Transform Point(Vector3 p)
    {
        var go = new GameObject("P");
        go.transform.position = p;
        return go.transform;
    }

    /// <summary>
    /// The component wakes inside AddComponent, before set runs, so a region has to read its
    /// settings later. The enemy type is assigned first so that set may override it.
    /// </summary>
    private static clSpawnRegion Region(Action<clSpawnRegion> set)
    {
        var go = new GameObject("Region");
        var r = go.AddComponent<clSpawnRegion>();
        r.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_A;
        set(r);
        return r;
    }

    /// <summary>
    /// Sorting by Z and then X makes the result independent of the order in which enemies were
    /// spawned or are stored.
    /// </summary>
    private static List<Vector3> Placed(Arena a) =>
        a.InPlay<clEnemy_A>().Select(e => e.transform.position).OrderBy(p => p.Z).ThenBy(p => p.X).ToList();

    [Fact]
    public void A_rect_region_fills_its_grid_from_the_first_corner_toward_plus_x_and_minus_z()
    {
        using var a = new Arena();
        Region(r =>
        {
            r.shape = clSpawnRegion.eShape.RECT;
            r.spawnPoints = [Point(new Vector3(0, 0, 0)), Point(new Vector3(4, 0, 2))];
            r.columnCount = 3;
            r.rowCount = 2;
        });
        a.Host.Run(4);   // it initialises on its third frame and bursts once
        // Three columns across 4 units give x = 0, 2, 4, and two rows across 2 units lie 2 apart.
        // The rows run from the first corner toward minus z, so they stand at 0 and -2 although
        // the second corner has z = +2.
        Assert.Equal(new[] { new Vector3(0, 0, -2), new Vector3(2, 0, -2), new Vector3(4, 0, -2), new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) }, Placed(a));
        // The first region made in an arena gets id 0, and its enemies carry that id.
        Assert.Equal(0, a.InPlay<clEnemy_A>().First().spawnRegionGUID);
    }

    [Fact]
    public void A_burst_visits_no_more_points_than_it_may_even_when_chance_skips_some()
    {
        using var a = new Arena(seed: 5);
        var region = Region(r =>
        {
            r.spawnPoints = Enumerable.Range(0, 5).Select(i => Point(new Vector3(i * 4f, 0, 0))).ToArray();
            r.amountPerBurst = 3;
            r.randomness = clSpawnRegion.eRandom.PROBABILITY;
            // The points stand at x = 0, 4, 8, 12 and 16, and a burst may visit three, so 8 is the
            // furthest x allowed. A point skipped by chance still uses up one of the three visits.
            r.randomRange = 2;
        });
        a.Host.Run(4);
        Assert.All(Placed(a), p => Assert.True(p.X <= 8f, $"point {p} is past the third"));
        // The counter follows enemies really placed, not points visited, so it may be below 3.
        Assert.Equal(region.spawnedCount, Placed(a).Count);
    }

    [Fact]
    public void An_endless_region_keeps_at_most_its_maximum_alive_and_refills_after_a_kill()
    {
        using var a = new Arena();
        var region = Region(r =>
        {
            r.mode = clSpawnRegion.eMode.ENDLESS_ON_START;
            r.rate = 1f;
            // Fewer than the three points, so the cap and not the number of points is what limits
            // the region.
            r.maxInstances = 2;
            r.spawnPoints = [Point(new Vector3(0, 0, 0)), Point(new Vector3(5, 0, 0)), Point(new Vector3(10, 0, 0))];
        });
        a.Host.Run(3 + 62);
        Assert.Equal(2, a.InPlay<clEnemy_A>().Count());
        // These frames give the region time for further bursts; a count that stays at 2 shows that
        // the cap holds.
        a.Host.Run(120);
        Assert.Equal(2, a.InPlay<clEnemy_A>().Count());
        a.InPlay<clEnemy_A>().First().NotifyTakeDamage(1f);
        // The kill lowers the count during the damage call itself, with no frame in between.
        Assert.Equal(1, region.activeCount);
        a.Host.Run(61);
        Assert.Equal(2, region.activeCount);
        // Two from the start plus one replacement make 3: spawnedCount is a running total and does
        // not drop when an enemy dies, unlike activeCount.
        Assert.Equal(3, region.spawnedCount);
    }

    [Fact]
    public void Regions_wait_for_their_level_range_and_sound_settings()
    {
        using var a = new Arena();
        var profile = new GameObject("Profile").AddComponent<Pellmoor.Progression.clProfileManager>();
        clGameRefs.pProfileManager = profile;
        profile.mSetLevel(4);
        // The profile is at level 4, one short of the 5 required, so this region must stop without
        // spawning.
        var high = Region(r => { r.requiresLevel = 5; r.spawnPoints = [Point(Vector3.Zero)]; });
        var ranged = Region(r =>
        {
            r.mode = clSpawnRegion.eMode.ONCE_IN_RANGE;
            r.range = 20f;
            r.spawnPoints = [Point(new Vector3(60, 0, 0))];
        });
        // The region and its spawn point both stand at x = 60, so the distance to the player is
        // the same from either.
        ranged.transform.position = new Vector3(60f, 0f, 0f);
        // No maxInstances is set here, so the default of -1, meaning no limit, applies, and
        // endless mode refuses that.
        var endless = Region(r => { r.mode = clSpawnRegion.eMode.ENDLESS_ON_START; r.spawnPoints = [Point(Vector3.Zero)]; });
        var badRect = Region(r => { r.shape = clSpawnRegion.eShape.RECT; r.spawnPoints = [Point(Vector3.Zero)]; });
        a.Host.Run(10);
        Assert.Equal(clSpawnRegion.eState.STOPPED, high.currentState);
        // Out of range is a wait and not a refusal: the region stays ACTIVE with nothing spawned,
        // while the other three are STOPPED.
        Assert.Equal(clSpawnRegion.eState.ACTIVE, ranged.currentState);
        Assert.Equal(clSpawnRegion.eState.STOPPED, endless.currentState);
        Assert.Contains("ERROR: When in an endless, the maximum instances param cannot be infinite(-1)! Disabling spawnRegion", a.Log.Lines);
        Assert.Equal(clSpawnRegion.eState.STOPPED, badRect.currentState);
        Assert.Contains("ERROR: Two spawned points to form a rect expected for spawnRegion", a.Log.Lines);
        Assert.Empty(a.InPlay<clEnemy_A>());
        // At x = 50 the player is 10 units away, inside the range of 20, so the region spawns its
        // one enemy and then stops.
        a.PlacePlayer(new Vector3(50f, 0f, 0f));
        a.Host.Run(2);
        Assert.Single(a.InPlay<clEnemy_A>());
        Assert.Equal(clSpawnRegion.eState.STOPPED, ranged.currentState);
    }

    [Fact]
    public void A_kill_told_to_the_wrong_region_changes_neither()
    {
        using var a = new Arena();
        var one = Region(r => r.spawnPoints = [Point(Vector3.Zero)]);
        var other = Region(r => r.spawnPoints = [Point(new Vector3(9, 0, 0))]);
        a.Host.Run(4);
        var mine = a.InPlay<clEnemy_A>().First(e => e.spawnRegion == one);
        // This must come before the real kill, because the kill clears the enemy's link to its
        // region.
        other.NotifyEnemyKilled(mine.id);
        Assert.Contains("ERROR: Spawnregion was notified of enemy kill which belongs to someone else", a.Log.Lines);
        Assert.Equal((1, 1), (one.activeCount, other.activeCount));
        mine.NotifyTakeDamage(1f);
        // A real kill lowers the owner's count alone, from 1 to 0, and the enemy lets go of the
        // region.
        Assert.Equal((0, 1), (one.activeCount, other.activeCount));
        Assert.Null(mine.spawnRegion);
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(false, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    public void Sentries_and_node_movers_patrol_back_and_forth_or_in_a_loop(bool backForth, int[] order)
    {
        using var a = new Arena();
        var nodes = new[] { Point(new Vector3(0, 0, 0)), Point(new Vector3(10, 0, 0)), Point(new Vector3(10, 0, 10)) };
        var sentry = new GameObject("Sentry").AddComponent<clSentry>();
        sentry.isMover = true;
        sentry.isMoveBackForth = backForth;
        sentry.moveNodeArray = nodes;
        var mover = new GameObject("Mover").AddComponent<clObstacleInterpolator>();
        mover.isMover = true;
        mover.isMoveBackForth = backForth;
        mover.moveSpeed = 2f;
        mover.moveNodeArray = nodes;
        a.Host.Step();
        var seenSentry = new List<int> { sentry.moveCurrentIndex };
        var seenMover = new List<int> { mover.moveCurrentIndex };
        // The limit of 2000 frames makes a mover that gets stuck fail the comparison below instead
        // of hanging the run.
        for (int i = 0; i < 2000 && (seenSentry.Count < order.Length || seenMover.Count < order.Length); i++)
        {
            a.Host.Step();
            // An index is noted only when it changes, so each list holds the order of the nodes
            // and not the time spent on them.
            if (sentry.moveCurrentIndex != seenSentry[^1]) seenSentry.Add(sentry.moveCurrentIndex);
            if (mover.moveCurrentIndex != seenMover[^1]) seenMover.Add(mover.moveCurrentIndex);
        }
        // The two move at different speeds, so one list may grow past the expected length while
        // the other catches up; Take cuts off the surplus.
        Assert.Equal(order, seenSentry.Take(order.Length));
        Assert.Equal(order, seenMover.Take(order.Length));
        Assert.Equal(5f / 10f, sentry.moveSpeed, 3);   // 5 units a second over 10-unit legs
    }

    [Fact]
    public void A_sentry_chases_a_near_player_and_walks_back_when_touched()
    {
        using var a = new Arena();
        var sentry = new GameObject("Sentry").AddComponent<clSentry>();
        sentry.isMover = true;
        sentry.moveNodeArray = [Point(new Vector3(0, 0, 0)), Point(new Vector3(0, 0, 20))];
        // The player stands about 6.7 units from the first node on the ground plane (6 across, 3
        // ahead), close enough to draw the sentry off its patrol.
        a.PlacePlayer(new Vector3(6f, -2.2f, 3f));
        a.Host.Run(5);
        Assert.Equal(clSentry.eState.SEEK, sentry.currentState);
        var zoneGo = new GameObject("SentryZone") { layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_COLLISION) };
        var zone = zoneGo.AddComponent<clEnemyToEnemyCollider>();
        zone.colliderType = clEnemyToEnemyCollider.eColliderType.SENTRY;
        zone.sentryScript = sentry;
        var trigger = a.Player.gameObject.AddComponent<clPlayerEnemyCollider>();
        trigger.jumper = a.Player;
        // The trigger callback is called by hand, so both results below must be set inside the
        // call, without a physics step or a frame.
        trigger.OnTriggerEnter(zoneGo.AddComponent<SphereCollider>());
        Assert.True(a.Player.willDie);
        Assert.Equal(clSentry.eState.RETURN, sentry.currentState);
        // With the player moved far away the sentry cannot start a new chase on its way back, so
        // it can reach its path and take up PATROL again.
        a.PlacePlayer(new Vector3(0f, 0f, 500f));
        a.Host.Run(300);
        Assert.Equal(clSentry.eState.PATROL, sentry.currentState);
    }

    [Fact]
    public void A_smasher_strikes_after_its_delay_and_again_every_retrigger_delay()
    {
        using var a = new Arena();
        var go = new GameObject("Smasher");
        var anim = go.AddComponent<Animator>();
        int entered = 0;
        float last = 1f;
        // The states are registered under the hazard's own names, since it plays them by those
        // constants.
        anim.RegisterState(clHazard.cANIM_HAMMER_SMASHER_IDLE, 1f, true, null);
        // A strike is counted when the clip time falls below the last one seen, which means that
        // the clip has started again. Because last begins at 1, the first sample of the first
        // strike counts too.
        anim.RegisterState(clHazard.cANIM_HAMMER_SMASHER, 0.5f, false, t => { if (t < last) entered++; last = t; });
        var h = go.AddComponent<clHazard>();
        h.hazardType = clHazard.eHazardType.HAMMER_SMASHER;
        h.animator = anim;
        h.activationDelay = 0.5f;
        h.retriggerDelay = 1f;
        a.Host.Run(20);
        // Until the activation delay is over the animator is held at speed 0, not merely left
        // idling.
        Assert.Equal(0f, anim.speed);
        a.Host.Run(20);
        Assert.True(anim.IsInState(clHazard.cANIM_HAMMER_SMASHER));
        Assert.Equal(1, h.activationStage);
        a.Host.Run(130);   // two more retrigger delays
        // One strike after the 0.5 s delay and one for each of the two retrigger delays of 1 s
        // make three.
        Assert.Equal(3, entered);
    }

    [Fact]
    public void A_pendulum_without_an_animator_switches_itself_off_with_a_line()
    {
        using var a = new Arena();
        var h = new GameObject("Pendulum").AddComponent<clHazard>();
        h.hazardType = clHazard.eHazardType.BALL_PENDULUM;
        a.Host.Step();
        // The missing animator is found during the first frame; the hazard logs it and switches
        // itself off, so it cannot report it again from Update.
        Assert.False(h.enabled);
        Assert.Contains("ERROR: Ball pendulum hazard is expected to have an animator assigend!", a.Log.Lines);
    }
}
