using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Content;

/// <summary>
/// The particle-effect templates play fires ("Particles/PAR_" + name): the five ball pops, the win confetti,
/// the screen flash and the player's explosion. Each root carries a <see cref="clAutoDestructParticleSystem"/>
/// listing its systems, so the effect removes itself once they have all run out.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>The pop effects, in ball-type order (red, green, blue, yellow, pink), with the ball colours.</summary>
    public static readonly ImmutableArray<(string name, string color)> cPOP_EFFECTS =
    [
        (clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, ThemeTemplates.cCOLOR_RED),
        (clGameDefs.cPARTICLE_SNAKE_EXPOLDE_GREEN, ThemeTemplates.cCOLOR_GREEN),
        (clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE, ThemeTemplates.cCOLOR_BLUE_DARK),
        (clGameDefs.cPARTICLE_SNAKE_EXPOLDE_YELLOW, ThemeTemplates.cCOLOR_YELLOW),
        (clGameDefs.cPARTICLE_SNAKE_EXPOLDE_PINK, ThemeTemplates.cCOLOR_PINK_DARK),
    ];

    /// <summary>Every effect name registered here.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in cPOP_EFFECTS) yield return name;
            yield return clGameDefs.cPARTICLE_CONFETTI_CELEBRATION;
            yield return clGameDefs.cPARTICLE_SCREEN_FLASH;
            yield return clGameDefs.cPARTICLE_PLAYER_EXPLODE;
        }
    }

    public static string PathOf(string effectName) => clGameDefs.cPREFAB_PARTICLE_PATH + effectName;

    public static void Register()
    {
        foreach (var (name, hex) in cPOP_EFFECTS)
        {
            var color = Color.Hex(hex);
            Resources.Register(PathOf(name), go => BuildPop(go, color));
        }
        Resources.Register(PathOf(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION), BuildConfetti);
        Resources.Register(PathOf(clGameDefs.cPARTICLE_SCREEN_FLASH), BuildFlash);
        Resources.Register(PathOf(clGameDefs.cPARTICLE_PLAYER_EXPLODE), BuildPlayerExplode);
    }

    // ---- Ball pop: shaded bits bursting out and falling, a few white sparks, a glow and a ring

    /// <summary>Sizes, speeds and fall of the pop are drawn up for a ball this wide (world units).</summary>
    private const float cPOP_SCALE = 3.4f;

    private static void BuildPop(GameObject go, Color ball)
    {
        const float k = cPOP_SCALE;
        var bits = Child(go, "Bits");
        bits.startLifetime = new MinMaxFloat(0.35f, 0.7f);
        bits.startSpeed = new MinMaxFloat(4f * k, 9f * k);
        bits.startSize = new MinMaxFloat(0.14f * k, 0.32f * k);
        bits.startRotation = new MinMaxFloat(0f, 360f);
        bits.rotationSpeed = new MinMaxFloat(-540f, 540f);
        bits.startColor = new MinMaxColor(Shade(ball, 0.78f), Tint(ball, 0.25f));
        bits.gravityModifier = 1.3f * k;
        bits.shape = ParticleShape.Sphere;
        bits.shapeRadius = 0.3f * k;
        bits.sizeOverLifetimeEnd = 0.05f;
        bits.bursts.Add(new ParticleBurst(0f, 30));
        bits.sharedMaterial = ParticleArt.ShadedBit;

        var sparks = Child(go, "Sparks");
        sparks.startLifetime = new MinMaxFloat(0.2f, 0.38f);
        sparks.startSpeed = new MinMaxFloat(7f * k, 12f * k);
        sparks.startSize = new MinMaxFloat(0.08f * k, 0.15f * k);
        sparks.startColor = new MinMaxColor(Color.white, Tint(ball, 0.4f));
        sparks.gravityModifier = 0.6f * k;
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.15f * k;
        sparks.sizeOverLifetimeEnd = 0f;
        sparks.bursts.Add(new ParticleBurst(0f, 14));
        sparks.sharedMaterial = ParticleArt.SoftDot;

        var glow = Child(go, "Glow");
        glow.startLifetime = 0.18f;
        glow.startSpeed = 0f;
        glow.startSize = 1.8f * k;
        glow.startColor = Tint(ball, 0.35f).WithAlpha(0.95f);
        glow.shape = ParticleShape.Point;
        glow.sizeOverLifetimeEnd = 1.5f;
        glow.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        glow.bursts.Add(new ParticleBurst(0f, 1));
        glow.sharedMaterial = ParticleArt.SoftDot;

        var ring = Child(go, "Ring");
        ring.startLifetime = 0.28f;
        ring.startSpeed = 0f;
        ring.startSize = 0.8f * k;
        ring.startColor = Tint(ball, 0.3f);
        ring.shape = ParticleShape.Point;
        ring.sizeOverLifetimeEnd = 3.2f;
        ring.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        ring.bursts.Add(new ParticleBurst(0f, 1));
        ring.sharedMaterial = ParticleArt.Ring;

        AutoDestruct(go, bits, sparks, glow, ring);
    }

    // ---- Win confetti: two party cannons per ball colour from the bottom corners of the screen

    private static void BuildConfetti(GameObject go)
    {
        // Laid out in the camera's view at the anchor distance (about 9 units high for the 60° game camera);
        // each cannon is aimed in a level frame so its paper rises and falls with gravity on screen.
        go.AddComponent<clCameraAnchoredEffect>().distance = 8f;
        var systems = new List<ParticleSystem>();
        for (int c = 0; c < cPOP_EFFECTS.Length; c++)
        {
            var color = Color.Hex(cPOP_EFFECTS[c].color);
            for (int side = -1; side <= 1; side += 2)
            {
                var ps = Child(go, side < 0 ? "CannonLeft" : "CannonRight");
                ps.transform.localPosition = new Vector3(side * 3.3f, -4.4f, 0f);
                ps.transform.localRotation = Mathf.LookRotation(new Vector3(-side * 0.3f, 1f, 0.35f), -Vector3.UnitZ);
                ps.simulationSpace = ParticleSimulationSpace.Local; // rides with the view
                // Never in the very first frame: the anchor puts the effect in front of the camera first.
                ps.startDelay = 0.04f + c * 0.03f;
                ps.startLifetime = new MinMaxFloat(2.4f, 3.2f);
                ps.startSpeed = new MinMaxFloat(6.5f, 10f);
                ps.startSize = new MinMaxFloat(0.14f, 0.26f);
                ps.startRotation = new MinMaxFloat(0f, 360f);
                ps.rotationSpeed = new MinMaxFloat(-720f, 720f);
                ps.startColor = new MinMaxColor(Shade(color, 0.85f), Tint(color, 0.2f));
                ps.gravityModifier = 0.75f;
                ps.shape = ParticleShape.Cone;
                ps.shapeAngle = 24f;
                ps.shapeRadius = 0.2f;
                ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
                ps.bursts.Add(new ParticleBurst(0f, 20));
                ps.sharedMaterial = ParticleArt.Confetti;
                systems.Add(ps);
            }
        }
        AutoDestruct(go, systems.ToArray());
    }

    // ---- Screen flash: a full-screen tint, kept alive by a short invisible system

    private static void BuildFlash(GameObject go)
    {
        go.AddComponent<clScreenFlashOverlay>();
        var timer = Child(go, "Timer");
        timer.duration = 0.15f;
        timer.startLifetime = 0.15f;
        timer.startSpeed = 0f;
        timer.startSize = 0f;
        timer.shape = ParticleShape.Point;
        timer.bursts.Add(new ParticleBurst(0f, 1));
        AutoDestruct(go, timer);
    }

    // ---- Player explosion: a hot, heavy burst with smoke-like puffs

    private static void BuildPlayerExplode(GameObject go)
    {
        var debris = Child(go, "Debris");
        debris.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        debris.startSpeed = new MinMaxFloat(4f, 9f);
        debris.startSize = new MinMaxFloat(0.15f, 0.32f);
        debris.rotationSpeed = new MinMaxFloat(-360f, 360f);
        debris.startColor = new MinMaxColor(Color.Hex(ThemeTemplates.cCOLOR_ORANGE), Color.Hex(ThemeTemplates.cCOLOR_YELLOW));
        debris.gravityModifier = 1.2f;
        debris.shape = ParticleShape.Sphere;
        debris.shapeRadius = 0.3f;
        debris.sizeOverLifetimeEnd = 0.1f;
        debris.bursts.Add(new ParticleBurst(0f, 36));
        debris.sharedMaterial = ParticleArt.ShadedBit;

        var puffs = Child(go, "Puffs");
        puffs.startLifetime = new MinMaxFloat(0.6f, 1.0f);
        puffs.startSpeed = new MinMaxFloat(0.8f, 2f);
        puffs.startSize = new MinMaxFloat(0.8f, 1.3f);
        puffs.startColor = new Color(0.9f, 0.9f, 0.92f, 0.6f);
        puffs.shape = ParticleShape.Sphere;
        puffs.shapeRadius = 0.4f;
        puffs.sizeOverLifetimeEnd = 2f;
        puffs.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        puffs.bursts.Add(new ParticleBurst(0f, 8));
        puffs.sharedMaterial = ParticleArt.SoftDot;

        AutoDestruct(go, debris, puffs);
    }

    // ---- Helpers

    /// <summary>A one-shot burst system on a child object: plays at once, emits only its bursts, world space.</summary>
    private static ParticleSystem Child(GameObject root, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        ps.emissionRate = 0f;
        ps.playOnAwake = true;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = 200;
        return ps;
    }

    private static void AutoDestruct(GameObject root, params ParticleSystem[] systems)
    {
        var auto = root.AddComponent<clAutoDestructParticleSystem>();
        auto.particles = new clParticleData[systems.Length];
        for (int i = 0; i < systems.Length; i++)
            auto.particles[i] = new clParticleData { particleSystem = systems[i], autoDestruct = true };
    }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Color Tint(Color c, float towardWhite) => Color.Lerp(c, Color.white, towardWhite).WithAlpha(c.a);
}

