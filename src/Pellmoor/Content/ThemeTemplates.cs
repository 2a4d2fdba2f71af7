using System.Collections.Immutable;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Content;

/// <summary>
/// The theme manager's template: the colour themes, the shared scenery materials they recolour, the fixed
/// ball and door colours, and the background quad.
/// </summary>
public static class ThemeTemplates
{
    public const string cTHEME_MANAGER_PATH = "Managers/ThemeManager";
    public const string cPLANE_NAME = "BackgroundPlane";

    /// <summary>The colours of one theme, as hex text (#rrggbb or #rrggbbaa; a rim's alpha is its strength).</summary>
    public readonly record struct ThemeColors(
        string Name, float BgRatio, string BgTop, string BgBottom, string Camera,
        string StepsMain, string StepsRim, string StepsFog,
        string PillarsMain, string PillarsRim, string PillarsFog,
        string Ground, string Walls, string InterfaceAccent, string InterfaceContrast);

    /// <summary>
    /// Consecutive levels step through this list, so neighbours differ in hue and in lightness. Grounds stay
    /// light or clearly dark so the five ball colours keep their contrast on every one.
    /// </summary>
    public static readonly ImmutableArray<ThemeColors> Themes =
    [
        new("MintLagoon", 0.45f, "#3fc4b2", "#dcfbf3", "#8dbbb0",
            "#5bad9b", "#ffffffa0", "#c9f4ea",
            "#34a494", "#e6fff9a0", "#c9f4ea",
            "#b0c2bb", "#2a8276", "#14a08a", "#0e4a42"),
        new("SunsetPeach", 0.5f, "#ff7a5c", "#ffdcb5", "#cca286",
            "#cc8668", "#fff3e6a0", "#ffd9bd",
            "#e2684f", "#fff0e4a0", "#ffd9bd",
            "#c8b3a6", "#bd523f", "#ff6a3d", "#5b2418"),
        new("LavenderNight", 0.55f, "#1b163d", "#5f4fa6", "#312960",
            "#796eb8", "#e4dcffc0", "#4a3d86",
            "#6c5ec8", "#d9ceffc0", "#4a3d86",
            "#262152", "#4a3e96", "#a48cff", "#fff3d6"),
        new("OceanBlue", 0.5f, "#1673d6", "#a3d9ff", "#6ea2c3",
            "#6aa4c3", "#e6f6ffa0", "#a9dbff",
            "#2a7cc8", "#dff2ffa0", "#a9dbff",
            "#c2beb2", "#1a5598", "#1976d2", "#ffffff"),
        // Walls and pillars in a deep plum, well apart from the pink balls and the pink sky.
        new("CandyPink", 0.5f, "#ff78ba", "#ffe3f1", "#cc9eb5",
            "#a493cc", "#f7f0ffa0", "#ffd3ea",
            "#6e3f86", "#f1e2ffa0", "#ffd3ea",
            "#cabbc0", "#5b2f70", "#e03489", "#5a1640"),
        new("ForestLime", 0.5f, "#2b7638", "#ccefa4", "#87ad66",
            "#98b462", "#f4ffe0a0", "#c7e9a3",
            "#56a042", "#ecffd9a0", "#c7e9a3",
            "#b8c1a3", "#346e2b", "#43a047", "#ffffff"),
        new("SandAmber", 0.5f, "#ee9b2c", "#fff0d0", "#c2a87d",
            "#cabfaa", "#fffaf0a0", "#f7dca8",
            "#cf8636", "#fff1d9a0", "#f7dca8",
            "#b6996b", "#a5632a", "#e08a16", "#4a2c08"),
    ];

    /// <summary>Vivid and far apart in hue, so a snake of mixed balls reads at a glance on any theme.</summary>
    public const string cCOLOR_RED = "#ec2f2f";
    public const string cCOLOR_GREEN = "#2fc84e";
    public const string cCOLOR_BLUE_DARK = "#2d63ff";
    public const string cCOLOR_YELLOW = "#ffc81a";
    public const string cCOLOR_PINK_DARK = "#ff4ec4";
    public const string cCOLOR_GREY = "#9aa1ab";
    public const string cCOLOR_ORANGE = "#ff8a1c";
    public const string cCOLOR_BLUE_LIGHT = "#4fd2ff";
    public const string cCOLOR_PINK_LIGHT = "#ff9fd4";
    public const string cCOLOR_PURPLE_DARK = "#8a3fe0";
    /// <summary>Light rim on balls and keys, so they stand off darker grounds.</summary>
    public const string cBALL_RIM = "#ffffff90";

