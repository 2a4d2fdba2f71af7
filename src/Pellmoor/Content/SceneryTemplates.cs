/*
 * Builds two scene objects from simple meshes through callbacks registered with Resources. Lit
 * makes the materials, Part the mesh pieces and Empty the plain nodes that group them. The evil
 * guy's pieces hang under one rig node, which two animator states move, chosen by an integer
 * parameter. The best-score marker hands its text and the text's fader to its locator component.
 */
using System.Numerics;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Content;

/// <summary>
/// Templates of the scripted extras of play: the evil guy (a hooded figure that idles, then backs off and sinks
/// away, with a help balloon over its head) and the best-score marker (a flag with a fading "BEST" over it).
/// </summary>
public static class SceneryTemplates
{
    public const string cEVIL_GUY_PATH = "Game/Elements/EvilGuy";
    public const string cBEST_SCORE_LOCATOR_PATH = "Game/Elements/BestScoreLocator";

    /// <summary>The evil guy's animation states behind "pAnim" 1 and 2.</summary>
    public const string cANIM_EVIL_IDLE = "Base Layer.EvilGuyIdle";
    public const string cANIM_EVIL_RETREAT = "Base Layer.EvilGuyRetreat";
    /// <summary>
    /// Sets the length of the retreat animation registered below.
    /// </summary>
    public const float cRETREAT_SECONDS = 2f;
    public const string cBEST_TEXT = "BEST";

    public static void Register()
    {
        Resources.Register(cEVIL_GUY_PATH, BuildEvilGuy);
        Resources.Register(cBEST_SCORE_LOCATOR_PATH, BuildBestScoreLocator);
    }

    /// <summary>
    /// Writes the same colour to both colour properties so that they cannot disagree; the rim
    /// colour's last two hex digits are its alpha.
    /// </summary>
    private static Material Lit(string name, string hex, string rim = "#ffffffb0")
    {
        var m = new Material(ShaderKind.Lit, name);
        var c = Color.Hex(hex);
        m.SetColor("_Color", c);
        m.SetColor("_MainColor", c);
        m.SetColor("_RimColor", Color.Hex(rim));
        return m;
    }

