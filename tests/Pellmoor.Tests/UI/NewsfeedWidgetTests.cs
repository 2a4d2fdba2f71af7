/*
 * Follows a news entry from saved files to the card on the main menu, then to the popup and the
 * store page. Scope writes the files, creates the clNewsManager, registers the real main menu and
 * steps until it has settled. Tests then read the clNewsfeed card, click through to
 * clPopupNewsfeed and look in the recording opener for the addresses that were opened. Card and
 * news manager each have their own progress state, and the card shows only once the manager is
 * ready and the entry can be shown.
 */
using Pellmoor.Content.Screens;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Tests.Game;
using Pellmoor.Tests.Services;
using Pellmoor.UI;
using static Pellmoor.Services.clNewsManager;

namespace Pellmoor.Tests.UI;

/// <summary>
/// The real main menu with a news manager whose progress comes from files laid in the save folder beforehand, so
/// the feed is ready (or not) without any download.
/// </summary>
public sealed class NewsfeedWidgetTests
{
    private const string cSTORE = "market://details?id=com.test.promo";

    /// <summary>
    /// The order of the constructor matters: the files must lie in the save folder before the news
    /// manager starts on them, and the menu template must be registered and named in pSubMenus
    /// before the main menu is requested.
    /// </summary>
    private sealed class Scope : IDisposable
    {
        public readonly ScreenTestScope S;
        public readonly RecordingUrlOpener Opener = new();
        public readonly clNewsManager News;

        public Scope(bool video = true, bool shown = false, string store = cSTORE, bool videoFile = true)
        {
            // Starts on the options screen, so the main menu is not built until the news state is
            // in place.
            S = new ScreenTestScope(clMenuManager.SUB_IDX_OPTIONS);
            // Collects the addresses in a list, so tests can check them and no browser opens.
            Application.urlOpener = Opener;
            File.WriteAllBytes(S.Dir.File(cINFO_FILENAME),
                NewsList.Bytes(new NewsList.Entry(5, " Promo Game ", "https://news.test/v/5.mp4", "https://ios.test/5", store)));
            if (videoFile) File.WriteAllBytes(S.Dir.File(cVIDEO_FILENAME), [0, 0, 0, 24, 1, 2, 3]); // not decodable: the poster shows
            File.WriteAllBytes(S.Dir.File(cDATA_FILENAME), NewsScope.Record(0, info: true, video: video, shown: shown));
            News = new GameObject("NewsManager").AddComponent<clNewsManager>();
            clGameRefs.pNewsManager = News;
            MainMenuTemplate.Register();
            S.Manager.pSubMenus[clMenuManager.SUB_IDX_MAIN_MENU] = MainMenuTemplate.cNAME;
            clSubMain.imediateSpringIn = true;
            S.Manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
            // Leaves time for the screen swap and for the card to pass from Idle to Input.
            S.Step(90);
        }

        public clSubMain Main => S.Screen<clSubMain>();
        public clNewsfeed Feed => Main.pNewsfeed!;
        public clPopupNewsfeed? Popup => S.Ui.Popups.popupList.OfType<clPopupNewsfeed>().FirstOrDefault();

        public void Dispose()
        {
            S.Dispose();
        }
    }

    [Fact]
    public void A_ready_feed_shows_its_card_at_the_left_edge_with_the_title_and_marks_the_entry_seen()
    {
        using var s = new Scope();
        var feed = s.Feed;
        Assert.Equal(clNewsfeed.enPrgCtrl.Input, feed.pPrgCtrl);
        Assert.True(feed.pRoot!.activeInHierarchy);
        // The entry's title was written with a space at each end; the card shows it trimmed.
        Assert.Equal("Promo Game", feed.pCaption!.rawText);
        Assert.Equal(s.News.mGetVideoFilePath(), feed.pVideoPlayer!.url);
        Assert.True(feed.pVideoPlayer.isPlaying);
        float width = clGameRefs.pMenuCamera!.pScript!.pViewSize.pWidth;
        // X runs from the middle of the view, so the left edge is minus half the width, and the
        // inset moves the card inwards from there.
        Assert.Equal(-(width * 0.5f - clNewsfeed.cEDGE_INSET), feed.transform.localPosition.X, 3);
        Assert.Equal(clNewsfeed.cLOCAL_Y, feed.transform.localPosition.Y, 3);
        // Shown once: the next game end moves the feed on.
        Assert.True(s.News.pData.pShown);
        // The seen mark must reach the disk as well as memory, or the same entry would count as
        // new after a restart.
        Assert.Equal(NewsScope.Record(0, true, true, shown: true), File.ReadAllBytes(s.S.Dir.File(cDATA_FILENAME)));
    }

