using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Maze;

/// <summary>
/// The scenery of one level piece, built once from its node graph: a raised track along every way (through
/// its bend points), a pad under every node, the node markers, the inner ground under the maze and the outer
/// ground around it, pillars and walls framing it, and the theme's background.
/// </summary>
/// <remarks>
/// Show a piece with <c>clMazeView.Build(platform)</c>, once, after the piece is placed and set up
/// (<c>SetupPlaformsInitialization</c>); calling it again rebuilds. The view is static: it has no per-frame
/// callback and its objects never change. Everything is drawn with the theme manager's shared materials and the
/// engine's primitive meshes, so a theme change recolours it at once and the backend draws it in a handful
/// of instanced batches (one per mesh and material, whatever the size of the maze). Heights are measured from
/// the nodes, which sit at the centre of a resting ball.
/// </remarks>
public sealed class clMazeView : Behaviour
{
    public const string cROOT_NAME = "MazeView";
    public const string cTRACK_NAME = "Track";
    public const string cPAD_NAME = "Pad";
    public const string cMARKER_NAME = "NodeMarker";
    public const string cINNER_GROUND_NAME = "InnerGround";
    public const string cOUTER_GROUND_NAME = "OuterGround";
    public const string cPILLAR_NAME = "Pillar";
    public const string cWALL_NAME = "Wall";
    public const string cBACKGROUND_NAME = "Background";

    /// <summary>Radius of a resting ball: the track's top lies this far below the nodes.</summary>
    public const float cBALL_RADIUS = 2.2f;
    /// <summary>Track top, relative to the node height (a hair under the ball so it never sinks in).</summary>
    public const float cTRACK_TOP = -cBALL_RADIUS - 0.04f;
    public const float cTRACK_WIDTH = 3.2f;
    public const float cTRACK_HEIGHT = 1.3f;
    /// <summary>Node pads are round and a little wider than the track, so the stops read at a glance.</summary>
    public const float cPAD_DIAMETER = 5.0f;
    /// <summary>Inner ground top: where the raised tracks stand.</summary>
    public const float cGROUND_TOP = cTRACK_TOP - cTRACK_HEIGHT;
    public const float cGROUND_THICKNESS = 1.2f;
    /// <summary>Inner ground reaches this far past the outermost pad.</summary>
    public const float cGROUND_MARGIN = 4.5f;
    /// <summary>
    /// The outer ground lies this far under the inner one and spreads this far around it: a shelf the piece
    /// stands on, with the theme's background showing beyond it.
    /// </summary>
    public const float cOUTER_DROP = 1.6f;
    public const float cOUTER_SPREAD = 12f;
    public const float cPILLAR_DIAMETER = 3.4f;
    public const float cWALL_THICKNESS = 1.4f;
    public const float cBACK_WALL_HEIGHT = 3.2f;
    public const float cSIDE_WALL_HEIGHT = 1.4f;
    /// <summary>Back pillars stand at most this far apart; wider pieces get more of them.</summary>
    public const float cPILLAR_SPACING = 26f;

    /// <summary>Marker disc, as the level's node marker template has it: under the ball, just over the pad.</summary>
    private static readonly Vector3 cMarkerOffset = new(0f, -2.3f, 0f);
    private static readonly Vector3 cMarkerScale = new(2.2f, 0.15f, 2.2f);

    /// <summary>Template used for markers the view has to place itself (a piece without a marker template).</summary>
    public static string markerTemplatePath = cDEFAULT_MARKER_TEMPLATE_PATH;
    public const string cDEFAULT_MARKER_TEMPLATE_PATH = "Game/Elements/NodeMarker";

    public static void ResetStatic() => markerTemplatePath = cDEFAULT_MARKER_TEMPLATE_PATH;

