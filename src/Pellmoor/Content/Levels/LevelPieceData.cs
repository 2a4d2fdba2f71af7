using System.Numerics;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Content.Levels;

/// <summary>The role of a level file: one hand-made level, or a piece the level generator joins to others.</summary>
public enum LevelPieceKind { Hardcoded, Start, Link, Hub, End }

/// <summary>One level file as read and validated: everything the platform template is built from.</summary>
/// <remarks>Positions are local to the piece, in world units (the file gives grid cells, scaled by <see cref="Grid"/>).</remarks>
public sealed class LevelPieceData
{
    /// <summary>The file's path relative to the levels folder (used in every message about it).</summary>
    public string File = "";
    public LevelPieceKind Kind;
    public int Index;
    public string Title = "";
    public float Grid = LevelFileReader.cDEFAULT_GRID;
    public List<NodeData> Nodes = new();
    public SnakeData? Snake;
    public List<ConnectorData> Connectors = new();
    public Vector3 PlayerStart;
    public Vector3 PlayerExit;
    public CameraData Camera = new();
    public List<PropData> Props = new();
    public List<Vector3> EnemySpawns = new();
    public string? Tutorial;
    /// <summary>A hash of the file's text: a replay knows whether the levels it was recorded on are still the same.</summary>
    public ulong SourceHash;

    /// <summary>The resource path the level director loads this piece from.</summary>
    public string ResourcePath => LevelLoader.ResourcePathOf(Kind, Index);

    public NodeData? FindNode(string name)
    {
        for (int i = 0; i < Nodes.Count; i++) if (Nodes[i].Name == name) return Nodes[i];
        return null;
    }
}

public sealed class NodeData
{
    public string Name = "";
    public Vector3 Position;
    /// <summary>Ways out of this node, indexed by direction (up, right, down, left); null where there is none.</summary>
    public WayData?[] Ways = new WayData?[4];
    public SpawnData? Spawn;
}

/// <summary>A one-way link to a neighbour, through optional bend points (local positions, in travel order).</summary>
public sealed class WayData
{
    public string To = "";
    public Vector3[] Path = [];
    /// <summary>Authored without a way back on purpose (the checker does not ask for one).</summary>
    public bool OneWay;
}

public sealed class SpawnData
{
    public clSnakeBall.eBALL_TYPE[] Colours = [];
    public int Interval;
    /// <summary>Spawns left; -1 unlimited.</summary>
    public int Max = -1;
    public clNode.eSpawnMode Mode;
    /// <summary>Colour index of the ball placed at set-up; -1 places none.</summary>
    public int First;
}

public sealed class SnakeData
{
    public string Start = "";
    public string? From;
    public clSnakeBall.eBALL_TYPE[] Colours = [];
}

/// <summary>A joint: where a neighbouring piece attaches, next to one of this piece's nodes.</summary>
public sealed class ConnectorData
{
    public string Name = "";
    public bool IsEntry;
    public string Node = "";
    public clNode.eNodeDirection Direction;
}

public sealed class CameraData
{
    public bool Custom;
    public Vector3 Offset;
    public Vector3 MenuOffset;
    public Vector3? LookAt;
    public Vector3? Target;
    public bool FollowHead = true;
}

public sealed class PropData
{
    public string Name = "";
    public string Shape = "cube";
    public Vector3 Position;
    public Vector3 Size = Vector3.One;
    public Pellmoor.Engine.Color Colour = new(0.8f, 0.8f, 0.8f, 1f);
}
