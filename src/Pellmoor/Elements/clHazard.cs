/*
 * Holds a level hazard back until its time and then sets it going, either through an animator or
 * by releasing the halt flag of a motion script. Start freezes the hazard or, for an animated one
 * without a delay, calls Activate directly. Update counts the delay and calls Activate when it has
 * passed. activationStage steers this, and only the hammer smasher needs Update afterwards, to
 * repeat its strike.
 */
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>
/// An animated hazard of the level (its deadly parts carry death-zone colliders): a spinner, a ball or hammer
/// pendulum, a hammer smasher that strikes again every <see cref="retriggerDelay"/>, a grill, or an obstacle
/// moving between nodes. Each starts after <see cref="activationDelay"/>, or only once play is live.
/// </summary>
public sealed class clHazard : Behaviour
{
    public enum eHazardType { SPINNER = 0, BALL_PENDULUM = 1, HAMMER_PENDULUM = 2, HAMMER_SMASHER = 3, GRILL = 4, NODE_INTERPOLATOR = 5 }

    public const string cANIM_BALL_PENDULUM = "Base Layer.AnimHazardBallPendulum";
    public const string cANIM_HAMMER_PENDULUM = "Base Layer.AnimHazardHammerPendulum";
    public const string cANIM_HAMMER_SMASHER = "Base Layer.AnimHazardHammerSmasher";
    public const string cANIM_HAMMER_SMASHER_IDLE = "Base Layer.AnimHazardHammerSmasherIdle";

    public eHazardType hazardType;
    public Animator? animator;
    public float activationDelay;
    public float animatorSpeed = 1f;
    public float retriggerDelay = 4f;
    public clRotateOverTime? rotateOverTimeScript;
    public clObstacleInterpolator? obstacleInterpolatorScript;
    public bool waitGameIsLive;
    public Transform? groundSmashPivot;
    public float activationElapsedTime;
    /// <summary>
    /// 0 while waiting, 1 for a smasher that keeps striking, -1 once the hazard runs by itself and
    /// Update has nothing left to do.
    /// </summary>
    public int activationStage;
    public float retriggerElapsedTime;

    protected override void Start()
    {
        switch (hazardType)
        {
            case eHazardType.SPINNER:
                if (rotateOverTimeScript is not null && waitGameIsLive) rotateOverTimeScript.halt = true;
                break;
            case eHazardType.BALL_PENDULUM:
            case eHazardType.HAMMER_PENDULUM:
                if (animator is null)
                {
                    Log.Error(hazardType == eHazardType.BALL_PENDULUM
                        ? "ERROR: Ball pendulum hazard is expected to have an animator assigend!"
                        : "ERROR: Hammer pendulum hazard is expected to have an animator assigend!");
                    // Update would go on counting for a hazard that can't move, so the component
                    // is switched off after the error.
                    enabled = false;
                    return;
                }
                // Speed 0 freezes the animator in its pose; Activate sets animatorSpeed when the
                // delay is over.
                if (activationDelay != 0f) animator.speed = 0f;
                else Activate();
                break;
            case eHazardType.HAMMER_SMASHER:
                if (animator is null)
                {
                    Log.Error("ERROR: Hammer Smasher hazard is expected to have an animator assigend!");
                    enabled = false;
                    return;
                }
                retriggerElapsedTime = 0f;
                if (activationDelay == 0f) Activate();
                else animator.speed = 0f;
                break;
            case eHazardType.GRILL:
                // The rotation script runs on its own, so it has to be halted here if the grill is
                // to stand still until Activate releases it.
                if (rotateOverTimeScript is not null && (waitGameIsLive || activationDelay > 0f)) rotateOverTimeScript.halt = true;
                break;
            case eHazardType.NODE_INTERPOLATOR:
                if (obstacleInterpolatorScript is not null && (waitGameIsLive || activationDelay > 0f)) obstacleInterpolatorScript.halt = true;
                break;
        }
    }

    protected override void Update()
    {
        // With waitGameIsLive set, both clocks stand still while play isn't live, so the delay
        // counted here covers live time only.
        if (activationStage < 0 || (waitGameIsLive && !clEngine.gameIsLive)) return;
        if (hazardType == eHazardType.HAMMER_SMASHER && activationStage == 1)
        {
            retriggerElapsedTime += Time.deltaTime;
            // The first strike comes from Activate and the repeats from here: a delay of 2 and a
            // retrigger of 4 strike at about 2, 6 and 10 seconds. The timer restarts from 0 and
            // drops any overshoot, so long frames push later strikes back slightly.
            if (retriggerElapsedTime >= retriggerDelay)
            {
                retriggerElapsedTime = 0f;
                animator?.CrossFade(cANIM_HAMMER_SMASHER, 0.01f);
            }
            return;
        }
        activationElapsedTime += Time.deltaTime;
        // Activate moves activationStage away from 0, which keeps this from running again on the
        // next frame.
        if (activationElapsedTime >= activationDelay) Activate();
    }

    /// <summary>The delay is over: the animation or motion starts.</summary>
    private void Activate()
    {
        switch (hazardType)
        {
            case eHazardType.BALL_PENDULUM:
            case eHazardType.HAMMER_PENDULUM:
                animator?.Play(hazardType == eHazardType.BALL_PENDULUM ? cANIM_BALL_PENDULUM : cANIM_HAMMER_PENDULUM);
                if (animator is not null) animator.speed = animatorSpeed;
                activationStage = -1;
                break;
            case eHazardType.HAMMER_SMASHER:
                animator?.Play(cANIM_HAMMER_SMASHER);
                if (animator is not null) animator.speed = animatorSpeed;
                // Stage 1 rather than -1 keeps Update running for the repeated strikes.
                activationStage = 1;
                break;
            case eHazardType.SPINNER:
            case eHazardType.GRILL:
                activationStage = -1;
                if (rotateOverTimeScript is not null) rotateOverTimeScript.halt = false;
                break;
            case eHazardType.NODE_INTERPOLATOR:
                activationStage = -1;
                if (obstacleInterpolatorScript is not null) obstacleInterpolatorScript.halt = false;
                break;
        }
    }

    /// <summary>Animation event of the hammer strikes: dust where the hammer meets the ground.</summary>
    public void ANIM_EVENT_FireGroundCrackParticles()
    {
        // A hazard without a pivot simply raises no dust.
        if (groundSmashPivot is null) return;
        var engine = clGameRefs.pEngine?.pTransform;
        // The engine's transform is passed on only while it is alive; a destroyed one is replaced
        // by null.
        Fx.clParticleSpawner.FireWorld(clGameDefs.cPARTICLE_GROUND_SMASH, groundSmashPivot.position, engine.IsAlive() ? engine : null);
    }
}
