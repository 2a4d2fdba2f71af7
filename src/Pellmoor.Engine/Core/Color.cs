/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Arithmetic works
 * on all four components, alpha included, and does not clamp, so results may leave [0, 1] until
 * ToByte limits them. Hex parsing goes through TryParseHex and FromBytes, while ToHex goes through
 * ToByte.
 */
using System.Globalization;

namespace Pellmoor.Engine;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    /// <summary>
    /// Equals bytes 255, 235, 4, so ToHex gives #ffeb04 rather than #ffff00.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color magenta => new(1, 0, 1);
    public static Color cyan => new(0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limiting t keeps the result between x and y; a t of 1.5 returns y.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha as well; follow with WithAlpha to dim a colour but keep its opacity.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>From 0–255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the # is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller is left with white, not a zeroed colour.
        color = white;
        if (text is null) return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits are moved up one byte and given full alpha, so both lengths unpack alike:
        // ff8000 becomes ff8000ff.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException("Not a colour: " + text);

    /// <summary>
    /// Alpha is left out, so parsing the text again yields an opaque colour.
    /// </summary>
    public readonly string ToHex() => $"#{ToByte(r):x2}{ToByte(g):x2}{ToByte(b):x2}";
    /// <summary>
    /// Clamps after rounding, so 1.2 gives 255 and -0.1 gives 0; 0.5 is 127.5 and rounds to 128.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Exact float comparison, with no tolerance for rounding errors from arithmetic.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
