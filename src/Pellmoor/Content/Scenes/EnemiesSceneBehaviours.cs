using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using static Pellmoor.Elements.clPatternDefs;

namespace Pellmoor.Content.Scenes;

/// <summary>A new theme every few seconds; Space or a click shows the next one at once.</summary>
public sealed class EnemiesThemeStepper : Behaviour
{
    public const float cSECONDS_PER_THEME = 6f;
    public clThemeManager? manager;
    private float _elapsed;

    protected override void Update()
    {
        if (manager is null) return;
        _elapsed += Time.deltaTime;
        if (_elapsed < cSECONDS_PER_THEME && !Input.GetKeyDown(KeyCode.Space) && !Input.GetMouseButtonDown(0)) return;
        _elapsed = 0f;
        manager.NextTheme();
    }
}

/// <summary>Runs the stand-in snake head (the player's body) round the loop, its two body balls trailing.</summary>
public sealed class EnemiesStandInHead : Behaviour
{
    public const float cSPEED = 9f, cSPACING = 4.8f;
    public readonly List<Transform> balls = new();
    private float _along;

    protected override void Update()
    {
        _along += cSPEED * Time.deltaTime;
        var at = EnemiesStage.OnLoop(_along);
        transform.position = at + new Vector3(0f, 2.2f, 0f);
        for (int i = 0; i < balls.Count; i++)
            balls[i].position = EnemiesStage.OnLoop(_along - i * cSPACING) + new Vector3(0f, 2.2f, 0f);
    }
}

/// <summary>
/// The fixed parts of the show: a legend row of one of each pickup and the sleeper, a normal and a locked door
/// across the head's loop (a fresh one stands again a few seconds after each opens), a chest on the loop (a new
/// one after it has spewed), a potion on the loop (a new one after the head has drunk it), and the pool ticking as the engine would tick it in play.
/// </summary>
public sealed class EnemiesStage : Behaviour
{
    /// <summary>Corners of the stand-in head's loop, clockwise seen from above.</summary>
    public static readonly ImmutableArray<Vector3> Loop = [new(-22f, 0f, -26f), new(8f, 0f, -26f), new(8f, 0f, -14f), new(-22f, 0f, -14f)];

    public static Vector3 Next(Vector3 corner) => Loop[(Loop.IndexOf(corner) + 1) % Loop.Length];

    private static readonly float Perimeter = ComputePerimeter();

    private static float ComputePerimeter()
    {
        float p = 0f;
        for (int i = 0; i < Loop.Length; i++) p += Vector3.Distance(Loop[i], Loop[(i + 1) % Loop.Length]);
        return p;
    }

    /// <summary>The point <paramref name="along"/> units round the loop.</summary>
    public static Vector3 OnLoop(float along)
    {
        float d = along % Perimeter;
        if (d < 0f) d += Perimeter;
        for (int i = 0; i < Loop.Length; i++)
        {
            var a = Loop[i];
            var b = Loop[(i + 1) % Loop.Length];
            float len = Vector3.Distance(a, b);
            if (d <= len) return Vector3.Lerp(a, b, d / len);
            d -= len;
        }
        return Loop[0];
    }

    public const float cDOOR_AGAIN = 4f, cCHEST_AGAIN = 5f;
    public static readonly Vector3 cNORMAL_DOOR_AT = new(8f, 0f, -20f);
    public static readonly Vector3 cLOCKED_DOOR_AT = new(-22f, 0f, -20f);
    public static readonly Vector3 cKEY_AT = new(-10f, 0f, -14f);
    public static readonly Vector3 cCHEST_AT = new(-4f, 0f, -26f);
    public static readonly Vector3 cPOTION_AT = new(2f, 0f, -14f);
    public const float cPOTION_AGAIN = 3f;
    public const float cLEGEND_Z = -33f;

    public clEnemyFactory? factory;
    public clEnemyDispenser? dispenser;
    private clDoor? _normal, _locked;

    /// <summary>The locked door standing now (a fresh one replaces it a while after it opens).</summary>
    public clDoor? LockedDoor => _locked;
    private float _normalGone = -1f, _lockedGone = -1f, _chestDone = -1f;
    private clEnemy_D? _chest, _potion;
    private float _potionGone = -1f;
    private bool _built;

