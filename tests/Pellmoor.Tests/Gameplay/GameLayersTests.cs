/*
 * Checks that starting the game gives names to the layers its definitions use, and that a mask
 * built from those names works in a ray search. The first test reads the layer names from the
 * constants by reflection and compares them with the engine's layer table after
 * GameTemplates.RegisterAll. The second boots the real game until the engine is idle, then places
 * a probe enemy and lets the enemy factory find it.
 */
using System.Numerics;
using System.Reflection;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The game's start names the layers of its definitions, so masks built by name select real layers.</summary>
public sealed class GameLayersTests
{
    /// <summary>
    /// IsLiteral keeps the const fields, whose values can be read from metadata without an
    /// instance; a new constant with this prefix joins the check by itself.
    /// </summary>
    private static List<string> DefinedLayerNames() =>
        typeof(clGameDefs).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("cLAYERMASK_", StringComparison.OrdinalIgnoreCase))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

    [Fact]
    public void The_game_start_gives_every_layer_name_of_the_definitions_a_layer_of_its_own()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, clEnemyFactory.RayMask); // a fresh run knows only the engine's built-in layers
        GameTemplates.RegisterAll();

        var names = DefinedLayerNames();
        // Pins the count so that the checks below can't pass on an empty list; adding or removing
        // a layer constant means changing this number.
        Assert.Equal(17, names.Count);
        var layers = names.Select(LayerMask.NameToLayer).ToList();
        // A layer mask has 32 bits, so 31 is the highest layer; the lower bound keeps game layers
        // off the built-in ones.
        Assert.All(layers, l => Assert.InRange(l, clGameLayers.cFIRST_LAYER, 31));
        Assert.Equal(layers.Count, layers.Distinct().Count());
        Assert.Equal(["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"], Enumerable.Range(0, 6).Select(LayerMask.LayerToName));
    }

    [Fact]
    public void In_the_real_game_the_enemy_factory_ray_search_finds_an_enemy_on_the_enemy_layer()
    {
        // Using declarations are disposed in reverse order, so the host ends before the log
        // capture and the temporary folder go.
        using var dir = new TempDataDir();
        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 2);
        // What the executable runs when no scene is named.
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        clLoader.CreateStartupScene(-1);
        Assert.True(host.RunUntil(() => clGameRefs.pEngine?.pScript is { currentState: clEngine.STATE_IDLE }, 3000));
        var factory = clGameRefs.pEngine!.pScript!.enemyFactory!;

        Assert.NotEqual(0, clEnemyFactory.RayMask);
        var enemyGo = new GameObject("Probe Enemy");
        var enemy = enemyGo.AddComponent<ContactAndRandomTests.DamageRecorder>();
        // A non-zero id, so a result left at its default could not pass for a hit.
        enemy.id = 7;
        var far = new Vector3(0f, 5000f, 0f); // clear of the level
        // Straight ahead of the ray's start at 10 units, well within its length of 50.
        enemyGo.transform.position = far + new Vector3(0f, 0f, 10f);
        enemyGo.layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_ENEMY);
        enemyGo.AddComponent<SphereCollider>().radius = 1f;
        host.Step();

        var found = new clEnemyFactory.stRayFoundNearestEnemy();
        Assert.True(factory.RayfindNearestEnemy(ref found, Vector3.UnitZ, 1, far, 50f));
        Assert.Equal(7, found.enemyID);
    }
}
