/*
 * Launches the built game on the enemies scene, has it save one frame as a PNG, and checks the
 * colours around two points of that picture. The points are not fixed numbers: Measure builds the
 * same scene headless in this process, at the window's size, and projects two objects through the
 * scene's camera. Count then samples the picture around each point. The check holds only while
 * both runs place the objects alike.
 */
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>The enemies scene photographed in a real window: drawn, with its gold coin and purple sleeper where the scene puts them.</summary>
public class EnemiesWindowTests
{
    private const int Width = 768, Height = 1024;

    [SkippableFact]
    public void The_enemies_screenshot_shows_the_coin_and_the_sleeper_of_its_legend()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("pellmoor-enemies-window-").FullName;
        try
        {
            string png = Path.Combine(dir, "enemies.png");
            // The run lasts 45 frames, past the capture at frame 40.
            var run = DesktopProcess.Run(["--scene", EnemiesScene.Name, "--screenshot", png, "--at-frame", "40", "--frames", "45", "--data-dir", dir, "--mute"]);
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = new Texture2D(1, 1);
            Assert.True(File.Exists(png) && shot.LoadImage(File.ReadAllBytes(png)), "no PNG was written\n" + run);
            Assert.Equal((Width, Height), (shot.width, shot.height));

            var distinct = new HashSet<Color32>();
            // Alpha is forced to 255 so that pixels differing only in alpha count as one colour.
            foreach (var p in shot.Pixels) distinct.Add(p with { a = 255 });
            Assert.True(distinct.Count > 2000, $"only {distinct.Count} distinct colours: the window drew next to nothing");

            var (coin, sleeper) = Measure();
            // Blue must trail red by more than 80, so white or grey fails while (200, 150, 60)
            // passes. 13 is the smallest majority of 25 samples.
            int gold = Count(shot, coin, c => c.r > 150 && c.g > 90 && c.b < 110 && c.r > c.b + 80);
            Assert.True(gold >= 13, $"around the legend coin at {coin} only {gold} of 25 pixels are gold; centre {shot.GetPixel(coin.x, coin.y)}");
            int purple = Count(shot, sleeper, c => c.b > c.g + 30 && c.r > c.g && c.b > 60);
            Assert.True(purple >= 13, $"around the legend sleeper at {sleeper} only {purple} of 25 pixels are purple; centre {shot.GetPixel(sleeper.x, sleeper.y)}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Offsets -4, -2, 0, 2 and 4 on both axes give 25 samples over a 9 × 9 pixel area, which
    /// tolerates small rounding differences.
    /// </summary>
    private static int Count(Texture2D t, (int x, int y) at, Func<Color32, bool> ok)
    {
        int n = 0;
        for (int dy = -4; dy <= 4; dy += 2)
            for (int dx = -4; dx <= 4; dx += 2)
                if (ok(t.GetPixel(at.x + dx, at.y + dy))) n++;
        return n;
    }

    /// <summary>Where the legend coin's face and the legend sleeper's body land on a 768 × 1024 screen, from the scene built headless.</summary>
    private static ((int x, int y) coin, (int x, int y) sleeper) Measure()
    {
        // Screen size is static state, so it is saved here and put back in the finally block,
        // after the host has been disposed.
        int w = Screen.width, h = Screen.height;
        Screen.width = Width;
        Screen.height = Height;
        try
        {
            using var host = new HeadlessHost();
            Assert.True(SceneCatalog.TryBuild(EnemiesScene.Name));
            host.Run(3);
            var cam = GameObject.Find(EnemiesScene.GameCameraName)!.GetComponent<Camera>()!;
            var coin = GameObject.Find(EnemiesScene.LegendCoinName)!.transform.Find("CoinMesh/Face")!.position;
            var body = GameObject.Find(EnemiesScene.LegendSleeperName)!.transform.Find("Mesh/Body")!.position;
            return (Pixel(cam.WorldToScreenPoint(coin)), Pixel(cam.WorldToScreenPoint(body)));
        }
        finally
        {
            Screen.width = w;
            Screen.height = h;
            Pellmoor.Core.clRunReset.All();
            LayerMask.ResetNames();
        }
    }

    /// <summary>
    /// Y is not flipped, so the projected point and GetPixel must count rows from the same edge.
    /// </summary>
    private static (int, int) Pixel(Vector3 s) => ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
}
