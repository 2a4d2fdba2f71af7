/*
 * Runs one pooled actor as any of three items, chosen by param1 in StartEnemy. Init claims the
 * slot; StartEnemy then shows the matching child and resets that item's own state. From there
 * OnCollisionEnter starts the reaction and Process carries it on over later frames through
 * potionSubState or chestSubState, while a barrel reacts at once and needs no per-frame work.
 * Everything depends on currentState being STATE_IDLE, and the item's progress lives in the
 * sub-states instead.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Elements;

/// <summary>
/// A collectable item: a health potion (resting or thrown in an arc), an explosive barrel (set off by the player,
/// bullets or enemies, it may drop a coin) or a treasure chest (the player opens it and it spews 20 coins).
/// </summary>
public sealed class clEnemy_D : clEnemyBase
{
    public enum eType { HEALTH_POTION = 0, BARREL = 1, CHEST = 2 }

    public const int STATE_IDLE = 1, STATE_DIE = 332, STATE_DEAD = 100;
    public const int cPOTION_STATE_IDLE = 0, cPOTION_STATE_ARCH = 1, cPOTION_STATE_DELIVER_PAYLOAD = 2;
    public const int cCHEST_STATE_CLOSED = 0, cCHEST_STATE_OPENING = 1, cCHEST_STATE_SPEW = 2, cCHEST_STATE_DONE = 3;
    public const int cCHEST_SPEW_TARGET_COUNT = 20;
    public const float cCHEST_SPEW_INTERVAL = 0.08f;
    public const string cTEXT_HEALTH = "Health restored";
    public const string cTEXT_TREASURE = "Treasure found";

    public eType itemType;
    /// <summary>One child per item type; only the active type's is shown.</summary>
    public GameObject?[] itemsArray = [];
    public bool hasBeenCollected;
    public GameObject? potionShadow;
    public GameObject? potionMesh;
    public SphereCollider? potionCollider;
    public int potionSubState;
    /// <summary>
    /// In the arc, accel holds the vertical speed, not an acceleration, and newY is the mesh's
    /// local height.
    /// </summary>
    public float accel, newY;
    public GameObject? barrelShadow;
    public GameObject? chestTop;
    public int chestSubState;
    /// <summary>
    /// Lid angle in degrees about the X axis: 127 when closed, 50 when fully open.
    /// </summary>
    public float chestTopAngle;
    public float chestSpewInterval;
    public int chestSpewCount;
    public int layerBulletIndex = -1, layerEnemyBulletIndex = -1, layerEnemyIndex = -1;
    public bool hasAttacked;

    protected override void Start()
    {
        base.Start();
        potionShadow?.SetActive(false);
        barrelShadow?.SetActive(false);
        potionCollider ??= potionMesh?.GetComponent<SphereCollider>();
        layerBulletIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_BULLET);
        layerEnemyBulletIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_ENEMY_BULLET);
        layerEnemyIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_ENEMY);
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
        currentState = STATE_IDLE;
    }

    /// <summary>
    /// The meaning of dir depends on the item: Euler angles for a chest, and for a potion only a
    /// switch, where any non-zero value starts the arc. A barrel ignores it.
    /// </summary>
    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        transform.position = pos;
        int type = param1;
        // -1 asks for a random type; the bound is kept at 1 or more so that an empty itemsArray
        // still gives a usable range.
        if (type == -1) type = Rng.Range(0, Math.Max(1, itemsArray.Length));
        else if (type < 0 || type >= Math.Max(3, itemsArray.Length))
        {
            Log.Error("ERROR: Trying to start an item with an invalid type of: " + type + " Changing to type zero", this);
            type = 0;
        }
        itemType = (eType)type;
        for (int i = 0; i < itemsArray.Length; i++) itemsArray[i]?.SetActive(i == type);
        hasBeenCollected = false;
        if (potionCollider is not null) potionCollider.enabled = true;   // the item's one collider; a collected potion switches it off
        switch (itemType)
        {
            case eType.CHEST:
                transform.localRotation = Mathf.Euler(dir);
                chestTopAngle = 127f;
                if (chestTop is not null) chestTop.transform.localRotation = Mathf.Euler(chestTopAngle, 0f, 0f);
                chestSubState = cCHEST_STATE_CLOSED;
                break;
            case eType.BARREL:
                barrelShadow?.SetActive(true);
                break;
            default:
                potionShadow?.SetActive(true);
                if (dir != Vector3.Zero)
                {
                    accel = 25f;
                    newY = 1f;
                    if (potionMesh is not null) potionMesh.transform.localPosition = new Vector3(0f, 1f, 0f);
                    potionSubState = cPOTION_STATE_ARCH;
                }
                else potionSubState = cPOTION_STATE_IDLE;
                break;
        }
        currentState = STATE_IDLE;
    }

    public override void Process()
    {
        if (currentState != STATE_IDLE) return;
        float dt = Time.deltaTime;
        if (itemType == eType.HEALTH_POTION) ProcessPotion(dt);
        else if (itemType == eType.CHEST) ProcessChest(dt);
    }

    private void ProcessPotion(float dt)
    {
        if (potionSubState == cPOTION_STATE_ARCH)
        {
            // Speed changes before height. From height 1 at speed 25, the mesh peaks at about 4.7
            // after 0.3 s and lands after about 0.63 s. Only the mesh moves; the item's own
            // position stays put.
            accel -= 85f * dt;
            newY += accel * dt;
            if (newY <= 0f)
            {
                newY = 0f;
                // A potion touched in mid-air is delivered only after it lands, on the next
                // Process call.
                potionSubState = hasBeenCollected ? cPOTION_STATE_DELIVER_PAYLOAD : cPOTION_STATE_IDLE;
            }
            if (potionMesh is not null)
            {
                var lp = potionMesh.transform.localPosition;
                potionMesh.transform.localPosition = new Vector3(lp.X, newY, lp.Z);
            }
        }
        else if (potionSubState == cPOTION_STATE_DELIVER_PAYLOAD)
        {
            var ui = Interface();
            ui?.DisplayInfoText(cTEXT_HEALTH);
            // The position is read before Kill, while the potion still lies where it was
            // collected.
            ui?.RequestGotoHealth(transform.position);
            PlaySound(clGameDefs.cSOUND_HEALTH);
            Kill();
        }
    }

    private void ProcessChest(float dt)
    {
        if (chestSubState == cCHEST_STATE_OPENING)
        {
            // The lid turns 77 degrees at 180 per second, so opening takes about 0.43 s.
            chestTopAngle -= 180f * dt;
            if (chestTopAngle <= 50f)
            {
                chestTopAngle = 50f;
                chestSpewCount = 0;
                // Starting with a full interval lets the first coin out on the next frame instead
                // of after a wait.
                chestSpewInterval = cCHEST_SPEW_INTERVAL;
                chestSubState = cCHEST_STATE_SPEW;
            }
            if (chestTop is not null) chestTop.transform.localRotation = Mathf.Euler(chestTopAngle, 0f, 0f);
        }
        else if (chestSubState == cCHEST_STATE_SPEW)
        {
            chestSpewInterval += dt;
            // At most one coin leaves per call, and the timer restarts from 0 without carrying the
            // excess, so 20 coins take at least 19 × 0.08 = 1.52 s after the first, and longer at
            // low frame rates.
            if (chestSpewInterval <= cCHEST_SPEW_INTERVAL) return;
            chestSpewInterval = 0f;
            chestSpewCount++;
            // Coins are thrown 6 to 12 forward and up to 3 to either side, relative to the way the
            // chest faces.
            var v = transform.forward * (6f + Rng.Range(0f, 6f)) + transform.right * Rng.Range(-3f, 3f);
            maestro?.PlaceCoinAtPos(transform.position, v, true);
            // No branch handles the done state, so the opened chest stays in place, and further
            // touches are ignored because it is no longer closed.
            if (chestSpewCount >= cCHEST_SPEW_TARGET_COUNT) chestSubState = cCHEST_STATE_DONE;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (currentState != STATE_IDLE || collision is null) return;
        int layer = collision.collider.gameObject.layer;
        // Bullets and enemies are sorted out before the player test, so they can set off a barrel
        // but not open a chest or take a potion. The check for 0 or more keeps an unknown layer
        // name, stored as -1, from matching.
        if ((layer == layerBulletIndex || layer == layerEnemyBulletIndex || layer == layerEnemyIndex) && layer >= 0)
        {
            if (itemType == eType.BARREL) Explode();
            return;
        }
        if (!IsPlayer(collision)) return;
        switch (itemType)
        {
            case eType.CHEST:
                if (chestSubState != cCHEST_STATE_CLOSED) return;
                Interface()?.DisplayInfoText(cTEXT_TREASURE);
                mFireParticle(clGameDefs.cPARTICLE_OPEN_CHEST, transform.position, false);
                PlaySound(clGameDefs.cSOUND_CHEST);
                clGameFx.StartHapticRoll(clGameFx.eHapticRollMode.TARGET_COUNT, 0.1f, 5, Services.clIOSTools.ImpactFeedback.Light, false);
                chestSubState = cCHEST_STATE_OPENING;
                break;
            case eType.BARREL:
                Explode();
                break;
            case eType.HEALTH_POTION:
                if (hasBeenCollected) return;
                hasBeenCollected = true;
                if (potionCollider is not null) potionCollider.enabled = false;
                // A resting potion goes straight to delivery; one in the arc keeps its state, and
                // ProcessPotion finishes the flight first.
                if (potionSubState == cPOTION_STATE_IDLE) potionSubState = cPOTION_STATE_DELIVER_PAYLOAD;
                break;
            // Reached by types of 3 and up, which StartEnemy accepts when itemsArray has more than
            // three entries.
            default:
                Kill();
                break;
        }
    }

    private void Explode()
    {
        // The particle and the coin use the barrel's position, so they come before Kill.
        mFireParticle(clGameDefs.cPARTICLE_BARREL_EXPLODE, transform.position, false);
        if (Rng.Range(0, 2) == 0) maestro?.PlaceCoinAtPos(transform.position, Vector3.Zero, true);
        Kill();
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        Kill();
        return 0f;
    }

    public override void KillFX()
    {
        // Hides the shadow that StartEnemy switched on, so the slot can come back as another item
        // without it.
        if (itemType == eType.BARREL) barrelShadow?.SetActive(false);
        if (itemType == eType.HEALTH_POTION) potionShadow?.SetActive(false);
        ReturnToFactory();
    }

    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => 0f;
    public override float GetCurrentHP() => 0f;
}
