using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Snake;

/// <summary>
/// Turns the raw pointer (first touch on a touch device, primary mouse button on a desktop) into one
/// discrete action: a tap or a swipe in one of four screen directions. A swipe is reported the moment the
/// pointer has moved far enough, without waiting for the release, and only one swipe is taken per touch:
/// once an action is consumed nothing is tracked until the pointer has been lifted.
/// </summary>
public sealed class clInputManager : Behaviour
{
    public enum eAction
    {
        NONE = 0,
        TAP = 1,
        SWIPE_UP = 2,
        SWIPE_DOWN = 3,
        SWIPE_LEFT = 4,
        SWIPE_RIGHT = 5,
    }

    /// <summary>Seconds an unconsumed action stays readable.</summary>
    public const float DEFAULT_ACTION_TTL = 0.25f;
    /// <summary>Movement in raw device pixels above which a gesture is a swipe (deliberately not scaled to the virtual screen).</summary>
    public const float TAP_MOVEMENT_THRESHOLD = 160.0f;

    public Vector2 touchDownPos;
    public Vector2 touchUpPos;
    public Vector2 inputPos;
    public Vector2 touchDelta;
    public float touchDownTimeStamp;
    public float touchUpTimeStamp;
    public float touchDurationDelta;
    public bool hadInputLastFrame;
    public bool hasInput;
    public eAction action;
    public float actionTimeToLive;
    /// <summary>The pointer has been up since the last consumed action.</summary>
    public bool hasReleased = true;

    /// <summary>Clears the gesture and the action; <see cref="hasReleased"/> is kept so a held finger stays blocked.</summary>
    public void Init()
    {
        touchDownPos = Vector2.Zero;
        touchUpPos = Vector2.Zero;
        inputPos = Vector2.Zero;
        touchDelta = Vector2.Zero;
        touchDownTimeStamp = 0f;
        touchUpTimeStamp = 0f;
        touchDurationDelta = 0f;
        actionTimeToLive = 0f;
        hadInputLastFrame = false;
        hasInput = false;
        action = eAction.NONE;
    }

    /// <summary>Once per frame, while the player can steer.</summary>
    public void Process()
    {
        hasInput = false;
        bool pointerDown = ReadPointer(out var pointer);
        if (!pointerDown) hasReleased = true;

        // After a consumed action the rest of that touch is ignored, and the action does not age either.
        if (!hasReleased) return;

        // On a desktop the arrow keys (and W A S D) and a gamepad's d-pad or stick steer too, each press as one swipe.
        if (!pointerDown && Input.isDesktop && KeyAction() is var key && key != eAction.NONE)
        {
            action = key;
            actionTimeToLive = DEFAULT_ACTION_TTL;
        }

        if (pointerDown)
        {
            hasInput = true;
            inputPos = pointer;
        }

        if (hadInputLastFrame)
        {
            if (pointerDown)
            {
                touchUpPos = pointer;
                touchUpTimeStamp = Time.time;
                touchDelta = touchUpPos - touchDownPos;
                if (touchDelta.Length() > TAP_MOVEMENT_THRESHOLD) EvaluateNow();
            }
            else
            {
                EvaluateNow();
            }
        }
        else if (pointerDown)
        {
            touchDownPos = pointer;
            touchUpPos = pointer;
            touchDownTimeStamp = Time.time;
            hadInputLastFrame = true;
        }

        if (actionTimeToLive > 0f)
        {
            actionTimeToLive -= Time.deltaTime;
            if (actionTimeToLive < 0f)
            {
                action = eAction.NONE;
                actionTimeToLive = 0f;
            }
        }
    }

    /// <summary>Takes the action: it is cleared and nothing more is read until the pointer is lifted.</summary>
    public void ConsumeAction()
    {
        hasReleased = false;
        action = eAction.NONE;
        actionTimeToLive = 0f;
    }

    private void EvaluateNow()
    {
        touchDurationDelta = touchUpTimeStamp - touchDownTimeStamp;
        touchDelta = touchUpPos - touchDownPos;
        hadInputLastFrame = false;
        EvaluateAction();
    }

    private void EvaluateAction()
    {
        if (touchDelta.Length() > TAP_MOVEMENT_THRESHOLD)
        {
            float ax = MathF.Abs(touchDelta.X), ay = MathF.Abs(touchDelta.Y);
            // Screen y grows upward; a perfect diagonal counts as vertical.
            if (ax > ay) action = touchDelta.X > 0f ? eAction.SWIPE_RIGHT : eAction.SWIPE_LEFT;
            else action = touchDelta.Y > 0f ? eAction.SWIPE_UP : eAction.SWIPE_DOWN;
        }
        else
        {
            action = eAction.TAP;
        }
        actionTimeToLive = DEFAULT_ACTION_TTL;
    }

    private static eAction KeyAction()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Pad(GamepadButton.DPadUp, GamepadButton.StickUp)) return eAction.SWIPE_UP;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S) || Pad(GamepadButton.DPadDown, GamepadButton.StickDown)) return eAction.SWIPE_DOWN;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A) || Pad(GamepadButton.DPadLeft, GamepadButton.StickLeft)) return eAction.SWIPE_LEFT;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D) || Pad(GamepadButton.DPadRight, GamepadButton.StickRight)) return eAction.SWIPE_RIGHT;
        return eAction.NONE;
    }

    private static bool Pad(GamepadButton dpad, GamepadButton stick) => Input.GetGamepadButtonDown(dpad) || Input.GetGamepadButtonDown(stick);

    /// <summary>The pointer position while it is down: the mouse with the primary button on a desktop, else the first touch.</summary>
    private static bool ReadPointer(out Vector2 position)
    {
        if (Input.isDesktop)
        {
            var m = Input.mousePosition;
            position = new Vector2(m.X, m.Y);
            return Input.GetMouseButton(0);
        }
        if (Input.touchCount > 0)
        {
            position = Input.GetTouch(0).position;
            return true;
        }
        position = Vector2.Zero;
        return false;
    }
}
