/*
 * Runs a scale move as one or two legs of an interpolator. ScaleIn and ScaleOut load the times,
 * start the interpolator and set currentState; Update then advances it, blends between the two
 * ends of the current leg and, on DIR_CHANGED, lets the style choose between stopping and starting
 * the opposite leg. loopCount tells the first leg from the second. Awake has to run before Update,
 * because it fills scaleSprite and builds the interpolator from the configured times.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Scales an element between an "out" and an "in" scale: once, back and forth for ever, there and back once, or
/// with an overshoot past the in scale. Driven by an interpolator, so it keeps going while the game is paused.
/// </summary>
public sealed class clMenuScaler : Behaviour
{
    public enum STATE { STATE_SCALE_IN = 0, STATE_IDLE = 1, STATE_SCALE_OUT = 2, STATE_OVERSHOT_IN = 3, STATE_OVERSHOT_OUT = 4 }
    public enum STYLE { STYLE_DEFAULT = 0, STYLE_LOOP = 1, STYLE_LOOP_ONCE = 2, STYLE_OVERSHOT = 3 }

    public STATE initialState = STATE.STATE_IDLE;
    public STYLE style = STYLE.STYLE_DEFAULT;
    public STATE currentState;
    public GameObject? scaleSprite;
    public Vector3 scaledOutScale = Vector3.Zero;
    public Vector3 scaledInScale = Vector3.One;
    public float overshot;
    public bool proportionalOvershotTime;
    public float interpolationTime = 1f;
    public float interpolationLoopDelay;
    public clInterpolator interpolator = new(1f, 0f, 0f, false);
    public int loopCount;
    public bool DEBUG_SCALE_OUT_REQUEST;
    public bool DEBUG_SCALE_IN_REQUEST;

    protected override void Awake()
    {
        currentState = initialState;
        if (scaleSprite is null) scaleSprite = gameObject;
        interpolator = new clInterpolator(interpolationTime, 0f, interpolationLoopDelay, false);
        loopCount = 0;
        // The element is posed where the named move begins, so a scale-out starts from the in
        // scale; other initial states leave the scale untouched.
        if (initialState == STATE.STATE_SCALE_OUT) scaleSprite.transform.localScale = scaledInScale;
        else if (initialState == STATE.STATE_SCALE_IN) scaleSprite.transform.localScale = scaledOutScale;
    }

    protected override void Update()
    {
        if (DEBUG_SCALE_IN_REQUEST) { DEBUG_SCALE_IN_REQUEST = false; ScaleIn(false); }
        if (DEBUG_SCALE_OUT_REQUEST) { DEBUG_SCALE_OUT_REQUEST = false; ScaleOut(false); }
        if (currentState != STATE.STATE_SCALE_IN && currentState != STATE.STATE_SCALE_OUT) return;

        int result = interpolator.process();
        float t = Mathf.Clamp01(interpolator.currentIntepolationValue);
        var over = scaledInScale + new Vector3(overshot);
        bool overshoot = style == STYLE.STYLE_OVERSHOT;
        Vector3 from, to;
        // With an overshoot the second leg runs in the opposite state yet finishes the first
        // request, so loopCount is needed to pick the ends. For scales 0 and 1 and an overshot of
        // 0.2, ScaleIn goes 0 to 1.2 in STATE_SCALE_IN, then 1.2 to 1 in STATE_SCALE_OUT.
        if (currentState == STATE.STATE_SCALE_IN)
        {
            if (overshoot && loopCount == 0) (from, to) = (scaledOutScale, over);
            else if (overshoot) (from, to) = (over, scaledOutScale);
            else (from, to) = (scaledOutScale, scaledInScale);
        }
        else
        {
            if (overshoot && loopCount == 0) (from, to) = (scaledInScale, over);
            else if (overshoot) (from, to) = (over, scaledInScale);
            else (from, to) = (scaledInScale, scaledOutScale);
        }
        scaleSprite!.transform.localScale = Vector3.Lerp(from, to, t);

        if (result != clInterpolator.DIR_CHANGED) return;
        bool wasIn = currentState == STATE.STATE_SCALE_IN;
        switch (style)
        {
            case STYLE.STYLE_DEFAULT:
                currentState = STATE.STATE_IDLE;
                break;
            case STYLE.STYLE_LOOP:
                if (wasIn) ScaleOut(false); else ScaleIn(false);
                break;
            case STYLE.STYLE_LOOP_ONCE:
                loopCount++;
                // The first leg leaves the count at 1 and starts the way back, the second makes it
                // 2 and stops. Passing true keeps the count; a reset here would make the movement
                // endless.
                if (loopCount > 1) currentState = STATE.STATE_IDLE;
                else if (wasIn) ScaleOut(true); else ScaleIn(true);
                break;
            case STYLE.STYLE_OVERSHOT:
                if (loopCount != 0) currentState = STATE.STATE_IDLE;
                else
                {
                    loopCount = 1;
                    if (wasIn) ScaleOut(true); else ScaleIn(true);
                }
                break;
        }
    }

    public void ScaleIn(bool bypassLoopCountReset)
    {
        if (!bypassLoopCountReset) loopCount = 0;
        interpolator.updateParameters(interpolationTime, 0f, interpolationLoopDelay);
        interpolator.start();
        currentState = STATE.STATE_SCALE_IN;
    }

    public void ScaleOut(bool bypassLoopCountReset)
    {
        if (!bypassLoopCountReset) loopCount = 0;
        // In the overshoot style this state covers the short stretch between the in scale and the
        // peak, whichever way the move was requested. An interpolationTime of 1 and an overshot of
        // 0.2 give it a time of 0.2, while ScaleIn keeps the full time for the long stretch.
        if (style == STYLE.STYLE_OVERSHOT && proportionalOvershotTime)
            interpolator.updateParameters(interpolationTime * overshot, 0f, interpolationLoopDelay * overshot);
        else
            interpolator.updateParameters(interpolationTime, 0f, interpolationLoopDelay);
        interpolator.start();
        currentState = STATE.STATE_SCALE_OUT;
    }

    public void SetScaledIn()
    {
        (scaleSprite ?? gameObject).transform.localScale = scaledInScale;
        currentState = STATE.STATE_IDLE;
    }

    public void SetScaledOut()
    {
        (scaleSprite ?? gameObject).transform.localScale = scaledOutScale;
        currentState = STATE.STATE_IDLE;
    }

    /// <summary>
    /// In STYLE_LOOP this stays false even after SetScaledIn or SetScaledOut has stopped the
    /// movement, so don't wait on it there.
    /// </summary>
    public bool IsIdle() => style != STYLE.STYLE_LOOP && currentState == STATE.STATE_IDLE;
}
