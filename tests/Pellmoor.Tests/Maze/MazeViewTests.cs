/*
 * Checks that clMazeView builds the right tracks, pads, walls, grounds, markers and materials from
 * a piece's nodes and the ways between them. A test typically makes a Fixture, which starts a
 * headless world with a theme manager, adds nodes with Node, joins them with Way or TwoWay, and
 * calls Build. Nodes must exist before they are joined, and the layout must be complete before
 * Build reads it. Results are read from the view's counters and from its renderers, picked out by
 * object name through Named. Some tests also run frames, to let old scenery go, to record draw
 * batches or to show that a standing view costs nothing.
 */
using System.Numerics;
using System.Reflection;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Xunit;
using static Pellmoor.Maze.clNode;

namespace Pellmoor.Tests.Maze;

/// <summary>The maze scenery built from a piece's nodes and ways.</summary>
public class MazeViewTests
{
    /// <summary>
    /// World units per grid cell. The helpers take cell coordinates and multiply by this, so cell
    /// (2, 1) lies at x 19.2, z 9.6.
    /// </summary>
    private const float cGRID = 9.6f;

    /// <summary>A world with the game's theme manager (its shared materials) and a piece to fill.</summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; }
        public clThemeManager Theme { get; }
        public LogCapture Log { get; }
        public clPlatformBase Piece { get; }
        /// <summary>
        /// Keyed by test name across all pieces, so a way can join nodes of two pieces. Reusing a
        /// name replaces the earlier entry.
        /// </summary>
        private readonly Dictionary<string, clNode> _nodes = new();

        /// <summary>
        /// The host comes first because the objects made after it live in its world, and the theme
        /// template must be registered before it can be loaded by path. Log capture opens only once
        /// the theme manager stands, so the tests on log entries judge what comes after that.
        /// </summary>
        public Fixture(IRenderer? renderer = null)
        {
            Host = new HeadlessHost(renderer: renderer);
            ThemeTemplates.Register();
            Theme = Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate().GetComponent<clThemeManager>()!;
            Log = Pellmoor.Engine.Log.Capture();
            Piece = NewPiece("Piece");
        }

        /// <summary>
        /// Pieces are left at the origin, so the same cell coordinates mean the same place on each
        /// piece a test makes.
        /// </summary>
        public static clPlatformBase NewPiece(string name) => new GameObject(name).AddComponent<clPlatformBase>();

        public clNode this[string name] => _nodes[name];

        /// <summary>
        /// Adds a node at a cell of the given piece, or of the fixture's own piece when none is
        /// given, and returns the fixture so that a layout can be written as one chain.
        /// </summary>
        public Fixture Node(string name, float x, float z, clPlatformBase? on = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent((on ?? Piece).transform, false);
            go.transform.localPosition = new Vector3(x * cGRID, 0f, z * cGRID);
            var node = go.AddComponent<clNode>();
            // With -1 no spawn is due, which is what gives a node a grey marker until a test sets
            // an index.
            node.realtimeSpawnIndex = -1;
            _nodes[name] = node;
            return this;
        }

        /// <summary>A one-way link; <paramref name="bends"/> in grid cells, as new bend-point objects.</summary>
        public Fixture Way(string from, eNodeDirection dir, string to, params (float x, float z)[] bends)
        {
            // Both names must have been added with Node already, or the dictionary lookup throws.
            var a = _nodes[from];
            var path = new Transform[bends.Length];
            for (int i = 0; i < bends.Length; i++)
            {
                var p = new GameObject("Bend");
                // Bends hang under the piece, not under the node, so their cells count from the
                // same origin as the nodes' cells.
                p.transform.SetParent(a.transform.parent, false);
                p.transform.localPosition = new Vector3(bends[i].x * cGRID, 0f, bends[i].z * cGRID);
                path[i] = p.transform;
            }
            a.neighbours[(int)dir].neighbour = _nodes[to];
            a.neighbours[(int)dir].path = path;
            return this;
        }

