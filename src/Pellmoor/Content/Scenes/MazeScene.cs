using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// A sample level piece built in code and drawn by the maze view, so the look of a level can be judged
/// without level files: fourteen nodes with two bends, idle balls in the five colours, a snake of four lying
/// along a way, under the game camera looking down at the maze. Space or a click shows the next theme.
/// Opened with <c>--scene maze</c>.
/// </summary>
public static class MazeScene
{
    public const string Name = "maze";
    public const string PlatformName = "Sample Piece";
    public const string GameCameraName = "Game Camera";

    /// <summary>Distance between neighbouring nodes: two ball spacings.</summary>
    public const float cGRID = 9.6f;
    /// <summary>Distance between neighbouring balls of the snake.</summary>
    public const float cBALL_SPACING = 4.8f;
    public const float cBALL_DIAMETER = 4.4f;

    /// <summary>Theme shown first (the theme list's index).</summary>
    public static int startTheme;

    public static void ResetStatic() => startTheme = 0;

    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    private const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;
    private const eBALL_TYPE Y = eBALL_TYPE.cBALL_TYPE_YELLOW;
    private const eBALL_TYPE P = eBALL_TYPE.cBALL_TYPE_PINK;

    /// <summary>Nodes on the grid (column, row); row 0 is nearest the camera.</summary>
    private static readonly ImmutableArray<(string name, int x, int z)> Nodes =
    [
        ("A", 0, 3), ("B", 1, 3), ("C", 2, 3), ("D", 3, 3),
        ("E", 0, 2), ("F", 1, 2), ("G", 2, 2), ("H", 3, 2),
        ("I", 0, 1), ("J", 1, 1), ("K", 2, 1),
        ("L", 1, 0), ("M", 2, 0), ("N", 3, 0),
    ];

    /// <summary>Two-way links; a bend (grid cell) turns the way there.</summary>
    private static readonly ImmutableArray<(string from, eNodeDirection dir, string to, ImmutableArray<(int x, int z)> bends)> Links =
    [
        ("A", eNodeDirection.cDIR_RIGHT, "B", []), ("B", eNodeDirection.cDIR_RIGHT, "C", []), ("C", eNodeDirection.cDIR_RIGHT, "D", []),
        ("A", eNodeDirection.cDIR_DOWN, "E", []), ("B", eNodeDirection.cDIR_DOWN, "F", []), ("D", eNodeDirection.cDIR_DOWN, "H", []),
        ("F", eNodeDirection.cDIR_RIGHT, "G", []), ("G", eNodeDirection.cDIR_RIGHT, "H", []),
        ("E", eNodeDirection.cDIR_DOWN, "I", []), ("G", eNodeDirection.cDIR_DOWN, "K", []),
        ("I", eNodeDirection.cDIR_RIGHT, "J", []), ("J", eNodeDirection.cDIR_DOWN, "L", []), ("K", eNodeDirection.cDIR_DOWN, "M", []),
        ("L", eNodeDirection.cDIR_RIGHT, "M", []), ("M", eNodeDirection.cDIR_RIGHT, "N", []),
        ("I", eNodeDirection.cDIR_DOWN, "L", [(0, 0)]),
        ("K", eNodeDirection.cDIR_RIGHT, "N", [(3, 1)]),
    ];

    /// <summary>Idle balls waiting on nodes, one of each colour.</summary>
    private static readonly ImmutableArray<(string node, eBALL_TYPE colour)> IdleBalls =
    [
        ("D", R), ("I", G), ("N", B), ("C", Y), ("L", P),
    ];

    /// <summary>Empty spawners, so their markers show the colour they produce next.</summary>
    private static readonly ImmutableArray<(string node, eBALL_TYPE colour)> Spawners = [("H", P), ("J", G), ("A", Y)];

    /// <summary>The snake, head first: its head waits on G, its body trails back along the way from F and up toward B.</summary>
    private static readonly ImmutableArray<eBALL_TYPE> Snake = [R, B, Y, G];
    private static readonly ImmutableArray<string> SnakeTrail = ["G", "F", "B"];

    public static IEnumerable<string> Texts() => [];

    public static void Build()
    {
        Application.targetFrameRate = 60;
        RenderSettings.fog = false;

        ThemeTemplates.Register();
        ElementTemplates.Register();
        var theme = clThemeManager.GetInstance() ?? Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate().GetComponent<clThemeManager>()!;
        theme.ApplyThemeModulus(startTheme);
        theme.gameObject.AddComponent<MazeThemeStepper>().manager = theme;

        var platform = BuildPiece(out var byName);
        clMazeView.Build(platform);
        PlaceBalls(theme, byName);
        BuildCamera(platform);
    }

