using System.Net.Sockets;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: raylib 5.5 carries on after a failed
/// platform start and crashes, so a missing display must be caught here and reported in one line.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened (a line starting "no display: "), or <c>null</c> when one can.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), LocalXServerAnswers);

    /// <summary>The check itself, with the environment and the socket probe passed in (tests).</summary>
    public static string? Problem(string? display, string? waylandDisplay, bool needsDisplayVariable, Func<int, bool> localServerAnswers)
    {
        if (!needsDisplayVariable) return null; // Windows and macOS always have a desktop to open on
        if (!string.IsNullOrEmpty(waylandDisplay)) return null;
        if (string.IsNullOrEmpty(display))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, under xvfb-run, or with --headless)";
        int? local = LocalDisplayNumber(display);
        if (local is int n && !localServerAnswers(n))
            return $"no display: DISPLAY={display} but no X server answers on it (run it on a desktop, under xvfb-run, or with --headless)";
        return null;
    }

    /// <summary>The display number of a local display name (":1", ":1.0", "unix:1"); <c>null</c> for a remote or unusual one.</summary>
    public static int? LocalDisplayNumber(string display)
    {
        string rest;
        if (display.StartsWith(':')) rest = display[1..];
        else if (display.StartsWith("unix:", StringComparison.Ordinal)) rest = display[5..];
        else return null;
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private static bool LocalXServerAnswers(int display)
    {
        string path = "/tmp/.X11-unix/X" + display.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // X servers listen on the socket file and, on Linux, on the abstract name of the same path.
        return TryConnect(path) || (OperatingSystem.IsLinux() && TryConnect("\0" + path));
    }

    private static bool TryConnect(string path)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
        catch (IOException) { return false; }
    }
}