    /// <summary>Holds every object of the view (a child of the platform).</summary>
    public GameObject? root;
    public clPlatformBase? platform;
    /// <summary>Ways drawn (each once, whichever direction it was authored in).</summary>
    public int wayCount;
    /// <summary>Straight track pieces: one per stretch between consecutive points of a way.</summary>
    public int segmentCount;
    public int padCount;
    /// <summary>Markers the view placed itself (normally the platform's set-up places them).</summary>
    public int markersPlaced;
    public int pillarCount;
    public int wallCount;
    /// <summary>The maze's extent in the platform's space: nodes and bend points, at node height.</summary>
    public Bounds mazeBounds;
    /// <summary>This view holds the ground and frame of its whole level (the first piece of a level of several).</summary>
    public bool levelFrame;
    /// <summary>Every renderer the view made, in creation order.</summary>
    public readonly List<MeshRenderer> renderers = new();

    /// <summary>
    /// Builds (or rebuilds) the view of <paramref name="platform"/> under its object and returns it; null
    /// without a platform. A piece without nodes gets an empty view. Without a theme manager nothing is drawn
    /// (there are no materials) and a warning says so.
    /// </summary>
    public static clMazeView? Build(clPlatformBase? platform)
    {
        if (platform is null || platform.IsDestroyed) return null;
        var view = platform.GetComponent<clMazeView>() ?? platform.gameObject.AddComponent<clMazeView>();
        view.Rebuild(platform);
        return view;
    }

    /// <summary>
    /// Light and fog suited to the game camera's view of the maze (about 80 units from the maze, looking down at 50 to 60 degrees): far
    /// tracks and pillars fade into their theme's fog colour. Called by <see cref="Build"/>; scene-wide.
    /// </summary>
    public static void ApplySceneLighting()
    {
        // Tops come out at about their own colour; the faces turned to the camera fall to the ambient part.
        RenderSettings.ambientLight = new Color(0.44f, 0.44f, 0.48f);
        RenderSettings.lightColor = new Color(0.84f, 0.82f, 0.78f);
        RenderSettings.lightDirection = new Vector3(0.4f, -1f, 0.55f);
        RenderSettings.fogStartDistance = 85f;
        RenderSettings.fogEndDistance = 200f;
    }

