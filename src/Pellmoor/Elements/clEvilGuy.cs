/*
 * Steps through a short timed script in Update, with one timer that restarts at the change of
 * state, so the character is gone about three seconds after Start.
 */
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>A scripted character: idles for a second, retreats for two, then switches itself off.</summary>
public sealed class clEvilGuy : Behaviour
{
    public enum eState { WAIT_RETREAT = 0, RETREAT = 1, DEAD = 333 }

    public const string cANIM_PARAM = "pAnim";
    public const int cANIM_ID_IDLE = 1, cANIM_ID_RETREAT = 2;

    public eState currentState;
    public Animator? animator;
    public float elapsedTime;
    public GameObject? helpBallon;

    protected override void Start()
    {
        elapsedTime = 0f;
        animator?.SetInteger(cANIM_PARAM, cANIM_ID_IDLE);
    }

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (currentState == eState.WAIT_RETREAT && elapsedTime > 1f)
        {
            animator?.SetInteger(cANIM_PARAM, cANIM_ID_RETREAT);
            elapsedTime = 0f;
            currentState = eState.RETREAT;
        }
        else if (currentState == eState.RETREAT && elapsedTime > 2f)
        {
            // DEAD is set before the object goes inactive, so switching the object on again
            // doesn't replay the retreat: neither branch matches that state.
            currentState = eState.DEAD;
            gameObject.SetActive(false);
        }
    }
}
