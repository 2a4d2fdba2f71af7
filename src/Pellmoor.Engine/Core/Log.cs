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

/// <summary>Appends lines to a file (the log beside the save files), flushing each line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        string prefix = entry.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        _writer.WriteLine(entry.Context is null ? prefix + entry.Message : $"{prefix}{entry.Message} (on {entry.Context})");
    }

    public void Dispose() => _writer.Dispose();
}
