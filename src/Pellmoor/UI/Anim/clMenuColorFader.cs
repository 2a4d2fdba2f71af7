/*
 * Drives a colour fade from a clInterpolator that is advanced once per Update. FadeIn and FadeOut
 * restart it through Fade, and when it reports reaching 1 the style decides whether to stop, turn
 * round or loop. Awake has to run first, as it chooses the sprite or text to paint and builds the
 * interpolator. Owners can watch currentState for STATE_IDLE to learn that a fade has ended, as
 * clFadeShadow does.
 */
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Fades a sprite's or a text's colour between a faded-out and a faded-in colour: all four channels, or (the
/// default) only the alpha with the faded-in colour's red, green and blue. Keeps going while the game is paused.
/// </summary>
public sealed class clMenuColorFader : Behaviour
{
    public enum STATE { STATE_FADE_IN = 0, STATE_IDLE = 1, STATE_FADE_OUT = 2 }
    public enum STYLE { STYLE_DEFAULT = 0, STYLE_LOOP = 1, STYLE_LOOP_ONCE = 2 }

    public STATE initialState = STATE.STATE_FADE_IN;
    public STYLE style = STYLE.STYLE_DEFAULT;
    public STATE currentState;
    public STATE previousState;
    public SpriteRenderer? fadeSprite;
    public TextMesh? textObject;
    public Color fadedOutColor = new(1f, 1f, 1f, 0f);
    public Color fadedInColor = new(1f, 1f, 1f, 1f);
    public bool lerpRgb;
    public float interpolationTime = 1f;
    public clInterpolator interpolator = new(1f, 0f, 0f, false);
    public int loopCount;
    public bool targetIsSprite = true;
    public bool DEBUG_FADE_OUT_REQUEST;
    public bool DEBUG_FADE_IN_REQUEST;

    protected override void Awake()
    {
        // Starting in a fade state makes the first Update run that fade without a FadeIn or
        // FadeOut call; starting idle leaves the colour untouched.
        currentState = previousState = initialState;
        fadeSprite ??= GetComponent<SpriteRenderer>();
        targetIsSprite = fadeSprite is not null;
        if (!targetIsSprite)
        {
            textObject ??= GetComponent<TextMesh>();
            if (textObject is null) Log.Error("ERROR: No sprite or Textmesh found!", this);
        }
        // Replaces the field's one-second interpolator so that an interpolationTime set before
        // Awake counts. Later changes need UpdateInterpolationTime.
        interpolator = new clInterpolator(interpolationTime, 0f, 0f, false);
        loopCount = 0;
        if (initialState == STATE.STATE_FADE_OUT) SetColor(fadedInColor);
        else if (initialState == STATE.STATE_FADE_IN) SetColor(fadedOutColor);
    }

    protected override void Update()
    {
        if (DEBUG_FADE_IN_REQUEST) { DEBUG_FADE_IN_REQUEST = false; FadeIn(false); }
        if (DEBUG_FADE_OUT_REQUEST) { DEBUG_FADE_OUT_REQUEST = false; FadeOut(false); }
        if (currentState == STATE.STATE_IDLE) return;

        int result = interpolator.process();
        float t = interpolator.currentIntepolationValue;
        bool fadingIn = currentState == STATE.STATE_FADE_IN;
        var from = fadingIn ? fadedOutColor : fadedInColor;
        var to = fadingIn ? fadedInColor : fadedOutColor;
        // In alpha-only mode, fading out from alpha 1 to 0 at t = 0.25 gives 0.75.
        SetColor(lerpRgb ? Color.Lerp(from, to, t) : fadedInColor.WithAlpha(Mathf.Lerp(from.a, to.a, t)));

        // The end colour is already painted here, as t is 1 in the step that reports DIR_CHANGED.
        // The interpolator has by then turned round, so it must be left alone or reset, or the
        // fade would run backwards.
        if (result != clInterpolator.DIR_CHANGED) return;
        switch (style)
        {
            case STYLE.STYLE_DEFAULT:
                previousState = currentState;
                currentState = STATE.STATE_IDLE;
                break;
            case STYLE.STYLE_LOOP:
                if (fadingIn) FadeOut(false); else FadeIn(false);
                break;
            case STYLE.STYLE_LOOP_ONCE:
                // The first finished fade makes the count 1 and starts the opposite one, passing
                // true to keep the count; the second makes it 2 and stops. Resetting it in between
                // would loop for ever.
                loopCount++;
                if (loopCount > 1) currentState = STATE.STATE_IDLE;
                else if (fadingIn) FadeOut(true); else FadeIn(true);
                break;
        }
    }

    private void SetColor(Color c)
    {
        if (targetIsSprite) { if (fadeSprite is not null) fadeSprite.color = c; }
        else if (textObject is not null) textObject.color = c;
    }

    public void FadeIn(bool bypassLoopCountReset) => Fade(STATE.STATE_FADE_IN, bypassLoopCountReset);
    public void FadeOut(bool bypassLoopCountReset) => Fade(STATE.STATE_FADE_OUT, bypassLoopCountReset);

    /// <summary>
    /// Restarts from progress 0, so a fade asked for midway begins at its full start colour, not at
    /// the one showing.
    /// </summary>
    private void Fade(STATE state, bool bypass)
    {
        interpolator.reset();
        interpolator.start();
        currentState = state;
        if (!bypass) loopCount = 0;
    }

    /// <summary>
    /// Paints at once but leaves currentState alone, so a fade still running paints over it in the
    /// next Update.
    /// </summary>
    public void SetFadedIn()
    {
        SetColor(fadedInColor);
        previousState = STATE.STATE_FADE_IN;
    }

    public void SetFadedOut()
    {
        SetColor(fadedOutColor);
        previousState = STATE.STATE_FADE_OUT;
    }

    public bool IsIdle() => style != STYLE.STYLE_LOOP && currentState == STATE.STATE_IDLE;

    public void UpdateInterpolationTime(float t)
    {
        interpolationTime = t;
        // This also resets the interpolator, so a running fade begins again with the new duration.
        interpolator.updateParameters(t, 0f, 0f);
    }
}