    public static void Register() => Resources.Register(cTHEME_MANAGER_PATH, Build);

    private static void Build(GameObject go)
    {
        var themesRoot = new GameObject("Themes");
        themesRoot.transform.SetParent(go.transform, false);
        var themes = new clTheme[Themes.Length];
        for (int i = 0; i < Themes.Length; i++)
        {
            var child = new GameObject("Theme_" + i + "_" + Themes[i].Name);
            child.transform.SetParent(themesRoot.transform, false);
            themes[i] = child.AddComponent<clTheme>();
            Fill(themes[i], Themes[i]);
        }

        var m = go.AddComponent<clThemeManager>();
        m.themes = themes;
        m.defaultTheme = 0;
        m.currentTheme = 0;

        m.cameraQuadMaterial = new Material(ShaderKind.Gradient, "CameraQuad");
        m.stepsDefaultMaterial = new Material(ShaderKind.Lit, "StepsDefault");
        m.pillarsMaterial = new Material(ShaderKind.Lit, "Pillars");
        m.wallsMaterial = new Material(ShaderKind.Lit, "Walls");
        m.innerGroundMaterial = new Material(ShaderKind.Lit, "InnerGround");
        m.externalGroundMaterial = new Material(ShaderKind.Lit, "ExternalGround");

        m.colorRed = Fixed("ColorRed", cCOLOR_RED);
        m.colorGreen = Fixed("ColorGreen", cCOLOR_GREEN);
        m.colorBlueDark = Fixed("ColorBlueDark", cCOLOR_BLUE_DARK);
        m.colorYellow = Fixed("ColorYellow", cCOLOR_YELLOW);
        m.colorPinkDark = Fixed("ColorPinkDark", cCOLOR_PINK_DARK);
        m.colorGrey = Fixed("ColorGrey", cCOLOR_GREY);
        m.colorOrange = Fixed("ColorOrange", cCOLOR_ORANGE);
        m.colorBlueLight = Fixed("ColorBlueLight", cCOLOR_BLUE_LIGHT);
        m.colorPinkLight = Fixed("ColorPinkLight", cCOLOR_PINK_LIGHT);
        m.colorPurpleDark = Fixed("ColorPurpleDark", cCOLOR_PURPLE_DARK);

        m.normalDoorMaterial = Fixed("DoorNormal", "#b9825a");
        m.normalDoorOpening = Fixed("DoorOpening", "#f3d9a8");
        // Door colours stay clear of the five ball colours, so a key is never taken for a ball.
        m.lockedDoorMaterials = [m.colorOrange, m.colorPurpleDark, m.colorBlueLight, m.colorPinkLight];

        // The background fills the view behind the level; the manager switches it on when it wakes.
        var plane = new GameObject(cPLANE_NAME);
        plane.transform.SetParent(go.transform, false);
        var r = plane.AddComponent<MeshRenderer>();
        r.mesh = Mesh.quad;
        r.sharedMaterial = m.cameraQuadMaterial;
        plane.SetActive(false);
        m.plane = plane;
    }

    private static void Fill(clTheme t, in ThemeColors c)
    {
        t.bgRatio = c.BgRatio;
        t.bgTopColor = C(c.BgTop);
        t.bgBottomColor = C(c.BgBottom);
        t.cameraColor = C(c.Camera);
        t.stepsDefaultMainColor = C(c.StepsMain);
        t.stepsDefaultRimColor = C(c.StepsRim);
        t.stepsDefaultFogColor = C(c.StepsFog);
        t.pillarsMainColor = C(c.PillarsMain);
        t.pillarsRimColor = C(c.PillarsRim);
        t.pillarsFogColor = C(c.PillarsFog);
        t.groundMainColor = C(c.Ground);
        t.wallsMainColor = C(c.Walls);
        t.interfaceIncompleteColor = C(c.InterfaceAccent);
        t.interfaceBackgroundContrastColor = C(c.InterfaceContrast);
    }

    private static Material Fixed(string name, string hex)
    {
        var mat = new Material(ShaderKind.Lit, name);
        var c = Color.Hex(hex);
        mat.SetColor(clThemeManager.cPROP_COLOR, c);
        mat.SetColor(clThemeManager.cPROP_MAIN_COLOR, c);
        mat.SetColor(clThemeManager.cPROP_RIM_COLOR, Color.Hex(cBALL_RIM));
        return mat;
    }

    private static Color32 C(string hex) => Color.Hex(hex);
}
