/*
 * Checks what the player gets to see: the info line, the inventory with its flying markers, the
 * best score marker, the obstacle particles and the evil guy. The first two tests use an Arena
 * built with its interface, since Ui is null otherwise, and the last three need only a bare host
 * with the right templates registered. Most timing checks read the state shortly before and
 * shortly after a limit, at 60 frames a second, so a changed duration shows up as a failure on one
 * side.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Tests.Elements;

/// <summary>What pickups and items show on the in-game interface, and the small scripted extras of play.</summary>
public sealed class InterfaceHookTests
{
    /// <summary>
    /// True when no marker is in flight or resting at its target.
    /// </summary>
    private static bool AllMarkersFree(clInterface ui) => ui.goToArray.All(m => m.IsAvailable());

    [Fact]
    public void A_taken_coin_pays_and_a_drunk_potion_says_so_on_the_info_line_for_a_second_and_a_half()
    {
        using var a = new Arena(withInterface: true);
        var ui = a.Ui!;
        var coin = a.Spawn<clCoin>(0, new Vector3(0f, 0f, 5f));
        a.PlacePlayer(new Vector3(0f, 0f, 5f));
        a.Host.Run(3);
        Assert.True(coin.isAvailable);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.Player.collectedGold);
        Assert.True(AllMarkersFree(ui), "the gold request sends no marker");
        Assert.False(ui.infoActive);

        var potion = a.Spawn<clEnemy_D>(4, new Vector3(30f, 0f, 5f), Vector3.Zero, (int)clEnemy_D.eType.HEALTH_POTION);
        a.PlacePlayer(new Vector3(30f, 0f, 5f));
        // Stops as soon as the potion is used up, so the frames counted below start close to when
        // its text appeared.
        a.Host.RunUntil(() => potion.isAvailable, 10);
        Assert.True(potion.isAvailable);
        Assert.True(ui.infoActive);
        Assert.True(ui.infoRoot!.activeSelf);
        Assert.Equal(clEnemy_D.cTEXT_HEALTH, ui.txtInfo!.rawText);
        Assert.True(AllMarkersFree(ui), "the health request sends no marker");
        a.PlacePlayer(new Vector3(0f, 0f, -200f));
        a.Host.Run(84);   // 1.4 s
        Assert.Equal(clEnemy_D.cTEXT_HEALTH, ui.txtInfo.rawText);
        a.Host.Run(12);   // past 1.5 s
        Assert.False(ui.infoActive);
        Assert.False(ui.infoRoot.activeSelf);
        Assert.Equal("", ui.txtInfo.rawText);
    }

    [Fact]
    public void A_key_added_with_a_trail_flies_a_marker_to_its_slot_and_every_key_shows_in_the_interface()
    {
        using var a = new Arena(withInterface: true);
        var ui = a.Ui!;
        var inv = clInventory.GetInstance()!;
        Assert.True(inv.transform.IsChildOf(ui.transform));
        Assert.False(inv.slotFrames!.activeInHierarchy, "an empty inventory shows no slots");
        var from = new Vector3(1f, 2f, 3f);
        int id = inv.AddItem(clInventory.eItem.DOOR_KEY_RED, "door 4", 4, 0f, true, from);
        // Ids start at 0 and rise with each key added, which the removal loop at the end relies
        // on.
        Assert.Equal(0, id);
        Assert.True(inv.slotFrames.activeSelf, "a carried key shows the slots");
        var pivot = inv.slotPivots[0]!;
        // Assert.Single also fails if a second marker was sent for the same key.
        var marker = Assert.Single(ui.goToArray, m => !m.IsAvailable());
        Assert.Equal(pivot.position, marker.target);
        Assert.Equal(from, marker.startPos);   // no cameras here: the play-field point is taken as it is
        var key = inv.slots[0].slotObject!;
        Assert.Same(pivot, key.transform.parent);
        Assert.Equal(clMenuCamera.Layer, key.layer);
        // Looked up among the pivot's children by name; Single throws if the flash is missing or
        // was spawned twice.
        var flash = Enumerable.Range(0, pivot.childCount).Select(i => pivot.GetChild(i).gameObject).Single(g => g.name == clGameDefs.cPARTICLE_INVENTORY_SLOT_FLASH);
        Assert.Equal(clMenuCamera.Layer, flash.layer);

        a.Host.Run(16);   // 0.27 s: the 0.2 s flight is over, the 0.2 s stay is not
        Assert.Equal(clGoToReload.eState.ARRIVED, marker.currentState);
        Assert.Equal(pivot.position, marker.transform.position);
        // 32 frames make 0.53 s, past the 0.4 s of flight and stay together, so the marker is
        // parked and free again.
        a.Host.Run(16);
        Assert.Equal(clGoToReload.eState.DONE, marker.currentState);
        Assert.Equal(clGoToReload.cPARK_POSITION, marker.transform.position);

        inv.AddItem(clInventory.eItem.DOOR_KEY_BLUE, "", 0, 0f, false, default);
        inv.AddItem(clInventory.eItem.DOOR_KEY_GREEN, "", 0, 0f, false, default);
        inv.AddItem(clInventory.eItem.DOOR_KEY_YELLOW, "", 0, 0f, false, default);
        Assert.True(AllMarkersFree(ui), "no trail asked, no marker sent");
        // Four keys fill the four slots, and the four distinct names below show that each colour
        // brings its own object.
        Assert.All(inv.slots, s => Assert.NotNull(s.slotObject));
        Assert.Equal(4, inv.slots.Select(s => s.slotObject!.name).Distinct().Count());
        Assert.DoesNotContain(a.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        // Every marker busy: a further request does nothing.
        for (int i = 0; i < ui.goToArray.Length; i++) ui.RequestGoto(Vector3.Zero, new Vector3(i, 0f, 0f));
        // ToArray takes a copy of the targets. A lazy query would be read after the extra request
        // and would agree with itself whatever that request had done.
        var targets = ui.goToArray.Select(m => m.target).ToArray();
        ui.RequestGoto(Vector3.Zero, new Vector3(9f, 9f, 0f));
        Assert.Equal(targets, ui.goToArray.Select(m => m.target));

        // Removes the ids 0 to 3 given out above; each must be found, and the frames may only go
        // once all four are gone.
        for (int guid = 0; guid < 4; guid++) Assert.True(inv.RemoveItem(guid));
        Assert.False(inv.slotFrames.activeSelf, "the slots go with the last key");
    }

    [Fact]
    public void The_best_score_marker_stands_over_its_spot_fades_its_text_in_and_goes_after_ten_seconds()
    {
        using var host = new HeadlessHost();
        // The reset comes before the templates are registered and loaded, in the same order as the
        // Arena keeps.
        clRunReset.All();
        SceneryTemplates.Register();
        var best = Resources.Load(SceneryTemplates.cBEST_SCORE_LOCATOR_PATH)!.Instantiate().GetComponent<clBestScoreLocator>()!;
        Assert.False(best.gameObject.activeSelf);
        Assert.Equal(0f, best.txtBestScore!.color.a);
        var spot = new GameObject("Spot").transform;
        // A quarter turn about Z points the spot's up along -X. The marker's lift of 1.2 therefore
        // moves it from x 5 to 3.8 and leaves its height at 0, which tells the spot's own up from
        // the world's.
        spot.SetPositionAndRotation(new Vector3(5f, 0f, 7f), Mathf.Euler(0f, 0f, 90f));

        // In tutorial mode Activate leaves the marker hidden, so the flag has to be cleared before
        // the real call.
        clEngine.tutorialModeActive = true;
        best.Activate(spot);
        Assert.False(best.gameObject.activeSelf);
        clEngine.tutorialModeActive = false;

        best.Activate(spot);
        Assert.True(best.isActive && best.gameObject.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(5f - 1.2f, 0f, 7f), best.transform.position) < 1e-4f, "lifted 1.2 along its own up");
        host.Run(6);
        float early = best.txtBestScore.color.a;
        host.Run(60);
        // Taken at 0.1 s, when the text must be partly faded in: above 0 shows the fade has begun,
        // below 1 that it does not jump. At 1.1 s it is fully opaque.
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.Equal(1f, best.txtBestScore.color.a, 3);
        host.Run(528);   // 9.9 s in all
        Assert.True(best.gameObject.activeSelf);
        // 612 frames in all, 10.2 s, just past the ten seconds.
        host.Run(18);
        Assert.False(best.gameObject.activeSelf);
        Assert.False(best.isActive);
    }

    [Fact]
    public void A_step_obstacle_particle_spawns_at_its_place_and_turn_and_an_empty_name_spawns_nothing()
    {
        using var host = new HeadlessHost();
        clRunReset.All();
        ParticleTemplates.Register();
        EnemyParticleTemplates.Register();
        int before = host.World.Behaviours.Count();
        Assert.Null(clStepObstacle.mFireParticle("", Vector3.One, Quaternion.Identity));
        Assert.Null(clStepObstacle.mFireParticle(null!, Vector3.One, Quaternion.Identity));
        // The same count as before shows that the refused calls left nothing behind in the world,
        // beyond returning null.
        Assert.Equal(before, host.World.Behaviours.Count());
        var turn = Mathf.Euler(0f, 90f, 0f);
        var fx = clStepObstacle.mFireParticle(clGameDefs.cPARTICLE_GROUND_SMASH, new Vector3(3f, 1f, -2f), turn)!;
        Assert.Equal(clGameDefs.cPARTICLE_GROUND_SMASH, fx.name);
        Assert.Equal(new Vector3(3f, 1f, -2f), fx.transform.position);
        // For unit quaternions a dot product near 1 means the same rotation, with room for
        // rounding.
        Assert.True(Quaternion.Dot(turn, fx.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void The_evil_guy_idles_a_second_retreats_two_and_is_switched_off()
    {
        using var host = new HeadlessHost();
        clRunReset.All();
        SceneryTemplates.Register();
        var guy = Resources.Load(SceneryTemplates.cEVIL_GUY_PATH)!.Instantiate().GetComponent<clEvilGuy>()!;
        host.Run(2);
        var anim = guy.animator!;
        Assert.Equal(clEvilGuy.cANIM_ID_IDLE, anim.GetInteger(clEvilGuy.cANIM_PARAM));
        Assert.Equal(SceneryTemplates.cANIM_EVIL_IDLE, anim.currentStateName);
        host.Run(56);   // 0.97 s
        Assert.Equal(clEvilGuy.eState.WAIT_RETREAT, guy.currentState);
        // 62 frames, 1.03 s, just past the one second of idling.
        host.Run(4);
        Assert.Equal(clEvilGuy.eState.RETREAT, guy.currentState);
        Assert.Equal(clEvilGuy.cANIM_ID_RETREAT, anim.GetInteger(clEvilGuy.cANIM_PARAM));
        Assert.Equal(SceneryTemplates.cANIM_EVIL_RETREAT, anim.currentStateName);
        // The sinking moves the first child and is read in local space.
        var rig = guy.transform.GetChild(0);
        host.Run(100);
        Assert.True(rig.localPosition.Y < -2f, "it sinks away as it retreats");
        Assert.True(guy.gameObject.activeSelf);
        // 186 frames in all, 3.1 s, past one second of idling and two of retreat; at 162 frames,
        // 2.7 s, he was still active.
        host.Run(24);
        Assert.Equal(clEvilGuy.eState.DEAD, guy.currentState);
        Assert.False(guy.gameObject.activeSelf);
    }
}
