/*
 * Runs as a state machine that Process steps once a call and the contact handler also writes to.
 * Init marks the instance as taken, and StartEnemy sets it resting or flying. A touch only sets a
 * flag and, for a resting coin, requests payment; Process pays on a later call and Kill then parks
 * the coin. In flight the root drifts while the mesh alone carries height and spin.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Elements;

/// <summary>A coin: resting, or thrown in an arc; the player's touch pays 10 gold into the run, on landing if it is still flying.</summary>
public sealed class clCoin : clEnemyBase
{
    public const int STATE_HAS_INIT = 1, STATE_IDLE = 2, STATE_ARCH = 3, STATE_DELIVER_PAYLOAD = 4, STATE_DEAD = 100;
    public const int cDEFAULT_GOLD_COIN_VALUE = 10;

    public bool hasBeenCollected;
    public Transform? coinMesh;
    /// <summary>
    /// accel is the upward speed: it starts at 25 and loses 85 a second. newY is the mesh's local
    /// height.
    /// </summary>
    public float accel, newY, rotX;
    public Vector3 dir;

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        currentState = STATE_HAS_INIT;
        hasBeenCollected = false;
    }

    /// <summary><paramref name="param1"/> -1: a resting coin; anything else: thrown, drifting by <paramref name="dir"/>.</summary>
    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2)
    {
        transform.position = pos;
        this.dir = dir;
        if (param1 == -1)
        {
            if (coinMesh is not null)
            {
                coinMesh.localPosition = Vector3.Zero;
                coinMesh.localRotation = Mathf.Euler(-90f, 0f, 0f);
            }
            currentState = STATE_IDLE;
        }
        else
        {
            accel = 25f;
            newY = 1f;
            if (coinMesh is not null) coinMesh.localPosition = new Vector3(0f, 1f, 0f);
            currentState = STATE_ARCH;
        }
    }

    public override void Process()
    {
        float dt = Time.deltaTime;
        switch (currentState)
        {
            case STATE_ARCH:
                accel -= 85f * dt;
                newY += accel * dt;
                rotX += 360f * dt;
                // From height 1 at speed 25 the arc peaks near 4.7 and lands after about 0.63 s.
                // Landing lays the mesh at -90, the angle of a resting start.
                if (newY <= 0f)
                {
                    newY = 0f;
                    rotX = -90f;
                    currentState = hasBeenCollected ? STATE_DELIVER_PAYLOAD : STATE_IDLE;
                }
                transform.position += dir * dt;
                if (coinMesh is not null)
                {
                    var lp = coinMesh.localPosition;
                    coinMesh.localPosition = new Vector3(lp.X, newY, lp.Z);
                    coinMesh.localRotation = Mathf.Euler(rotX, 0f, 0f);
                }
                break;
            case STATE_DELIVER_PAYLOAD:
                // Payment and effects come before Kill, which moves the transform to the parking
                // place and sets the limbo state, so this case runs once per hand-out.
                jumper?.CollectGold(cDEFAULT_GOLD_COIN_VALUE);
                Interface()?.RequestGotoGold(transform.position, false);
                mFireParticle(clGameDefs.cPARTICLE_COLLECT_COIN, transform.position, false);
                clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
                Kill();
                break;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // The flag lets one touch count per hand-out; Init clears it.
        if (hasBeenCollected || !IsPlayer(collision)) return;
        if (currentState != STATE_IDLE && currentState != STATE_ARCH) return;
        hasBeenCollected = true;
        if (currentState == STATE_IDLE) currentState = STATE_DELIVER_PAYLOAD;
    }

    public override float NotifyTakeDamage(float damageVal)
    {
        // Damage removes the coin without paying.
        Kill();
        return 0f;
    }

    public override void KillFX() => ReturnToFactory();
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float GetMaxHP() => 0f;
    public override float GetCurrentHP() => 0f;
}
