using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// Every drawable of the engine at once, composed as a game screen: under the game camera a gradient sky, a
/// board with a snake of the five ball colours on its rail, a crate, a pillar, a glowing trail looping over the
/// board and a spark burst at the snake's head; under the menu camera a title bar with ball icons, a panel with
/// "tap to play" in the six languages beside a video poster card; over it all the frame-time label.
/// It is the window test's fixture and can be opened with <c>--scene showcase</c>.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const string GameCameraName = "Game Camera";
    public const string MenuCameraName = "Menu Camera";
    public const string RedBallName = "Ball Red";
    public const string TitleName = "Title";
    public const string HeaderPanelName = "Header Panel";
    public const string LanguagePanelName = "Language Panel";
    /// <summary>The English "tap to play" line (the window test looks at its pixels).</summary>
    public const string EnglishLineName = "Tap To Play en";

    public const string TitleText = "<color=#ffd34d>PELL</color>MOOR";
    public const string SubtitleText = "ENGINE SHOWCASE";

    /// <summary>The five ball colours: saturated, told apart at a glance (red reads as red, not orange or pink).</summary>
    public static readonly ImmutableArray<(string name, Color color)> BallColors =
    [
        ("Red", Color.Hex("#e3202e")),
        ("Green", Color.Hex("#27c25a")),
        ("Blue", Color.Hex("#2a6ff0")),
        ("Yellow", Color.Hex("#ffc629")),
        ("Pink", Color.Hex("#ff4fae")),
    ];

    private static readonly Color SkyTop = Color.Hex("#141b3a");
    private static readonly Color SkyBottom = Color.Hex("#3d4f8f");
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.16f, 0.80f);
    private static readonly Color Cream = Color.Hex("#fff4dc");

    /// <summary>The texts this scene draws besides the game's string tables.</summary>
    public static IEnumerable<string> Texts() => [TitleText, SubtitleText, FrameTimeLabel.Sample];

    /// <summary>Builds the scene into the current world.</summary>
    public static void Build()
    {
        Application.targetFrameRate = 60;
        RenderSettings.ambientLight = new Color(0.34f, 0.37f, 0.50f);
        RenderSettings.lightColor = new Color(1f, 0.96f, 0.90f);
        RenderSettings.lightDirection = new Vector3(0.45f, -1f, 0.55f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = SkyBottom;
        RenderSettings.fogStartDistance = 13f;
        RenderSettings.fogEndDistance = 30f;

        int ui = LayerMask.NameToLayer("UI");
        BuildGameView(ui);
        var menu = BuildMenu(ui);
        var label = new GameObject("Frame Time").AddComponent<FrameTimeLabel>();
        label.anchorCamera = menu;
        label.anchor = new Vector3(2.45f, -1.27f, 0f); // the language panel's top right, over the video card
    }

    // ---- the game camera's world --------------------------------------------------------------

    private static void BuildGameView(int uiLayer)
    {
        var camGo = new GameObject(GameCameraName);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 60f;
        cam.depth = 0f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = SkyBottom;
        cam.cullingMask = LayerMask.Everything & ~(1 << uiLayer);
        // Looking down at the board from 16 units away, tilted so the board sits between the title bar and
        // the language panel (above the middle of the screen).
        var boardCentre = new Vector3(0f, 0f, 0.8f);
        const float distance = 16f, pitch = 52f, lift = 5.5f;
        camGo.transform.position = boardCentre + distance * new Vector3(0f, MathF.Sin(pitch * Mathf.Deg2Rad), -MathF.Cos(pitch * Mathf.Deg2Rad));
        float look = (pitch + lift) * Mathf.Deg2Rad;
        camGo.transform.rotation = Mathf.LookRotation(new Vector3(0f, -MathF.Sin(look), MathF.Cos(look)));

        var sky = new Material(ShaderKind.Gradient, "Sky");
        sky.SetColor("_TopColor", SkyTop);
        sky.SetColor("_BottomColor", SkyBottom);
        sky.SetFloat("_Ratio", 0.55f);
        MeshObject("Sky", Mesh.quad, sky, Vector3.Zero, Vector3.One);

        // The board: a slab with a darker rim under it, tiled in two shades (two instanced draws for all the
        // tiles), and the rail the snake follows drawn as a line.
        MeshObject("Board", Mesh.cube, Lit("Board", Color.Hex("#222c58"), rim: 0.1f), new Vector3(0f, -0.2f, 0.8f), new Vector3(7.4f, 0.4f, 5.6f));
        var tileLight = Lit("Tile Light", Color.Hex("#3a4a86"), rim: 0.12f);
        var tileDark = Lit("Tile Dark", Color.Hex("#313f78"), rim: 0.12f);
        const int columns = 8, rows = 6;
        const float pitchX = 7.2f / columns, pitchZ = 5.4f / rows;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                var at = new Vector3(-3.6f + (col + 0.5f) * pitchX, 0.04f, 0.8f - 2.7f + (row + 0.5f) * pitchZ);
                MeshObject("Tile", Mesh.cube, (row + col) % 2 == 0 ? tileLight : tileDark, at, new Vector3(pitchX - 0.08f, 0.08f, pitchZ - 0.08f));
            }
        MeshObject("Board Edge", Mesh.cube, Lit("Board Edge", Color.Hex("#1a2246"), rim: 0f), new Vector3(0f, -0.55f, 0.8f), new Vector3(7.8f, 0.3f, 6.0f));

        var rail = new GameObject("Rail").AddComponent<LineRenderer>();
        rail.sharedMaterial = new Material(ShaderKind.Unlit, "Rail");
        rail.startWidth = rail.endWidth = 0.14f;
        rail.startColor = new Color(0.55f, 0.85f, 1f, 0.15f);
        rail.endColor = new Color(0.55f, 0.85f, 1f, 0.85f);
        const int railPoints = 24;
        rail.positionCount = railPoints;
        for (int i = 0; i < railPoints; i++)
        {
            float t = i / (float)(railPoints - 1);
            rail.SetPosition(i, SnakePath(-0.12f + t * 1.24f) + new Vector3(0f, -0.44f, 0f));
        }

        // The snake: five balls resting on the board along an S.
        for (int i = 0; i < BallColors.Length; i++)
        {
            var (name, color) = BallColors[i];
            MeshObject("Ball " + name, Mesh.sphere, Lit("Ball " + name, color, rim: 0.45f), SnakePath(i * 0.25f), Vector3.One);
        }

        var crate = MeshObject("Crate", Mesh.cube, Lit("Crate", Color.Hex("#c98a4b"), rim: 0.2f), new Vector3(2.45f, 0.58f, 2.55f), Vector3.One);
        crate.transform.rotation = Mathf.Euler(0f, 24f, 0f);
        crate.AddComponent<Spin>().degreesPerSecond = 18f;

        MeshObject("Pillar", Mesh.cylinder, Lit("Pillar", Color.Hex("#d9def0"), rim: 0.3f), new Vector3(-2.5f, 0.88f, 2.5f), new Vector3(0.9f, 0.8f, 0.9f));
        MeshObject("Pillar Cap", Mesh.cylinder, Lit("Pillar Cap", Color.Hex("#ffc629"), rim: 0.3f), new Vector3(-2.5f, 1.74f, 2.5f), new Vector3(1.1f, 0.06f, 1.1f));

        // A spark circling over the board, leaving a trail.
        var spark = MeshObject("Spark", Mesh.sphere, Unlit("Spark", Color.Hex("#fff3c4")), new Vector3(0f, 1.6f, 1.2f), new Vector3(0.22f, 0.22f, 0.22f));
        var orbit = spark.AddComponent<Orbit>();
        orbit.centre = new Vector3(0f, 1.9f, 1.0f);
        orbit.radius = new Vector2(2.7f, 1.5f);
        orbit.secondsPerTurn = 3.2f;
        var trail = spark.AddComponent<TrailRenderer>();
        trail.sharedMaterial = new Material(ShaderKind.Unlit, "Trail");
        trail.time = 0.9f;
        trail.startWidth = 0.26f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.05f;
        trail.startColor = new Color(1f, 0.85f, 0.35f, 0.95f);
        trail.endColor = new Color(1f, 0.35f, 0.7f, 0f);

        // A burst of sparks at the snake's head, again and again.
        var burstGo = new GameObject("Burst");
        burstGo.transform.position = SnakePath(1f) + new Vector3(0.35f, 0.75f, 0.1f);
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.sharedMaterial = new Material(ShaderKind.Particle, "Sparks");
        burst.duration = 1.4f;
        burst.loop = true;
        burst.emissionRate = 0f;
        burst.bursts.Add(new ParticleBurst(0.05f, 48));
        burst.shape = ParticleShape.Sphere;
        burst.shapeRadius = 0.2f;
        burst.startLifetime = new MinMaxFloat(0.7f, 1.2f);
        burst.startSpeed = new MinMaxFloat(1.4f, 3.0f);
        burst.startSize = new MinMaxFloat(0.2f, 0.42f);
        burst.startColor = new MinMaxColor(Color.Hex("#fff0a0"), Color.Hex("#ff7ad0"));
        burst.gravityModifier = 0.35f;
        burst.sizeOverLifetimeEnd = 0.2f;
        burst.colorOverLifetimeEnd = new Color(1f, 0.9f, 1f, 0f);
        burst.simulationSpace = ParticleSimulationSpace.World;
    }

    /// <summary>The snake's S on the board, 0 at the tail to 1 at the head (and a little past either end).</summary>
    private static Vector3 SnakePath(float t)
    {
        float x = -2.6f + t * 5.2f;
        float z = 0.45f + MathF.Sin(t * MathF.PI * 1.6f + 0.3f) * 0.85f;
        return new Vector3(x, 0.58f, z);
    }

    // ---- the menu camera's screen -------------------------------------------------------------

    private static Camera BuildMenu(int uiLayer)
    {
        var camGo = new GameObject(MenuCameraName);
        camGo.layer = uiLayer;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.12f; // one unit is 100 virtual pixels at 1024 high
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 50f;
        cam.depth = 1f;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << uiLayer;
        camGo.transform.position = new Vector3(0f, 0f, -10f);

        // Title bar: two glossy ball icons around the title.
        Panel(HeaderPanelName, uiLayer, new Vector2(0f, 4.38f), new Vector2(7.2f, 1.34f), 0.34f, PanelColor, 0);
        var icon = BallIcon();
        Icon("Icon Left", uiLayer, icon, new Vector2(-3.0f, 4.38f), 0.78f, BallColors[0].color);
        Icon("Icon Right", uiLayer, icon, new Vector2(3.0f, 4.38f), 0.78f, BallColors[2].color);
        var title = Text(TitleName, uiLayer, TitleText, new Vector2(0f, 4.52f), 58, Color.white, TextAnchor.MiddleCenter);
        Text("Subtitle", uiLayer, SubtitleText, new Vector2(0f, 3.98f), 18, new Color(0.75f, 0.82f, 1f, 0.9f), TextAnchor.MiddleCenter);
        var pulse = title.gameObject.AddComponent<Animator>();
        var titleTransform = title.transform;
        pulse.RegisterState("Pulse", 1.8f, true, t => titleTransform.localScale = Vector3.One * (1f + 0.025f * MathF.Sin(t * 2f * MathF.PI)));

        // Language panel: a coloured badge with the language code, then "tap to play" in that language.
        Panel(LanguagePanelName, uiLayer, new Vector2(0f, -3.02f), new Vector2(7.2f, 3.86f), 0.38f, PanelColor, 0);
        var codes = clLocStrings.cLST_COUNTRY;
        var lines = clLocStrings.cLST_SUB_MAIN_TAP_TO_PLAY;
        for (int i = 0; i < codes.Length && i < lines.Length; i++)
        {
            float y = -1.5f - i * 0.61f;
            var badgeColor = BallColors[i % BallColors.Length].color;
            Panel("Badge " + codes[i], uiLayer, new Vector2(-2.9f, y), new Vector2(0.86f, 0.42f), 0.21f, badgeColor, 5);
            Text("Code " + codes[i], uiLayer, codes[i].ToUpperInvariant(), new Vector2(-2.9f, y), 20, Color.white, TextAnchor.MiddleCenter);
            Text("Tap To Play " + codes[i], uiLayer, lines[i], new Vector2(-2.25f, y), 28, Cream, TextAnchor.MiddleLeft);
        }

        // A video poster card in the panel's free corner.
        var cardGo = new GameObject("Video Card") { layer = uiLayer };
        cardGo.transform.position = new Vector3(2.45f, -3.02f, 0f);
        var video = cardGo.AddComponent<VideoPlayer>();
        video.poster = PosterTexture();
        video.cardSize = new Vector2(1.7f, 3.2f);
        video.cardColor = Color.white;
        video.sortingOrder = 5;
        return cam;
    }

    // ---- builders -----------------------------------------------------------------------------

    private static GameObject MeshObject(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    private static Material Lit(string name, Color color, float rim)
    {
        var m = new Material(ShaderKind.Lit, name);
        m.SetColor("_MainColor", color);
        m.SetColor("_RimColor", new Color(0.85f, 0.92f, 1f, rim));
        m.SetFloat("_RimPower", 2.6f);
        return m;
    }

    private static Material Unlit(string name, Color color)
    {
        var m = new Material(ShaderKind.Unlit, name);
        m.SetColor("_Color", color);
        return m;
    }

    private static void Panel(string name, int layer, Vector2 centre, Vector2 size, float radius, Color color, int order)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(centre, 0f);
        var s = go.AddComponent<SpriteRenderer>();
        s.size = size;
        s.cornerRadius = radius;
        s.color = color;
        s.sortingOrder = order;
    }

    private static void Icon(string name, int layer, Sprite sprite, Vector2 centre, float size, Color color)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(centre, 0f);
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.size = new Vector2(size, size);
        s.color = color;
        s.sortingOrder = 5;
    }

    private static TextMesh Text(string name, int layer, string text, Vector2 position, int fontSize, Color color, TextAnchor anchor)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0f);
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.fontSize = fontSize;
        t.characterSize = 0.1f; // a font pixel is a screen pixel under the menu camera
        t.color = color;
        t.anchor = anchor;
        t.alignment = TextAlignment.Center;
        t.sortingOrder = 10;
        return t;
    }

    /// <summary>A grey-white glossy ball (the sprite colour gives it its hue): shaded disc, soft edge, highlight.</summary>
    private static Sprite BallIcon()
    {
        const int size = 96;
        var tex = new Texture2D(size, size) { name = "Ball Icon" };
        var light = Vector2.Normalize(new Vector2(-0.45f, 0.6f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                float d = p.Length();
                float alpha = Mathf.Clamp01((1f - d) * size * 0.5f);
                float z = MathF.Sqrt(MathF.Max(0f, 1f - d * d));
                float shade = 0.55f + 0.45f * MathF.Max(0f, Vector2.Dot(p, light) * 0.6f + z * 0.5f);
                float gloss = MathF.Pow(Mathf.Clamp01(1f - Vector2.Distance(p, light * 0.5f) * 2.2f), 2f);
                byte v = (byte)(Mathf.Clamp01(shade + gloss * 0.6f) * 255f);
                tex.SetPixel(x, y, new Color32(v, v, v, (byte)(alpha * 255f)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>The video's poster: a dusk gradient with the five balls in a row.</summary>
    private static Texture2D PosterTexture()
    {
        const int w = 96, h = 180;
        var tex = new Texture2D(w, h) { name = "Poster" };
        var top = Color.Hex("#ff7aa8");
        var bottom = Color.Hex("#3b2a7a");
        for (int y = 0; y < h; y++)
        {
            var row = Color.Lerp(bottom, top, y / (float)(h - 1));
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, row);
        }
        for (int i = 0; i < BallColors.Length; i++)
        {
            var c = BallColors[i].color;
            float cx = w * 0.5f, cy = h * (0.18f + i * 0.16f), r = 12f;
            for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
                for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    float a = Mathf.Clamp01(r - d);
                    if (a <= 0f) continue;
                    var under = (Color)tex.GetPixel(x, y);
                    float shade = 0.75f + 0.25f * Mathf.Clamp01((y + 0.5f - cy) / r + 0.5f);
                    tex.SetPixel(x, y, Color.Lerp(under, c * shade, a).WithAlpha(1f));
                }
        }
        tex.Apply();
        return tex;
    }
}
