using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Content.Levels;

/// <summary>Builds the platform object of one validated level file: the platform, its node children and everything it points at.</summary>
public static class LevelTemplateBuilder
{
    /// <summary>Downward tilt of the tutorial text, degrees: about the angle the level camera looks down at.</summary>
    public const float cTUTORIAL_TILT = 55f;
    /// <summary>Character size of a short tutorial line; a longer one is shrunk to fit its ground.</summary>
    public const float cTUTORIAL_CHARACTER_SIZE = 0.5f;

    /// <summary>
    /// Height of an entry connector above its piece. The director puts a joined piece's entry at height 0.9 and the
    /// start piece at -0.1, so with 1.0 every piece stands at -0.1: the tracks meet without a step.
    /// </summary>
    public const float cENTRY_CONNECTOR_HEIGHT = 1.0f;

    public static void Build(LevelPieceData piece, GameObject go)
    {
        var platform = go.AddComponent<clPlatformBase>();
        platform.platformType = piece.Kind switch
        {
            LevelPieceKind.Start => clPlatformBase.ePlatformType.START,
            LevelPieceKind.Link => clPlatformBase.ePlatformType.LINK,
            LevelPieceKind.Hub => clPlatformBase.ePlatformType.HUB,
            LevelPieceKind.End => clPlatformBase.ePlatformType.END,
            _ => clPlatformBase.ePlatformType.HARDCODED,
        };

        var nodes = new clNode[piece.Nodes.Count];
        var byName = new Dictionary<string, clNode>(StringComparer.Ordinal);
        for (int i = 0; i < nodes.Length; i++)
        {
            var data = piece.Nodes[i];
            var node = Child(go, data.Name, data.Position).AddComponent<clNode>();
            node.realtimeSpawnIndex = -1;
            if (data.Spawn is { } s)
            {
                node.spawnSnakeBall = true;
                node.spawnConfig = s.Colours;
                node.spawnFrameInterval = s.Interval;
                node.maxSpawns = s.Max;
                node.spawnMode = s.Mode;
                node.realtimeSpawnIndex = s.First;
            }
            nodes[i] = node;
            byName[data.Name] = node;
        }

        // A way and its way back through the same bend positions share the bend objects, so the head can tell
        // the point it has just passed when it asks to turn back.
        var bends = new Dictionary<(string, string, Vector3), Transform>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var data = piece.Nodes[i];
            for (int d = 0; d < 4; d++)
            {
                var way = data.Ways[d];
                if (way is null) continue;
                var pair = string.CompareOrdinal(data.Name, way.To) < 0 ? (data.Name, way.To) : (way.To, data.Name);
                var path = new Transform[way.Path.Length];
                for (int p = 0; p < path.Length; p++)
                {
                    var key = (pair.Item1, pair.Item2, way.Path[p]);
                    if (!bends.TryGetValue(key, out var t))
                    {
                        t = Child(go, $"Bend {pair.Item1}-{pair.Item2} {bends.Count}", way.Path[p]).transform;
                        bends[key] = t;
                    }
                    path[p] = t;
                }
                ref var n = ref nodes[i].neighbours[d];
                n.neighbour = byName[way.To];
                n.path = path;
            }
        }

        if (piece.Snake is { } snake)
        {
            var start = byName[snake.Start];
            start.spawnConfig = snake.Colours;
            platform.snakeStartNode = start;
            platform.snakeFromNode = snake.From is null ? null : byName[snake.From];
        }

        platform.nodeMarkerTemplate = Resources.Load(ElementTemplates.cNODE_MARKER_PATH);
        platform.playerStartPos = Child(go, "PlayerStart", piece.PlayerStart).transform;
        platform.playerExitPos = Child(go, "PlayerExit", piece.PlayerExit).transform;

        var cam = piece.Camera;
        platform.useCustomCamConfig = cam.Custom;
        platform.camOffset = cam.Offset;
        platform.camMenuOffset = cam.MenuOffset;
        platform.followHead = cam.FollowHead;
        if (cam.LookAt is { } la) platform.camLookAtTarget = Child(go, "CamLookAt", la).transform;
        if (cam.Target is { } ta) platform.camTargetTransform = Child(go, "CamTarget", ta).transform;

        BuildConnectors(piece, go, platform, byName);

        var props = new GameObject[piece.Props.Count];
        for (int i = 0; i < props.Length; i++) props[i] = BuildProp(go, piece.Props[i]);
        platform.props = props;

        var spawns = new Transform[piece.EnemySpawns.Count];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = Child(go, "EnemySpawn" + i, piece.EnemySpawns[i]).transform;
        platform.enemySpawnNodes = spawns;
        LevelElementBuilder.Build(piece, go, platform, nodes);

