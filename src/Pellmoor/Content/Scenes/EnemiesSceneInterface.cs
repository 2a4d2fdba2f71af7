using System.Numerics;
using Pellmoor.Content.Screens;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Snake;
using Pellmoor.UI;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// The enemies scene's interface: the in-game interface over the arena (drawn by a menu camera of its own), the
/// locked door's key kept in the inventory from the moment the head takes it (its door opens) until a fresh
/// locked door stands,
/// the evil guy stepping in now and then inside the loop, and the best-score marker standing beside him.
/// </summary>
public static class EnemiesSceneInterface
{
    public static readonly Vector3 cEVIL_GUY_AT = new(-12f, 0f, -21f);
    public static readonly Vector3 cBEST_SCORE_AT = new(0f, 0f, -21f);

    public static clInterface Build(clEngine engine, EnemiesStage stage, Camera gameCamera)
    {
        BuildMenuCamera();

        // The arena's camera stands still; as the game camera it tells the fly-to markers where a world point is seen.
        gameCamera.cullingMask = LayerMask.Everything & ~(1 << clMenuCamera.Layer);
        gameCamera.gameObject.AddComponent<clMainCamera>().DEBUG_DONT_FOLLOW = true;

        var ui = BuildInterface(engine.transform);
        engine.theInterface = ui;
        var driver = engine.gameObject.AddComponent<EnemiesInterfaceDriver>();
        driver.ui = ui;
        driver.stage = stage;
        driver.factory = engine.enemyFactory;
        return ui;
    }

    /// <summary>
    /// The in-game interface under <paramref name="parent"/>, built as the engine's template builds it: dormant until
    /// every part has its settings, then woken all together.
    /// </summary>
    public static clInterface BuildInterface(Transform parent)
    {
        clInterface? ui = null;
        new Template("Interface Holder", go => ui = InterfaceTemplate.Build(go.transform)).Instantiate(parent);
        return ui!;
    }

    /// <summary>
    /// The menu camera, held by a menu manager that shows no screens (never initialised): the interface's sliding
    /// parts and buttons find the camera through it, as in the game.
    /// </summary>
    public static Camera BuildMenuCamera()
    {
        var root = new GameObject(MenuTemplates.cMENU_MANAGER_NAME) { layer = clMenuCamera.Layer };
        var manager = root.AddComponent<clMenuManager>();
        var cam = MenuTemplates.BuildMenuCamera(root.transform);
        manager.pMenuCameraObject = cam;
        return cam;
    }
}

/// <summary>Shows the interface once the scene runs and plays the key, the evil guy and the best-score marker.</summary>
public sealed class EnemiesInterfaceDriver : Behaviour
{
    public const float cEVIL_GUY_EVERY = 7f, cBEST_SCORE_PAUSE = 2f;

    public clInterface? ui;
    public EnemiesStage? stage;
    public clEnemyFactory? factory;

    private bool _shown;
    private clDoor? _door;
    private clEnemy_C? _key;
    private Vector3 _keyAt;
    private int _held = -1;
    private GameObject? _evilGuy;
    private float _evilGuyAt = -1f, _bestScoreOffAt = -1f;
    private clBestScoreLocator? _best;
    private Transform? _bestPivot;

    protected override void Update()
    {
        if (!_shown)
        {
            _shown = true;
            ui?.Show();
        }
        CarryKey();
        float now = Time.time;
        if (_evilGuyAt < 0f || now - _evilGuyAt > cEVIL_GUY_EVERY)
        {
            _evilGuyAt = now;
            if (_evilGuy is not null) Destroy(_evilGuy);
            _evilGuy = Resources.Load(SceneryTemplates.cEVIL_GUY_PATH)?.Instantiate();
            if (_evilGuy is not null) _evilGuy.transform.position = EnemiesSceneInterface.cEVIL_GUY_AT;
        }
        BestScore(now);
    }

    /// <summary>The locked door's key: into the inventory (flying up from where it lay) when taken; out when the next locked door stands.</summary>
    private void CarryKey()
    {
        var door = stage?.LockedDoor;
        var inventory = clInventory.GetInstance();
        if (door is null || inventory is null || factory is null) return;
        if (!ReferenceEquals(door, _door))
        {
            _door = door;
            _key = null;
            if (_held >= 0) inventory.RemoveItem(_held);
            _held = -1;
        }
        if (_key is null && _held < 0 && door.currentState == clDoor.eState.CLOSED)
        {
            var pool = factory.enemyArray;
            for (int i = 0; i < pool.Length; i++)
                if (pool[i] is clEnemy_C k && !k.isAvailable && k.doorGUID == door.doorGUID) { _key = k; break; }
        }
        if (_key is not null)
        {
            if (!_key.isAvailable) _keyAt = _key.transform.position;
            else
            {
                _key = null;
                _held = inventory.AddItem(ItemFor(door), "door " + door.doorGUID, door.doorGUID, 0f, true, _keyAt);
            }
        }
    }

    /// <summary>The inventory key nearest in colour to the door's.</summary>
    private static clInventory.eItem ItemFor(clDoor door)
    {
        var c = door.mr?.sharedMaterial?.GetColor("_Color") ?? Color.white;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < InventoryTemplate.cKEY_COLORS.Length; i++)
        {
            var k = InventoryTemplate.cKEY_COLORS[i];
            float d = (k.r - c.r) * (k.r - c.r) + (k.g - c.g) * (k.g - c.g) + (k.b - c.b) * (k.b - c.b);
            if (d < bestD) { bestD = d; best = i; }
        }
        return (clInventory.eItem)best;
    }

    private void BestScore(float now)
    {
        if (_best is null)
        {
            _best = Resources.Load(SceneryTemplates.cBEST_SCORE_LOCATOR_PATH)?.Instantiate().GetComponent<clBestScoreLocator>();
            _bestPivot = new GameObject("Best Score Pivot").transform;
            _bestPivot.position = EnemiesSceneInterface.cBEST_SCORE_AT;
        }
        if (_best is null || _bestPivot is null || _best.isActive) return;
        if (_bestScoreOffAt < 0f) _bestScoreOffAt = now;
        else if (now - _bestScoreOffAt > cBEST_SCORE_PAUSE || _best.elapsedTime == 0f)
        {
            _best.Activate(_bestPivot);
            _bestScoreOffAt = -1f;
        }
    }
}
