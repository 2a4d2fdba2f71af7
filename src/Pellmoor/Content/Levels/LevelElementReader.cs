/*
 * Checks the doors, hazards and spawn regions of a level file and adds them to the piece as plain
 * data. The three Read methods work alike: check the list, walk its entries, fill in one record,
 * and add it only when its checks have passed. They need the piece's nodes, ways and grid to be
 * read already, because doors are looked up by node and cells are placed on the grid. The first
 * fault throws and ends the reading, leaving earlier entries in the piece. Several name lists are
 * cast by index to enums, so their order matters.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using Pellmoor.Elements;
using Pellmoor.Maze;
using static Pellmoor.Content.Levels.LevelFileReader;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Reads the play elements a level file may carry besides its maze: doors, hazards and spawn regions. Each fault
/// is one message naming the field, as for the rest of the file.
/// </summary>
internal static class LevelElementReader
{
    /// <summary>
    /// The index of a name is cast straight to clHazard.eHazardType and also picks from
    /// DefaultReach, so the order of all three must agree.
    /// </summary>
    public static readonly ImmutableArray<string> HazardNames = ["spinner", "ballPendulum", "hammerPendulum", "hammerSmasher", "grill", "mover"];

    /// <summary>How far each hazard kind strikes when the file does not say (world units).</summary>
    public static readonly ImmutableArray<float> DefaultReach = [5.5f, 6f, 6f, 3f, 4.5f, 2f];

    /// <summary>
    /// Used here only to list the choices in the error text; the switch in ReadSpawnRegions decides
    /// what is accepted, so a new type has to be added in both.
    /// </summary>
    public static readonly ImmutableArray<string> RegionTypeNames = ["coin", "sleeper", "barrel", "chest", "potion"];
    /// <summary>
    /// The index is cast to clSpawnRegion.eMode, so the order must match that enum.
    /// </summary>
    public static readonly ImmutableArray<string> RegionModeNames = ["once", "onceInRange", "endless", "endlessInRange"];

    /// <summary>
    /// Both ends of these ranges are allowed values. The longest reach, 30, makes the builder hang
    /// a pendulum on a rod of about 34.6 units.
    /// </summary>
    public const float cMIN_REACH = 0.5f, cMAX_REACH = 30f;
    public const float cMAX_DELAY = 60f;
    /// <summary>
    /// The lower bound is above zero, so a moving hazard cannot be brought to a standstill by its
    /// speed.
    /// </summary>
    public const float cMIN_SPEED = 0.1f, cMAX_SPEED = 5f;
    public const float cMIN_RETRIGGER = 0.5f, cMAX_RETRIGGER = 60f;
    public const float cMIN_RATE = 0.1f, cMAX_RATE = 600f;
    public const float cMIN_RANGE = 1f, cMAX_RANGE = 1000f;
    public const int cMAX_REGION_COUNT = 1000;

    /// <summary>
    /// Checked before the entries are walked, since EnumerateArray throws its own exception,
    /// without a field name, on anything but an array. Exactly cMAX_ELEMENTS entries still pass.
    /// </summary>
    private static void List(JsonElement el, string field)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new FaultException(null, field, "must be an array");
        if (el.GetArrayLength() > cMAX_ELEMENTS) throw new FaultException(null, field, $"{el.GetArrayLength()} entries, at most {cMAX_ELEMENTS}");
    }

    /// <summary>
    /// Reads an optional number. A missing field gives the fallback, which is not checked against
    /// the range.
    /// </summary>
    private static float Bounded(JsonElement obj, string field, float min, float max, float fallback)
    {
        // The key is what follows the last dot: "hazards[2].speed" gives "speed". A field without
        // a dot is used whole, as LastIndexOf then returns -1.
        string key = field[(field.LastIndexOf('.') + 1)..];
        if (!obj.TryGetProperty(key, out var el)) return fallback;
        float v = Number(el, null, field);
        // The message quotes the number as written in the file and formats the limits in the
        // invariant culture, so it reads the same on any machine.
        if (v < min || v > max)
            throw new FaultException(null, field, string.Create(CultureInfo.InvariantCulture, $"{el.GetRawText()} is out of range: {min} to {max}"));
        return v;
    }

    /// <summary>
    /// Nodes and ways must be in the piece before this runs, as a door is refused unless its node
    /// has a way in the given direction.
    /// </summary>
    public static void ReadDoors(LevelPieceData piece, JsonElement el)
    {
        List(el, "doors");
        int i = 0;
        foreach (var d in el.EnumerateArray())
        {
            // The counter moves on here, so the messages below can use the entry's own number
            // through f.
            string f = $"doors[{i++}]";
            if (d.ValueKind != JsonValueKind.Object) throw new FaultException(null, f, "must be an object");
            var door = new DoorData { Node = Str(Required(d, null, f + ".node"), null, f + ".node") };
            var node = piece.FindNode(door.Node) ?? throw new FaultException(null, f + ".node", $"unknown node \"{door.Node}\"");
            var dir = Str(Required(d, null, f + ".direction"), null, f + ".direction");
            // The index serves both as the enum value and as the slot in node.Ways, so
            // DirectionNames must keep the order of the two.
            int k = DirectionNames.IndexOf(dir);
            if (k < 0) throw new FaultException(null, f + ".direction", $"unknown direction \"{dir}\"");
            door.Direction = (clNode.eNodeDirection)k;
            var way = node.Ways[k] ?? throw new FaultException(door.Node, f + ".direction", $"there is no way {dir} from this node for the door to stand on");
            // The builder puts the door at the midpoint between the two nodes, which lies on the
            // way only if it is straight.
            if (way.Path.Length > 0) throw new FaultException(door.Node, f + ".direction", "a door stands on a straight way (this one bends)");
            foreach (var other in piece.Doors)
            {
                // Doors in the piece have passed these checks already, so their node and way
                // exist.
                var on = piece.FindNode(other.Node)!.Ways[(int)other.Direction]!;
                // One way can be named from either end. With a door on A going right to B, a
                // second on A going right meets the first test, and one on B going left to A meets
                // the second.
                bool same = (other.Node == door.Node && other.Direction == door.Direction) || (other.Node == way.To && on.To == door.Node);
                if (same) throw new FaultException(door.Node, f + ".direction", "a second door on the same way");
            }
            if (d.TryGetProperty("locked", out var lk)) door.Locked = Bool(lk, null, f + ".locked");
            // Comes after "locked" because the two depend on each other: a key without a lock is a
            // fault, and so is a lock without a key.
            if (d.TryGetProperty("key", out var key))
            {
                if (!door.Locked) throw new FaultException(null, f + ".key", "only a locked door has a key");
                door.Key = Str(key, null, f + ".key");
                if (piece.FindNode(door.Key) is null) throw new FaultException(null, f + ".key", $"unknown node \"{door.Key}\" (the key lies on a node)");
            }
            else if (door.Locked) throw new FaultException(null, f + ".key", "missing: a locked door needs the node its key lies on");
            piece.Doors.Add(door);
        }
    }

    /// <summary>
    /// Options that do not suit the hazard's kind are faults, not ignored, so a misplaced field is
    /// reported to whoever wrote the level.
    /// </summary>
    public static void ReadHazards(LevelPieceData piece, JsonElement el)
    {
        List(el, "hazards");
        int i = 0;
        foreach (var h in el.EnumerateArray())
        {
            string f = $"hazards[{i++}]";
            if (h.ValueKind != JsonValueKind.Object) throw new FaultException(null, f, "must be an object");
            var type = Str(Required(h, null, f + ".type"), null, f + ".type");
            int t = HazardNames.IndexOf(type);
            if (t < 0) throw new FaultException(null, f + ".type", $"unknown hazard \"{type}\" ({string.Join(", ", HazardNames)})");
            var hz = new HazardData
            {
                Type = (clHazard.eHazardType)t,
                Position = Cell(Required(h, null, f + ".at"), piece.Grid, null, f + ".at"),
            };
            bool mover = hz.Type == clHazard.eHazardType.NODE_INTERPOLATOR;
            // Needed for a mover and refused for other kinds, so the builder can read the target
            // of a mover without a null check.
            if (h.TryGetProperty("to", out var to))
            {
                if (!mover) throw new FaultException(null, f + ".to", "only a mover travels to a second cell");
                hz.To = Cell(to, piece.Grid, null, f + ".to");
                // The builder divides the mover's speed by this distance, so the two cells must
                // not coincide.
                if (System.Numerics.Vector3.Distance(hz.To.Value, hz.Position) < 1f) throw new FaultException(null, f + ".to", "must lie at least 1 unit from \"at\"");
            }
            else if (mover) throw new FaultException(null, f + ".to", "missing: a mover needs the cell it travels to");
            // Without a "reach" field the value comes from DefaultReach at the same index: 5.5 for
            // a spinner, 2 for a mover.
            hz.Reach = Bounded(h, f + ".reach", cMIN_REACH, cMAX_REACH, DefaultReach[t]);
            hz.Delay = Bounded(h, f + ".delay", 0f, cMAX_DELAY, 0f);
            hz.Speed = Bounded(h, f + ".speed", cMIN_SPEED, cMAX_SPEED, 1f);
            // Asks only whether the field is present; the value is read below. Other kinds
            // therefore always end up with the fallback of 4.
            if (h.TryGetProperty("retrigger", out _) && hz.Type != clHazard.eHazardType.HAMMER_SMASHER)
                throw new FaultException(null, f + ".retrigger", "only a hammer smasher strikes again");
            hz.Retrigger = Bounded(h, f + ".retrigger", cMIN_RETRIGGER, cMAX_RETRIGGER, 4f);
            // When absent, AlongZ keeps the value HazardData starts with.
            if (h.TryGetProperty("swing", out var sw))
            {
                if (hz.Type is not (clHazard.eHazardType.BALL_PENDULUM or clHazard.eHazardType.HAMMER_PENDULUM))
                    throw new FaultException(null, f + ".swing", "only a pendulum swings");
                var s = Str(sw, null, f + ".swing");
                hz.AlongZ = s switch
                {
                    "x" => false,
                    "z" => true,
                    _ => throw new FaultException(null, f + ".swing", $"unknown axis \"{s}\" (x or z)"),
                };
            }
            piece.Hazards.Add(hz);
        }
    }

    /// <summary>
    /// Type, mode and at least one point are required; rate and range fall back to 1 and 100, while
    /// max and count stay as SpawnRegionData sets them when absent.
    /// </summary>
    public static void ReadSpawnRegions(LevelPieceData piece, JsonElement el)
    {
        List(el, "spawnRegions");
        int i = 0;
        foreach (var r in el.EnumerateArray())
        {
            string f = $"spawnRegions[{i++}]";
            if (r.ValueKind != JsonValueKind.Object) throw new FaultException(null, f, "must be an object");
            var type = Str(Required(r, null, f + ".type"), null, f + ".type");
            var region = new SpawnRegionData();
            switch (type)
            {
                case "coin": region.Type = clEnemyFactory.eEnemyTypes.cENEMY_COIN; break;
                case "sleeper": region.Type = clEnemyFactory.eEnemyTypes.cENEMY_A; break;
                // Barrel, chest and potion share one enemy type and differ only in Item, which the
                // builder passes on as param1.
                case "barrel": region.Type = clEnemyFactory.eEnemyTypes.cENEMY_D; region.Item = (int)clEnemy_D.eType.BARREL; break;
                case "chest": region.Type = clEnemyFactory.eEnemyTypes.cENEMY_D; region.Item = (int)clEnemy_D.eType.CHEST; break;
                case "potion": region.Type = clEnemyFactory.eEnemyTypes.cENEMY_D; region.Item = (int)clEnemy_D.eType.HEALTH_POTION; break;
                default:
                    // Chasers and boulders hurt the snake at times no plan can foresee: a level that must be provably
                    // winnable carries none.
                    throw new FaultException(null, f + ".type", $"unknown type \"{type}\" ({string.Join(", ", RegionTypeNames)}; nothing that hurts the snake)");
            }
            var mode = Str(Required(r, null, f + ".mode"), null, f + ".mode");
            int m = RegionModeNames.IndexOf(mode);
            if (m < 0) throw new FaultException(null, f + ".mode", $"unknown mode \"{mode}\" ({string.Join(", ", RegionModeNames)})");
            region.Mode = (clSpawnRegion.eMode)m;
            var points = Required(r, null, f + ".points");
            ReadCells(points, piece.Grid, f + ".points", region.Points);
            // The builder divides by the number of points to find the region's centre, so an empty
            // list must stop here.
            if (region.Points.Count == 0) throw new FaultException(null, f + ".points", "needs at least one cell");
            region.Rate = Bounded(r, f + ".rate", cMIN_RATE, cMAX_RATE, 1f);
            region.Range = Bounded(r, f + ".range", cMIN_RANGE, cMAX_RANGE, 100f);
            if (r.TryGetProperty("max", out var mx))
            {
                // A given limit is at least 1, so a negative Max can only be the starting value,
                // meaning the field was absent. The check on endless regions below depends on
                // that.
                region.Max = Int(mx, null, f + ".max", min: 1);
                if (region.Max > cMAX_ELEMENTS) throw new FaultException(null, f + ".max", $"at most {cMAX_ELEMENTS} (is {region.Max})");
            }
            if (r.TryGetProperty("count", out var ct))
            {
                region.Count = Int(ct, null, f + ".count", min: 1);
                if (region.Count > cMAX_REGION_COUNT) throw new FaultException(null, f + ".count", $"at most {cMAX_REGION_COUNT} (is {region.Count})");
            }
            bool endless = region.Mode is clSpawnRegion.eMode.ENDLESS_ON_START or clSpawnRegion.eMode.ENDLESS_IN_RANGE;
            // A region that runs once may leave out "max". This test needs both the mode and the
            // limit, so it comes after they are read.
            if (endless && region.Max < 0) throw new FaultException(null, f + ".max", "missing: an endless region needs a limit on how many are alive at once");
            piece.SpawnRegions.Add(region);
        }
    }
}
