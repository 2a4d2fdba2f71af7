using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The shop (sub-menu 5): the profile's 25 ball looks on a carousel, the player's money, and one button for the
/// item in the middle: buy it when it is not owned (with the profile's money; the purchase is saved at once and
/// selects the item), select it when it is owned, or nothing when it is the selected one. Arrows (and the
/// arrow keys) step through the items, a tap on a side item brings it to the middle, and back returns to the
/// main menu. The selected item is the profile's shop index.
/// </summary>
public sealed class clSubShop : clSubMenu
{
    public const string cNTF_ACTION_DOWN = "NTF_SHOP_ACTION_DOWN";
    public const string cNTF_ACTION = "NTF_SHOP_ACTION_BTN";
    public const string cNTF_PREVIOUS = "NTF_SHOP_PREV_BTN";
    public const string cNTF_NEXT = "NTF_SHOP_NEXT_BTN";
    public const string cNTF_BACK = "NTF_SHOP_BACK_BTN";
    public const string cNTF_CAROUSEL_DOWN = "NTF_SHOP_CAROUSEL_DOWN";
    public const string cNTF_CAROUSEL_UP = "NTF_SHOP_CAROUSEL_UP";
    /// <summary>How far (pixels) a press on the carousel may move and still count as a tap on an item.</summary>
    public const float cTAP_SLOP_PIXELS = 12f;

    /// <summary>The messages the screen observes while on screen, in registration order.</summary>
    public static readonly ImmutableArray<string> cOBSERVED =
        [cNTF_ACTION_DOWN, cNTF_ACTION, cNTF_PREVIOUS, cNTF_NEXT, cNTF_BACK, cNTF_CAROUSEL_DOWN, cNTF_CAROUSEL_UP];

    // The button's two table texts, boxed once: handing the tables over as they are would box them at every change.
    private static readonly IReadOnlyList<string> cSELECT_TEXT = clLocStrings.cLST_SUB_SHOP_SELECT;
    private static readonly IReadOnlyList<string> cSELECTED_TEXT = clLocStrings.cLST_SUB_SHOP_SELECTED;

    public clMenuPositionComponent? pMainPivot;
    public clSwipeControl? carousel;
    /// <summary>Each item's look, by item index (one per carousel block).</summary>
    public clShopItemView[] items = [];
    public clUiLabel? txtMoney, txtCounter, txtStatus;
    public clMenuTouchComponent? btnAction, btnPrevious, btnNext;
    public bool willExit;

    private clButtonLook? _actionLook;
    private clUiLabel? _actionLabel;
    private string[] _buyTexts = [];
    private string[] _counterTexts = [];
    private int _textsLanguage = -1;
    private int _shownIndex = -1;
    private long _shownMoney = long.MinValue;
    private int _shownSelected = -1;
    private int _pressIndex = -1;
    private bool _pressFresh;
    private Vector2 _carouselDownAt;

    protected override void Start()
    {
        _actionLook = btnAction?.GetComponent<clButtonLook>();
        _actionLabel = _actionLook?.label;
        var atlas = clStoreAtlasContainer.instance;
        for (int i = 0; i < items.Length; i++)
        {
            var v = items[i];
            if (v is null) continue;
            if (atlas is not null)
            {
                if (v.ball is not null) v.ball.sprite = atlas.GetSprite(i);
                if (v.lockBadge is not null) v.lockBadge.sprite = atlas.playerLocked;
                Color32 main = atlas.GetMainColor(i);
                v.glowColor = main;
            }
            v.priceLabel?.SetText(clAuxFunctions.mFormatValue(clShopCatalog.mGetPrice(i)));
        }
        BuildTexts();
        int selected = SelectedIndex();
        carousel?.SnapToBlockIndex(selected < 0 ? 0 : selected);
        carousel?.UpdateBlockScales();
        Refresh(force: true);
    }

    public override void SpringInComponents() => pMainPivot?.SpringToShowingPosition(0f);

    public override void SpringOutComponents() => pMainPivot?.SpringToHiddenPosition(0f);

