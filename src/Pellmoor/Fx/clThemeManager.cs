using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// Chooses the colour theme of the level and owns the materials everything coloured is drawn with: the
/// scenery materials a theme recolours (shared, so every step, pillar and wall changes at once) and the fixed
/// ball, marker and door colours.
/// </summary>
public sealed class clThemeManager : Behaviour
{
    // Shader values the scenery materials are recoloured through.
    public const string cPROP_COLOR = "_Color";
    public const string cPROP_MAIN_COLOR = "_MainColor";
    public const string cPROP_RIM_COLOR = "_RimColor";
    public const string cPROP_FOG_COLOR = "_FogColor";
    public const string cPROP_TOP_COLOR = "_TopColor";
    public const string cPROP_BOTTOM_COLOR = "_BottomColor";
    public const string cPROP_RATIO = "_Ratio";

    public static clThemeManager? instance;

    public int currentTheme;
    public int defaultTheme;
    public clTheme[] themes = [];

    public Material? cameraQuadMaterial;
    public Material? stepsDefaultMaterial;
    public Material? pillarsMaterial;
    public Material? wallsMaterial;
    public Material? innerGroundMaterial;
    public Material? externalGroundMaterial;

    public Material? normalDoorMaterial;
    public Material? normalDoorOpening;
    /// <summary>One per door colour index; a locked door and its key share one.</summary>
    public Material[] lockedDoorMaterials = [];

    public Material? colorBlueDark;
    public Material? colorBlueLight;
    public Material? colorGreen;
    public Material? colorGrey;
    public Material? colorOrange;
    public Material? colorPinkDark;
    public Material? colorPinkLight;
    public Material? colorPurpleDark;
    public Material? colorRed;
    public Material? colorYellow;

    /// <summary>Switched on when the manager is created.</summary>
    public GameObject? plane;

    /// <summary>Development switches: the first advances the theme once on the next frame; the second blocks advancing.</summary>
    public bool DEBUG_NextThemeTrigger;
    public bool DEBUG_DisableNextTheme;

    public static clThemeManager? GetInstance() => instance;

    public static void ResetStatic() => instance = null;

    protected override void Awake()
    {
        instance = this;
        currentTheme = defaultTheme;
        ApplyThemeID(defaultTheme);
        plane?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!DEBUG_NextThemeTrigger) return;
        DEBUG_NextThemeTrigger = false;
        NextTheme();
    }

    /// <summary>Makes theme <paramref name="themeID"/> current and recolours the shared scenery materials.</summary>
    public void ApplyThemeID(int themeID)
    {
        if ((uint)themeID >= (uint)themes.Length || themes[themeID] is null)
        {
            Log.Error("ERROR: clThemeManager::ApplyThemeID -> no theme " + themeID + " (" + themes.Length + " themes)", this);
            return;
        }
        currentTheme = themeID;
        var t = themes[themeID];
        externalGroundMaterial?.SetColor(cPROP_COLOR, t.cameraColor);
        if (cameraQuadMaterial is not null)
        {
            cameraQuadMaterial.SetColor(cPROP_TOP_COLOR, t.bgTopColor);
            cameraQuadMaterial.SetColor(cPROP_BOTTOM_COLOR, t.bgBottomColor);
            cameraQuadMaterial.SetFloat(cPROP_RATIO, t.bgRatio);
        }
        SetLit(stepsDefaultMaterial, t.stepsDefaultMainColor, t.stepsDefaultRimColor, t.stepsDefaultFogColor);
        SetLit(pillarsMaterial, t.pillarsMainColor, t.pillarsRimColor, t.pillarsFogColor);
        wallsMaterial?.SetColor(cPROP_COLOR, t.wallsMainColor);
        innerGroundMaterial?.SetColor(cPROP_COLOR, t.groundMainColor);
    }

    private static void SetLit(Material? m, Color32 main, Color32 rim, Color32 fog)
    {
        if (m is null) return;
        m.SetColor(cPROP_MAIN_COLOR, main);
        m.SetColor(cPROP_RIM_COLOR, rim);
        m.SetColor(cPROP_FOG_COLOR, fog);
    }

    /// <summary>Theme <paramref name="index"/> modulo the number of themes (the level director passes the level).</summary>
    public void ApplyThemeModulus(int index)
    {
        if (themes.Length == 0)
        {
            Log.Error("ERROR: clThemeManager::ApplyThemeModulus -> no themes", this);
            return;
        }
        ApplyThemeID(Wrap(index, themes.Length));
    }

    public void SetDefaultTheme() => ApplyThemeID(defaultTheme);

    /// <summary>The next theme, back to the first after the last; blocked by <see cref="DEBUG_DisableNextTheme"/>.</summary>
    public void NextTheme()
    {
        if (DEBUG_DisableNextTheme || themes.Length == 0) return;
        ApplyThemeID(Wrap(currentTheme + 1, themes.Length));
    }

    public Color32 GetInterfaceBaseColorForCurrentLevel() => ThemeForLevel(ProfileLevel())?.interfaceIncompleteColor ?? White;

    /// <summary>The accent of the level just played (the profile already counts the next one after a win).</summary>
    public Color32 GetInterfaceBaseColorForPreviousLevel() => ThemeForLevel(PreviousLevel())?.interfaceIncompleteColor ?? White;

    public Color32 GetInterfaceBackgroundContrastColor() => ThemeForLevel(PreviousLevel())?.interfaceBackgroundContrastColor ?? White;

    /// <summary>
    /// The colour material of a snake ball type (red, green, blue, yellow, pink); any other value is a node
    /// marker that spawns nothing, drawn grey. Null while no theme manager exists.
    /// </summary>
    public static Material? GetBallMaterial(int ballType) => instance?.BallMaterial(ballType);

    /// <summary>This manager's material for a ball type (see <see cref="GetBallMaterial"/>).</summary>
    public Material? BallMaterial(int ballType) => ballType switch
    {
        0 => colorRed,
        1 => colorGreen,
        2 => colorBlueDark,
        3 => colorYellow,
        4 => colorPinkDark,
        _ => colorGrey,
    };

    private static readonly Color32 White = new(255, 255, 255, 255);

    private static int ProfileLevel() => clGameRefs.pProfileManager?.mGetLevel() ?? 0;

    private static int PreviousLevel() => Math.Max(0, ProfileLevel() - 1);

    private clTheme? ThemeForLevel(int level) => themes.Length == 0 ? null : themes[Wrap(level, themes.Length)];

    /// <summary>Modulo that stays in 0..count-1 for negative values too.</summary>
    private static int Wrap(int value, int count)
    {
        int r = value % count;
        return r < 0 ? r + count : r;
    }
}
