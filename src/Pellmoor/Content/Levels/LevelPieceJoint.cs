using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Joins a generated-level piece to the piece before it. The level director only moves a piece so that its
/// chosen entry connector meets the previous piece's chosen exit connector (and hides both); this links the
/// node behind each of the two connectors with a straight two-way way, so the snake can travel on.
/// </summary>
/// <remarks>
/// Runs at start, after the director has built and placed every piece of the level and before it sets them up.
/// The director's choice is read back from the connector it hid.
/// </remarks>
public sealed class LevelPieceJoint : Behaviour
{
    /// <summary>Connector objects of the piece (entries and exits), with the node behind each and the way out through it.</summary>
    public GameObject[] connectors = [];
    public clNode[] connectorNodes = [];
    public clNode.eNodeDirection[] connectorDirections = [];
    /// <summary>Whether the joint with the previous piece was made (false on a start piece or a failed join).</summary>
    public bool joined;

    protected override void Start()
    {
        var platform = GetComponent<clPlatformBase>();
        var maestro = clGameRefs.pEngine?.pScript?.maestro;
        if (platform is null || maestro is null || maestro.levelMode != clMaestro.MODE_DYNAMIC_LEVELS) return;
        int id = platform.platformID;
        var pieces = maestro.platformsArray;
        if (id <= 0 || id >= pieces.Length || !ReferenceEquals(pieces[id], platform)) return;
        var before = pieces[id - 1];
        var beforeJoint = before?.GetComponent<LevelPieceJoint>();
        if (before is null || beforeJoint is null) return;
        int exit = beforeJoint.HiddenConnector(before.connectorExit);
        int entry = HiddenConnector(platform.connectorEntry);
        if (exit < 0 || entry < 0)
        {
            Log.Error("ERROR: Level piece joint: no chosen connector between " + before.gameObject.name + " and " + gameObject.name);
            return;
        }
        var from = beforeJoint.connectorNodes[exit];
        var to = connectorNodes[entry];
        Link(from, beforeJoint.connectorDirections[exit], to);
        Link(to, connectorDirections[entry], from);
        joined = true;
    }

    private static void Link(clNode a, clNode.eNodeDirection dir, clNode b)
    {
        ref var way = ref a.neighbours[(int)dir];
        way.neighbour = b;
        way.path = [];
    }

    /// <summary>Index into <see cref="connectors"/> of the one connector of <paramref name="side"/> the director hid.</summary>
    private int HiddenConnector(GameObject[] side)
    {
        for (int s = 0; s < side.Length; s++)
        {
            if (side[s] is null || side[s].activeSelf) continue;
            int i = Array.IndexOf(connectors, side[s]);
            if (i >= 0) return i;
        }
        return -1;
    }
}
