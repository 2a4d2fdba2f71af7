using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Elements;

/// <summary>
/// Base of every pooled actor of play (snake balls, coins, enemies). Instances are built once per level by
/// <see cref="clEnemyFactory"/>, handed out by <see cref="clEnemyDispenser.SpawnEnemy"/> and parked again by
/// <see cref="Kill"/>; a parked instance (<see cref="STATE_LIMBO"/>) is never processed.
/// </summary>
public abstract class clEnemyBase : Behaviour
{
    public const int STATE_LIMBO = -333;

    public int id;
    public int GUID;
    public int spawnRegionGUID = -1;
    public bool isDoneWithPlayer;
    public bool isAvailable = true;
    public int currentState = STATE_LIMBO;
    public int factoryType;
    public Vector3 defaultFactoryPosition;
    /// <summary>Optional child folder for local particle effects (set on the template).</summary>
    public Transform? pParticles;
    public clEnemyDispenser? enemyDispenser;
    public clEnemyFactory? enemyFactory;
    public clMaestro? maestro;
    public clJumper? jumper;
    public clSpawnRegion? spawnRegion;

    private bool _refsFetched;
    private Collider[]? _colliders;

    /// <summary>
    /// Switches the instance's colliders on (handed out) or off (parked): instances waiting side by side in the
    /// parking area take no part in contacts.
    /// </summary>
    public void SetContactsEnabled(bool on)
    {
        _colliders ??= gameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        for (int i = 0; i < _colliders.Length; i++) _colliders[i].enabled = on;
    }

    public const string cNTF_PAUSE = "NTF_GLB_PAUSE_ANIMATIONS";
    public const string cNTF_UNPAUSE = "NTF_GLB_UNPAUSE_ANIMATIONS";

    /// <summary>Fetches the workers from the engine and listens for the pause messages.</summary>
    protected override void Start() => FetchReferences();

    /// <summary>The at-creation step; safe to call again (a caller that needs the workers before the first frame).</summary>
    protected void FetchReferences()
    {
        if (_refsFetched) return;
        _refsFetched = true;
        var engine = clGameRefs.pEngine?.pScript;
        if (engine is not null)
        {
            enemyDispenser = engine.enemyDispenser;
            enemyFactory = engine.enemyFactory;
            maestro = engine.maestro;
            jumper = engine.jumper;
        }
        clNotificationCenter.AddObserver(this, cNTF_PAUSE);
        clNotificationCenter.AddObserver(this, cNTF_UNPAUSE);
    }

    public virtual void Finish()
    {
        clNotificationCenter.RemoveObserver(this, cNTF_PAUSE);
        clNotificationCenter.RemoveObserver(this, cNTF_UNPAUSE);
        spawnRegion = null;
    }

    /// <summary>Hand-out step: a fresh serial number (the first instance handed out in a run gets 1).</summary>
    public virtual void Init()
    {
        if (enemyFactory is null) FetchReferences();
        GUID = enemyFactory is not null ? enemyFactory.GetNewGUID() : GUID + 1;
        SetContactsEnabled(true);
    }

    public virtual void Process() { }
    public virtual void GoUnder() { }
    public abstract void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2);
    public abstract void KillFX();
    public abstract void PauseAnimations();
    public abstract void UnPauseAnimations();
    public virtual void Clear() { }
    public virtual void Lock() { }
    public virtual void NotifyPlayerContact() { }
    public abstract float NotifyTakeDamage(float damageVal);
    public abstract float GetMaxHP();
    public abstract float GetCurrentHP();

    /// <summary>Returns the instance to the pool, telling the dispenser, the level director and its spawn region.</summary>
    public void Kill()
    {
        enemyDispenser?.NotifyEnemyHasBeenKilled(id);
        maestro?.NotifyEnemyHasBeenKilled(id);
        spawnRegion?.NotifyEnemyKilled(id);
        KillFX();
        SetContactsEnabled(false);
        isDoneWithPlayer = false;
        isAvailable = true;
        currentState = STATE_LIMBO;
    }

    /// <summary>The enemy a touched collider belongs to: on its object, else on its parent, else on its body's object.</summary>
    public static clEnemyBase? On(Collider? other)
    {
        if (other is null || other.IsDestroyed) return null;
        var e = other.GetComponent<clEnemyBase>() ?? other.transform.parent?.GetComponent<clEnemyBase>();
        if (e is not null) return e;
        var rb = other.attachedRigidbody;
        return rb is not null ? rb.GetComponent<clEnemyBase>() : null;
    }

    /// <summary>Back under the factory at the parking place (a body also stops).</summary>
    protected void ReturnToFactory(Rigidbody? rb = null)
    {
        if (enemyFactory is not null && !enemyFactory.IsDestroyed) transform.SetParent(enemyFactory.transform, false);
        transform.localPosition = defaultFactoryPosition;
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Whether the other party of a contact is the player (its body carries the player controller).</summary>
    protected static bool IsPlayer(Collision? c) => c?.rigidbody is not null && c.rigidbody.GetComponent<clJumper>() is not null;

    protected static void PlaySound(int id) => clGameRefs.pSoundManager?.mPlaySound(id);

    /// <summary>The in-game interface of the running level, or null (a level built without menus has none).</summary>
    public static UI.clInterface? Interface()
    {
        var ui = clGameRefs.pEngine?.pScript?.theInterface;
        return ui is not null && !ui.IsDestroyed ? ui : null;
    }

    public bool IsAvailable() => isAvailable;
    public bool IsDoneWithThePlayer() => isDoneWithPlayer;

    /// <summary>Spawns "Particles/PAR_" + name: under <see cref="pParticles"/> at a local position, or in the world under the engine.</summary>
    /// <summary>
    /// The skin a start asks for (-1: the first); an index past the skins falls back to the first. -1 when the
    /// element has no skins at all, and it is not started.
    /// </summary>
    protected int PickSkin(GameObject?[] skins, int param1)
    {
        if (skins.Length == 0)
        {
            Log.Error("ERROR: Enemy skin length == 0. : " + gameObject.name);
            return -1;
        }
        int skin = param1 == -1 ? 0 : param1;
        if ((uint)skin >= (uint)skins.Length)
        {
            Log.Error("ERROR: Trying to use invalid skin index " + skin, this);
            skin = 0;
        }
        return skin;
    }

    public void mFireParticle(string aParticle, Vector3 aPosition, bool aLocal)
    {
        if (!aLocal)
        {
            var engine = clGameRefs.pEngine?.pTransform;
            Pellmoor.Fx.clParticleSpawner.FireWorld(aParticle, aPosition, engine.IsAlive() ? engine : null);
            return;
        }
        if (pParticles is not null)
        {
            Pellmoor.Fx.clParticleSpawner.FireLocal(aParticle, aPosition, pParticles);
            return;
        }
        // No folder to attach to: the effect still fires where the template puts it, and the miss is logged.
        if (Pellmoor.Fx.clParticleSpawner.Spawn(aParticle, null) is not null)
            Log.Info("Wanted local particles but no particles folder available. cretate one for object:" + gameObject.name);
    }

    public void NTF_GLB_PAUSE_ANIMATIONS() => PauseAnimations();
    public void NTF_GLB_UNPAUSE_ANIMATIONS() => UnPauseAnimations();
}
