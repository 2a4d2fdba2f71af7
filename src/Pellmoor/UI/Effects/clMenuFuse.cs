/*
 * Works as a timer with two waits, a delay and then the fuse burn, after which ExecuteAction fires
 * the whole action list. Start picks the first wait, or fires at once when startDelay and
 * fuseDelay are both zero. Update moves from one wait to the next and, after firing, either begins
 * another round or disables the component through Die. elapsedTime and targetTime serve both
 * waits.
 */
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>Fires its actions (emit particles, start a scaler's scale-in) after a delay, once or repeatedly (game time).</summary>
public sealed class clMenuFuse : Behaviour
{
    public enum eACTION { EMIT_PARTICLE = 0, SCALE_IN_TRIGGER = 1 }
    public enum eSTATE { STATE_DELAY = 0, STATE_FUSE_BURN = 1, STATE_DEAD = 333 }

    public ParticleSystem? particle;
    public int emmitCount = 1;
    public clMenuScaler? scalerComponent;
    public eACTION[] fuseAction = [];
    public float startDelay;
    public float fuseDelay = 1f;
    public float loopDelay = 1f;
    public float randomDelayRange;
    public bool loop;
    public eSTATE currentState;
    public bool isPaused;
    public float elapsedTime;
    public float targetTime;

    /// <summary>Times the actions have fired (for the look and for tests).</summary>
    public int firedCount;

    protected override void Start()
    {
        if (fuseAction.Length == 0) Log.Error("ERROR: Fuse action list length is zero on object: " + gameObject.name, this);
        elapsedTime = 0f;
        // The start delay comes before the fuse delay and does not replace it: a startDelay of 2
        // and a fuseDelay of 1 first fire after about 3 seconds.
        if (startDelay != 0f) Wait(startDelay, eSTATE.STATE_DELAY);
        else if (fuseDelay != 0f) Wait(fuseDelay, eSTATE.STATE_FUSE_BURN);
        else
        {
            ExecuteAction();
            if (loop) Wait(LoopWait(), eSTATE.STATE_DELAY);
            else Die();
        }
    }

    private void Wait(float target, eSTATE state)
    {
        targetTime = target;
        currentState = state;
    }

    /// <summary>
    /// Drawn anew for each wait, so a random range makes successive rounds differ in length.
    /// </summary>
    private float LoopWait() => loopDelay + (randomDelayRange != 0f ? Rng.Range(0f, randomDelayRange) : 0f);

    private void Die()
    {
        currentState = eSTATE.STATE_DEAD;
        enabled = false;
    }

    public void SetPause(bool value) => isPaused = value;

    public void ExecuteAction()
    {
        firedCount++;
        for (int i = 0; i < fuseAction.Length; i++)
        {
            switch (fuseAction[i])
            {
                case eACTION.EMIT_PARTICLE: particle?.Emit(emmitCount); break;
                case eACTION.SCALE_IN_TRIGGER: scalerComponent?.ScaleIn(false); break;
            }
        }
    }

    protected override void Update()
    {
        if (isPaused) return;
        switch (currentState)
        {
            case eSTATE.STATE_DELAY:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < targetTime) return;
                // The excess is carried into the next wait, so frame lengths don't add up to
                // drift: 1.03 seconds against a target of 1 leaves 0.03 already counted towards
                // the burn.
                elapsedTime -= targetTime;
                Wait(fuseDelay, eSTATE.STATE_FUSE_BURN);
                break;
            case eSTATE.STATE_FUSE_BURN:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < targetTime) return;
                ExecuteAction();
                if (!loop) { Die(); return; }
                elapsedTime -= targetTime;
                // Without a loop delay the fuse stays in the burn state and repeats every
                // fuseDelay; otherwise a round lasts the loop wait plus fuseDelay.
                if (loopDelay != 0f || randomDelayRange != 0f) Wait(LoopWait(), eSTATE.STATE_DELAY);
                else targetTime = fuseDelay;
                break;
        }
    }
}
