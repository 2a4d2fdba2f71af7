using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Snake;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// Every enemy, item, pickup, hazard and door of the game at work in one arena, with the dispenser playing the
/// shipped wave patterns (a level sequence first, then pattern mode from easy upward) into a 6 × 5 grid of node
/// slots. A stand-in snake head runs a loop through coins, a chest, a key and two doors; chasers roll after it,
/// a turret's bolts cross the wave field, boulders bounce in from the back, hazards swing and strike at the
/// sides, a sentry patrols, spawn regions refill. The in-game interface stands over it: the locked door's key goes
/// into the inventory when the head takes it and is used when the head reaches the door; a potion or a chest says
/// so on the information line. The theme changes every few seconds (Space or a click: now).
/// Opened with <c>--scene enemies</c>.
/// </summary>
public static class EnemiesScene
{
    public const string Name = "enemies";
    public const string GameCameraName = "Game Camera";
    public const string LegendCoinName = "Legend Coin";
    public const string LegendSleeperName = "Legend Sleeper";
    public const string LegendChestName = "Legend Chest";
    public const string LockedDoorName = "Locked Door";

    /// <summary>The projectile's index in this scene's pool (the game's pool has none).</summary>
    public const int cPROJECTILE_TYPE = 7;

    /// <summary>Node slot grid of the wave patterns: 6 columns 8 apart, 5 rows 7 apart, row 0 nearest the camera.</summary>
    public const float cSLOT_X = 8f, cSLOT_Z = 7f, cSLOT_FIRST_Z = 6f;

    public static Vector3 SlotPosition(int slot) =>
        new((slot % 6 - 2.5f) * cSLOT_X, 0f, cSLOT_FIRST_Z + slot / 6 * cSLOT_Z);

    public static IEnumerable<string> Texts() => [EnemiesWaveLabel.Sample, SceneryTemplates.cBEST_TEXT, "LV 0123456789"];

    public static void Build()
    {
        Application.targetFrameRate = 60;
        RenderSettings.fog = false;
        clRunReset.All();
        clGameLayers.Define();
        Time.fixedDeltaTime = 1f / 60f;

        ThemeTemplates.Register();
        ParticleTemplates.Register();
        ElementTemplates.Register();
        EnemyTemplates.Register();
        EnemyParticleTemplates.Register();
        var theme = Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate().GetComponent<clThemeManager>()!;
        theme.ApplyThemeID(0);
        theme.gameObject.AddComponent<EnemiesThemeStepper>().manager = theme;

        var engineGo = new GameObject("Engine");
        var engine = engineGo.AddComponent<clEngine>();
        engine.enabled = false;   // no level: the scene runs the pool itself
        clEngine.gameIsLive = true;
        var factory = Child(engineGo, "EnemyFactory").AddComponent<clEnemyFactory>();
        ElementTemplates.ConfigureFactory(factory);
        factory.enemyTypeCacheCount = [60, 14, 0, 4, 10, 12, 8, 8];
        factory.enemyTemplates = [.. factory.enemyTemplates, Resources.Load(EnemyTemplates.cENEMY_B_PATH)];
        factory.enemyTemplates[clEnemyFactory.cSNAKE_BALL_TYPE] = null;
        var dispenser = Child(engineGo, "Dispenser").AddComponent<clEnemyDispenser>();
        var maestro = Child(engineGo, "Maestro").AddComponent<Maze.clMaestro>();
        maestro.enabled = false;
        maestro.enemyDispenser = dispenser;
        maestro.enemyFactory = factory;
        var player = BuildPlayer(engineGo, theme);
        engine.enemyFactory = factory;
        engine.enemyDispenser = dispenser;
        engine.maestro = maestro;
        engine.jumper = player;
        clContactLayers.Apply();

        BuildArena(theme);
        factory.Init();
        dispenser.Init();
        clPatternDefs.mLoadPatternDefs();

        var runner = engineGo.AddComponent<EnemiesWaveRunner>();
        runner.factory = factory;
        runner.dispenser = dispenser;
        engineGo.AddComponent<EnemiesWaveLabel>().runner = runner;
        var stage = engineGo.AddComponent<EnemiesStage>();
        stage.factory = factory;
        stage.dispenser = dispenser;
        BuildHazards();
        BuildSentry(theme, player);
        BuildRegions();
        BuildTurret(factory, dispenser);
        EnemiesSceneInterface.Build(engine, stage, BuildCamera());
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    private static GameObject Block(string name, Mesh mesh, Material? mat, Vector3 pos, Vector3 scale, string? layer = null)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        if (layer is not null) go.layer = clContactLayers.Layer(layer);
        return go;
    }

