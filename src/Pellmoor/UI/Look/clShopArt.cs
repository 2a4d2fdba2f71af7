using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The shop's art, drawn once in code into one atlas texture: the 25 ball looks (a lit, glossy ball in the
/// item's colours with its motif wrapped round it), the padlock badge of an item not bought yet and the star
/// of an item's tier.
/// </summary>
public static class clShopArt
{
    public const int cITEM_COUNT = 25;
    /// <summary>Pixels of one picture; each sits in a cell with a clear margin so filtering never bleeds.</summary>
    public const int cSIZE = 144;
    private const int cCELL = cSIZE + 8;
    private const int cCOLUMNS = 5;
    private const int cROWS = 6;
    private const float cRADIUS = 0.93f;

    /// <summary>Each item's main colour (the colour it is known by) and the colour of its motif.</summary>
    public static readonly ImmutableArray<(string main, string motif)> cCOLORS =
    [
        ("#ff5a5f", "#ff5a5f"), ("#3b82f6", "#ffffff"), ("#22c55e", "#facc15"), ("#ec4899", "#ffffff"), ("#6366f1", "#fde047"),
        ("#ef4444", "#ffffff"), ("#1f2433", "#f3f4f6"), ("#14b8a6", "#fef08a"), ("#f472b6", "#ffffff"), ("#fda4af", "#e11d48"),
        ("#facc15", "#3f2a00"), ("#1e3a8a", "#fde68a"), ("#7c3aed", "#fde047"), ("#4ade80", "#f9a8d4"), ("#ef4444", "#3b82f6"),
        ("#f97316", "#3b1d0a"), ("#c6f06a", "#ffffff"), ("#16161c", "#111111"), ("#06b6d4", "#0e7490"), ("#a78bfa", "#f5f3ff"),
        ("#dc2626", "#fca5a5"), ("#16a34a", "#ffffff"), ("#0ea5e9", "#bae6fd"), ("#f59e0b", "#fde68a"), ("#312e81", "#c084fc"),
    ];

    private static Sprite[]? _items;
    private static Sprite? _locked, _star;

    /// <summary>The 25 ball looks, by item index.</summary>
    public static Sprite[] Items
    {
        get
        {
            if (_items is null) Build();
            return _items!;
        }
    }

    /// <summary>The padlock badge shown on an item not bought yet.</summary>
    public static Sprite Locked
    {
        get
        {
            if (_locked is null) Build();
            return _locked!;
        }
    }

    /// <summary>A white five-pointed star (tinted by its renderer): the pips of an item's tier.</summary>
    public static Sprite StarMark
    {
        get
        {
            if (_star is null) Build();
            return _star!;
        }
    }

