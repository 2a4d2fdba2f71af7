using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>A guard that follows the player; only the call the contact colliders make exists so far.</summary>
public class clSentry : Behaviour
{
    public bool isFollowingPlayer;

    public virtual void StopFollowingPlayer() => isFollowingPlayer = false;
}
