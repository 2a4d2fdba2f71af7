/*
 * Gives a test its own save folder, and a stream that runs out of room part way through a write.
 * Creating a TempDataDir redirects the static Application.persistentDataPath and disposing it puts
 * the earlier path back, so nested instances must be disposed in reverse order.
 */
using Pellmoor.Engine;

namespace Pellmoor.Tests.Support;

/// <summary>A fresh save folder for one test, set as the application's data path and removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    private readonly string _previous;

    public string Path { get; }

    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pellmoor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _previous = Application.persistentDataPath;
        Application.persistentDataPath = Path;
    }

    /// <summary>
    /// Only builds the path; nothing is created, so a test can also use it to check that a file is
    /// absent.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Application.persistentDataPath = _previous;
        Application.savingEnabled = true;
        AtomicFile.ResetHooks();
        // The folder is removed on a best-effort basis: a file still held open must not turn a
        // passed test into a failure.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A stream that fails after a set number of bytes, as a full disk would.</summary>
public sealed class FailingStream(Stream inner, long failAfter) : Stream
{
    private long _written;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With failAfter 10 and 8 bytes written, a 5-byte write has room for 2: those two reach
        // the inner stream, then it throws. Later non-empty writes find room 0 and throw without
        // writing.
        long room = failAfter - _written;
        if (room < buffer.Length)
        {
            if (room > 0) inner.Write(buffer[..(int)room]);
            _written = failAfter;
            throw new IOException("No space left on device");
        }
        inner.Write(buffer);
        _written += buffer.Length;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _written;
    public override long Position { get => _written; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the inner stream and closes it with itself.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
