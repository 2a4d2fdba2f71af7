using System.Numerics;
using Pellmoor.Engine;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.UI;

/// <summary>
/// An on/off switch drawn at the right end of a button: a track that turns green when on and a knob that
/// slides across, with a tick or a cross on it. It only shows a state; the button's screen sets it.
/// </summary>
public sealed class clUiSwitch : Behaviour
{
    public const float cWIDTH = 1.0f;
    public const float cHEIGHT = 0.52f;
    /// <summary>Seconds the knob takes to cross.</summary>
    public const float cSLIDE_TIME = 0.12f;

    public SpriteRenderer? track, knob, mark;
    public bool isOn;

    private float _position;

    public static readonly Color OnTrack = Color.Hex("#33c463");
    public static readonly Color OffTrack = Color.Hex("#2a3160");
    public static readonly Color OnMark = Color.Hex("#1c8840");
    public static readonly Color OffMark = Color.Hex("#5d6380");

    /// <summary>Builds a switch centred at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static clUiSwitch Build(Transform parent, Vector3 at, bool on)
    {
        var root = clUiKit.Node(parent, "Switch", at);
        var s = root.AddComponent<clUiSwitch>();
        s.track = clUiKit.Rect(root.transform, "Track", Vector3.Zero, new Vector2(cWIDTH, cHEIGHT), cHEIGHT * 0.5f, OffTrack);
        s.knob = clUiKit.Rect(root.transform, "Knob", new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(cHEIGHT - 0.08f, cHEIGHT - 0.08f),
            (cHEIGHT - 0.08f) * 0.5f, Color.white);
        s.mark = clUiKit.Rect(s.knob.transform, "Mark", new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(0.26f, 0.26f), 0f, OffMark, clUiIcons.CrossMark);
        s.SetOn(on, animate: false);
        return s;
    }

    public void SetOn(bool on, bool animate = true)
    {
        isOn = on;
        if (track is not null) track.color = on ? OnTrack : OffTrack;
        if (mark is not null)
        {
            mark.sprite = on ? clUiIcons.CheckMark : clUiIcons.CrossMark;
            mark.color = on ? OnMark : OffMark;
        }
        if (!animate) Place(on ? 1f : 0f);
    }

    protected override void Update()
    {
        float target = isOn ? 1f : 0f;
        if (_position == target) return;
        float step = clInterpolator.GetInterfaceTimeStep() / cSLIDE_TIME;
        Place(_position < target ? MathF.Min(target, _position + step) : MathF.Max(target, _position - step));
    }

    private void Place(float position)
    {
        _position = position;
        if (knob is null) return;
        float travel = (cWIDTH - cHEIGHT) * 0.5f;
        var p = knob.transform.localPosition;
        knob.transform.localPosition = new Vector3(-travel + 2f * travel * position, p.Y, p.Z);
    }
}
