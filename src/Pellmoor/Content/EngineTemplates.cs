using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Content;

/// <summary>
/// The "Game/Engine" template: the engine with its four workers, the tutorial pivot and text, the player with
/// its input manager and four direction arrows, the in-game interface, and the root the level pieces are built under.
/// </summary>
/// <remarks>
/// Level pieces are found by resource path when the engine is built: every template under
/// <see cref="cHARDCODED_PREFIX"/>, <see cref="cSTART_PREFIX"/>, <see cref="cLINK_PREFIX"/>,
/// <see cref="cHUB_PREFIX"/> and <see cref="cEND_PREFIX"/>, at the index its path ends in (so "Levels/Link/01"
/// is link index 1, the last link before the end piece). A piece whose file failed to load leaves its slot
/// empty: every other piece keeps its number.
/// </remarks>
public static class EngineTemplates
{
    public const string cENGINE_PATH = clGameDefs.cPREFAB_GAME_PATH + clGameDefs.cPREFAB_ENGINE_NAME;

    public const string cHARDCODED_PREFIX = "Levels/Hardcoded/";
    public const string cSTART_PREFIX = "Levels/Start/";
    public const string cLINK_PREFIX = "Levels/Link/";
    public const string cHUB_PREFIX = "Levels/Hub/";
    public const string cEND_PREFIX = "Levels/End/";

    public const string cTUTORIAL_TEXT = "drag to steer";

    public const string cMAESTRO_NAME = "Maestro";
    public const string cFACTORY_NAME = "EnemyFactory";
    public const string cLEVEL_ROOT_NAME = "Level";
    public const string cTUTORIAL_PIVOT_NAME = "TutorialPivot";

    /// <summary>The arrows' names, indexed by direction (up, right, down, left).</summary>
    public static readonly ImmutableArray<string> cARROW_NAMES = ["ArrowUp", "ArrowRight", "ArrowDown", "ArrowLeft"];

    /// <summary>How far from the node centre each arrow points (world units).</summary>
    public const float cARROW_DISTANCE = 6.6f;

    /// <summary>Highest index a level piece may have (its slot in the level director's arrays).</summary>
    public const int cMAX_PIECE_INDEX = 999;

    /// <summary>Set on the level director of every new engine: play the hand-made levels in a cycle.</summary>
    public static bool CycleHardcodedLevels;

    public static void ResetStatic() => CycleHardcodedLevels = false;

    public static void Register() => Resources.Register(cENGINE_PATH, BuildEngine);

    private static void BuildEngine(GameObject go)
    {
        var engine = go.AddComponent<clEngine>();

        var levelRoot = Child(go, cLEVEL_ROOT_NAME);

        var maestroGo = Child(go, cMAESTRO_NAME);
        var maestro = maestroGo.AddComponent<clMaestro>();
        maestro.root = levelRoot.transform;
        maestro.cycleHardcodedLevels = CycleHardcodedLevels;
        maestro.prefHardcodedLevels = Pieces(cHARDCODED_PREFIX);
        maestro.prefStartPlatform = Pieces(cSTART_PREFIX);
        maestro.prefLinkPlatforms = Pieces(cLINK_PREFIX);
        maestro.prefHubPlatform = Pieces(cHUB_PREFIX);
        maestro.prefEndPlatform = Pieces(cEND_PREFIX);

        var factoryGo = Child(go, cFACTORY_NAME);
        var factory = factoryGo.AddComponent<clEnemyFactory>();
        ElementTemplates.ConfigureFactory(factory);

        var dispenser = Child(go, clGameDefs.cPREFAB_DISPENSER_NAME).AddComponent<clEnemyDispenser>();

        var jumper = BuildPlayer(Child(go, clGameDefs.cPREFAB_PLAYER_NAME));

        var pivot = Child(go, cTUTORIAL_PIVOT_NAME);
        pivot.transform.localPosition = new Vector3(0f, 6f, 4f);
        var textGo = Child(pivot, "TutorialText");
        var text = textGo.AddComponent<TextMesh>();
        text.text = cTUTORIAL_TEXT;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.characterSize = 0.25f;
        text.fontSize = 48;
        text.color = Color.white;
        // The level's own tutorial text, laid below its maze, is the one players read; this one would float
        // over the balls, so it stays hidden while the pivot still marks tutorial mode.
        textGo.SetActive(false);

        engine.maestro = maestro;
        engine.enemyFactory = factory;
        engine.enemyDispenser = dispenser;
        engine.jumper = jumper;
        engine.tutorialPivot = pivot;
        engine.tutorialText = text;
        // The in-game interface is drawn by the menu camera; a level built where no menus exist (tests, the
        // level checker) plays without it.
        if (UI.clMenuManager.GetInstance() is not null) engine.theInterface = Screens.InterfaceTemplate.Build(go.transform);
    }

