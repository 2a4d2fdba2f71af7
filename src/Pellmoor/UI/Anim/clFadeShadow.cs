using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The dimming shadow screens and popups put behind themselves: fades in, waits until asked to go, fades out and
/// removes itself 0.1 s later. A fade-out asked for during the fade-in is served when the fade-in ends.
/// </summary>
public sealed class clFadeShadow : Behaviour
{
    public const int STATE_FADE_IN = 0;
    public const int STATE_IDLE = 1;
    public const int STATE_FADE_OUT = 2;
    public const int STATE_WAIT_DIE = 3;

    public clMenuColorFader? fader;
    public int currentState;
    public bool fadeOutWasRequested;

    protected override void Start()
    {
        var manager = clMenuManager.GetInstance();
        if (manager.IsAlive()) transform.SetParent(manager.transform, true);
        currentState = STATE_FADE_IN;
        fader?.FadeIn(false);
    }

    protected override void Update()
    {
        switch (currentState)
        {
            case STATE_FADE_IN:
                if (fader is null || fader.currentState == clMenuColorFader.STATE.STATE_IDLE) currentState = STATE_IDLE;
                break;
            case STATE_IDLE:
                if (fadeOutWasRequested)
                {
                    fader?.FadeOut(false);
                    currentState = STATE_FADE_OUT;
                    // A leaving shadow no longer shields what lies under it from the pointer.
                    if (GetComponent<Collider2D>() is { } blocker) blocker.enabled = false;
                }
                break;
            case STATE_FADE_OUT:
                if (fader is null || fader.currentState == clMenuColorFader.STATE.STATE_IDLE)
                {
                    currentState = STATE_WAIT_DIE;
                    Destroy(gameObject, 0.1f);
                }
                break;
        }
    }

    public void RequestfadeOut() => fadeOutWasRequested = true;
}
