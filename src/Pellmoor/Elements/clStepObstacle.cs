using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Elements;

/// <summary>
/// Base of the obstacles that stand on a step of the way: what kind of obstacle it is, its colour, and the
/// operations every such obstacle answers. No obstacle of this kind is placed in this game yet.
/// </summary>
public abstract class clStepObstacle : Behaviour
{
    public enum eObstacleType { STATIC = 0, ROTATOR = 1, MACHINE_UPDOWN = 2, MACHINE_BACK_FORTH = 3, SPIKES = 4, DROPDEAD = 5, SCALLER = 6, STATIC_UP = 7 }

    public enum eColorIdx
    {
        COLOR_A = 0, COLOR_B, COLOR_C, COLOR_D, COLOR_E, COLOR_F, COLOR_G, COLOR_H, COLOR_I, COLOR_J, COLOR_K,
        COLOR_L, COLOR_M, COLOR_N, COLOR_O, COLOR_P, COLOR_Q, COLOR_R, COLOR_S, COLOR_T, COLOR_U = 20,
    }

    public eObstacleType obstacleType;
    public eColorIdx colorIndex;
    public bool markedForGrow;
    public bool markedForDisable;
    public bool hasGivenScore;
    public int obstacleID;
    public int stepID;
    public int delayedColliderDisableCounter;
    public float smallestDistanceToPlayer;

    public abstract void Hide();
    public abstract void MarkForGrow();
    public abstract void SetOpaque();
    public abstract void SetTransparent();
    public abstract void MarkForDisable();
    public abstract void Explode();
    public abstract void SetupDelayedColliderDisable();
    public abstract void PlaceBestScoreLocator();

    /// <summary>Spawns "Particles/PAR_" + <paramref name="aParticle"/> at a place and turn in the world; nothing for an empty name.</summary>
    public static GameObject? mFireParticle(string aParticle, Vector3 aPosition, Quaternion aRotation)
    {
        var go = clParticleSpawner.Spawn(aParticle, null);
        go?.transform.SetPositionAndRotation(aPosition, aRotation);
        return go;
    }

    public void PlayExplosionSound() { }
}