    /// <summary>
    /// The view of a level of several joined pieces: each piece draws its own tracks, pads and markers, and the
    /// ground and frame are one for the whole level (one inner and one outer ground spanning every piece, one
    /// wall down each side, the back wall behind the last piece), held by the first piece's view. Pieces of
    /// different widths then meet on one ground: no slabs overlapping at a joint, no steps in the walls.
    /// </summary>
    public static void BuildLevel(IReadOnlyList<clPlatformBase?> pieces)
    {
        var views = new List<clMazeView>(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece is null || piece.IsDestroyed) continue;
            var view = piece.GetComponent<clMazeView>() ?? piece.gameObject.AddComponent<clMazeView>();
            view.Rebuild(piece, ownFrame: false);
            if (view.root is not null) views.Add(view);
        }
        if (views.Count > 0) views[0].BuildLevelFrame(views);
    }

    private void Rebuild(clPlatformBase piece, bool ownFrame = true)
    {
        Clear();
        platform = piece;
        var nodes = Nodes(piece);
        if (nodes.Length == 0) return;
        var theme = clThemeManager.GetInstance();
        if (theme is null)
        {
            Log.Warning("clMazeView: no theme manager, the maze of " + piece.gameObject.name + " is not drawn", piece);
            return;
        }
        ApplySceneLighting();
        root = new GameObject(cROOT_NAME);
        root.transform.SetParent(piece.transform, false);
        root.AddComponent<RenderGroup>(); // cameras skip the whole maze of a piece out of their view

        var space = piece.transform;
        var ways = clMazeViewWays.Collect(piece, nodes, space);
        mazeBounds = MazeBounds(nodes, ways, space);
        for (int w = 0; w < ways.Count; w++) AddTrack(ways[w].points, theme.stepsDefaultMaterial);
        wayCount = ways.Count;
        for (int n = 0; n < nodes.Length; n++)
        {
            var at = space.InverseTransformPoint(nodes[n].transform.position);
            Part(cPAD_NAME, Mesh.cylinder, theme.stepsDefaultMaterial,
                at + new Vector3(0f, cTRACK_TOP - cTRACK_HEIGHT * 0.5f, 0f), Quaternion.Identity,
                new Vector3(cPAD_DIAMETER, cTRACK_HEIGHT * 0.5f, cPAD_DIAMETER));
            padCount++;
            EnsureMarker(piece, nodes[n]);
        }
        if (ownFrame)
        {
            MeasureGround(piece);
            AddGrounds(theme);
            AddFrame(theme);
        }
        EnsureBackground(theme);
    }

    /// <summary>The ground and frame of a whole level, in this (the first) piece's space, round every piece's maze.</summary>
    private void BuildLevelFrame(List<clMazeView> views)
    {
        var theme = clThemeManager.GetInstance();
        if (theme is null || platform is null) return;
        var space = platform.transform;
        float reach = cPAD_DIAMETER * 0.5f + cGROUND_MARGIN;
        float left = float.MaxValue, right = float.MinValue, front = float.MaxValue, back = float.MinValue, low = float.MaxValue;
        var joints = new List<float>();
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            var b = v.mazeBounds;
            var t = v.platform!.transform;
            var min = space.InverseTransformPoint(t.TransformPoint(b.min));
            var max = space.InverseTransformPoint(t.TransformPoint(b.max));
            left = MathF.Min(left, MathF.Min(min.X, max.X) - reach);
            right = MathF.Max(right, MathF.Max(min.X, max.X) + reach);
            front = MathF.Min(front, MathF.Min(min.Z, max.Z) - reach);
            back = MathF.Max(back, MathF.Max(min.Z, max.Z) + reach);
            low = MathF.Min(low, MathF.Min(min.Y, max.Y));
            // Where a piece meets the one before: half-way between the two mazes.
            if (i > 0) joints.Add(0.5f * (MathF.Min(min.Z, max.Z) + PreviousBack(views[i - 1], space)));
        }
        groundRect = new GroundRect { left = left, right = right, front = front, back = back };
        openSides = 0;
        mazeBounds = new Bounds(new Vector3(0.5f * (left + right), low, 0.5f * (front + back)), Vector3.Zero);
        mazeBounds.Encapsulate(new Vector3(left + reach, low, front + reach));
        mazeBounds.Encapsulate(new Vector3(right - reach, low, back - reach));
        AddGrounds(theme);
        AddFrame(theme);
        // Low posts along both side walls where pieces meet: the walls keep a rhythm down a long level.
        float ground = low + cGROUND_TOP, inset = cWALL_THICKNESS * 0.5f;
        foreach (var z in joints)
        {
            Pillar(new Vector3(left + inset, ground, z), 2.6f, theme);
            Pillar(new Vector3(right - inset, ground, z), 2.6f, theme);
        }
        levelFrame = true;
    }

    private static float PreviousBack(clMazeView v, Transform space)
    {
        var t = v.platform!.transform;
        var a = space.InverseTransformPoint(t.TransformPoint(v.mazeBounds.min));
        var b = space.InverseTransformPoint(t.TransformPoint(v.mazeBounds.max));
        return MathF.Max(a.Z, b.Z);
    }

    /// <summary>Removes what the view built (markers placed by the view stay with their nodes).</summary>
    private void Clear()
    {
        if (root is not null && !root.IsDestroyed) Destroy(root);
        root = null;
        renderers.Clear();
        wayCount = segmentCount = padCount = markersPlaced = pillarCount = wallCount = 0;
        mazeBounds = default;
        levelFrame = false;
    }

    /// <summary>The piece's nodes: those set-up collected, or its node children when set-up has not run yet.</summary>
    private static clNode[] Nodes(clPlatformBase piece)
    {
        var list = new List<clNode>();
        if (piece.nodes.Length > 0)
        {
            foreach (var node in piece.nodes)
                if (node is not null && !node.IsDestroyed) list.Add(node);
            return list.ToArray();
        }
        var t = piece.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var node = t.GetChild(i).GetComponent<clNode>();
            if (node is not null) list.Add(node);
        }
        return list.ToArray();
    }

    private static Bounds MazeBounds(clNode[] nodes, List<clMazeViewWays.Way> ways, Transform space)
    {
        var b = new Bounds(space.InverseTransformPoint(nodes[0].transform.position), Vector3.Zero);
        for (int n = 1; n < nodes.Length; n++) b.Encapsulate(space.InverseTransformPoint(nodes[n].transform.position));
        // A way over to a joined piece is drawn by this piece but lies on the other's ground.
        for (int w = 0; w < ways.Count; w++)
            if (ReferenceEquals(ways[w].to.platform, ways[w].from.platform))
                foreach (var p in ways[w].points) b.Encapsulate(p);
        return b;
    }

    /// <summary>One box per stretch; a stretch reaches half a width past a bend point so corners close.</summary>
    private void AddTrack(Vector3[] points, Material? material)
    {
        int last = points.Length - 1;
        for (int i = 0; i < last; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            float length = along.Length();
            if (length < 1e-3f) continue;
            var dir = along / length;
            // Bend points get the overlap; at nodes the pad covers the end.
            float startExtra = i > 0 ? cTRACK_WIDTH * 0.5f : 0f;
            float endExtra = i + 1 < last ? cTRACK_WIDTH * 0.5f : 0f;
            var mid = (a + b) * 0.5f + dir * ((endExtra - startExtra) * 0.5f);
            var rotation = MathF.Abs(dir.X) + MathF.Abs(dir.Z) > 1e-4f ? Mathf.LookRotation(dir) : Quaternion.Identity;
            Part(cTRACK_NAME, Mesh.cube, material, mid + new Vector3(0f, cTRACK_TOP - cTRACK_HEIGHT * 0.5f, 0f), rotation,
                new Vector3(cTRACK_WIDTH, cTRACK_HEIGHT, length + startExtra + endExtra));
            segmentCount++;
        }
    }

    /// <summary>
    /// The marker of the next spawn's colour. The platform's set-up places it from the piece's marker
    /// template; a piece without one gets the game's marker (or a plain disc) from the view.
    /// </summary>
    private void EnsureMarker(clPlatformBase piece, clNode node)
    {
        if (node.nodePropObject is null && piece.nodeMarkerTemplate is null)
        {
            var template = Resources.Load(markerTemplatePath);
            GameObject marker;
            if (template is not null)
            {
                marker = SceneObject.Instantiate(template, node.transform.position, Quaternion.Identity, node.transform);
            }
            else
            {
                marker = new GameObject(cMARKER_NAME);
                marker.transform.SetParent(node.transform, false);
                var disc = new GameObject("Disc");
                disc.transform.SetParent(marker.transform, false);
                disc.transform.localPosition = cMarkerOffset;
                disc.transform.localScale = cMarkerScale;
                disc.AddComponent<MeshRenderer>().mesh = Mesh.cylinder;
            }
            node.nodePropObject = marker;
            node.mrNodeProp = marker.GetComponentInChildren<MeshRenderer>(true);
            var mark = marker.GetComponentInChildren<Fx.clColorBlindMark>(true);
            if (mark is not null) mark.node = node;
            markersPlaced++;
        }
        node.SetNodePropColorToSpawnType();
    }

    private void AddGrounds(clThemeManager theme)
    {
        var b = mazeBounds;
        var g = groundRect;
        float top = b.min.Y + cGROUND_TOP;
        var size = new Vector3(g.right - g.left, cGROUND_THICKNESS, g.back - g.front);
        Part(cINNER_GROUND_NAME, Mesh.cube, theme.innerGroundMaterial,
            new Vector3((g.left + g.right) * 0.5f, top - cGROUND_THICKNESS * 0.5f, (g.front + g.back) * 0.5f), Quaternion.Identity, size);
        // The outer shelf spreads round the piece except where it joins another: there the two pieces' grounds
        // meet edge to edge at the connector instead of lying one in the other and fighting over the same plane.
        float left = g.left - Spread(cSIDE_LEFT), right = g.right + Spread(cSIDE_RIGHT);
        float front = g.front - Spread(cSIDE_FRONT), back = g.back + Spread(cSIDE_BACK);
        float outerTop = top - cOUTER_DROP;
        Part(cOUTER_GROUND_NAME, Mesh.cube, theme.externalGroundMaterial,
            new Vector3((left + right) * 0.5f, outerTop - cGROUND_THICKNESS * 0.5f, (front + back) * 0.5f), Quaternion.Identity,
            new Vector3(right - left, cGROUND_THICKNESS, back - front));
    }

    private float Spread(int side) => (openSides & side) != 0 ? 0f : cOUTER_SPREAD;

    /// <summary>
    /// A low wall along each side and a taller one along the back (away from the camera, so nothing hides the
    /// maze), with pillars at the back corners and along the back, and low ones at the front corners. A side
    /// where the piece joins another (a connector lies past that edge) stays open, and so does its row of
    /// pillars: the next piece's frame carries on from there.
    /// </summary>
    private void AddFrame(clThemeManager theme)
    {
        var b = mazeBounds;
        var g = groundRect;
        float left = g.left, right = g.right, front = g.front, back = g.back;
        float ground = b.min.Y + cGROUND_TOP;
        float inset = cWALL_THICKNESS * 0.5f;
        float width = right - left, depth = back - front;
        int open = openSides;

        if ((open & cSIDE_BACK) == 0)
            Wall(new Vector3((left + right) * 0.5f, ground, back - inset), new Vector3(width, cBACK_WALL_HEIGHT, cWALL_THICKNESS), theme);
        if ((open & cSIDE_LEFT) == 0)
            Wall(new Vector3(left + inset, ground, (front + back) * 0.5f), new Vector3(cWALL_THICKNESS, cSIDE_WALL_HEIGHT, depth), theme);
        if ((open & cSIDE_RIGHT) == 0)
            Wall(new Vector3(right - inset, ground, (front + back) * 0.5f), new Vector3(cWALL_THICKNESS, cSIDE_WALL_HEIGHT, depth), theme);

        int gaps = Math.Max(1, (int)MathF.Ceiling(width / cPILLAR_SPACING));
        for (int i = 0; i <= gaps; i++)
        {
            bool corner = i == 0 || i == gaps;
            if (!corner && (open & cSIDE_BACK) != 0) continue;
            // Where the back joins the next piece the corner posts stay low: seen from above, tall ones
            // standing in the middle of the view lean out over the maze.
            float height = !corner ? 5.5f : (open & cSIDE_BACK) != 0 ? 3.6f : 7.5f;
            Pillar(new Vector3(left + width * i / gaps, ground, back - inset), height, theme);
        }
        if ((open & cSIDE_FRONT) != 0) return;
        Pillar(new Vector3(left + inset, ground, front + inset), 2.6f, theme);
        Pillar(new Vector3(right - inset, ground, front + inset), 2.6f, theme);
    }

    private const int cSIDE_LEFT = 1, cSIDE_RIGHT = 2, cSIDE_BACK = 4, cSIDE_FRONT = 8;

    /// <summary>Edges of the inner ground in the piece's space (x left/right, z front/back).</summary>
    private struct GroundRect
    {
        public float left, right, front, back;
    }

    private GroundRect groundRect;
    private int openSides;

    /// <summary>
    /// The inner ground reaches a margin past the outermost pads, except on a side where the piece joins
    /// another: there it stops at the connector, where the neighbour's ground begins.
    /// </summary>
    private void MeasureGround(clPlatformBase piece)
    {
        var b = mazeBounds;
        float reach = cPAD_DIAMETER * 0.5f + cGROUND_MARGIN;
        groundRect = new GroundRect { left = b.min.X - reach, right = b.max.X + reach, front = b.min.Z - reach, back = b.max.Z + reach };
        openSides = 0;
        var nodes = Nodes(piece);
        OpenSidesOf(piece.connectorEntry, piece.transform, nodes);
        OpenSidesOf(piece.connectorExit, piece.transform, nodes);
    }

    private void OpenSidesOf(GameObject?[] connectors, Transform space, clNode[] nodes)
    {
        for (int i = 0; i < connectors.Length; i++)
        {
            var c = connectors[i];
            if (c is null || c.IsDestroyed) continue;
            var p = space.InverseTransformPoint(c.transform.position);
            // A connector sits beside its node, on the side the next piece joins: that side opens.
            // Only a connector past the pads moves the ground's edge to it; one inside the maze just opens its side.
            var away = p - NearestNode(nodes, p, space);
            var b = mazeBounds;
            if (MathF.Abs(away.X) > MathF.Abs(away.Z))
            {
                if (away.X < 0f) { openSides |= cSIDE_LEFT; if (p.X < b.min.X) groundRect.left = MathF.Max(groundRect.left, p.X); }
                else { openSides |= cSIDE_RIGHT; if (p.X > b.max.X) groundRect.right = MathF.Min(groundRect.right, p.X); }
            }
            else if (away.Z > 0f) { openSides |= cSIDE_BACK; if (p.Z > b.max.Z) groundRect.back = MathF.Min(groundRect.back, p.Z); }
            else { openSides |= cSIDE_FRONT; if (p.Z < b.min.Z) groundRect.front = MathF.Max(groundRect.front, p.Z); }
        }
    }

    private static Vector3 NearestNode(clNode[] nodes, Vector3 local, Transform space)
    {
        var best = local;
        float bestDistance = float.MaxValue;
        for (int n = 0; n < nodes.Length; n++)
        {
            var at = space.InverseTransformPoint(nodes[n].transform.position);
            float d = Vector3.DistanceSquared(at, local);
            if (d < bestDistance) { bestDistance = d; best = at; }
        }
        return best;
    }

    private void Wall(Vector3 foot, Vector3 size, clThemeManager theme)
    {
        Part(cWALL_NAME, Mesh.cube, theme.wallsMaterial, foot + new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity, size);
        wallCount++;
    }

    /// <summary>A pillar standing on the ground at <paramref name="foot"/> (the cylinder mesh is two units tall).</summary>
    private void Pillar(Vector3 foot, float height, clThemeManager theme)
    {
        Part(cPILLAR_NAME, Mesh.cylinder, theme.pillarsMaterial, foot + new Vector3(0f, height * 0.5f, 0f), Quaternion.Identity,
            new Vector3(cPILLAR_DIAMETER, height * 0.5f, cPILLAR_DIAMETER));
        pillarCount++;
    }

    /// <summary>The theme manager's background quad is switched on; a manager without one gets one here.</summary>
    private void EnsureBackground(clThemeManager theme)
    {
        if (theme.plane is not null && !theme.plane.IsDestroyed)
        {
            if (!theme.plane.activeSelf) theme.plane.SetActive(true);
            return;
        }
        Part(cBACKGROUND_NAME, Mesh.quad, theme.cameraQuadMaterial, Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    private void Part(string name, Mesh mesh, Material? material, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        var go = new GameObject(name);
        var t = go.transform;
        t.SetParent(root!.transform, false);
        t.localPosition = localPosition;
        t.localRotation = localRotation;
        t.localScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        renderers.Add(r);
    }
}
