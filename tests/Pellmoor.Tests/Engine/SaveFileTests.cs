/*
 * Tests how saves and the log treat the file system: what kind of thing stands at a path, writes
 * that follow links, and logs that cannot be written or moved aside. Each test works on real files
 * in its own temporary folder, which the class creates in a field and releases in Dispose. The
 * checks look at the folder afterwards as well as at results, so leftover temporary files and
 * replaced links are noticed. Cases that need FIFOs or device files run only where those exist.
 */
using Pellmoor.Engine;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Engine;

/// <summary>The file care under every save and the log: what stands at a path, writes through links, the log's failures and its rotation.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds and disposes the class for each test, so no test sees files left by another.
    /// </summary>
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void File_kinds_are_told_apart_links_followed()
    {
        string file = _dir.File("plain.dat"), folder = _dir.File("folder"), fifo = _dir.File("fifo.dat");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(folder);
        // The relative target is resolved from the folder of the link, not from the working
        // directory.
        File.CreateSymbolicLink(_dir.File("to-plain.dat"), "plain.dat");
        File.CreateSymbolicLink(_dir.File("dangling.dat"), "nowhere/plain.dat");

        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        Assert.Equal(FileKind.Regular, FileKinds.Of(_dir.File("to-plain.dat")));
        Assert.Equal(FileKind.Directory, FileKinds.Of(folder));
        Assert.Equal(FileKind.Missing, FileKinds.Of(_dir.File("absent.dat")));
        Assert.Equal(FileKind.Missing, FileKinds.Of(_dir.File("dangling.dat")));
        // Of follows the link and finds nothing, while EntryExists looks at the link itself. A
        // dangling link is therefore Missing and yet occupies its name.
        Assert.True(FileKinds.EntryExists(_dir.File("dangling.dat")));
        Assert.False(FileKinds.EntryExists(_dir.File("absent.dat")));
        if (OperatingSystem.IsLinux())
        {
            SpecialFiles.MakeFifo(fifo);
            Assert.Equal(FileKind.Other, FileKinds.Of(fifo));
            Assert.Equal(FileKind.Device, FileKinds.Of("/dev/null"));
        }
    }

    [Fact]
    public void A_write_through_a_link_replaces_the_target_and_keeps_the_link()
    {
        Directory.CreateDirectory(_dir.File("real"));
        File.WriteAllBytes(_dir.File("real/profile.bin"), [1, 2, 3]);
        string link = _dir.File("profiles.dat");
        File.CreateSymbolicLink(link, "real/profile.bin");           // relative, as people make them
        File.CreateSymbolicLink(_dir.File("second.dat"), "profiles.dat"); // and a link to the link

        // The write has to go through two links, second.dat to profiles.dat to real/profile.bin,
        // and replace the three bytes there with two.
        AtomicFile.Write(_dir.File("second.dat"), [9, 8]);

        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(_dir.File("real/profile.bin")));
        // Both links keep their relative text; replacing the path that was given would have turned
        // a link into a plain file.
        Assert.Equal("real/profile.bin", new FileInfo(link).LinkTarget);
        Assert.Equal("profiles.dat", new FileInfo(_dir.File("second.dat")).LinkTarget);
        // Listing both folders in full also shows that the write left no temporary file, neither
        // beside the links nor beside the target.
        Assert.Equal(["profiles.dat", "real", "second.dat"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order());
        Assert.Equal(["profile.bin"], Directory.GetFileSystemEntries(_dir.File("real")).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_folder_a_fifo_or_a_device_is_never_replaced_by_a_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/null are Linux fixtures");
        Directory.CreateDirectory(_dir.File("folder.dat"));
        SpecialFiles.MakeFifo(_dir.File("fifo.dat"));
        File.CreateSymbolicLink(_dir.File("null.dat"), "/dev/null");
        foreach (var name in new[] { "folder.dat", "fifo.dat", "null.dat" })
        {
            var e = Assert.Throws<IOException>(() => AtomicFile.Write(_dir.File(name), [1]));
            // For the link the message names what it leads to, /dev/null; for the folder and the
            // FIFO it names the path itself.
            Assert.Contains(name == "null.dat" ? "/dev/null" : _dir.File(name), e.Message);
        }
        Assert.True(Directory.Exists(_dir.File("folder.dat")));
        Assert.True(SpecialFiles.IsFifo(_dir.File("fifo.dat")));
        Assert.Equal("/dev/null", new FileInfo(_dir.File("null.dat")).LinkTarget);
        // The refusal must not leave a half-made temporary file behind either.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [SkippableTheory]
    [InlineData("stream")]
    [InlineData("/dev/full")]
    public void A_full_disk_stops_the_file_log_with_one_warning_and_closing_never_throws(string disk)
    {
        Skip.If(disk == "/dev/full" && !File.Exists("/dev/full"), "no /dev/full here");
        string path = _dir.File("pellmoor.log");
        // The log path itself becomes a link to the device, so the sink opens it in its usual way.
        if (disk == "/dev/full") File.CreateSymbolicLink(path, "/dev/full");
        var sink = disk == "stream" ? new FileLogSink(path, new FailingStream(File.Create(path), 40)) : new FileLogSink(path);
        using var log = Log.Capture();
        Log.AddSink(sink);
        try
        {
            for (int i = 0; i < 5; i++) Log.Info($"line {i} of a run that fills the disk");
        }
        finally
        {
            // The log is shared by the whole process, so the sink is taken out even if a write
            // throws.
            Log.RemoveSink(sink);
        }
        sink.Dispose();
        // Closing twice, and after a failed write, must not throw.
        sink.Dispose();

        // Five lines were logged but one warning is allowed: after the first failure the sink
        // stops writing. The warning reaches the captured log, since the file can no longer hold
        // it.
        var warning = Assert.Single(log.Lines, l => l.StartsWith("WARNING: ", StringComparison.Ordinal));
        Assert.StartsWith($"WARNING: the log file {path} cannot be written (", warning);
        Assert.Contains("No space left on device", warning);
        Assert.Contains("No space left on device", sink.Failure);
    }

    [Fact]
    public void Each_start_keeps_the_previous_log_beside_the_new_one()
    {
        for (int run = 1; run <= 3; run++)
        {
            var sink = DataFolder.OpenLog(_dir.Path, out string? warning);
            // The first run has no earlier log to keep, and that is no reason for a warning.
            Assert.Null(warning);
            Assert.NotNull(sink);
            sink.Write(new LogEntry(LogLevel.Info, $"run {run}", null));
            sink.Dispose();
        }
        // After three runs the log holds run 3 and the previous log run 2; run 1 is gone, because
        // one older log is kept. Trim removes the line ending.
        Assert.Equal("run 3", File.ReadAllText(_dir.File(DataFolder.cLOG_FILE)).Trim());
        Assert.Equal("run 2", File.ReadAllText(_dir.File(DataFolder.cPREVIOUS_LOG_FILE)).Trim());
    }

    [Fact]
    public void A_log_that_cannot_be_moved_aside_is_added_to_and_a_folder_in_its_place_gives_no_file_log()
    {
        File.WriteAllText(_dir.File(DataFolder.cLOG_FILE), "the crash\n");
        // A folder under the previous log's name blocks the move, which forces the fallback of
        // adding to the existing log.
        Directory.CreateDirectory(_dir.File(DataFolder.cPREVIOUS_LOG_FILE));
        var sink = DataFolder.OpenLog(_dir.Path, out string? warning);
        Assert.NotNull(sink);
        sink.Write(new LogEntry(LogLevel.Error, "next run", null));
        sink.Dispose();
        // The old text must survive in front of the new line, as it may be the sole record of a
        // crash. An error line carries the [error] prefix.
        Assert.Equal("the crash\n[error] next run\n", File.ReadAllText(_dir.File(DataFolder.cLOG_FILE)));
        Assert.StartsWith("WARNING: could not keep the previous log as " + _dir.File(DataFolder.cPREVIOUS_LOG_FILE), warning);

        File.Delete(_dir.File(DataFolder.cLOG_FILE));
        Directory.CreateDirectory(_dir.File(DataFolder.cLOG_FILE));
        // With a folder at the log's own path there is nothing to write to, so the result is null
        // and a warning, not an exception.
        Assert.Null(DataFolder.OpenLog(_dir.Path, out warning));
        Assert.StartsWith($"WARNING: cannot write the log file {_dir.File(DataFolder.cLOG_FILE)} (", warning);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        File.WriteAllText(_dir.File("plain"), "x");
        // A path below a plain file cannot become a folder, whatever rights the user has.
        string inside = Path.Combine(_dir.File("plain"), "Pellmoor"); // fails for every user, root included
        Assert.False(DataFolder.PrepareForWriting(inside, out string reason));
        Assert.NotEqual("", reason);
        // Both new and Pellmoor are missing here, so the call has to create the whole chain.
        Assert.True(DataFolder.PrepareForWriting(_dir.File("new/Pellmoor"), out _));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.File("new/Pellmoor"))); // the probe is gone
    }
}
