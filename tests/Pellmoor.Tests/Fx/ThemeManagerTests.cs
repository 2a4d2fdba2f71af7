/*
 * Checks how clThemeManager chooses a theme, paints its colours into shared materials and answers
 * colour queries by level. The first half uses Make, which builds a small manager whose colours
 * each encode their theme and field number; Shown reads that code back from a material, so a test
 * can compare what is painted with what currentTheme says. The second half gets its manager from
 * the registered template through FromTemplate and measures the shipped colours themselves, and
 * the last test builds the whole themes scene. Frames pass when a test calls Step or Run on _host.
 */
using Pellmoor.Content;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Fx;

public sealed class ThemeManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory starts with its own
    /// folder and host. The fields are initialised in this order.
    /// </summary>
    private readonly TempDataDir _dir = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Releases in the reverse order of creation, so the folder still exists while the host shuts
    /// down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Field f of theme t gets the colour (t, f, 7): any mix-up of themes or fields shows.</summary>
    private static Color32 Mark(int theme, int field) => new((byte)theme, (byte)field, 7, 255);

    /// <summary>
    /// Builds a manager with count marked themes. The object stays inactive until themes, materials
    /// and plane are all assigned, because activation applies defaultTheme and needs them;
    /// defaultTheme must therefore be below count.
    /// </summary>
    private static clThemeManager Make(int count, int defaultTheme = 0)
    {
        var go = new GameObject("ThemeManager");
        go.SetActive(false);
        var m = go.AddComponent<clThemeManager>();
        m.themes = new clTheme[count];
        for (int t = 0; t < count; t++)
        {
            var th = go.AddComponent<clTheme>();
            // A different ratio for each theme: theme 3 gets 0.1 * (3 + 1) = 0.4.
            th.bgRatio = 0.1f * (t + 1);
            // The second argument is the field number that the tests look for later, such as 12
            // for the incomplete colour. Changing a number here means changing the expected marks
            // as well.
            th.bgTopColor = Mark(t, 1);
            th.bgBottomColor = Mark(t, 2);
            th.cameraColor = Mark(t, 3);
            th.stepsDefaultMainColor = Mark(t, 4);
            th.stepsDefaultRimColor = Mark(t, 5);
            th.stepsDefaultFogColor = Mark(t, 6);
            th.pillarsMainColor = Mark(t, 7);
            th.pillarsRimColor = Mark(t, 8);
            th.pillarsFogColor = Mark(t, 9);
            th.groundMainColor = Mark(t, 10);
            th.wallsMainColor = Mark(t, 11);
            th.interfaceIncompleteColor = Mark(t, 12);
            th.interfaceBackgroundContrastColor = Mark(t, 13);
            m.themes[t] = th;
        }
        m.defaultTheme = defaultTheme;
        m.cameraQuadMaterial = new Material(ShaderKind.Gradient, "Quad");
        m.stepsDefaultMaterial = new Material(ShaderKind.Lit, "Steps");
        m.pillarsMaterial = new Material(ShaderKind.Lit, "Pillars");
        m.wallsMaterial = new Material(ShaderKind.Lit, "Walls");
        m.innerGroundMaterial = new Material(ShaderKind.Lit, "Inner");
        m.externalGroundMaterial = new Material(ShaderKind.Lit, "External");
        var plane = new GameObject("Plane");
        plane.transform.SetParent(go.transform, false);
        // Starts switched off, so that a test can see the manager switch it on.
        plane.SetActive(false);
        m.plane = plane;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Puts a profile with this level into the static clGameRefs, where the manager's level-based
    /// colour queries find it.
    /// </summary>
    private clProfileManager Profile(int level)
    {
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        pm.mSetLevel(level);
        clGameRefs.pProfileManager = pm;
        return pm;
    }

    /// <summary>Which theme the shared materials show, read back from the marks.</summary>
    private static int Shown(clThemeManager m) => Color32Of(m.stepsDefaultMaterial!.GetColor("_MainColor")).r;

    /// <summary>
    /// The conversion to Color32 turns the 0 to 1 floats back into bytes, so a red of 3/255 reads
    /// as theme 3.
    /// </summary>
    private static Color32 Color32Of(Color c) => c;

    [Fact]
    public void Creation_registers_the_instance_applies_the_default_theme_and_switches_the_plane_on()
    {
        // A default other than 0 tells an applied default apart from a field that was merely left
        // at zero.
        var m = Make(5, defaultTheme: 2);
        Assert.Same(m, clThemeManager.GetInstance());
        Assert.Equal(2, m.currentTheme);
        Assert.Equal(2, Shown(m));
        Assert.True(m.plane!.activeSelf);

        // Moving to theme 4 first gives SetDefaultTheme a real change to make.
        m.ApplyThemeID(4);
        m.SetDefaultTheme();
        Assert.Equal((2, 2), (m.currentTheme, Shown(m)));

        SceneObject.Destroy(m.gameObject);
        // The step lets the destruction take effect before the static instance is read.
        _host.Step();
        Assert.Null(clThemeManager.GetInstance());
    }

    [Fact]
    public void Applying_a_theme_writes_each_colour_to_its_material_property()
    {
        var m = Make(5);
        m.ApplyThemeID(3);
        // Pairs each material property with the field number that Make gave its source colour. The
        // camera colour, field 3, is expected on the external ground.
        var expected = new (Material mat, string prop, int field)[]
        {
            (m.cameraQuadMaterial!, "_TopColor", 1), (m.cameraQuadMaterial!, "_BottomColor", 2),
            (m.externalGroundMaterial!, "_Color", 3),
            (m.stepsDefaultMaterial!, "_MainColor", 4), (m.stepsDefaultMaterial!, "_RimColor", 5), (m.stepsDefaultMaterial!, "_FogColor", 6),
            (m.pillarsMaterial!, "_MainColor", 7), (m.pillarsMaterial!, "_RimColor", 8), (m.pillarsMaterial!, "_FogColor", 9),
            (m.innerGroundMaterial!, "_Color", 10), (m.wallsMaterial!, "_Color", 11),
        };
        foreach (var (mat, prop, field) in expected)
        {
            Assert.True(mat.HasProperty(prop), $"{mat.name} {prop}");
            // The mark's bytes come back as floats: field 10 of theme 3 must read (3/255, 10/255,
            // 7/255, 1).
            Assert.Equal(new Color(3 / 255f, field / 255f, 7 / 255f, 1f), mat.GetColor(prop));
        }
        Assert.Equal(0.4f, m.cameraQuadMaterial!.GetFloat("_Ratio"), 5);
        Assert.Equal(3, m.currentTheme);
    }

    [Fact]
    public void Renderers_sharing_a_scenery_material_change_colour_together()
    {
        var m = Make(3);
        var a = new GameObject("StepA").AddComponent<MeshRenderer>();
        var b = new GameObject("StepB").AddComponent<MeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = m.stepsDefaultMaterial;
        // Taken before the theme changes, so that the later comparison proves the material was
        // modified in place and not swapped for a new one.
        var before = a.sharedMaterial!.version;
        m.ApplyThemeID(1);
        Assert.Same(m.stepsDefaultMaterial, a.sharedMaterial);
        Assert.True(a.sharedMaterial!.version > before);
        Assert.Equal(1, Color32Of(b.sharedMaterial!.GetColor("_MainColor")).r);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(12, 2)]
    public void The_level_picks_its_theme_modulo_the_theme_count(int level, int theme)
    {
        var m = Make(5);
        m.ApplyThemeModulus(level);
        Assert.Equal((theme, theme), (m.currentTheme, Shown(m)));

        // The query reads the level from the profile, and must agree with the theme that the same
        // level selected above: level 12 of 5 themes gives 12 % 5 = 2.
        Profile(level);
        Assert.Equal(Mark(theme, 12), m.GetInterfaceBaseColorForCurrentLevel());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(13, 2)]
    public void Previous_level_colours_use_the_level_before_clamped_at_zero(int level, int theme)
    {
        var m = Make(5);
        // Both queries below step back one level before taking the remainder: level 13 becomes 12,
        // and 12 % 5 = 2. Level 0 has nothing before it and stays at 0.
        Profile(level);
        Assert.Equal(Mark(theme, 12), m.GetInterfaceBaseColorForPreviousLevel());
        Assert.Equal(Mark(theme, 13), m.GetInterfaceBackgroundContrastColor());
    }

    [Fact]
    public void Without_a_profile_the_colour_queries_use_level_zero()
    {
        var m = Make(5);
        // Theme 3 is on show, yet the answers below come from theme 0: the queries follow the
        // profile's level and not currentTheme.
        m.ApplyThemeID(3);
        Assert.Equal(Mark(0, 12), m.GetInterfaceBaseColorForCurrentLevel());
        Assert.Equal(Mark(0, 12), m.GetInterfaceBaseColorForPreviousLevel());
        Assert.Equal(Mark(0, 13), m.GetInterfaceBackgroundContrastColor());
    }

    [Fact]
    public void Next_theme_wraps_after_the_last_and_the_debug_switch_blocks_it()
    {
        var m = Make(5);
        // Theme 4 is the last of five, so the next call has to wrap to 0.
        m.ApplyThemeID(4);
        m.NextTheme();
        Assert.Equal((0, 0), (m.currentTheme, Shown(m)));
        m.NextTheme();
        Assert.Equal(1, m.currentTheme);

        m.DEBUG_DisableNextTheme = true;
        m.NextTheme();
        Assert.Equal(1, m.currentTheme);
    }

    [Fact]
    public void The_debug_trigger_advances_once_on_the_next_frame()
    {
        var m = Make(3);
        m.DEBUG_NextThemeTrigger = true;
        // Setting the trigger changes nothing by itself; the manager acts on it during a frame.
        Assert.Equal(0, m.currentTheme);
        _host.Step();
        Assert.Equal((1, false), (m.currentTheme, m.DEBUG_NextThemeTrigger));
        // Three more frames without a change show that the trigger was used up and does not
        // repeat.
        _host.Run(3);
        Assert.Equal(1, m.currentTheme);

        // With the switch on, the trigger is still cleared but the theme stays, so a blocked
        // request is not kept for later.
        m.DEBUG_DisableNextTheme = true;
        m.DEBUG_NextThemeTrigger = true;
        _host.Step();
        Assert.Equal((1, false), (m.currentTheme, m.DEBUG_NextThemeTrigger));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_unknown_theme_is_refused_and_leaves_the_current_one(int id)
    {
        var m = Make(5);
        // Theme 2 is not the default, so a fall back to theme 0 would be noticed. The ids tried
        // are one past the last index and one below the first.
        m.ApplyThemeID(2);
        // Capture begins after the valid call, so the single line counted belongs to the refusal.
        using var log = Log.Capture();
        m.ApplyThemeID(id);
        Assert.Equal((2, 2), (m.currentTheme, Shown(m)));
        Assert.Single(log.Lines);
    }

    // ---- The shipped template

    private static clThemeManager FromTemplate()
    {
        // The template has to be registered before Resources.Load can find it by its path.
        ThemeTemplates.Register();
        return Resources.Load("Managers/ThemeManager")!.Instantiate().GetComponent<clThemeManager>()!;
    }

    [Fact]
    public void The_template_ships_at_least_six_themes_and_every_material_the_game_asks_for()
    {
        var m = FromTemplate();
        Assert.True(m.themes.Length >= 6);
        Assert.Equal(0, m.currentTheme);
        Assert.True(m.plane!.activeInHierarchy);
        // The plane must hold the very same material instance, otherwise painting a theme would
        // not reach the background on screen.
        Assert.Same(m.cameraQuadMaterial, m.plane.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(ShaderKind.Gradient, m.cameraQuadMaterial!.shader);
        Material?[] lit =
        [
            m.stepsDefaultMaterial, m.pillarsMaterial, m.wallsMaterial, m.innerGroundMaterial, m.externalGroundMaterial,
            m.normalDoorMaterial, m.normalDoorOpening, m.colorBlueDark, m.colorBlueLight, m.colorGreen, m.colorGrey,
            m.colorOrange, m.colorPinkDark, m.colorPinkLight, m.colorPurpleDark, m.colorRed, m.colorYellow,
        ];
        Assert.All(lit, x => Assert.Equal(ShaderKind.Lit, x!.shader));
        Assert.NotEmpty(m.lockedDoorMaterials);
        Assert.All(m.lockedDoorMaterials, x => Assert.NotNull(x));
    }

    [Fact]
    public void Ball_types_map_to_their_colour_materials_and_anything_else_to_grey()
    {
        // Has to run before FromTemplate, since the static lookup returns null only while no
        // manager exists.
        Assert.Null(clThemeManager.GetBallMaterial(0));
        var m = FromTemplate();
        // Types 0 to 4 each have a colour; 5 and -1 lie just outside that range and get grey.
        Assert.Equal(
            new[] { m.colorRed, m.colorGreen, m.colorBlueDark, m.colorYellow, m.colorPinkDark, m.colorGrey, m.colorGrey },
            new[] { 0, 1, 2, 3, 4, 5, -1 }.Select(clThemeManager.GetBallMaterial));
    }

    /// <summary>
    /// Straight-line distance between two colours in RGB on the 0 to 255 scale, ignoring alpha.
    /// Black to white is about 442, which gives the limits below their scale.
    /// </summary>
    private static float Distance(Color a, Color b)
    {
        float dr = (a.r - b.r) * 255, dg = (a.g - b.g) * 255, db = (a.b - b.b) * 255;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    [Fact]
    public void Ball_colours_are_far_apart_and_stand_out_on_every_ground()
    {
        var m = FromTemplate();
        var balls = Enumerable.Range(0, 5).Select(i => clThemeManager.GetBallMaterial(i)!.GetColor("_Color")).ToArray();
        // Starting j at i + 1 compares each of the ten pairs once and no ball with itself.
        for (int i = 0; i < balls.Length; i++)
            for (int j = i + 1; j < balls.Length; j++)
                Assert.True(Distance(balls[i], balls[j]) > 120, $"balls {i} and {j} look alike");
        foreach (var theme in m.themes)
            for (int i = 0; i < balls.Length; i++)
            {
                Assert.True(Distance(balls[i], theme.groundMainColor) > 110, $"ball {i} fades into the ground of {theme.name}");
                Assert.True(Distance(balls[i], theme.stepsDefaultMainColor) > 90, $"ball {i} fades into the steps of {theme.name}");
            }
    }

    [Fact]
    public void Consecutive_levels_get_clearly_different_backgrounds_and_grounds()
    {
        var m = FromTemplate();
        int n = m.themes.Length;
        for (int i = 0; i < n; i++)
        {
            // The remainder pairs the last theme with the first, because levels run through the
            // themes in a circle.
            clTheme a = m.themes[i], b = m.themes[(i + 1) % n];
            Assert.True(Distance(a.bgTopColor, b.bgTopColor) > 80, $"{a.name} / {b.name}: background tops");
            // One clear change underfoot is enough: grounds 20 apart and steps 75 apart give 75,
            // which passes.
            float floor = MathF.Max(Distance(a.groundMainColor, b.groundMainColor), Distance(a.stepsDefaultMainColor, b.stepsDefaultMainColor));
            Assert.True(floor > 60, $"{a.name} / {b.name}: grounds and steps");
        }
    }

    [Fact]
    public void The_themes_scene_shows_every_theme_once_and_its_last_view_cycles()
    {
        // Capturing before Build means that warnings raised while the scene is built also fail the
        // test.
        using var log = Log.Capture();
        ThemesScene.Build();
        // Relies on the order of the root objects: the first n managers show themes 0 to n - 1,
        // and the extra one at the end cycles.
        var managers = _host.World.Roots.Select(r => r.GetComponent<clThemeManager>()).Where(m => m is not null).ToArray();
        int n = ThemeTemplates.Themes.Length;
        Assert.Equal(n + 1, managers.Length);
        Assert.Equal(Enumerable.Range(0, n), managers.Take(n).Select(m => m!.currentTheme));
        // Each view keeps its own materials, so applying one theme does not repaint the others.
        Assert.Equal(managers.Length, managers.Select(m => m!.stepsDefaultMaterial).Distinct().Count());

        var cycling = managers[^1]!;
        Assert.Equal(0, cycling.currentTheme);
        // Seventy frames are enough for one change and too few for a second, while the fixed views
        // must not move at all.
        _host.Run(70);
        Assert.Equal(1, cycling.currentTheme);
        Assert.Equal(Enumerable.Range(0, n), managers.Take(n).Select(m => m!.currentTheme));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