    public override void RegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.AddObserver(this, cOBSERVED[i]);
    }

    public override void UnRegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.RemoveObserver(this, cOBSERVED[i]);
    }

    // ---- the frame -------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_textsLanguage != clGameData.pLocalization.pLanguageIdx)
        {
            BuildTexts();
            Refresh(force: true);
        }
        else Refresh(force: false);
        if (willExit || carousel is null || !KeysAreOurs()) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)) Step(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) Step(1);
    }

    /// <summary>The keys step the carousel only while this screen stands alone (no popup, no swap under way).</summary>
    private bool KeysAreOurs()
    {
        var manager = clMenuManager.GetInstance();
        if (manager is null) return true;
        return manager.IsMenuIdle() && ReferenceEquals(manager.pSubMenu, this) && manager.pPopupManager is not { popupList.Count: > 0 };
    }

    /// <summary>Shows what changed: the item in the middle, the money, the selection.</summary>
    private void Refresh(bool force)
    {
        int index = carousel?.GetActiveIndex() ?? 0;
        long money = Money();
        int selected = SelectedIndex();
        bool itemsChanged = force || money != _shownMoney || selected != _shownSelected;
        if (itemsChanged)
        {
            var profile = clGameRefs.pProfileManager;
            for (int i = 0; i < items.Length; i++)
                items[i]?.Show(Owned(profile, i), i == selected, money >= clShopCatalog.mGetPrice(i));
        }
        if (force || money != _shownMoney) txtMoney?.SetText(clAuxFunctions.mFormatValue(money));
        if (itemsChanged || index != _shownIndex) ShowAction(index, money, selected);
        _shownIndex = index;
        _shownMoney = money;
        _shownSelected = selected;
    }

    private void ShowAction(int index, long money, int selected)
    {
        if ((uint)index < (uint)_counterTexts.Length) txtCounter?.SetText(_counterTexts[index]);
        btnPrevious?.SetInputEnabled(index > 0);
        btnNext?.SetInputEnabled(index < items.Length - 1);
        if (btnAction is null || _actionLook is null) return;
        bool owned = Owned(clGameRefs.pProfileManager, index);
        bool affordable = money >= clShopCatalog.mGetPrice(index);
        Sprite icon;
        if (!owned)
        {
            _actionLabel?.SetText((uint)index < (uint)_buyTexts.Length ? _buyTexts[index] : "");
            _actionLook.SetColors(clUiStyle.Colors(clUiStyle.ButtonKind.Primary), keepIconColors: affordable);
            icon = affordable ? clUiIcons.CoinMark : clUiIcons.LockMark;
            btnAction.SetInputEnabled(affordable);
        }
        else if (index == selected)
        {
            ShowTable(_actionLabel, cSELECTED_TEXT);
            _actionLook.SetColors(clUiStyle.Colors(clUiStyle.ButtonKind.Neutral));
            icon = clUiIcons.CheckMark;
            btnAction.SetInputEnabled(false);
        }
        else
        {
            ShowTable(_actionLabel, cSELECT_TEXT);
            _actionLook.SetColors(clUiStyle.Colors(clUiStyle.ButtonKind.Accent));
            icon = clUiIcons.CheckMark;
            btnAction.SetInputEnabled(true);
        }
        if (_actionLook.icon is not null) _actionLook.icon.sprite = icon;
        if (txtStatus is not null) txtStatus.gameObject.SetActive(!owned && !affordable);
    }

    /// <summary>The texts that carry a number, made once per language so moving the carousel builds no string.</summary>
    private void BuildTexts()
    {
        _textsLanguage = clGameData.pLocalization.pLanguageIdx;
        string buy = Loc(clLocStrings.cLST_SUB_SHOP_BUY);
        int n = items.Length;
        _buyTexts = new string[n];
        _counterTexts = new string[n];
        for (int i = 0; i < n; i++)
        {
            _buyTexts[i] = buy + "  " + clAuxFunctions.mFormatValue(clShopCatalog.mGetPrice(i));
            _counterTexts[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- buttons -----------------------------------------------------------------------------------------

    /// <summary>Notes which item the press was for, and whether it began on the button (a drag that slides onto it buys nothing).</summary>
    public void NTF_SHOP_ACTION_DOWN()
    {
        _pressIndex = _shownIndex;
        _pressFresh = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
    }

    public void NTF_SHOP_ACTION_BTN()
    {
        bool fresh = _pressFresh;
        _pressFresh = false;
        if (willExit || !fresh || _pressIndex != _shownIndex) return;
        int index = _shownIndex;
        var profile = clGameRefs.pProfileManager;
        if (profile is null || !clShopCatalog.mIsItem(index)) return;
        if (!Owned(profile, index))
        {
            if (!mBuy(index)) return;
            clGameRefs.pSoundManager?.mPlaySound(clGameDefs.cSOUND_UPGRADE_SKILL, false);
        }
        else if (index != SelectedIndex())
        {
            profile.mSetShopIndex(index);
            profile.mSaveData();
            clGameRefs.pSoundManager?.mPlaySound(clGameDefs.cSOUND_CLICK_TAP, false);
        }
        else return;
        if ((uint)index < (uint)items.Length) items[index]?.Pop();
        Refresh(force: true);
    }

    /// <summary>
    /// Buys item <paramref name="aID"/> with the profile's money, marks it owned, selects it and saves; false (and
    /// nothing changed) when it is owned already, no item, or dearer than the money there is.
    /// </summary>
    public static bool mBuy(int aID)
    {
        var profile = clGameRefs.pProfileManager;
        if (profile is null || !clShopCatalog.mIsItem(aID) || Owned(profile, aID)) return false;
        long price = clShopCatalog.mGetPrice(aID);
        if (profile.mGetShopTokens() < price) return false;
        profile.mDecShopTokens(price);
        profile.pData.pShop.pProduct[aID] = true;
        profile.mSetShopIndex(aID);
        profile.mSaveData();
        Log.Info("SHOP: item " + aID + " bought for " + price);
        return true;
    }

    public void NTF_SHOP_PREV_BTN() => Step(-1);

    public void NTF_SHOP_NEXT_BTN() => Step(1);

    public void NTF_SHOP_BACK_BTN()
    {
        if (willExit) return;
        willExit = true;
        SpringOutComponents();
        clScreenLinks.pMainMenuImmediateSpringIn?.Invoke();
        clMenuManager.GetInstance()?.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    public void NTF_SHOP_CAROUSEL_DOWN() => _carouselDownAt = PointerScreen();

    /// <summary>A tap (a press that hardly moved) on a side item brings that item to the middle.</summary>
    public void NTF_SHOP_CAROUSEL_UP()
    {
        if (carousel?.pCamera is not { } cam) return;
        var at = PointerScreen();
        if (Vector2.Distance(at, _carouselDownAt) > cTAP_SLOP_PIXELS) return;
        var w = cam.ScreenToWorldPoint(new Vector3(at, 0f));
        int hit = -1;
        for (int i = 0; i < carousel.blocks.Count; i++)
        {
            var b = carousel.blocks[i];
            if (b is null || !b.gameObject.activeSelf) continue;
            float half = b.blockSize.X * 0.5f * b.transform.lossyScale.X;
            if (MathF.Abs(w.X - b.transform.position.X) <= half) { hit = i; break; }
        }
        if (hit >= 0 && hit != carousel.GetActiveIndex()) carousel.TravelToBlockIndex(hit);
    }

    /// <summary>Moves the carousel one item on from where it is going (so quick presses add up).</summary>
    private void Step(int direction)
    {
        if (willExit || carousel is null) return;
        int from = carousel.cursorAutoControl && !carousel.isIdle ? TargetIndex(carousel) : carousel.GetActiveIndex();
        int to = Math.Clamp(from + direction, 0, carousel.blocks.Count - 1);
        if (to != from || !carousel.isIdle) carousel.TravelToBlockIndex(to);
    }

    /// <summary>The block the carousel glides to.</summary>
    private static int TargetIndex(clSwipeControl c)
    {
        int best = c.GetActiveIndex();
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < c.blocks.Count; i++)
        {
            if (c.blocks[i] is not { } b) continue;
            float d = MathF.Abs(-b.originalPosition.X - c.cursorTargetPosition.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ---- the profile -------------------------------------------------------------------------------------

    private static long Money() => Math.Max(0L, clGameRefs.pProfileManager?.mGetShopTokens() ?? 0L);

    private static bool Owned(clProfileManager? profile, int index) => profile is not null && profile.mGetShopPurchaseState(index);

    /// <summary>The profile's selected item, or -1 when the stored index names no owned item (a damaged profile).</summary>
    private static int SelectedIndex()
    {
        var profile = clGameRefs.pProfileManager;
        if (profile is null) return 0;
        int i = profile.mGetShopIndex();
        return Owned(profile, i) ? i : -1;
    }

    private static Vector2 PointerScreen()
    {
        if (Input.touchCount > 0) return Input.GetTouch(0).position;
        var m = Input.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    private static void ShowTable(clUiLabel? label, IReadOnlyList<string> table)
    {
        if (label is null) return;
        label.locTable = table;
        label.ClearText();
    }

    private static string Loc(IReadOnlyList<string> table)
    {
        int lang = clGameData.pLocalization.pLanguageIdx;
        return (uint)lang < (uint)table.Count ? table[lang] : table[0];
    }
}
