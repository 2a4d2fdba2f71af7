using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>The hidden debug popup: a message, one button, and the current interface language's code.</summary>
public sealed class clPopupDebugFeatures : clPopupOk
{
    public clUiLabel? txtLanguage;
    public clUiLabel? txtCohorts;
    /// <summary>What the debug buttons change: the level, the money and the four upgrade levels.</summary>
    public clUiLabel? txtStatus;

    private int _shownLanguage = -1;
    private int _shownLevel = int.MinValue;
    private long _shownMoney = long.MinValue;
    private int _shownUpgrades = int.MinValue;

    protected override void Start()
    {
        CheckParts(txtLanguage, txtCohorts, txtStatus);
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        ShowStatus();
        int lang = clGameData.pLocalization.pLanguageIdx;
        if (lang == _shownLanguage || txtLanguage is null) return;
        _shownLanguage = lang;
        var codes = clLocStrings.cLST_COUNTRY;
        txtLanguage.SetText((uint)lang < (uint)codes.Length ? codes[lang] : "");
    }

    /// <summary>Rewrites the status line when a value it shows has changed (a text is built only then).</summary>
    private void ShowStatus()
    {
        if (txtStatus is null) return;
        var profile = clGameRefs.pProfileManager;
        var idle = clIdleManager.GetInstance();
        int level = profile?.pData.pScore.pLevel ?? 0;
        long money = profile?.pData.pShop.pTokens ?? 0;
        // The four upgrade levels (0..100 each) packed into one number to tell a change.
        int upgrades = idle is null ? -1 : ((idle.strengthLevel * 101 + idle.speedLevel) * 101 + idle.skippingLevel) * 101 + idle.offlineLevel;
        if (level == _shownLevel && money == _shownMoney && upgrades == _shownUpgrades) return;
        _shownLevel = level;
        _shownMoney = money;
        _shownUpgrades = upgrades;
        string text = "level " + (level + 1) + " · money " + clAuxFunctions.mFormatValue(money);
        if (idle is not null)
            text += " · upgrades " + idle.strengthLevel + "/" + idle.speedLevel + "/" + idle.skippingLevel + "/" + idle.offlineLevel;
        txtStatus.SetText(text);
    }
}

/// <summary>
/// The news feed's popup: the current entry's video (or, until a frame is decoded and for good without a decoder,
/// its poster card: the picture "newsfeed.jpg" in the save folder when there is one) under the entry's title, and
/// two buttons. Its texts are its template's and the feed's; the setters for them do nothing.
/// </summary>
public sealed class clPopupNewsfeed : clPopupDialog
{
    public const int cPHOTO_SIZE = 512;
    public const string cPHOTO_FILE = "newsfeed.jpg";

    public SpriteRenderer? newsFeedImage;
    public clMenuTouchComponent? buttonA;
    public clMenuTouchComponent? buttonB;
    /// <summary>Plays the entry's video over the picture.</summary>
    public VideoPlayer? videoPlayer;
    /// <summary>Side of the square the video fits in.</summary>
    public float photoSide = 5f;

    private readonly clMenuTouchComponent?[] _buttons = new clMenuTouchComponent?[2];

    protected override ReadOnlySpan<clMenuTouchComponent?> Buttons
    {
        get
        {
            _buttons[0] = buttonA;
            _buttons[1] = buttonB;
            return _buttons;
        }
    }

