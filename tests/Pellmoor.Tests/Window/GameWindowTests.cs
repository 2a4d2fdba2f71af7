using System.Globalization;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.UI;

namespace Pellmoor.Tests.Window;

/// <summary>The game itself in a real window: from a fresh profile it reaches the main menu, drawn over the first level.</summary>
public class GameWindowTests
{
    private const int Width = 768, Height = 1024, Frame = 240;

    [SkippableFact]
    public void A_fresh_start_shows_the_main_menu_with_its_top_bar_and_play_button_over_the_level()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        string dir = Directory.CreateTempSubdirectory("pellmoor-game-").FullName;
        try
        {
            string png = Path.Combine(dir, "menu.png");
            var run = DesktopProcess.Run(["--screenshot", png, "--at-frame", Frame.ToString(CultureInfo.InvariantCulture), "--frames", (Frame + 2).ToString(CultureInfo.InvariantCulture),
                "--data-dir", dir, "--mute", "--seed", "2"]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal("", run.Stdout + run.Stderr);
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(png)), "the screenshot is not a PNG");
            Assert.Equal((Width, Height), (shot.width, shot.height));

            // Under the menu camera one unit is 100 pixels from the middle of the screen (y up).
            static (int x, int y) At(float x, float y) => ((int)(Width / 2 + x * 100f), (int)(Height / 2 + y * 100f));
            var bar = At(-1.6f, 4.5f);
            Assert.True(Near(shot.GetPixel(bar.x, bar.y), clUiStyle.PanelFill), $"no top bar at {bar}: {shot.GetPixel(bar.x, bar.y)}");
            var play = At(-2.45f, -3.05f);
            var face = clUiStyle.Colors(clUiStyle.ButtonKind.Primary).Face;
            Assert.True(Near(shot.GetPixel(play.x, play.y), face, 40), $"no live play button at {play}: {shot.GetPixel(play.x, play.y)}");
            // Between them the level shows: neither black (a fade left behind) nor the panel's colour.
            var level = At(-3.2f, 0.5f);
            var c = shot.GetPixel(level.x, level.y);
            Assert.True(c.r + c.g + c.b > 120, $"the level does not show at {level}: {c}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool Near(Color32 a, Color b, int tolerance = 28)
    {
        Color32 c = b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }
}
