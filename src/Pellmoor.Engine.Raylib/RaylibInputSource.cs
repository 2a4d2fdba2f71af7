using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The window's mouse and keyboard as engine input: the pointer mapped through the letterbox into virtual
/// screen pixels with the origin at the bottom left, buttons in the engine's order (0 left, 1 right, 2 middle),
/// and the first gamepad's d-pad, face buttons and left stick (as four direction buttons).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly Func<Letterbox> _letterbox;

    /// <param name="letterbox">Where the virtual screen sits in the window this frame.</param>
    public RaylibInputSource(Func<Letterbox> letterbox) => _letterbox = letterbox;

    public void Poll(InputState state)
    {
        state.isDesktop = true;
        state.mousePresent = true;
        state.touchCount = 0;
        state.mousePosition = _letterbox().WindowToScreen(Raylib.GetMousePosition());
        // A press and release inside one frame (a quick tap at a low frame rate) still counts as held for this frame.
        state.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.scrollDelta = Raylib.GetMouseWheelMoveV();
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
            state.keys[i] = map[i] != KeyboardKey.Null && (Raylib.IsKeyDown(map[i]) || Raylib.IsKeyPressed(map[i]));
        // The window samples keys once a frame, so a tap pressed and released between two frames is never seen
        // down; raylib queues every press since the last frame: count those.
        Array.Clear(state.keyPresses);
        for (int guard = 0; guard < cMAX_PRESSES_PER_FRAME; guard++)
        {
            int pressed = Raylib.GetKeyPressed();
            if (pressed == 0) break;
            int key = KeyMap.FromRaylib(pressed);
            if (key > 0) state.keyPresses[key]++;
        }
        PollGamepad(state.gamepadButtons);
    }

    /// <summary>How far the stick must lean before it counts as pushed in that direction.</summary>
    public const float cSTICK_THRESHOLD = 0.6f;

    private static void PollGamepad(bool[] pad)
    {
        Array.Clear(pad);
        const int first = 0;
        if (!Raylib.IsGamepadAvailable(first)) return;
        pad[(int)GamepadButton.DPadUp] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.LeftFaceUp);
        pad[(int)GamepadButton.DPadRight] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.LeftFaceRight);
        pad[(int)GamepadButton.DPadDown] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.LeftFaceDown);
        pad[(int)GamepadButton.DPadLeft] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.LeftFaceLeft);
        pad[(int)GamepadButton.A] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.RightFaceDown);
        pad[(int)GamepadButton.B] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.RightFaceRight);
        pad[(int)GamepadButton.X] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.RightFaceLeft);
        pad[(int)GamepadButton.Y] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.RightFaceUp);
        pad[(int)GamepadButton.Start] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.MiddleRight);
        pad[(int)GamepadButton.Back] = Raylib.IsGamepadButtonDown(first, Raylib_cs.GamepadButton.MiddleLeft);
        // The stick's y grows downward; only the axis leaning most counts, so a diagonal is one direction.
        float x = Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftX);
        float y = -Raylib.GetGamepadAxisMovement(first, GamepadAxis.LeftY);
        if (MathF.Abs(x) >= MathF.Abs(y))
        {
            pad[(int)GamepadButton.StickRight] = x >= cSTICK_THRESHOLD;
            pad[(int)GamepadButton.StickLeft] = x <= -cSTICK_THRESHOLD;
        }
        else
        {
            pad[(int)GamepadButton.StickUp] = y >= cSTICK_THRESHOLD;
            pad[(int)GamepadButton.StickDown] = y <= -cSTICK_THRESHOLD;
        }
    }

    /// <summary>More than raylib's own queue holds (16), so the loop always empties it.</summary>
    private const int cMAX_PRESSES_PER_FRAME = 64;
}
