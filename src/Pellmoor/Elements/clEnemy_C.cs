using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Elements;

/// <summary>A door key in its door's colour, lying at the door's key place until the player picks it up.</summary>
public sealed class clEnemy_C : clEnemyBase
{
    public const int STATE_IDLE = 1, STATE_DIE = 332, STATE_DEAD = 100;

    public MeshRenderer? mrKey;
    public int doorColorIndex = -1;
    public int doorGUID = -1;
    public bool hasAttacked;

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        hasAttacked = false;
        currentState = STATE_IDLE;
    }

    /// <summary>At <paramref name="pos"/>, for door <paramref name="param1"/>, in locked-door colour <paramref name="param2"/>.</summary>
    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        transform.position = pos;
        doorGUID = param1;
        doorColorIndex = param2;
        var mats = clThemeManager.GetInstance()?.lockedDoorMaterials;
        if (mrKey is not null && mats is not null && (uint)param2 < (uint)mats.Length) mrKey.sharedMaterial = mats[param2];
        currentState = STATE_IDLE;
    }

    /// <summary>Picked up by the player: the collect sound, and its door opens (a locked door has no other way to open in play).</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (currentState != STATE_IDLE || !IsPlayer(collision)) return;
        PlaySound(clGameDefs.cSOUND_COLLECT);
        int door = doorGUID;
        Kill();
        clDoor.FindByGUID(door)?.OpenDoor();
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        Kill();
        return 0f;
    }

    public override void KillFX() => ReturnToFactory();
    public override void NotifyPlayerContact() => isDoneWithPlayer = true;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => 0f;
    public override float GetCurrentHP() => 0f;
}
