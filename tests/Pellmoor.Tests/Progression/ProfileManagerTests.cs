/*
 * Runs the profile manager against a real profiles.dat in a temporary folder, under a headless
 * host and a fixed clock. A test starts a manager, changes its record through pData or the mSet
 * methods, saves, and then reads raw bytes at fixed offsets or starts a second manager on the same
 * file, which plays the part of a restart. The clock and the hook that opens the temporary save
 * file are static: the constructor sets the clock, some tests replace the hook, and Dispose
 * restores both. Damaged files and failing streams show what a load keeps and what a failed save
 * leaves behind.
 */
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Progression;

public sealed class ProfileManagerTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly HeadlessHost _host = new();
    private static readonly DateTime Stamp = new(2026, 12, 23, 10, 30, 0);

    /// <summary>
    /// The clock must be fixed before a manager starts: the first start stores this time as the
    /// last session, and a load that cannot read that field falls back to it.
    /// </summary>
    public ProfileManagerTests() => WallClock.Source = () => Stamp;

    public void Dispose()
    {
        _host.Dispose();
        EngineReset.All(); // the clock and the disk hooks back to the real ones
        _dir.Dispose();
    }

    private string ProfilePath => _dir.File("profiles.dat");

    /// <summary>
    /// Adding the component is enough to load, or to write the default file, so callers look at
    /// pData and the disk straight afterwards. An earlier manager is not removed here; the tests
    /// pass state to the next one by way of the file.
    /// </summary>
    private static clProfileManager Start() => new GameObject("ProfileManager").AddComponent<clProfileManager>();

    [Fact]
    public void First_start_writes_the_default_file_byte_for_byte()
    {
        var pm = Start();
        // False because no file was there when this manager started, although the start itself has
        // written one by now.
        Assert.False(pm.pDataExists);
        var bytes = File.ReadAllBytes(ProfilePath);
        // The tick count is the last field, 8 bytes from offset 94, which makes 102 bytes. Any
        // byte not set below must be 0 in a default file.
        var expected = new byte[102];
        BitConverter.TryWriteBytes(expected.AsSpan(0), 1);   // version
        expected[4] = 1;                                       // tutorial
        expected[9] = 1;                                       // vibration
        expected[42] = 1;                                      // product 0 owned
        expected[68] = 1;                                      // rate enabled
        BitConverter.TryWriteBytes(expected.AsSpan(94), Stamp.Ticks);
        Assert.Equal(expected, bytes);
        Assert.False(File.Exists(ProfilePath + ".tmp"));
    }

    [Fact]
    public void Every_stored_field_survives_a_restart_and_unstored_ones_reset()
    {
        var pm = Start();
        var d = pm.pData;
        d.pTutorial = false;
        d.pPrefs = new clProfileManagerDefs.stPrefs { pLanguage = 5, pVibration = false };
        d.pScore = new clProfileManagerDefs.stScore { pPrevious = -7, pCurrent = 120, pBest = int.MaxValue, pNewBest = true, pLevel = 42, pBossLevel = 9 };
        // 2 to the 40th does not fit in 32 bits, so it only comes back whole if the tokens are
        // stored as a 64-bit number.
        d.pShop.pTokens = 1L << 40;
        d.pShop.pIndex = 24;
        d.pShop.pProduct[24] = true;
        d.pShop.pProduct[13] = true;
        d.pStore.pNoAds = true;
        // pActive here and pNewBest above are set to the opposite of what a fresh start gives, so
        // finding true and false again after the restart shows that neither is stored.
        d.pRate = new clProfileManagerDefs.stRate { pEnabled = false, pActive = false, pReview = true, pCount = 17 };
        var later = new DateTime(2030, 1, 2, 3, 4, 5, 678);
        d.pIdleData = new clProfileManagerDefs.stIdleData { strengthLevel = 1, speedLevel = 2, skippingLevel = 3, offlineLevel = 4, targetLevel = 100, lastSession = later };
        Assert.True(pm.mSaveData());

        var again = Start();
        var e = again.pData;
        Assert.True(again.pDataExists);
        Assert.Equal((false, 5, false), (e.pTutorial, e.pPrefs.pLanguage, e.pPrefs.pVibration));
        Assert.Equal((-7, 120, int.MaxValue, 42, 9), (e.pScore.pPrevious, e.pScore.pCurrent, e.pScore.pBest, e.pScore.pLevel, e.pScore.pBossLevel));
        Assert.False(e.pScore.pNewBest);
        Assert.Equal((1L << 40, 24), (e.pShop.pTokens, e.pShop.pIndex));
        Assert.Equal(d.pShop.pProduct, e.pShop.pProduct);
        Assert.True(e.pStore.pNoAds);
        Assert.Equal((false, true, true, 17), (e.pRate.pEnabled, e.pRate.pActive, e.pRate.pReview, e.pRate.pCount));
        Assert.Equal((1, 2, 3, 4, 100, later), (e.pIdleData.strengthLevel, e.pIdleData.speedLevel, e.pIdleData.skippingLevel, e.pIdleData.offlineLevel, e.pIdleData.targetLevel, e.pIdleData.lastSession));
    }

    [Fact]
    public void A_101_byte_file_loads_all_but_the_last_session_and_reports_failure()
    {
        var pm = Start();
        pm.pData.pScore.pLevel = 33;
        pm.pData.pIdleData.targetLevel = 7;
        // Deliberately not Stamp, so that Stamp after the reload can only be the fallback.
        pm.pData.pIdleData.lastSession = new DateTime(2001, 1, 1);
        pm.mSaveData();
        // Dropping the last byte leaves 7 of the 8 bytes of the tick count. The fields before it
        // are complete, so only the final read fails.
        File.WriteAllBytes(ProfilePath, File.ReadAllBytes(ProfilePath)[..101]);
        using var log = Log.Capture();
        var again = Start();
        Assert.Equal(33, again.pData.pScore.pLevel);
        Assert.Equal(7, again.pData.pIdleData.targetLevel);
        Assert.Equal(Stamp, again.pData.pIdleData.lastSession);
        // Start does not hand back the result of its load, so the load is repeated to see it. The
        // file is still short at this point.
        Assert.False(again.mLoadData());
        Assert.Contains(log.Lines, l => l.StartsWith("clProfiles::mLoadData -> Exception: " + ProfilePath + ": ", StringComparison.Ordinal));
        Assert.Equal(101, new FileInfo(ProfilePath).Length); // nothing written back until the next save
    }

    [Fact]
    public void A_tick_count_outside_the_calendar_fails_the_load_but_keeps_the_rest()
    {
        var pm = Start();
        pm.pData.pShop.pTokens = 999;
        pm.mSaveData();
        var bytes = File.ReadAllBytes(ProfilePath);
        // All 8 bytes are present this time, but DateTime ends in the year 9999, far below
        // long.MaxValue ticks, so the value cannot become a date.
        BitConverter.TryWriteBytes(bytes.AsSpan(94), long.MaxValue);
        File.WriteAllBytes(ProfilePath, bytes);
        var again = Start();
        Assert.Equal(999, again.pData.pShop.pTokens);
        Assert.Equal(Stamp, again.pData.pIdleData.lastSession);
        Assert.False(again.mLoadData());
        // A failed load of this kind does not block saving: the record now holds the fallback
        // date, and writing it makes the file loadable again.
        Assert.True(again.mSaveData());
        Assert.Equal(Stamp.Ticks, BitConverter.ToInt64(File.ReadAllBytes(ProfilePath), 94));
    }

    [Theory]
    [InlineData(101, 101)]
    [InlineData(5_000, 5_000)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-3, 0)]
    public void Upgrade_levels_have_no_ceiling_at_load_and_only_negatives_are_put_back(int stored, int loaded)
    {
        var pm = Start();
        pm.pData.pIdleData = new clProfileManagerDefs.stIdleData
        {
            strengthLevel = stored,
            speedLevel = stored,
            skippingLevel = stored,
            offlineLevel = stored,
            targetLevel = stored,
            lastSession = Stamp,
        };
        pm.pData.pShop.pIndex = 25; // an index into the product table is still kept inside it
        Assert.True(pm.mSaveData());

        var d = Start().pData.pIdleData;
        Assert.Equal(Enumerable.Repeat(loaded, 5), new[] { d.strengthLevel, d.speedLevel, d.skippingLevel, d.offlineLevel, d.targetLevel });
        // 25 is one past the last product index and comes back as 0, not as the nearest valid
        // index, 24.
        Assert.Equal(0, Start().pData.pShop.pIndex);
    }

    [Fact]
    public void Money_and_the_score_total_stop_at_their_limits_instead_of_wrapping()
    {
        var pm = Start();
        // Only 5 below the limit, so adding 1,000,000 would wrap to a negative balance in plain
        // long arithmetic.
        pm.mSetShopTokens(long.MaxValue - 5);
        pm.mAddShopTokens(1_000_000);
        Assert.Equal(long.MaxValue, pm.mGetShopTokens());
        // long.MinValue has no positive counterpart in a long, so negating it gives the same
        // negative number; this is the hardest price to turn into an addition.
        pm.mDecShopTokens(long.MinValue); // taking a negative price away is an addition
        Assert.Equal(long.MaxValue, pm.mGetShopTokens());
        pm.mDecShopTokens(long.MaxValue);
        Assert.Equal(0, pm.mGetShopTokens());

        // This call alone brings the total to its limit, so the 120 that follows has no room left
        // and must not wrap it.
        pm.mSetScore(int.MaxValue);
        pm.mSetScore(120);
        Assert.Equal((120, int.MaxValue), (pm.mGetScoreCurrent(), pm.mGetScoreBest()));
    }

    [Fact]
    public void Rate_prompt_fires_at_10_then_after_a_restart_at_20_then_switches_off()
    {
        // One list spans the three runs: calls 0 to 11 belong to the first, 12 to 23 to the second
        // and 24 to 26 to the third.
        var results = new List<bool>();
        var pm = Start();
        for (int i = 0; i < 12; i++) results.Add(pm.mGetRate());
        Assert.Equal(10, pm.pData.pRate.pCount); // after the prompt nothing counts in this run
        // No save is called in this test, so mGetRate itself has to store the count for the next
        // run to go on from 10.
        pm = Start(); // restart
        for (int i = 0; i < 12; i++) results.Add(pm.mGetRate());
        pm = Start();
        for (int i = 0; i < 3; i++) results.Add(pm.mGetRate());
        Assert.Equal(2, results.Count(r => r));
        Assert.True(results[9]);
        // The tenth call of the second run: the count goes on from 10 and reaches 20 here.
        Assert.True(results[12 + 9]);
        Assert.False(pm.pData.pRate.pEnabled);
        // Of the 27 calls only 21 count: ten up to the first prompt, ten up to the second, and one
        // more before counting ends for good.
        Assert.Equal(21, pm.pData.pRate.pCount);
        Assert.False(Start().pData.pRate.pEnabled);
    }

    [Fact]
    public void Scores_tokens_and_products_follow_their_rules()
    {
        var pm = Start();
        pm.mSetScore(120);
        pm.mSetScore(120);
        // mSetScore replaces the current score but adds to the best one, which is a running total:
        // 120 twice gives 240.
        Assert.Equal((120, 240), (pm.mGetScoreCurrent(), pm.mGetScoreBest()));
        pm.mSetShopTokens(300);
        pm.mDecShopTokens(500);
        Assert.Equal(0, pm.mGetShopTokens());
        // Product 1 is left locked, yet the calls below still report nothing to buy, so it is not
        // on offer. The 0 returned then means no choice, although it is also a valid index.
        for (int i = 0; i < 25; i++) if (i != 1) pm.pData.pShop.pProduct[i] = true;
        using var log = Log.Capture();
        Assert.Equal(0, pm.mGetRandomProductForPurchase());
        Assert.Contains("ERROR: There are no more products available for unlock!", log.Lines);
        Assert.False(pm.mGetProductsAvailableForPurchase());
        // With a single product open the random draw has one possible result, which keeps the test
        // repeatable.
        pm.pData.pShop.pProduct[7] = false;
        Assert.Equal(7, pm.mGetRandomProductForPurchase());
        Assert.True(pm.mGetProductsAvailableForPurchase());
    }

    [Fact]
    public void Language_and_vibration_save_at_once_but_the_shop_index_waits_for_a_save()
    {
        var pm = Start();
        pm.mSetPrefsLanguage(3);
        pm.mSetVibration(false);
        // This has to come last. A save writes the whole record, so a later language or vibration
        // change would carry the new index into the file with it.
        pm.mSetShopIndex(4);
        var bytes = File.ReadAllBytes(ProfilePath);
        Assert.Equal(3, BitConverter.ToInt32(bytes, 5));
        Assert.Equal(0, bytes[9]);
        Assert.Equal(0, BitConverter.ToInt32(bytes, 38));
    }

    [Fact]
    public void Random_and_truncated_files_never_break_loading_and_the_next_save_is_well_formed()
    {
        // A fixed seed gives the same junk in each run, so a failing length can be reproduced.
        var rng = new Random(1234);
        Start();
        var good = File.ReadAllBytes(ProfilePath);
        // Length 0 is an empty file and 102 a full one. At 102 the good bytes are intact, while
        // the junk has the right length but arbitrary values.
        for (int len = 0; len <= 102; len++)
        {
            var junk = new byte[len];
            rng.NextBytes(junk);
            foreach (var content in new[] { good[..len], junk })
            {
                File.WriteAllBytes(ProfilePath, content);
                var pm = Start();
                var d = pm.pData;
                Assert.InRange(d.pShop.pIndex, 0, 24);
                Assert.InRange(d.pPrefs.pLanguage, 0, 5);
                Assert.True(d.pScore.pLevel >= 0 && d.pScore.pBossLevel >= 0 && d.pShop.pTokens >= 0);
                Assert.True(pm.mSaveData());
                Assert.Equal(102, new FileInfo(ProfilePath).Length);
                Assert.True(Start().mLoadData());
            }
        }
    }

    [Fact]
    public void A_save_interrupted_at_any_byte_leaves_the_previous_file_identical_and_is_reported_once()
    {
        var pm = Start();
        pm.pData.pScore.pLevel = 5;
        pm.mSaveData();
        var before = File.ReadAllBytes(ProfilePath);
        pm.pData.pScore.pLevel = 6;
        using var log = Log.Capture();
        // The failure point visits each of the 102 byte positions of a full save, 0 to 101.
        for (int k = 0; k <= 101; k++)
        {
            // The lambda captures this copy because a for variable is shared by all rounds of its
            // loop.
            long failAt = k;
            AtomicFile.OpenTemporary = p => new FailingStream(AtomicFile.DefaultOpen(p), failAt);
            Assert.False(pm.mSaveData());
            Assert.Equal(before, File.ReadAllBytes(ProfilePath));
            Assert.False(File.Exists(ProfilePath + ".tmp"));
        }
        // One line for the whole failing stretch, naming the file; again only after a save got through.
        string line = $"clProfiles::mSaveData -> Exception: {ProfilePath}: No space left on device";
        Assert.Equal([line], log.Lines);
        AtomicFile.OpenTemporary = AtomicFile.DefaultOpen;
        // A successful save also re-arms the report, so the next failure is logged again.
        Assert.True(pm.mSaveData());
        Assert.Equal(6, BitConverter.ToInt32(File.ReadAllBytes(ProfilePath), 22));
        AtomicFile.OpenTemporary = p => new FailingStream(AtomicFile.DefaultOpen(p), 0);
        Assert.False(pm.mSaveData());
        Assert.False(pm.mSaveData());
        // Two lines in total: one for the 102 failures of the loop, one for the two failures after
        // the good save.
        Assert.Equal([line, line], log.Lines);
    }

    [Fact]
    public void A_save_into_an_unusable_folder_fails_with_the_exception_line_and_keeps_the_record()
    {
        var pm = Start();
        string notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        // Changed only after Start, so the load used the proper folder and the failure belongs to
        // the save alone.
        pm.pFilePath = Path.Combine(notAFolder, "profiles.dat"); // fails for every user, root included
        pm.pData.pScore.pLevel = 77;
        using var log = Log.Capture();
        Assert.False(pm.mSaveData());
        Assert.Contains(log.Lines, l => l.StartsWith("clProfiles::mSaveData -> Exception: ", StringComparison.Ordinal) && l.Contains(pm.pFilePath, StringComparison.Ordinal));
        Assert.Equal(77, pm.pData.pScore.pLevel);
    }
}
