using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>The ordinary enemy: it sleeps where it is started and dies at its first hit (projectiles, death zones).</summary>
public sealed class clEnemy_A : clEnemyBase
{
    public const int STATE_SLEEPING = 1, STATE_DIE = 332, STATE_DEAD = 100;

    /// <summary>Hit points it starts with (the class default of 0 left every hit fatal; one hit still is).</summary>
    public static float defaultHP = 1f;

    public GameObject? meshActive;
    public float hp;
    public bool hasAttacked;
    private Vector3 defaultLocalPosition;

    public static void StaticInit() => defaultHP = 1f;

    protected override void Start()
    {
        base.Start();
        if (meshActive is not null) defaultLocalPosition = meshActive.transform.localPosition;
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
        currentState = STATE_SLEEPING;
    }

    /// <summary>Placed at <paramref name="pos"/> (the level director's spawn points rely on it) and asleep.</summary>
    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        transform.position = pos;
        if (meshActive is not null) meshActive.transform.localPosition = defaultLocalPosition;
        hp = defaultHP;
        currentState = STATE_SLEEPING;
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        if (currentState != STATE_SLEEPING) return 0f;
        float before = hp;
        hp -= damageVal;
        if (hp <= 0f)
        {
            hp = 0f;
            mFireParticle(clGameDefs.cPARTICLE_ENEMY_A_EXPLODE_LV1, transform.position, false);
            Kill();
        }
        return MathF.Min(damageVal, before);
    }

    public override void KillFX() => ReturnToFactory();
    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => defaultHP;
    public override float GetCurrentHP() => hp;
}