        if (!string.IsNullOrEmpty(piece.Tutorial))
        {
            // Under the lowest node, in the middle: clear of the snake's body, which lies on the way in.
            // Centred on the whole maze as drawn, bend points included (a maze whose bends reach out on one side
            // is not centred on its nodes).
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue;
            foreach (var n in piece.Nodes)
            {
                minX = MathF.Min(minX, n.Position.X);
                maxX = MathF.Max(maxX, n.Position.X);
                minZ = MathF.Min(minZ, n.Position.Z);
                foreach (var way in n.Ways)
                    foreach (var bend in way?.Path ?? [])
                    {
                        minX = MathF.Min(minX, bend.X);
                        maxX = MathF.Max(maxX, bend.X);
                    }
            }
            var root = Child(go, "Tutorial", new Vector3((minX + maxX) * 0.5f, 1f, minZ - piece.Grid * 0.45f));
            // Tipped back to face the camera, which looks down at about this angle, so it reads at full height.
            root.transform.localRotation = Mathf.Euler(cTUTORIAL_TILT, 0f, 0f);
            // White over a dark drop shadow, so it reads on the pale grounds and the dark ones alike.
            // Shrunk for a long line so it stays on the ground between the side walls (about 3.1 units per
            // character at size 1; the ground reaches 7 units past the outer pads).
            float room = 0.85f * (maxX - minX + 14f);
            float size = MathF.Min(cTUTORIAL_CHARACTER_SIZE, room / (3.1f * piece.Tutorial.Length));
            var shadow = Child(root, "Shadow", new Vector3(0.5f * size, -0.5f * size, 0.1f));
            TutorialText(shadow, piece.Tutorial, size, new Color(0.08f, 0.1f, 0.14f, 0.85f));
            TutorialText(root, piece.Tutorial, size, Color.white);
            root.SetActive(false);
            platform.tutorialRoot = root;
        }
    }

    private static void TutorialText(GameObject go, string line, float size, Color colour)
    {
        var text = go.AddComponent<TextMesh>();
        text.text = line;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.characterSize = size;
        text.fontSize = 48;
        text.color = colour;
    }

    private static void BuildConnectors(LevelPieceData piece, GameObject go, clPlatformBase platform, Dictionary<string, clNode> byName)
    {
        var entries = new List<GameObject>();
        var exits = new List<GameObject>();
        int n = piece.Connectors.Count;
        var objects = new GameObject[n];
        var nodes = new clNode[n];
        var dirs = new clNode.eNodeDirection[n];
        for (int i = 0; i < n; i++)
        {
            var c = piece.Connectors[i];
            var at = ConnectorPosition(piece, c);
            objects[i] = Child(go, c.Name, at);
            nodes[i] = byName[c.Node];
            dirs[i] = c.Direction;
            (c.IsEntry ? entries : exits).Add(objects[i]);
        }
        platform.connectorEntry = entries.ToArray();
        platform.connectorExit = exits.ToArray();
        if (piece.Kind == LevelPieceKind.Hardcoded) return;
        var joint = go.AddComponent<LevelPieceJoint>();
        joint.connectors = objects;
        joint.connectorNodes = nodes;
        joint.connectorDirections = dirs;
    }

    /// <summary>Half a grid step beyond the connector's node, in its direction: joined nodes end one step apart.</summary>
    public static Vector3 ConnectorPosition(LevelPieceData piece, ConnectorData c)
    {
        var node = piece.FindNode(c.Node)!.Position;
        var at = node + DirectionVector((int)c.Direction) * (piece.Grid * 0.5f);
        at.Y = c.IsEntry ? cENTRY_CONNECTOR_HEIGHT : 0f;
        return at;
    }

    /// <summary>Screen direction as a ground-plane vector: up is +z, right is +x.</summary>
    public static Vector3 DirectionVector(int d) => d switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    private static GameObject BuildProp(GameObject go, PropData p)
    {
        // Standing on the maze's inner ground (nodes sit at the centre of a resting ball). The size is the prop's own
        // extent whatever its shape: the cylinder mesh is two units tall, so it is scaled by half its height.
        var prop = Child(go, p.Name, p.Position + new Vector3(0f, clMazeView.cGROUND_TOP + p.Size.Y * 0.5f, 0f));
        prop.transform.localScale = p.Shape == "cylinder" ? new Vector3(p.Size.X, p.Size.Y * 0.5f, p.Size.Z) : p.Size;
        var mr = prop.AddComponent<MeshRenderer>();
        mr.mesh = p.Shape switch { "cylinder" => Mesh.cylinder, "sphere" => Mesh.sphere, _ => Mesh.cube };
        var m = new Material(ShaderKind.Lit, p.Name);
        m.SetColor("_Color", p.Colour);
        mr.sharedMaterial = m;
        prop.SetActive(false);
        return prop;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPos)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = localPos;
        return c;
    }
}