    /// <summary>
    /// Position, scale and rotation are relative to the parent, so a piece under a scaled parent is
    /// scaled with it. Without euler the rotation is left alone.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (euler is not null) go.transform.localRotation = Mathf.Euler(euler.Value);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        return go;
    }

    private static GameObject Empty(Transform parent, string name, Vector3 pos = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        return go;
    }

    private static void BuildEvilGuy(GameObject go)
    {
        var robe = Lit("EvilRobe", "#3b1f5c", "#c89bffd0");
        var skin = Lit("EvilSkin", "#7ed957");
        var glow = Lit("EvilEyes", "#ffe14d", "#ffffffff");
        var horn = Lit("EvilHorns", "#f2eee0");
        var guy = go.AddComponent<clEvilGuy>();
        // The figure hangs off a rig, so the animation moves the rig and the object stays where it was placed.
        var rig = Empty(go.transform, "Rig").transform;
        Part(rig, "Robe", Mesh.cylinder, robe, new Vector3(0f, 2f, 0f), new Vector3(3f, 2f, 3f));
        Part(rig, "Hood", Mesh.sphere, robe, new Vector3(0f, 4.6f, 0f), new Vector3(3.2f, 3.2f, 3.2f));
        Part(rig, "Face", Mesh.sphere, skin, new Vector3(0f, 4.5f, -0.9f), new Vector3(2.2f, 2f, 1.6f));
        // The face and eyes sit at negative z, the side turned to the viewer, as the retreat moves
        // the other way along z.
        Part(rig, "Eye L", Mesh.sphere, glow, new Vector3(-0.45f, 4.75f, -1.62f), new Vector3(0.45f, 0.3f, 0.2f));
        Part(rig, "Eye R", Mesh.sphere, glow, new Vector3(0.45f, 4.75f, -1.62f), new Vector3(0.45f, 0.3f, 0.2f));
        Part(rig, "Horn L", Mesh.cube, horn, new Vector3(-1.1f, 6.1f, 0f), new Vector3(0.35f, 1.3f, 0.35f), new Vector3(0f, 0f, 25f));
        Part(rig, "Horn R", Mesh.cube, horn, new Vector3(1.1f, 6.1f, 0f), new Vector3(0.35f, 1.3f, 0.35f), new Vector3(0f, 0f, -25f));
        // Hangs off the rig too, so it bobs and sinks along with the figure.
        var balloon = Part(rig, "Help Balloon", Mesh.sphere, Lit("EvilBalloon", "#ffffff"), new Vector3(2.4f, 8f, 0f), new Vector3(2.2f, 1.6f, 0.6f));
        // The balloon's scale applies here: a depth of -0.5 becomes -0.3, and the size becomes
        // about 0.26 × 0.88 × 0.12.
        Part(balloon.transform, "Mark", Mesh.cube, Lit("EvilBalloonMark", "#d9482b"), new Vector3(0f, 0.05f, -0.5f), new Vector3(0.12f, 0.55f, 0.2f));
        guy.helpBallon = balloon;

        var anim = go.AddComponent<Animator>();
        // Idle: a slow bob and sway on the spot.
        anim.RegisterState(cANIM_EVIL_IDLE, 1.2f, true, t =>
        {
            // One pass of t from 0 to 1 is a full bob. The sway runs at half that rate, rising to
            // 4° at t = 0.5 and returning to 0 at the end, so the loop closes without a jump.
            float w = t * 2f * MathF.PI;
            rig.localPosition = new Vector3(0f, 0.25f * MathF.Sin(w), 0f);
            rig.localRotation = Mathf.Euler(0f, 0f, 4f * MathF.Sin(w * 0.5f));
        });
        // Retreat: it backs away from the camera and sinks into the ground.
        anim.RegisterState(cANIM_EVIL_RETREAT, cRETREAT_SECONDS, false, t =>
        {
            // Squaring makes the sinking start slowly: at t = 0.5 the rig is 3 of 6 units back but
            // only 1.75 of 7 down.
            float e = t * t;
            rig.localPosition = new Vector3(0f, -7f * e, 6f * t);
            rig.localRotation = Mathf.Euler(-15f * t, 0f, 0f);
        });
        // The bindings refer to the states by name, so these must be the names registered above.
        anim.BindInteger(clEvilGuy.cANIM_PARAM, clEvilGuy.cANIM_ID_IDLE, cANIM_EVIL_IDLE);
        anim.BindInteger(clEvilGuy.cANIM_PARAM, clEvilGuy.cANIM_ID_RETREAT, cANIM_EVIL_RETREAT, 0.15f);
        guy.animator = anim;
    }

    private static void BuildBestScoreLocator(GameObject go)
    {
        var gold = Lit("BestFlag", "#ffc83a", "#fff6c8e0");
        Part(go.transform, "Pole", Mesh.cylinder, Lit("BestPole", "#e8e8f0"), new Vector3(0f, 2f, 0f), new Vector3(0.25f, 2f, 0.25f));
        Part(go.transform, "Banner", Mesh.cube, gold, new Vector3(1.1f, 3.4f, 0f), new Vector3(2f, 1.1f, 0.1f));
        // The text has a node of its own, above the flag, which it shares with its fader.
        var textGo = Empty(go.transform, "Best Text", new Vector3(0f, 5.2f, 0f));
        var text = textGo.AddComponent<TextMesh>();
        text.text = cBEST_TEXT;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.characterSize = 0.45f;
        text.fontSize = 48;
        text.color = Color.white;
        var fader = textGo.AddComponent<clMenuColorFader>();
        // The fader and the locator must hold the same TextMesh, or the fade would act on another
        // text than the one the locator knows.
        fader.textObject = text;
        fader.targetIsSprite = false;   // the marker fades its text out as it is made, before the fader wakes
        fader.initialState = clMenuColorFader.STATE.STATE_IDLE;
        fader.fadedInColor = Color.white;
        // The same white with zero alpha, so the fade changes only the opacity and not the hue.
        fader.fadedOutColor = Color.white.WithAlpha(0f);
        fader.interpolationTime = 0.5f;
        var locator = go.AddComponent<clBestScoreLocator>();
        locator.txtBestScore = text;
        locator.faderText = fader;
    }
}
