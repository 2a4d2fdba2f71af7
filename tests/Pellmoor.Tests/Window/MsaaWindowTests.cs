using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>
/// Multisampling in a real window: on the software GL renderer these machines have (Mesa's llvmpipe under Xvfb)
/// it is off by default with one line in the log and none in the terminal; <c>--msaa on</c> forces it.
/// </summary>
public class MsaaWindowTests
{
    private const string OffLine = "4x multisampling is off (--msaa on forces it)";

    [SkippableTheory]
    [InlineData(null, true)]
    [InlineData("on", false)]
    [InlineData("off", false)]
    public void On_software_GL_multisampling_defaults_off_and_the_log_alone_says_so(string? msaa, bool saysOff)
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        string dir = Path.Combine(Path.GetTempPath(), "pellmoor-msaa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { Check(msaa, saysOff, dir); }
        finally { Directory.Delete(dir, true); }
    }

    private static void Check(string? msaa, bool saysOff, string dir)
    {
        string[] args = ["--scene", "showcase", "--frames", "70", "--data-dir", dir, "--mute", "--stats"];
        if (msaa is not null) args = [.. args, "--msaa", msaa];

        var run = DesktopProcess.Run(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr.Trim());
        string log = File.ReadAllText(Path.Combine(dir, "pellmoor.log"));
        Skip.IfNot(log.Contains("llvmpipe", StringComparison.Ordinal), "this display's GL renderer is not llvmpipe");
        Assert.Equal(saysOff, log.Contains(OffLine, StringComparison.Ordinal));
        // --stats: the CPU figure over the frames after the warm-up, and what the renderer drew.
        Assert.Contains("process CPU ", run.Stdout);
        Assert.Contains("ms per frame over frames 61..70", run.Stdout);
        Assert.Contains("draws per frame: 59.0 mesh instances", run.Stdout);
    }
}
