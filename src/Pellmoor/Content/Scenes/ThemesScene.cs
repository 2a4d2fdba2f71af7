using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// Every colour theme side by side: a grid of small views, each with its own theme manager (so its own shared
/// materials) applied to a corner of a level: inner and outer ground, a path of steps with the five ball
/// colours on it, pillars and a wall over the theme's background. The last view cycles through the themes
/// once a second, as the debug switch would. Opened with <c>--scene themes</c>.
/// </summary>
public static class ThemesScene
{
    public const string Name = "themes";
    public const string CyclingLabel = "ALL THEMES";
    private const int cCOLUMNS = 2;
    private const int cROWS = 4;
    /// <summary>Each view draws one layer of its own, so it sees only its vignette and its background.</summary>
    private const int cFIRST_LAYER = 20;
    private const float cVIGNETTE_SPACING = 60f;

    /// <summary>The texts this scene draws (theme names and the cycling view's caption).</summary>
    public static IEnumerable<string> Texts()
    {
        foreach (var t in ThemeTemplates.Themes) yield return ThemeLabel.Caption(t.Name);
        yield return CyclingLabel;
        yield return "0123456789";
    }

    public static void Build()
    {
        Application.targetFrameRate = 60;
        RenderSettings.ambientLight = new Color(0.42f, 0.42f, 0.46f);
        RenderSettings.lightColor = new Color(1f, 0.97f, 0.92f);
        RenderSettings.lightDirection = new Vector3(0.35f, -1f, 0.6f);
        RenderSettings.fogStartDistance = 11f;
        RenderSettings.fogEndDistance = 26f;

        ThemeTemplates.Register();
        var template = Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!;
        int themeCount = ThemeTemplates.Themes.Length;
        int cells = Math.Min(cCOLUMNS * cROWS, themeCount + 1);
        for (int i = 0; i < cells; i++)
        {
            bool cycling = i == cells - 1;
            int layer = cFIRST_LAYER + i;
            var origin = new Vector3(i * cVIGNETTE_SPACING, 0f, 0f);

            var manager = template.Instantiate().GetComponent<clThemeManager>()!;
            manager.name = "ThemeManager " + i;
            manager.ApplyThemeID(cycling ? 0 : i % themeCount);
            manager.plane!.layer = layer;

            int col = i % cCOLUMNS, row = i / cCOLUMNS;
            var rect = new Rect(col / (float)cCOLUMNS, 1f - (row + 1) / (float)cROWS, 1f / cCOLUMNS, 1f / cROWS);
            BuildCamera(i, layer, origin, rect);
            BuildVignette(manager, layer, origin);

            var label = manager.gameObject.AddComponent<ThemeLabel>();
            label.manager = manager;
            label.viewport = rect;
            label.fixedCaption = cycling ? CyclingLabel : null;
            if (cycling) manager.gameObject.AddComponent<ThemeCycler>().manager = manager;
        }
    }

    private static void BuildCamera(int index, int layer, Vector3 origin, Rect rect)
    {
        var go = new GameObject("Theme Camera " + index);
        var cam = go.AddComponent<Camera>();
        cam.rect = rect;
        cam.fieldOfView = 38f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 80f;
        cam.depth = index;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.cullingMask = 1 << layer;
        go.transform.position = origin + new Vector3(0f, 7.2f, -7.6f);
        go.transform.rotation = Mathf.LookRotation(origin + new Vector3(0f, 0f, 0.9f) - go.transform.position);
    }

