using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Content.Scenes;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 20f;

    protected override void Update() =>
        transform.rotation = Mathf.Euler(0f, degreesPerSecond * Time.deltaTime, 0f) * transform.rotation;
}

/// <summary>Moves its object round an ellipse, bobbing a little, one turn every few seconds.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 centre;
    public Vector2 radius = Vector2.One;
    public float secondsPerTurn = 3f;

    protected override void Update()
    {
        float a = Time.time / MathF.Max(secondsPerTurn, 0.01f) * 2f * MathF.PI;
        transform.position = centre + new Vector3(MathF.Cos(a) * radius.X, 0.25f * MathF.Sin(2f * a), MathF.Sin(a) * radius.Y);
    }
}

/// <summary>
/// The overlay's frame-time label: the average frame time and rate over the last half second, centred on a
/// point of the menu camera's world (so it stays in its corner of the panel at any screen size). The label
/// texts are cached by value, so after the first few seconds no frame allocates.
/// </summary>
public sealed class FrameTimeLabel : Behaviour
{
    public Camera? anchorCamera;
    public Vector3 anchor;

    /// <summary>What a label looks like (its characters must be in the font).</summary>
    public const string Sample = "0123456789.  ms · fps";

    private static readonly Dictionary<int, string> Cache = new();

    public static void ResetStatic() => Cache.Clear();
    private readonly GuiStyle _style = new()
    {
        fontSize = 15,
        alignment = GuiAlignment.MiddleCenter,
        textColor = new Color(0.85f, 0.9f, 1f, 0.85f),
        background = new Color(0f, 0f, 0f, 0.35f),
    };
    private float _sum;
    private int _frames;
    private string _text = "";

    protected override void Update()
    {
        _sum += Time.unscaledDeltaTime;
        _frames++;
        if (_sum < 0.5f && _text.Length > 0) return;
        int tenths = Math.Clamp((int)MathF.Round(_sum / Math.Max(1, _frames) * 10000f), 1, 9999);
        if (!Cache.TryGetValue(tenths, out var text))
        {
            float ms = tenths / 10f;
            text = FormattableString.Invariant($"{ms:0.0} ms · {MathF.Round(1000f / ms):0} fps");
            Cache[tenths] = text;
        }
        _text = text;
        _sum = 0f;
        _frames = 0;
    }

    protected override void OnGUI()
    {
        float scale = Screen.height / 1024f;
        _style.fontSize = Math.Max(9, (int)MathF.Round(15f * scale));
        var at = anchorCamera is null ? new Vector3(Screen.width - 90f, Screen.height - 25f, 0f) : anchorCamera.WorldToScreenPoint(anchor);
        float w = 150f * scale, h = 24f * scale;
        Gui.depth = -10;
        // GUI rectangles count from the top; screen points from the bottom.
        Gui.Label(new Rect(at.X - w * 0.5f, Screen.height - at.Y - h * 0.5f, w, h), _text, _style);
    }
}
