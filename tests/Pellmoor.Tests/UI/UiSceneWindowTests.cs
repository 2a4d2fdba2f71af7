/*
 * Runs the desktop program in a child process on the interface scene, saves one frame as a PNG and
 * checks the colours at chosen pixels. The pixels to look at are not hard-coded: Layout.Measure
 * builds the same scene headless in the test process and projects world points through the menu
 * camera. Both sides must therefore use the same start value, frame number and screen size. Near
 * then judges single pixels, and Differing counts the pixels that stand out where lettering is
 * expected.
 */
using System.Globalization;
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.Tests.Window;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>The interface scene photographed in a real window: the popup's panel and its texts are where the layout puts them.</summary>
public class UiSceneWindowTests
{
    /// <summary>
    /// The child gets no size on its command line, so its window must come out at these figures by
    /// itself; the test asserts that before it reads a pixel. Frame serves the screenshot and the
    /// headless run alike.
    /// </summary>
    private const int Width = 768, Height = 1024, Frame = 70;

    [SkippableFact]
    public void The_ok_popup_is_drawn_over_the_maze_with_its_panel_title_and_button_where_the_layout_puts_them()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        string dir = Directory.CreateTempSubdirectory("pellmoor-ui-").FullName;
        try
        {
            string png = Path.Combine(dir, "ui.png");
            var env = new Dictionary<string, string> { [UiScene.cSTART_VARIABLE] = "1:0" };
            // The program is told to run 72 frames, two past the captured one, and the temporary
            // folder doubles as its data folder.
            var run = DesktopProcess.Run(["--scene", "ui", "--screenshot", png, "--at-frame", Frame.ToString(CultureInfo.InvariantCulture), "--frames", (Frame + 2).ToString(CultureInfo.InvariantCulture),
                "--data-dir", dir, "--mute"], environment: env);
            // Checked before the file is read, so a failed run reports its own output and not a
            // missing PNG.
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(png)), "the screenshot is not a PNG");
            Assert.Equal((Width, Height), (shot.width, shot.height));

            var layout = Layout.Measure();
            // The panel: its fill colour just inside its left edge, half way down.
            var fill = clUiStyle.PanelFill;
            var (px, py) = layout.PanelLeftInside;
            var at = shot.GetPixel(px, py);
            Assert.True(Near(at, fill), $"at the panel's inner left edge ({px}, {py}) the colour is {at}, not the panel's {(Color32)fill}");
            // The title bar under the caption, and the caption's letters standing out from it.
            Assert.True(Differing(shot, layout.Caption, 60, 14, shot.GetPixel(layout.TitleBarLeft.x, layout.TitleBarLeft.y)) > 40,
                "the caption's letters do not show on the title bar");
            // The OK button's face, and its label on it.
            var face = clUiStyle.Colors(clUiStyle.ButtonKind.Primary).Face;
            Assert.True(Near(shot.GetPixel(layout.ButtonLeft.x, layout.ButtonLeft.y), face, 40), $"no button face at {layout.ButtonLeft}: {shot.GetPixel(layout.ButtonLeft.x, layout.ButtonLeft.y)}");
            // The box is 49 by 25 pixels, 1225 in all, and more than 20 of them must stand out
            // from the face.
            Assert.True(Differing(shot, layout.ButtonLabel, 24, 12, face) > 20, "the button's label does not show");
            // Outside the panel the maze shows through the shadow: not the panel's colour.
            Assert.False(Near(shot.GetPixel(layout.Outside.x, layout.Outside.y), fill, 20));
        }
        finally
        {
            // A folder that cannot be removed must not change the outcome of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and leaves alpha out. With the default
    /// tolerance, offsets of 10, 10 and 8 add up to 28 and still pass; 29 fails.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 28)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }

    /// <summary>
    /// Counts the pixels around centre whose summed red, green and blue difference from the
    /// background is above 150. Both ends of each range are included, so half sizes of 60 and 14
    /// scan 121 by 29 pixels.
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

    /// <summary>Where the scene's first popup puts things on a 768 × 1024 screen, from the scene built headless.</summary>
    private readonly record struct Layout((int x, int y) PanelLeftInside, (int x, int y) Caption, (int x, int y) TitleBarLeft,
        (int x, int y) ButtonLeft, (int x, int y) ButtonLabel, (int x, int y) Outside)
    {
        /// <summary>
        /// The screen size and the environment variable are process-wide, so they are set before
        /// the scene is built and undone in the finally block, even when an assertion in between
        /// fails.
        /// </summary>
        public static Layout Measure()
        {
            int w = Screen.width, h = Screen.height;
            Screen.width = Width;
            Screen.height = Height;
            Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, "1:0");
            try
            {
                using var host = new HeadlessHost();
                Assert.True(SceneCatalog.TryBuild(UiScene.Name));
                // The same frame number as the child's screenshot, so a popup still moving would
                // be measured at the same stage.
                host.Run(Frame);
                var popups = clMenuManager.GetInstance()!.pPopupManager!;
                // Fails unless exactly one popup is open and it is an OK popup.
                var popup = (clPopupOk)Assert.Single(popups.popupList);
                var cam = clMenuManager.GetInstance()!.pMenuCameraObject!;
                var card = popup.card!;
                var cardCentre = card.transform.position;
                var size = card.size;
                var bar = popup.titleBar!.transform.position;
                var button = popup.buttonA!.transform.position;
                var face = popup.buttonA.GetComponent<clButtonLook>()!.face!;
                (int, int) P(Vector3 world)
                {
                    var s = cam.WorldToScreenPoint(world);
                    return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
                }
                // Offsets are world units from an object's centre. With a card 6 wide the first
                // point lies at -3 + 0.12 = -2.88, just inside the left edge; the last lies 0.9
                // beyond the card's upper edge.
                return new Layout(
                    P(cardCentre + new Vector3(-size.X * 0.5f + 0.12f, 0f, 0f)),
                    P(popup.caption!.transform.position),
                    P(bar + new Vector3(-popup.titleBar.size.X * 0.5f + 0.5f, -0.25f, 0f)),
                    P(button + new Vector3(-face.size.X * 0.5f + 0.35f, -0.1f, 0f)),
                    P(popup.buttonAText!.transform.position),
                    P(cardCentre + new Vector3(0f, size.Y * 0.5f + 0.9f, 0f)));
            }
            finally
            {
                // Null removes the variable, so scenes built later in this process do not pick up
                // the start value.
                Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, null);
                Screen.width = w;
                Screen.height = h;
            }
        }
    }
}