    protected override void Start()
    {
        string path = clAuxFunctions.mGetApplicationSavePath() + cPHOTO_FILE;
        try
        {
            if (newsFeedImage is not null && File.Exists(path))
            {
                var tex = new Texture2D(cPHOTO_SIZE, cPHOTO_SIZE) { name = cPHOTO_FILE };
                if (tex.LoadImage(File.ReadAllBytes(path)))
                {
                    var size = newsFeedImage.size;
                    newsFeedImage.sprite = Sprite.Create(tex);
                    newsFeedImage.size = size; // the picture fills its frame whatever its pixel size
                    newsFeedImage.color = Color.white;
                    clAuxFunctions.mSetTextureOnSpriteRenderer(tex, newsFeedImage);
                    if (videoPlayer is not null) videoPlayer.poster = tex;
                }
                else Log.Warning("WARNING: clPopupNewsfeed -> " + path + " is not a picture", this);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("WARNING: clPopupNewsfeed -> Exception: " + e.Message, this);
        }
        ShowEntry();
        base.Start();
    }

    /// <summary>The feed's title on the caption and its video, when the feed has one on disk.</summary>
    private void ShowEntry()
    {
        var news = clGameRefs.pNewsManager;
        if (news is null || news.IsDestroyed) return;
        PutText(caption, news.mGetGameTitle());
        string video = news.mGetVideoFilePath();
        if (videoPlayer is null || !news.pData.pVideo || !File.Exists(video)) return;
        videoPlayer.url = video;
        videoPlayer.isLooping = true;
        videoPlayer.cardSize = new System.Numerics.Vector2(photoSide, photoSide);
        videoPlayer.Play();
    }

    protected override void Update()
    {
        base.Update();
        if (videoPlayer is null) return;
        // No picture yet: the card stays clear over the poster; a decoded frame keeps its own shape in the square.
        var shown = videoPlayer.shownTexture;
        var want = shown is null ? Color.clear : Color.white;
        if (videoPlayer.cardColor != want) videoPlayer.cardColor = want;
        if (shown is null || shown.width <= 0 || shown.height <= 0) return;
        float aspect = (float)shown.width / shown.height;
        var size = aspect >= 1f ? new System.Numerics.Vector2(photoSide, photoSide / aspect) : new System.Numerics.Vector2(photoSide * aspect, photoSide);
        if (videoPlayer.cardSize != size) videoPlayer.cardSize = size;
    }

    public override void SetButtonANotification(string text) => SetButtonMessage(buttonA, text);
    public override void SetButtonBNotification(string text) => SetButtonMessage(buttonB, text);
}

/// <summary>What the player earned while away: a fixed class-wide amount and two collect buttons.</summary>
public sealed class clPopupOfflineEarnings : clPopupDialog
{
    public static long offlineEarningsBaseAmount;

    public clUiLabel? txtYouEarned;
    public clUiLabel? txtAmount;
    public clUiLabel? txtWhileOffline;
    public clMenuTouchComponent? buttonA;
    public clUiLabel? buttonAText;
    public clMenuTouchComponent? buttonB;
    public clUiLabel? buttonBText;
    public bool didShowPromo;

    private readonly clMenuTouchComponent?[] _buttons = new clMenuTouchComponent?[2];

    public static void ResetStatic() => offlineEarningsBaseAmount = 0;

    protected override ReadOnlySpan<clMenuTouchComponent?> Buttons
    {
        get
        {
            _buttons[0] = buttonA;
            _buttons[1] = buttonB;
            return _buttons;
        }
    }

    protected override void Awake()
    {
        caption = txtYouEarned;
        message = txtWhileOffline;
    }

    protected override void Start()
    {
        txtYouEarned?.SetText("You earned");
        txtWhileOffline?.SetText("While offline");
        txtAmount?.SetText(clAuxFunctions.mFormatValue(offlineEarningsBaseAmount));
        buttonAText?.SetText("Collect");
        buttonBText?.SetText("Collect");
        didShowPromo = false;
        base.Start();
    }

    public override void SetButtonANotification(string text) => SetButtonMessage(buttonA, text);
    public override void SetButtonBNotification(string text) => SetButtonMessage(buttonB, text);

    public override void WillCleanup()
    {
        if (didShowPromo) Log.Info("Popup offline earnings...Hide cross promo", this);
    }

    public void OnCrossPromoFail()
    {
        didShowPromo = false;
        Log.Info("Popup offline earnings...Cross promo failed to show", this);
    }
}
