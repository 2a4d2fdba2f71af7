using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Util;

/// <summary>
/// A base for scene behaviours: common slots (position, frame time, kind, id, behaviour and direction
/// choices), the warm-up that switches an object off once while the loader runs, and particle effects
/// fired into the world or under the object's own particle folder.
/// </summary>
public class clMonoBase : Behaviour
{
    public enum enBehavior { Null = 0, A = 1, B = 2, C = 3, D = 4, E = 5, F = 6 }
    public enum enDirection { Null = 0, Left = 1, Right = 2 }

    public struct stActive
    {
        public bool pEnabled;
        public float pDistance;
    }

    public struct stSettings
    {
        public float pDistActive;
        public float pTargetPosY;
    }

    public bool pEnabled;
    /// <summary>This object has done its warm-up.</summary>
    public bool pWarmUp;
    public Transform? pTransform;
    public Vector3 pPosition;
    public float pDeltaTime;
    public int pLayerMask;
    public stActive pActive;
    public int pID;
    public int pType;
    /// <summary>Parent of the object's local particle effects (set in the template).</summary>
    public Transform? pParticles;
    public enBehavior pBehavior;
    public enDirection pDirection;
    public stSettings pSettings;

    /// <summary>Set by the start-up loader once its title is reached; from then on no object warms up.</summary>
    public static bool pWarmUpDone;

    public static void ResetStatic() => pWarmUpDone = false;

    protected override void Awake() => pTransform = transform;

    public virtual void mDefaults(int aType, int aID, Vector3 aPosition) { }
    public virtual void mDefaults(int aType, int aID, Vector3 aPosition, enBehavior aBehavior, enDirection aDirection, stSettings aSettings) { }
    public virtual void mReset() { }

    public void mEnabled(bool aEnabled) => pEnabled = aEnabled;

    /// <summary>Once, and only while the loader has not finished its warm-up: marks the object warmed up and switches it off.</summary>
    public void mWarmUp()
    {
        if (pWarmUpDone || pWarmUp) return;
        pWarmUp = true;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Fires "Particles/PAR_" + name: in the world at <paramref name="aPosition"/>, under the current level's
    /// engine object (so it goes with the level), or, local, under <see cref="pParticles"/> at a local position.
    /// </summary>
    public void mFireParticle(string aParticle, Vector3 aPosition, bool aLocal)
    {
        if (string.IsNullOrEmpty(aParticle)) return;
        if (!aLocal)
        {
            var engine = clGameRefs.pEngine?.pTransform;
            clParticleSpawner.FireWorld(aParticle, aPosition, engine.IsAlive() ? engine : null);
            return;
        }
        if (pParticles is not null) clParticleSpawner.FireLocal(aParticle, aPosition, pParticles);
    }

    /// <summary>
    /// Ends every direct child of <see cref="pParticles"/> named exactly <paramref name="aParticle"/>: at once,
    /// or by letting a self-removing effect run out its loop (anything else is removed at once).
    /// </summary>
    public void mKillParticle(string aParticle, bool aImmediately)
    {
        if (pParticles is null || string.IsNullOrEmpty(aParticle)) return;
        for (int i = pParticles.childCount - 1; i >= 0; i--)
        {
            var child = pParticles.GetChild(i).gameObject;
            if (!string.Equals(child.name, aParticle, StringComparison.Ordinal)) continue;
            var auto = aImmediately ? null : child.GetComponent<clAutoDestructParticleSystem>();
            if (auto is not null) auto.KillLoop();
            else Destroy(child);
        }
    }
}
