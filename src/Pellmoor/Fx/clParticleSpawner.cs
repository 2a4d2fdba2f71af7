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
    /// <summary>Instantiates the effect under <paramref name="parent"/> (template placement kept), or null.</summary>
    public static GameObject? Spawn(string? aParticle, Transform? parent)
    {
        if (string.IsNullOrEmpty(aParticle)) return null;
        var template = Resources.Load(clGameDefs.cPREFAB_PARTICLE_PATH + aParticle);
        if (template is null) return null;
        var go = SceneObject.Instantiate(template, parent);
        go.name = aParticle;
        return go;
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
