/*
 * Settles what happens when the player's collider touches another. An enemy found on the collider
 * is dealt with first and ends the handling; only otherwise is the contact looked up as a death
 * zone or sentry. Both of those go through TerminateUnlessProtected, which depends on the state of
 * the jumper.
 */
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Elements;

/// <summary>The player's trigger: pickups, snake balls and the level's death zones and sentries.</summary>
public sealed class clPlayerEnemyCollider : Behaviour
{
    public clJumper? jumper;

    /// <summary>Trigger contact of the player's collider with another collider.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other is null) return;
        var enemy = clEnemyBase.On(other);
        if (enemy is not null)
        {
            // Contact does 1 damage to type 0 in any state, but to type 2 only in state 1.
            if (enemy.factoryType == 0) enemy.NotifyTakeDamage(1f);
            else if (enemy.factoryType == 2 && enemy.currentState == 1) enemy.NotifyTakeDamage(1f);
            return;
        }
        var special = other.GetComponent<clEnemyToEnemyCollider>();
        if (special is null) return;
        switch (special.colliderType)
        {
            case clEnemyToEnemyCollider.eColliderType.DEATH_ZONE:
                TerminateUnlessProtected();
                break;
            case clEnemyToEnemyCollider.eColliderType.SENTRY:
                TerminateUnlessProtected();
                // Runs even when the player was protected, so a chasing sentry turns back either
                // way.
                if (special.sentryScript is not null) special.sentryScript.StopFollowingPlayer();
                else Log.Error("ERROR: No sentry script attached to Sentry defined enemy collider!");
                break;
        }
    }

    private void TerminateUnlessProtected()
    {
        // Testing willDie keeps a further contact from ending the game again while the player is
        // already dying.
        if (jumper is null || jumper.isInvincible || jumper.willDie) return;
        jumper.TerminateThePlayerAndGameOver();
    }
}