    /// <summary>The floor and walls (the walls layer: boulders bounce on it, bolts stop at it, chasers slide along it).</summary>
    private static void BuildArena(clThemeManager theme)
    {
        var floor = Block("Floor", Mesh.cube, theme.innerGroundMaterial, new Vector3(0f, -0.5f, 8f), new Vector3(66f, 1f, 86f), clGameDefs.cLAYERMASK_WALLS);
        floor.AddComponent<BoxCollider>();
        foreach (float x in new[] { -33.5f, 33.5f })
            Block("Side Wall", Mesh.cube, theme.wallsMaterial, new Vector3(x, 1.5f, 8f), new Vector3(1f, 3f, 86f), clGameDefs.cLAYERMASK_WALLS).AddComponent<BoxCollider>();
        Block("Back Wall", Mesh.cube, theme.wallsMaterial, new Vector3(0f, 1.5f, 51.5f), new Vector3(68f, 3f, 1f), clGameDefs.cLAYERMASK_WALLS).AddComponent<BoxCollider>();
        // The wave field: a pale pad per node slot, so the grid the patterns fill can be seen.
        for (int s = 0; s < clPatternDefs.cNODE_SLOTS; s++)
            Block("Slot " + s, Mesh.cylinder, theme.stepsDefaultMaterial, SlotPosition(s) + new Vector3(0f, 0.02f, 0f), new Vector3(5.2f, 0.03f, 5.2f));
        // The loop the stand-in head runs, on steps.
        foreach (var p in EnemiesStage.Loop)
            for (int k = 0; k < 8; k++)
            {
                var q = Vector3.Lerp(p, EnemiesStage.Next(p), k / 8f);
                Block("Step", Mesh.cube, theme.stepsDefaultMaterial, q + new Vector3(0f, 0.04f, 0f), new Vector3(4.4f, 0.08f, 4.4f));
            }
    }

