using System.Numerics;

namespace Pellmoor.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen position in pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    BackQuote, Minus, Equals, Plus, PageUp, PageDown, Home, End,
    Count,
}

/// <summary>
/// The buttons of the first gamepad. The left stick is reported as four more buttons, held while the stick is
/// pushed well into that direction, so a push has a press edge like a button.
/// </summary>
public enum GamepadButton
{
    DPadUp, DPadRight, DPadDown, DPadLeft,
    /// <summary>The bottom face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    A,
    /// <summary>The right face button (B, circle).</summary>
    B,
    X, Y, Start, Back,
    StickUp, StickRight, StickDown, StickLeft,
    Count,
}

/// <summary>What an input source reports for one frame. Sources fill it; <see cref="Input"/> derives the edges.</summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    public readonly Touch[] touches = new Touch[MaxTouches];
    public int touchCount;
    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public Vector2 mousePosition;
    public bool mousePresent = true;
    public readonly bool[] mouseButtons = new bool[3];
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    /// <summary>
    /// Presses of each key since the last frame, counted from the system's key events: a tap that is pressed and
    /// released between two frames is never seen held, but counts here. Sources that only sample may leave it 0.
    /// </summary>
    public readonly int[] keyPresses = new int[(int)KeyCode.Count];
    public Vector2 scrollDelta;
    public readonly bool[] gamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>True on a desktop (mouse and keyboard), false on a touch device.</summary>
    public bool isDesktop = true;

    public void CopyTo(InputState other)
    {
        Array.Copy(touches, other.touches, MaxTouches);
        other.touchCount = touchCount;
        other.mousePosition = mousePosition;
        other.mousePresent = mousePresent;
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(keyPresses, other.keyPresses, keyPresses.Length);
        other.scrollDelta = scrollDelta;
        Array.Copy(gamepadButtons, other.gamepadButtons, gamepadButtons.Length);
        other.isDesktop = isDesktop;
    }

    public void Clear()
    {
        touchCount = 0;
        Array.Clear(mouseButtons);
        Array.Clear(keys);
        Array.Clear(keyPresses);
        Array.Clear(gamepadButtons);
        scrollDelta = Vector2.Zero;
    }
}

/// <summary>Fills the input state of the coming frame (the window's mouse and keys, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>Input as game code reads it: this frame's state and what changed since the last one.</summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly InputState Previous = new();

    public static Vector3 mousePosition => new(Current.mousePosition.X, Current.mousePosition.Y, 0f);
    public static bool mousePresent => Current.mousePresent;
    public static Vector2 mouseScrollDelta => Current.scrollDelta;
    public static int touchCount => Current.touchCount;
    public static bool touchSupported => !Current.isDesktop;
    /// <summary>True on a desktop, false on a touch device.</summary>
    public static bool isDesktop => Current.isDesktop;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)Current.touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Current.touches[index];
    }

    public static bool GetMouseButton(int button) => (uint)button < 3 && Current.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && Current.mouseButtons[button] && !Previous.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !Current.mouseButtons[button] && Previous.mouseButtons[button];

    public static bool GetKey(KeyCode key) => Current.keys[(int)key];

    /// <summary>The key went down since the last frame: seen held now and not before, or a press was counted (a tap between frames).</summary>
    public static bool GetKeyDown(KeyCode key) => GetKeyPressCount(key) > 0;

    /// <summary>Presses of the key since the last frame (a press seen only by the key being held counts once).</summary>
    public static int GetKeyPressCount(KeyCode key)
    {
        int k = (int)key;
        int counted = Current.keyPresses[k];
        return counted > 0 ? counted : Current.keys[k] && !Previous.keys[k] ? 1 : 0;
    }
    public static bool GetKeyUp(KeyCode key) => !Current.keys[(int)key] && Previous.keys[(int)key];

    public static bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && Current.gamepadButtons[(int)button];
    public static bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < (uint)GamepadButton.Count && Current.gamepadButtons[(int)button] && !Previous.gamepadButtons[(int)button];

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < (int)KeyCode.Count; i++)
                if ((Current.keys[i] && !Previous.keys[i]) || Current.keyPresses[i] > 0) return true;
            for (int b = 0; b < 3; b++)
                if (GetMouseButtonDown(b)) return true;
            return false;
        }
    }

    internal static void Reset()
    {
        Fresh(Current);
        Fresh(Previous);
    }

    private static void Fresh(InputState s)
    {
        s.Clear();
        Array.Clear(s.touches);
        s.mousePosition = Vector2.Zero;
        s.mousePresent = true;
        s.isDesktop = true;
    }

    internal static void Poll(IInputSource? source)
    {
        Current.CopyTo(Previous);
        Current.scrollDelta = Vector2.Zero;
        Array.Clear(Current.keyPresses);
        if (source is null)
        {
            Current.touchCount = 0;
            return;
        }
        source.Poll(Current);
    }
}
