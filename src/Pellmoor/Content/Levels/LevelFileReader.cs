/*
 * Turns the JSON text of a level into a piece whose positions are in world units and whose node
 * references have been checked. Read parses the text and hands the root to ReadRoot, which works
 * in a fixed order: kind and grid first, then node names, nodes, snake and connectors, and last
 * the player, camera, props and element lists. That order matters, because cells are scaled by the
 * grid and references are checked against the set of node names. The small typed readers at the
 * end throw FaultException with the field's label, so the first fault stops the reading. Read
 * catches it and gives back null with the report. No state is kept between calls.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Reads one level file into <see cref="LevelPieceData"/>, checking everything that can be checked inside the
/// file. The first fault found becomes one message naming the file, the node and the field.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Default distance between neighbouring grid cells: two ball spacings of the snake.</summary>
    public const float cDEFAULT_GRID = 9.6f;

    /// <summary>Most nodes a piece may have (the largest shipped level has 25).</summary>
    public const int cMAX_NODES = 500;

    /// <summary>
    /// Largest coordinate, offset or size a file may give, in world units either way (a cell counts once scaled):
    /// far beyond any maze, and small enough that distances and squares of it stay finite floats.
    /// </summary>
    public const float cMAX_MAGNITUDE = 100_000f;

    /// <summary>
    /// The position in this list is the direction's number: ReadNode uses it as the index into a
    /// node's Ways, and ReadConnectors casts it to clNode.eNodeDirection. "left" gives 3, for
    /// example. Reordering the names without changing the enum would silently turn the ways of a
    /// level.
    /// </summary>
    public static readonly ImmutableArray<string> DirectionNames = ["up", "right", "down", "left"];
    /// <summary>
    /// Colour casts the position in this list to clSnakeBall.eBALL_TYPE, so "blue" becomes value 2.
    /// The order must follow the enum's values.
    /// </summary>
    public static readonly ImmutableArray<string> ColourNames = ["red", "green", "blue", "yellow", "pink"];

    /// <summary>A fault in a level file: where it is (node and field) and what is wrong.</summary>
    public sealed class FaultException(string? node, string field, string problem) : Exception(problem)
    {
        /// <summary>
        /// Null when the fault is not tied to a named node, as with piece-level fields, connectors,
        /// or a node whose name could not be read; FormatError then leaves the node out of the
        /// report.
        /// </summary>
        public string? Node { get; } = node;
        public string Field { get; } = field;
    }

    /// <summary>The one line that reports a fault of <paramref name="file"/>.</summary>
    public static string FormatError(string file, string? node, string field, string problem) =>
        node is null
            ? $"Level file {file}: field \"{field}\": {problem}"
            : $"Level file {file}: node \"{node}\", field \"{field}\": {problem}";

    /// <summary>
    /// Parses a file's text. On a fault returns null and sets <paramref name="error"/> to its one-line report.
    /// <paramref name="ownerOfNode"/> names the file of another piece that has a node of that name (for a clearer message).
    /// </summary>
    public static LevelPieceData? Read(string file, string text, out string? error, Func<string, string?>? ownerOfNode = null)
    {
        // Cleared first, so that a successful read leaves it null; a caller can test either the
        // result or the error.
        error = null;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, which strict JSON would refuse.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = FormatError(file, null, "(file)", "not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + "): " + JsonChecks.Problem(e));
            return null;
        }
        // Elements of a JsonDocument cannot be read once it is disposed, so the whole of ReadRoot
        // has to run inside this block.
        using (doc)
        {
            try
            {
                var piece = ReadRoot(file, doc.RootElement, ownerOfNode);
                // The hash covers the raw text, so editing only a comment or the spacing changes
                // it even though the level stays the same.
                piece.SourceHash = Fnv1a(text);
                return piece;
            }
            catch (FaultException f)
            {
                // Only FaultException is turned into a report. Another exception type would leave
                // Read, which is why the typed readers test an element's kind before asking for
                // its value.
                error = FormatError(file, f.Node, f.Field, f.Message);
                return null;
            }
        }
    }

    /// <summary>FNV-1a over the text's characters: the same text, the same hash, on every machine.</summary>
    public static ulong Fnv1a(string text)
    {
        // The product has to wrap around at 64 bits, so this must not run in a checked context.
        // Each step mixes in a whole 16-bit char, so text outside ASCII hashes differently from a
        // byte-wise FNV-1a over its UTF-8 form.
        ulong h = 14695981039346656037UL;
        foreach (char c in text) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    /// <summary>
    /// Fills a new piece step by step and throws at the first fault, so a half-filled piece is
    /// dropped and does not reach Read's caller. Fields fetched with Required must be present;
    /// those fetched with TryGetProperty leave the piece's own default when absent.
    /// </summary>
    private static LevelPieceData ReadRoot(string file, JsonElement root, Func<string, string?>? ownerOfNode)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FaultException(null, "(file)", "the top level must be an object");
        // The parser keeps both copies of a key given twice, and a lookup would quietly take one of them.
        if (JsonChecks.FirstDuplicateKey(root) is string twice) throw new FaultException(null, twice, "appears more than once");
        var piece = new LevelPieceData { File = file };
        piece.Kind = ReadKind(Required(root, null, "kind"));
        // Int refuses negative values and non-integers; the upper limit needs its own test because
        // Int only knows a minimum.
        piece.Index = Int(Required(root, null, "index"), null, "index", min: 0);
        if (piece.Index > EngineTemplates.cMAX_PIECE_INDEX)
            throw new FaultException(null, "index", $"must be at most {EngineTemplates.cMAX_PIECE_INDEX} (is {piece.Index})");
        // Absent is fine, but an explicit null is not: it reaches Str and is refused as not being
        // a string.
        if (root.TryGetProperty("title", out var title)) piece.Title = Str(title, null, "title");
        // Must come before the first call of Cell, since nodes, props, coins and the other cells
        // are multiplied by this value as they are read.
        if (root.TryGetProperty("grid", out var grid))
        {
            piece.Grid = Number(grid, null, "grid");
            if (piece.Grid > cMAX_MAGNITUDE) throw new FaultException(null, "grid", $"{grid.GetRawText()} is out of range: at most {cMAX_MAGNITUDE} world units");
            // A grid of 0 would put all cells on the origin, and a negative one would mirror the
            // level. A tiny value such as 1e-60 rounds to 0 as a float and is refused here too.
            if (piece.Grid <= 0f) throw new FaultException(null, "grid", "must be above 0");
        }
        if (root.TryGetProperty("tutorial", out var tut)) piece.Tutorial = Str(tut, null, "tutorial");

        var nodes = Required(root, null, "nodes");
        if (nodes.ValueKind != JsonValueKind.Array) throw new FaultException(null, "nodes", "must be an array of nodes");
        if (nodes.GetArrayLength() == 0) throw new FaultException(null, "nodes", "a piece needs at least one node");
        if (nodes.GetArrayLength() > cMAX_NODES) throw new FaultException(null, "nodes", $"{nodes.GetArrayLength()} nodes, at most {cMAX_NODES}");
        // Names first, so ways may point at nodes listed later.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Counts the nodes for the labels: until a name has been read, the position is the only
        // way to point at a node, as in "nodes[3].name". Names are compared ordinally, so "A" and
        // "a" are two different nodes.
        int n = 0;
        foreach (var el in nodes.EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Object) throw new FaultException(null, $"nodes[{n}]", "must be an object");
            var name = Str(Required(el, null, $"nodes[{n}].name"), null, $"nodes[{n}].name");
            if (name.Length == 0) throw new FaultException(null, $"nodes[{n}].name", "must not be empty");
            if (name.Contains(':')) throw new FaultException(name, "name", "':' is reserved for naming a node of another piece");
            if (!names.Add(name)) throw new FaultException(name, "name", "a second node has this name");
            n++;
        }
        // Second pass over the same array. Nodes keep the order of the file, which the default
        // player positions below depend on.
        foreach (var el in nodes.EnumerateArray()) piece.Nodes.Add(ReadNode(piece, el, names, ownerOfNode));

        if (root.TryGetProperty("snake", out var snake)) piece.Snake = ReadSnake(snake, names);
        // The kind decides in both directions: these two kinds must have a snake, and the others
        // must not.
        bool carriesSnake = piece.Kind is LevelPieceKind.Hardcoded or LevelPieceKind.Start;
        if (carriesSnake && piece.Snake is null) throw new FaultException(null, "snake", "missing (a hand-made level or a start piece places the snake)");
        if (!carriesSnake && piece.Snake is not null) throw new FaultException(null, "snake", "only a hand-made level or a start piece carries the snake");

        if (root.TryGetProperty("connectors", out var conns)) ReadConnectors(piece, conns, names);

        // ReadSnake accepted Start only because it is among the names, and the nodes with those
        // names have been added by now, hence the null-forgiving mark. Without a snake, the first
        // node listed takes its place.
        var first = piece.Snake is not null ? piece.FindNode(piece.Snake.Start)! : piece.Nodes[0];
        piece.PlayerStart = first.Position;
        // The exit defaults to the last node listed, so appending a node to a file without
        // "player.exit" moves the exit.
        piece.PlayerExit = piece.Nodes[^1].Position;
        if (root.TryGetProperty("player", out var player))
        {
            if (player.ValueKind != JsonValueKind.Object) throw new FaultException(null, "player", "must be an object");
            // A given cell replaces the default completely, height included: a default taken from
            // a node with "y" 2 stands at height 2, while a cell always has y 0.
            if (player.TryGetProperty("start", out var ps)) piece.PlayerStart = Cell(ps, piece.Grid, null, "player.start");
            if (player.TryGetProperty("exit", out var pe)) piece.PlayerExit = Cell(pe, piece.Grid, null, "player.exit");
        }
        if (root.TryGetProperty("camera", out var cam)) piece.Camera = ReadCamera(cam, piece.Grid);
        if (root.TryGetProperty("props", out var props)) ReadProps(piece, props);
        if (root.TryGetProperty("enemySpawns", out var es)) ReadCells(es, piece.Grid, "enemySpawns", piece.EnemySpawns);
        if (root.TryGetProperty("coins", out var coins)) ReadCells(coins, piece.Grid, "coins", piece.Coins);
        // Doors, hazards and spawn regions are read last, when the piece handed over already has
        // its grid, nodes and connectors.
        if (root.TryGetProperty("doors", out var doors)) LevelElementReader.ReadDoors(piece, doors);
        if (root.TryGetProperty("hazards", out var hazards)) LevelElementReader.ReadHazards(piece, hazards);
        if (root.TryGetProperty("spawnRegions", out var regions)) LevelElementReader.ReadSpawnRegions(piece, regions);
        return piece;
    }

    /// <summary>Most entries of one element list (coins, enemy spawns, doors, hazards, spawn regions, a region's points).</summary>
    public const int cMAX_ELEMENTS = 64;

    /// <summary>A list of cells, at most <see cref="cMAX_ELEMENTS"/>.</summary>
    internal static void ReadCells(JsonElement el, float grid, string field, List<Vector3> into)
    {
        // The length is tested before any cell is read, so an oversized list is refused as a
        // whole. Cells are appended to the list, and a bad one is named by its position, such as
        // "coins[2]".
        if (el.ValueKind != JsonValueKind.Array) throw new FaultException(null, field, "must be an array of cells");
        if (el.GetArrayLength() > cMAX_ELEMENTS) throw new FaultException(null, field, $"{el.GetArrayLength()} entries, at most {cMAX_ELEMENTS}");
        int i = 0;
        foreach (var p in el.EnumerateArray()) into.Add(Cell(p, grid, null, $"{field}[{i++}]"));
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "Start" is an unknown kind.
    /// </summary>
    private static LevelPieceKind ReadKind(JsonElement el)
    {
        var s = Str(el, null, "kind");
        return s switch
        {
            "hardcoded" => LevelPieceKind.Hardcoded,
            "start" => LevelPieceKind.Start,
            "link" => LevelPieceKind.Link,
            "hub" => LevelPieceKind.Hub,
            "end" => LevelPieceKind.End,
            _ => throw new FaultException(null, "kind", $"unknown kind \"{s}\" (hardcoded, start, link, hub or end)"),
        };
    }

    /// <summary>
    /// Reads one node after ReadRoot's first pass has collected the names. That pass is a
    /// precondition twice over: the name is taken here unchecked, and a way may lead to a node that
    /// has not been read yet.
    /// </summary>
    private static NodeData ReadNode(LevelPieceData piece, JsonElement el, HashSet<string> names, Func<string, string?>? ownerOfNode)
    {
        var node = new NodeData { Name = el.GetProperty("name").GetString()! };
        var name = node.Name;
        // With a grid of 9.6, the cell [2, -1] becomes (19.2, 0, -9.6).
        node.Position = Cell(Required(el, name, "at"), piece.Grid, name, "at");
        // The height is in world units and is not multiplied by the grid, unlike the two numbers
        // of "at".
        if (el.TryGetProperty("y", out var y)) node.Position.Y = Number(y, name, "y");
        if (el.TryGetProperty("ways", out var ways))
        {
            if (ways.ValueKind != JsonValueKind.Object) throw new FaultException(name, "ways", "must be an object keyed by direction");
            // Directions that the file does not mention leave their slot in Ways untouched.
            foreach (var w in ways.EnumerateObject())
            {
                int d = DirectionNames.IndexOf(w.Name);
                string field = "ways." + w.Name;
                if (d < 0) throw new FaultException(name, field, "unknown direction (up, right, down or left)");
                var way = new WayData();
                // The short form "up": "B" means the same as "up": {"to": "B"}; path and one-way
                // flag keep the defaults of WayData.
                if (w.Value.ValueKind == JsonValueKind.String) way.To = w.Value.GetString()!;
                else if (w.Value.ValueKind == JsonValueKind.Object)
                {
                    way.To = Str(Required(w.Value, name, field + ".to"), name, field + ".to");
                    if (w.Value.TryGetProperty("path", out var path))
                    {
                        if (path.ValueKind != JsonValueKind.Array) throw new FaultException(name, field + ".path", "must be an array of cells");
                        var pts = new List<Vector3>();
                        int i = 0;
                        // Path points are cells like "at": scaled by the grid and placed at height
                        // 0, whatever height the nodes have. An empty array gives an empty path,
                        // not an absent one.
                        foreach (var p in path.EnumerateArray()) pts.Add(Cell(p, piece.Grid, name, $"{field}.path[{i++}]"));
                        way.Path = pts.ToArray();
                    }
                    if (w.Value.TryGetProperty("oneWay", out var ow)) way.OneWay = Bool(ow, name, field + ".oneWay");
                }
                else throw new FaultException(name, field, "must be a node name or an object with \"to\"");
                // Tested before the name lookup. No node name may contain a colon, so such a
                // target would otherwise be reported merely as an unknown node, without the hint
                // about connectors.
                if (way.To.Contains(':')) throw new FaultException(name, field, $"links to \"{way.To}\", a node of another piece: ways stay inside their piece (pieces join at connectors)");
                if (!names.Contains(way.To))
                {
                    // The callback only improves the message; the way is refused whatever it
                    // answers. Without a callback, or when it returns null, the short text is
                    // used.
                    var other = ownerOfNode?.Invoke(way.To);
                    throw new FaultException(name, field, other is null
                        ? $"unknown node \"{way.To}\""
                        : $"unknown node \"{way.To}\" (a node of another piece, {other}: ways stay inside their piece)");
                }
                if (way.To == name) throw new FaultException(name, field, "a way cannot lead back to its own node");
                node.Ways[d] = way;
            }
        }
        bool hasIdle = el.TryGetProperty("idle", out var idle);
        bool hasSpawn = el.TryGetProperty("spawn", out var spawn);
        if (hasIdle && hasSpawn) throw new FaultException(name, "idle", "give either \"idle\" or \"spawn\", not both");
        // An idle ball is stored as a spawner with a single colour, limited to one spawn and
        // starting at index 0, so readers of the piece handle one form instead of two.
        if (hasIdle) node.Spawn = new SpawnData { Colours = [Colour(idle, name, "idle")], Max = 1, First = 0 };
        if (hasSpawn) node.Spawn = ReadSpawn(spawn, name);
        return node;
    }

    /// <summary>
    /// Only the colours are required; interval, max, mode and first keep the defaults of SpawnData
    /// when absent.
    /// </summary>
    private static SpawnData ReadSpawn(JsonElement el, string node)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new FaultException(node, "spawn", "must be an object");
        var s = new SpawnData { Colours = Colours(Required(el, node, "spawn.colours"), node, "spawn.colours") };
        if (el.TryGetProperty("interval", out var iv)) s.Interval = Int(iv, node, "spawn.interval", min: 0);
        if (el.TryGetProperty("max", out var mx))
        {
            s.Max = Int(mx, node, "spawn.max", min: -1);
            // The minimum of -1 lets 0 through, so it has to be refused separately.
            if (s.Max == 0) throw new FaultException(node, "spawn.max", "0 spawns: leave the spawner out instead (-1 is unlimited)");
        }
        if (el.TryGetProperty("mode", out var md))
        {
            var m = Str(md, node, "spawn.mode");
            s.Mode = m switch
            {
                "sequential" => clNode.eSpawnMode.SEQUENTIAL,
                "random" => clNode.eSpawnMode.RANDOM,
                _ => throw new FaultException(node, "spawn.mode", $"unknown mode \"{m}\" (sequential or random)"),
            };
        }
        if (el.TryGetProperty("first", out var fi))
        {
            s.First = Int(fi, node, "spawn.first", min: -1);
            // Colours must already be read, because the index is checked against their number:
            // with three colours, 2 is the highest allowed. The lower limit is -1, which passes as
            // it stands.
            if (s.First >= s.Colours.Length) throw new FaultException(node, "spawn.first", $"index {s.First} is beyond the {s.Colours.Length} colours");
        }
        return s;
    }

    private static SnakeData ReadSnake(JsonElement el, HashSet<string> names)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new FaultException(null, "snake", "must be an object");
        var s = new SnakeData { Start = Str(Required(el, null, "snake.start"), null, "snake.start") };
        if (!names.Contains(s.Start)) throw new FaultException(null, "snake.start", $"unknown node \"{s.Start}\"");
        // An explicit null counts as absent here, whereas "title": null is a fault.
        if (el.TryGetProperty("from", out var from) && from.ValueKind != JsonValueKind.Null)
        {
            s.From = Str(from, null, "snake.from");
            if (!names.Contains(s.From)) throw new FaultException(null, "snake.from", $"unknown node \"{s.From}\"");
            if (s.From == s.Start) throw new FaultException(null, "snake.from", "must differ from the start node");
        }
        s.Colours = Colours(Required(el, null, "snake.colours"), null, "snake.colours");
        return s;
    }

    /// <summary>
    /// Connector names share one namespace with node names: each must differ from the other
    /// connectors and from all nodes of the piece, again by ordinal comparison.
    /// </summary>
    private static void ReadConnectors(LevelPieceData piece, JsonElement el, HashSet<string> names)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new FaultException(null, "connectors", "must be an array");
        int i = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in el.EnumerateArray())
        {
            string f = $"connectors[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) throw new FaultException(null, f, "must be an object");
            var con = new ConnectorData
            {
                Name = Str(Required(c, null, f + ".name"), null, f + ".name"),
                Node = Str(Required(c, null, f + ".node"), null, f + ".node"),
            };
            if (!seen.Add(con.Name)) throw new FaultException(null, f + ".name", $"a second connector is named \"{con.Name}\"");
            if (names.Contains(con.Name)) throw new FaultException(null, f + ".name", $"\"{con.Name}\" is already a node's name");
            var kind = Str(Required(c, null, f + ".kind"), null, f + ".kind");
            con.IsEntry = kind switch
            {
                "entry" => true,
                "exit" => false,
                _ => throw new FaultException(null, f + ".kind", $"unknown kind \"{kind}\" (entry or exit)"),
            };
            if (!names.Contains(con.Node)) throw new FaultException(null, f + ".node", $"unknown node \"{con.Node}\"");
            var dir = Str(Required(c, null, f + ".direction"), null, f + ".direction");
            int d = DirectionNames.IndexOf(dir);
            if (d < 0) throw new FaultException(null, f + ".direction", $"unknown direction \"{dir}\"");
            // The index is between 0 and 3 here, since unknown names were refused just above.
            con.Direction = (clNode.eNodeDirection)d;
            piece.Connectors.Add(con);
        }
    }

    /// <summary>
    /// Mixes two units: offset and menuOffset are plain vectors in world units, while lookAt and
    /// target are cells. With a grid of 9.6, "lookAt": [1, 1] becomes (9.6, 0, 9.6), but "offset":
    /// [1, 1, 1] stays as written.
    /// </summary>
    private static CameraData ReadCamera(JsonElement el, float grid)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new FaultException(null, "camera", "must be an object");
        var c = new CameraData();
        if (el.TryGetProperty("custom", out var cu)) c.Custom = Bool(cu, null, "camera.custom");
        if (el.TryGetProperty("offset", out var o)) c.Offset = Vec3(o, null, "camera.offset");
        if (el.TryGetProperty("menuOffset", out var mo)) c.MenuOffset = Vec3(mo, null, "camera.menuOffset");
        if (el.TryGetProperty("lookAt", out var la)) c.LookAt = Cell(la, grid, null, "camera.lookAt");
        if (el.TryGetProperty("target", out var ta)) c.Target = Cell(ta, grid, null, "camera.target");
        if (el.TryGetProperty("followHead", out var fh)) c.FollowHead = Bool(fh, null, "camera.followHead");
        return c;
    }

    private static void ReadProps(LevelPieceData piece, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new FaultException(null, "props", "must be an array");
        int i = 0;
        foreach (var p in el.EnumerateArray())
        {
            string f = $"props[{i}]";
            if (p.ValueKind != JsonValueKind.Object) throw new FaultException(null, f, "must be an object");
            // A prop without a name is called after its position, so the third one becomes
            // "Prop2". The counter serves both the label and this name, which is why it is raised
            // only at the end of the loop.
            var prop = new PropData { Name = "Prop" + i, Position = Cell(Required(p, null, f + ".at"), piece.Grid, null, f + ".at") };
            if (p.TryGetProperty("name", out var nm)) prop.Name = Str(nm, null, f + ".name");
            if (p.TryGetProperty("shape", out var sh))
            {
                prop.Shape = Str(sh, null, f + ".shape");
                if (prop.Shape is not ("cube" or "cylinder" or "sphere")) throw new FaultException(null, f + ".shape", $"unknown shape \"{prop.Shape}\" (cube, cylinder or sphere)");
            }
            if (p.TryGetProperty("size", out var sz))
            {
                prop.Size = Vec3(sz, null, f + ".size");
                // Vec3 limits the magnitude but allows zero and negative numbers, which make no
                // sense as a side length.
                if (prop.Size.X <= 0f || prop.Size.Y <= 0f || prop.Size.Z <= 0f) throw new FaultException(null, f + ".size", "every side must be above 0");
            }
            if (p.TryGetProperty("colour", out var co)) prop.Colour = HexColour(co, null, f + ".colour");
            piece.Props.Add(prop);
            i++;
        }
    }

    // ---- small typed readers; each names the field it reads when the value is wrong

    internal static JsonElement Required(JsonElement obj, string? node, string field)
    {
        // The key is whatever follows the last dot of the label: "ways.up.to" looks up "to".
        // Without a dot, LastIndexOf gives -1 and the whole label is the key, as with "kind". A
        // caller's label must therefore end in the real property name.
        string key = field[(field.LastIndexOf('.') + 1)..];
        // TryGetProperty throws InvalidOperationException on anything but an object, so the kind
        // is tested first. A null value counts as missing.
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            throw new FaultException(node, field, "missing");
        return v;
    }

    /// <summary>
    /// An empty string passes; a caller that cannot use one has to check, as ReadRoot does for node
    /// names.
    /// </summary>
    internal static string Str(JsonElement el, string? node, string field) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new FaultException(node, field, "must be a string");

    /// <summary>
    /// Only the JSON literals count: "true" in quotes or the number 1 is refused.
    /// </summary>
    internal static bool Bool(JsonElement el, string? node, string field) => el.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FaultException(node, field, "must be true or false"),
    };

    /// <summary>A number as the game holds it: a float, within <see cref="cMAX_MAGNITUDE"/>.</summary>
    internal static float Number(JsonElement el, string? node, string field)
    {
        // The kind is tested first because TryGetDouble throws on a non-number instead of
        // returning false.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out var d)) throw new FaultException(node, field, "must be a number");
        return InRange((float)d, el, node, field);
    }

    /// <summary>Refuses a value that is no finite float (1e39 is a double but Infinity as a float) or lies too far out.</summary>
    private static float InRange(float value, JsonElement shown, string? node, string field) =>
        float.IsFinite(value) && MathF.Abs(value) <= cMAX_MAGNITUDE
            ? value
            : throw new FaultException(node, field, $"{Compact(shown)} is out of range: at most {cMAX_MAGNITUDE} world units either way");

    /// <summary>
    /// The raw text of an array keeps the line breaks of the file. Joining its elements again keeps
    /// the report on one line, so a cell spread over four lines is shown as "[1, 2]".
    /// </summary>
    private static string Compact(JsonElement el) => el.ValueKind == JsonValueKind.Array
        ? "[" + string.Join(", ", el.EnumerateArray().Select(e => e.GetRawText())) + "]"
        : el.GetRawText();

    /// <summary>
    /// The minimum is inclusive. Fractions such as 2.5 and values beyond 32 bits such as 3000000000
    /// both fail TryGetInt32 and get the same message.
    /// </summary>
    internal static int Int(JsonElement el, string? node, string field, int min)
    {
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var v)) throw new FaultException(node, field, "must be a whole number");
        if (v < min) throw new FaultException(node, field, min == 0 ? $"must not be negative (is {v})" : $"must be {min} or more (is {v})");
        return v;
    }

    /// <summary>A grid cell [x, z] (fractions allowed), scaled to world units; y is 0.</summary>
    internal static Vector3 Cell(JsonElement el, float grid, string? node, string field)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 2) throw new FaultException(node, field, "must be a cell [x, z]");
        // The range is tested twice per number, before and after scaling. With a grid of 9.6,
        // 20000 passes Number, but its product 192000 is above the limit, and the message then
        // shows the whole cell as written.
        return new Vector3(InRange(Number(el[0], node, field) * grid, el, node, field), 0f, InRange(Number(el[1], node, field) * grid, el, node, field));
    }

    /// <summary>
    /// Takes the three numbers as world units, without the grid.
    /// </summary>
    private static Vector3 Vec3(JsonElement el, string? node, string field)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 3) throw new FaultException(node, field, "must be a vector [x, y, z]");
        return new Vector3(Number(el[0], node, field), Number(el[1], node, field), Number(el[2], node, field));
    }

    private static clSnakeBall.eBALL_TYPE Colour(JsonElement el, string? node, string field)
    {
        var s = Str(el, node, field);
        int i = ColourNames.IndexOf(s);
        if (i < 0) throw new FaultException(node, field, $"unknown colour \"{s}\" (red, green, blue, yellow or pink)");
        return (clSnakeBall.eBALL_TYPE)i;
    }

    /// <summary>
    /// Never returns an empty array, so index 0 is valid in every result. A wrong entry is named by
    /// its position, as in "snake.colours[1]".
    /// </summary>
    private static clSnakeBall.eBALL_TYPE[] Colours(JsonElement el, string? node, string field)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new FaultException(node, field, "must be an array of colours");
        if (el.GetArrayLength() == 0) throw new FaultException(node, field, "the colour list is empty");
        var list = new clSnakeBall.eBALL_TYPE[el.GetArrayLength()];
        int i = 0;
        foreach (var c in el.EnumerateArray()) { list[i] = Colour(c, node, $"{field}[{i}]"); i++; }
        return list;
    }

    private static Color HexColour(JsonElement el, string? node, string field)
    {
        var s = Str(el, node, field);
        // The length test leaves six characters after the '#', so the parsed value fits in 24 bits
        // and cannot come out negative; TryParse alone would also take shorter or longer numbers.
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new FaultException(node, field, $"\"{s}\" is not a colour #rrggbb");
        // Splits the value into its three bytes and scales each to the range 0 to 1, with full
        // alpha: "#ff8000" gives 255, 128 and 0, so about (1, 0.502, 0, 1).
        return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
    }
}