    /// <summary>The stand-in snake head: a red ball with two body balls behind, carrying the player's kinematic body.</summary>
    private static clJumper BuildPlayer(GameObject engineGo, clThemeManager theme)
    {
        var go = Child(engineGo, clGameDefs.cPREFAB_PLAYER_NAME);
        go.tag = clGameDefs.cTAG_PLAYER;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var jumper = go.AddComponent<clJumper>();
        jumper.isInvincible = true;   // the sentry's touch ends no run here
        var body = Child(go, "PlayerBody");
        body.layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_PLAYER);
        body.AddComponent<SphereCollider>().radius = ElementTemplates.cBALL_SCALE * 0.5f;
        var trigger = Child(go, "PlayerTrigger");
        trigger.layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_PLAYER_TRIGGER);
        var ts = trigger.AddComponent<SphereCollider>();
        ts.isTrigger = true;
        ts.radius = ElementTemplates.cBALL_SCALE * 0.5f;
        trigger.AddComponent<clPlayerEnemyCollider>().jumper = jumper;
        var head = go.AddComponent<EnemiesStandInHead>();
        for (int i = 0; i < 3; i++)
        {
            var ball = Block(i == 0 ? "Head Ball" : "Body Ball " + i, Mesh.sphere, theme.BallMaterial(i == 0 ? 0 : i == 1 ? 2 : 3), Vector3.Zero,
                new Vector3(ElementTemplates.cBALL_SCALE, ElementTemplates.cBALL_SCALE, ElementTemplates.cBALL_SCALE));
            head.balls.Add(ball.transform);
        }
        return jumper;
    }

    private static void Zone(GameObject go, Vector3 size, Vector3 centre = default)
    {
        var z = new GameObject("Death Zone") { layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_COLLISION) };
        z.transform.SetParent(go.transform, false);
        var box = z.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
        z.AddComponent<Rigidbody>().isKinematic = true;
        z.AddComponent<clEnemyToEnemyCollider>().colliderType = clEnemyToEnemyCollider.eColliderType.DEATH_ZONE;
    }

    private static Material Lit(string name, string hex)
    {
        var m = new Material(ShaderKind.Lit, name);
        m.SetColor("_Color", Color.Hex(hex));
        m.SetColor("_MainColor", Color.Hex(hex));
        m.SetColor("_RimColor", Color.Hex("#ffffffb0"));
        return m;
    }

    /// <summary>One hazard of each kind along the sides of the wave field.</summary>
    private static void BuildHazards()
    {
        var steel = Lit("HazardSteel", "#4a4e5c");
        var danger = Lit("HazardDanger", "#f2c230");
        var ember = Lit("HazardEmber", "#ff5a36");

        // Spinner: a yellow-striped bar turning on a post.
        var spinner = new GameObject("Spinner");
        spinner.transform.position = new Vector3(-26f, 0f, 14f);
        Block("Post", Mesh.cylinder, steel, spinner.transform.position + new Vector3(0f, 1f, 0f), new Vector3(1.2f, 1f, 1.2f)).transform.SetParent(spinner.transform, true);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(spinner.transform, false);
        arm.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var bar = Block("Bar", Mesh.cube, danger, Vector3.Zero, new Vector3(11f, 0.8f, 0.8f));
        bar.transform.SetParent(arm.transform, false);
        Zone(arm, new Vector3(11f, 1.2f, 1.2f));
        var rot = arm.AddComponent<clRotateOverTime>();
        rot.rotationVector = new Vector3(0f, 120f, 0f);
        var hz = spinner.AddComponent<clHazard>();
        hz.hazardType = clHazard.eHazardType.SPINNER;
        hz.rotateOverTimeScript = rot;

        // Ball pendulum: a heavy ball swinging across a lane.
        var pend = new GameObject("Ball Pendulum");
        pend.transform.position = new Vector3(23f, 9f, 14f);
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(pend.transform, false);
        Block("Rod", Mesh.cylinder, steel, Vector3.Zero, new Vector3(0.3f, 3.5f, 0.3f)).transform.SetParent(pivot.transform, false);
        pivot.transform.GetChild(0).localPosition = new Vector3(0f, -3.5f, 0f);
        var weight = Block("Weight", Mesh.sphere, ember, Vector3.Zero, new Vector3(3.4f, 3.4f, 3.4f));
        weight.transform.SetParent(pivot.transform, false);
        weight.transform.localPosition = new Vector3(0f, -7.2f, 0f);
        Zone(weight, new Vector3(1f, 1f, 1f));
        var anim = pend.AddComponent<Animator>();
        anim.RegisterState(clHazard.cANIM_BALL_PENDULUM, 2.4f, true, t => pivot.transform.localRotation = Mathf.Euler(0f, 0f, 55f * MathF.Sin(t * 2f * MathF.PI)));
        var hp = pend.AddComponent<clHazard>();
        hp.hazardType = clHazard.eHazardType.BALL_PENDULUM;
        hp.animator = anim;
        hp.activationDelay = 0.5f;

        // Hammer smasher: lifts, strikes the ground, dust flies; again every 2.5 s.
        var smasher = new GameObject("Hammer Smasher");
        smasher.transform.position = new Vector3(23f, 0f, 34f);
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(smasher.transform, false);
        hinge.transform.localPosition = new Vector3(0f, 1.5f, 5f);
        var handle = Block("Handle", Mesh.cube, steel, Vector3.Zero, new Vector3(1f, 1f, 6f));
        handle.transform.SetParent(hinge.transform, false);
        handle.transform.localPosition = new Vector3(0f, 0f, -3f);
        Block("Anvil", Mesh.cube, steel, new Vector3(23f, 0.15f, 33f), new Vector3(6f, 0.3f, 4f));
        var headBlock = Block("Head", Mesh.cube, danger, Vector3.Zero, new Vector3(5f, 3f, 3f));
        headBlock.transform.SetParent(hinge.transform, false);
        headBlock.transform.localPosition = new Vector3(0f, 0f, -6f);
        Zone(headBlock, new Vector3(1f, 1f, 1f));
        var pivotSmash = new GameObject("Ground Smash Pivot");
        pivotSmash.transform.SetParent(smasher.transform, false);
        pivotSmash.transform.localPosition = new Vector3(0f, 0f, -1f);
        var hs = smasher.AddComponent<clHazard>();
        var sanim = smasher.AddComponent<Animator>();
        bool struck = false;
        sanim.RegisterState(clHazard.cANIM_HAMMER_SMASHER_IDLE, 1f, true, _ => hinge.transform.localRotation = Mathf.Euler(70f, 0f, 0f));
        sanim.RegisterState(clHazard.cANIM_HAMMER_SMASHER, 1.2f, false, t =>
        {
            // Up, a fast fall onto the ground at 0.45, a rest, then back up.
            float angle = t < 0.3f ? 70f : t < 0.45f ? Mathf.Lerp(70f, 0f, (t - 0.3f) / 0.15f) : t < 0.75f ? 0f : Mathf.Lerp(0f, 70f, (t - 0.75f) / 0.25f);
            hinge.transform.localRotation = Mathf.Euler(angle, 0f, 0f);
            if (t >= 0.45f && !struck) { struck = true; hs.ANIM_EVENT_FireGroundCrackParticles(); }
            if (t < 0.45f) struck = false;
        });
        hs.hazardType = clHazard.eHazardType.HAMMER_SMASHER;
        hs.animator = sanim;
        hs.activationDelay = 1f;
        hs.retriggerDelay = 2.5f;
        hs.groundSmashPivot = pivotSmash.transform;

        // Grill: a slowly turning grid of hot bars.
        var grill = new GameObject("Grill");
        grill.transform.position = new Vector3(-26f, 0.3f, 34f);
        var grid = new GameObject("Bars");
        grid.transform.SetParent(grill.transform, false);
        for (int i = -2; i <= 2; i++)
        {
            var b = Block("Bar", Mesh.cube, ember, Vector3.Zero, new Vector3(9f, 0.3f, 0.5f));
            b.transform.SetParent(grid.transform, false);
            b.transform.localPosition = new Vector3(0f, 0f, i * 1.8f);
        }
        Zone(grid, new Vector3(9f, 1f, 9f));
        var grot = grid.AddComponent<clRotateOverTime>();
        grot.rotationVector = new Vector3(0f, 40f, 0f);
        grot.local = true;
        var hg = grill.AddComponent<clHazard>();
        hg.hazardType = clHazard.eHazardType.GRILL;
        hg.rotateOverTimeScript = grot;
        hg.activationDelay = 0.5f;

        // Node mover: a block sliding back and forth across the back of the field.
        var mover = new GameObject("Moving Block");
        var block = Block("Block", Mesh.cube, danger, Vector3.Zero, new Vector3(4f, 3f, 3f));
        block.transform.SetParent(mover.transform, false);
        block.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        Zone(mover, new Vector3(4.4f, 3f, 3.4f), new Vector3(0f, 1.5f, 0f));
        var a = new GameObject("Node A"); a.transform.position = new Vector3(-22f, 0f, 46f);
        var b2 = new GameObject("Node B"); b2.transform.position = new Vector3(22f, 0f, 46f);
        var interp = mover.AddComponent<clObstacleInterpolator>();
        interp.isMover = true;
        interp.isMoveBackForth = true;
        interp.moveSpeed = 0.25f;
        interp.moveNodeArray = [a.transform, b2.transform];
        var hn = mover.AddComponent<clHazard>();
        hn.hazardType = clHazard.eHazardType.NODE_INTERPOLATOR;
        hn.obstacleInterpolatorScript = interp;
        hn.waitGameIsLive = true;
    }

    /// <summary>A sentry patrolling three nodes at the front right; its head lights up while it chases.</summary>
    private static void BuildSentry(clThemeManager theme, clJumper player)
    {
        var go = new GameObject("Sentry");
        Block("Body", Mesh.cylinder, Lit("SentryBody", "#3a3550"), Vector3.Zero, new Vector3(2.6f, 1.6f, 2.6f)).transform.SetParent(go.transform, false);
        go.transform.GetChild(0).localPosition = new Vector3(0f, 1.6f, 0f);
        var head = Block("Head", Mesh.sphere, null, Vector3.Zero, new Vector3(2.2f, 2.2f, 2.2f));
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, 3.9f, 0f);
        var eye = Block("Eye", Mesh.cube, Lit("SentryEye", "#ffffff"), Vector3.Zero, new Vector3(0.9f, 0.3f, 0.3f));
        eye.transform.SetParent(head.transform, false);
        eye.transform.localPosition = new Vector3(0f, 0.05f, 0.45f);
        var sentry = go.AddComponent<clSentry>();
        sentry.isMover = true;
        sentry.isMoveBackForth = true;
        sentry.mrHead = head.GetComponent<MeshRenderer>();
        sentry.matActive = theme.colorRed;
        sentry.matInactive = theme.colorGrey;
        sentry.jumper = player;
        Transform N(string n, Vector3 p) { var t = new GameObject(n).transform; t.position = p; return t; }
        sentry.moveNodeArray = [N("Sentry Node 1", new Vector3(14f, 0f, -30f)), N("Sentry Node 2", new Vector3(28f, 0f, -30f)), N("Sentry Node 3", new Vector3(28f, 0f, -18f))];
        var zone = new GameObject("Sentry Zone") { layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_COLLISION) };
        zone.transform.SetParent(go.transform, false);
        var c = zone.AddComponent<CapsuleCollider>();
        c.radius = 1.4f;
        c.height = 5f;
        c.center = new Vector3(0f, 2.5f, 0f);
        zone.AddComponent<Rigidbody>().isKinematic = true;
        var col = zone.AddComponent<clEnemyToEnemyCollider>();
        col.colliderType = clEnemyToEnemyCollider.eColliderType.SENTRY;
        col.sentryScript = sentry;
    }

    /// <summary>
    /// Spawn regions in each mode: coins refilling along the loop (endless from the start), barrels while the head
    /// is near (endless in range), chasers near the loop (endless in range), boulders from the back now and then
    /// (endless, by chance), and a grid of sleepers once the head comes near (once in range).
    /// </summary>
    private static void BuildRegions()
    {
        Transform P(Vector3 p) { var t = new GameObject("Spawn Point").transform; t.position = p; return t; }
        var coins = new GameObject("Coin Region").AddComponent<clSpawnRegion>();
        coins.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_COIN;
        coins.mode = clSpawnRegion.eMode.ENDLESS_ON_START;
        coins.rate = 1.5f;
        coins.maxInstances = 5;
        coins.spawnPoints = [P(new Vector3(-20f, 0f, -26f)), P(new Vector3(-14f, 0f, -26f)), P(new Vector3(-8f, 0f, -26f)), P(new Vector3(-2f, 0f, -26f)), P(new Vector3(4f, 0f, -26f))];

        var items = new GameObject("Item Region").AddComponent<clSpawnRegion>();
        items.transform.position = new Vector3(-24f, 0f, -8f);
        items.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_D;
        items.mode = clSpawnRegion.eMode.ENDLESS_IN_RANGE;
        items.range = 30f;
        items.rate = 3f;
        items.maxInstances = 2;
        items.param1 = (int)clEnemy_D.eType.BARREL;
        items.spawnPoints = [P(new Vector3(-28f, 0f, -14f)), P(new Vector3(-28f, 0f, -4f))];

        var chasers = new GameObject("Chaser Region").AddComponent<clSpawnRegion>();
        chasers.transform.position = new Vector3(20f, 0f, -24f);
        chasers.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_E;
        chasers.mode = clSpawnRegion.eMode.ENDLESS_IN_RANGE;
        chasers.range = 50f;
        chasers.rate = 4f;
        chasers.maxInstances = 2;
        chasers.spawnPoints = [P(new Vector3(22f, 0f, -24f))];

        var boulders = new GameObject("Boulder Region").AddComponent<clSpawnRegion>();
        boulders.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_F;
        boulders.mode = clSpawnRegion.eMode.ENDLESS_ON_START;
        boulders.rate = 2.5f;
        boulders.maxInstances = 2;
        boulders.paramDir = Vector3.Normalize(new Vector3(-0.15f, 0.3f, -1f));
        boulders.param1 = -1;
        boulders.param2 = 40;
        boulders.randomness = clSpawnRegion.eRandom.PROBABILITY;
        boulders.randomRange = 2;
        boulders.amountPerBurst = 1;
        boulders.spawnPoints = [P(new Vector3(-6f, 8f, 44f)), P(new Vector3(10f, 8f, 44f))];

        var sleepers = new GameObject("Sleeper Region").AddComponent<clSpawnRegion>();
        sleepers.transform.position = new Vector3(18f, 0f, -6f);
        sleepers.enemyType = clEnemyFactory.eEnemyTypes.cENEMY_A;
        sleepers.mode = clSpawnRegion.eMode.ONCE_IN_RANGE;
        sleepers.range = 40f;
        sleepers.shape = clSpawnRegion.eShape.RECT;
        sleepers.columnCount = 3;
        sleepers.rowCount = 2;
        sleepers.spawnPoints = [P(new Vector3(14f, 0f, -4f)), P(new Vector3(26f, 0f, -10f))];
    }

    /// <summary>A turret at the right wall firing bolts across the wave field, a row at a time.</summary>
    private static void BuildTurret(clEnemyFactory factory, clEnemyDispenser dispenser)
    {
        var go = new GameObject("Turret");
        go.transform.position = new Vector3(31f, 0f, 6f);
        Block("Base", Mesh.cylinder, Lit("TurretBase", "#3c3f47"), go.transform.position + new Vector3(0f, 0.8f, 0f), new Vector3(2.6f, 0.8f, 2.6f)).transform.SetParent(go.transform, true);
        var barrel = Block("Barrel", Mesh.cylinder, Lit("TurretBarrel", "#fff27a"), Vector3.Zero, new Vector3(0.9f, 1.8f, 0.9f));
        barrel.transform.SetParent(go.transform, false);
        barrel.transform.localPosition = new Vector3(-1.8f, 1.6f, 0f);
        barrel.transform.localRotation = Mathf.Euler(0f, 0f, 90f);
        var t = go.AddComponent<EnemiesTurret>();
        t.factory = factory;
        t.dispenser = dispenser;
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject(GameCameraName);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var centre = new Vector3(0f, 0f, 3f);
        const float distance = 93f, pitch = 60f;
        go.transform.position = centre + distance * new Vector3(0f, MathF.Sin(pitch * Mathf.Deg2Rad), -MathF.Cos(pitch * Mathf.Deg2Rad));
        go.transform.rotation = Mathf.LookRotation(centre - go.transform.position);
        return cam;
    }
}