    protected override void Update()
    {
        factory?.Process();
        dispenser?.Process();
        if (!_built) Build();
        float now = Time.time;
        Door(ref _normal, ref _normalGone, now, false);
        Door(ref _locked, ref _lockedGone, now, true);
        // A potion on the loop: the head drinks it, the information line says so, another stands there soon.
        if (_potion is not null && _potion.isAvailable)
        {
            if (_potionGone < 0f) _potionGone = now;
            else if (now - _potionGone > cPOTION_AGAIN)
            {
                _potion = Spawn<clEnemy_D>(4, cPOTION_AT, Vector3.Zero, (int)clEnemy_D.eType.HEALTH_POTION);
                _potionGone = -1f;
            }
        }
        if (_chest is not null && (_chest.isAvailable || _chest.chestSubState == clEnemy_D.cCHEST_STATE_DONE))
        {
            if (_chestDone < 0f) _chestDone = now;
            else if (now - _chestDone > cCHEST_AGAIN)
            {
                if (!_chest.isAvailable) _chest.NotifyTakeDamage(1f);
                _chest = Spawn<clEnemy_D>(4, cCHEST_AT, new Vector3(0f, 90f, 0f), (int)clEnemy_D.eType.CHEST);
                _chestDone = -1f;
            }
        }
    }

    private void Build()
    {
        _built = true;
        // The legend: what each thing looks like, standing still at the front.
        Legend(Spawn<clCoin>(0, new Vector3(-24f, 0f, cLEGEND_Z)), EnemiesScene.LegendCoinName);
        Legend(Spawn<clEnemy_A>(1, new Vector3(-14f, 0f, cLEGEND_Z)), EnemiesScene.LegendSleeperName);
        Legend(Spawn<clEnemy_D>(4, new Vector3(-4f, 0f, cLEGEND_Z), Vector3.Zero, (int)clEnemy_D.eType.HEALTH_POTION), "Legend Potion");
        Legend(Spawn<clEnemy_D>(4, new Vector3(6f, 0f, cLEGEND_Z), Vector3.Zero, (int)clEnemy_D.eType.BARREL), "Legend Barrel");
        Legend(Spawn<clEnemy_D>(4, new Vector3(16f, 0f, cLEGEND_Z), new Vector3(0f, 180f, 0f), (int)clEnemy_D.eType.CHEST), EnemiesScene.LegendChestName);
        _chest = Spawn<clEnemy_D>(4, cCHEST_AT, new Vector3(0f, 90f, 0f), (int)clEnemy_D.eType.CHEST);
        _potion = Spawn<clEnemy_D>(4, cPOTION_AT, Vector3.Zero, (int)clEnemy_D.eType.HEALTH_POTION);
        _normal = NewDoor(false);
        _locked = NewDoor(true);
    }

    private static void Legend(clEnemyBase? e, string name)
    {
        if (e is not null) e.gameObject.name = name;
    }

    private T? Spawn<T>(int type, Vector3 pos, Vector3 dir = default, int p1 = -1, int p2 = -1) where T : clEnemyBase
    {
        int slot = dispenser?.SpawnEnemy(type) ?? -1;
        if (slot < 0 || factory?.enemyArray[slot] is not T e) return null;
        e.StartEnemy(pos, dir, p1, p2);
        return e;
    }

    private void Door(ref clDoor? door, ref float goneAt, float now, bool locked)
    {
        if (door is null || door.currentState != clDoor.eState.OPEN) return;
        if (goneAt < 0f) goneAt = now;
        if (now - goneAt < cDOOR_AGAIN) return;
        Destroy(door.gameObject);
        door = NewDoor(locked);
        goneAt = -1f;
    }

    private static clDoor NewDoor(bool locked)
    {
        var go = Resources.Load(locked ? EnemyTemplates.cLOCKED_DOOR_PATH : EnemyTemplates.cDOOR_PATH)!.Instantiate();
        go.name = locked ? EnemiesScene.LockedDoorName : "Normal Door";
        go.transform.position = locked ? cLOCKED_DOOR_AT : cNORMAL_DOOR_AT;
        go.transform.rotation = Mathf.Euler(0f, 90f, 0f);   // across the loop's side, which runs along z
        var door = go.GetComponent<clDoor>()!;
        if (door.keyPivot is not null) door.keyPivot.position = cKEY_AT;
        return door;
    }
}

/// <summary>
/// Plays the shipped waves: a level sequence first, then pattern mode (its shuffle lists mixed), one step every
/// half second with a pause between patterns. Each dispensed instance is started at its node slot; whatever a
/// wave leaves standing is cleared after a while, so the pool keeps flowing.
/// </summary>
public sealed class EnemiesWaveRunner : Behaviour
{
    public const float cSTEP_SECONDS = 0.5f, cPATTERN_PAUSE = 1f, cWAVE_LIFE = 10f;

    public clEnemyFactory? factory;
    public clEnemyDispenser? dispenser;
    public int patternsPlayed;
    private float _wait = 1f;
    private bool _started;
    private readonly (int slot, int guid, float at)[] _live = new (int, int, float)[256];
    private int _liveCount;

