using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// The one way every part spawns a particle effect: load "Particles/PAR_" + name, instantiate it and name
/// the instance after the effect. Callers differ only in where they attach it. An empty name or an unknown
/// template spawns nothing and returns null.
/// </summary>
public static class clParticleSpawner
{
    // Finished effects by name, ready to play again: a pop during play then allocates nothing.
    private static readonly Dictionary<string, Stack<clAutoDestructParticleSystem>> Free = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Vector3 position, Quaternion rotation, Vector3 scale)> TemplatePose = new(StringComparer.Ordinal);

    /// <summary>Forgets every pooled effect (a new run starts with an empty pool).</summary>
    public static void ResetPool()
    {
        Free.Clear();
        TemplatePose.Clear();
    }

    /// <summary>Instantiates the effect under <paramref name="parent"/> (template placement kept), or null.</summary>
    public static GameObject? Spawn(string? aParticle, Transform? parent)
    {
        if (string.IsNullOrEmpty(aParticle)) return null;
        if (Free.TryGetValue(aParticle, out var stack))
        {
            while (stack.Count > 0)
            {
                var fx = stack.Pop();
                if (fx.IsDestroyed) continue; // went with the level it was parented to
                var t = fx.transform;
                t.SetParent(parent, false);
                var pose = TemplatePose[aParticle];
                t.localPosition = pose.position;
                t.localRotation = pose.rotation;
                t.localScale = pose.scale;
                fx.Rearm();
                fx.gameObject.SetActive(true);
                return fx.gameObject;
            }
        }
        var template = Resources.Load(clGameDefs.cPREFAB_PARTICLE_PATH + aParticle);
        if (template is null) return null;
        var go = SceneObject.Instantiate(template, parent);
        go.name = aParticle;
        var auto = go.GetComponent<clAutoDestructParticleSystem>();
        if (auto is { autoDestruct: true })
        {
            auto.pPoolKey = aParticle;
            auto.pRelease = Release;
            TemplatePose.TryAdd(aParticle, (go.transform.localPosition, go.transform.localRotation, go.transform.localScale));
        }
        return go;
    }

    /// <summary>Builds <paramref name="count"/> copies of an effect ahead of play, so its first uses allocate nothing either.</summary>
    public static void Prewarm(string aParticle, int count, Transform? parent)
    {
        var made = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
            if (Spawn(aParticle, parent) is { } go) made.Add(go);
        foreach (var go in made)
        {
            var auto = go.GetComponent<clAutoDestructParticleSystem>();
            if (auto?.pRelease is null) { SceneObject.Destroy(go); continue; }
            foreach (var p in auto.particles) p.particleSystem?.ReserveForOneCycle();
            go.SetActive(false);
            auto.pRelease(auto);
        }
    }

    private static void Release(clAutoDestructParticleSystem fx)
    {
        if (!Free.TryGetValue(fx.pPoolKey, out var stack)) Free[fx.pPoolKey] = stack = new Stack<clAutoDestructParticleSystem>();
        stack.Push(fx);
    }

    /// <summary>Child of <paramref name="parent"/> (or a root object) at world position <paramref name="aPosition"/>.</summary>
    public static GameObject? FireWorld(string? aParticle, Vector3 aPosition, Transform? parent)
    {
        var go = Spawn(aParticle, parent);
        if (go is not null) go.transform.position = aPosition;
        return go;
    }

    /// <summary>Child of <paramref name="parent"/> at local position <paramref name="aLocalPosition"/>.</summary>
    public static GameObject? FireLocal(string? aParticle, Vector3 aLocalPosition, Transform? parent)
    {
        var go = Spawn(aParticle, parent);
        if (go is not null) go.transform.localPosition = aLocalPosition;
        return go;
    }

    /// <summary>As <see cref="FireWorld"/>, with the start colour of the effect's first particle system set.</summary>
    public static GameObject? FireWorldColored(string? aParticle, Vector3 aPosition, Transform? parent, Color32 theColor)
    {
        var go = FireWorld(aParticle, aPosition, parent);
        if (go is not null) SetStartColor(go, theColor);
        return go;
    }

    /// <summary>Sets the start colour of the first system listed by the effect's <see cref="clAutoDestructParticleSystem"/>.</summary>
    public static bool SetStartColor(GameObject effect, Color32 theColor)
    {
        var auto = effect.GetComponent<clAutoDestructParticleSystem>();
        if (auto is null || auto.particles.Length == 0) return false;
        var ps = auto.particles[0].particleSystem;
        if (ps is null || ps.IsDestroyed) return false;
        ps.startColor = (Color)theColor;
        return true;
    }
}