    private static clJumper BuildPlayer(GameObject go)
    {
        go.tag = clGameDefs.cTAG_PLAYER;
        var input = go.AddComponent<clInputManager>();
        var jumper = go.AddComponent<clJumper>();
        jumper.inputManager = input;
        jumper.theMesh = Child(go, "Mesh");
        BuildContacts(go, jumper);
        // A white chevron on a darker, slightly larger one: it reads on the pale tracks and the dark ones alike.
        // Both opaque, the rim wholly under the face: see-through ones are drawn in distance order, and for the
        // arrow pointing at the camera the rim, nearer, was drawn over the face (a dark chevron).
        var face = new Material(ShaderKind.Unlit, "Arrow");
        face.SetColor("_Color", new Color(1f, 1f, 1f, 1f));
        var rim = new Material(ShaderKind.Unlit, "ArrowRim");
        rim.SetColor("_Color", new Color(0.16f, 0.17f, 0.24f, 1f));
        for (int d = 0; d < 4; d++)
        {
            var arrow = Child(go, cARROW_NAMES[d]);
            var shape = Child(arrow, "Chevron");
            shape.AddComponent<clArrowNudge>().direction = Direction(d);
            var tip = Direction(d) * cARROW_DISTANCE + new Vector3(0f, cARROW_HEIGHT, 0f);
            Chevron(shape, d, tip, 2.5f, 0.7f, 0f, face);
            Chevron(shape, d, tip + Direction(d) * 0.22f, 2.9f, 1.12f, cARROW_RIM_DROP, rim);
            jumper.directionArrows[d] = arrow;
        }
        return jumper;
    }

    /// <summary>How far the rim chevron sits under the face: more than the bars' thickness (0.12), so the two never overlap.</summary>
    public const float cARROW_RIM_DROP = -0.16f;
    public const string cCONTACTS_NAME = "Contacts";

    /// <summary>
    /// The player's body (kinematic, on the player object, so contacts name the player controller as the other
    /// party's body) and its two colliders riding with the snake head: a trigger for balls and zones, a solid
    /// sphere for enemies, pickups, keys and doors. Both the size of a ball.
    /// </summary>
    private static void BuildContacts(GameObject player, clJumper jumper)
    {
        var rb = player.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var contacts = Child(player, cCONTACTS_NAME);
        contacts.AddComponent<clPlayerContacts>();
        jumper.contactBody = contacts.transform;
        var trigger = Child(contacts, "PlayerTrigger");
        trigger.layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_PLAYER_TRIGGER);
        var ts = trigger.AddComponent<SphereCollider>();
        ts.isTrigger = true;
        ts.radius = ElementTemplates.cBALL_SCALE * 0.5f;
        trigger.AddComponent<clPlayerEnemyCollider>().jumper = jumper;
        var body = Child(contacts, "PlayerBody");
        body.layer = clContactLayers.Layer(clGameDefs.cLAYERMASK_PLAYER);
        body.AddComponent<SphereCollider>().radius = ElementTemplates.cBALL_SCALE * 0.5f;
    }

    /// <summary>Height of the arrows under the head's centre: just above the track it rests on.</summary>
    public const float cARROW_HEIGHT = -1.85f;

    /// <summary>Two flat bars meeting at <paramref name="tip"/>, opening back toward the head, pointing in direction d.</summary>
    public static void Chevron(GameObject arrow, int d, Vector3 tip, float armLength, float armWidth, float lift, Material material)
    {
        var forward = Direction(d);
        var side = Direction((d + 1) % 4);
        float yaw = d * 90f;
        for (int k = -1; k <= 1; k += 2)
        {
            var arm = Child(arrow, k < 0 ? "ArmL" : "ArmR");
            var back = Vector3.Normalize(-forward + side * k);
            arm.transform.localPosition = tip + back * (armLength * 0.5f - armWidth * 0.35f) + new Vector3(0f, lift, 0f);
            arm.transform.localRotation = Mathf.Euler(0f, yaw - k * 45f, 0f);
            arm.transform.localScale = new Vector3(armWidth, 0.12f, armLength);
            var mr = arm.AddComponent<MeshRenderer>();
            mr.mesh = Mesh.cube;
            mr.sharedMaterial = material;
        }
    }

    /// <summary>Screen direction d as a ground-plane vector: up is +z (away from the camera), right is +x.</summary>
    public static Vector3 Direction(int d) => d switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        return c;
    }

    /// <summary>The templates under <paramref name="prefix"/>, each at the index its path ends in; null where none is.</summary>
    public static Template?[] Pieces(string prefix)
    {
        int count = 0;
        foreach (var path in Resources.Paths)
            if (PieceIndex(path, prefix) is int i && i >= count) count = i + 1;
        var pieces = new Template?[count];
        foreach (var path in Resources.Paths)
            if (PieceIndex(path, prefix) is int i) pieces[i] = Resources.Load(path);
        return pieces;
    }

    /// <summary>The index a piece path under <paramref name="prefix"/> ends in ("Levels/Link/01" is 1); null for any other path.</summary>
    public static int? PieceIndex(string path, string prefix)
    {
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.Length == prefix.Length || path.Length - prefix.Length > 4) return null;
        int index = 0;
        for (int c = prefix.Length; c < path.Length; c++)
        {
            if (!char.IsAsciiDigit(path[c])) return null;
            index = index * 10 + (path[c] - '0');
        }
        return index <= cMAX_PIECE_INDEX ? index : null;
    }
}