    /// <summary>The main colour of every item, by index.</summary>
    public static Color32[] MainColors()
    {
        var colors = new Color32[cCOLORS.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = Color.Hex(cCOLORS[i].main);
        return colors;
    }

    /// <summary>Draws the atlas's pixels now if this process has not yet (the game's start calls it, so the shop's first opening does not).</summary>
    public static void Prepare() => _ = Drawn.Pixels.Length;

    /// <summary>Drops the atlas's texture and sprites (and the backend's copy the texture carries); made again on first use.</summary>
    public static void ResetStatic()
    {
        _items = null;
        _locked = _star = null;
    }

    private static Sprite CellSprite(Texture2D tex, int cell, string name)
    {
        int x0 = cell % cCOLUMNS * cCELL + 4, y0 = cell / cCOLUMNS * cCELL + 4;
        var s = Sprite.Create(tex, new Rect(x0, y0, cSIZE, cSIZE), new Vector2(0.5f, 0.5f), cSIZE);
        s.name = name;
        return s;
    }

    private static void Build()
    {
        var tex = new Texture2D(cWIDTH, cHEIGHT) { name = "Store Atlas" };
        tex.SetPixels32(System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsArray(Drawn.Pixels)!); // copied in, never written
        tex.Apply();
        var items = new Sprite[cITEM_COUNT];
        for (int i = 0; i < cITEM_COUNT; i++) items[i] = CellSprite(tex, i, "Store Item " + i);
        _locked = CellSprite(tex, cITEM_COUNT, "Store Locked");
        _star = CellSprite(tex, cITEM_COUNT + 1, "Store Star");
        _items = items;
    }

    private const int cWIDTH = cCOLUMNS * cCELL, cHEIGHT = cROWS * cCELL;

    /// <summary>
    /// The atlas's pixels: a pure function of this code, drawn once per process (about a tenth of a second; the
    /// drawing methods are compiled optimised at once, since they run only this once) and never changed, so a new
    /// run only copies them into a fresh texture.
    /// </summary>
    private static class Drawn
    {
        public static readonly ImmutableArray<Color32> Pixels = Draw();

        private static ImmutableArray<Color32> Draw()
        {
            var pixels = new Color32[cWIDTH * cHEIGHT];
            for (int i = 0; i < cITEM_COUNT; i++)
            {
                var main = Color.Hex(cCOLORS[i].main);
                var motif = Color.Hex(cCOLORS[i].motif);
                int item = i;
                Paint(pixels, i, p => Ball(p, item, main, motif));
            }
            Paint(pixels, cITEM_COUNT, Padlock);
            Paint(pixels, cITEM_COUNT + 1, p => p.Length() < Star(MathF.Atan2(p.Y, p.X), 0.95f, 0.42f) ? Color.white : Color.clear);
            return System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(pixels);
        }
    }

    /// <summary>
    /// Fills cell <paramref name="cell"/> with a picture. Each pixel is sampled at its centre; where it differs
    /// from a neighbour (an edge) it is sampled four times more, so edges are smooth and flat areas cost one sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Paint(Color32[] pixels, int cell, Func<Vector2, Color> picture)
    {
        int x0 = cell % cCOLUMNS * cCELL + 4, y0 = cell / cCOLUMNS * cCELL + 4;
        var centre = new Color[cSIZE * cSIZE];
        for (int y = 0; y < cSIZE; y++)
            for (int x = 0; x < cSIZE; x++)
                centre[y * cSIZE + x] = picture(new Vector2((x + 0.5f) / cSIZE * 2f - 1f, (y + 0.5f) / cSIZE * 2f - 1f));
        for (int y = 0; y < cSIZE; y++)
            for (int x = 0; x < cSIZE; x++)
            {
                var c = centre[y * cSIZE + x];
                if (IsEdge(centre, x, y, c)) c = Supersample(picture, x, y);
                pixels[(y0 + y) * cWIDTH + x0 + x] = c.a > 0f ? c : Color.clear;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsEdge(Color[] centre, int x, int y, Color c)
    {
        for (int k = 0; k < 4; k++)
        {
            int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
            if ((uint)nx >= cSIZE || (uint)ny >= cSIZE) continue;
            var o = centre[ny * cSIZE + nx];
            if (MathF.Abs(o.a - c.a) + MathF.Abs(o.r - c.r) + MathF.Abs(o.g - c.g) + MathF.Abs(o.b - c.b) > 0.12f) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Supersample(Func<Vector2, Color> picture, int x, int y)
    {
        float r = 0f, g = 0f, b = 0f, a = 0f;
        for (int s = 0; s < 4; s++)
        {
            var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / cSIZE * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / cSIZE * 2f - 1f);
            var c = picture(p);
            // Premultiplied while summing, so the edge keeps the colour of what covers it.
            r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
        }
        return a > 0f ? new Color(r / a, g / a, b / a, a * 0.25f) : Color.clear;
    }

    // ---- the ball -------------------------------------------------------------------------------------

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.66f));
    private static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    /// <summary>A lit ball in the item's colours: 0 is its main colour, 1 the motif's, 2 white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Ball(Vector2 p, int item, Color main, Color motif)
    {
        float rr = p.LengthSquared() / (cRADIUS * cRADIUS);
        if (rr >= 1f) return Color.clear;
        var q = p / cRADIUS;
        var n = new Vector3(q.X, q.Y, MathF.Sqrt(1f - rr));
        int tone = Motif(item, n, q);
        var c = tone == 0 ? main : tone == 1 ? motif : Color.white;
        float diffuse = 0.5f + 0.5f * MathF.Max(0f, Vector3.Dot(n, Light));
        float rim = 0.72f + 0.28f * n.Z;
        float shade = diffuse * rim + 0.12f * Smooth(-0.2f, -0.9f, q.Y) * (1f - n.Z); // light thrown back from below
        c = new Color(c.r * shade, c.g * shade, c.b * shade, 1f);
        float h = MathF.Max(0f, Vector3.Dot(n, Half));
        float h3 = h * h * h, h6 = h3 * h3, h12 = h6 * h6, h24 = h12 * h12;
        float spec = h24 * h24 * 0.85f;
        float sheen = h6 * 0.12f;
        c = Color.Lerp(c, Color.white, Math.Clamp(spec + sheen, 0f, 1f));
        if (rr > 0.93f) c = Color.Lerp(c, Color.black, 0.35f); // a dark outline reads on any card
        return c;
    }

    private static float Smooth(float from, float to, float v) => Math.Clamp((v - from) / (to - from), 0f, 1f);

    /// <summary>The tone of the item's motif at a point of the ball (its normal <paramref name="n"/>, its front view <paramref name="q"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Motif(int item, Vector3 n, Vector2 q)
    {
        // Only what the item's motif reads is worked out: the art is drawn while a screen is built.
        float lon = 0f, lat = 0f, rho = 0f, theta = 0f, tLon = 0f, tLat = 0f;
        var t = n;
        switch (item)
        {
            case 19: lon = MathF.Atan2(n.X, n.Z); lat = MathF.Asin(Math.Clamp(n.Y, -1f, 1f)); break;
            case 4 or 5 or 8 or 13 or 23: rho = q.Length(); theta = MathF.Atan2(q.Y, q.X); break;
            case 1 or 15 or 24: t = Tilt(n); if (item == 24) tLon = MathF.Atan2(t.X, t.Z); break;
            case 6 or 7 or 14 or 16 or 20 or 22: t = Tilt(n); tLon = MathF.Atan2(t.X, t.Z); tLat = MathF.Asin(Math.Clamp(t.Y, -1f, 1f)); break;
        }
        return item switch
        {
            1 => MathF.Abs(t.Y) < 0.26f ? 1 : 0,
            2 => n.X + n.Y * 0.6f > 0.05f ? 1 : 0,
            3 => Cells(n * 3.1f) < 0.3f ? 1 : 0,
            4 => rho < Star(theta, 0.62f, 0.27f) ? 1 : 0,
            5 => rho < 0.2f || (rho > 0.38f && rho < 0.56f) || rho > 0.76f ? 1 : 0,
            6 => (((int)MathF.Floor(tLon / 0.5f) + (int)MathF.Floor(tLat / 0.5f)) & 1) == 0 ? 1 : 0,
            7 => MathF.Abs(tLat - Tri(tLon * 2.2f) * 0.22f) < 0.16f ? 1 : 0,
            8 => MathF.Sin(2f * theta + rho * 9f) > 0f ? 1 : 0,
            9 => Heart(q * 2.15f - new Vector2(0f, -0.1f)) ? 1 : 0,
            10 => Face(q) ? 1 : 0,
            11 => Vector2.Distance(q, new(0.02f, 0.05f)) < 0.5f && Vector2.Distance(q, new(0.25f, 0.2f)) > 0.42f ? 1 : 0,
            12 => InPolygon(q, Bolt) ? 1 : 0,
            13 => rho < 0.14f ? 2 : rho < 0.36f + 0.17f * MathF.Cos(5f * theta) ? 1 : 0,
            14 => t.Y > 0.93f ? 2 : (int)MathF.Floor((tLon + MathF.PI) / (MathF.PI / 3f)) % 3,
            15 => MathF.Abs(t.X) < 0.035f || MathF.Abs(t.Y) < 0.035f || MathF.Abs(MathF.Abs(t.X) - 0.72f + t.Y * t.Y * 0.55f) < 0.035f ? 1 : 0,
            16 => MathF.Abs(tLat - 0.55f * MathF.Sin(tLon * 2f)) < 0.07f ? 1 : 0,
            17 => EightBall(q),
            18 => Facet(n),
            19 => MathF.Sin(lon * 3f + MathF.Sin(lat * 6f) * 1.6f + lat * 2f) > 0.35f ? 1 : 0,
            20 => Diamond(tLon * 1.9f, tLat * 1.9f) ? 1 : 0,
            21 => (MathF.Abs(q.X) < 0.14f && MathF.Abs(q.Y) < 0.5f) || (MathF.Abs(q.Y) < 0.14f && MathF.Abs(q.X) < 0.5f) ? 1 : 0,
            22 => MathF.Sin(tLat * 11f + MathF.Sin(tLon * 4f) * 1.4f) > 0f ? 1 : 0,
            23 => rho < 0.16f ? 2 : MathF.Sin(theta * 12f) > 0f ? 1 : 0,
            24 => Cells(n * 6.5f) < 0.11f ? 2 : MathF.Abs(t.Y + 0.3f * MathF.Sin(tLon * 3f)) < 0.2f ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>The normal turned 35° towards the viewer about the x axis, so a motif's pole shows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Tilt(Vector3 n)
    {
        const float c = 0.819f, s = 0.574f;
        return new Vector3(n.X, n.Y * c - n.Z * s, n.Y * s + n.Z * c);
    }

    /// <summary>Distance to the nearest point of the integer lattice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cells(Vector3 v)
    {
        var d = v - new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        return d.Length();
    }

    private static float Tri(float x) => MathF.Abs(x - MathF.Floor(x) - 0.5f) * 2f - 0.5f;

    /// <summary>Radius of a five-pointed star (a tip straight up) at an angle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Star(float theta, float outer, float inner)
    {
        const float segment = MathF.PI * 2f / 5f;
        float a = theta - MathF.PI / 2f;
        float f = (a % segment + segment) % segment / segment;
        return outer + (inner - outer) * (1f - MathF.Abs(f - 0.5f) * 2f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Heart(Vector2 p)
    {
        float x = p.X, y = p.Y;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y < 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Face(Vector2 q)
    {
        if (Vector2.Distance(q, new(-0.26f, 0.2f)) < 0.1f || Vector2.Distance(q, new(0.26f, 0.2f)) < 0.1f) return true;
        var m = q - new Vector2(0f, 0.08f);
        return q.Y < -0.04f && MathF.Abs(m.Length() - 0.42f) < 0.065f;
    }

    private static readonly ImmutableArray<Vector2> Bolt = [new(0.14f, 0.66f), new(-0.3f, -0.04f), new(-0.03f, -0.04f), new(-0.15f, -0.66f), new(0.32f, 0.08f), new(0.04f, 0.08f)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InPolygon(Vector2 p, ImmutableArray<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A white disc with a black 8 on a black ball.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EightBall(Vector2 q)
    {
        var c = new Vector2(0.06f, 0.1f);
        if (Vector2.Distance(q, c) > 0.38f) return 0;
        float top = MathF.Abs(Vector2.Distance(q, c + new Vector2(0f, 0.1f)) - 0.085f);
        float bottom = MathF.Abs(Vector2.Distance(q, c - new Vector2(0f, 0.1f)) - 0.105f);
        return top < 0.035f || bottom < 0.035f ? 0 : 2;
    }

    private static readonly ImmutableArray<Vector3> Facets = BuildFacets();

    private static ImmutableArray<Vector3> BuildFacets()
    {
        // A ring of facets round a table facing the viewer.
        var list = new List<Vector3> { Vector3.UnitZ };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.3f;
            list.Add(Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.8f, 0.75f)));
            list.Add(Vector3.Normalize(new Vector3(MathF.Cos(a + MathF.PI / 8f), MathF.Sin(a + MathF.PI / 8f), 0.12f)));
        }
        return [.. list];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Facet(Vector3 n)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < Facets.Length; i++)
        {
            float d = Vector3.Dot(n, Facets[i]);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        return best == 0 ? 2 : best % 3 == 0 ? 1 : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Diamond(float u, float v)
    {
        float fu = u - MathF.Floor(u) - 0.5f, fv = v - MathF.Floor(v) - 0.5f;
        return MathF.Abs(fu) + MathF.Abs(fv) < 0.3f;
    }

    // ---- the padlock ------------------------------------------------------------------------------------

    private static readonly Color BadgeFill = Color.Hex("#1d2552");
    private static readonly Color BadgeRing = Color.Hex("#ffd34d");
    private static readonly Color LockBody = Color.Hex("#ffd34d");
    private static readonly Color LockShade = Color.Hex("#d89a1a");

    /// <summary>A gold padlock on a dark round badge with a gold ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Padlock(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.94f) return Color.clear;
        if (r > 0.8f) return BadgeRing;
        // The body: a rounded box; the shackle: a half ring above it.
        var b = new Vector2(MathF.Abs(p.X), p.Y + 0.16f);
        var box = Vector2.Max(b - new Vector2(0.3f, 0.22f), Vector2.Zero);
        if (box.Length() < 0.08f)
        {
            bool hole = Vector2.Distance(p, new(0f, -0.12f)) < 0.075f || (MathF.Abs(p.X) < 0.03f && p.Y < -0.12f && p.Y > -0.3f);
            if (hole) return BadgeFill;
            return p.Y < -0.26f ? LockShade : LockBody;
        }
        var s = p - new Vector2(0f, 0.14f);
        if (s.Y > -0.05f && MathF.Abs(s.Length() - 0.22f) < 0.065f) return LockShade;
        return Color.Lerp(BadgeFill, Color.Hex("#2d3a7a"), Math.Clamp(0.5f + p.Y * 0.5f, 0f, 1f));
    }
}
