/*
 * Runs a pursuing enemy as a small state machine: StartEnemy places it asleep, Process switches it
 * between sleeping and following, and StopFollowing puts it back to sleep. Process only decides
 * the wanted velocity, in desiredMoveVector, and FixedUpdate hands it to the body in the physics
 * step. NotifyTakeDamage calls Kill once the hit points run out, and KillFX gives the object back
 * and frees a king's place. The king limit, chance and hit points are static, shared by all
 * instances; until StaticInit runs, maxKingCount is 0 and no king appears.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// A rolling pursuer: it grows in where it is started, sleeps until the player comes within 60, then rolls after
/// the player and gives up beyond 85. Now and then (more often on later levels) one starts as a larger king.
/// It hurts the player on contact (the player's own rule) and drops gold when it dies.
/// </summary>
public sealed class clEnemy_E : clEnemyBase
{
    public const int STATE_SLEEPING = 1, STATE_FOLLOW_PLAYER = 2, STATE_DIE = 332, STATE_DEAD = 100;
    public const float cPLAYER_TRACKING_DIST = 60f, cPLAYER_LOSE_TRACKING_DIST = 85f, cPLAYER_MAX_PROXIMITY = 1f;
    public const float cFOLLOW_SPEED = 12f, cFAST_FOLLOW_SPEED = 12f, cKING_FOLLOW_SPEED = 15f;

    /// <summary>
    /// kingCount rises in StartEnemy and falls in KillFX. kingProbability is the n of a 1-in-n
    /// chance, so a smaller number means more kings.
    /// </summary>
    public static int kingCount, maxKingCount, kingProbability = 20;
    public static float diffInterpolationValue, defaultHP = 1f, kingHP = 8f;

    public Rigidbody? rb;
    public GameObject? meshActive;
    public Vector3 desiredMoveVector;
    public Vector3 lastPos;
    public float animationEvaluationElapsedTime;
    public Vector3 localScaleTarget = Vector3.One;
    /// <summary>
    /// Growth progress from 0 to 1; StartEnemy sets it back to 0 so that a reused object grows in
    /// again.
    /// </summary>
    public float localScaleTargetInterpVal;
    public float hp;
    public Material? defaultMaterial;
    public Material? kingMaterial;
    public MeshRenderer? mrSkin;
    public GameObject? kingParticles;
    public Vector3 defaultLocalScale = Vector3.One;
    public Vector3 defaultLocalPosition;
    public bool isKing;
    public bool hasAttacked;

    /// <summary>Run-wide difficulty from the profile level: kings from level 9 on, up to 5 at once by level 100.</summary>
    public static void StaticInit()
    {
        // Level 50 gives a factor of 0.5: up to 3 kings, a 1-in-15 chance, 1.25 + 0.5 = 1.75 hit
        // points and 14 for a king. Without a profile manager the level counts as 0, which means
        // no kings and 1 hit point.
        int level = clGameRefs.pProfileManager?.mGetLevel() ?? 0;
        diffInterpolationValue = level / 100f;
        kingCount = 0;
        maxKingCount = level <= 8 ? 0 : (int)Mathf.Lerp(1f, 5f, diffInterpolationValue);
        kingProbability = (int)Mathf.Lerp(20f, 10f, diffInterpolationValue);
        defaultHP = Mathf.Lerp(0.5f, 2f, diffInterpolationValue) + 0.5f;
        kingHP = 8f * defaultHP;
    }

    protected override void Start()
    {
        base.Start();
        if (rb is not null)
        {
            rb.useGravity = false;
            rb.Sleep();
        }
        if (meshActive is not null)
        {
            // The mesh's own position and scale must be read before the scale is zeroed below,
            // since StartEnemy needs them to turn a former king back into a normal enemy.
            defaultLocalPosition = meshActive.transform.localPosition;
            defaultLocalScale = meshActive.transform.localScale;
            localScaleTarget = defaultLocalScale;
            meshActive.transform.localScale = Vector3.Zero;
        }
        localScaleTargetInterpVal = 0f;
        isKing = false;
        kingParticles?.SetActive(false);
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
        currentState = STATE_SLEEPING;
    }

    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        transform.position = pos;
        // The upper bound is exclusive, so a value of 20 makes one draw in 20 hit the 1. A lucky
        // draw still gives a normal enemy while the king limit is reached.
        if (Rng.Range(0, Math.Max(1, kingProbability)) == 1 && kingCount < maxKingCount)
        {
            // isKing still tells which look the object had in its previous life, so mesh, material
            // and particles are touched only when the kind changes. Hit points are set either way.
            if (!isKing)
            {
                localScaleTarget = new Vector3(3f, 3f, 3f);
                if (meshActive is not null) meshActive.transform.localPosition = new Vector3(0f, 1.51f, 0f);
                if (mrSkin is not null && kingMaterial is not null) mrSkin.sharedMaterial = kingMaterial;
                kingParticles?.SetActive(true);
            }
            isKing = true;
            hp = kingHP;
            kingCount++;
        }
        else
        {
            if (isKing)
            {
                localScaleTarget = defaultLocalScale;
                if (meshActive is not null) meshActive.transform.localPosition = defaultLocalPosition;
                if (mrSkin is not null && defaultMaterial is not null) mrSkin.sharedMaterial = defaultMaterial;
                kingParticles?.SetActive(false);
                isKing = false;
            }
            hp = defaultHP;
        }
        if (meshActive is not null) meshActive.transform.localScale = Vector3.Zero;
        localScaleTargetInterpVal = 0f;
        currentState = STATE_SLEEPING;
    }

    public override void Process()
    {
        if (currentState != STATE_SLEEPING && currentState != STATE_FOLLOW_PLAYER) return;
        float dt = Time.deltaTime;
        if (localScaleTargetInterpVal < 1f)
        {
            // At 2 per second the growth lasts half a second, and it goes on whether the enemy
            // sleeps or follows.
            localScaleTargetInterpVal = MathF.Min(1f, localScaleTargetInterpVal + 2f * dt);
            if (meshActive is not null) meshActive.transform.localScale = Vector3.Lerp(Vector3.Zero, localScaleTarget, localScaleTargetInterpVal);
        }
        var player = jumper;
        bool live = clEngine.gameIsLive;
        if (currentState == STATE_SLEEPING)
        {
            desiredMoveVector = Vector3.Zero;
            // Waking needs less than 60, giving up more than 85. At 70 a sleeper stays asleep and
            // a follower keeps going, so a player near one limit doesn't flip the state every
            // frame.
            if (live && player is not null && !player.willDie && Vector3.Distance(player.ContactPosition, transform.position) < cPLAYER_TRACKING_DIST)
            {
                lastPos = transform.position;
                currentState = STATE_FOLLOW_PLAYER;
            }
            return;
        }
        if (!live || player is null)
        {
            StopFollowing();
            return;
        }
        var to = player.ContactPosition - transform.position;
        float d = to.Length();
        // Within 1 unit the direction is reversed and the enemy backs off. The distance counts
        // height, but the movement is kept level by clearing Y.
        var flat = d > cPLAYER_MAX_PROXIMITY ? to : -to;
        flat.Y = 0f;
        // Normalizing a zero vector would give NaN, so an enemy straight above or below the player
        // gets no direction and stands still.
        var direction = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        if (meshActive is not null && direction != Vector3.Zero)
        {
            // The roll axis is level and at right angles to the movement: moving along (0, 0, 1)
            // gives the axis (1, 0, 0).
            var v = Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X));
            var cam = clGameRefs.pMainCamera?.pTransform;
            if (cam is not null && !cam.IsDestroyed) v = cam.TransformDirection(v);
            meshActive.transform.Rotate(v * (750f * dt * direction.Length()), worldSpace: true);
        }
        desiredMoveVector = direction * (isKing ? cKING_FOLLOW_SPEED : cFOLLOW_SPEED);
        // This check follows the assignment above so that the zero vector set by StopFollowing is
        // the one that lasts.
        if (d > cPLAYER_LOSE_TRACKING_DIST || player.willDie) StopFollowing();
    }

    protected override void FixedUpdate()
    {
        if (rb is null || currentState == STATE_LIMBO) return;
        // Clearing the velocity first makes the velocity change below the whole speed; otherwise
        // it would add up with each physics step.
        rb.velocity = Vector3.Zero;
        if (desiredMoveVector != Vector3.Zero) rb.AddForce(desiredMoveVector, ForceMode.VelocityChange);
    }

    /// <summary>
    /// Ends a pursuit by setting the object back to height 0 and keeping only its turn about Y.
    /// Process can wake it again when the player comes near.
    /// </summary>
    private void StopFollowing()
    {
        if (currentState != STATE_FOLLOW_PLAYER) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, 0f, p.Z);
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(0f, e.Y, 0f);
        desiredMoveVector = Vector3.Zero;
        rb?.Sleep();
        currentState = STATE_SLEEPING;
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        if (currentState != STATE_SLEEPING && currentState != STATE_FOLLOW_PLAYER) return 0f;
        float before = hp;
        hp -= damageVal;
        if (hp <= 0f)
        {
            hp = 0f;
            mFireParticle(clGameDefs.cPARTICLE_ENEMY_E_EXPLODE_LV1, transform.position, false);
            jumper?.CollectGold(isKing ? 10 : 1);
            Kill();
        }
        // Reports the damage really absorbed: a hit of 2 on 1.5 hit points returns 1.5.
        return MathF.Min(damageVal, before);
    }

    public override void KillFX()
    {
        desiredMoveVector = Vector3.Zero;
        ReturnToFactory(rb);
        // Frees the place for another king. The floor of 0 matters if StaticInit has zeroed the
        // count while a king was still out.
        if (isKing) kingCount = Math.Max(0, kingCount - 1);
    }

    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => isKing ? kingHP : defaultHP;
    public override float GetCurrentHP() => hp;
}
