using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>Scene-wide lighting and fog the lit shader reads. Reset when a new world starts.</summary>
public static class RenderSettings
{
    private static Color _ambient, _fogColor, _lightColor;
    private static bool _fog;
    private static float _fogStart, _fogEnd, _fogDensity;
    private static Vector3 _lightDirection;

    static RenderSettings() => Reset();

    /// <summary>Bumped on every change so renderers know their resolved values are stale.</summary>
    public static int version { get; private set; }

    public static Color ambientLight { get => _ambient; set { _ambient = value; version++; } }
    /// <summary>Fog for materials that do not carry their own "_FogColor".</summary>
    public static bool fog { get => _fog; set { _fog = value; version++; } }
    public static Color fogColor { get => _fogColor; set { _fogColor = value; version++; } }
    /// <summary>View depth where linear fog starts, and where it is complete.</summary>
    public static float fogStartDistance { get => _fogStart; set { _fogStart = value; version++; } }
    public static float fogEndDistance { get => _fogEnd; set { _fogEnd = value; version++; } }
    /// <summary>Kept for game code that sets it; the lit shader uses the linear start and end.</summary>
    public static float fogDensity { get => _fogDensity; set { _fogDensity = value; version++; } }
    /// <summary>Direction the single light shines in (world space, normalised when read).</summary>
    public static Vector3 lightDirection
    {
        get => _lightDirection;
        set { _lightDirection = value.LengthSquared() > 0f ? Vector3.Normalize(value) : new Vector3(0, -1, 0); version++; }
    }
    public static Color lightColor { get => _lightColor; set { _lightColor = value; version++; } }

    internal static void Reset()
    {
        _ambient = new Color(0.45f, 0.45f, 0.45f);
        _fog = false;
        _fogColor = new Color(0.5f, 0.5f, 0.5f);
        _fogStart = 10f;
        _fogEnd = 60f;
        _fogDensity = 0.01f;
        _lightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        _lightColor = Color.white;
        version++;
    }
}
