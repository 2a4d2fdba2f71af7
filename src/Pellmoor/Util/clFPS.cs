using System.Globalization;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>
/// The frame-time label in the upper left: a smoothed frame time in milliseconds and frames per second.
/// Hidden until its key (F3) is pressed; the key toggles it.
/// </summary>
public sealed class clFPS : Behaviour
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;
    public bool visible;
    public KeyCode toggleKey = KeyCode.F3;

    private readonly GuiStyle _style = new() { alignment = GuiAlignment.UpperLeft, textColor = Color.white };
    private string _text = "";
    private int _shownTenths = -1, _shownFps = -1;

    protected override void Update()
    {
        // The real frame time: a frozen game (time scale 0) still draws frames.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(toggleKey)) visible = !visible;
    }

    /// <summary>"{ms:0.0} ms ({fps:0.} fps)" of the smoothed frame time.</summary>
    public string mText()
    {
        float ms = deltaTime * 1000f;
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        int tenths = (int)MathF.Round(ms * 10f), whole = (int)MathF.Round(fps);
        // A new text only when what it shows changes, so the label does not allocate every frame.
        if (tenths != _shownTenths || whole != _shownFps)
        {
            _shownTenths = tenths;
            _shownFps = whole;
            _text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
        }
        return _text;
    }

    protected override void OnGUI()
    {
        if (!visible) return;
        int h = Screen.height * 2 / 100;
        _style.fontSize = Math.Max(1, h);
        Gui.Label(new Rect(0, 100, Screen.width, h), mText(), _style);
    }
}
