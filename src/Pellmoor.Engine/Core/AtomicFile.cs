namespace Pellmoor.Engine;

/// <summary>
/// Writes a whole file so that a crash or a full disk leaves either the old content or the new, never a
/// short file: the bytes go to a temporary sibling, are flushed to disk, then replace the target by rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Opens the temporary file for writing; tests swap it to simulate a failing disk.</summary>
    public static Func<string, Stream> OpenTemporary { get; set; } = DefaultOpen;

    /// <summary>Time spent in the last flush to disk, for the save benchmark.</summary>
    public static TimeSpan LastFlushDuration { get; private set; }

    /// <summary>Whether the flush to disk is done (benchmarks turn it off to time the rest).</summary>
    public static bool FlushToDisk { get; set; } = true;

    internal static void Reset()
    {
        OpenTemporary = DefaultOpen;
        LastFlushDuration = TimeSpan.Zero;
        FlushToDisk = true;
    }

    public static Stream DefaultOpen(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws on failure, leaving the old file untouched.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        // Same folder as the target: a rename across file systems would not be atomic.
        string tmp = path + ".tmp";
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
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
