/*
 * Moves a door one way, from closed through opening to open, and keeps a static list in which a
 * door can be found by its number. Start numbers the door, picks its material and, for a locked
 * one, hands a pooled key that number and colour. Player contact opens a normal door, while a
 * locked one waits for a call to OpenDoor; FixedUpdate then does the sinking.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Snake;

namespace Pellmoor.Elements;

/// <summary>
/// A door of the level. A normal door opens when the player runs into it; a locked door takes the next of the
/// theme's locked-door colours, puts a key of that colour at its key place, and opens when that key is picked up
/// (or when told to). Opening sinks it into the ground, then switches it off.
/// </summary>
public sealed class clDoor : Behaviour
{
    public enum eDoorType { NORMAL = 0, LOCKED = 1 }
    public enum eState { CLOSED = 0, OPENING = 1, OPEN = 2 }

    public const float cSINK_PER_STEP = 0.128f, cOPEN_BELOW_Y = -3f;

    public static int doorGUIDGenerator = -1;
    public static int globalDoorColorIndex = -1;
    private static readonly List<clDoor> Live = new();

    public eDoorType doorType;
    public Transform? keyPivot;
    public eState currentState;
    public int doorColorIndex = -1;
    public int doorGUID = -1;
    public int layerPlayerIndex = -1;
    public MeshRenderer? mr;
    public Rigidbody? rb;

    /// <summary>Door numbers and colours count on across levels; the game's reset point starts them again.</summary>
    public static void ResetStatic()
    {
        doorGUIDGenerator = -1;
        globalDoorColorIndex = -1;
        Live.Clear();
    }

    /// <summary>
    /// Destroyed doors are passed over; null means that no live door has the number.
    /// </summary>
    public static clDoor? FindByGUID(int guid)
    {
        for (int i = 0; i < Live.Count; i++)
            if (Live[i].doorGUID == guid && !Live[i].IsDestroyed) return Live[i];
        return null;
    }

    protected override void Start()
    {
        layerPlayerIndex = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_PLAYER);
        rb ??= GetComponent<Rigidbody>();
        if (rb is null) Log.Error("ERROR: door has no rigidbody", this);
        mr ??= GetComponentInChildren<MeshRenderer>();
        // The first door after a reset gets 0. The number must be set before the key is started
        // below, which receives it.
        doorGUID = ++doorGUIDGenerator;
        currentState = eState.CLOSED;
        Live.Add(this);
        var theme = clThemeManager.GetInstance();
        if (doorType == eDoorType.LOCKED)
        {
            if (keyPivot is null)
            {
                Log.Error("ERROR: Door type is LOCKED but there is no key pivot. Disabling door.", this);
                gameObject.SetActive(false);
                return;
            }
            var mats = theme?.lockedDoorMaterials ?? [];
            // With three materials, successive locked doors get 0, 1, 2, 0. The shared counter
            // moves only when the theme has materials.
            doorColorIndex = mats.Length > 0 ? Wrap(++globalDoorColorIndex, mats.Length) : 0;
            if (mr is not null && mats.Length > 0) mr.sharedMaterial = mats[doorColorIndex];
            var engine = clGameRefs.pEngine?.pScript;
            var dispenser = engine?.enemyDispenser;
            int slot = dispenser?.SpawnEnemy((int)clEnemyFactory.eEnemyTypes.cENEMY_C) ?? -1;
            // The slot is -1 when no instance is free or there is no engine or dispenser; no key
            // is placed then.
            if (slot >= 0) engine!.enemyFactory?.enemyArray[slot]?.StartEnemy(keyPivot.position, Vector3.Zero, doorGUID, doorColorIndex);
        }
        else if (mr is not null && theme?.normalDoorMaterial is not null) mr.sharedMaterial = theme.normalDoorMaterial;
    }

    protected override void OnDestroy() => Live.Remove(this);

    public void OpenDoor()
    {
        // Only a closed door reacts, so the sound plays once however often this is called.
        if (currentState != eState.CLOSED) return;
        var opening = clThemeManager.GetInstance()?.normalDoorOpening;
        if (mr is not null && opening is not null) mr.sharedMaterial = opening;
        PlaySound(clGameDefs.cSOUND_OPEN_DOOR);
        currentState = eState.OPENING;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (currentState != eState.CLOSED || collision is null || doorType != eDoorType.NORMAL) return;
        // The player layer may sit on the body's object or on the touched collider's; the clJumper
        // check then confirms the player.
        if (collision.gameObject.layer != layerPlayerIndex && collision.collider.gameObject.layer != layerPlayerIndex) return;
        if (collision.rigidbody is null || collision.rigidbody.GetComponent<clJumper>() is null) return;
        OpenDoor();
    }

    protected override void FixedUpdate()
    {
        if (currentState != eState.OPENING) return;
        transform.position -= new Vector3(0f, cSINK_PER_STEP, 0f);
        // The limit is a world height, so the time depends on where the door stands: from y = 0,
        // 24 steps reach -3.072.
        if ((rb is not null ? rb.position.Y : transform.position.Y) < cOPEN_BELOW_Y)
        {
            currentState = eState.OPEN;
            gameObject.SetActive(false);
        }
    }

    private static void PlaySound(int id) => clGameRefs.pSoundManager?.mPlaySound(id);

    /// <summary>
    /// Adding n before the second remainder keeps negative input within 0 to n - 1: -1 with n = 3
    /// gives 2.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