    /// <summary>The piece as a loader would make it: node children with their ways and bend points.</summary>
    public static clPlatformBase BuildPiece(out Dictionary<string, clNode> byName)
    {
        var go = new GameObject(PlatformName);
        var platform = go.AddComponent<clPlatformBase>();
        byName = new Dictionary<string, clNode>();
        foreach (var (name, x, z) in Nodes)
        {
            var node = Child(go, name, Grid(x, z)).AddComponent<clNode>();
            node.realtimeSpawnIndex = -1;
            byName[name] = node;
        }
        int bend = 0;
        foreach (var (from, dir, to, bends) in Links)
        {
            var path = new Transform[bends.Length];
            for (int i = 0; i < bends.Length; i++) path[i] = Child(go, "Bend" + bend++, Grid(bends[i].x, bends[i].z)).transform;
            var back = (Transform[])path.Clone();
            Array.Reverse(back);
            ref var way = ref byName[from].neighbours[(int)dir];
            way.neighbour = byName[to];
            way.path = path;
            ref var wayBack = ref byName[to].neighbours[(int)GetInverseDirection(dir)];
            wayBack.neighbour = byName[from];
            wayBack.path = back;
        }
        foreach (var (name, colour) in Spawners)
        {
            var node = byName[name];
            node.spawnSnakeBall = true;
            node.spawnConfig = [colour];
            node.realtimeSpawnIndex = 0;
        }
        platform.snakeStartNode = byName[SnakeTrail[0]];
        platform.snakeStartNode.spawnConfig = [.. Snake]; // a copy: the node may change its own
        platform.snakeFromNode = byName[SnakeTrail[1]];
        return platform;
    }

    /// <summary>Shaded balls standing where play would put them: idle ones on their nodes, the snake along its trail.</summary>
    private static void PlaceBalls(clThemeManager theme, Dictionary<string, clNode> byName)
    {
        foreach (var (node, colour) in IdleBalls) Ball("Idle " + colour, theme, colour, byName[node].transform.position);
        float along = 0f;
        int leg = 0;
        for (int i = 0; i < Snake.Length; i++)
        {
            // Walk back along the trail: G to F, then F toward B.
            while (leg < SnakeTrail.Length - 2 && along > Leg(byName, leg).Length()) { along -= Leg(byName, leg).Length(); leg++; }
            var start = byName[SnakeTrail[leg]].transform.position;
            var at = start + Vector3.Normalize(Leg(byName, leg)) * along;
            Ball(i == 0 ? "Snake Head" : "Snake Body " + i, theme, Snake[i], at);
            along += cBALL_SPACING;
        }
    }

    private static Vector3 Leg(Dictionary<string, clNode> byName, int leg) =>
        byName[SnakeTrail[leg + 1]].transform.position - byName[SnakeTrail[leg]].transform.position;

    private static void Ball(string name, clThemeManager theme, eBALL_TYPE colour, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(cBALL_DIAMETER, cBALL_DIAMETER, cBALL_DIAMETER);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.sphere;
        r.sharedMaterial = theme.BallMaterial((int)colour);
    }

    /// <summary>A perspective camera looking down at the maze's middle, as the game camera frames a level.</summary>
    private static void BuildCamera(clPlatformBase platform)
    {
        var view = platform.GetComponent<clMazeView>()!;
        var centre = platform.transform.TransformPoint(view.mazeBounds.center) + new Vector3(0f, -2f, -1.5f);
        var go = new GameObject(GameCameraName);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        const float distance = 78f, pitch = 56f;
        go.transform.position = centre + distance * new Vector3(0f, MathF.Sin(pitch * Mathf.Deg2Rad), -MathF.Cos(pitch * Mathf.Deg2Rad));
        go.transform.rotation = Mathf.LookRotation(centre - go.transform.position);
    }

    private static Vector3 Grid(int x, int z) => new(x * cGRID, 0f, z * cGRID);

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = localPosition;
        return c;
    }
}

/// <summary>Space or a click shows the next theme.</summary>
public sealed class MazeThemeStepper : Behaviour
{
    public clThemeManager? manager;

    protected override void Update()
    {
        if (manager is null) return;
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetMouseButtonDown(0)) manager.NextTheme();
    }
}
