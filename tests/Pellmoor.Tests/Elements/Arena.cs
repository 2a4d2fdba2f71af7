using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Tests.Elements;

/// <summary>
/// The pool of the game's enemy templates in a headless world with contacts: an engine (not running its level),
/// the factory, the dispenser, the level director's coin drop, the theme's door colours, a floor on the walls
/// layer, and the player's kinematic body with its two colliders, moved by the test. One fixed step per frame.
/// </summary>
internal sealed class Arena : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Log;
    public readonly clEngine Engine;
    public readonly clEnemyFactory Factory;
    public readonly clEnemyDispenser Dispenser;
    public readonly clMaestro Maestro;
    public readonly clJumper Player;
    /// <summary>The in-game interface, when the arena is built with one (as a level with menus is).</summary>
    public readonly Pellmoor.UI.clInterface? Ui;

    /// <summary>Runs the pool each frame, as the engine does in play.</summary>
    private sealed class Driver : Behaviour
    {
        public clEnemyFactory? factory;
        protected override void Update() => factory?.Process();
    }

    public Arena(int seed = 0, Action<clEnemyFactory>? configure = null, bool withInterface = false)
    {
        Host = new HeadlessHost(1f / 60f, seed);   // a host starts from the reset: the layers are named after it
        clRunReset.All();
        clGameLayers.Define();
        Time.fixedDeltaTime = 1f / 60f;
        Log = Pellmoor.Engine.Log.Capture();
        ThemeTemplates.Register();
        ElementTemplates.Register();
        EnemyTemplates.Register();
        EnemyParticleTemplates.Register();
        ParticleTemplates.Register();
        if (clThemeManager.GetInstance() is null) Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate();

        var engineGo = new GameObject("Engine");
        Engine = engineGo.AddComponent<clEngine>();
        Engine.enabled = false;   // the test drives the pool; no level is built
        Factory = Child(engineGo, "EnemyFactory").AddComponent<clEnemyFactory>();
        ElementTemplates.ConfigureFactory(Factory);
        configure?.Invoke(Factory);
        Dispenser = Child(engineGo, "Dispenser").AddComponent<clEnemyDispenser>();
        Maestro = Child(engineGo, "Maestro").AddComponent<clMaestro>();
        Maestro.enabled = false;
        Maestro.enemyDispenser = Dispenser;
        Maestro.enemyFactory = Factory;
        var playerGo = Child(engineGo, "Player");
        var rb = playerGo.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        Player = playerGo.AddComponent<clJumper>();
        var body = Child(playerGo, "PlayerBody");
        body.layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_PLAYER);
        body.AddComponent<SphereCollider>().radius = 2.2f;
        Engine.enemyFactory = Factory;
        Engine.enemyDispenser = Dispenser;
        Engine.maestro = Maestro;
        Engine.jumper = Player;
        if (withInterface)
        {
            Pellmoor.Content.Scenes.EnemiesSceneInterface.BuildMenuCamera();
            Engine.theInterface = Ui = Pellmoor.Content.Scenes.EnemiesSceneInterface.BuildInterface(engineGo.transform);
        }
        clContactLayers.Apply();
        var floor = new GameObject("Floor") { layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_WALLS) };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        Factory.Init();
        Dispenser.Init();
        engineGo.AddComponent<Driver>().factory = Factory;
        Host.Step();                               // the player controller puts itself at the origin when it starts
        PlacePlayer(new Vector3(0f, 0f, -200f));   // out of the way until a test brings it
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>The player's body at a place (its centre a ball's radius up).</summary>
    public void PlacePlayer(Vector3 ground) => Player.transform.position = ground + new Vector3(0f, 2.2f, 0f);

    public T Spawn<T>(int type, Vector3 pos, Vector3 dir = default, int p1 = -1, int p2 = -1) where T : clEnemyBase
    {
        int slot = Dispenser.SpawnEnemy(type);
        Assert.True(slot >= 0, $"no free instance of type {type}");
        var e = (T)Factory.enemyArray[slot]!;
        e.StartEnemy(pos, dir, p1, p2);
        return e;
    }

    public IEnumerable<T> InPlay<T>() where T : clEnemyBase => Factory.enemyArray.OfType<T>().Where(e => !e.isAvailable);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        clRunReset.All();
        LayerMask.ResetNames();
    }
}
