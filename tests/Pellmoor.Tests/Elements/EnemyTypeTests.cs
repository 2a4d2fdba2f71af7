/*
 * Puts enemies, pickups and doors into an Arena, moves the player or a collider to them and steps
 * the world a counted number of frames. Pooled things come from Arena.Spawn and have gone back
 * once isAvailable is true, while doors are instantiated from their templates and find their keys
 * in the pool. Many rules are tuned through static fields. A test sets those after building its
 * Arena, whose constructor resets the run state, and before the spawn that should use them. Frames
 * are a sixtieth of a second, so Run(60) is one second.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Elements;

/// <summary>The enemy types, pickups and doors in a world with contacts.</summary>
public sealed class EnemyTypeTests
{
    /// <summary>
    /// Must equal the place where WithProjectiles appends the template: the factory's own entries
    /// take 0 to 6, so the added one is 7. Another default entry would shift it.
    /// </summary>
    private const int cB = 7;   // the projectile's index in these tests' pool

    /// <summary>
    /// Arena calls this after the factory's default set-up and before Factory.Init, so the pool is
    /// built with the extra type. Both arrays grow by one together, since a type's index is shared
    /// between its template and its cache count (4 here).
    /// </summary>
    private static Arena WithProjectiles(int seed = 0) => new(seed, f =>
    {
        f.enemyTypeCacheCount = [.. f.enemyTypeCacheCount, 4];
        f.enemyTemplates = [.. f.enemyTemplates, Resources.Load(EnemyTemplates.cENEMY_B_PATH)];
    });

    [Fact]
    public void A_projectile_spends_its_hit_points_on_the_chasers_it_passes()
    {
        using var a = WithProjectiles();
        clEnemy_B.defaultHP = 3f;
        clEnemy_E.defaultHP = 2f;
        // Keeps kings out, so both chasers are plain ones.
        clEnemy_E.maxKingCount = 0;
        var first = a.Spawn<clEnemy_E>(5, new Vector3(0f, 0f, 10f));
        var second = a.Spawn<clEnemy_E>(5, new Vector3(0f, 0f, 20f));
        // Flies along +Z through both chasers. The first costs it 2 of its 3 hit points, and the
        // remaining 1 takes the second from 2 to 1. The player stays at z -200 throughout, so the
        // gold asserted below is paid for the kill and not picked up by touch.
        var bolt = a.Spawn<clEnemy_B>(cB, new Vector3(0f, 0f, 0f), Vector3.UnitZ, 0, 30);
        a.Host.Run(50);
        Assert.True(first.isAvailable, "the first chaser (2 hp) dies to the 3 hp bolt");
        Assert.False(second.isAvailable);
        Assert.Equal(1f, second.hp);        // the bolt had 1 left for it
        Assert.True(bolt.isAvailable, "the bolt is used up on the second");
        Assert.Equal(1, a.Player.collectedGold);   // a chaser drops one gold
    }

    [Fact]
    public void A_projectile_lives_one_second_and_a_wall_stops_it()
    {
        using var a = WithProjectiles();
        var free = a.Spawn<clEnemy_B>(cB, new Vector3(0f, 0f, 0f), Vector3.UnitX, 0, 5);
        var walled = a.Spawn<clEnemy_B>(cB, new Vector3(0f, 0f, 30f), Vector3.UnitX, 1, 20);
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_WALLS) };
        // The wall covers z 28 to 32 and its near face is at x 5.5, so it stands in the way of the
        // second bolt only; the free one flies at z 0.
        wall.transform.position = new Vector3(6f, 1.5f, 30f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 4f, 4f);
        a.Host.Run(20);
        Assert.True(walled.isAvailable);
        Assert.False(free.isAvailable);
        // 65 frames in all, 1.08 s, just past the one-second life; at 20 frames the free bolt was
        // still flying.
        a.Host.Run(45);
        Assert.True(free.isAvailable);
        // Read after the bolt has gone back to the pool: hitting the wall neither spends its hit
        // points nor clears them.
        Assert.Equal(0.5f, walled.hp);   // skin 1 halves the hit points
    }

    [Theory]
    [InlineData(false)]   // resting: pays on the next frame
    [InlineData(true)]    // thrown: touched in flight, pays only when it lands (0.6 s of arc)
    public void A_touched_coin_pays_ten_into_the_run(bool thrown)
    {
        using var a = new Arena();
        // The first parameter chooses the start: 0 throws the coin into its arc, -1 lays it down
        // at rest.
        var coin = a.Spawn<clCoin>(0, new Vector3(0f, 0f, 5f), Vector3.Zero, thrown ? 0 : -1);
        a.PlacePlayer(new Vector3(0f, 0f, 5f));
        a.Host.Run(2);
        // The touch is recorded at once in both cases, but the gold is a separate, later step. The
        // thrown coin is therefore already collected here while the player still has 0.
        Assert.True(coin.hasBeenCollected);
        if (thrown)
        {
            Assert.Equal(0, a.Player.collectedGold);
            Assert.Equal(clCoin.STATE_ARCH, coin.currentState);
        }
        a.Host.RunUntil(() => a.Player.collectedGold > 0, 60);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.Player.collectedGold);
        Assert.True(coin.isAvailable);
        Assert.Contains(a.Host.World.Behaviours, b => b.name == clGameDefs.cPARTICLE_COLLECT_COIN);
    }

    [Fact]
    public void A_coin_removed_by_damage_pays_nothing()
    {
        using var a = new Arena();
        var coin = a.Spawn<clCoin>(0, new Vector3(0f, 0f, 5f));
        // Damage takes the coin out of play by a path that skips payment. The dispenser's count
        // must still drop back to 0, as it does for any return to the pool tested here.
        coin.NotifyTakeDamage(1f);
        a.Host.Run(2);
        Assert.True(coin.isAvailable);
        Assert.Equal(0, a.Player.collectedGold);
        Assert.Equal(0, a.Dispenser.enemyCount);
    }

    [Fact]
    public void Locked_doors_take_the_theme_colours_in_turn_and_open_when_their_key_is_picked_up()
    {
        using var a = new Arena();
        var template = Resources.Load(EnemyTemplates.cLOCKED_DOOR_PATH)!;
        var doors = Enumerable.Range(0, 5).Select(i =>
        {
            var d = template.Instantiate().GetComponent<clDoor>()!;
            d.transform.position = new Vector3(i * 20f, 0f, 40f);
            // ToList matters: the query is lazy, and without it each later use of doors would
            // instantiate five new ones.
            return d;
        }).ToList();
        // Doors take their colour and claim their key during this step, so their positions are set
        // before it.
        a.Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, doors.Select(d => d.doorColorIndex));   // four locked-door colours
        var mats = Pellmoor.Fx.clThemeManager.GetInstance()!.lockedDoorMaterials;
        // Pool order says nothing about which key belongs to which door. Sorting by GUID lines
        // keys[i] up with doors[i], which the check on index 2 confirms.
        var keys = a.InPlay<clEnemy_C>().OrderBy(k => k.doorGUID).ToList();
        Assert.Equal(4, keys.Count);   // the pool holds four keys: the fifth door stays without one
        Assert.DoesNotContain(keys, k => k.doorGUID == doors[4].doorGUID);
        Assert.Same(mats[2], keys[2].mrKey!.sharedMaterial);
        Assert.Equal(doors[2].doorGUID, keys[2].doorGUID);
        a.Host.Run(10);
        Assert.All(doors, d => Assert.Equal(clDoor.eState.CLOSED, d.currentState));   // running into a locked door does nothing

        // Only door 1 may react: the key carries the GUID of its door, and door 0 is checked at
        // the end as the control.
        a.PlacePlayer(keys[1].transform.position);
        a.Host.Run(3);
        Assert.True(keys[1].isAvailable);
        Assert.Equal(clDoor.eState.OPENING, doors[1].currentState);
        a.Host.Run(60);   // sinks 0.128 a step: below -3 after 24 steps
        Assert.Equal(clDoor.eState.OPEN, doors[1].currentState);
        Assert.False(doors[1].gameObject.activeSelf);
        Assert.Equal(clDoor.eState.CLOSED, doors[0].currentState);
    }

    [Fact]
    public void A_normal_door_opens_for_the_player_and_sinks_away()
    {
        using var a = new Arena();
        var door = Resources.Load(EnemyTemplates.cDOOR_PATH)!.Instantiate().GetComponent<clDoor>()!;
        door.transform.position = new Vector3(0f, 0f, 10f);
        a.Host.Step();
        Assert.Same(Pellmoor.Fx.clThemeManager.GetInstance()!.normalDoorMaterial, door.mr!.sharedMaterial);
        // The body's radius is 2.2, so from z 8 it reaches z 10.2 and touches the door at z 10
        // without standing in it.
        a.PlacePlayer(new Vector3(0f, 0f, 8f));
        a.Host.Run(2);
        Assert.Equal(clDoor.eState.OPENING, door.currentState);
        Assert.Same(Pellmoor.Fx.clThemeManager.GetInstance()!.normalDoorOpening, door.mr.sharedMaterial);
        a.Host.Run(30);
        Assert.False(door.gameObject.activeSelf);
    }

    [Fact]
    public void A_boulder_launched_with_sixty_gets_one_extra_bounce()
    {
        using var a = new Arena();
        var rock = a.Spawn<clEnemy_F>(6, new Vector3(0f, 6f, 0f), new Vector3(0f, 0f, 1f), 0, 60);
        // The modifier tells the bounces apart: it starts at 15 and the one bounce halves it to
        // 7.5.
        Assert.Equal(15f, rock.bounceForceMod);
        int bounces = 0;
        float lastMod = rock.bounceForceMod;
        for (int i = 0; i < 400 && !rock.isAvailable; i++)
        {
            a.Host.Step();
            // Moving lastMod down with each drop counts a bounce once, however many frames the
            // lower value lasts. A second bounce would lower it again and fail the count.
            if (rock.bounceForceMod < lastMod) { bounces++; lastMod = rock.bounceForceMod; }
        }
        Assert.Equal(1, bounces);
        Assert.Equal(7.5f, rock.bounceForceMod);
        Assert.True(rock.doneGroundSmashParticle);
        Assert.True(rock.transform.position.Z > 10f, "launched forward");
    }

    [Fact]
    public void A_boulder_falling_off_the_field_returns_to_the_pool()
    {
        using var a = new Arena();
        // The floor is 400 wide around the origin and ends at x 200, so nothing lies under x 500
        // and the boulder falls for the 200 frames.
        var rock = a.Spawn<clEnemy_F>(6, new Vector3(500f, 6f, 0f), Vector3.UnitX, 0, 10);   // beyond the floor
        a.Host.Run(200);
        Assert.True(rock.isAvailable);
        // Gravity is switched off on return, so the pooled body does not go on falling.
        Assert.False(rock.rb!.useGravity);
    }

    [Fact]
    public void A_chaser_follows_the_player_near_it_and_rests_on_the_ground_when_left_far_behind()
    {
        using var a = new Arena();
        // The arena's engine is disabled, so the test sets the live flag itself.
        clEngine.gameIsLive = true;
        clEnemy_E.maxKingCount = 0;
        var e = a.Spawn<clEnemy_E>(5, new Vector3(0f, 0f, 30f));
        a.PlacePlayer(Vector3.Zero);
        a.Host.Run(5);
        Assert.Equal(clEnemy_E.STATE_FOLLOW_PLAYER, e.currentState);
        a.Host.Run(60);
        Assert.True(e.transform.position.Z < 25f, $"it rolled toward the player: {e.transform.position}");
        // The chaser is below z 25 by now, which leaves it more than 175 from the player and sends
        // it to sleep. Coming back to 50 wakes it, so the limit lies between the two distances.
        a.PlacePlayer(new Vector3(0f, 0f, 200f));
        a.Host.Run(3);
        Assert.Equal(clEnemy_E.STATE_SLEEPING, e.currentState);
        Assert.Equal(0f, e.transform.position.Y);
        a.PlacePlayer(e.transform.position + new Vector3(0f, 0f, 50f));
        a.Host.Run(2);
        Assert.Equal(clEnemy_E.STATE_FOLLOW_PLAYER, e.currentState);
    }

    [Theory]
    [InlineData(8, 0, 19)]   // lerp(20, 10, 0.08) = 19.2, truncated
    [InlineData(100, 5, 10)]
    public void Kings_come_with_the_level(int level, int maxKings, int probability)
    {
        using var a = new Arena();
        var profile = new GameObject("Profile").AddComponent<Pellmoor.Progression.clProfileManager>();
        clGameRefs.pProfileManager = profile;
        profile.mSetLevel(level);
        // Reads the level through clGameRefs, so the profile has to be in place and levelled
        // first.
        clEnemy_E.StaticInit();
        Assert.Equal((maxKings, probability), (clEnemy_E.maxKingCount, clEnemy_E.kingProbability));
        var all = Enumerable.Range(0, 8).Select(i => a.Spawn<clEnemy_E>(5, new Vector3(i * 5f, 0f, 0f))).ToList();
        // Kings are drawn by chance, so only the cap and the agreement of the static counter with
        // the flags can be asserted, not an exact number.
        Assert.True(all.Count(e => e.isKing) <= maxKings);
        Assert.Equal(clEnemy_E.kingCount, all.Count(e => e.isKing));
        // A king killed and started again as a normal one shows the normal look.
        var king = all.FirstOrDefault(e => e.isKing);
        // With a cap of 0 there is no king, and the block is skipped.
        if (king is not null)
        {
            king.NotifyTakeDamage(1000f);
            clEnemy_E.kingProbability = 1000000;   // no king this time
            var again = a.Spawn<clEnemy_E>(5, Vector3.Zero);
            // The freed instance itself is reused, so whatever a king's start changed (flag,
            // particles, scale) has to be put back by the next start.
            Assert.Same(king, again);
            Assert.False(again.isKing);
            Assert.False(again.kingParticles!.activeSelf);
            Assert.Equal(again.defaultLocalScale, again.localScaleTarget);
        }
    }

    [Fact]
    public void A_chest_opened_by_the_player_spews_twenty_coins_and_stays_open()
    {
        using var a = new Arena(withInterface: true);
        var chest = a.Spawn<clEnemy_D>(4, new Vector3(0f, 0f, 10f), Vector3.Zero, (int)clEnemy_D.eType.CHEST);
        a.PlacePlayer(new Vector3(0f, 0f, 8f));
        a.Host.Run(3);
        Assert.Equal(clEnemy_D.cCHEST_STATE_OPENING, chest.chestSubState);
        Assert.Equal(clEnemy_D.cTEXT_TREASURE, a.Ui!.txtInfo!.rawText);
        // The chest needs the player only to open; it goes on spewing for the next 180 frames,
        // three seconds, with nobody near.
        a.PlacePlayer(new Vector3(0f, 0f, -200f));
        a.Host.Run(180);
        Assert.Equal(clEnemy_D.cCHEST_STATE_DONE, chest.chestSubState);
        Assert.Equal(20, chest.chestSpewCount);
        Assert.False(chest.isAvailable);
        // Each coin is counted either in play or by the 10 gold it paid: 17 in play and 30 gold
        // make 20.
        Assert.True(a.InPlay<clCoin>().Count() + a.Player.collectedGold / 10 >= 20);
    }

    [Fact]
    public void A_potion_caught_in_flight_is_delivered_when_it_lands_and_a_barrel_blows_up()
    {
        using var a = new Arena(seed: 2);
        var potion = a.Spawn<clEnemy_D>(4, new Vector3(0f, 0f, 10f), Vector3.UnitZ, (int)clEnemy_D.eType.HEALTH_POTION);
        a.PlacePlayer(new Vector3(0f, 0f, 10f));
        a.Host.Run(2);
        Assert.True(potion.hasBeenCollected);
        // As with a thrown coin, the catch is noted in flight while the potion stays in play until
        // its arc ends.
        Assert.Equal(clEnemy_D.cPOTION_STATE_ARCH, potion.potionSubState);
        Assert.False(potion.isAvailable);
        a.Host.RunUntil(() => potion.isAvailable, 60);
        // RunUntil may also stop at its limit, so the result is asserted again.
        Assert.True(potion.isAvailable);

        var barrel = a.Spawn<clEnemy_D>(4, new Vector3(30f, 0f, 10f), Vector3.Zero, (int)clEnemy_D.eType.BARREL);
        a.PlacePlayer(new Vector3(30f, 0f, 10f));
        a.Host.Run(2);
        Assert.True(barrel.isAvailable);
        Assert.Contains(a.Host.World.Behaviours, b => b.name == clGameDefs.cPARTICLE_BARREL_EXPLODE);
    }

    [Fact]
    public void An_item_of_an_unknown_type_is_started_as_a_potion_with_a_line()
    {
        using var a = new Arena();
        var item = a.Spawn<clEnemy_D>(4, Vector3.Zero, Vector3.Zero, 9);
        Assert.Equal(clEnemy_D.eType.HEALTH_POTION, item.itemType);
        Assert.Contains("ERROR: Trying to start an item with an invalid type of: 9 Changing to type zero", a.Log.Lines);
    }

    [Fact]
    public void The_sleeper_stands_where_it_is_started_and_dies_at_the_first_hit_of_a_death_zone()
    {
        using var a = new Arena();
        var s = a.Spawn<clEnemy_A>(1, new Vector3(40f, 0f, 40f));
        // Checked before any step: starting places the sleeper directly.
        Assert.Equal(new Vector3(40f, 0f, 40f), s.transform.position);
        var zone = new GameObject("Zone") { layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_COLLISION) };
        zone.transform.position = new Vector3(40f, 1f, 40f);
        zone.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 6f);
        zone.AddComponent<Rigidbody>().isKinematic = true;   // a moving hazard's zone
        zone.AddComponent<clEnemyToEnemyCollider>().colliderType = clEnemyToEnemyCollider.eColliderType.DEATH_ZONE;
        a.Host.Run(2);
        Assert.True(s.isAvailable);
        Assert.Equal(clEnemyBase.STATE_LIMBO, s.currentState);
        // The return parks the instance at its place relative to its parent, hence localPosition.
        Assert.Equal(s.defaultFactoryPosition, s.transform.localPosition);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(50, 21f)]
    [InlineData(250, 41f)]
    public void Projectile_hit_points_follow_the_idle_speed_upgrade(int speedLevel, float hp)
    {
        using var a = new Arena();
        var idle = new GameObject("Idle").AddComponent<Pellmoor.Progression.clIdleManager>();
        Pellmoor.Progression.clIdleManager.instance = idle;
        idle.speedLevel = speedLevel;
        // Works out the default from the instance's speedLevel, so both are assigned before the
        // call.
        clEnemy_B.StaticInit();
        Assert.Equal(hp, clEnemy_B.defaultHP, 3);
    }
}
