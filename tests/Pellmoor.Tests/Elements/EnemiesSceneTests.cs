using Pellmoor.Content.Scenes;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Tests.Elements;

/// <summary>The enemies scene run headless: every type comes into play, the waves go from the sequence to pattern mode.</summary>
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
            bool sequence = false, pattern = false, doorOpened = false;
            for (int i = 0; i < 4200; i++)
            {
                host.Step();
                foreach (var e in factory.enemyArray)
                    if (e is not null && !e.isAvailable) seen.Add(e.factoryType);
                sequence |= dispenser.mode == clEnemyDispenser.MODE_SEQUENCE;
                pattern |= sequence && dispenser.mode == clEnemyDispenser.MODE_PATTERN;
                foreach (var d in host.World.Behaviours.OfType<clDoor>()) doorOpened |= d.currentState != clDoor.eState.CLOSED;
            }
            Assert.Equal(new[] { 0, 1, 3, 4, 5, 6, EnemiesScene.cPROJECTILE_TYPE }, seen.OrderBy(t => t));
            Assert.True(sequence && pattern, "the level sequence plays, then pattern mode takes over");
            Assert.True(doorOpened);
            Assert.True(player.collectedGold >= 20, $"the head collected {player.collectedGold} gold");
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Pellmoor.Core.clRunReset.All();
            LayerMask.ResetNames();
        }
    }
}
