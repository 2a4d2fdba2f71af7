namespace Pellmoor.Engine;

/// <summary>
/// Writes a whole file so that a crash or a full disk leaves either the old content or the new, never a
/// short file: the bytes go to a temporary sibling, are flushed to disk, then replace the target by rename.
/// A path that is a symbolic link is written through: the link's final target is replaced, the link stays.
/// </summary>
public static class AtomicFile
{
    public const string cTEMPORARY_SUFFIX = ".tmp";

    /// <summary>Opens the temporary file for writing; tests swap it to simulate a failing disk.</summary>
    public static Func<string, Stream> OpenTemporary { get; set; } = DefaultOpen;

    /// <summary>Time spent in the last flush to disk, for the save benchmark.</summary>
    public static TimeSpan LastFlushDuration { get; private set; }

    /// <summary>Whether the flush to disk is done (benchmarks turn it off to time the rest).</summary>
    public static bool FlushToDisk { get; set; } = true;

    /// <summary>Puts the test and benchmark hooks back.</summary>
    public static void ResetHooks()
    {
        OpenTemporary = DefaultOpen;
        FlushToDisk = true;
    }

    internal static void Reset()
    {
        ResetHooks();
        LastFlushDuration = TimeSpan.Zero;
    }

    // CreateNew never follows a link someone left at the temporary name, so the write cannot land elsewhere.
    public static Stream DefaultOpen(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>The file a write to <paramref name="path"/> replaces: the final target of a link, else the path itself.</summary>
    public static string TargetOf(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (FileNotFoundException)
        {
            return path;
        }
    }

    /// <summary>The temporary sibling a write to <paramref name="path"/> uses (beside the link's target).</summary>
    public static string TemporaryOf(string path) => TargetOf(path) + cTEMPORARY_SUFFIX;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> (or a link's target) with <paramref name="bytes"/>. Throws on
    /// failure, leaving the old file untouched; never replaces a folder, a FIFO or a device.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = TargetOf(path);
        var kind = FileKinds.Of(target);
        if (kind is not (FileKind.Regular or FileKind.Missing))
            throw new IOException($"{target} is {FileKinds.Describe(kind)}, not replaced");

        // Same folder as the target: a rename across file systems would not be atomic.
        string tmp = target + cTEMPORARY_SUFFIX;
        RemoveQuietly(tmp);
        try
        {
            using (var s = OpenTemporary(tmp))
            {
                s.Write(bytes);
                if (s is FileStream fs)
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (FlushToDisk) fs.Flush(flushToDisk: true);
                    else fs.Flush();
                    LastFlushDuration = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
                }
                else
                {
                    s.Flush();
                }
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            RemoveQuietly(tmp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary file a save that never finished (the game killed mid-write) left beside
    /// <paramref name="path"/>'s target. Returns the removed file's path, or null when there was none.
    /// </summary>
    public static string? RemoveLeftover(string path)
    {
        string tmp = TemporaryOf(path);
        if (FileKinds.Of(tmp) != FileKind.Regular) return null;
        return RemoveQuietly(tmp) ? tmp : null;
    }

    private static bool RemoveQuietly(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
