namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The window's input with key taps played in at given frames (a tap is down for its one frame and counts as
/// one press), so a window run can reach a screen a key opens at a known moment.
/// </summary>
internal sealed class KeyTapInput(IInputSource inner, IReadOnlyList<(int frame, KeyCode key)> taps) : IInputSource
{
    private int _frame;

    public void Poll(InputState state)
    {
        inner.Poll(state);
        // Polled once before each frame: this is the frame about to run.
        _frame++;
        for (int i = 0; i < taps.Count; i++)
        {
            var (frame, key) = taps[i];
            if (frame != _frame || key <= KeyCode.None || key >= KeyCode.Count) continue;
            state.keys[(int)key] = true;
            state.keyPresses[(int)key]++;
        }
    }
}
