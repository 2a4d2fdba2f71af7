/*
 * Blinks by toggling the enabled flag of a renderer, so the object stays active and its Update
 * keeps running. Start finds the renderer for the chosen target type, applies the mode's first
 * look and begins at once only with autoStart; otherwise Blink begins the sequence. Update then
 * switches the look whenever the period has passed, and in the counted modes goes idle once both
 * the count and the wanted final look are reached. Call Blink after Start, which finds the
 * renderer and sets the state anew.
 */
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>Switches an element's renderer on and off at a fixed period, for ever or a counted number of times (game time).</summary>
public sealed class clMenuBlink : Behaviour
{
    public enum eBlinkMode
    {
        ENDLESS_START_ACTIVE = 0,
        ENDLESS_START_INACTIVE = 1,
        COUNT_START_ACTIVE_END_ACTIVE = 2,
        COUNT_START_ACTIVE_END_INACTIVE = 3,
        COUNT_START_INACTIVE_END_ACTIVE = 4,
        COUNT_START_INACTIVE_END_INACTIVE = 5,
    }

    public enum eBlinkState { BLINKING = 0, IDLE = 1 }
    public enum eTargetType { SPRITE_RENDERER = 0, TEXT_MESH = 1, MESH = 2, GLYPHCAST = 3 }

    public eBlinkMode blinkMode = eBlinkMode.ENDLESS_START_ACTIVE;
    public eBlinkState currentState;
    public eTargetType targetType = eTargetType.SPRITE_RENDERER;
    public SpriteRenderer? srTarget;
    public TextMesh? textMeshTarget;
    public MeshRenderer? meshTarget;
    /// <summary>The text whose object's mesh renderer is switched in the <see cref="eTargetType.GLYPHCAST"/> mode.</summary>
    public TextMesh? glyphcastTarget;
    public int targetBlinkCount = 5;
    /// <summary>
    /// Seconds between two switches, not a rate: at 0.5 a full on-and-off cycle takes about one
    /// second.
    /// </summary>
    public float frequency = 1f;
    public bool autoStart;
    public bool isShowing;
    public float elapsedTime;
    public int blinkCount;

    protected override void Start()
    {
        switch (targetType)
        {
            case eTargetType.SPRITE_RENDERER:
                srTarget ??= GetComponent<SpriteRenderer>();
                if (srTarget is null) Log.Error("ERROR: No sprite renderer set or available on gameobject: " + gameObject.name, this);
                break;
            case eTargetType.TEXT_MESH:
                // A text is drawn by the mesh renderer on its own object, so that renderer
                // replaces whatever meshTarget held. The MESH type, by contrast, keeps an assigned
                // meshTarget and searches only when there is none.
                meshTarget = (textMeshTarget?.gameObject ?? gameObject).GetComponent<MeshRenderer>();
                if (meshTarget is null) Log.Error("ERROR: No meshRenderer found on textMesh target or the object: " + gameObject.name, this);
                break;
            case eTargetType.MESH:
                meshTarget ??= GetComponent<MeshRenderer>();
                if (meshTarget is null) Log.Error("ERROR: No meshRenderer found on target or the object: " + gameObject.name, this);
                break;
            case eTargetType.GLYPHCAST:
                meshTarget = (glyphcastTarget?.gameObject ?? gameObject).GetComponent<MeshRenderer>();
                if (meshTarget is null) Log.Error("ERROR: No meshRenderer found on glyphcast target or the object: " + gameObject.name, this);
                break;
        }
        isShowing = StartsShown(blinkMode);
        SetTargetState(isShowing);
        elapsedTime = 0f;
        blinkCount = 0;
        currentState = autoStart ? eBlinkState.BLINKING : eBlinkState.IDLE;
    }

    private static bool StartsShown(eBlinkMode m) => m is eBlinkMode.ENDLESS_START_ACTIVE or eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE or eBlinkMode.COUNT_START_ACTIVE_END_INACTIVE;
    private static bool EndsShown(eBlinkMode m) => m is eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE or eBlinkMode.COUNT_START_INACTIVE_END_ACTIVE;
    /// <summary>
    /// Relies on the numeric order of the enum: both endless modes must stay below
    /// COUNT_START_ACTIVE_END_ACTIVE, and counted ones at or above it.
    /// </summary>
    private static bool Counted(eBlinkMode m) => m >= eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE;

    public void Blink()
    {
        isShowing = StartsShown(blinkMode);
        SetTargetState(isShowing);
        elapsedTime = 0f;
        blinkCount = 0;
        currentState = eBlinkState.BLINKING;
    }

    /// <summary>
    /// Changes only the renderer, not isShowing, so a call from outside lasts until the next
    /// switch, which goes by isShowing.
    /// </summary>
    public void SetTargetState(bool state)
    {
        if (targetType == eTargetType.SPRITE_RENDERER) { if (srTarget is not null) srTarget.enabled = state; }
        else if (meshTarget is not null) meshTarget.enabled = state;
    }

    protected override void Update()
    {
        if (currentState != eBlinkState.BLINKING) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < frequency) return;
        elapsedTime = 0f;
        isShowing = !isShowing;
        SetTargetState(isShowing);
        if (!Counted(blinkMode)) return;
        blinkCount++;
        // The count is of single switches and is a minimum, since the final look must match too.
        // With a target of 5, starting and ending active stops at switch 6, because switch 5
        // leaves the element hidden; starting active and ending inactive stops at 5.
        if (blinkCount >= targetBlinkCount && isShowing == EndsShown(blinkMode)) currentState = eBlinkState.IDLE;
    }
}