        /// <summary>The way from a to b and the way back, which lists the same bend-point objects reversed.</summary>
        public Fixture TwoWay(string from, eNodeDirection dir, string to, params (float x, float z)[] bends)
        {
            Way(from, dir, to, bends);
            // Array.Reverse works in place. Without the clone it would also turn round the path
            // that Way has just stored for the forward direction.
            var back = (Transform[])_nodes[from].neighbours[(int)dir].path.Clone();
            Array.Reverse(back);
            // The ref local makes both assignments land in the array element itself, in the slot
            // facing the opposite way.
            ref var wayBack = ref _nodes[to].neighbours[(int)GetInverseDirection(dir)];
            wayBack.neighbour = _nodes[from];
            wayBack.path = back;
            return this;
        }

        public clMazeView Build(clPlatformBase? piece = null) => clMazeView.Build(piece ?? Piece)!;

        /// <summary>
        /// Undone in the reverse order of the set-up: the capture closes while the host still
        /// stands.
        /// </summary>
        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// The query is lazy and reads view.renderers when it is enumerated, so tests that use a result
    /// more than once turn it into an array or list.
    /// </summary>
    private static IEnumerable<MeshRenderer> Named(clMazeView view, string name) =>
        view.renderers.Where(r => r.gameObject.name == name);

    /// <summary>
    /// Four nodes on the corners of one cell, x and z from 0 to 9.6, joined round the edge by four
    /// straight two-way links. Returns the same fixture it was given.
    /// </summary>
    private static Fixture Square(Fixture f) => f
        .Node("A", 0, 0).Node("B", 1, 0).Node("C", 1, 1).Node("D", 0, 1)
        .TwoWay("A", eNodeDirection.cDIR_RIGHT, "B").TwoWay("B", eNodeDirection.cDIR_UP, "C")
        .TwoWay("C", eNodeDirection.cDIR_LEFT, "D").TwoWay("D", eNodeDirection.cDIR_DOWN, "A");

