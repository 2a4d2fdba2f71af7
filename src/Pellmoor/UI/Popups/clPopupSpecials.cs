using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>The hidden debug popup: a message, one button, and the current interface language's code.</summary>
public sealed class clPopupDebugFeatures : clPopupOk
{
    public clUiLabel? txtLanguage;
    public clUiLabel? txtCohorts;

    private int _shownLanguage = -1;

    protected override void Start()
    {
        CheckParts(txtLanguage, txtCohorts);
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        int lang = clGameData.pLocalization.pLanguageIdx;
        if (lang == _shownLanguage || txtLanguage is null) return;
        _shownLanguage = lang;
        var codes = clLocStrings.cLST_COUNTRY;
        txtLanguage.SetText((uint)lang < (uint)codes.Length ? codes[lang] : "");
    }
}

/// <summary>
/// The news feed's popup: the picture it downloaded ("newsfeed.jpg" in the save folder, when there is one) and two
/// buttons. Its texts are its template's; the setters for them do nothing.
/// </summary>
public sealed class clPopupNewsfeed : clPopupDialog
{
    public const int cPHOTO_SIZE = 512;
    public const string cPHOTO_FILE = "newsfeed.jpg";

    public SpriteRenderer? newsFeedImage;
    public clMenuTouchComponent? buttonA;
    public clMenuTouchComponent? buttonB;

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
                }
                else Log.Warning("WARNING: clPopupNewsfeed -> " + path + " is not a picture", this);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("WARNING: clPopupNewsfeed -> Exception: " + e.Message, this);
        }
        base.Start();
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
