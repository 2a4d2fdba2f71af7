using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>
/// The splash the loader shows while the managers are made: the night-blue backdrop, a snake of the five ball
/// colours curling under the title, the version, and the progress number in the lower right.
/// </summary>
public static class SplashTemplate
{
    public const string cTITLE = "<color=#ffd34d>PELL</color>MOOR";

    /// <summary>The five ball colours as the splash draws them (red, green, blue, yellow, pink).</summary>
    public static readonly ImmutableArray<Color> cBALLS =
    [
        Color.Hex("#f0524f"), Color.Hex("#4ccf6a"), Color.Hex("#3f8ef5"), Color.Hex("#ffcc33"), Color.Hex("#ff6fb5"),
    ];

    public static void Register() => Resources.Register(clLoader.cSPLASH_PATH, Build);

    public static IEnumerable<string> Texts()
    {
        yield return cTITLE;
        yield return "0123456789";
        yield return "v" + clGameDefs.cVERSION;
    }

    private static void Build(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        // Far behind everything the menu camera draws later; the screen fader covers it anyway.
        clUiKit.Rect(go.transform, "Backdrop", new Vector3(0f, 0f, 30f), new Vector2(40f, 40f), 0f, Color.Hex("#121838"));
        // Soft-edged discs: the dot's own edge blurs when it is drawn this large, which is what a glow wants.
        clUiKit.Rect(go.transform, "Glow", new Vector3(0f, 0.4f, 29f), new Vector2(10.5f, 10.5f), 0f, Color.Hex("#1f2a5e").WithAlpha(0.9f), clUiIcons.DotMark);
        clUiKit.Rect(go.transform, "Glow Inner", new Vector3(0f, 0.4f, 28f), new Vector2(7f, 7f), 0f, Color.Hex("#2a3883").WithAlpha(0.75f), clUiIcons.DotMark);

        // A snake of eleven balls along a gentle S under the title, the head in front.
        for (int i = 10; i >= 0; i--)
        {
            float t = i / 10f;
            float x = -2.7f + 5.4f * t;
            float y = -0.9f + 0.45f * MathF.Sin(t * MathF.PI * 2f);
            float size = i == 10 ? 0.92f : 0.74f;
            Ball(go.transform, "Ball " + i, new Vector3(x, y, 20f - i * 0.1f), size, cBALLS[(i / 3 + i) % cBALLS.Length]);
        }

        var title = clUiKit.Label(go.transform, "Title", new Vector3(0f, 1.35f, 10f), 104, Color.white, new Vector2(7.2f, 1.6f), outline: true);
        title.SetText(cTITLE);
        var tag = clUiKit.Label(go.transform, "Version", new Vector3(0f, -4.55f, 10f), cSMALL_SIZE, TextDim, new Vector2(3f, 0.4f));
        tag.SetText("v" + clGameDefs.cVERSION);

        var progress = clUiKit.Node(go.transform, clLoader.cPROGRESS_NAME, new Vector3(2.9f, -3.8f, 1f));
        progress.AddComponent<MeshRenderer>();
        var text = progress.AddComponent<TextMesh>();
        text.fontSize = cHEADING_SIZE;
        text.characterSize = cTEXT_CHARACTER_SIZE;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.color = Gold;
        text.shadowColor = TextShadow;
        text.shadowOffset = new Vector2(0.03f, -0.04f);
        text.text = "0";
    }

    /// <summary>A glossy ball: a darker rim, the face and a highlight to the upper left.</summary>
    public static void Ball(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var root = clUiKit.Node(parent, name, at).transform;
        clUiKit.Rect(root, "Shadow", new Vector3(0.04f * size, -0.08f * size, 3 * cLAYER_STEP), new Vector2(size, size), size * 0.5f, new Color(0f, 0f, 0.05f, 0.35f));
        clUiKit.Rect(root, "Rim", new Vector3(0f, 0f, 2 * cLAYER_STEP), new Vector2(size, size), size * 0.5f, Shade(color, -0.28f));
        clUiKit.Rect(root, "Face", new Vector3(-0.02f * size, 0.03f * size, cLAYER_STEP), new Vector2(size * 0.86f, size * 0.86f), size * 0.43f, color);
        clUiKit.Rect(root, "Shine", new Vector3(-0.18f * size, 0.2f * size, 0f), new Vector2(size * 0.3f, size * 0.22f), size * 0.11f, Color.white.WithAlpha(0.55f));
    }
}
