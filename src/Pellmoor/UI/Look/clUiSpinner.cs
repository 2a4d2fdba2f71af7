using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>A "please wait" wheel of dots: a bright dot runs round and the ones behind it fade. Turns while the game is paused.</summary>
public sealed class clUiSpinner : Behaviour
{
    public SpriteRenderer[] dots = [];
    public Color color = Color.white;
    /// <summary>Turns per second.</summary>
    public float speed = 0.9f;

    private float _phase;

    /// <summary>Builds <paramref name="count"/> dots on a circle of <paramref name="radius"/> under <paramref name="parent"/>.</summary>
    public static clUiSpinner Build(Transform parent, Vector3 at, float radius, int count, float dotSize, Color color)
    {
        var root = clUiKit.Node(parent, "Spinner", at);
        var spinner = root.AddComponent<clUiSpinner>();
        spinner.color = color;
        spinner.dots = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.PI * 0.5f - i * 2f * MathF.PI / count;
            spinner.dots[i] = clUiKit.Rect(root.transform, "Dot " + i, new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f),
                new Vector2(dotSize, dotSize), 0f, color, clUiIcons.DotMark);
        }
        return spinner;
    }

    protected override void Update()
    {
        int n = dots.Length;
        if (n == 0) return;
        _phase = (_phase + clInterpolator.GetInterfaceTimeStep() * speed) % 1f;
        float head = _phase * n;
        for (int i = 0; i < n; i++)
        {
            // How far dot i trails the head, in dots (0 = the head).
            float behind = (head - i + n) % n;
            float k = 1f - behind / n;
            dots[i].color = color.WithAlpha(color.a * (0.18f + 0.82f * k * k));
            float s = 0.75f + 0.25f * k;
            dots[i].transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
