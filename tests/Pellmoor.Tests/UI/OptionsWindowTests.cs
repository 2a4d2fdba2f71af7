/*
 * Runs the desktop program in a child process, has it save a screenshot of the options screen, and
 * compares pixels of that picture with the interface's style colours. The points to sample come
 * from Layout.Measure, which builds the same scene headless in this process, for the same
 * language, size and frame count, and projects the parts' world positions to pixels. Near then
 * judges single pixels, while Differing counts the pixels that stand out in a patch around a text.
 * Where no window can be opened, the test is skipped instead of failing.
 */
using System.Globalization;
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.Tests.Support;
using Pellmoor.Tests.Window;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>The options screen photographed in a real window, in English and in Chinese: its parts are where the layout puts them.</summary>
public sealed class OptionsWindowTests
{
    /// <summary>
    /// Frame drives both the screenshot and the headless run, so moving parts are compared at the
    /// same moment; Width and Height must match the size the window opens with, as no size is
    /// passed to the process.
    /// </summary>
    private const int Width = 768, Height = 1024, Frame = 90;

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_options_screen_shows_its_card_rows_switch_title_and_back_button_where_the_layout_puts_them(int language)
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        // Serves both as the save folder and as the place for the PNG, so the run starts from
        // default settings and one delete clears up after it.
        string dir = Directory.CreateTempSubdirectory("pellmoor-options-").FullName;
        try
        {
            string png = Path.Combine(dir, "options.png");
            var env = new Dictionary<string, string> { [OptionsScene.cSTART_VARIABLE] = "options:" + language.ToString(CultureInfo.InvariantCulture) };
            // The capture is at frame 90 and the run is given 92 frames, so it does not end before
            // the picture is taken.
            var run = DesktopProcess.Run(["--scene", "options", "--screenshot", png, "--at-frame", Frame.ToString(CultureInfo.InvariantCulture), "--frames", (Frame + 2).ToString(CultureInfo.InvariantCulture),
                "--data-dir", dir, "--mute"], environment: env);
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(png)), "the screenshot is not a PNG");
            Assert.Equal((Width, Height), (shot.width, shot.height));

            var at = Layout.Measure(language);
            Assert.True(Near(shot.GetPixel(at.CardInside.x, at.CardInside.y), clUiStyle.PanelFill), $"no card fill at {at.CardInside}: {shot.GetPixel(at.CardInside.x, at.CardInside.y)}");
            var rowFace = clUiStyle.Colors(clUiStyle.ButtonKind.Neutral).Face;
            Assert.True(Near(shot.GetPixel(at.RowFace.x, at.RowFace.y), rowFace, 40), $"no row face at {at.RowFace}: {shot.GetPixel(at.RowFace.x, at.RowFace.y)}");
            // Sound is on in a fresh save folder: the switch's track is green.
            Assert.True(Near(shot.GetPixel(at.SwitchTrack.x, at.SwitchTrack.y), clUiSwitch.OnTrack, 40), $"no green track at {at.SwitchTrack}: {shot.GetPixel(at.SwitchTrack.x, at.SwitchTrack.y)}");
            var back = clUiStyle.Colors(clUiStyle.ButtonKind.Secondary).Face;
            Assert.True(Near(shot.GetPixel(at.BackFace.x, at.BackFace.y), back, 40), $"no back button at {at.BackFace}: {shot.GetPixel(at.BackFace.x, at.BackFace.y)}");
            // The title's letters stand out from the ribbon, the row's label from its face.
            Assert.True(Differing(shot, at.Title, 50, 14, shot.GetPixel(at.RibbonLeft.x, at.RibbonLeft.y)) > 40, "the title does not show on its ribbon");
            // The patch is 61 × 21 = 1,281 pixels, and at least 21 of them must stand out from the
            // face colour.
            Assert.True(Differing(shot, at.RowLabel, 30, 10, rowFace) > 20, "the sound row's label does not show");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. With the default of 28, a
    /// pixel that is 9 off in each channel passes (27) and one that is 10 off fails (30).
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 28)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }

    /// <summary>
    /// Both ends of the ranges are included, so the patch is 2 × half + 1 pixels each way. A pixel
    /// counts only above a summed difference of 150, which leaves out faint edge blending.
    /// </summary>
    private static int Differing(Texture2D shot, (int x, int y) centre, int halfWidth, int halfHeight, Color background)
    {
        Color32 bg = background;
        int n = 0;
        for (int y = centre.y - halfHeight; y <= centre.y + halfHeight; y++)
            for (int x = centre.x - halfWidth; x <= centre.x + halfWidth; x++)
            {
                var c = shot.GetPixel(x, y);
                if (Math.Abs(c.r - bg.r) + Math.Abs(c.g - bg.g) + Math.Abs(c.b - bg.b) > 150) n++;
            }
        return n;
    }

    /// <summary>Where the scene puts the options screen's parts on a 768 × 1024 screen, from the scene built headless.</summary>
    private readonly record struct Layout((int x, int y) CardInside, (int x, int y) RowFace, (int x, int y) RowLabel, (int x, int y) SwitchTrack,
        (int x, int y) BackFace, (int x, int y) Title, (int x, int y) RibbonLeft)
    {
        /// <summary>
        /// Changes the process-wide screen size and start variable, which the scene needs in place
        /// before it is built. The host is disposed on leaving the try block, before the finally
        /// block puts the size back; the data folder goes last.
        /// </summary>
        public static Layout Measure(int language)
        {
            int w = Screen.width, h = Screen.height;
            Screen.width = Width;
            Screen.height = Height;
            Environment.SetEnvironmentVariable(OptionsScene.cSTART_VARIABLE, "options:" + language.ToString(CultureInfo.InvariantCulture));
            using var dir = new TempDataDir();
            try
            {
                using var host = new HeadlessHost();
                Assert.True(SceneCatalog.TryBuild(OptionsScene.Name));
                host.Run(Frame);
                var manager = clMenuManager.GetInstance()!;
                var options = Assert.IsType<clSubOptions>(manager.pSubMenu);
                var cam = manager.pMenuCameraObject!;
                (int, int) P(Vector3 world)
                {
                    var s = cam.WorldToScreenPoint(world);
                    return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
                }
                var card = options.card!;
                var sound = options.rows[0].GetComponent<clButtonLook>()!;
                var back = options.gameObject.GetComponentsInChildren<clButtonLook>().First(l => l.name == "Back");
                var ribbon = options.txtLocTitle!.transform.parent!.GetComponent<SpriteRenderer>()!;
                // The offsets are in world units and move each point off centres and edges onto a
                // plain area: at 100 pixels a unit, the card is sampled 12 pixels inside its left
                // edge.
                return new Layout(
                    P(card.transform.position + new Vector3(-card.size.X * 0.5f + 0.12f, 0f, 0f)),
                    P(sound.face!.transform.position + new Vector3(0.6f, -0.2f, 0f)),
                    P(sound.label!.transform.position + new Vector3(sound.label.size.X * 0.5f, 0f, 0f)),
                    P(options.swSound!.track!.transform.position + new Vector3(-0.25f, 0f, 0f)),
                    P(back.face!.transform.position + new Vector3(-back.face.size.X * 0.5f + 0.35f, -0.12f, 0f)),
                    P(options.txtLocTitle.transform.position),
                    P(ribbon.transform.position + new Vector3(-ribbon.size.X * 0.5f + 0.45f, -0.25f, 0f)));
            }
            finally
            {
                Environment.SetEnvironmentVariable(OptionsScene.cSTART_VARIABLE, null);
                Screen.width = w;
                Screen.height = h;
            }
        }
    }
}