    private static void BuildVignette(clThemeManager m, int layer, Vector3 o)
    {
        // Outer ground far around, inner ground under the maze.
        Block("Outer Ground", layer, Mesh.cube, m.externalGroundMaterial, o + new Vector3(0f, -0.75f, 1.2f), new Vector3(11f, 0.5f, 8.5f));
        Block("Inner Ground", layer, Mesh.cube, m.innerGroundMaterial, o + new Vector3(0f, -0.35f, 0.6f), new Vector3(7.4f, 0.3f, 5.6f));

        // A path of steps turning a corner, the snake's five balls lined up on it.
        var path = new Vector2[]
        {
            new(-2.4f, -1.2f), new(-1.4f, -1.2f), new(-0.4f, -1.2f), new(0.6f, -1.2f), new(0.6f, -0.2f),
            new(0.6f, 0.8f), new(1.6f, 0.8f), new(2.6f, 0.8f), new(-2.4f, -0.2f), new(-2.4f, 0.8f), new(-2.4f, 1.8f),
        };
        foreach (var p in path)
            Block("Step", layer, Mesh.cube, m.stepsDefaultMaterial, o + new Vector3(p.X, -0.05f, p.Y), new Vector3(0.92f, 0.3f, 0.92f));
        for (int b = 0; b < 5; b++)
        {
            var p = path[b + 1];
            Block("Ball " + b, layer, Mesh.sphere, m.BallMaterial(b), o + new Vector3(p.X, 0.42f, p.Y), new Vector3(0.66f, 0.66f, 0.66f));
        }
        // A grey marker: a node that spawns nothing.
        Block("Marker", layer, Mesh.disc, m.BallMaterial(-1), o + new Vector3(2.6f, 0.11f, 0.8f), new Vector3(0.5f, 1f, 0.5f));

        // Pillars on the corners of the inner ground, a wall along its back.
        foreach (var x in new[] { -3.3f, 3.3f })
            Block("Pillar", layer, Mesh.cylinder, m.pillarsMaterial, o + new Vector3(x, 0.5f, 3.0f), new Vector3(0.7f, 0.9f, 0.7f));
        Block("Pillar", layer, Mesh.cylinder, m.pillarsMaterial, o + new Vector3(3.3f, 0.25f, -1.8f), new Vector3(0.6f, 0.6f, 0.6f));
        Block("Wall", layer, Mesh.cube, m.wallsMaterial, o + new Vector3(0f, 0.35f, 3.15f), new Vector3(5.8f, 1.1f, 0.4f));
        Block("Wall Side", layer, Mesh.cube, m.wallsMaterial, o + new Vector3(-3.55f, 0.2f, 0.6f), new Vector3(0.3f, 0.8f, 4.2f));
    }

    private static void Block(string name, int layer, Mesh mesh, Material? material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }
}

/// <summary>Advances its theme manager to the next theme once a second.</summary>
public sealed class ThemeCycler : Behaviour
{
    public clThemeManager? manager;
    public float seconds = 1f;
    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        if (_elapsed < seconds || manager is null) return;
        _elapsed -= seconds;
        manager.NextTheme();
    }
}

/// <summary>The theme's name in its interface colours, in the top left corner of its view.</summary>
public sealed class ThemeLabel : Behaviour
{
    public clThemeManager? manager;
    public Rect viewport;
    public string? fixedCaption;
    private readonly GuiStyle _style = new() { fontSize = 16, alignment = GuiAlignment.MiddleCenter };
    private string[] _captions = [];

    /// <summary>"SunsetPeach" → "SUNSET PEACH".</summary>
    public static string Caption(string themeName)
    {
        var sb = new System.Text.StringBuilder(themeName.Length + 4);
        for (int i = 0; i < themeName.Length; i++)
        {
            if (i > 0 && char.IsUpper(themeName[i])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(themeName[i]));
        }
        return sb.ToString();
    }

    protected override void Start()
    {
        _captions = new string[ThemeTemplates.Themes.Length];
        for (int i = 0; i < _captions.Length; i++) _captions[i] = (i + 1) + "  " + Caption(ThemeTemplates.Themes[i].Name);
    }

    protected override void OnGUI()
    {
        if (manager is null || manager.themes.Length == 0) return;
        var theme = manager.themes[manager.currentTheme];
        float x = viewport.x * Screen.width, w = viewport.width * Screen.width;
        float top = (1f - viewport.y - viewport.height) * Screen.height;
        string text = fixedCaption ?? (manager.currentTheme < _captions.Length ? _captions[manager.currentTheme] : "");
        _style.background = theme.interfaceIncompleteColor;
        _style.textColor = Color.white;
        Gui.Label(new Rect(x + 10f, top + 10f, MathF.Min(w - 20f, 210f), 26f), text, _style);
        // The contrast colour, as the result badges wear it over this background.
        _style.background = theme.interfaceBackgroundContrastColor;
        Gui.Label(new Rect(x + w - 36f, top + 10f, 26f, 26f), "", _style);
    }
}
