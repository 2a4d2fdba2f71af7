using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.UI;

/// <summary>
/// The interface's one look: colours, type sizes, corner radii and the depth steps inside a panel. Every
/// template builds from these, so a change here restyles every screen and popup.
/// </summary>
public static class clUiStyle
{
    // Under the menu camera one unit is 100 virtual pixels (orthographic size 5.12 on a 1024 high screen), and
    // a text of character size 0.1 draws one font pixel per screen pixel.
    public const float cUNIT_PIXELS = 100f;
    public const float cMENU_ORTHO_SIZE = 5.12f;
    public const float cTEXT_CHARACTER_SIZE = 0.1f;

    public const int cTITLE_SIZE = 46;
    public const int cHEADING_SIZE = 36;
    public const int cBUTTON_SIZE = 34;
    public const int cBODY_SIZE = 30;
    public const int cSMALL_SIZE = 22;

    public const float cPANEL_RADIUS = 0.34f;
    public const float cBORDER = 0.05f;
    public const float cPADDING = 0.42f;
    public const float cBUTTON_HEIGHT = 0.92f;
    public const float cBUTTON_GAP = 0.28f;
    /// <summary>How far a button's lower edge shows under its face (its "thickness").</summary>
    public const float cBUTTON_DEPTH = 0.08f;

    /// <summary>Depth steps inside a panel: each layer sits this much nearer the camera than the one below it.</summary>
    public const float cLAYER_STEP = 0.002f;

    public static readonly Color PanelFill = Color.Hex("#1d2552").WithAlpha(0.97f);
    public static readonly Color PanelBorder = Color.Hex("#5267c4");
    public static readonly Color PanelShadow = new(0.02f, 0.02f, 0.08f, 0.45f);
    public static readonly Color Inset = Color.Hex("#141a3c").WithAlpha(0.9f);
    public static readonly Color DefaultAccent = Color.Hex("#ffb52e");
    public static readonly Color TextLight = Color.Hex("#fff4dc");
    public static readonly Color TextDim = Color.Hex("#aeb8e8");
    public static readonly Color TextDark = Color.Hex("#2b1a00");
    public static readonly Color TextShadow = new(0.03f, 0.03f, 0.12f, 0.7f);
    public static readonly Color Outline = new(0.05f, 0.04f, 0.16f, 0.9f);
    public static readonly Color ScreenDim = new(0.02f, 0.02f, 0.07f, 0.62f);
    public static readonly Color Gold = Color.Hex("#ffd34d");

    /// <summary>The kinds of button, each a face colour with its darker edge and its text colour.</summary>
    public enum ButtonKind { Primary, Secondary, Neutral, Accent }

    public readonly record struct ButtonColors(Color Face, Color Edge, Color Text);

    public static ButtonColors Colors(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => new(Color.Hex("#33c463"), Color.Hex("#1c8840"), Color.white),
        ButtonKind.Secondary => new(Color.Hex("#ec4863"), Color.Hex("#a52841"), Color.white),
        ButtonKind.Accent => new(Color.Hex("#ffc629"), Color.Hex("#c98a00"), TextDark),
        _ => new(Color.Hex("#5b6cc0"), Color.Hex("#38448a"), Color.white),
    };

    public static readonly Color DisabledFace = Color.Hex("#5d6380");
    public static readonly Color DisabledEdge = Color.Hex("#3d4159");

    /// <summary>The accent of the current level's colour theme, or the interface's own amber without a theme.</summary>
    public static Color Accent()
    {
        var theme = clThemeManager.GetInstance();
        return theme is null || theme.themes.Length == 0 ? DefaultAccent : (Color)theme.GetInterfaceBaseColorForCurrentLevel();
    }

    /// <summary>A colour a little lighter (t > 0) or darker (t &lt; 0), alpha kept.</summary>
    public static Color Shade(Color c, float t) =>
        t >= 0f ? Color.Lerp(c, Color.white.WithAlpha(c.a), t) : Color.Lerp(c, Color.black.WithAlpha(c.a), -t);
}