/// <summary>The small textures of the particle effects, drawn once in code and shared by every effect.</summary>
internal static class ParticleArt
{
    private static Material? _shadedBit, _softDot, _ring, _confetti;

    /// <summary>Drops the shared particle materials; they are drawn again on first use.</summary>
    public static void ResetStatic() => _shadedBit = _softDot = _ring = _confetti = null;

    /// <summary>A lit little sphere (highlight up left), tinted by the particle colour: reads as a shard of ball.</summary>
    public static Material ShadedBit => _shadedBit ??= Make("ParticleShadedBit", 32, ShadedBitPixel);
    public static Material SoftDot => _softDot ??= Make("ParticleSoftDot", 32, SoftDotPixel);
    public static Material Ring => _ring ??= Make("ParticleRing", 64, RingPixel);
    public static Material Confetti => _confetti ??= Make("ParticleConfetti", 16, ConfettiPixel);

    private static Material Make(string name, int size, Func<float, float, Color32> pixel)
    {
        var tex = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // -1..1 across the texture, y up.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                tex.SetPixel(x, y, pixel(u, v));
            }
        tex.Apply();
        return new Material(ShaderKind.Particle, name) { mainTexture = tex };
    }

    private static Color32 ShadedBitPixel(float u, float v)
    {
        float d2 = u * u + v * v;
        float alpha = Mathf.Clamp01((1f - MathF.Sqrt(d2)) * 10f);
        if (alpha <= 0f) return new Color32(255, 255, 255, 0);
        var n = new Vector3(u, v, MathF.Sqrt(MathF.Max(0f, 1f - d2)));
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f));
        float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Normalize(light + Vector3.UnitZ), n)), 24f);
        float shade = 0.45f + 0.55f * diffuse;
        float r = Mathf.Clamp01(shade + spec * 0.8f);
        return new Color(r, r, r, alpha);
    }

    private static Color32 SoftDotPixel(float u, float v)
    {
        float a = Mathf.Clamp01(1f - MathF.Sqrt(u * u + v * v));
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    private static Color32 RingPixel(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float a = Mathf.Clamp01(1f - MathF.Abs(d - 0.8f) / 0.16f);
        return new Color(1f, 1f, 1f, a * (2f - a));
    }

    private static Color32 ConfettiPixel(float u, float v)
    {
        // A paper strip twice as wide as high, with a slightly darker lower half for a hint of fold.
        bool inside = MathF.Abs(u) < 0.95f && MathF.Abs(v) < 0.48f;
        float k = v < 0f ? 0.82f : 1f;
        return new Color(k, k, k, inside ? 1f : 0f);
    }
}
