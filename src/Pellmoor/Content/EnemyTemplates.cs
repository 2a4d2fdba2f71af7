/*
 * Builds the templates of enemies, pickups and doors out of primitive meshes. Register ties a
 * builder to each path; a builder then receives an empty object, sets its tag and layer, adds its
 * behaviour component and hangs meshes, colliders and bodies on it through the small helpers,
 * handing the behaviour references to the parts it works with. Materials are made on first use and
 * kept in static fields shared by all builds until ResetStatic clears them. PathsByType and the
 * pool sizes are read by ElementTemplates, which lines them up by factory type index, so their
 * order must agree.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;

namespace Pellmoor.Content;

/// <summary>
/// Templates of the pooled enemies, items and pickups (by factory type index: 0 coin, 1 sleeper A, 3 key C,
/// 4 item D, 5 chaser E, 6 boulder F; the projectile B has no index of its own in the game's pool), and of the
/// doors. Every look is a few primitive meshes sized against the 4.4-unit snake ball, coloured apart from the
/// five ball colours and outlined by the lit shader's rim so they read on light and dark themes alike.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// These constants serve both as registration keys and, through PathsByType, as load keys, so a
    /// path changed here stays in step on both sides.
    /// </summary>
    public const string cCOIN_PATH = "Game/Elements/Coin";
    public const string cENEMY_A_PATH = "Game/Elements/EnemyA";
    public const string cENEMY_B_PATH = "Game/Elements/EnemyB";
    public const string cKEY_PATH = "Game/Elements/DoorKey";
    public const string cITEM_PATH = "Game/Elements/Item";
    public const string cENEMY_E_PATH = "Game/Elements/EnemyE";
    public const string cENEMY_F_PATH = "Game/Elements/EnemyF";
    public const string cDOOR_PATH = "Game/Elements/Door";
    public const string cLOCKED_DOOR_PATH = "Game/Elements/LockedDoor";

    /// <summary>Pool sizes by factory type index for a level (the snake balls' count is the element templates').</summary>
    public const int cCOIN_POOL = 40, cENEMY_A_POOL = 8, cKEY_POOL = 4, cITEM_POOL = 6, cENEMY_E_POOL = 8, cENEMY_F_POOL = 6;

    public static void Register()
    {
        Resources.Register(cCOIN_PATH, BuildCoin);
        Resources.Register(cENEMY_A_PATH, BuildEnemyA);
        Resources.Register(cENEMY_B_PATH, BuildEnemyB);
        Resources.Register(cKEY_PATH, BuildKey);
        Resources.Register(cITEM_PATH, BuildItem);
        Resources.Register(cENEMY_E_PATH, BuildEnemyE);
        Resources.Register(cENEMY_F_PATH, BuildEnemyF);
        // Both door paths share one builder; the type passed in decides whether the keyhole and
        // key pivot are added.
        Resources.Register(cDOOR_PATH, go => BuildDoor(go, clDoor.eDoorType.NORMAL));
        Resources.Register(cLOCKED_DOOR_PATH, go => BuildDoor(go, clDoor.eDoorType.LOCKED));
        // Scenery is registered from here as well, so a caller of this method gets both sets.
        SceneryTemplates.Register();
    }

    /// <summary>The template of each factory type index this file provides (null where it provides none).</summary>
    public static string?[] PathsByType() => [cCOIN_PATH, cENEMY_A_PATH, null, cKEY_PATH, cITEM_PATH, cENEMY_E_PATH, cENEMY_F_PATH];

    // ---- materials (shared by every instance)

    /// <summary>Forgets the shared materials (the game's reset point; the next build makes them again).</summary>
    public static void ResetStatic()
    {
        // Only the references are dropped: meshes already built keep their old material, while
        // later builds get fresh ones. A new cached material must be added here, or it would
        // outlive the reset.
        _gold = _goldDark = _sleeper = _sleeperDark = _eye = _pupil = _chaser = _chaserBand = _king = _rock = _rockDark = null;
        _potion = _glass = _wood = _woodDark = _iron = _shadow = _bullet = _door = null;
    }

    /// <summary>
    /// Each field stays null until its property is first read, and belongs to one look only.
    /// </summary>
    private static Material? _gold, _goldDark, _sleeper, _sleeperDark, _eye, _pupil, _chaser, _chaserBand, _king, _rock, _rockDark,
        _potion, _glass, _wood, _woodDark, _iron, _shadow, _bullet, _door;

    /// <summary>
    /// Returns the material in the slot, or makes and stores it there. Name and colours count only
    /// on the call that fills the slot, so two looks sharing a slot would both get whichever was
    /// asked for first.
    /// </summary>
    private static Material Lit(ref Material? slot, string name, string hex, string rim = "#ffffffb0")
    {
        if (slot is not null) return slot;
        var m = new Material(ShaderKind.Lit, name);
        var c = Color.Hex(hex);
        m.SetColor("_Color", c);
        m.SetColor("_MainColor", c);
        m.SetColor("_RimColor", Color.Hex(rim));
        return slot = m;
    }

    private static Material Gold => Lit(ref _gold, "Coin", "#ffc83a", "#fff6c8e0");
    private static Material GoldDark => Lit(ref _goldDark, "CoinEdge", "#d49214");
    private static Material Sleeper => Lit(ref _sleeper, "SleeperBody", "#5b3f8f", "#d8c8ffd0");
    private static Material SleeperDark => Lit(ref _sleeperDark, "SleeperSpikes", "#2e1f4d");
    private static Material Eye => Lit(ref _eye, "Eye", "#ffffff");
    /// <summary>
    /// The fully transparent rim replaces the default white one, which would put a light edge round
    /// a small dark pupil.
    /// </summary>
    private static Material Pupil => Lit(ref _pupil, "Pupil", "#151515", "#00000000");
    private static Material Chaser => Lit(ref _chaser, "ChaserBody", "#d9482b", "#ffe0d0d0");
    private static Material ChaserBand => Lit(ref _chaserBand, "ChaserBand", "#2b2b36");
    private static Material King => Lit(ref _king, "ChaserKing", "#ffb300", "#fff3c0e0");
    private static Material Rock => Lit(ref _rock, "Boulder", "#8a8f99", "#f0f0ffa0");
    private static Material RockDark => Lit(ref _rockDark, "BoulderDark", "#55504c", "#f0e0d0a0");
    private static Material Potion => Lit(ref _potion, "Potion", "#e8335f", "#ffd0e0e0");
    private static Material Glass => Lit(ref _glass, "PotionGlass", "#d6f3ff");
    private static Material Wood => Lit(ref _wood, "Wood", "#a8683a", "#ffe8d0a0");
    private static Material WoodDark => Lit(ref _woodDark, "WoodDark", "#5e3a1e");
    private static Material Iron => Lit(ref _iron, "Iron", "#3c3f47");
    private static Material Bullet => Lit(ref _bullet, "Bullet", "#fff27a", "#ffffffff");
    private static Material DoorFallback => Lit(ref _door, "DoorFallback", "#b9825a");

    /// <summary>
    /// Cached like the others but made apart from Lit, since it needs the unlit shader, 35% black
    /// and no rim.
    /// </summary>
    private static Material Shadow
    {
        get
        {
            if (_shadow is not null) return _shadow;
            var m = new Material(ShaderKind.Unlit, "ItemShadow");
            m.SetColor("_Color", new Color(0f, 0f, 0f, 0.35f));
            return _shadow = m;
        }
    }

    // ---- helpers

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values as they are, so position, scale and rotation all
        // count relative to the parent, and a scaled parent stretches the part.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (euler is not null) go.transform.localRotation = Mathf.Euler(euler.Value);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        // Every part with this look points to the same material object. To recolour one instance,
        // give its renderer another material; changing this one in place would change them all.
        mr.sharedMaterial = mat;
        return go;
    }

    /// <summary>
    /// A pivot without a mesh, kept at unit scale so that its children's sizes are not distorted.
    /// Moving, turning or hiding it acts on the whole group.
    /// </summary>
    private static GameObject Empty(GameObject parent, string name, Vector3 pos = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        return go;
    }

    private static void Layer(GameObject go, string layer) => go.layer = clContactLayers.Layer(layer);

    private static SphereCollider Ball(GameObject go, float radius, Vector3 centre = default)
    {
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.center = centre;
        return c;
    }

    /// <summary>
    /// Starts without gravity and with rotation frozen, so contacts cannot tip the object over; a
    /// caller that wants tumbling must lift the constraint afterwards, as the boulder does.
    /// </summary>
    private static Rigidbody Body(GameObject go, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    private static GameObject ParticlesFolder(GameObject go) => Empty(go, "Particles");

    // ---- coin: a spinning gold disc

    private static void BuildCoin(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ITEM;
        Layer(go, clGameDefs.cLAYERMASK_PICKUP);
        var coin = go.AddComponent<clCoin>();
        var mesh = Empty(go, "CoinMesh");
        // The tilt turns local Z upward, so the parts' offset of 1.3 along Z becomes a height of
        // 1.3, level with the centre of the collider below.
        mesh.transform.localRotation = Mathf.Euler(-90f, 0f, 0f);
        Part(mesh, "Face", Mesh.cylinder, Gold, new Vector3(0f, 0f, 1.3f), new Vector3(2.4f, 0.14f, 2.4f), new Vector3(90f, 0f, 0f));
        // Narrower than the face but thicker (0.17 against 0.14), so it shows as a raised darker
        // middle on both sides; at equal thickness the two surfaces would coincide and flicker.
        Part(mesh, "Rim", Mesh.cylinder, GoldDark, new Vector3(0f, 0f, 1.3f), new Vector3(1.5f, 0.17f, 1.5f), new Vector3(90f, 0f, 0f));
        mesh.AddComponent<clRotateOverTime>().rotationVector = new Vector3(0f, 0f, 180f);
        coin.coinMesh = mesh.transform;
        Ball(go, 1.4f, new Vector3(0f, 1.3f, 0f));
        coin.pParticles = ParticlesFolder(go).transform;
    }

    // ---- A: a purple spiky sleeper with closed-looking eyes

    private static void BuildEnemyA(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ENEMY;
        Layer(go, clGameDefs.cLAYERMASK_ENEMY);
        var e = go.AddComponent<clEnemy_A>();
        var mesh = Empty(go, "Mesh", new Vector3(0f, 1.6f, 0f));
        Part(mesh, "Body", Mesh.sphere, Sleeper, Vector3.Zero, new Vector3(3.2f, 2.8f, 3.2f));
        for (int i = 0; i < 6; i++)
        {
            // Six spikes, 60 degrees apart. For i = 1 the direction is about (0.87, 0, 0.5), which
            // puts the spike at (1.26, 0.6, 0.73) from the body's centre. The same angle is used
            // as its yaw, so each spike sits alike against the body.
            float ang = i * 60f;
            var dir = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0f, ang, 0f));
            Part(mesh, "Spike" + i, Mesh.cube, SleeperDark, dir * 1.45f + new Vector3(0f, 0.6f, 0f), new Vector3(0.55f, 0.55f, 0.9f), new Vector3(45f, ang, 45f));
        }
        Part(mesh, "EyeL", Mesh.sphere, Eye, new Vector3(-0.6f, 0.35f, -1.35f), new Vector3(0.8f, 0.5f, 0.4f));
        Part(mesh, "EyeR", Mesh.sphere, Eye, new Vector3(0.6f, 0.35f, -1.35f), new Vector3(0.8f, 0.5f, 0.4f));
        // The eyes reach forward to z -1.55 and the pupils to -1.62, so the pupils show in front
        // instead of being buried. The face looks along negative Z.
        Part(mesh, "PupilL", Mesh.sphere, Pupil, new Vector3(-0.6f, 0.3f, -1.52f), new Vector3(0.35f, 0.3f, 0.2f));
        Part(mesh, "PupilR", Mesh.sphere, Pupil, new Vector3(0.6f, 0.3f, -1.52f), new Vector3(0.35f, 0.3f, 0.2f));
        e.meshActive = mesh;
        // Radius and height are both 1.6, so the sphere just touches the root's ground level. It
        // matches the raised mesh but sits on the root, and so is unaffected when the mesh is
        // hidden.
        Ball(go, 1.6f, new Vector3(0f, 1.6f, 0f));
        e.pParticles = ParticlesFolder(go).transform;
    }

    // ---- B: a glowing bolt with a trail

    private static void BuildEnemyB(GameObject go)
    {
        go.tag = clGameDefs.cTAG_PROJECTILE;
        Layer(go, clGameDefs.cLAYERMASK_BULLET);
        var b = go.AddComponent<clEnemy_B>();
        b.rb = Body(go);
        var skin0 = Part(go, "Skin0", Mesh.sphere, Bullet, new Vector3(0f, 1.5f, 0f), new Vector3(1.1f, 1.1f, 1.1f));
        var skin1 = Part(go, "Skin1", Mesh.sphere, Potion, new Vector3(0f, 1.5f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        // Both skins start hidden, and meshActive below merely points to the first without showing
        // it, so one has to be activated before the bolt can be seen.
        skin0.SetActive(false);
        skin1.SetActive(false);
        b.skinArray = [skin0, skin1];
        b.meshActive = skin0;
        // The trail hangs on the first skin, not on the root, so it goes on and off with that skin
        // and the second has none.
        var trail = skin0.AddComponent<TrailRenderer>();
        trail.startWidth = 0.9f;
        trail.endWidth = 0f;
        trail.startColor = Color.Hex("#fff27a");
        trail.endColor = Color.Hex("#ff9a3000");
        b.trail = trail;
        Ball(go, 0.6f, new Vector3(0f, 1.5f, 0f));
        b.pParticles = ParticlesFolder(go).transform;
    }

    // ---- C: a key gem in its door's colour, turning over a small base

    private static void BuildKey(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ITEM;
        Layer(go, clGameDefs.cLAYERMASK_KEY);
        var key = go.AddComponent<clEnemy_C>();
        // Only what hangs under this pivot turns; the base is a child of the root and stays still.
        var spin = Empty(go, "Spin", new Vector3(0f, 2f, 0f));
        spin.AddComponent<clRotateOverTime>().rotationVector = new Vector3(0f, 120f, 0f);
        // The fallback material is shared with the door slabs. Colouring a key must therefore swap
        // the material on the renderer given to mrKey, not edit this one.
        var gem = Part(spin, "Gem", Mesh.cube, DoorFallback, Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(45f, 0f, 45f));
        Part(spin, "Bit", Mesh.cube, Eye, new Vector3(0f, -1.5f, 0f), new Vector3(0.35f, 1.4f, 0.35f));
        Part(go, "Base", Mesh.cylinder, Shadow, new Vector3(0f, 0.05f, 0f), new Vector3(2.2f, 0.02f, 2.2f));
        key.mrKey = gem.GetComponent<MeshRenderer>();
        Ball(go, 1.5f, new Vector3(0f, 2f, 0f));
        key.pParticles = ParticlesFolder(go).transform;
    }

    // ---- D: a potion, a barrel or a chest

    private static void BuildItem(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ITEM;
        Layer(go, clGameDefs.cLAYERMASK_PICKUP_SOLID);
        var d = go.AddComponent<clEnemy_D>();

        var potion = Empty(go, "Potion");
        // The flask has its own group beside the shadow, so moving potionMesh leaves the shadow on
        // the ground.
        var flask = Empty(potion, "Flask");
        Part(flask, "Bottle", Mesh.sphere, Potion, new Vector3(0f, 1.1f, 0f), new Vector3(1.9f, 1.9f, 1.9f));
        Part(flask, "Neck", Mesh.cylinder, Glass, new Vector3(0f, 2.25f, 0f), new Vector3(0.6f, 0.4f, 0.6f));
        Part(flask, "Cork", Mesh.cylinder, Wood, new Vector3(0f, 2.75f, 0f), new Vector3(0.5f, 0.15f, 0.5f));
        d.potionMesh = flask;
        d.potionShadow = Part(potion, "Shadow", Mesh.cylinder, Shadow, new Vector3(0f, 0.04f, 0f), new Vector3(1.8f, 0.02f, 1.8f));

        var barrel = Empty(go, "Barrel");
        Part(barrel, "Staves", Mesh.cylinder, Wood, new Vector3(0f, 1.4f, 0f), new Vector3(2.2f, 1.4f, 2.2f));
        Part(barrel, "HoopTop", Mesh.cylinder, Iron, new Vector3(0f, 2.3f, 0f), new Vector3(2.3f, 0.12f, 2.3f));
        Part(barrel, "HoopLow", Mesh.cylinder, Iron, new Vector3(0f, 0.5f, 0f), new Vector3(2.3f, 0.12f, 2.3f));
        Part(barrel, "Mark", Mesh.cube, Potion, new Vector3(0f, 1.4f, -1.12f), new Vector3(0.9f, 0.9f, 0.1f), new Vector3(0f, 0f, 45f));
        d.barrelShadow = Part(barrel, "Shadow", Mesh.cylinder, Shadow, new Vector3(0f, 0.04f, 0f), new Vector3(2.8f, 0.02f, 2.8f));

        var chest = Empty(go, "Chest");
        Part(chest, "Base", Mesh.cube, Wood, new Vector3(0f, 0.75f, 0f), new Vector3(3f, 1.5f, 2f));
        Part(chest, "Band", Mesh.cube, GoldDark, new Vector3(0f, 0.75f, 0f), new Vector3(3.1f, 0.3f, 2.1f));
        // The pivot lies on the chest's top back edge (y 1.5, z 1), and the lid is shifted by -1
        // to sit centred over the base again. Turning the hinge thus swings the lid about that
        // edge, and the lock with it.
        var hinge = Empty(chest, "LidHinge", new Vector3(0f, 1.5f, 1f));
        Part(hinge, "Lid", Mesh.cube, WoodDark, new Vector3(0f, 0.25f, -1f), new Vector3(3.05f, 0.5f, 2.05f));
        Part(hinge, "Lock", Mesh.cube, Gold, new Vector3(0f, 0.1f, -2.05f), new Vector3(0.5f, 0.6f, 0.15f));
        d.chestTop = hinge;

        // Whoever indexes this array relies on the order potion 0, barrel 1, chest 2. Unlike the
        // skins of the bolt and the boulder, all three are left active here.
        d.itemsArray = [potion, barrel, chest];
        d.potionCollider = Ball(go, 1.5f, new Vector3(0f, 1.2f, 0f));
        d.pParticles = ParticlesFolder(go).transform;
    }

    // ---- E: a striped rolling ball; kings are gold and three times the size

    private static void BuildEnemyE(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ENEMY;
        Layer(go, clGameDefs.cLAYERMASK_ENEMY);
        var e = go.AddComponent<clEnemy_E>();
        // Rotation stays frozen, so physics cannot roll the root; a visible roll has to come from
        // turning the mesh group.
        e.rb = Body(go);
        var mesh = Empty(go, "Mesh", new Vector3(0f, 1.5f, 0f));
        var body = Part(mesh, "Body", Mesh.sphere, Chaser, Vector3.Zero, new Vector3(3f, 3f, 3f));
        // At 3.08 against the body's 3, the bands stand 0.04 proud of the surface. Two crossed
        // rings make the turning visible on an otherwise even ball.
        Part(mesh, "Band", Mesh.cylinder, ChaserBand, Vector3.Zero, new Vector3(3.08f, 0.22f, 3.08f), new Vector3(0f, 0f, 90f));
        Part(mesh, "Band2", Mesh.cylinder, ChaserBand, Vector3.Zero, new Vector3(3.08f, 0.22f, 3.08f), new Vector3(90f, 0f, 0f));
        e.meshActive = mesh;
        // Only the body's renderer is handed over, so swapping between the default and king
        // materials leaves the bands dark.
        e.mrSkin = body.GetComponent<MeshRenderer>();
        e.defaultMaterial = Chaser;
        e.kingMaterial = King;
        // Despite the name this group holds cube meshes, not a particle system: five crown points,
        // 72 degrees apart on a circle of radius 0.3.
        var crown = Empty(mesh, "KingParticles", new Vector3(0f, 0.62f, 0f));
        for (int i = 0; i < 5; i++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0f, i * 72f, 0f));
            Part(crown, "Point" + i, Mesh.cube, Gold, dir * 0.3f, new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0f, i * 72f, 0f));
        }
        e.kingParticles = crown;
        Ball(go, 1.5f, new Vector3(0f, 1.5f, 0f));
        e.pParticles = ParticlesFolder(go).transform;
    }

    // ---- F: a grey or dark boulder

    private static void BuildEnemyF(GameObject go)
    {
        go.tag = clGameDefs.cTAG_ENEMY;
        Layer(go, clGameDefs.cLAYERMASK_ENEMY);
        var f = go.AddComponent<clEnemy_F>();
        var rb = Body(go);
        // Undoes the freeze set by Body so that contacts can tumble the boulder; gravity stays
        // off.
        rb.constraints = RigidbodyConstraints.None;
        rb.mass = 2f;
        f.rb = rb;
        var skins = new GameObject?[2];
        for (int s = 0; s < 2; s++)
        {
            var skin = Empty(go, "Skin" + s);
            // The two skins have the same shape and differ only in material, so one collider fits
            // both.
            var mat = s == 0 ? Rock : RockDark;
            Part(skin, "Lump", Mesh.sphere, mat, Vector3.Zero, new Vector3(3.6f, 3.2f, 3.4f), new Vector3(10f, 20f, 0f));
            Part(skin, "Knob", Mesh.sphere, mat, new Vector3(0.9f, 0.8f, -0.5f), new Vector3(1.8f, 1.6f, 1.7f));
            Part(skin, "Knob2", Mesh.sphere, mat, new Vector3(-1f, -0.4f, 0.7f), new Vector3(1.6f, 1.5f, 1.6f));
            // As with the bolt, neither skin is visible until one is activated, although
            // meshActive points to the first.
            skin.SetActive(false);
            skins[s] = skin;
        }
        f.skinArray = skins;
        f.meshActive = skins[0];
        // Centred on the root, unlike the raised spheres of the other enemies, so the boulder
        // tumbles about its own middle. Its root must therefore be 1.8 above the ground for it to
        // rest there.
        Ball(go, 1.8f);
        f.pParticles = ParticlesFolder(go).transform;
    }

    // ---- doors: a slab across a way, sinking when it opens

    /// <summary>Width of a door: a way between two nodes is this wide.</summary>
    public const float cDOOR_WIDTH = 7.6f;

    public static void BuildDoor(GameObject go, clDoor.eDoorType type)
    {
        go.tag = clGameDefs.cTAG_BARRIER;
        Layer(go, clGameDefs.cLAYERMASK_WALLS);
        var door = go.AddComponent<clDoor>();
        door.doorType = type;
        var slab = Part(go, "Slab", Mesh.cube, DoorFallback, new Vector3(0f, 2.5f, 0f), new Vector3(cDOOR_WIDTH, 5f, 1.2f));
        // The slab ends at 3.8 and the post, 0.6 wide and centred at 4.1, spans 3.8 to 4.4, so
        // they meet without overlap. The posts hang on the root and stay when the slab moves.
        Part(go, "FrameL", Mesh.cube, Iron, new Vector3(-cDOOR_WIDTH * 0.5f - 0.3f, 2.7f, 0f), new Vector3(0.6f, 5.4f, 1.6f));
        Part(go, "FrameR", Mesh.cube, Iron, new Vector3(cDOOR_WIDTH * 0.5f + 0.3f, 2.7f, 0f), new Vector3(0.6f, 5.4f, 1.6f));
        door.mr = slab.GetComponent<MeshRenderer>();
        // Same centre and size as the slab, so the two must be changed together. It belongs to the
        // root: moving the slab alone does not move the collider.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 2.5f, 0f);
        box.size = new Vector3(cDOOR_WIDTH, 5f, 1.2f);
        // Kinematic, so collisions cannot push the door; only code moves it.
        door.rb = Body(go, kinematic: true);
        if (type == clDoor.eDoorType.LOCKED)
        {
            // As a child of the slab its numbers are fractions of the slab's scale: 0.08 of 7.6 is
            // about 0.61 wide, 0.16 of 5 is 0.8 tall, and z -0.52 of 1.2 is -0.62, just past the
            // face at -0.6. It moves with the slab.
            Part(slab, "Keyhole", Mesh.cube, Iron, new Vector3(0f, 0f, -0.52f), new Vector3(0.08f, 0.16f, 0.05f));
            // A point 7 units out on the keyhole side, hung on the root so that it stays put while
            // the slab moves. This builder sets it for locked doors only.
            door.keyPivot = Empty(go, "KeyPivot", new Vector3(0f, 0f, -7f)).transform;
        }
    }
}
