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
    /// <summary>
    /// Copies of one pooled effect that may exist at once. A bite that pops a long tail fires an effect per ball;
    /// past this many the one fired longest ago starts over at the new place, so a pop never has to build one.
    /// </summary>
    public const int cMAX_COPIES_PER_EFFECT = 12;

    // Every copy of an effect, the finished ones ready to play again, and the template's own placement.
    private sealed class Pool(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        public readonly Vector3 position = position;
        public readonly Quaternion rotation = rotation;
        public readonly Vector3 scale = scale;
        public readonly Stack<clAutoDestructParticleSystem> free = new(cMAX_COPIES_PER_EFFECT);
        public readonly List<clAutoDestructParticleSystem> copies = new(cMAX_COPIES_PER_EFFECT);
        /// <summary>Next copy to take back when all are playing (copies are taken in turn: the oldest first).</summary>
        public int steal;
    }

    private static readonly Dictionary<string, Pool> Pools = new(StringComparer.Ordinal);

    /// <summary>Forgets every pooled effect (a new run starts with an empty pool).</summary>
    public static void ResetPool() => Pools.Clear();

    /// <summary>Instantiates the effect under <paramref name="parent"/> (template placement kept), or null.</summary>
    public static GameObject? Spawn(string? aParticle, Transform? parent)
    {
        if (string.IsNullOrEmpty(aParticle)) return null;
        if (Pools.TryGetValue(aParticle, out var pool) && TakeCopy(pool) is { } fx)
        {
            var t = fx.transform;
            t.SetParent(parent, false);
            t.localPosition = pool.position;
            t.localRotation = pool.rotation;
            t.localScale = pool.scale;
            fx.Rearm();
            fx.gameObject.SetActive(false); // a copy taken while playing starts over from its first frame
            fx.gameObject.SetActive(true);
            return fx.gameObject;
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
            if (pool is null) Pools[aParticle] = pool = new Pool(go.transform.localPosition, go.transform.localRotation, go.transform.localScale);
            pool.copies.Add(auto);
        }
        return go;
    }

    /// <summary>A finished copy, else (once the cap is reached) the one fired longest ago; null when a new one may be built.</summary>
    private static clAutoDestructParticleSystem? TakeCopy(Pool pool)
    {
        while (pool.free.Count > 0)
        {
            var fx = pool.free.Pop();
            if (!fx.IsDestroyed) return fx; // else it went with the level it was parented to
        }
        pool.copies.RemoveAll(IsGone);
        if (pool.copies.Count < cMAX_COPIES_PER_EFFECT) return null;
        pool.steal %= pool.copies.Count;
        return pool.copies[pool.steal++];
    }

    private static readonly Predicate<clAutoDestructParticleSystem> IsGone = fx => fx.IsDestroyed;

    /// <summary>Builds <paramref name="count"/> copies of an effect ahead of play, so its first uses allocate nothing either.</summary>
    public static void Prewarm(string aParticle, int count, Transform? parent)
    {
        count = Math.Min(count, cMAX_COPIES_PER_EFFECT); // more would only take back copies just built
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
        if (Pools.TryGetValue(fx.pPoolKey, out var pool) && !pool.free.Contains(fx)) pool.free.Push(fx);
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
