using System.Diagnostics;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The executable headless against data folders a player can have: read-only, with a profile it may not read,
/// a FIFO in the profile's place, a log on a full disk; the log of the last run kept; the level checker
/// leaving the player's folder alone. Each must end with exit 0 and at most one line saying what is wrong.
/// Where a folder must be unwritable for the game, the game runs as the "nobody" user when the tests run
/// as root (root may write anywhere).
/// </summary>
public sealed class DataFolderRunTests : IDisposable
{
    private const int cNOBODY = 65534;
    // Enough frames for the bot to win the first level, so the profile is saved once on the way.
    private static readonly string[] cPLAY_ONE_LEVEL = ["--headless", "--autoplay", "--frames", "400", "--seed", "3"];

    private readonly string _root;

    public DataFolderRunTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "pellmoor-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        SpecialFiles.SetMode(_root, (UnixFileMode)0b111_101_101); // other users may enter
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.GetDirectories(_root, "*", SearchOption.AllDirectories).Append(_root))
                SpecialFiles.SetMode(d, (UnixFileMode)0b111_111_101);
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private string Folder(string name)
    {
        string dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Starts the executable; <paramref name="asOtherUser"/> drops root to "nobody" so permissions hold.</summary>
    private static DesktopProcess.Result Run(IEnumerable<string> args, bool asOtherUser = false, IDictionary<string, string>? environment = null)
    {
        string dll = Path.GetFullPath(DesktopProcess.AssemblyPath);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h
            : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (asOtherUser && IsRoot)
        {
            Skip.IfNot(File.Exists("/usr/bin/setpriv"), "running as root without setpriv to become another user");
            Skip.IfNot(OthersCanRead(dll) && OthersCanRead(Pellmoor.Engine.Application.contentPath), "the build is in a folder other users may not enter");
            psi.FileName = "/usr/bin/setpriv";
            foreach (var a in new[] { $"--reuid={cNOBODY}", $"--regid={cNOBODY}", "--clear-groups", host }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        else psi.FileName = host;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the executable did not finish within 60 s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new DesktopProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Whether a user other than the owner reaches <paramref name="path"/> (every folder above it enterable).</summary>
    private static bool OthersCanRead(string path)
    {
        var mode = SpecialFiles.ModeOf(path);
        if (mode is null || (mode & UnixFileMode.OtherRead) == 0) return false;
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); dir is not null; dir = Path.GetDirectoryName(dir))
            if ((SpecialFiles.ModeOf(dir)! & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    private static string[] Snapshot(string dir) =>
        Directory.GetFiles(dir).Order().Select(f => Path.GetFileName(f) + " " + Convert.ToHexString(File.ReadAllBytes(f))).ToArray();

    /// <summary>A folder holding what a first run saved: a profile at level 1 and the sound switches.</summary>
    private string PlayedFolder(string name)
    {
        string dir = Folder(name);
        var first = Run([.. cPLAY_ONE_LEVEL, "--data-dir", dir]);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(1, BitConverter.ToInt32(File.ReadAllBytes(Path.Combine(dir, "profiles.dat")), 22));
        return dir;
    }

    [SkippableFact]
    public void A_read_only_data_folder_plays_without_saving_says_so_once_and_keeps_its_files()
    {
        Skip.If(OperatingSystem.IsWindows(), "read-only folders are set up with Unix modes here");
        string dir = PlayedFolder("read-only");
        File.WriteAllBytes(Path.Combine(dir, "profiles.dat.tmp"), [1, 2]); // even a leftover stays
        SpecialFiles.SetMode(dir, (UnixFileMode)0b101_101_101);
        var before = Snapshot(dir);

        var run = Run([.. cPLAY_ONE_LEVEL, "--data-dir", dir], asOtherUser: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"WARNING: cannot write in the data folder {dir} (", line);
        Assert.EndsWith("playing without saving, the files there are left as they are", line);
        Assert.Equal(before, Snapshot(dir));
    }

    [SkippableFact]
    public void A_profile_the_game_may_not_read_is_named_once_and_survives_a_level_end()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are Unix here");
        string dir = PlayedFolder("unreadable");
        string profile = Path.Combine(dir, "profiles.dat");
        SpecialFiles.SetMode(dir, (UnixFileMode)0b111_111_111); // the other user may write the folder, not read the profile
        SpecialFiles.SetMode(profile, UnixFileMode.None);
        var before = File.ReadAllBytes(profile);

        // From the defaults, as in the first run, the same frames end the first level: the game wants to save.
        var run = Run([.. cPLAY_ONE_LEVEL, "--data-dir", dir], asOtherUser: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("clProfiles::mLoadData -> Exception: ", line);
        Assert.Contains(profile, line);
        Assert.Equal(before, File.ReadAllBytes(profile));
        Assert.Equal(UnixFileMode.None, SpecialFiles.ModeOf(profile));
    }

    [SkippableFact]
    public void A_fifo_in_place_of_the_profile_neither_blocks_the_start_nor_is_replaced()
    {
        Skip.IfNot(SpecialFiles.CanMakeFifo, "no FIFOs on this system");
        string dir = Folder("fifo");
        string profile = Path.Combine(dir, "profiles.dat");
        SpecialFiles.MakeFifo(profile);

        var run = Run([.. cPLAY_ONE_LEVEL, "--data-dir", dir]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.Equal($"clProfiles::mLoadData -> Exception: {profile} is not a regular file (a FIFO or a socket); it is kept as it is and not saved over in this run", line);
        Assert.True(SpecialFiles.IsFifo(profile));
    }

    [SkippableFact]
    public void A_full_disk_under_the_log_is_said_once_and_the_run_ends_cleanly()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        string dir = Folder("full");
        File.CreateSymbolicLink(Path.Combine(dir, "pellmoor.log"), "/dev/full");

        var run = Run([.. cPLAY_ONE_LEVEL, "--data-dir", dir]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"WARNING: the log file {Path.Combine(dir, "pellmoor.log")} cannot be written (No space left on device", line);
        Assert.Equal(1, BitConverter.ToInt32(File.ReadAllBytes(Path.Combine(dir, "profiles.dat")), 22)); // the saves went on
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept_beside_the_new_one()
    {
        string dir = Folder("logs");
        foreach (var seed in new[] { "11", "22" })
        {
            var run = Run(["--headless", "--frames", "5", "--seed", seed, "--data-dir", dir]);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Assert.Contains("seed 22", File.ReadAllText(Path.Combine(dir, "pellmoor.log")));
        Assert.Contains("seed 11", File.ReadAllText(Path.Combine(dir, "pellmoor.previous.log")));
    }

    [SkippableFact]
    public void Checking_the_levels_writes_nothing_into_the_players_data_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the per-user folder is moved with XDG_DATA_HOME, a Linux variable");
        string home = Folder("home");
        var run = Run(["--check-levels"], environment: new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }
}
