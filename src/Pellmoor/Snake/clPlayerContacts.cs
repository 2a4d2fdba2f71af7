using Pellmoor.Engine;

namespace Pellmoor.Snake;

/// <summary>
/// Carries the player's contact colliders along with the snake head, which is what meets the level's enemies,
/// pickups and zones; the player object itself stays at the level's start point. Moved in the fixed step, just
/// before the contacts are found.
/// </summary>
public sealed class clPlayerContacts : Behaviour
{
    protected override void FixedUpdate()
    {
        var head = clSnakeBall.head;
        if (head is not null && !head.IsDestroyed && !head.isAvailable) transform.position = head.transform.position;
        else transform.localPosition = System.Numerics.Vector3.Zero;
    }
}
