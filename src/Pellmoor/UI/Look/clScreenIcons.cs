using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The white icons of the game's own screens (tinted by their sprite's colour), drawn once in code with soft
/// edges like the toolkit's: home, pause, gear, speaker on and off, retry, shop bag and a star. Drawn on first use.
/// </summary>
public static class clScreenIcons
{
    private const int cSIZE = 64;

    private static Sprite? _home;
    private static Sprite? _pause;
    private static Sprite? _gear;
    private static Sprite? _soundOn;
    private static Sprite? _soundOff;
    private static Sprite? _retry;
    private static Sprite? _bag;
    private static Sprite? _star;

    public static Sprite HomeMark => _home ??= Make("Icon Home", Home);
    public static Sprite PauseMark => _pause ??= Make("Icon Pause", Pause);
    public static Sprite GearMark => _gear ??= Make("Icon Gear", Gear);
    public static Sprite SoundOnMark => _soundOn ??= Make("Icon SoundOn", SoundOn);
    public static Sprite SoundOffMark => _soundOff ??= Make("Icon SoundOff", SoundOff);
    public static Sprite RetryMark => _retry ??= Make("Icon Retry", Retry);
    public static Sprite BagMark => _bag ??= Make("Icon Bag", Bag);
    public static Sprite StarMark => _star ??= Make("Icon Star", Star);

    /// <summary>Forgets the drawn icons (their textures belong to the world of one run; the run reset calls it).</summary>
    public static void ResetStatic() => _home = _pause = _gear = _soundOn = _soundOff = _retry = _bag = _star = null;

    /// <summary>Coverage of the icon at a point of the -1..1 square, in pixels inside the edge (positive inside).</summary>
    private delegate float Shape(Vector2 p);

    private static Sprite Make(string name, Shape shape)
    {
        var tex = new Texture2D(cSIZE, cSIZE) { name = name };
        for (int y = 0; y < cSIZE; y++)
            for (int x = 0; x < cSIZE; x++)
            {
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / cSIZE * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / cSIZE * 2f - 1f);
                    a += Mathf.Clamp01(shape(p) * cSIZE * 0.5f);
                }
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 0.25f * 255f)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, cSIZE, cSIZE), new Vector2(0.5f, 0.5f), cSIZE);
    }

    // Signed distances (positive inside), in units of the -1..1 square.
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round = 0f)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(round);
        float outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
        return -outside;
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => r - Vector2.Distance(p, c);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
        return width - Vector2.Distance(p, a + ab * t);
    }

    private static float Union(float a, float b) => MathF.Max(a, b);
    private static float Cut(float a, float b) => MathF.Min(a, -b);

    /// <summary>Inside the triangle a b c (either winding), as a distance to its nearest edge.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var e = Vector2.Normalize(b - a);
            return Vector2.Dot(p - a, new Vector2(-e.Y, e.X));
        }
        float ccw = MathF.Min(Edge(p, a, b), MathF.Min(Edge(p, b, c), Edge(p, c, a)));
        float cw = MathF.Min(Edge(p, b, a), MathF.Min(Edge(p, c, b), Edge(p, a, c)));
        return MathF.Max(ccw, cw);
    }

    private static float Home(Vector2 p)
    {
        float roof = Triangle(p, new(-0.86f, 0.02f), new(0.86f, 0.02f), new(0f, 0.78f));
        float body = Box(p, new(0f, -0.36f), new(0.56f, 0.42f), 0.06f);
        float door = Box(p, new(0f, -0.5f), new(0.15f, 0.28f));
        return Cut(Union(roof, body), door);
    }

    private static float Pause(Vector2 p) =>
        Union(Box(p, new(-0.3f, 0f), new(0.16f, 0.62f), 0.07f), Box(p, new(0.3f, 0f), new(0.16f, 0.62f), 0.07f));

    private static float Gear(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // Eight teeth: the outer radius steps up where the cosine of 8θ is high.
        float teeth = 0.62f + 0.2f * Mathf.Clamp01((MathF.Cos(8f * angle) - 0.2f) * 3f);
        float ring = teeth - r;
        return Cut(ring, Circle(p, Vector2.Zero, 0.28f));
    }

    private static float Speaker(Vector2 p)
    {
        float box = Box(p, new(-0.55f, 0f), new(0.16f, 0.24f), 0.04f);
        float cone = Triangle(p, new(-0.5f, 0f), new(-0.02f, -0.58f), new(-0.02f, 0.58f));
        return Union(box, Cut(cone, Box(p, new(-0.9f, 0f), new(0.4f, 1f))));
    }

    private static float Arc(Vector2 p, Vector2 c, float radius, float width, float maxAngle)
    {
        var d = p - c;
        float a = MathF.Abs(MathF.Atan2(d.Y, d.X));
        float ring = width - MathF.Abs(d.Length() - radius);
        return a > maxAngle ? MathF.Min(ring, -0.05f) : ring;
    }

    private static float SoundOn(Vector2 p) =>
        Union(Speaker(p), Union(Arc(p, new(-0.02f, 0f), 0.34f, 0.07f, 0.9f), Arc(p, new(-0.02f, 0f), 0.66f, 0.07f, 0.9f)));

    private static float SoundOff(Vector2 p) =>
        Union(Speaker(p), Union(Segment(p, new(0.2f, -0.28f), new(0.74f, 0.28f), 0.08f), Segment(p, new(0.2f, 0.28f), new(0.74f, -0.28f), 0.08f)));

    private static float Retry(Vector2 p)
    {
        // Three quarters of a ring, opening at the upper right, with an arrow head at its end.
        var d = p;
        float angle = MathF.Atan2(d.Y, d.X);
        float ring = 0.12f - MathF.Abs(d.Length() - 0.55f);
        if (angle > 0.15f && angle < 1.4f) ring = MathF.Min(ring, -0.05f);
        float head = Triangle(p, new(0.25f, 0.38f), new(0.86f, 0.36f), new(0.55f, 0.86f));
        return Union(ring, head);
    }

    private static float Bag(Vector2 p)
    {
        float body = Box(p, new(0f, -0.22f), new(0.62f, 0.5f), 0.1f);
        float handle = 0.09f - MathF.Abs(Vector2.Distance(p, new(0f, 0.3f)) - 0.3f);
        if (p.Y < 0.3f) handle = MathF.Min(handle, -0.05f);
        return Union(body, handle);
    }

    private static float Star(Vector2 p)
    {
        // Folded into one half-point of the five: the edge from the tip (straight up) to the inner corner.
        const float outer = 0.95f, inner = 0.4f, half = MathF.PI / 5f;
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = 2f * half;
        float a = angle - sector * MathF.Floor(angle / sector + 0.5f);
        a = MathF.Abs(a);
        float len = p.Length();
        var q = new Vector2(MathF.Sin(a) * len, MathF.Cos(a) * len);
        var tip = new Vector2(0f, outer);
        var corner = new Vector2(MathF.Sin(half) * inner, MathF.Cos(half) * inner);
        var edge = corner - tip;
        float toPoint = edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X);
        float toCentre = edge.X * (0f - tip.Y) - edge.Y * (0f - tip.X);
        float d = toPoint / edge.Length();
        return MathF.Sign(toCentre) * d;
    }
}
