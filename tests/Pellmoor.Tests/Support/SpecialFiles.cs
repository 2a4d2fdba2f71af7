using System.Diagnostics;

namespace Pellmoor.Tests.Support;

/// <summary>Things that can stand where a save file should: FIFOs, links, folders.</summary>
public static class SpecialFiles
{
    /// <summary>Unix only (the tests that need one skip elsewhere).</summary>
    public static bool CanMakeFifo => !OperatingSystem.IsWindows();

    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "mkfifo failed for " + path);
    }

    /// <summary>Asked of the system's own test, not of the code under test.</summary>
    public static bool IsFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("test", ["-p", path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Unix file modes; nothing on Windows, where the tests that need them skip first.</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public static UnixFileMode? ModeOf(string path) => OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(path);

    /// <summary>Runs <paramref name="action"/> on a worker and fails (instead of hanging the run) when it blocks.</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"blocked for more than {seconds} s");
        return task.Result;
    }
}
