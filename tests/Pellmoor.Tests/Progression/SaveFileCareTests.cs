/*
 * Puts the profile manager and the sound manager through the same checks. Start picks the manager
 * by file name and returns two delegates, one that saves and one that alters the record, so a test
 * needs nothing else that is specific to either. The load happens inside Start, so a test must
 * arrange the disk and open the log capture before calling it. Results are judged by the log lines
 * and by what is left in the folder.
 */
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Progression;

/// <summary>
/// What the profile and the sound switches do with a save file that is not a plain readable file, a link,
/// a leftover of a killed save, or a folder where saving is switched off. Both keep their file the same way.
/// </summary>
public sealed class SaveFileCareTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// For profiles.dat and mLoadData this gives "clProfiles::mLoadData -&gt; Exception: ".
    /// </summary>
    private static string Prefix(string file, string op) =>
        (file == clProfileManagerDefs.cDATA_FILENAME ? "clProfiles::" : "clSoundManager::") + op + " -> Exception: ";

    /// <summary>Starts the manager that owns <paramref name="file"/> as the game does; returns its save and a change to its record.</summary>
    private static (Func<bool> save, Action change) Start(string file)
    {
        // Any other name gets the sound manager, so a third save file would need its own branch
        // here and in Prefix.
        if (file == clProfileManagerDefs.cDATA_FILENAME)
        {
            var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
            return (pm.mSaveData, () => pm.pData.pScore.pLevel++);
        }
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>();
        var sm = go.AddComponent<clSoundManager>();
        sm.mInitiate();
        return (sm.mSaveData, () => sm.mSetMusicCapabilities(false));
    }

    public static TheoryData<string, string> UnreadableCases()
    {
        var data = new TheoryData<string, string>();
        // Two files times three kinds gives six cases; the kind strings must match the switch in
        // the test that uses them.
        foreach (var file in new[] { "profiles.dat", "sound.dat" })
        {
            data.Add(file, "folder");
            data.Add(file, "fifo");
            data.Add(file, "no read permission");
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(UnreadableCases))]
    public void A_file_that_exists_but_cannot_be_read_is_kept_and_never_saved_over(string file, string kind)
    {
        string path = _dir.File(file);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                // The inner file is a marker: reading it back at the end shows that the folder was
                // neither replaced nor emptied.
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case "fifo":
                Skip.IfNot(SpecialFiles.CanMakeFifo, "no FIFOs on this system");
                SpecialFiles.MakeFifo(path);
                break;
            default:
                Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "root reads any file; the executable test covers this as another user");
                // Written before the mode is taken away, since afterwards this user could not open
                // the file for writing either.
                File.WriteAllBytes(path, [7, 7]);
                SpecialFiles.SetMode(path, UnixFileMode.None);
                break;
        }
        using var log = Log.Capture();

        // A FIFO opened for reading waits for a writer: the start must not.
        var (save, change) = SpecialFiles.WithinSeconds(10, () => Start(file));
        change();
        // The refused saves add no log line of their own: the single line expected below is the
        // one from the load.
        for (int i = 0; i < 3; i++) Assert.False(save());

        var line = Assert.Single(log.Lines);
        Assert.StartsWith(Prefix(file, "mLoadData"), line);
        Assert.Contains(path, line);
        Assert.EndsWith("it is kept as it is and not saved over in this run", line);
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        if (kind == "fifo") Assert.True(SpecialFiles.IsFifo(path));
        if (kind == "no read permission") Assert.Equal(UnixFileMode.None, SpecialFiles.ModeOf(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("profiles.dat")]
    [InlineData("sound.dat")]
    public void A_short_file_is_named_in_the_load_line_and_the_next_save_replaces_it(string file)
    {
        string path = _dir.File(file);
        // One byte can be read but is too short for a record. Unlike a file that cannot be opened,
        // such a file may be overwritten by the next save.
        File.WriteAllBytes(path, [1]);
        using var log = Log.Capture();
        var (save, _) = Start(file);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(Prefix(file, "mLoadData") + path + ": ", line);
        Assert.True(save());
        Assert.True(new FileInfo(path).Length > 1);
    }

    [Theory]
    [InlineData("profiles.dat")]
    [InlineData("sound.dat")]
    public void A_linked_file_is_read_and_written_through_its_link(string file)
    {
        var (firstSave, _) = Start(file);
        Assert.True(firstSave());
        Directory.CreateDirectory(_dir.File("synced"));
        string target = _dir.File("synced/" + file);
        File.Move(_dir.File(file), target);
        // The link target is relative, so it is resolved from the folder that holds the link and
        // not from the working directory.
        File.CreateSymbolicLink(_dir.File(file), "synced/" + file);
        var before = File.ReadAllBytes(target);

        using var log = Log.Capture();
        var (save, change) = Start(file);
        change();
        Assert.True(save());

        Assert.Empty(log.Lines);
        // Renaming a temporary file onto the link's own path would turn the link into a plain
        // file. That it still points to the same place shows the save went to the target.
        Assert.Equal("synced/" + file, new FileInfo(_dir.File(file)).LinkTarget);
        Assert.NotEqual(before, File.ReadAllBytes(target));
        // The change alters a value but not the size, as both records keep the same length.
        Assert.Equal(before.Length, File.ReadAllBytes(target).Length);
        // Subfolders are searched too, because a temporary file could have been left beside the
        // target instead of the link.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("profiles.dat")]
    [InlineData("sound.dat")]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_start(string file)
    {
        Assert.True(Start(file).save());
        var saved = File.ReadAllBytes(_dir.File(file));
        File.WriteAllBytes(_dir.File(file + ".tmp"), [1, 2, 3]); // the kill came mid-write

        using var log = Log.Capture();
        Start(file);

        Assert.False(File.Exists(_dir.File(file + ".tmp")));
        Assert.Equal(saved, File.ReadAllBytes(_dir.File(file)));
        // The clean-up may be mentioned at Info level, but a leftover must not be reported as a
        // warning or an error.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("profiles.dat", false)]
    [InlineData("profiles.dat", true)]
    [InlineData("sound.dat", false)]
    [InlineData("sound.dat", true)]
    public void With_saving_switched_off_nothing_is_written_removed_or_said(string file, bool fileExists)
    {
        if (fileExists)
        {
            Assert.True(Start(file).save());
            // A leftover that a normal start would remove. It must survive here, so the switch has
            // to stop the clean-up as well as the save.
            File.WriteAllBytes(_dir.File(file + ".tmp"), [1]);
        }
        var before = Snapshot();
        // Switched off only now, because the save that prepares the file has to succeed.
        Application.savingEnabled = false;

        using var log = Log.Capture();
        var (save, change) = Start(file);
        change();
        Assert.False(save());

        Assert.Empty(log.Lines);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted to make two snapshots comparable. Each
    /// entry joins the path to the content in hex, so an added, removed or altered file shows up as
    /// a difference.
    /// </summary>
    private string[] Snapshot() => Directory.GetFiles(_dir.Path).Order().Select(f => f + " " + Convert.ToHexString(File.ReadAllBytes(f))).ToArray();
}
