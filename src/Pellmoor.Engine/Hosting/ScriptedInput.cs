using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Input for tests and tools: a queue of per-frame steps (press, drag over N frames, release, keys).
/// Each frame consumes one step; with the queue empty the pointer stays as it was.
/// In mobile mode the pointer is also reported as touch 0 with the matching phases.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<ScriptedInput>> _steps = new();
    private Vector2 _pointer;
    private Vector2 _lastReported;
    private bool _down;
    private bool _wasDown;
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysThisFrame = new();
    private readonly HashSet<KeyCode> _keysTapped = new();
    private readonly HashSet<GamepadButton> _padThisFrame = new();

    /// <summary>False reports a touch device (touches instead of a mouse).</summary>
    public bool Desktop { get; set; } = true;

    public int Pending => _steps.Count;
    public Vector2 Pointer => _pointer;
    public bool IsDown => _down;

    public ScriptedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
        return this;
    }

    public ScriptedInput MoveTo(Vector2 position)
    {
        _steps.Enqueue(s => s._pointer = position);
        return this;
    }

    public ScriptedInput Press(Vector2 position)
    {
        _steps.Enqueue(s => { s._pointer = position; s._down = true; });
        return this;
    }

    public ScriptedInput Release()
    {
        _steps.Enqueue(s => s._down = false);
        return this;
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in <paramref name="frames"/> equal steps.</summary>
    public ScriptedInput DragTo(Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Vector2? from = null;
        for (int i = 1; i <= frames; i++)
        {
            int k = i;
            _steps.Enqueue(s =>
            {
                from ??= s._pointer;
                s._pointer = Vector2.Lerp(from.Value, to, k / (float)frames);
                s._down = true;
            });
        }
        return this;
    }

    /// <summary>Press at <paramref name="from"/>, drag to <paramref name="to"/> over N frames, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames) => Press(from).DragTo(to, frames).Release();

    public ScriptedInput Tap(Vector2 position) => Press(position).Release();

    /// <summary>Holds a key for one frame.</summary>
    public ScriptedInput Key(KeyCode key)
    {
        _steps.Enqueue(s => s._keysThisFrame.Add(key));
        return this;
    }

    /// <summary>A tap pressed and released between two frames: counted as a press, never seen held.</summary>
    public ScriptedInput TapKeyBetweenFrames(KeyCode key)
    {
        _steps.Enqueue(s => s._keysTapped.Add(key));
        return this;
    }

    /// <summary>Holds a gamepad button for one frame.</summary>
    public ScriptedInput Pad(GamepadButton button)
    {
        _steps.Enqueue(s => s._padThisFrame.Add(button));
        return this;
    }

    public ScriptedInput HoldKey(KeyCode key, bool held)
    {
        _steps.Enqueue(s => { if (held) s._keysHeld.Add(key); else s._keysHeld.Remove(key); });
        return this;
    }

    public void Poll(InputState state)
    {
        _keysThisFrame.Clear();
        _keysTapped.Clear();
        _padThisFrame.Clear();
        if (_steps.Count > 0) _steps.Dequeue()(this);
        state.isDesktop = Desktop;
        state.mousePresent = Desktop;
        state.mousePosition = _pointer;
        state.mouseButtons[0] = _down;
        Array.Clear(state.keys);
        foreach (var k in _keysHeld) state.keys[(int)k] = true;
        foreach (var k in _keysThisFrame) state.keys[(int)k] = true;
        Array.Clear(state.keyPresses);
        foreach (var k in _keysTapped) state.keyPresses[(int)k]++;
        Array.Clear(state.gamepadButtons);
        foreach (var b in _padThisFrame) state.gamepadButtons[(int)b] = true;
        state.touchCount = 0;
        if (!Desktop && (_down || _wasDown))
        {
            var phase = _down && !_wasDown ? TouchPhase.Began
                : !_down ? TouchPhase.Ended
                : _pointer != _lastReported ? TouchPhase.Moved : TouchPhase.Stationary;
            state.touches[0] = new Touch { fingerId = 0, position = _pointer, deltaPosition = _wasDown ? _pointer - _lastReported : Vector2.Zero, phase = phase, tapCount = 1 };
            state.touchCount = 1;
        }
        _wasDown = _down;
        _lastReported = _pointer;
    }
}
