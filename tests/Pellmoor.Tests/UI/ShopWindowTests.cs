/*
 * Runs the shop scene twice from the same start string: in a child process that saves a
 * screenshot, and headless in this process to learn where its parts lie. Layout.Measure turns
 * world positions from the headless scene into pixel coordinates, and the test then samples the
 * screenshot at those points. The two runs agree only while they share the screen size, the start
 * string and the frame count. Near judges a single pixel and Count a square of them, which suits
 * areas where text or a pattern mixes colours.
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

/// <summary>
/// The shop photographed in a real window with the scene's sample purse (item 3 selected, item 4 not bought),
/// in English and in Chinese: the card, the selected item's gold frame and its pink ball, the dimmed ball of
/// the locked item beside it, the money in gold and the buttons are where the layout puts them.
/// </summary>
public sealed class ShopWindowTests
{
    /// <summary>
    /// Both runs use these values; changing the size or frame for one alone would make the measured
    /// points miss the picture.
    /// </summary>
    private const int Width = 768, Height = 1024, Frame = 90;

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_shop_shows_its_card_items_money_and_buttons_where_the_layout_puts_them(int language)
    {
        string? noDisplay = DisplayCheck.Problem();
        // A machine without a display skips the test instead of failing it.
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        string dir = Directory.CreateTempSubdirectory("pellmoor-shop-").FullName;
        try
        {
            string png = Path.Combine(dir, "shop.png");
            // The number after the colon is the language, so language 5 gives "demo:5".
            string start = "demo:" + language.ToString(CultureInfo.InvariantCulture);
            var env = new Dictionary<string, string> { [ShopScene.cSTART_VARIABLE] = start };
            // The process runs two frames past the one it photographs, so the screenshot frame
            // comes before the end of the run.
            var run = DesktopProcess.Run(["--scene", "shop", "--screenshot", png, "--at-frame", Frame.ToString(CultureInfo.InvariantCulture),
                "--frames", (Frame + 2).ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--mute"], environment: env);
            Assert.True(run.ExitCode == 0, run.ToString());
            // The starting size does not matter, because loading the image replaces it; the size
            // check below relies on that.
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(png)), "the screenshot is not a PNG");
            Assert.Equal((Width, Height), (shot.width, shot.height));

            var at = Layout.Measure(start);
            Assert.True(Near(shot.GetPixel(at.CardInside.x, at.CardInside.y), clUiStyle.PanelFill), $"no card fill at {at.CardInside}: {shot.GetPixel(at.CardInside.x, at.CardInside.y)}");
            Assert.True(Near(shot.GetPixel(at.SelectedFrame.x, at.SelectedFrame.y), clUiStyle.Gold, 60),
                $"no gold frame round the selected item at {at.SelectedFrame}: {shot.GetPixel(at.SelectedFrame.x, at.SelectedFrame.y)}");
            // Item 3 is pink with white dots: most of its ball is pink (red well over green).
            int pink = Count(shot, at.SelectedBall, 30, c => c.r > 150 && c.r > c.g + 70);
            // The square is 61 pixels on a side, 3721 in all, and integer division makes the limit
            // 1860, so at least 1861 must be pink.
            Assert.True(pink > 61 * 61 / 2, $"the selected ball is not pink ({pink} pink pixels)");
            // Item 4 is not bought: its ball is drawn dimmed, nothing in it bright.
            int bright = Count(shot, at.LockedBall, 12, c => c.r + c.g + c.b > 3 * 170);
            // Out of 25 by 25 pixels, up to seven may have channels that sum to more than 510,
            // which leaves room for a few stray highlights.
            Assert.True(bright < 8, $"the locked ball is not dimmed ({bright} bright pixels)");
            int gold = Count(shot, at.Money, 40, c => c.r > 200 && c.g > 160 && c.b < 140);
            Assert.True(gold > 60, $"the money does not show in gold ({gold} pixels)");
            Assert.True(Near(shot.GetPixel(at.ActionFace.x, at.ActionFace.y), clUiStyle.DisabledFace, 40),
                $"the selected item's button is not greyed at {at.ActionFace}: {shot.GetPixel(at.ActionFace.x, at.ActionFace.y)}");
            var back = clUiStyle.Colors(clUiStyle.ButtonKind.Secondary).Face;
            Assert.True(Near(shot.GetPixel(at.BackFace.x, at.BackFace.y), back, 40), $"no back button at {at.BackFace}: {shot.GetPixel(at.BackFace.x, at.BackFace.y)}");
            Assert.True(Count(shot, at.Title, 14, c => c.r > 235 && c.g > 235 && c.b > 235) > 20, "the title does not show on its ribbon");
        }
        finally
        {
            // A folder that is still in use must not turn a passing test into a failure or hide
            // the real one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Adds up the differences of the three channels and ignores alpha. With the default of 28, a
    /// pixel off by 9 in each channel passes at 27, and one off by 10 in each fails at 30.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 28)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }

    /// <summary>
    /// Both edges are included, so the square is 2 * half + 1 pixels wide: a half of 12 gives 25 by
    /// 25. The caller must pick a centre whose square stays inside the picture.
    /// </summary>
    private static int Count(Texture2D shot, (int x, int y) centre, int half, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = centre.y - half; y <= centre.y + half; y++)
            for (int x = centre.x - half; x <= centre.x + half; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Where the scene puts the shop's parts on a 768 × 1024 screen, from the scene built headless.</summary>
    private readonly record struct Layout((int x, int y) CardInside, (int x, int y) SelectedFrame, (int x, int y) SelectedBall,
        (int x, int y) LockedBall, (int x, int y) Money, (int x, int y) ActionFace, (int x, int y) BackFace, (int x, int y) Title)
    {
        /// <summary>
        /// Builds the same scene headless, runs it to the photographed frame and projects its parts
        /// to pixels. Screen size and start variable are shared by the whole process, so they are
        /// set before the scene is built and put back in the finally block, even when an assertion
        /// fails.
        /// </summary>
        public static Layout Measure(string start)
        {
            int w = Screen.width, h = Screen.height;
            Screen.width = Width;
            Screen.height = Height;
            Environment.SetEnvironmentVariable(ShopScene.cSTART_VARIABLE, start);
            using var dir = new TempDataDir();
            try
            {
                using var host = new HeadlessHost();
                Assert.True(SceneCatalog.TryBuild(ShopScene.Name));
                host.Run(Frame);
                var manager = clMenuManager.GetInstance()!;
                var shop = Assert.IsType<clSubShop>(manager.pSubMenu);
                // The points below assume that the carousel rests on the demo's selected item;
                // otherwise the frame and balls would be measured elsewhere.
                Assert.Equal(ShopScene.cDEMO_SELECTED, shop.carousel!.GetActiveIndex());
                var cam = manager.pMenuCameraObject!;
                (int, int) P(Vector3 world)
                {
                    // Rounds to the nearest whole pixel, as GetPixel takes integers.
                    var s = cam.WorldToScreenPoint(world);
                    return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
                }
                var card = shop.gameObject.GetComponentsInChildren<clUiCard>().First(c => c.name == "Card");
                var selected = shop.items[ShopScene.cDEMO_SELECTED];
                var frame = selected.border!;
                var looks = shop.gameObject.GetComponentsInChildren<clButtonLook>();
                var action = looks.First(l => l.name == "Action");
                var back = looks.First(l => l.name == "Back");
                var title = shop.gameObject.GetComponentsInChildren<clUiLabel>().First(l => l.name == "Title");
                // Most points are moved off the centre to reach plain colour: just inside the left
                // edge for the card and frame, and to the left and below the middle for the
                // buttons, away from a centred caption. Only the frame's half width is multiplied
                // by its scale.
                return new Layout(
                    P(card.transform.position + new Vector3(-card.size.X * 0.5f + 0.12f, -1.8f, 0f)),
                    P(frame.transform.position + new Vector3(-frame.size.X * 0.5f * frame.transform.lossyScale.X + 0.02f, -0.6f, 0f)),
                    P(selected.ball!.transform.position),
                    P(shop.items[ShopScene.cDEMO_SELECTED + 1].ball!.transform.position + new Vector3(-0.15f, -0.15f, 0f)),
                    P(shop.txtMoney!.transform.position),
                    P(action.face!.transform.position + new Vector3(-action.face.size.X * 0.5f + 0.35f, -0.15f, 0f)),
                    P(back.face!.transform.position + new Vector3(-back.face.size.X * 0.5f + 0.35f, -0.12f, 0f)),
                    P(title.transform.position));
            }
            finally
            {
                Environment.SetEnvironmentVariable(ShopScene.cSTART_VARIABLE, null);
                Screen.width = w;
                Screen.height = h;
            }
        }
    }
}
