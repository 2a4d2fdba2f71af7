/*
 * Turns the parsed elements of one level piece into game objects under the piece's own object.
 * Build is the entry: it makes coin spots, perches, doors, hazards and spawn regions in turn,
 * numbering objects by their place in the piece's lists. Doors are also written into the maze
 * nodes passed in, so those must already be linked to their neighbours. Blocks, death zones and
 * empty children come from three small helpers, and four lit materials are made on first use and
 * shared until ResetStatic drops them. The level file reader's checks are relied on here: missing
 * nodes, ways or mover targets are not tested again.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Builds the play elements of a level file on its platform: coins and enemy perches, doors on their ways (a locked
/// one with its key place on the key's node), hazards with their drivers and death zones, and spawn regions.
/// </summary>
public static class LevelElementBuilder
{
    /// <summary>Radius of the weight of a pendulum (what strikes, wherever it swings).</summary>
    public const float cPENDULUM_WEIGHT_RADIUS = 1.7f;
    /// <summary>Height of the pendulums' pivot above the balls' centres.</summary>
    public const float cPENDULUM_LENGTH = 12f;
    /// <summary>Widest swing of a pendulum either side of straight down, degrees.</summary>
    public const float cPENDULUM_MAX_ANGLE = 60f;
    /// <summary>The mover's pace at speed 1, world units per second.</summary>
    public const float cMOVER_PACE = 6f;

    /// <summary>
    /// The nodes array must run parallel to piece.Nodes, since BuildDoor takes an index from one
    /// list and uses it in the other, and its neighbour links must be set before this call.
    /// </summary>
    public static void Build(LevelPieceData piece, GameObject go, clPlatformBase platform, clNode[] nodes)
    {
        // A piece without coins still hands the platform an empty array, not null.
        var coins = new Transform[piece.Coins.Count];
        for (int i = 0; i < coins.Length; i++) coins[i] = Child(go, "Coin" + i, OnTrack(piece.Coins[i])).transform;
        platform.coinSpawnNodes = coins;

        // Perches for plain enemy spawns are numbered from 0; BuildRegion numbers its own from 100
        // up.
        for (int i = 0; i < piece.EnemySpawns.Count; i++) Perch(go, piece.EnemySpawns[i], i);
        for (int i = 0; i < piece.Doors.Count; i++) BuildDoor(piece, go, nodes, piece.Doors[i], i);
        for (int i = 0; i < piece.Hazards.Count; i++) BuildHazard(go, piece.Hazards[i], i);
        for (int i = 0; i < piece.SpawnRegions.Count; i++) BuildRegion(go, piece.SpawnRegions[i], i);
    }

    /// <summary>
    /// Drops the cell's own height and puts the point on the top of the track.
    /// </summary>
    private static Vector3 OnTrack(Vector3 cell) => new(cell.X, clMazeView.cTRACK_TOP, cell.Z);

    /// <summary>
    /// Filled on first use by the properties below and shared by the blocks of later pieces too, so
    /// changing a colour on one of them changes it on all blocks that use it.
    /// </summary>
    private static Material? _steel, _danger, _ember, _perch;

    /// <summary>Forgets the shared materials (the game's reset point).</summary>
    public static void ResetStatic() => _steel = _danger = _ember = _perch = null;

    /// <summary>
    /// The slot is passed by reference so that the new material is stored in the caller's static
    /// field as well as returned.
    /// </summary>
    private static Material Lit(ref Material? slot, string name, string hex)
    {
        // Once the slot is filled, name and hex are ignored; a changed colour shows only after
        // ResetStatic.
        if (slot is not null) return slot;
        var m = new Material(ShaderKind.Lit, name);
        m.SetColor("_Color", Color.Hex(hex));
        m.SetColor("_MainColor", Color.Hex(hex));
        m.SetColor("_RimColor", Color.Hex("#ffffffb0"));
        return slot = m;
    }

    private static Material Steel => Lit(ref _steel, "HazardSteel", "#4a4e5c");
    private static Material Danger => Lit(ref _danger, "HazardDanger", "#f2c230");
    private static Material Ember => Lit(ref _ember, "HazardEmber", "#ff5a36");
    private static Material PerchStone => Lit(ref _perch, "EnemyPerch", "#3c3f47");

    /// <summary>
    /// The pillar an enemy of the spawn point sits on: the level director puts enemies at height 0.3, which off the
    /// tracks is well above the ground.
    /// </summary>
    private static void Perch(GameObject go, Vector3 cell, int i)
    {
        // The cylinder mesh is two units tall at scale 1, so the y scale is half the span from
        // ground to top, and the centre lies midway between them.
        float bottom = clMazeView.cGROUND_TOP, top = 0.3f;
        Block(go, "EnemyPerch" + i, Mesh.cylinder, PerchStone, new Vector3(cell.X, (bottom + top) * 0.5f, cell.Z), new Vector3(3.4f, (top - bottom) * 0.5f, 3.4f));
    }

    /// <summary>
    /// Places the door halfway between the two nodes of its way, turns it to stand across the way,
    /// moves the key to its node and links the door into the maze. The halfway point lies on the
    /// track only because the reader refuses doors on bent ways.
    /// </summary>
    private static void BuildDoor(LevelPieceData piece, GameObject go, clNode[] nodes, DoorData data, int i)
    {
        var from = piece.FindNode(data.Node)!;
        var way = from.Ways[(int)data.Direction]!;
        var to = piece.FindNode(way.To)!;
        var mid = (from.Position + to.Position) * 0.5f;
        var doorGo = Child(go, (data.Locked ? "LockedDoor" : "Door") + i, new Vector3(mid.X, clMazeView.cTRACK_TOP, mid.Z));
        // Left and right ways run along x, so their door is turned by 90 degrees; up and down ways
        // keep it unturned.
        bool across = data.Direction is clNode.eNodeDirection.cDIR_LEFT or clNode.eNodeDirection.cDIR_RIGHT;
        var rotation = Mathf.Euler(0f, across ? 90f : 0f, 0f);
        doorGo.transform.localRotation = rotation;
        EnemyTemplates.BuildDoor(doorGo, data.Locked ? clDoor.eDoorType.LOCKED : clDoor.eDoorType.NORMAL);
        var door = doorGo.GetComponent<clDoor>()!;
        // Three things are needed before the key is moved: a locked door, a key pivot made by the
        // door template, and a key node that exists. Otherwise the pivot stays where the template
        // put it.
        if (data.Locked && door.keyPivot is not null && piece.FindNode(data.Key!) is { } keyNode)
        {
            // The pivot rides under the turned door, so the offset to the key's node has to be
            // turned back by the door's rotation. For a door at 90 degrees with its key 8 units
            // along +x, the local position is 8 along +z; without the inverse the key would land
            // off its node.
            var offset = OnTrack(keyNode.Position) - doorGo.transform.localPosition;
            door.keyPivot.localPosition = Vector3.Transform(offset, Quaternion.Inverse(rotation));
        }
        // The way and its way back both pass the door.
        int a = piece.Nodes.IndexOf(from), b = piece.Nodes.IndexOf(to);
        // The forward link is known by its direction; the way back is searched for by reference,
        // as it may leave the far node in another direction than the opposite one. If the far node
        // has no way back, only the forward link gets the door.
        nodes[a].neighbours[(int)data.Direction].door = door;
        for (int d = 0; d < 4; d++)
            if (ReferenceEquals(nodes[b].neighbours[d].neighbour, nodes[a])) nodes[b].neighbours[d].door = door;
    }

    /// <summary>
    /// Where a hazard strikes, in the piece's space: within the returned radius of the line from a to b (ground plane).
    /// The level tools keep plans off the ways it meets and pads out of it.
    /// </summary>
    public static (Vector3 a, Vector3 b, float radius) Reach(HazardData h)
    {
        // Height is dropped, so the strike line lies in the ground plane at y 0.
        var at = new Vector3(h.Position.X, 0f, h.Position.Z);
        var axis = h.AlongZ ? Vector3.UnitZ : Vector3.UnitX;
        // The factors cover the corners of the death zones built in BuildHazard. The grill's zone
        // has half sides of 1 and 0.75 times the reach, whose diagonal is 1.25 times the reach;
        // the mover's square zone has a diagonal of about 1.414, rounded up to 1.42. Change a
        // zone's size there and its factor here must follow. A pendulum's line spans the swing,
        // and the weight's radius is added around it.
        return h.Type switch
        {
            clHazard.eHazardType.BALL_PENDULUM => (at - axis * h.Reach, at + axis * h.Reach, cPENDULUM_WEIGHT_RADIUS),
            clHazard.eHazardType.HAMMER_PENDULUM => (at - axis * h.Reach, at + axis * h.Reach, cPENDULUM_WEIGHT_RADIUS),
            clHazard.eHazardType.GRILL => (at, at, h.Reach * 1.25f),
            clHazard.eHazardType.NODE_INTERPOLATOR => (at, new Vector3(h.To!.Value.X, 0f, h.To.Value.Z), h.Reach * 1.42f),
            _ => (at, at, h.Reach),
        };
    }

    /// <summary>
    /// Sets what the hazard kinds share, then builds the shapes, death zone and motion of the one
    /// kind, and last records its reach. The root stands at y 0 over the hazard's cell, so the
    /// positions below are relative to that spot.
    /// </summary>
    private static void BuildHazard(GameObject go, HazardData h, int i)
    {
        var root = Child(go, "Hazard" + i, new Vector3(h.Position.X, 0f, h.Position.Z));
        var hz = root.AddComponent<clHazard>();
        hz.hazardType = h.Type;
        hz.activationDelay = h.Delay;
        hz.animatorSpeed = h.Speed;
        hz.retriggerDelay = h.Retrigger;
        // Still until play begins: the hazards are in step with the swipes the level starts with.
        hz.waitGameIsLive = true;
        float reach = h.Reach;
        switch (h.Type)
        {
            case clHazard.eHazardType.SPINNER:
                {
                    // The post runs from the ground up to 0.5; as with the perches, the y scale is
                    // half its height.
                    Block(root, "Post", Mesh.cylinder, Steel, new Vector3(0f, (clMazeView.cGROUND_TOP + 0.5f) * 0.5f, 0f), new Vector3(1.4f, (0.5f - clMazeView.cGROUND_TOP) * 0.5f, 1.4f));
                    var arm = Child(root, "Arm", Vector3.Zero);
                    Block(arm, "Bar", Mesh.cube, Danger, Vector3.Zero, new Vector3(2f * reach, 0.9f, 0.9f));
                    // The zone hangs on the arm, not the root, so it turns with the bar. It is a
                    // little thicker than the bar, 1.4 against 0.9.
                    Zone(arm, new Vector3(2f * reach, 1.4f, 1.4f));
                    var rot = arm.AddComponent<clRotateOverTime>();
                    // The file's speed is worked into the turning rate: 90 at speed 1, 180 at
                    // speed 2.
                    rot.rotationVector = new Vector3(0f, 90f * h.Speed, 0f);
                    rot.local = true;
                    hz.rotateOverTimeScript = rot;
                    break;
                }
            case clHazard.eHazardType.BALL_PENDULUM:
            case clHazard.eHazardType.HAMMER_PENDULUM:
                {
                    bool ball = h.Type == clHazard.eHazardType.BALL_PENDULUM;
                    // A wide reach lengthens the rod instead of swinging past the widest angle.
                    // Reach 6 needs only 6.9, so the length stays 12; reach 30 needs 30 / sin 60,
                    // about 34.6. The change comes at a reach of about 10.4.
                    float length = MathF.Max(cPENDULUM_LENGTH, reach / MathF.Sin(cPENDULUM_MAX_ANGLE * Mathf.Deg2Rad));
                    // The angle whose sideways travel equals the reach: 6 / 12 gives 30 degrees.
                    // The clamp keeps the ratio within what Asin accepts.
                    float angle = MathF.Asin(Math.Clamp(reach / length, 0f, 1f)) * Mathf.Rad2Deg;
                    // The pivot is as high as the rod is long, so the weight passes y 0 at the
                    // bottom of its swing.
                    var pivot = Child(root, "Pivot", new Vector3(0f, length, 0f));
                    Block(pivot, "Rod", Mesh.cylinder, Steel, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.3f, length * 0.5f, 0.3f));
                    // A dark iron wrecking ball with striped bands, or a hammer head: neither reads as a snake ball.
                    var weight = ball
                        ? Block(pivot, "Weight", Mesh.sphere, Steel, new Vector3(0f, -length, 0f), new Vector3(2f * cPENDULUM_WEIGHT_RADIUS, 2f * cPENDULUM_WEIGHT_RADIUS, 2f * cPENDULUM_WEIGHT_RADIUS))
                        : Block(pivot, "Hammer", Mesh.cube, Danger, new Vector3(0f, -length, 0f), h.AlongZ ? new Vector3(2.2f, 2.2f, 3.4f) : new Vector3(3.4f, 2.2f, 2.2f));
                    // These parts are children of the scaled weight, so their numbers are shares
                    // of its 3.4 width: a band of 1.04 is about 3.54 wide, and the spikes at 0.52
                    // sit just outside the sphere's 0.5.
                    if (ball)
                    {
                        Block(weight, "Band", Mesh.cylinder, Danger, Vector3.Zero, new Vector3(1.04f, 0.09f, 1.04f));
                        Block(weight, "Band2", Mesh.cylinder, Danger, Vector3.Zero, new Vector3(1.04f, 0.09f, 1.04f)).transform.localRotation = Mathf.Euler(90f, 0f, 0f);
                        for (int k = 0; k < 6; k++)
                        {
                            var dir = k switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ };
                            Block(weight, "Spike" + k, Mesh.cube, Steel, dir * 0.52f, new Vector3(0.22f, 0.22f, 0.22f)).transform.localRotation = Mathf.Euler(45f, 45f, 0f);
                        }
                    }
                    // Size one takes on the weight's own scale, so the box is as large as the
                    // block it hangs on: 3.4 each way for the ball.
                    Zone(weight, Vector3.One);
                    // A crossbar over the swing, on two posts beside it.
                    var side = h.AlongZ ? Vector3.UnitX : Vector3.UnitZ;
                    Block(root, "Beam", Mesh.cube, Steel, new Vector3(0f, length, 0f), side * 7f + new Vector3(0.6f, 0.6f, 0.6f));
                    var anim = root.AddComponent<Animator>();
                    var swing = pivot.transform;
                    bool alongZ = h.AlongZ;
                    // The callback's t runs from 0 to 1 over the 2.4 second loop. The swing starts
                    // straight down, is widest at 0.25 and 0.75 on opposite sides, and ends where
                    // it began, so the loop has no jump.
                    anim.RegisterState(ball ? clHazard.cANIM_BALL_PENDULUM : clHazard.cANIM_HAMMER_PENDULUM, 2.4f, true, t =>
                    {
                        float s = angle * MathF.Sin(t * 2f * MathF.PI);
                        // A swing along z turns about x, and a swing along x turns about z.
                        swing.localRotation = alongZ ? Mathf.Euler(s, 0f, 0f) : Mathf.Euler(0f, 0f, -s);
                    });
                    hz.animator = anim;
                    break;
                }
            case clHazard.eHazardType.HAMMER_SMASHER:
                {
                    // The hammer stands behind its spot (further up the screen) and strikes down onto it.
                    var hinge = Child(root, "Hinge", new Vector3(0f, 0f, 6f));
                    // Handle and head reach 6 units back from the hinge, which stands 6 units from
                    // the root, so at angle 0 the head lies exactly over the hazard's spot.
                    Block(hinge, "Handle", Mesh.cube, Steel, new Vector3(0f, 0f, -3f), new Vector3(0.9f, 0.9f, 6f));
                    var head = Block(hinge, "Head", Mesh.cube, Danger, new Vector3(0f, 0f, -6f), new Vector3(2f * reach, 2.6f, 2.6f));
                    Zone(head, Vector3.One);
                    Block(root, "Anvil", Mesh.cube, Steel, new Vector3(0f, clMazeView.cGROUND_TOP + 0.15f, 6f), new Vector3(2.4f, 0.3f, 2.4f));
                    var smashPivot = Child(root, "GroundSmashPivot", new Vector3(0f, clMazeView.cTRACK_TOP, 0f));
                    // The pivot marks the struck spot at track height, apart from the swinging
                    // hinge, so it stays still during the blow.
                    hz.groundSmashPivot = smashPivot.transform;
                    var anim = root.AddComponent<Animator>();
                    var swing = hinge.transform;
                    // Shared by all calls of the strike callback below, to fire the ground crack
                    // once per blow.
                    bool struck = false;
                    anim.RegisterState(clHazard.cANIM_HAMMER_SMASHER_IDLE, 1f, true, _ => swing.localRotation = Mathf.Euler(-70f, 0f, 0f));
                    // Does not loop: a strike plays once in 1.2 seconds, with the blow at 0.45, or
                    // 0.54 seconds in. Between 0.3 and 0.45 the angle falls in a straight line, so
                    // t 0.375 gives 35 degrees.
                    anim.RegisterState(clHazard.cANIM_HAMMER_SMASHER, 1.2f, false, t =>
                    {
                        // Up, a fast fall onto the spot at 0.45, a rest, then back up.
                        float deg = t < 0.3f ? 70f : t < 0.45f ? Mathf.Lerp(70f, 0f, (t - 0.3f) / 0.15f) : t < 0.75f ? 0f : Mathf.Lerp(0f, 70f, (t - 0.75f) / 0.25f);
                        swing.localRotation = Mathf.Euler(-deg, 0f, 0f);
                        // Tested with >= because a frame seldom falls exactly on 0.45. The flag
                        // stops later frames of the same strike from firing again, and the early
                        // frames of the next strike clear it.
                        if (t >= 0.45f && !struck) { struck = true; hz.ANIM_EVENT_FireGroundCrackParticles(); }
                        if (t < 0.45f) struck = false;
                    });
                    // Sets the idle pose at once, so the hammer is not seen lying at angle 0
                    // before a state has run.
                    swing.localRotation = Mathf.Euler(-70f, 0f, 0f);
                    hz.animator = anim;
                    break;
                }
            case clHazard.eHazardType.GRILL:
                {
                    var bars = Child(root, "Bars", new Vector3(0f, clMazeView.cTRACK_TOP + 0.3f, 0f));
                    // Five bars spaced by 0.35 times the reach, the outer ones at 0.7 on either
                    // side. At reach 4.5 that is 3.15, and the zone below ends at 3.375.
                    for (int k = -2; k <= 2; k++)
                        Block(bars, "Bar", Mesh.cube, Ember, new Vector3(0f, 0f, k * 0.35f * reach), new Vector3(2f * reach, 0.3f, 0.5f));
                    Zone(bars, new Vector3(2f * reach, 2f, 1.5f * reach));
                    var rot = bars.AddComponent<clRotateOverTime>();
                    rot.rotationVector = new Vector3(0f, 40f * h.Speed, 0f);
                    rot.local = true;
                    hz.rotateOverTimeScript = rot;
                    break;
                }
            case clHazard.eHazardType.NODE_INTERPOLATOR:
                {
                    // The target is stored in the piece's space; the difference turns it into the
                    // root's space, where both end nodes live.
                    var to = h.To!.Value - h.Position;
                    var nodeA = Child(root, "NodeA", Vector3.Zero);
                    var nodeB = Child(root, "NodeB", new Vector3(to.X, 0f, to.Z));
                    // The mover is a sibling of the two end nodes, not their parent; otherwise
                    // they would travel along with it.
                    var mover = Child(root, "Mover", Vector3.Zero);
                    Block(mover, "Block", Mesh.cube, Danger, Vector3.Zero, new Vector3(2f * reach, 2.6f, 2f * reach));
                    Zone(mover, new Vector3(2f * reach, 2.6f, 2f * reach));
                    var interp = mover.AddComponent<clObstacleInterpolator>();
                    interp.isMover = true;
                    interp.isMoveBackForth = true;
                    // Dividing by the distance keeps the pace the same on long and short trips: 12
                    // units at speed 1 gives 0.5, 6 units gives 1. The reader demands at least 1
                    // unit between the ends, so the divisor is not zero.
                    interp.moveSpeed = cMOVER_PACE * h.Speed / to.Length();
                    interp.moveNodeArray = [nodeA.transform, nodeB.transform];
                    hz.obstacleInterpolatorScript = interp;
                    break;
                }
        }
        // The markers are children of the piece, not of the hazard, because Reach answers in the
        // piece's space.
        var (ra, rb, rr) = Reach(h);
        var reachInfo = root.AddComponent<LevelHazardReach>();
        reachInfo.a = Child(go, $"Hazard{i}ReachA", ra).transform;
        reachInfo.b = Child(go, $"Hazard{i}ReachB", rb).transform;
        reachInfo.radius = rr;
    }

    private static void BuildRegion(GameObject go, SpawnRegionData r, int i)
    {
        // The region's object stands at the average of its points. An empty list would divide by
        // zero; the reader refuses one.
        var centre = Vector3.Zero;
        foreach (var p in r.Points) centre += p;
        centre /= r.Points.Count;
        var root = Child(go, "SpawnRegion" + i, OnTrack(centre));
        var region = root.AddComponent<clSpawnRegion>();
        region.enemyType = r.Type;
        region.param1 = r.Item;
        region.mode = r.Mode;
        region.rate = r.Rate;
        region.range = r.Range;
        region.maxInstances = r.Max;
        region.targetCount = r.Count;
        var points = new Transform?[r.Points.Count];
        for (int k = 0; k < points.Length; k++)
        {
            // Sleepers stand at the height the level director gives enemies; coins and items on the track.
            var at = r.Type == clEnemyFactory.eEnemyTypes.cENEMY_A ? new Vector3(r.Points[k].X, 0.3f, r.Points[k].Z) : OnTrack(r.Points[k]);
            // The points hang on the piece, not on the region's object, since their cells are
            // given in the piece's space.
            points[k] = Child(go, $"SpawnRegion{i}Point{k}", at).transform;
            // Only sleepers need a pillar. Region 1, point 3 gives number 203.
            if (r.Type == clEnemyFactory.eEnemyTypes.cENEMY_A) Perch(go, r.Points[k], 100 * (i + 1) + k);
        }
        region.spawnPoints = points;
    }

    /// <summary>A death zone on <paramref name="go"/>: the snake head's trigger ends the level on touching it.</summary>
    private static void Zone(GameObject go, Vector3 size)
    {
        // The zone is a child with its own kinematic body, so it follows the moving part it hangs
        // on and physics does not push it. Its size is in the parent's local units and grows with
        // the parent's scale.
        var z = new GameObject("DeathZone") { layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_COLLISION) };
        z.transform.SetParent(go.transform, false);
        var box = z.AddComponent<BoxCollider>();
        box.size = size;
        z.AddComponent<Rigidbody>().isKinematic = true;
        z.AddComponent<clEnemyToEnemyCollider>().colliderType = clEnemyToEnemyCollider.eColliderType.DEATH_ZONE;
    }

    /// <summary>
    /// The scale is set on the returned object itself, so whatever is hung on it later is scaled as
    /// well.
    /// </summary>
    private static GameObject Block(GameObject parent, string name, Mesh mesh, Material mat, Vector3 local, Vector3 scale)
    {
        var go = Child(parent, name, local);
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        return go;
    }

    /// <summary>
    /// The position is set after parenting and is local to the parent, so a scaled or turned parent
    /// scales or turns the offset too.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPos)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = localPos;
        return c;
    }
}
