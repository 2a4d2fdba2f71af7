using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The window's mouse and keyboard as engine input: the pointer mapped through the letterbox into virtual
/// screen pixels with the origin at the bottom left, buttons in the engine's order (0 left, 1 right, 2 middle).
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
        state.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.scrollDelta = Raylib.GetMouseWheelMoveV();
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
            state.keys[i] = map[i] != KeyboardKey.Null && Raylib.IsKeyDown(map[i]);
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
    }

    /// <summary>More than raylib's own queue holds (16), so the loop always empties it.</summary>
    private const int cMAX_PRESSES_PER_FRAME = 64;
}
