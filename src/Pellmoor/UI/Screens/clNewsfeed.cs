using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.UI;

/// <summary>
/// The news feed's card on the main menu: once the feed has an entry ready it appears at the left edge, plays the
/// entry's video (or shows its poster card when the video cannot be decoded) over the game's title, and a click
/// on it opens the news popup, whose main button takes the player to the entry's store page.
/// </summary>
public sealed class clNewsfeed : Behaviour
{
    public enum enPrgCtrl { Null = 0, Idle = 1, Show = 2, Input = 3 }

    /// <summary>Posted by the card's button.</summary>
    public const string cNTF_BTN_NEWSFEED = "NTF_BTN_NEWSFEED";
    /// <summary>The popup's result message; the menu manager opens the store page on its first button.</summary>
    public const string cNTF_NEWSFEED_RESULT = "NTF_NEWSFEED_RESULT";
    /// <summary>Height of the card: just above the play button, which spans most of a narrow window's width.</summary>
    public const float cLOCAL_Y = -0.75f;
    /// <summary>Side of the square the video fits in.</summary>
    public float pVideoSide = 1.5f;
    /// <summary>Distance of the card's centre from the left edge of the view.</summary>
    public const float cEDGE_INSET = 0.93f;

    public enPrgCtrl pPrgCtrl = enPrgCtrl.Idle;
    /// <summary>What is switched on when the card shows.</summary>
    public GameObject? pRoot;
    public VideoPlayer? pVideoPlayer;
    public clUiLabel? pCaption;
    /// <summary>The card's button (posts <see cref="cNTF_BTN_NEWSFEED"/>).</summary>
    public clMenuTouchComponent? pButton;
    /// <summary>The menu the card sits on: it waits until that menu has been told to slide in.</summary>
    public clSubMain? pHost;
    /// <summary>The popup this card opened, while it is up (−1: none).</summary>
    public int pPopupID = -1;

    // mCanShow looks at the disk, so it is asked once each time the feed becomes ready, not every frame.
    private bool _askedWhileReady;

    protected override void OnEnable() => clNotificationCenter.AddObserver(this, cNTF_BTN_NEWSFEED);

    protected override void OnDisable() => clNotificationCenter.RemoveObserver(this, cNTF_BTN_NEWSFEED);

    protected override void Update()
    {
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Idle:
                if (ReadyToShow()) Place();
                break;
            case enPrgCtrl.Show:
                pRoot?.SetActive(true);
                pVideoPlayer?.Play();
                clGameRefs.pNewsManager?.mShow();
                pPrgCtrl = enPrgCtrl.Input;
                break;
            case enPrgCtrl.Input:
                FitPicture();
                break;
        }
    }

    private bool ReadyToShow()
    {
        var news = clGameRefs.pNewsManager;
        if (news is null || news.IsDestroyed || !news.mItsReady())
        {
            _askedWhileReady = false;
            return false;
        }
        if (pHost is not null && !pHost.springInWasExecuted) return false;
        if (_askedWhileReady) return false;
        _askedWhileReady = true;
        return news.mCanShow();
    }

    /// <summary>At the left edge (lower on screens without a notch), with the entry's video and title.</summary>
    private void Place()
    {
        var news = clGameRefs.pNewsManager!;
        var p = transform.localPosition;
        if (!clMenuCamera.isIphoneX) p.Y = cLOCAL_Y;
        float width = clGameRefs.pMenuCamera?.pScript?.pViewSize.pWidth ?? 0f;
        if (width > 0f) p.X = -(width * 0.5f - cEDGE_INSET);
        transform.localPosition = p;
        if (pVideoPlayer is not null)
        {
            pVideoPlayer.url = news.mGetVideoFilePath();
            pVideoPlayer.isLooping = true;
        }
        pCaption?.SetText(news.mGetGameTitle());
        pPrgCtrl = enPrgCtrl.Show;
    }

    // Until a picture exists the player's card would be a blank patch over the poster underneath: keep it clear.
    // A decoded frame keeps its own shape inside the square.
    private void FitPicture()
    {
        if (pVideoPlayer is null) return;
        var shown = pVideoPlayer.shownTexture;
        var want = shown is null ? Color.clear : Color.white;
        if (pVideoPlayer.cardColor != want) pVideoPlayer.cardColor = want;
        if (shown is null || shown.width <= 0 || shown.height <= 0) return;
        float aspect = (float)shown.width / shown.height;
        var size = aspect >= 1f ? new Vector2(pVideoSide, pVideoSide / aspect) : new Vector2(pVideoSide * aspect, pVideoSide);
        if (pVideoPlayer.cardSize != size) pVideoPlayer.cardSize = size;
    }

    /// <summary>The card was clicked: the news popup, unless one this card opened is still up.</summary>
    public void NTF_BTN_NEWSFEED()
    {
        if (pPrgCtrl != enPrgCtrl.Input) return;
        var popups = clMenuManager.GetInstance()?.pPopupManager;
        if (popups is null) return;
        if (pPopupID >= 0 && popups.GetPopupInstanceByID(pPopupID) is not null) return;
        pPopupID = popups.RequestPopupYesNo(clPopupManager.POPUP_ID_NEWSFEED, "", "", "", "", cNTF_NEWSFEED_RESULT, true);
    }

    /// <summary>The menu is leaving: the card goes with it.</summary>
    public void Hide()
    {
        pRoot?.SetActive(false);
        pVideoPlayer?.Stop();
    }
}
