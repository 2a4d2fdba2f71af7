/*
 * Builds the enemies scene through the scene catalog in a headless host and lets it play 4200
 * frames with no input from the test. After each step the loop samples the pool, the dispenser's
 * mode, the doors, the info line, the inventory and the flying markers into sets and latched
 * flags. The assertions run only after the loop, so they speak of the whole run and not of one
 * moment.
 */
using Pellmoor.Content.Scenes;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Tests.Elements;

/// <summary>
/// The enemies scene run headless: every type comes into play, the waves go from the sequence to pattern mode, and
/// the interface over it tells of the pickups.
/// </summary>
public sealed class EnemiesSceneTests
{
    [Fact]
    public void Over_a_minute_every_type_plays_doors_open_coins_pay_and_the_waves_reach_pattern_mode()
    {
        using var host = new HeadlessHost(seed: 11);
        using var log = Log.Capture();
        try
        {
            Assert.True(SceneCatalog.TryBuild(EnemiesScene.Name));
            var factory = GameObject.Find("EnemyFactory")!.GetComponent<clEnemyFactory>()!;
            var dispenser = GameObject.Find("Dispenser")!.GetComponent<clEnemyDispenser>()!;
            var player = GameObject.Find("Player")!.GetComponent<clJumper>()!;
            var seen = new HashSet<int>();
            var infoTexts = new HashSet<string>();
            var flightStarts = new List<System.Numerics.Vector3>();
            var ui = factory.transform.parent!.GetComponent<Pellmoor.Core.clEngine>()!.theInterface!;
            bool sequence = false, pattern = false, doorOpened = false, keyCarried = false;
            for (int i = 0; i < 4200; i++)
            {
                host.Step();
                foreach (var e in factory.enemyArray)
                    if (e is not null && !e.isAvailable) seen.Add(e.factoryType);
                sequence |= dispenser.mode == clEnemyDispenser.MODE_SEQUENCE;
                // Needs the sequence flag already latched, so a pattern mode seen before any
                // sequence does not count.
                pattern |= sequence && dispenser.mode == clEnemyDispenser.MODE_PATTERN;
                foreach (var d in host.World.Behaviours.OfType<clDoor>()) doorOpened |= d.currentState != clDoor.eState.CLOSED;
                if (ui.infoActive) infoTexts.Add(ui.txtInfo!.rawText);
                keyCarried |= clInventory.GetInstance()!.slots[0].slotObject is not null;
                foreach (var m in ui.goToArray)
                    if (m.currentState == Pellmoor.UI.clGoToReload.eState.TRAVEL && !m.hasEnabledTime) flightStarts.Add(m.startPos);
            }
            // An exact match: a type missing fails, and so does one not listed, such as 2.
            Assert.Equal(new[] { 0, 1, 3, 4, 5, 6, EnemiesScene.cPROJECTILE_TYPE }, seen.OrderBy(t => t));
            Assert.True(sequence && pattern, "the level sequence plays, then pattern mode takes over");
            Assert.True(doorOpened);
            Assert.True(player.collectedGold >= 20, $"the head collected {player.collectedGold} gold");
            Assert.Equal(new[] { clEnemy_D.cTEXT_HEALTH, clEnemy_D.cTEXT_TREASURE }, infoTexts.Order());
            Assert.True(keyCarried, "the locked door's key shows in the inventory once taken");
            // Each taken key flies up from where the menu camera sees it: on screen, not from far away.
            Assert.NotEmpty(flightStarts);
            // The list is checked for being non-empty first because Assert.All passes on an empty
            // one.
            Assert.All(flightStarts, p => Assert.True(MathF.Abs(p.X) < 3.84f && MathF.Abs(p.Y) < 5.12f, $"flight from {p}"));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        }
        finally
        {
            // Static run state and layer names outlive the host, so they are reset even when an
            // assertion throws.
            Pellmoor.Core.clRunReset.All();
            LayerMask.ResetNames();
        }
    }
}