    protected override void Update()
    {
        var d = dispenser;
        if (d is null || factory is null) return;
        if (!_started)
        {
            _started = true;
            d.onPatternNodeDispensed = Place;
            mPatternMixer(ref lstEasyIndexShuffle);
            mPatternMixer(ref lstMediumIndexShuffle);
            mPatternMixer(ref lstHardIndexShuffle);
            d.StartPatternMode();                // sets up the state pattern mode falls back to
            var seq = cLEVEL_02.ToArray();
            d.StartSequenceMode(ref seq);
        }
        Sweep();
        _wait -= Time.deltaTime;
        if (_wait > 0f) return;
        bool ended = d.EvaluateNextPatternReadyToLoad();
        if (ended) patternsPlayed++;
        _wait = ended ? cPATTERN_PAUSE : cSTEP_SECONDS;
    }

    /// <summary>Starts a dispensed instance at its slot, by type.</summary>
    private void Place(int slot, int index, int paramB, int paramC)
    {
        var e = factory!.enemyArray[index];
        if (e is null) return;
        var pos = EnemiesScene.SlotPosition(slot);
        switch (e.factoryType)
        {
            case 6:   // boulders come in high from the back of the field
                e.StartEnemy(pos + new Vector3(0f, 7f, 8f), Vector3.Normalize(new Vector3(0f, 0.35f, -1f)), paramB < 0 ? 0 : paramB % 2, paramC > 0 ? paramC : 45);
                break;
            default:
                e.StartEnemy(pos, Vector3.Zero, paramB, paramC);
                break;
        }
        if (_liveCount < _live.Length) _live[_liveCount++] = (index, e.GUID, Time.time);
    }

    private void Sweep()
    {
        float now = Time.time;
        for (int i = _liveCount - 1; i >= 0; i--)
        {
            var (index, guid, at) = _live[i];
            var e = factory!.enemyArray[index];
            bool gone = e is null || e.isAvailable || e.GUID != guid;
            if (!gone && now - at < cWAVE_LIFE) continue;
            if (!gone) e!.NotifyTakeDamage(1000f);
            _live[i] = _live[--_liveCount];
        }
    }
}

/// <summary>The dispenser's mode, block and pattern, at the top of the screen (texts cached by value).</summary>
public sealed class EnemiesWaveLabel : Behaviour
{
    public const string Sample = "SEQUENCE PATTERN MODE EASY MEDIUM HARD COINS TUTORIAL 0123456789 · patterns played";
    public EnemiesWaveRunner? runner;
    private readonly Dictionary<long, string> _texts = new();
    private readonly GuiStyle _style = new()
    {
        fontSize = 20,
        alignment = GuiAlignment.MiddleCenter,
        textColor = new Color(1f, 1f, 1f, 0.95f),
        background = new Color(0.05f, 0.05f, 0.1f, 0.55f),
    };
    private string _text = "";

    protected override void Update()
    {
        var d = runner?.dispenser;
        if (d is null) return;
        bool seq = d.mode == clEnemyDispenser.MODE_SEQUENCE;
        int block = seq ? (d.sequencePatternIndex < d.sequencePatterns.Length ? (int)d.sequencePatterns[d.sequencePatternIndex].patternType : 0) : (int)d.patternType;
        int index = seq ? (d.sequencePatternIndex < d.sequencePatterns.Length ? d.sequencePatterns[d.sequencePatternIndex].index : 0) : d.patternIndex;
        long key = ((seq ? 1L : 0L) << 40) | ((long)block << 32) | (uint)index;
        if (!_texts.TryGetValue(key, out var text))
        {
            text = (seq ? "SEQUENCE MODE · " : "PATTERN MODE · ") + (ePatternType)block + " " + index;
            _texts[key] = text;
        }
        _text = text;
    }

    protected override void OnGUI()
    {
        float scale = Screen.height / 1024f;
        _style.fontSize = Math.Max(10, (int)MathF.Round(22f * scale));
        float w = 420f * scale, h = 40f * scale;
        // At the foot of the screen: the interface's top bar holds the top.
        Gui.Label(new Rect((Screen.width - w) * 0.5f, Screen.height - h - 14f * scale, w, h), _text, _style);
    }
}

/// <summary>Fires a bolt across the wave field every so often, down each row in turn.</summary>
public sealed class EnemiesTurret : Behaviour
{
    public const float cINTERVAL = 0.8f, cSPEED = 45f;
    public clEnemyFactory? factory;
    public clEnemyDispenser? dispenser;
    private float _wait = 1.5f;
    private int _row;

    protected override void Update()
    {
        _wait -= Time.deltaTime;
        if (_wait > 0f || dispenser is null || factory is null) return;
        _wait = cINTERVAL;
        int slot = dispenser.SpawnEnemy(EnemiesScene.cPROJECTILE_TYPE);
        if (slot < 0) return;
        var row = EnemiesScene.SlotPosition(_row * 6);
        _row = (_row + 1) % 5;
        factory.enemyArray[slot]!.StartEnemy(new Vector3(29f, 0f, row.Z), -Vector3.UnitX, _row % 2, (int)cSPEED);
    }
}
