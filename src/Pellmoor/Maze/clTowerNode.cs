using Pellmoor.Engine;

namespace Pellmoor.Maze;

/// <summary>A tagged point of a level piece; carries only its number.</summary>
public sealed class clTowerNode : Behaviour
{
    public int id;
}
