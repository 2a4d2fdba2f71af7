/*
 * Throws a pooled boulder and tracks it until it is done. StartEnemy only stores the impulse and
 * resets the flags; the first FixedUpdate after it applies the throw and turns gravity on.
 * OnCollisionEnter asks for an extra bounce through addExtraBounce, which the next FixedUpdate
 * carries out. Process ends the flight by age or depth, NotifyTakeDamage on a hit, and KillFX
 * readies the body for its next use.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>A launched boulder: thrown once, it falls, bounces higher on its first hard landings and smashes the ground.</summary>
public sealed class clEnemy_F : clEnemyBase
{
    public const int STATE_ACTIVE = 1, STATE_DIE = 332, STATE_DEAD = 100;
    public const float cLIFE = 15f, cFALL_OUT_Y = -18f;

    public static float defaultHP = 1f;

    public Rigidbody? rb;
    public GameObject?[] skinArray = [];
    public int currentSkin = -1;
    public GameObject? meshActive;
    public Vector3 desiredMoveVector;
    public bool startForceApplied, addExtraBounce, doneGroundSmashParticle;
    /// <summary>
    /// Upward impulse of the next extra bounce, halved each time one is applied.
    /// </summary>
    public float bounceForceMod;
    public float hp;
    public int layerWallsIndex = -1;
    public float elapsedTime;
    public bool hasAttacked;

    /// <summary>Nothing to set up per run; the game's reset point puts the hit points back.</summary>
    public static void StaticInit() { }

    public static void ResetStatic() => defaultHP = 1f;

    protected override void Start()
    {
        base.Start();
        // An unknown layer name gives -1, and OnCollisionEnter then ignores every collision.
        layerWallsIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_WALLS);
        if (rb is not null)
        {
            rb.Sleep();
            rb.useGravity = false;
        }
        desiredMoveVector = Vector3.Zero;
        startForceApplied = addExtraBounce = false;
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
    }

    /// <summary>Skin <paramref name="param1"/>, thrown along <paramref name="dir"/> with impulse <paramref name="param2"/>.</summary>
    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        int skin = PickSkin(skinArray, param1);
        // Without a usable skin the boulder is not started: position, state and flags stay as they
        // were.
        if (skin < 0) return;
        skinArray[skin]?.SetActive(true);
        currentSkin = skin;
        transform.position = pos;
        desiredMoveVector = dir * param2;
        elapsedTime = 0f;
        // A param2 of 100 gives bounces of 25 and 12.5; the next value, 6.25, is not above the
        // limit of 10 in OnCollisionEnter. With 40 or less there is no extra bounce.
        bounceForceMod = 0.25f * param2;
        startForceApplied = addExtraBounce = doneGroundSmashParticle = false;
        hp = defaultHP;
        currentState = STATE_ACTIVE;
    }

    protected override void FixedUpdate()
    {
        if (currentState != STATE_ACTIVE || rb is null) return;
        if (!startForceApplied)
        {
            rb.velocity = Vector3.Zero;
            // The throw happens once per start. With a zero vector the flag stays false, so the
            // body is held still until Process ends its life.
            if (desiredMoveVector != Vector3.Zero)
            {
                rb.AddForce(desiredMoveVector, ForceMode.Impulse);
                rb.useGravity = true;
                startForceApplied = true;
            }
            return;
        }
        if (addExtraBounce)
        {
            // The flag is cleared as it is used, so several wall contacts before one physics step
            // add up to a single bounce.
            addExtraBounce = false;
            rb.AddForce(new Vector3(0f, bounceForceMod, 0f), ForceMode.Impulse);
            bounceForceMod *= 0.5f;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (currentState != STATE_ACTIVE || collision is null || layerWallsIndex < 0 || collision.collider.gameObject.layer != layerWallsIndex) return;
        if (bounceForceMod > 10f) addExtraBounce = true;
        // The smash effect is limited to the first wall contact of each throw; StartEnemy rearms
        // it.
        if (!doneGroundSmashParticle)
        {
            doneGroundSmashParticle = true;
            mFireParticle(clGameDefs.cPARTICLE_GROUND_SMASH, transform.position - new Vector3(0f, 0.5f, 0f), false);
        }
    }

    public override void Process()
    {
        if (currentState != STATE_ACTIVE) return;
        elapsedTime += Time.deltaTime;
        // The time limit also removes a boulder that has come to rest, which would never reach the
        // fall-out height.
        if (elapsedTime > cLIFE || transform.position.Y < cFALL_OUT_Y) Kill();
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        // A hit destroys the boulder whatever its strength, so hp is not lowered and the reported
        // damage is 0.
        if (currentState == STATE_ACTIVE) Kill();
        return 0f;
    }

    public override void KillFX()
    {
        ReturnToFactory(rb);
        // StartEnemy doesn't touch gravity, so it must go off here for a reused boulder to hang
        // still until it is thrown.
        if (rb is not null) rb.useGravity = false;
    }

    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => defaultHP;
    public override float GetCurrentHP() => hp;
}
