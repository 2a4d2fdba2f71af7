using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The interface's small white icons (tinted by their sprite's colour), drawn once in code with soft edges: a
/// tick, a cross, a play triangle, a coin, a round dot, a ring.
/// </summary>
public static partial class clUiIcons
{
    private const int cSIZE = 64;

    private static Sprite? _check, _cross, _play, _coin, _dot, _ring;

    public static Sprite CheckMark => _check ??= Make("Icon Check", Check);
    public static Sprite CrossMark => _cross ??= Make("Icon Cross", Cross);
    public static Sprite PlayMark => _play ??= Make("Icon Play", Play);
    public static Sprite CoinMark => _coin ??= Make("Icon Coin", Coin, white: false);
    public static Sprite DotMark => _dot ??= Make("Icon Dot", Dot);
    public static Sprite RingMark => _ring ??= Make("Icon Ring", Ring);

    /// <summary>Drops the drawn icons (and the backend copies their textures carry); they are drawn again on first use.</summary>
    public static void ResetStatic()
    {
        _check = _cross = _play = _coin = _dot = _ring = null;
        ResetScreenIcons();
    }

    /// <summary>Coverage (0..1) of the icon at a point of the -1..1 square.</summary>
    private delegate float Shape(Vector2 p);

    private static Sprite Make(string name, Shape shape, bool white = true)
    {
        var tex = new Texture2D(cSIZE, cSIZE) { name = name };
        for (int y = 0; y < cSIZE; y++)
            for (int x = 0; x < cSIZE; x++)
            {
                // Four samples per pixel for a smooth edge.
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / cSIZE * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / cSIZE * 2f - 1f);
                    a += Mathf.Clamp01(shape(p));
                }
                a *= 0.25f;
                var c = white ? new Color32(255, 255, 255, (byte)(a * 255f)) : CoinColour(x, y, a);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, cSIZE, cSIZE), new Vector2(0.5f, 0.5f), cSIZE);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
        return (width - Vector2.Distance(p, a + ab * t)) * cSIZE * 0.5f;
    }

    private static float Check(Vector2 p) =>
        MathF.Max(Segment(p, new(-0.62f, 0.02f), new(-0.18f, -0.46f), 0.17f), Segment(p, new(-0.18f, -0.46f), new(0.66f, 0.52f), 0.17f));

    private static float Cross(Vector2 p) =>
        MathF.Max(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.16f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.16f));

    private static float Play(Vector2 p)
    {
        // A triangle pointing right, its corners slightly rounded by the edge blur.
        float d1 = p.X * 0.5f + p.Y * 0.866f, d2 = p.X * 0.5f - p.Y * 0.866f;
        float inside = MathF.Min(MathF.Min(0.42f - d1, 0.42f - d2), p.X + 0.52f);
        return inside * cSIZE * 0.5f;
    }

    private static float Dot(Vector2 p) => (0.9f - p.Length()) * cSIZE * 0.5f;

    private static float Ring(Vector2 p) => (0.16f - MathF.Abs(p.Length() - 0.72f)) * cSIZE * 0.5f;

    private static float Coin(Vector2 p) => (0.94f - p.Length()) * cSIZE * 0.5f;

    private static Color32 CoinColour(int x, int y, float a)
    {
        var p = new Vector2((x + 0.5f) / cSIZE * 2f - 1f, (y + 0.5f) / cSIZE * 2f - 1f);
        float d = p.Length();
        var gold = Color.Hex("#ffcf3a");
        var deep = Color.Hex("#d8901a");
        // Rim, face, a raised inner disc and a highlight at the top left.
        var c = d > 0.78f ? deep : d > 0.62f ? gold : Color.Lerp(gold, Color.Hex("#ffe27a"), Mathf.Clamp01(0.5f + p.Y * 0.6f - p.X * 0.3f));
        if (MathF.Abs(d - 0.62f) < 0.05f) c = deep;
        return new Color(c.r, c.g, c.b, a);
    }
}
