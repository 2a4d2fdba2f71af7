using System.Diagnostics;

namespace Pellmoor.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

/// <summary>Opens an address outside the game (the system browser on a desktop).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>The running application: data folders, platform, frame-rate request, focus, quit, open address.</summary>
public static class Application
{
    /// <summary>The per-user folder for saves and the log (set by the host; <c>--data-dir</c> overrides it).</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>
    /// Whether the game writes its files into <see cref="persistentDataPath"/>. The host switches it off for a
    /// folder it cannot write (the game then plays and leaves the files as they are) and for tools that must
    /// not touch the player's folder. Like the folder itself, it is the host's choice and outlives run resets.
    /// </summary>
    public static bool savingEnabled { get; set; } = true;

    /// <summary>Folder of the shipped content (levels, fonts, audio).</summary>
    public static string contentPath { get; set; } = FindContentPath();

    public static RuntimePlatform platform { get; set; } = DetectPlatform();
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;
    public static string productName { get; set; } = "Pellmoor";
    public static string version { get; set; } = "1.0";

    /// <summary>Frames per second the game asks for; the window host paces to it (-1: as fast as possible).</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool isFocused { get; internal set; } = true;
    public static bool runInBackground { get; set; } = true;

    /// <summary>What opens addresses; the desktop host sets the system opener, tests a recorder.</summary>
    public static IUrlOpener urlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>
    /// Opens an address with the system. Only web addresses (http, https) and store links (market) are
    /// accepted; anything else is logged and refused, so text from outside can never run a program.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url))
        {
            Log.Warning("WARNING: refused to open address: " + (url ?? "(none)"));
            return false;
        }
        try
        {
            urlOpener.Open(url!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("WARNING: could not open address " + url + ": " + e.Message);
            return false;
        }
    }

    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || ch == ' ') return false;
        return uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host),
            "market" => true,
            _ => false,
        };
    }

    /// <summary>Everything but the data and content folders, which the executable sets once per process.</summary>
    internal static void Reset()
    {
        platform = DetectPlatform();
        productName = "Pellmoor";
        version = "1.0";
        targetFrameRate = -1;
        isFocused = true;
        runInBackground = true;
        urlOpener = new SystemUrlOpener();
    }

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows, Application Support on macOS; then
    /// "Pellmoor". Only names the folder: whoever saves creates it, so tools and tests never make it.
    /// </summary>
    public static string DefaultDataPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "pellmoor-data");
        return Path.Combine(baseDir, "Pellmoor");
    }

    /// <summary>The content folder beside the executable, or the repository's when run from a build tree.</summary>
    public static string FindContentPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; dir is not null && i < 8; i++, dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/// <summary>Hands the address to the desktop's opener as a single argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32.exe") { UseShellExecute = false };
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        }
        psi.ArgumentList.Add(url);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi);
    }
}
