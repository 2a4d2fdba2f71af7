using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pellmoor.Bench;

/// <summary>
/// What the game's window costs against the machine's limit: for each scene and MSAA setting, the game's window
/// (<c>--stats</c>) and the bare loop drawing the same meshes run one after the other, in alternating order
/// over several rounds, each in its own process; the figure is process CPU per frame (every thread, the GL
/// driver's included) and the ratio of the medians. Needs a display (under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>).
/// </summary>
internal static partial class WindowBench
{
    /// <summary>The game's window may cost this much more than the bare loop.</summary>
    public const double RatioGoal = 1.2;

    /// <summary>The headless frame the bare loop copies its meshes from (the scene stands, the camera has settled).</summary>
    public const int CaptureFrame = 150;

    private static readonly (string name, string[] args)[] Scenes =
    [
        ("level 3", ["--level", "3"]),
        ("level 12", ["--level", "12"]),
        ("showcase", ["--scene", "showcase"]),
    ];

    public static void Run()
    {
        int rounds = EnvInt("PELLMOOR_BENCH_ROUNDS", 3), frames = EnvInt("PELLMOOR_BENCH_FRAMES", 400);
        string? desktop = DesktopDll();
        if (desktop is null || Environment.GetEnvironmentVariable("DISPLAY") is null && !OperatingSystem.IsWindows())
        {
            Console.WriteLine(desktop is null ? "skipped: the executable is not built beside the benchmarks" : "skipped: no display (run under xvfb-run)");
            return;
        }
        Console.WriteLine($"{rounds} rounds of {frames} frames per run, CPU per frame over frames {BareLoop.WarmupFrames + 1}..{frames}, goal: game / bare <= {RatioGoal:0.0#}");
        string data = Path.Combine(Path.GetTempPath(), $"pellmoor-bench-window-{Environment.ProcessId}");
        try
        {
            foreach (var (name, sceneArgs) in Scenes)
                foreach (string msaa in (string[])["on", "off"])
                {
                    var game = new List<double>();
                    var bare = new List<double>();
                    string gameDraws = "", bareDraws = "";
                    for (int r = 0; r < rounds; r++)
                    {
                        for (int k = 0; k < 2; k++)
                        {
                            // Alternate which runs first, so drift in the machine's load hits both alike.
                            if ((k == 0) == (r % 2 == 0))
                            {
                                Directory.CreateDirectory(data);
                                var run = Exec([desktop, .. sceneArgs, "--msaa", msaa, "--frames", $"{frames}", "--stats", "--mute", "--seed", "1", "--data-dir", data]);
                                Directory.Delete(data, true);
                                game.Add(Cpu(run));
                                gameDraws = Draws(run);
                            }
                            else
                            {
                                var run = Exec([Self(), "bare-loop", .. sceneArgs, "--msaa", msaa, "--frames", $"{frames}", "--seed", "1"]);
                                bare.Add(Cpu(run));
                                bareDraws = Draws(run);
                            }
                        }
                    }
                    double g = Stats.Median(game.ToArray()), b = Stats.Median(bare.ToArray()), ratio = g / b;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name}, MSAA {msaa}: game {g:0.00} ms, bare {b:0.00} ms CPU per frame (medians; game {Join(game)}, bare {Join(bare)}); "
                        + $"ratio {ratio:0.00}{Goal.AtMost(ratio, RatioGoal, "")}"));
                    Console.WriteLine($"  game {gameDraws}; bare {bareDraws}");
                }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static string Join(List<double> xs) => string.Join(" ", xs.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)));

    private static double Cpu(string output)
    {
        var m = CpuLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("no CPU figure in the run's output:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string Draws(string output)
    {
        var m = DrawsLine().Match(output);
        return m.Success ? m.Groups[1].Value.Trim() : "(no draw figures)";
    }

    [GeneratedRegex(@"process CPU ([0-9.]+) ms per frame")]
    private static partial Regex CpuLine();

    [GeneratedRegex(@"draws per frame: ([^\n]*)")]
    private static partial Regex DrawsLine();

    private static string Exec(string[] dotnetArgs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in dotnetArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {string.Join(' ', dotnetArgs)} exited {p.ExitCode}:\n{output}{err.Result}");
        return output;
    }

    private static string Self() => typeof(WindowBench).Assembly.Location;

    /// <summary>The executable built with the same configuration beside the benchmarks (a build dependency of this project).</summary>
    private static string? DesktopDll()
    {
        string self = Path.GetDirectoryName(Self())!; // bench/Pellmoor.Bench/bin/<config>/<tfm>
        var tfm = new DirectoryInfo(self);
        string config = tfm.Parent!.Name;
        string root = tfm.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(root, "src", "Pellmoor.Desktop", "bin", config, tfm.Name, "Pellmoor.Desktop.dll");
        return File.Exists(dll) ? dll : null;
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;
}
