using System.Collections.Immutable;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// Which of the game's layers meet in the physics step. The player has two contact bodies: its trigger
/// ("PlayerTrigger": snake balls, death zones, sentries, the exit) and its solid body ("Player": enemies that hurt,
/// coins, items, keys, doors). Keeping the trigger away from pickups is what makes a coin pay through its own
/// collision instead of being removed by the trigger without paying. Coins ("Pickup") meet only the player;
/// items ("PickupSolid") also meet bullets and enemies, which set barrels off.
/// </summary>
public static class clContactLayers
{
    /// <summary>Pairs of game layers that meet; every other pair of game layers is kept apart.</summary>
    private static readonly ImmutableArray<(string a, string b)> Meeting =
    [
        (clGameDefs.cLAYERMASK_PLAYER_TRIGGER, clGameDefs.cLAYERMASK_ENEMY),
        (clGameDefs.cLAYERMASK_PLAYER_TRIGGER, clGameDefs.cLAYERMASK_COLLISION),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_ENEMY),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_PICKUP),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_PICKUP_SOLID),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_KEY),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_WALLS),
        (clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_ENEMY_BULLET),
        (clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_ENEMY),
        (clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_WALLS),
        (clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_COLLISION),
        (clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_BULLET),
        (clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_PICKUP_SOLID),
        (clGameDefs.cLAYERMASK_BULLET, clGameDefs.cLAYERMASK_WALLS),
        (clGameDefs.cLAYERMASK_BULLET, clGameDefs.cLAYERMASK_PICKUP_SOLID),
        (clGameDefs.cLAYERMASK_ENEMY_BULLET, clGameDefs.cLAYERMASK_WALLS),
        (clGameDefs.cLAYERMASK_ENEMY_BULLET, clGameDefs.cLAYERMASK_PICKUP_SOLID),
    ];

    /// <summary>The game's layers that take part in contacts.</summary>
    public static readonly ImmutableArray<string> cCONTACT_LAYERS =
    [
        clGameDefs.cLAYERMASK_PLAYER, clGameDefs.cLAYERMASK_PLAYER_TRIGGER, clGameDefs.cLAYERMASK_COLLISION,
        clGameDefs.cLAYERMASK_WALLS, clGameDefs.cLAYERMASK_ENEMY, clGameDefs.cLAYERMASK_BULLET,
        clGameDefs.cLAYERMASK_ENEMY_BULLET, clGameDefs.cLAYERMASK_KEY, clGameDefs.cLAYERMASK_PICKUP, clGameDefs.cLAYERMASK_PICKUP_SOLID,
    ];

    /// <summary>Sets the collision matrix of the current world for the named game layers (unnamed ones are skipped).</summary>
    public static void Apply()
    {
        for (int i = 0; i < cCONTACT_LAYERS.Length; i++)
        {
            int a = LayerMask.NameToLayer(cCONTACT_LAYERS[i]);
            if (a < 0) continue;
            for (int j = i; j < cCONTACT_LAYERS.Length; j++)
            {
                int b = LayerMask.NameToLayer(cCONTACT_LAYERS[j]);
                if (b >= 0) Physics.IgnoreLayerCollision(a, b, true);
            }
        }
        foreach (var (na, nb) in Meeting)
        {
            int a = LayerMask.NameToLayer(na), b = LayerMask.NameToLayer(nb);
            if (a >= 0 && b >= 0) Physics.IgnoreLayerCollision(a, b, false);
        }
    }

    /// <summary>The layer number of a name, or 0 (the default layer) while the name has none.</summary>
    public static int Layer(string name) => Math.Max(0, LayerMask.NameToLayer(name));
}
