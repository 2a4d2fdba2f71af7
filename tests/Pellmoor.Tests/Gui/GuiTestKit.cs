using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.GuiTests;

/// <summary>A behaviour whose overlay pass runs whatever the test gives it.</summary>
internal sealed class GuiProbe : Behaviour
{
    public Action? draw;
    protected override void OnGUI() => draw?.Invoke();

    public static GuiProbe Add(Action draw)
    {
        var p = new GameObject("gui").AddComponent<GuiProbe>();
        p.draw = draw;
        return p;
    }
}

/// <summary>Scripted input plus a mouse wheel, which the script alone does not drive.</summary>
internal sealed class WheelInput(ScriptedInput inner) : IInputSource
{
    private float _pending;

    public void Scroll(float notches) => _pending += notches;

    public void Poll(InputState state)
    {
        inner.Poll(state);
        state.scrollDelta = new Vector2(0f, _pending);
        _pending = 0f;
    }
}

internal static class GuiKit
{
    /// <summary>The screen position (origin bottom left) of a point given in GUI space (origin top left).</summary>
    public static Vector2 At(float guiX, float guiY) => new(guiX, Screen.height - guiY);

    public static GuiCommand[] Commands() => Gui.Commands.ToArray();

    public static GuiCommand Text(string text) => Assert.Single(Commands(), c => c.kind == GuiCommandKind.Text && c.text == text);
}
