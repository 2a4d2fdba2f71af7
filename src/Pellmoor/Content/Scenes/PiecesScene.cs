using System.Numerics;
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// The generation pieces of the level files, joined as the level director joins them, side by side: six chains of
/// start, link, hub, link, hub, link 1 and an end piece, which between them hold every piece of the library, seen
/// from high above so each joint and each piece can be judged at once. Node markers show the colour of the ball a
/// node places. Space or a click shows the next theme. Opened with <c>--scene pieces</c>.
/// </summary>
public static class PiecesScene
{
    public const string Name = "pieces";
    public const string CameraName = "Overview Camera";

    /// <summary>Room between two chains, in world units.</summary>
    public const float cCHAIN_SPACING = 120f;

    public static IEnumerable<string> Texts() => [];

    public static void Build()
    {
        Application.targetFrameRate = 60;
        ThemeTemplates.Register();
        ElementTemplates.Register();
        var theme = clThemeManager.GetInstance() ?? Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate().GetComponent<clThemeManager>()!;
        theme.ApplyThemeModulus(MazeScene.startTheme);
        theme.gameObject.AddComponent<MazeThemeStepper>().manager = theme;
        LevelLoader.LoadAll();

        var starts = EngineTemplates.Pieces(EngineTemplates.cSTART_PREFIX);
        var links = EngineTemplates.Pieces(EngineTemplates.cLINK_PREFIX);
        var hubs = EngineTemplates.Pieces(EngineTemplates.cHUB_PREFIX);
        var ends = EngineTemplates.Pieces(EngineTemplates.cEND_PREFIX);
        int chains = Math.Max(1, Math.Max(starts.Length, Math.Max((links.Length + 1) / 2, hubs.Length)));
        float top = 0f;
        for (int c = 0; c < chains; c++)
        {
            var order = new[]
            {
                At(starts, c), At(links, 2 * c), At(hubs, c), At(links, 2 * c + 1), At(hubs, c + chains / 2), At(links, 1), At(ends, c),
            };
            top = MathF.Max(top, BuildChain(order, new Vector3(c * cCHAIN_SPACING, 0f, 0f)));
        }
        BuildCamera(new Vector3((chains - 1) * cCHAIN_SPACING * 0.5f, 0f, top * 0.5f), MathF.Max(top, chains * cCHAIN_SPACING));
    }

    private static void Ball(clNode node)
    {
        var theme = clThemeManager.GetInstance();
        var go = new GameObject("Ball " + node.gameObject.name);
        go.transform.position = node.transform.position;
        go.transform.localScale = new Vector3(ElementTemplates.cBALL_SCALE, ElementTemplates.cBALL_SCALE, ElementTemplates.cBALL_SCALE);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.sphere;
        r.sharedMaterial = theme?.BallMaterial((int)node.spawnConfig[node.realtimeSpawnIndex]);
    }

    private static Template? At(Template?[] pieces, int i) => pieces.Length == 0 ? null : pieces[i % pieces.Length];

    /// <summary>Joins the pieces bottom to top as the level director does; returns the chain's far end (z).</summary>
    private static float BuildChain(Template?[] order, Vector3 origin)
    {
        var placed = new List<clPlatformBase?>();
        GameObject? exit = null;
        clPlatformBase? before = null;
        foreach (var template in order)
        {
            if (template is null) continue;
            var piece = template.Instantiate().GetComponent<clPlatformBase>();
            if (piece is null) continue;
            var entry = piece.connectorEntry.Length > 0 ? piece.connectorEntry[0] : null;
            if (exit is null || entry is null) piece.transform.position = origin + new Vector3(0f, -0.1f, 0f);
            else
            {
                var at = exit.transform.position;
                piece.transform.position = new Vector3(at.X, 0.9f, at.Z) - entry.transform.localPosition;
                Join(before!, exit, piece, entry);
            }
            placed.Add(piece);
            before = piece;
            exit = piece.connectorExit.Length > 0 ? piece.connectorExit[0] : null;
        }
        // No level director here: the view places the markers itself, and each node that places a ball at set-up
        // shows one of its colour.
        foreach (var p in placed)
        {
            if (p is null) continue;
            p.nodeMarkerTemplate = null;
            var t = p.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).GetComponent<clNode>() is { spawnSnakeBall: true, realtimeSpawnIndex: >= 0 } n && n.realtimeSpawnIndex < n.spawnConfig.Length)
                    Ball(n);
        }
        clMazeView.BuildLevel(placed);
        return before is null ? 0f : before.transform.position.Z;
    }

    /// <summary>The straight two-way way the game lays between the nodes behind two joined connectors.</summary>
    private static void Join(clPlatformBase before, GameObject exit, clPlatformBase piece, GameObject entry)
    {
        var a = Behind(before, exit);
        var b = Behind(piece, entry);
        if (a is null || b is null) return;
        a.neighbours[(int)clNode.eNodeDirection.cDIR_UP] = new clNode.stNeighbour { neighbour = b, path = [] };
        b.neighbours[(int)clNode.eNodeDirection.cDIR_DOWN] = new clNode.stNeighbour { neighbour = a, path = [] };
        exit.SetActive(false);
        entry.SetActive(false);
    }

    private static clNode? Behind(clPlatformBase piece, GameObject connector) =>
        piece.GetComponent<LevelPieceJoint>() is { } joint && Array.IndexOf(joint.connectors, connector) is int i and >= 0 ? joint.connectorNodes[i] : null;

    private static void BuildCamera(Vector3 centre, float extent)
    {
        var go = new GameObject(CameraName);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 5f;
        cam.farClipPlane = 4000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        float distance = extent * 2.1f;
        const float pitch = 70f;
        go.transform.position = centre + distance * new Vector3(0f, MathF.Sin(pitch * Mathf.Deg2Rad), -MathF.Cos(pitch * Mathf.Deg2Rad));
        go.transform.rotation = Mathf.LookRotation(centre - go.transform.position);
        RenderSettings.fog = false;
    }
}
