using System.Text;

namespace Pellmoor.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

/// <summary>Receives log lines (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Lines go to every attached sink; tests capture them with <see cref="Capture"/>.
/// Messages are kept exactly as given (many behaviours are asserted by their log line).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>Raised by <see cref="Break"/>; a debugger host may pause on it.</summary>
    public static event Action? BreakRequested;

    public static void Info(string message, SceneObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, SceneObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, SceneObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An exception caught at a callback boundary: logged with the object's name and the callback.</summary>
    public static void Exception(Exception e, SceneObject? context, string where)
    {
        string who = context is null ? "" : SafeName(context);
        Write(LogLevel.Error, $"Exception in {where}{(who.Length > 0 ? " of '" + who + "'" : "")}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);
    }

    /// <summary>Asks an attached debugger to pause (no effect without one).</summary>
    public static void Break()
    {
        BreakRequested?.Invoke();
        if (System.Diagnostics.Debugger.IsAttached) System.Diagnostics.Debugger.Break();
    }

    /// <summary>Drops the break handlers; the sinks stay (the executable and the test captures own them).</summary>
    internal static void ResetRun() => BreakRequested = null;

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        AddSink(c);
        return c;
    }

    private static string SafeName(SceneObject o)
    {
        try { return o.name; } catch (InvalidOperationException) { return o.GetType().Name; }
    }

    private static void Write(LogLevel level, string message, SceneObject? context)
    {
        var entry = new LogEntry(level, message ?? "", context is null ? null : SafeName(context));
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                try { Sinks[i].Write(entry); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }
}

/// <summary>Lines captured for a test; dispose to stop capturing.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IReadOnlyList<string> Lines { get { lock (_entries) return _entries.Select(e => e.Message).ToArray(); } }

    public bool Contains(string message) => Lines.Contains(message);
    public int Count(string message) => Lines.Count(l => l == message);

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(entry.Message);
    }
}

/// <summary>
/// Appends lines to a file (the log beside the save files), flushing each line. A write that fails (a full
/// disk) ends the file log for the rest of the run, said once on the other sinks; nothing is thrown, at exit
/// either, so the log can never end the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public string Path { get; }

    /// <summary>Why the file log stopped, or null while it works.</summary>
    public string? Failure { get; private set; }

    /// <summary>Opens the file (replacing it, or adding to it with <paramref name="append"/>); throws when it cannot be opened.</summary>
    public FileLogSink(string path, bool append = false)
    {
        Path = path;
        var kind = FileKinds.Of(path);
        // A FIFO would block the open until someone reads it; a device (say /dev/null) is written as it is.
        if (kind is FileKind.Directory or FileKind.Other) throw new IOException($"{path} is {FileKinds.Describe(kind)}");
        var mode = kind == FileKind.Device ? FileMode.Open : append ? FileMode.Append : FileMode.Create;
        var stream = new FileStream(path, mode, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Writes to a stream of the caller's (tests give one that fails like a full disk).</summary>
    internal FileLogSink(string path, Stream stream)
    {
        Path = path;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        var w = _writer;
        if (w is null) return;
        string prefix = entry.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        try
        {
            w.WriteLine(entry.Context is null ? prefix + entry.Message : $"{prefix}{entry.Message} (on {entry.Context})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(e.Message);
        }
    }

    private void Stop(string why)
    {
        Failure = why;
        Close();
        Log.Warning($"WARNING: the log file {Path} cannot be written ({why}); the rest of this run is not logged there");
    }

    private void Close()
    {
        var w = _writer;
        _writer = null;
        // The unwritten tail cannot be flushed either; closing must not throw.
        try { w?.Dispose(); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
}
