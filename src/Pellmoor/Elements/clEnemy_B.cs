/*
 * Flies a pooled projectile in a straight line until its time runs out, it meets a wall or its hit
 * points are spent. Init claims the slot, then StartEnemy sets skin, velocity and hit points and
 * makes it active; FixedUpdate, Process and OnCollisionEnter do nothing outside that state. The
 * hit points double as the damage it can still deal.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>A straight, short-lived projectile: it passes through enemies, spending its hit points on them, and stops at walls.</summary>
public sealed class clEnemy_B : clEnemyBase
{
    public const int STATE_ACTIVE = 1, STATE_DIE = 332, STATE_DEAD = 100;
    public const float cLIFE = 1f;

    public static float defaultHP = 1f;

    public Rigidbody? rb;
    public GameObject?[] skinArray = [];
    public int currentSkin = -1;
    public GameObject? meshActive;
    public Vector3 desiredMoveVector;
    public float hp;
    public TrailRenderer? trail;
    public int layerWallsIndex = -1;
    public float elapsedTime;
    public int trailEnabledCounter = 2;
    public bool hasAttacked;

    /// <summary>Hit points grow with the idle economy's speed upgrade: 1 at level 0, 41 from level 100 (level 0 without it).</summary>
    public static void StaticInit() => defaultHP = Mathf.Lerp(0f, 40f, (Progression.clIdleManager.GetInstance()?.speedLevel ?? 0) / 100f) + 1f;

    protected override void Start()
    {
        base.Start();
        layerWallsIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_WALLS);
        if (rb is not null)
        {
            rb.useGravity = false;
            rb.Sleep();
        }
        desiredMoveVector = Vector3.Zero;
        if (trail is not null)
        {
            trail.time = 0f;
            trail.enabled = false;
        }
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
    }

    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        int skin = PickSkin(skinArray, param1);
        if (skin < 0) return;
        // The unsigned cast rejects -1 (no skin shown yet) and an index past the end in one
        // comparison.
        if (skin != currentSkin && (uint)currentSkin < (uint)skinArray.Length) skinArray[currentSkin]?.SetActive(false);
        skinArray[skin]?.SetActive(true);
        currentSkin = skin;
        transform.position = pos;
        desiredMoveVector = dir * param2;
        elapsedTime = 0f;
        currentState = STATE_ACTIVE;
        trailEnabledCounter = 2;
        // Skin 0 gets full hit points, the others half: with defaultHP at 41, that is 41 or 20.5.
        hp = skin == 0 ? defaultHP : defaultHP * 0.5f;
        if (trail is not null)
        {
            trail.Clear();
            trail.time = 0.001f;
        }
    }

    protected override void FixedUpdate()
    {
        if (currentState != STATE_ACTIVE || rb is null) return;
        // Velocity is cleared and set anew each physics step, so the added velocity doesn't build
        // up and a bump doesn't slow the flight for long.
        rb.velocity = Vector3.Zero;
        if (desiredMoveVector != Vector3.Zero) rb.AddForce(desiredMoveVector, ForceMode.VelocityChange);
    }

    public override void Process()
    {
        if (currentState != STATE_ACTIVE) return;
        // The counter goes from 2 to 0 over two calls, then stays there, so the trail comes on
        // once per flight and the jump to the start position draws no streak.
        if (trailEnabledCounter > 0 && --trailEnabledCounter == 0 && trail is not null)
        {
            trail.time = 0.15f;
            trail.enabled = true;
        }
        elapsedTime += Time.deltaTime;
        if (elapsedTime > cLIFE) Kill();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (currentState != STATE_ACTIVE || collision is null) return;
        // NameToLayer gives -1 for an unknown layer name, hence the check for a valid index.
        if (collision.collider.gameObject.layer == layerWallsIndex && layerWallsIndex >= 0)
        {
            Kill();
            return;
        }
        var enemy = On(collision.collider);
        if (enemy is null || enemy.isAvailable || (enemy.factoryType != 1 && enemy.factoryType != 5)) return;
        // The enemy returns the damage it absorbed, and that is what the projectile pays. With 41
        // against a clEnemy_A holding 1, it pays 1 and flies on with 40; with 0.5, the enemy keeps
        // 0.5 and the projectile ends.
        hp -= enemy.NotifyTakeDamage(hp);
        if (hp <= 0f) Kill();
    }

    public override void KillFX()
    {
        if (trail is not null)
        {
            trail.time = 0.0001f;
            trail.enabled = false;
        }
        mFireParticle(clGameDefs.cPARTICLE_BULLET_HIT, transform.position, false);
        desiredMoveVector = Vector3.Zero;
        ReturnToFactory(rb);
    }

    public override float NotifyTakeDamage(float damageVal) => 0f;
    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => defaultHP;
    public override float GetCurrentHP() => hp;
}
