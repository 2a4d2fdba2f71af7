using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// A region of the play field that owns the instances it dispenses. Only the calls the pool makes exist so
/// far; the region's own spawning arrives with the spawn-region types.
/// </summary>
public class clSpawnRegion : Behaviour
{
    public int GUID = -1;

    public virtual void NotifyEnemyKilled(int enemyId) { }
    public virtual void Finish() { }
}