    /// <summary>
    /// The first number is how many separate ways the view must count, the second how many straight
    /// track boxes they take. A way with n bends has n + 1 stretches, so one with two bends needs
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("both directions, straight", 1, 1)]
    [InlineData("one direction only", 1, 1)]
    [InlineData("both directions through a shared bend", 1, 2)]
    [InlineData("both directions, each with its own bend points", 1, 3)]
    [InlineData("two different routes between the same nodes", 2, 4)]
    [InlineData("a square of four nodes", 4, 4)]
    public void Each_way_is_drawn_once(string layout, int ways, int stretches)
    {
        using var f = new Fixture();
        switch (layout)
        {
            case "both directions, straight":
                f.Node("A", 0, 0).Node("B", 1, 0).TwoWay("A", eNodeDirection.cDIR_RIGHT, "B");
                break;
            case "one direction only":
                f.Node("A", 0, 0).Node("B", 1, 0).Way("A", eNodeDirection.cDIR_RIGHT, "B");
                break;
            case "both directions through a shared bend":
                f.Node("A", 0, 0).Node("B", 1, 1).TwoWay("A", eNodeDirection.cDIR_RIGHT, "B", (1, 0));
                break;
            // The way back has bend objects of its own at the same places, so the two directions
            // can only be recognised as one way by position, not by comparing objects.
            case "both directions, each with its own bend points":
                f.Node("A", 0, 0).Node("B", 2, 1)
                    .Way("A", eNodeDirection.cDIR_RIGHT, "B", (1, 0), (1, 1))
                    .Way("B", eNodeDirection.cDIR_LEFT, "A", (1, 1), (1, 0));
                break;
            // The same two nodes are joined round both sides of the cell. These must stay two ways
            // of two stretches each, so matching the end nodes alone is not enough to merge them.
            case "two different routes between the same nodes":
                f.Node("A", 0, 0).Node("B", 1, 1)
                    .TwoWay("A", eNodeDirection.cDIR_RIGHT, "B", (1, 0))
                    .TwoWay("A", eNodeDirection.cDIR_UP, "B", (0, 1));
                break;
            default:
                Square(f);
                break;
        }
        var view = f.Build();
        Assert.Equal(ways, view.wayCount);
        Assert.Equal(stretches, view.segmentCount);
        // Counting the track objects as well ties the view's own counter to what is really there
        // to draw.
        Assert.Equal(stretches, Named(view, clMazeView.cTRACK_NAME).Count());
    }

    /// <summary>Whether a point lies over a track box or a round pad, and the height of its top there.</summary>
    private static bool OnTop(MeshRenderer part, Vector3 p, out float top)
    {
        var t = part.transform;
        var local = t.InverseTransformPoint(p);
        if (part.mesh == Mesh.cylinder)
        {
            // The cylinder mesh is one unit across and two tall.
            top = t.TransformPoint(new Vector3(local.X, 1f, local.Z)).Y;
            return local.X * local.X + local.Z * local.Z <= 0.25f;
        }
        // A track is a unit box, so its top face is at local height 0.5 and its sides at plus or
        // minus 0.5. The height is filled in even when the point is outside, and counts only when
        // the method returns true.
        top = t.TransformPoint(new Vector3(local.X, 0.5f, local.Z)).Y;
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    [Fact]
    public void A_ball_anywhere_along_a_bent_way_rests_on_the_track_or_a_pad()
    {
        using var f = new Fixture();
        f.Node("A", 0, 0).Node("B", 2, 1).TwoWay("A", eNodeDirection.cDIR_RIGHT, "B", (1, 0), (1, 1));
        var view = f.Build();
        var tracks = Named(view, clMazeView.cTRACK_NAME).Concat(Named(view, clMazeView.cPAD_NAME)).ToArray();
        // The way as a ball's centre follows it: three legs of one cell each, turning at (9.6, 0)
        // and (9.6, 9.6).
        Vector3[] route = [f["A"].position, new(cGRID, 0f, 0f), new(cGRID, 0f, cGRID), f["B"].position];
        float ballBottom = -ElementTemplates.cBALL_SCALE * 0.5f;
        void AssertSupported(Vector3 p)
        {
            // One part under the ball is enough. Its top may be at most 0.001 above the ball's
            // lowest point, so that the ball does not sink in, and at most 0.1 below it, so that
            // the ball does not float.
            bool supported = false;
            foreach (var part in tracks)
                if (OnTop(part, p, out float top) && top <= p.Y + ballBottom + 1e-3f && top >= p.Y + ballBottom - 0.1f) supported = true;
            Assert.True(supported, $"no track just under the ball at {p}");
        }
        // Steps of a twentieth of a leg put a sample every 0.48 units.
        for (int leg = 0; leg < route.Length - 1; leg++)
            for (float s = 0f; s <= 1f; s += 0.05f) AssertSupported(Vector3.Lerp(route[leg], route[leg + 1], s));
        // The corners are closed: the track's full width turns at each bend, the outer corner included.
        float edge = clMazeView.cTRACK_WIDTH * 0.5f - 0.05f;
        // The range leaves out the two end nodes and keeps the bends. The sample points stay 0.05
        // inside the track's edge, so rounding at the border cannot decide the result.
        foreach (var bend in route[1..^1])
            foreach (var (dx, dz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                AssertSupported(bend + new Vector3(dx * edge, 0f, dz * edge));
    }

    [Fact]
    public void Every_node_gets_one_pad_under_it_wider_than_the_track()
    {
        using var f = new Fixture();
        var view = f.Build(Square(f).Piece);
        var pads = Named(view, clMazeView.cPAD_NAME).ToArray();
        Assert.Equal(4, view.padCount);
        Assert.Equal(4, pads.Length);
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var node = f[name].position;
            // Pads are matched on x and z only, because they lie lower than the node.
            // Assert.Single then rejects both a missing pad and a doubled one.
            var under = pads.Where(p => MathF.Abs(p.transform.position.X - node.X) < 1e-3f && MathF.Abs(p.transform.position.Z - node.Z) < 1e-3f).ToArray();
            Assert.Single(under);
            Assert.True(under[0].transform.lossyScale.X > clMazeView.cTRACK_WIDTH);
            Assert.True(under[0].transform.position.Y < node.Y);
        }
    }

    /// <summary>
    /// Compares materials by reference: a copy with equal colours would look right at first but
    /// would not follow a later theme change.
    /// </summary>
    [Fact]
    public void Everything_is_drawn_with_the_theme_managers_shared_materials_so_a_theme_recolours_it()
    {
        using var f = new Fixture();
        var view = f.Build(Square(f).Piece);
        var t = f.Theme;
        var shared = new Material?[]
        {
            t.stepsDefaultMaterial, t.pillarsMaterial, t.wallsMaterial, t.innerGroundMaterial, t.externalGroundMaterial,
            t.cameraQuadMaterial,
        };
        Assert.NotEmpty(view.renderers);
        foreach (var r in view.renderers)
            Assert.True(shared.Any(m => ReferenceEquals(m, r.sharedMaterial)), r.gameObject.name + " has a material of its own");
        // The first five materials must each be in use somewhere. The sixth, the camera quad's, is
        // allowed but not required.
        foreach (var m in shared[..5])
            Assert.Contains(view.renderers, r => ReferenceEquals(r.sharedMaterial, m));
        Assert.True(view.pillarCount > 0 && view.wallCount > 0);

        var track = Named(view, clMazeView.cTRACK_NAME).First();
        // The track was built before this call and is not rebuilt, so its new colour can only come
        // through the shared material.
        t.ApplyThemeID(2);
        Assert.Equal((Color)t.themes[2].stepsDefaultMainColor, track.sharedMaterial!.GetColor(clThemeManager.cPROP_MAIN_COLOR));
    }

    [Fact]
    public void Markers_show_the_next_spawns_colour_and_grey_on_nodes_that_spawn_nothing()
    {
        using var f = new Fixture();
        f.Node("A", 0, 0).Node("B", 1, 0).Node("C", 2, 0)
            .TwoWay("A", eNodeDirection.cDIR_RIGHT, "B").TwoWay("B", eNodeDirection.cDIR_RIGHT, "C");
        var b = f["B"];
        b.spawnSnakeBall = true;
        b.spawnConfig = [Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_GREEN, Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_BLUE];
        // Index 1 picks blue, the second entry. A marker that just took the first entry would show
        // green and fail.
        b.realtimeSpawnIndex = 1;
        var c = f["C"];
        c.spawnSnakeBall = true;
        c.spawnConfig = [Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_RED];
        c.realtimeSpawnIndex = -1; // a spawner with nothing due

        var view = f.Build();
        Assert.Equal(3, view.markersPlaced);
        // A is grey because it does not spawn at all; C is grey although its list holds red,
        // because its index is -1.
        Assert.Same(f.Theme.colorGrey, f["A"].mrNodeProp!.sharedMaterial);
        Assert.Same(f.Theme.colorBlueDark, b.mrNodeProp!.sharedMaterial);
        Assert.Same(f.Theme.colorGrey, c.mrNodeProp!.sharedMaterial);
    }

    [Fact]
    public void Markers_placed_by_the_pieces_set_up_are_kept_not_doubled()
    {
        using var f = new Fixture();
        ElementTemplates.Register();
        Square(f).Piece.nodeMarkerTemplate = Resources.Load(ElementTemplates.cNODE_MARKER_PATH);
        f.Piece.snakeStartNode = f["A"];
        f.Piece.snakeStartNode.spawnConfig = [Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_RED];
        // The piece's own set-up places the markers, so it must run before the markers are noted
        // and before Build.
        f.Piece.SetupPlaformsInitialization(null);
        var markers = f.Piece.nodes.Select(n => n.nodePropObject).ToArray();

        var view = f.Build();
        Assert.Equal(0, view.markersPlaced);
        // The very same marker objects must still be attached in the same order, and the child
        // count of 1 shows that no second marker was hung beside them.
        Assert.Equal(markers, f.Piece.nodes.Select(n => n.nodePropObject));
        foreach (var n in f.Piece.nodes) Assert.Equal(1, n.transform.childCount);
    }

    /// <summary>
    /// Build still returns a view here, but one with no root object and no renderers, so callers
    /// need no special case for an empty piece.
    /// </summary>
    [Fact]
    public void A_piece_without_nodes_builds_nothing_and_logs_nothing()
    {
        using var f = new Fixture();
        var view = f.Build();
        Assert.Empty(view.renderers);
        Assert.Null(view.root);
        Assert.Equal(0, f.Piece.transform.childCount);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Building_again_replaces_the_scenery()
    {
        using var f = new Fixture();
        Square(f);
        var first = f.Build();
        // Both builds return the same component, so the root and the count must be noted before
        // the second build changes them.
        var firstRoot = first.root;
        int count = first.renderers.Count;
        var second = f.Build();
        // A frame runs before the checks so that a destroy deferred to the end of the frame has
        // taken effect.
        f.Host.Run(1);
        Assert.Same(first, second);
        Assert.Equal(count, second.renderers.Count);
        Assert.True(firstRoot!.IsDestroyed);
        Assert.Single(f.Piece.gameObject.GetComponents<clMazeView>());
        int roots = 0;
        for (int i = 0; i < f.Piece.transform.childCount; i++)
            if (f.Piece.transform.GetChild(i).gameObject.name == clMazeView.cROOT_NAME) roots++;
        Assert.Equal(1, roots);
    }

    [Fact]
    public void A_way_between_two_pieces_is_drawn_by_the_lower_piece_only()
    {
        using var f = new Fixture();
        var other = Fixture.NewPiece("Next");
        // The higher id makes this the later piece, which leaves the way from B to C to the
        // fixture's own piece.
        other.platformID = 1;
        f.Node("A", 0, 0).Node("B", 1, 0).Node("C", 2, 0, on: other).Node("D", 3, 0, on: other)
            .TwoWay("A", eNodeDirection.cDIR_RIGHT, "B").TwoWay("B", eNodeDirection.cDIR_RIGHT, "C")
            .TwoWay("C", eNodeDirection.cDIR_RIGHT, "D");
        var low = f.Build();
        var high = f.Build(other);
        // The lower piece draws A to B and the crossing B to C, the other only C to D. Together
        // that is three ways, with none drawn twice and none left out.
        Assert.Equal(2, low.wayCount);
        Assert.Equal(1, high.wayCount);
    }

    /// <summary>
    /// A closed square has three walls: left, right and back. Each connector lies beyond one edge
    /// only, its other coordinate being the middle of the square, so it can open one side at most.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.5f, 2)] // past the back edge: the back wall stays open
    [InlineData(-2f, 0.5f, 2)]  // past the left edge
    [InlineData(0.5f, -2f, 3)]  // in front: there is no front wall anyway
    public void A_side_where_the_piece_joins_another_has_no_wall(float x, float z, int walls)
    {
        using var f = new Fixture();
        Square(f);
        var connector = new GameObject("Exit");
        connector.transform.SetParent(f.Piece.transform, false);
        connector.transform.localPosition = new Vector3(x * cGRID, 0f, z * cGRID);
        f.Piece.connectorExit = [connector];
        Assert.Equal(walls, f.Build().wallCount);
    }

    [Fact]
    public void A_way_over_to_the_next_piece_neither_stretches_the_ground_nor_closes_the_joined_side()
    {
        using var f = new Fixture();
        var next = Fixture.NewPiece("Next");
        next.platformID = 1;
        // N belongs to the next piece and lies one cell behind D, so the way to it leaves the
        // square through the back.
        Square(f).Node("N", 0, 2, on: next).TwoWay("D", eNodeDirection.cDIR_UP, "N");
        var connector = new GameObject("Exit");
        connector.transform.SetParent(f.Piece.transform, false);
        connector.transform.localPosition = new Vector3(0f, 0f, 1.5f * cGRID); // beside D, which is also the left edge
        f.Piece.connectorExit = [connector];
        var view = f.Build();

        // The bounds end at the row of C and D, z 9.6. Had N been counted in, they would reach
        // 19.2.
        Assert.Equal(cGRID, view.mazeBounds.max.Z, 3);
        var walls = Named(view, clMazeView.cWALL_NAME).Select(w => w.transform).ToList();
        Assert.Equal(2, walls.Count);
        Assert.All(walls, w => Assert.True(w.localScale.Z > w.localScale.X, "only the two side walls stand")); // no back wall across the way
        var ground = Named(view, clMazeView.cINNER_GROUND_NAME).Single().transform;
        // The ground's far edge, its centre plus half its length, lies at the connector: 1.5
        // cells, or 14.4.
        Assert.Equal(1.5f * cGRID, ground.localPosition.Z + 0.5f * ground.localScale.Z, 3);
    }

    [Theory]
    [InlineData(0.5f, 1.5f, true)]   // exit past the back edge
    [InlineData(0.5f, -0.5f, false)] // entry past the front edge
    public void Grounds_stop_at_a_joining_connector_so_the_next_pieces_grounds_meet_them_edge_to_edge(float x, float z, bool exit)
    {
        using var f = new Fixture();
        Square(f);
        var connector = new GameObject("Joint");
        connector.transform.SetParent(f.Piece.transform, false);
        connector.transform.localPosition = new Vector3(x * cGRID, 0f, z * cGRID);
        if (exit) f.Piece.connectorExit = [connector];
        else f.Piece.connectorEntry = [connector];
        var view = f.Build();
        foreach (var name in new[] { clMazeView.cINNER_GROUND_NAME, clMazeView.cOUTER_GROUND_NAME })
        {
            var t = Named(view, name).Single().transform;
            // The sign picks the edge that faces the joint: the far one for an exit, 14.4, and the
            // near one for an entry, -4.8. Both grounds must end there, or neighbouring pieces
            // would overlap or leave a gap.
            float edge = t.localPosition.Z + (exit ? 0.5f : -0.5f) * t.localScale.Z;
            Assert.Equal(z * cGRID, edge, 3);
        }
    }

    /// <summary>
    /// Reads the recorder's first entry, so a frame must have been run before this is called.
    /// </summary>
    private static int Batches(RecordingRenderer recorder) => recorder[0].batches.Count;

    /// <summary>
    /// Places a camera high in front of the maze, aimed near the middle of the four by four grid,
    /// which spans 0 to 28.8. It needs a live host, so it is called after the fixture is made.
    /// </summary>
    private static void LookingDown()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(15f, 120f, -60f);
        cam.transform.rotation = Mathf.LookRotation(new Vector3(15f, 0f, 15f) - cam.transform.position);
    }

    /// <summary>
    /// Draws 4 nodes and then 16 and expects equal batch counts, so the cost must not grow with the
    /// number of parts. Each half has its own block, which disposes the first world before the
    /// second is made.
    /// </summary>
    [Fact]
    public void A_bigger_maze_draws_in_no_more_batches()
    {
        int small, big;
        {
            var recorder = new RecordingRenderer();
            using var f = new Fixture(recorder);
            LookingDown();
            f.Build(Square(f).Piece);
            f.Host.Run(1);
            small = Batches(recorder);
        }
        {
            var recorder = new RecordingRenderer();
            using var f = new Fixture(recorder);
            LookingDown();
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 4; z++) f.Node("N" + x + z, x, z);
            // The nodes are all added in the loops before, since a link needs both its ends. The
            // two limits keep links inside the grid.
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 4; z++)
                {
                    if (x < 3) f.TwoWay("N" + x + z, eNodeDirection.cDIR_RIGHT, "N" + (x + 1) + z);
                    if (z < 3) f.TwoWay("N" + x + z, eNodeDirection.cDIR_UP, "N" + x + (z + 1));
                }
            var view = f.Build();
            // Four rows of 3 ways and four columns of 3 ways make 24.
            Assert.Equal(24, view.wayCount);
            f.Host.Run(1);
            big = Batches(recorder);
        }
        Assert.True(small > 0);
        Assert.Equal(small, big);
    }

    [Fact]
    public void The_view_does_no_work_per_frame()
    {
        using var f = new Fixture();
        var view = f.Build(Square(f).Piece);
        var before = view.renderers.Select(r => r.transform.localToWorldMatrix).ToArray();
        // Frames run before the count starts, so that one-time allocations of the first frames are
        // not charged to the 60 measured ones.
        f.Host.Run(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(before, view.renderers.Select(r => r.transform.localToWorldMatrix));
        foreach (var callback in new[] { "Update", "LateUpdate", "FixedUpdate", "OnGUI" })
            Assert.Null(typeof(clMazeView).GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
    }
    [Fact]
    public void The_maze_scene_draws_its_sample_piece_without_complaint()
    {
        // Uses a bare host instead of the fixture, so the theme and the piece have to come from
        // building the scene itself.
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Assert.True(Pellmoor.Content.Scenes.SceneCatalog.TryBuild(Pellmoor.Content.Scenes.MazeScene.Name));
        host.Run(3);
        var piece = SceneObject.FindObjectOfType<clPlatformBase>()!;
        var view = piece.GetComponent<clMazeView>()!;
        // Counts the nodes from the piece's direct children, independently of the view, to have
        // something to hold the pad count against.
        int nodes = 0;
        for (int i = 0; i < piece.transform.childCount; i++)
            if (piece.transform.GetChild(i).GetComponent<clNode>() is not null) nodes++;
        Assert.True(nodes >= 12);
        Assert.Equal(nodes, view.padCount);
        // Joining n nodes into one connected maze takes at least n - 1 ways, so 12 nodes need 11
        // or more.
        Assert.True(view.wayCount >= nodes - 1);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
