using System.Runtime.InteropServices;

namespace Pellmoor.Engine;

/// <summary>What stands at a path, links followed. <see cref="Other"/>: a FIFO or a socket (opening one can block).</summary>
public enum FileKind { Missing, Regular, Directory, Device, Other }

/// <summary>
/// Tells a regular file from a folder, a FIFO, a socket or a device before anything opens it: opening a FIFO
/// for reading waits for a writer, so the save files are only opened once they are known to be plain files.
/// .NET has no public call for the file type, so on Linux it asks the kernel (<c>statx</c>, whose record is
/// the same on every architecture); elsewhere only folders are told apart.
/// </summary>
public static class FileKinds
{
    private const int cAT_FDCWD = -100;
    private const uint cSTATX_TYPE = 0x1;
    private const int cSTATX_MODE_OFFSET = 28;
    private const int cS_IFMT = 0xF000, cS_IFREG = 0x8000, cS_IFDIR = 0x4000, cS_IFCHR = 0x2000, cS_IFBLK = 0x6000;
    private const int cENOENT = 2, cENOTDIR = 20;

    // Asked once: without statx in the C library or the kernel, the managed answer is all there is.
    private static readonly bool StatxWorks = OperatingSystem.IsLinux() && Statx("/") == FileKind.Directory;

    /// <summary>The kind at <paramref name="path"/>; a dangling link counts as missing.</summary>
    public static FileKind Of(string path)
    {
        if (StatxWorks && Statx(path) is FileKind k) return k;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path)) return FileKind.Regular;
        return FileKind.Missing;
    }

    /// <summary>Whether any entry, even a dangling link, stands at <paramref name="path"/>.</summary>
    public static bool EntryExists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Device => "a device, not a regular file",
        FileKind.Other => "not a regular file (a FIFO or a socket)",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    private static FileKind? Statx(string path)
    {
        var buf = new byte[256];
        int rc;
        try
        {
            rc = statx(cAT_FDCWD, System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0, cSTATX_TYPE, buf);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is cENOENT or cENOTDIR) return FileKind.Missing;
            return null; // permission on a parent folder and the like: let the managed calls answer
        }
        int type = BitConverter.ToUInt16(buf, cSTATX_MODE_OFFSET) & cS_IFMT;
        return type switch
        {
            cS_IFREG => FileKind.Regular,
            cS_IFDIR => FileKind.Directory,
            cS_IFCHR or cS_IFBLK => FileKind.Device,
            _ => FileKind.Other,
        };
    }

    // A plain import of byte buffers only (the path as NUL-terminated UTF-8): the generated kind needs unsafe code.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true, ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buf);
}
