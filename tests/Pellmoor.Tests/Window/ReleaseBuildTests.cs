using System.Diagnostics;
using System.Reflection;

namespace Pellmoor.Tests.Window;

/// <summary>
/// A release folder runs wherever it is put: it carries the runtime, the native raylib and the shipped
/// content, and the executable finds the content beside itself. (Before, content was only found by walking
/// up from the executable to the repository, so a copied build had no font.)
/// </summary>
public class ReleaseBuildTests
{
    private static string ProjectPath =>
        typeof(ReleaseBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DesktopProject").Value!;

    [SkippableFact]
    public void A_published_folder_moved_elsewhere_runs_headless()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the test publishes for linux-x64 and runs it");
        using var dir = new TempDir();
        string built = Path.Combine(dir.Path, "publish");

        var publish = Run(DotnetHost(), ["publish", Path.GetFullPath(ProjectPath), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", built, "--nologo"], timeoutSeconds: 600);
        Assert.True(publish.Code == 0, "dotnet publish failed:\n" + publish.Output);

        // Somewhere with no content folder above it, started from elsewhere again.
        string moved = Path.Combine(dir.Path, "a", "b", "Pellmoor");
        Directory.CreateDirectory(Path.GetDirectoryName(moved)!);
        Directory.Move(built, moved);
        var run = Run(Path.Combine(moved, "Pellmoor.Desktop"), ["--headless", "--frames", "60", "--data-dir", Path.Combine(dir.Path, "data")], timeoutSeconds: 120, workingDirectory: Path.GetTempPath());

        Assert.True(run.Code == 0, run.Output);
        Assert.Equal("", run.Output.Trim());
    }

    private static (int Code, string Output) Run(string file, string[] args, int timeoutSeconds, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(file)} {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
