namespace Pellmoor.Engine;

/// <summary>
/// Start-up care of the folder that holds the saves and the log: is it usable for writing, and the log file
/// with the previous run's log kept beside it (the log of a crash is still there when the player reports it).
/// </summary>
public static class DataFolder
{
    public const string cLOG_FILE = "pellmoor.log";
    public const string cPREVIOUS_LOG_FILE = "pellmoor.previous.log";

    /// <summary>
    /// Creates <paramref name="dir"/> if needed and checks that a file can be created in it (the atomic save
    /// writes a new file beside its target). False, with the reason, when it cannot.
    /// </summary>
    public static bool PrepareForWriting(string dir, out string reason)
    {
        reason = "";
        string probe = Path.Combine(dir, $".pellmoor-write-test-{Environment.ProcessId}{AtomicFile.cTEMPORARY_SUFFIX}");
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The reason is about the folder; the probe's own name would only puzzle the player.
            reason = e.Message.Replace(probe, dir, StringComparison.Ordinal);
            return false;
        }
    }

    /// <summary>
    /// Moves the last run's <c>pellmoor.log</c> to <c>pellmoor.previous.log</c> and opens a new one. When the
    /// old log cannot be moved the new lines are added to it instead, so nothing is lost. Returns null when
    /// no log file can be written; <paramref name="warning"/> then, or when the move failed, says why in one line.
    /// </summary>
    public static FileLogSink? OpenLog(string dir, out string? warning)
    {
        warning = null;
        string log = Path.Combine(dir, cLOG_FILE);
        string previous = Path.Combine(dir, cPREVIOUS_LOG_FILE);
        bool append = false;
        if (FileKinds.Of(log) == FileKind.Regular || FileKinds.Of(log) == FileKind.Missing && FileKinds.EntryExists(log))
        {
            try
            {
                File.Move(log, previous, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                append = true;
                warning = $"WARNING: could not keep the previous log as {previous} ({e.Message}); this run's lines follow it in {log}";
            }
        }
        try
        {
            return new FileLogSink(log, append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warning = $"WARNING: cannot write the log file {log} ({e.Message}); this run logs to the terminal only";
            return null;
        }
    }
}