    /// <summary>Nothing to show: no video yet, the video file gone, or a store page the opener would refuse.</summary>
    [Theory]
    [InlineData(false, true, cSTORE)]
    [InlineData(true, false, cSTORE)]
    [InlineData(true, true, "")]
    [InlineData(true, true, "file:///etc/passwd")]
    [InlineData(true, true, "javascript:alert(1)")]
    public void The_card_stays_hidden_unless_the_feed_is_ready_and_can_show(bool video, bool videoFile, string store)
    {
        // Each row breaks one condition and leaves the others good. The first has the file but a
        // record saying there is no video; the second has the record but no file.
        using var s = new Scope(video: video, store: store, videoFile: videoFile);
        Assert.Equal(clNewsfeed.enPrgCtrl.Idle, s.Feed.pPrgCtrl);
        Assert.False(s.Feed.pRoot!.activeSelf);
        // An entry that was not shown must not be marked as seen.
        Assert.False(s.News.pData.pShown);
    }

    [Fact]
    public void The_card_waits_for_the_feed_to_become_ready()
    {
        using var s = new Scope();
        // Taken back to a feed still working: the card is not shown again meanwhile, and shows once ready.
        s.Feed.Hide();
        s.Feed.pPrgCtrl = clNewsfeed.enPrgCtrl.Idle;
        // This enPrgCtrl is the news manager's, brought in by the static using; the card's own
        // enum is written with its class name.
        s.News.pPrgCtrl = enPrgCtrl.Idle;
        s.S.Step(5);
        Assert.Equal(clNewsfeed.enPrgCtrl.Idle, s.Feed.pPrgCtrl);
        s.News.pPrgCtrl = enPrgCtrl.Ready;
        s.S.Step(3);
        Assert.Equal(clNewsfeed.enPrgCtrl.Input, s.Feed.pPrgCtrl);
    }

    [Fact]
    public void A_click_opens_one_news_popup_with_the_title_and_its_main_button_opens_the_store_page()
    {
        using var s = new Scope();
        s.S.Click(s.Feed.pButton!);
        s.S.Step(20);
        var popup = Assert.Single(s.S.Ui.Popups.popupList.OfType<clPopupNewsfeed>());
        Assert.Equal(clPopupManager.POPUP_ID_NEWSFEED, popup.popupType);
        Assert.Equal("Promo Game", popup.caption!.rawText);
        Assert.Equal(s.News.mGetVideoFilePath(), popup.videoPlayer!.url);
        Assert.True(popup.videoPlayer.isPlaying);
        // A second click while it is up opens no second one.
        s.Feed.NTF_BTN_NEWSFEED();
        s.S.Step(2);
        Assert.Single(s.S.Ui.Popups.popupList.OfType<clPopupNewsfeed>());
        // Opening the popup must not open the store page by itself.
        Assert.Empty(s.Opener.Opened);

        s.S.Click(s.S.Button("Button A"));
        s.S.Step(20);
        Assert.Equal([cSTORE], s.Opener.Opened);
        Assert.Null(s.Popup);
    }

    /// <summary>
    /// Button B closes the popup without opening anything. Button A closes it too, but the address
    /// is opened only if the opener allows its kind, so the file address leaves the list empty.
    /// </summary>
    [Theory]
    [InlineData("Button B", cSTORE, false)]
    [InlineData("Button A", "file:///etc/passwd", false)]
    [InlineData("Button A", "https://store.test/promo", true)]
    public void The_popup_opens_the_store_page_only_from_its_main_button_and_only_an_address_the_opener_allows(
        string button, string storeWhenPressed, bool opened)
    {
        using var s = new Scope();
        s.S.Click(s.Feed.pButton!);
        s.S.Step(20);
        Assert.NotNull(s.Popup);
        // Changed while the popup is already up: the third row then expects the new address, so it
        // is read at the press and not when the popup opens.
        s.News.pStoreURL = storeWhenPressed;
        s.S.Click(s.S.Button(button));
        s.S.Step(20);
        Assert.Null(s.Popup);
        Assert.Equal(opened ? [storeWhenPressed] : [], s.Opener.Opened);
    }

    [Fact]
    public void The_card_leaves_with_the_main_menu()
    {
        using var s = new Scope();
        var feed = s.Feed;
        // No step follows, so the card must hide and its video stop within this call.
        s.Main.SpringOutComponents();
        Assert.False(feed.pRoot!.activeSelf);
        Assert.False(feed.pVideoPlayer!.isPlaying);
    }
}
