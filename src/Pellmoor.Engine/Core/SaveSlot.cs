namespace Pellmoor.Engine;

public enum SaveReadResult { Missing, Read, Unreadable }

/// <summary>
/// One save file and what this run knows about it. Reads open only regular files (a FIFO would block the
/// game), at most a set number of bytes. A file that exists but cannot be read is kept as it is: no later
/// write replaces it in this run, since the player's data may still be inside. Writes are atomic
/// (<see cref="AtomicFile"/>) and a failing write is reported once, and again only after one has succeeded.
/// Every message names the file.
/// </summary>
public sealed class SaveSlot(string path)
{
    private bool _failureReported;

    public string Path { get; } = path;

    /// <summary>The file exists but could not be read: it is left as found and never written in this run.</summary>
    public bool Kept { get; private set; }

    /// <summary>Whether something stands at the path (a file, or anything in its place); a dangling link does not count.</summary>
    public bool Exists => FileKinds.Of(Path) != FileKind.Missing;

    /// <summary>Reads at most <paramref name="maxBytes"/> bytes; on failure <paramref name="error"/> says why, naming the file.</summary>
    public SaveReadResult Read(int maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        error = "";
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing)
        {
            error = $"Could not find file '{Path}'.";
            return SaveReadResult.Missing;
        }
        if (kind != FileKind.Regular) return Refuse($"{Path} is {FileKinds.Describe(kind)}", out error);
        try
        {
            using var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[maxBytes];
            int n = 0;
            for (int got; n < maxBytes && (got = fs.Read(buffer, n, maxBytes - n)) > 0;) n += got;
            bytes = n == maxBytes ? buffer : buffer[..n];
            return SaveReadResult.Read;
        }
        catch (FileNotFoundException)
        {
            error = $"Could not find file '{Path}'.";
            return SaveReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refuse(Named(e.Message), out error);
        }
    }

    private SaveReadResult Refuse(string why, out string error)
    {
        Kept = true;
        error = why + "; it is kept as it is and not saved over in this run";
        return SaveReadResult.Unreadable;
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>; true when written. Nothing is written when saving is
    /// switched off or the file is kept. <paramref name="errorToReport"/> is set only for a failure not yet reported.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> bytes, out string? errorToReport)
    {
        errorToReport = null;
        if (!Application.savingEnabled || Kept) return false;
        try
        {
            AtomicFile.Write(Path, bytes);
            _failureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!_failureReported) errorToReport = Named(e.Message);
            _failureReported = true;
            return false;
        }
    }

    /// <summary>Removes what a save killed mid-write left behind (nothing when saving is off).</summary>
    public void RemoveLeftover()
    {
        if (!Application.savingEnabled) return;
        if (AtomicFile.RemoveLeftover(Path) is string removed) Log.Info($"removed {removed}, left by a save that did not finish");
    }

    /// <summary>The message with the file's path in front, unless it already names the file.</summary>
    public string Named(string message) => message.Contains(Path, StringComparison.Ordinal) ? message : $"{Path}: {message}";
}
