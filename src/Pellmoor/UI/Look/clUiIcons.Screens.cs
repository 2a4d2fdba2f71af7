using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The icons of the options and tutorial screens (a speaker on and muted, a globe, a back arrow, a replay arrow, a
/// lock, the colour-blind shapes, a pointing finger) and the five shapes drawn on the balls for colour-blind
/// players, white inside a dark rim so they read on every ball colour.
/// </summary>
public static partial class clUiIcons
{
    private static Sprite? _speaker, _mute, _globe, _back, _replay, _lock, _shapes, _finger;
    private static Sprite[]? _ballShapes;

    public static Sprite SpeakerMark => _speaker ??= Make("Icon Speaker", p => MathF.Max(Speaker(p), Waves(p)));
    public static Sprite MuteMark => _mute ??= Make("Icon Mute", p => MathF.Max(Speaker(p), MuteCross(p)));
    public static Sprite GlobeMark => _globe ??= Make("Icon Globe", Globe);
    public static Sprite BackMark => _back ??= Make("Icon Back", Back);
    public static Sprite ReplayMark => _replay ??= Make("Icon Replay", Replay);
    public static Sprite LockMark => _lock ??= Make("Icon Lock", Lock);
    public static Sprite ShapesMark => _shapes ??= Make("Icon Shapes", Shapes);
    public static Sprite FingerMark => _finger ??= Make("Icon Finger", Finger);

    private static Sprite[] BallShapes => _ballShapes ??=
    [
        MakeOutlined("Shape Circle", BallCircle),
        MakeOutlined("Shape Square", BallSquare),
        MakeOutlined("Shape Triangle", BallTriangle),
        MakeOutlined("Shape Diamond", BallDiamond),
        MakeOutlined("Shape Star", BallStar),
    ];

    /// <summary>Drops the screens' icons and the ball shapes, as <see cref="ResetStatic"/> does the others.</summary>
    private static void ResetScreenIcons()
    {
        _speaker = _mute = _globe = _back = _replay = _lock = _shapes = _finger = null;
        _ballShapes = null;
    }

    /// <summary>
    /// The colour-blind shape of a ball colour (red circle, green square, blue triangle, yellow diamond, pink
    /// star), or null for a value that is no ball colour.
    /// </summary>
    public static Sprite? BallShape(int ballType) => (uint)ballType < (uint)BallShapes.Length ? BallShapes[ballType] : null;

    /// <summary>A white shape with a dark rim of <paramref name="rimPixels"/> texture pixels.</summary>
    private static Sprite MakeOutlined(string name, Shape shape, float rimPixels = 5f)
    {
        var tex = new Texture2D(cSIZE, cSIZE) { name = name };
        var rim = new Color(0.08f, 0.07f, 0.16f, 1f);
        for (int y = 0; y < cSIZE; y++)
            for (int x = 0; x < cSIZE; x++)
            {
                float outer = 0f, inner = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / cSIZE * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / cSIZE * 2f - 1f);
                    float d = shape(p);
                    outer += Mathf.Clamp01(d);
                    inner += Mathf.Clamp01(d - rimPixels);
                }
                outer *= 0.25f;
                inner *= 0.25f;
                var c = Color.Lerp(rim, Color.white, outer > 0f ? inner / outer : 0f);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, outer));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, cSIZE, cSIZE), new Vector2(0.5f, 0.5f), cSIZE);
    }

    /// <summary>Signed distance (texture pixels, positive inside) to a convex or star-shaped polygon, corners in order.</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            var ab = b - a;
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Even-odd crossing of a ray towards +x.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return (inside ? best : -best) * cSIZE * 0.5f;
    }

    private static float Arc(Vector2 p, float radius, float width, float fromDegrees, float toDegrees)
    {
        float a = MathF.Atan2(p.Y, p.X) * Mathf.Rad2Deg;
        if (a < fromDegrees || a > toDegrees) return -1f;
        return (width - MathF.Abs(p.Length() - radius)) * cSIZE * 0.5f;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round, round);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
        return -outside * cSIZE * 0.5f;
    }

    private static float Speaker(Vector2 p)
    {
        ReadOnlySpan<Vector2> cone = [new(-0.78f, -0.26f), new(-0.78f, 0.26f), new(-0.44f, 0.26f), new(-0.02f, 0.66f), new(-0.02f, -0.66f), new(-0.44f, -0.26f)];
        return Polygon(p, cone);
    }

    private static float Waves(Vector2 p) =>
        MathF.Max(Arc(p - new Vector2(-0.1f, 0f), 0.38f, 0.075f, -50f, 50f), Arc(p - new Vector2(-0.1f, 0f), 0.7f, 0.075f, -50f, 50f));

    private static float MuteCross(Vector2 p) =>
        MathF.Max(Segment(p, new(0.26f, -0.28f), new(0.8f, 0.28f), 0.1f), Segment(p, new(0.26f, 0.28f), new(0.8f, -0.28f), 0.1f));

    private static float Globe(Vector2 p)
    {
        float ring = (0.08f - MathF.Abs(p.Length() - 0.78f)) * cSIZE * 0.5f;
        // The meridian: an upright ellipse of half-width 0.34.
        var e = new Vector2(p.X / 0.36f, p.Y / 0.78f);
        float meridian = (0.08f - MathF.Abs(e.Length() - 1f) * 0.36f) * cSIZE * 0.5f;
        float axis = Segment(p, new(0f, -0.78f), new(0f, 0.78f), 0.07f);
        float equator = Segment(p, new(-0.78f, 0f), new(0.78f, 0f), 0.07f);
        float north = p.Length() < 0.74f ? Segment(p, new(-0.62f, 0.4f), new(0.62f, 0.4f), 0.06f) : -1f;
        float south = p.Length() < 0.74f ? Segment(p, new(-0.62f, -0.4f), new(0.62f, -0.4f), 0.06f) : -1f;
        return MathF.Max(MathF.Max(ring, meridian), MathF.Max(MathF.Max(axis, equator), MathF.Max(north, south)));
    }

    private static float Back(Vector2 p) =>
        MathF.Max(Segment(p, new(-0.6f, 0f), new(0.66f, 0f), 0.13f),
            MathF.Max(Segment(p, new(-0.62f, 0f), new(-0.12f, 0.5f), 0.13f), Segment(p, new(-0.62f, 0f), new(-0.12f, -0.5f), 0.13f)));

    private static float Replay(Vector2 p)
    {
        float arc = Arc(p, 0.58f, 0.12f, -150f, 110f);
        // The arrow head at the arc's open end (the upper left), pointing on round the circle.
        ReadOnlySpan<Vector2> head = [new(-0.86f, 0.22f), new(-0.2f, 0.34f), new(-0.56f, -0.18f)];
        return MathF.Max(arc, Polygon(p, head));
    }

    private static float Lock(Vector2 p) =>
        MathF.Max(Box(p, new Vector2(0f, -0.28f), new Vector2(0.62f, 0.48f), 0.12f), Arc(p - new Vector2(0f, 0.2f), 0.36f, 0.1f, 0f, 180f));

    private static float Shapes(Vector2 p)
    {
        float circle = (0.36f - Vector2.Distance(p, new Vector2(-0.42f, 0.34f))) * cSIZE * 0.5f;
        ReadOnlySpan<Vector2> triangle = [new(0.1f, -0.8f), new(0.9f, -0.8f), new(0.5f, -0.02f)];
        float square = Box(p, new Vector2(-0.38f, -0.42f), new Vector2(0.34f, 0.34f), 0.04f);
        ReadOnlySpan<Vector2> diamond = [new(0.5f, 0.0f), new(0.86f, 0.4f), new(0.5f, 0.8f), new(0.14f, 0.4f)];
        return MathF.Max(MathF.Max(circle, square), MathF.Max(Polygon(p, triangle), Polygon(p, diamond)));
    }

    private static float Finger(Vector2 p)
    {
        // A fingertip pressing: a filled disc in a ring.
        float tip = (0.36f - p.Length()) * cSIZE * 0.5f;
        float ring = (0.08f - MathF.Abs(p.Length() - 0.72f)) * cSIZE * 0.5f;
        return MathF.Max(tip, ring);
    }

    private static float BallCircle(Vector2 p) => (0.8f - p.Length()) * cSIZE * 0.5f;

    private static float BallSquare(Vector2 p) => Box(p, Vector2.Zero, new Vector2(0.7f, 0.7f), 0.08f);

    private static float BallTriangle(Vector2 p)
    {
        ReadOnlySpan<Vector2> corners = [new(-0.88f, -0.66f), new(0.88f, -0.66f), new(0f, 0.9f)];
        return Polygon(p, corners);
    }

    private static float BallDiamond(Vector2 p)
    {
        ReadOnlySpan<Vector2> corners = [new(0f, -0.94f), new(0.72f, 0f), new(0f, 0.94f), new(-0.72f, 0f)];
        return Polygon(p, corners);
    }

    private static float BallStar(Vector2 p)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = (i & 1) == 0 ? 0.96f : 0.42f;
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            corners[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.04f);
        }
        return Polygon(p, corners);
    }
}
