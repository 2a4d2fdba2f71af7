/*
 * Turns a table of colours and numbers into one-shot burst effects. Register ties a builder to the
 * path of each row's name, and Build later fills the object it is handed with three child particle
 * systems (bits, sparks and a glow) whose ranges are scaled from that row. All three are then
 * listed on one clAutoDestructParticleSystem. No state is shared beyond the read-only table, so a
 * new effect needs just a new row.
 */
using System.Collections.Immutable;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Content;

/// <summary>
/// The effects of enemies, items and doors: short bursts of shaded bits and sparks with a glow, each in its own
/// colours (violet for a sleeper, red for a chaser, gold for coins and chests, wood and fire for a barrel, dust
/// for a boulder's smash).
/// </summary>
public static class EnemyParticleTemplates
{
    /// <summary>
    /// Speed and Size are the upper ends for the bits, and the sparks' ranges are fractions or
    /// multiples of them. Gravity reaches the bits alone; the coin row's negative value turns the
    /// pull round.
    /// </summary>
    private readonly record struct Burst(string Name, string Bits, string Sparks, int Count, float Speed, float Size, float Gravity);

    private static readonly ImmutableArray<Burst> Bursts =
    [
        new(clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV1, "#5b3f8f", "#d8c8ff", 26, 10f, 0.7f, 3f),
        new(clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV2, "#7a55c0", "#ffffff", 36, 13f, 0.8f, 3f),
        new(clGameDefs.cPARTICLE_ENEMY_E_EXPLODE_LV1, "#d9482b", "#ffe0a0", 30, 12f, 0.8f, 3.5f),
        new(clGameDefs.cPARTICLE_BULLET_HIT, "#fff27a", "#ffffff", 12, 8f, 0.4f, 1f),
        new(clGameDefs.cPARTICLE_ENEMY_BULLET_HIT, "#ff6a3d", "#ffffff", 12, 8f, 0.4f, 1f),
        new(clGameDefs.cPARTICLE_COLLECT_COIN, "#ffc83a", "#fff6c8", 14, 7f, 0.45f, -1f),
        new(clGameDefs.cPARTICLE_BARREL_EXPLODE, "#a8683a", "#ffb347", 34, 14f, 0.8f, 4f),
        new(clGameDefs.cPARTICLE_OPEN_CHEST, "#ffc83a", "#ffffff", 30, 9f, 0.5f, 1.5f),
        new(clGameDefs.cPARTICLE_OPEN_DOOR, "#b9825a", "#fff3e0", 24, 8f, 0.7f, 3f),
        new(clGameDefs.cPARTICLE_GROUND_SMASH, "#8a8f99", "#e8e0d0", 28, 9f, 0.9f, 2.5f),
        new(clGameDefs.cPARTICLE_INVENTORY_SLOT_FLASH, "#ffffff", "#ffffff", 10, 5f, 0.4f, 0f),
    ];

    /// <summary>
    /// Evaluated lazily: the names come out in table order, and each enumeration walks the table
    /// again.
    /// </summary>
    public static IEnumerable<string> Names => Bursts.Select(b => b.Name);

    public static void Register()
    {
        foreach (var b in Bursts)
        {
            // The builder runs after this loop has moved on, so it must hold its own row.
            var burst = b;
            Resources.Register(ParticleTemplates.PathOf(b.Name), go => Build(go, burst));
        }
    }

    private static void Build(GameObject go, Burst b)
    {
        var main = Color.Hex(b.Bits);
        var spark = Color.Hex(b.Sparks);
        var bits = Child(go, "Bits");
        bits.startLifetime = new MinMaxFloat(0.35f, 0.7f);
        // With Speed 10 the bits leave at 5 to 10 and the sparks below at 8 to 13, so the sparks
        // outrun the bits.
        bits.startSpeed = new MinMaxFloat(b.Speed * 0.5f, b.Speed);
        bits.startSize = new MinMaxFloat(b.Size * 0.5f, b.Size);
        bits.startRotation = new MinMaxFloat(0f, 360f);
        bits.rotationSpeed = new MinMaxFloat(-540f, 540f);
        bits.startColor = new MinMaxColor(main, Color.Lerp(main, Color.white, 0.3f));
        bits.gravityModifier = b.Gravity;
        bits.shape = ParticleShape.Sphere;
        bits.shapeRadius = 0.8f;
        bits.sizeOverLifetimeEnd = 0.1f;
        bits.bursts.Add(new ParticleBurst(0f, b.Count));
        bits.sharedMaterial = ParticleArt.ShadedBit;

        var sparks = Child(go, "Sparks");
        sparks.startLifetime = new MinMaxFloat(0.2f, 0.4f);
        sparks.startSpeed = new MinMaxFloat(b.Speed * 0.8f, b.Speed * 1.3f);
        sparks.startSize = new MinMaxFloat(b.Size * 0.3f, b.Size * 0.6f);
        sparks.startColor = new MinMaxColor(spark, Color.white);
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.4f;
        sparks.sizeOverLifetimeEnd = 0f;
        // Integer division: 26 bits bring 13 sparks, while an odd count of 15 would bring 7.
        sparks.bursts.Add(new ParticleBurst(0f, b.Count / 2));
        sparks.sharedMaterial = ParticleArt.SoftDot;

        var glow = Child(go, "Glow");
        glow.startLifetime = 0.2f;
        glow.startSpeed = 0f;
        glow.startSize = 5f;
        glow.startColor = Color.Lerp(main, Color.white, 0.4f).WithAlpha(0.9f);
        glow.shape = ParticleShape.Point;
        glow.sizeOverLifetimeEnd = 1.6f;
        // Alpha falls from 0.9 to 0 over the 0.2 life, so the flash fades instead of vanishing at
        // full strength.
        glow.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        glow.bursts.Add(new ParticleBurst(0f, 1));
        glow.sharedMaterial = ParticleArt.SoftDot;

        var auto = go.AddComponent<clAutoDestructParticleSystem>();
        // A further layer must be added to this list too, or the component would not know of it.
        auto.particles = [Data(bits), Data(sparks), Data(glow)];
    }

    private static clParticleData Data(ParticleSystem ps) => new() { particleSystem = ps, autoDestruct = true };

    private static ParticleSystem Child(GameObject root, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        // With no steady emission and no loop, the bursts added by Build are the sole source of
        // particles.
        ps.emissionRate = 0f;
        ps.playOnAwake = true;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Ample for the table, whose largest burst is 36; a row with a Count above this would be
        // cut short.
        ps.maxParticles = 120;
        return ps;
    }
}
