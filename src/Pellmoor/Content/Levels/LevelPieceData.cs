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
    public List<Vector3> Coins = new();
    public List<DoorData> Doors = new();
    public List<HazardData> Hazards = new();
    public List<SpawnRegionData> SpawnRegions = new();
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

/// <summary>A door across the straight way from <see cref="Node"/> in <see cref="Direction"/> (and its way back).</summary>
public sealed class DoorData
{
    public string Node = "";
    public clNode.eNodeDirection Direction;
    /// <summary>Locked: it bars the way until the snake takes its key, which lies on node <see cref="Key"/>.</summary>
    public bool Locked;
    public string? Key;
}

/// <summary>The hazard kinds of a level file, as the hazard component names them.</summary>
public sealed class HazardData
{
    public Pellmoor.Elements.clHazard.eHazardType Type;
    public Vector3 Position;
    /// <summary>The mover's far end (the other kinds have none).</summary>
    public Vector3? To;
    /// <summary>How far from its line the hazard strikes, world units (an arm's half length, a weight's swing, a mover's half width).</summary>
    public float Reach;
    /// <summary>Seconds before it starts.</summary>
    public float Delay;
    /// <summary>Speed factor of its motion (1 = the kind's own pace).</summary>
    public float Speed = 1f;
    /// <summary>The smasher's seconds between strikes.</summary>
    public float Retrigger = 4f;
    /// <summary>A pendulum swings along x (across the screen) or z (up it).</summary>
    public bool AlongZ;
}

/// <summary>A spawn region: harmless elements put into play at its points, once or again and again.</summary>
public sealed class SpawnRegionData
{
    public Pellmoor.Elements.clEnemyFactory.eEnemyTypes Type;
    /// <summary>The item kind for an item region (barrel, chest or potion); -1 otherwise.</summary>
    public int Item = -1;
    public Pellmoor.Elements.clSpawnRegion.eMode Mode;
    public List<Vector3> Points = new();
    public float Rate = 1f;
    public float Range = 100f;
    /// <summary>Alive at once (-1: unlimited, not allowed in the endless modes).</summary>
    public int Max = -1;
    /// <summary>Spawns over the level (-1: unlimited).</summary>
    public int Count = -1;
}
