/*
 * Runs the news feed manager against a loopback server and a throwaway save folder, both supplied
 * by NewsScope, and checks its public state together with the three files it keeps on disk. A test
 * publishes a list and videos, or plants files in the folder, then creates the manager and steps
 * frames until the feed is at rest. Routes and planted files have to be in place first, because
 * the manager reads its files while it is created and downloads begin once frames run. Saved bytes
 * are compared with expected records, so these tests also pin the file format.
 */
using Pellmoor.Core;
using Pellmoor.Services;
using static Pellmoor.Services.clNewsManager;

namespace Pellmoor.Tests.Services;

public sealed class NewsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the scope with its server and
    /// folder is not carried from one test to the next.
    /// </summary>
    private readonly NewsScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The name is padded with a space on both sides, so "Game 11" can only come out if the manager
    /// trims it. The video address matches the path under which Publish serves that id.
    /// </summary>
    private NewsList.Entry Game(int id, string android = "market://details?id=com.test.g") =>
        new(id, $" Game {id} ", _s.Url($"/v/{id}.mp4"), "https://ios.test/" + id, android);

    /// <summary>
    /// Both length and content depend on the id, so a comparison tells whose video it is: id 11
    /// gives 5011 bytes starting 11, 18, 25. The cast keeps the low eight bits, so the pattern
    /// wraps past 255.
    /// </summary>
    private byte[] Video(int id) => Enumerable.Range(0, 5000 + id).Select(i => (byte)(i * 7 + id)).ToArray();

    private void Publish(params NewsList.Entry[] entries)
    {
        _s.Server.Serve(NewsScope.cLIST, NewsList.Bytes(entries));
        foreach (var e in entries) _s.Server.Serve($"/v/{e.Id}.mp4", Video(e.Id));
    }

    /// <summary>
    /// The feed keeps one video file whatever the entry, so only the content shows which entry was
    /// downloaded last.
    /// </summary>
    private byte[] VideoOnDisk() => File.ReadAllBytes(_s.File(cVIDEO_FILENAME));

    [Fact]
    public void A_first_start_writes_the_default_record_and_fetches_the_list()
    {
        // The record is read back before any frame is stepped, which shows that creation itself
        // writes it: version 1 in four bytes, index 0 in four bytes, then three cleared flags.
        var m = _s.Create();
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, _s.DataBytes());
        Assert.True(_s.RunUntil(() => _s.Server.CountOf(NewsScope.cLIST) == 1));
        Assert.Equal(enDownType.Info, m.pDownType);
    }

    [Fact]
    public void The_list_then_the_first_video_arrive_whole_and_the_entry_can_be_shown()
    {
        var list = NewsList.Bytes(Game(11), Game(12));
        _s.Server.Serve(NewsScope.cLIST, list);
        _s.Server.Serve("/v/11.mp4", Video(11));
        var m = _s.Create();
        _s.Settle(m);

        Assert.True(m.mItsReady());
        Assert.Equal(list, File.ReadAllBytes(_s.File(cINFO_FILENAME)));  // stored as served
        Assert.Equal(Video(11), VideoOnDisk());                          // stored as downloaded
        Assert.Equal(NewsScope.Record(0, info: true, video: true, shown: false), _s.DataBytes());
        Assert.True(m.mCanShow());
        Assert.Equal("market://details?id=com.test.g", m.pStoreURL);
        Assert.Equal("Game 11", m.mGetGameTitle());
        Assert.Equal(_s.File(cVIDEO_FILENAME), m.mGetVideoFilePath());
        Assert.Empty(_s.StrayFiles());

        // No frame runs between mShow and the read of the record, so the shown flag has to be on
        // disk as soon as mShow returns.
        m.mShow();
        Assert.Equal(NewsScope.Record(0, true, true, shown: true), _s.DataBytes());
        Assert.True(m.mOpenStorePage());
        Assert.Equal(["market://details?id=com.test.g"], _s.Opener.Opened);
    }

    [Fact]
    public void After_a_shown_entry_a_game_end_moves_past_this_games_own_entry_to_the_next()
    {
        // The middle entry carries this game's own id. The feed has to pass it without downloading
        // its video, so the index goes from 0 to 2 and the request count for that path stays 0.
        Publish(Game(1), Game(clGameDefs.cAPP_ID), Game(3));
        var m = _s.Create();
        _s.Settle(m);
        m.mShow();
        clEngineLinks.pNewsEndGameRun!(); // as the level director does at a win or a loss
        _s.Settle(m);
        Assert.Equal(2, m.pData.pEntryIdx);
        Assert.Equal(Video(3), VideoOnDisk());
        Assert.Equal(0, _s.Server.CountOf($"/v/{clGameDefs.cAPP_ID}.mp4"));
        Assert.Equal("Game 3", m.mGetGameTitle());
    }

    [Fact]
    public void After_the_last_entry_the_feed_starts_over_and_fetches_the_list_again()
    {
        Publish(Game(1), Game(2));
        var m = _s.Create();
        // Round 0 settles on entry 0 and round 1 on entry 1. The second mEndGameRun leaves no
        // entry after it, so the index is back at 0 and pInfo is cleared before another frame
        // runs; the next settle then requests the list and the first video a second time.
        for (int shown = 0; shown < 2; shown++)
        {
            _s.Settle(m);
            Assert.Equal(shown, m.pData.pEntryIdx);
            m.mShow();
            m.mEndGameRun();
        }
        Assert.Equal(0, m.pData.pEntryIdx);
        Assert.False(m.pData.pInfo);
        _s.Settle(m);
        Assert.Equal(2, _s.Server.CountOf(NewsScope.cLIST));
        Assert.Equal(2, _s.Server.CountOf("/v/1.mp4"));
        Assert.Equal(NewsScope.Record(0, true, true, false), _s.DataBytes());
    }

    [Fact]
    public void A_game_that_ends_before_the_video_was_shown_keeps_the_entry()
    {
        Publish(Game(1), Game(2));
        var m = _s.Create();
        _s.Settle(m);
        // Nothing was shown, so the game end must leave this record byte for byte as it is, and
        // the 30 frames give a wrong move to entry 1 a chance to show itself.
        var before = _s.DataBytes();
        m.mEndGameRun();
        _s.Step(30);
        Assert.True(m.mItsReady());
        Assert.Equal(before, _s.DataBytes());
        Assert.Equal(1, _s.Server.CountOf("/v/1.mp4"));
        Assert.Equal(0, _s.Server.CountOf("/v/2.mp4"));
    }

    [Fact]
    public void A_second_game_end_before_the_feed_has_moved_on_does_not_stall_it()
    {
        Publish(Game(1), Game(2));
        var m = _s.Create();
        _s.Settle(m);
        m.mShow();
        m.mEndGameRun();
        m.mEndGameRun(); // nothing shown of the next entry yet: the step under way goes on
        Assert.Equal(enPrgCtrl.Analize, m.pPrgCtrl);
        _s.Settle(m);
        Assert.Equal(1, m.pData.pEntryIdx);
        Assert.True(m.mCanShow());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=a b", false)]
    [InlineData("market://details?id=com.test.game", true)]
    [InlineData("https://play.test/store/app", true)]
    public void Only_a_store_page_the_opener_accepts_makes_the_entry_showable(string android, bool showable)
    {
        // The entry differs only in its Android address. A refused address leaves pStoreURL empty
        // and makes mOpenStorePage return false with nothing handed to the opener, while the video
        // is still downloaded.
        Publish(Game(5, android));
        var m = _s.Create();
        _s.Settle(m);
        Assert.True(File.Exists(_s.File(cVIDEO_FILENAME))); // the video is on disk either way
        Assert.Equal(showable, m.mCanShow());
        Assert.Equal(showable ? android : "", m.pStoreURL);
        Assert.Equal(showable, m.mOpenStorePage());
        Assert.Equal(showable ? 1 : 0, _s.Opener.Opened.Count);
    }

    [Fact]
    public void An_entry_seen_in_an_earlier_run_is_passed_at_start()
    {
        // List, video and record are planted before Create, since the manager loads them there:
        // the entry count of 2 is asserted before any frame. The record says entry 0 was shown, so
        // the feed moves to entry 1 using the list on disk and never asks the server for one.
        File.WriteAllBytes(_s.File(cINFO_FILENAME), NewsList.Bytes(Game(1), Game(2)));
        File.WriteAllBytes(_s.File(cVIDEO_FILENAME), Video(1));
        File.WriteAllBytes(_s.File(cDATA_FILENAME), NewsScope.Record(0, true, true, shown: true));
        Publish(Game(1), Game(2));
        var m = _s.Create();
        Assert.Equal(2, m.pEntryList.Count);
        _s.Settle(m);
        Assert.Equal(1, m.pData.pEntryIdx);
        Assert.Equal(Video(2), VideoOnDisk());
        Assert.Equal(0, _s.Server.CountOf(NewsScope.cLIST));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-4)]
    public void A_record_pointing_outside_the_list_fetches_the_list_again(int index)
    {
        // The list on disk holds one entry, so the only valid index is 0, and both 9 and -4 miss
        // it. The record stores the index low byte first, so -4 becomes FC FF FF FF.
        File.WriteAllBytes(_s.File(cINFO_FILENAME), NewsList.Bytes(Game(1)));
        var record = NewsScope.Record(index, info: true, video: false, shown: false);
        File.WriteAllBytes(_s.File(cDATA_FILENAME), record);
        Publish(Game(1), Game(2));
        var m = _s.Create();
        _s.Settle(m);
        Assert.Equal(1, _s.Server.CountOf(NewsScope.cLIST));
        Assert.Equal(0, m.pData.pEntryIdx);
        Assert.True(m.mCanShow());
    }

    [Fact]
    public void A_shown_entry_of_a_damaged_negative_index_starts_over_instead_of_reading_outside_the_list()
    {
        File.WriteAllBytes(_s.File(cINFO_FILENAME), NewsList.Bytes(Game(1)));
        // With the shown flag set, the feed would step on from the stored index, and one past -7
        // is still negative. It has to come to rest on entry 0 instead.
        File.WriteAllBytes(_s.File(cDATA_FILENAME), NewsScope.Record(-7, info: true, video: true, shown: true));
        Publish(Game(1));
        var m = _s.Create();
        _s.Settle(m);
        Assert.Equal(0, m.pData.pEntryIdx);
        Assert.True(m.mCanShow());
    }

    [Fact]
    public void An_empty_list_settles_with_nothing_to_show_and_says_so_once()
    {
        _s.Server.Serve(NewsScope.cLIST, []);
        var m = _s.Create();
        _s.Settle(m);
        // The extra 100 frames matter for the log check: a message written again on each frame
        // would push the count above 1.
        _s.Step(100);
        Assert.True(m.mItsReady());
        Assert.False(m.mCanShow());
        Assert.Equal("", m.mGetGameTitle());
        Assert.Equal(1, _s.Log.Count("clNewsfeed:Analize -> Invalid EntryIdx"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/v.mp4")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("https://host.test/a\nb.mp4")]
    public void A_video_address_the_feed_does_not_fetch_counts_as_seen_and_the_next_game_end_moves_on(string address)
    {
        // The store address is a valid one, so only the video address can keep this entry from
        // being shown.
        var bad = new NewsList.Entry(1, "Bad", address, "", "market://details?id=a.b");
        Publish(bad, Game(2));
        var m = _s.Create();
        _s.Settle(m);
        Assert.True(m.mItsReady());
        Assert.False(m.mCanShow());
        // The refused entry is saved as shown although it has no video. That flag is what lets the
        // next game end move on; without it the entry would be kept, as happens with a video
        // nobody has seen.
        Assert.Equal(NewsScope.Record(0, true, video: false, shown: true), _s.DataBytes());
        Assert.Contains(_s.Log.Lines, l => l.StartsWith("NF: Error: the video address of entry 0 is refused", StringComparison.Ordinal));
        // One of the addresses contains a line break, which must not reach the log as such and
        // split the message.
        Assert.DoesNotContain(_s.Log.Lines, l => l.Contains('\n'));
        m.mEndGameRun();
        _s.Settle(m);
        Assert.Equal(1, m.pData.pEntryIdx);
        Assert.True(m.mCanShow());
    }

    // ---- "newsdata.dat" as found on disk

    private static readonly byte[] cFULL = [7, 0, 0, 0, 2, 0, 0, 0, 1, 1, 1];

    /// <summary>
    /// The lengths cut the record at and around its field borders: version in bytes 0 to 3, index
    /// in 4 to 7, one flag each in 8, 9 and 10. Seven bytes end inside the index, so it stays 0;
    /// eight give index 2 with the flags still false.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_short_record_loads_the_fields_before_the_cut_and_the_next_save_writes_all_11_bytes(int length)
    {
        File.WriteAllBytes(_s.File(cDATA_FILENAME), cFULL[..length]);
        var m = _s.Create(); // no frame stepped: nothing is downloaded
        var d = m.pData;
        Assert.Equal(1, d.pVersion); // whatever was read
        Assert.Equal(length >= 8 ? 2 : 0, d.pEntryIdx);
        Assert.Equal((length >= 9, length >= 10, length >= 11), (d.pInfo, d.pVideo, d.pShown));
        Assert.Equal(length < 11 ? 1 : 0, _s.Log.Lines.Count(l => l.StartsWith("clNewsfeed::mLoadData -> Exception: ", StringComparison.Ordinal)));
        Assert.True(m.mSaveData());
        Assert.Equal(NewsDataFile.Encode(d), _s.DataBytes());
        Assert.Equal(11, _s.DataBytes().Length);
    }

    [Fact]
    public void Any_byte_other_than_zero_reads_as_true_and_a_longer_file_keeps_its_first_11_bytes()
    {
        // The index bytes FF FF FF 7F, low byte first, make int.MaxValue, and the flag bytes 2, 0
        // and FF read as true, false, true. The three trailing nines are ignored without a log
        // line.
        File.WriteAllBytes(_s.File(cDATA_FILENAME), [1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 2, 0, 0xFF, 9, 9, 9]);
        var m = _s.Create();
        Assert.Equal((int.MaxValue, true, false, true), (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo, m.pData.pShown));
        Assert.Empty(_s.Log.Lines);
    }

    [Fact]
    public void A_folder_where_the_record_belongs_is_reported_left_alone_and_the_feed_goes_on()
    {
        // A folder under the record's name makes reading it fail, so the feed has to work from the
        // state it holds in memory.
        Directory.CreateDirectory(_s.File(cDATA_FILENAME));
        Publish(Game(1));
        var m = _s.Create();
        Assert.Contains(_s.Log.Lines, l => l.StartsWith("clNewsfeed::mLoadData -> Exception: ", StringComparison.Ordinal));
        _s.Settle(m);
        Assert.True(m.mCanShow());
        Assert.True(Directory.Exists(_s.File(cDATA_FILENAME)));
    }

    [Fact]
    public void A_damaged_list_on_disk_keeps_its_entries_before_the_fault()
    {
        var bytes = NewsList.Bytes(Game(1), Game(2));
        // Dropping three bytes cuts into the last string of the second entry. The first entry is
        // complete and survives; the log names the broken one by its zero-based position, 1.
        File.WriteAllBytes(_s.File(cINFO_FILENAME), bytes[..^3]);
        var m = _s.Create();
        Assert.Single(m.pEntryList);
        Assert.Contains(_s.Log.Lines, l => l.StartsWith("clNewsManager::mLoadInfo -> Exception: ", StringComparison.Ordinal) && l.Contains("entry 1"));
    }

    [Fact]
    public void A_list_on_disk_larger_than_64_KB_is_read_only_that_far()
    {
        // A million entries claimed by sheer size: only what fits in the first 64 KB is read.
        var many = NewsList.Bytes(Enumerable.Range(0, 1_000_000).Select(i => new NewsList.Entry(i, "", "", "", "")).ToArray());
        File.WriteAllBytes(_s.File(cINFO_FILENAME), many);
        var m = _s.Create();
        // An entry with id and four empty strings takes 4 + 4 × 1 = 8 bytes, and 65536 / 8 = 8192.
        Assert.Equal(8192, m.pEntryList.Count);
        Assert.Contains(_s.Log.Lines, l => l.Contains("larger than the 65536 bytes a list may have"));
    }

    [Fact]
    public void With_saving_off_the_feed_stays_off()
    {
        // Saving is switched off before the manager exists. Neither the first 20 frames nor a game
        // end may then cause a request, and the state stays Null.
        Pellmoor.Engine.Application.savingEnabled = false;
        Publish(Game(1));
        var m = _s.Create();
        _s.Step(20);
        m.mEndGameRun();
        _s.Step(20);
        Assert.Empty(_s.Server.Requests);
        Assert.Equal(enPrgCtrl.Null, m.pPrgCtrl);
        Assert.Contains("NF: saving is off, so the news feed stays off in this run", _s.Log.Lines);
    }
}
