using System.Runtime.InteropServices;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Holds the process's standard error (file descriptor 2) on /dev/null for the length of one native call.
/// Opening the sound device on Linux probes ALSA, whose library prints dozens of lines straight to standard
/// error when there is no sound card; the backend reports that case itself in one line.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int O_WRONLY = 1;

    public static Scope Silenced()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            Console.Error.Flush();
            int saved = Dup(StderrFd);
            if (saved < 0) return default;
            int devNull = Open("/dev/null", O_WRONLY);
            if (devNull < 0) { _ = Close(saved); return default; }
            bool moved = Dup2(devNull, StderrFd) >= 0;
            _ = Close(devNull);
            if (!moved) { _ = Close(saved); return default; }
            return new Scope(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default; // not a libc we can reach: the noise stays, nothing else changes
        }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly int _saved;
        private readonly bool _active;

        public Scope(int saved) { _saved = saved; _active = true; }

        public void Dispose()
        {
            if (!_active) return;
            _ = Dup2(_saved, StderrFd);
            _ = Close(_saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
