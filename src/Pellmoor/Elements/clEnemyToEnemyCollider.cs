using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Elements;

/// <summary>Marks a collider of the level as a death zone, a sentry's body or a finish line.</summary>
public sealed class clEnemyToEnemyCollider : Behaviour
{
    public enum eColliderType { DEATH_ZONE = 0, SENTRY = 1, FINISH_LINE = 2 }

    public eColliderType colliderType;
    public clSentry? sentryScript;
    public clPlatformBase? platformScript;

    /// <summary>Collision contact: a death zone deals 1 damage to an ordinary enemy in play.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        var enemy = clEnemyBase.On(collision?.collider);
        if (enemy is null || enemy.isAvailable || enemy.factoryType != 1) return;
        if (colliderType == eColliderType.DEATH_ZONE) enemy.NotifyTakeDamage(1f);
    }
}
