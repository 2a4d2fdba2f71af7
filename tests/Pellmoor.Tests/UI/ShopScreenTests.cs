using System.Buffers.Binary;
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// The shop screen (sub-menu 5) over the real profile: the items' states, buying with the profile's money
/// (saved at once), selecting what is owned, the arrows, keys, taps and drags that move the carousel, and back.
/// </summary>
public sealed class ShopScreenTests
{
    private const int Shop = clMenuManager.SUB_IDX_SHOP;

    /// <summary>The shop opened from the main menu's stand-in once the profile holds what <paramref name="setup"/> puts in it.</summary>
    private static ScreenTestScope Open(Action<clProfileManager>? setup = null)
    {
        var s = new ScreenTestScope(ScreenTestScope.MainMenuStandIn);
        setup?.Invoke(s.Profile);
        s.Manager.RequestMenuIndex(Shop);
        s.Step(90);
        return s;
    }

    /// <summary>
    /// Only adds to the owned items and never takes one away, so item 0, owned from the start,
    /// stays owned without being listed. The argument after the money is the selected index, not an
    /// owned item.
    /// </summary>
    private static void Purse(clProfileManager p, long money, int selected, params int[] owned)
    {
        p.pData.pShop.pTokens = money;
        foreach (int i in owned) p.pData.pShop.pProduct[i] = true;
        p.pData.pShop.pIndex = selected;
    }

    private static string ActionText(ScreenTestScope s) => s.Button("Action").GetComponent<clButtonLook>()!.label!.text!.text;

    /// <summary>Clicks an arrow <paramref name="times"/> times and lets the carousel come to rest.</summary>
    private static void Arrow(ScreenTestScope s, string name, int times)
    {
        for (int i = 0; i < times; i++) s.Click(name);
        s.Step(90);
    }

    [Fact]
    public void The_shop_opens_on_the_selected_item_and_shows_each_item_owned_selected_or_locked_with_its_price()
    {
        // The index the tests open must lead to the shop's template in the sub-menu table.
        Assert.Equal(ShopTemplates.cSHOP, MenuTemplates.cSUB_MENUS[Shop]);
        using var s = Open(p => Purse(p, 1000, 7, 2, 7));
        var shop = s.Screen<clSubShop>();
        Assert.Equal(25, shop.items.Length);
        Assert.Equal(25, shop.carousel!.blocks.Count);
        Assert.Equal(7, shop.carousel.GetActiveIndex());
        // The counter is one-based while the carousel is zero-based: item 7 shows as 8.
        Assert.Equal("8 / 25", shop.txtCounter!.text!.text);
        Assert.Equal("1,000", shop.txtMoney!.text!.text);
        Assert.Equal("SELECTED", ActionText(s));
        Assert.False(shop.btnAction!.isInputEnabled);

        var atlas = clStoreAtlasContainer.instance!;
        Assert.Equal(25, atlas.spritesArray.Length);
        Assert.Equal(25, atlas.playerMainColor.Length);
        for (int i = 0; i < 25; i++)
        {
            var v = shop.items[i];
            // Items 2 and 7 come from the purse, item 0 is owned by default.
            bool owned = i is 0 or 2 or 7;
            Assert.Same(atlas.GetSprite(i), v.ball!.sprite);
            Assert.Equal(!owned, v.lockBadge!.enabled);
            Assert.Same(atlas.playerLocked, v.lockBadge.sprite);
            Assert.Equal(!owned, v.pricePill!.activeSelf);
            Assert.Equal(i == 7, v.selectedMark!.activeSelf);
            if (!owned) Assert.Equal(clAuxFunctions_Format(clShopCatalog.mGetPrice(i)), v.priceLabel!.text!.text);
        }
        // Affordable prices in gold, the rest dimmed.
        Assert.Equal(clUiStyle.Gold, shop.items[1].priceLabel!.text!.color);
        Assert.Equal(clUiStyle.TextDim, shop.items[5].priceLabel!.text!.color);
    }

    private static string clAuxFunctions_Format(long v) => Pellmoor.Util.clAuxFunctions.mFormatValue(v);

    [Fact]
    public void Buying_pays_with_the_profiles_money_owns_and_selects_the_item_and_saves_at_once()
    {
        using var s = Open(p => Purse(p, 1200, 0));
        var shop = s.Screen<clSubShop>();
        Arrow(s, "Next", 1);
        Assert.Equal(1, shop.carousel!.GetActiveIndex());
        Assert.Equal("BUY  500", ActionText(s));
        Assert.True(shop.btnAction!.isInputEnabled);

        s.Click("Action");
        // 1,200 coins less the price of 500.
        Assert.Equal(700, s.Profile.mGetShopTokens());
        Assert.True(s.Profile.mGetShopPurchaseState(1));
        Assert.Equal(1, s.Profile.mGetShopIndex());
        var file = s.File("profiles.dat");
        // The selection read here shows the file layout: the money is 8 bytes at offset 30, the
        // selected index 4 bytes at 38, and the owned flags follow from 42 with one byte per item,
        // so item 1 is at 43. All are little-endian, and a change to the save format has to change
        // these offsets too.
        Assert.Equal(700, BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(30)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(38)));
        Assert.Equal(1, file[42 + 1]);
        s.Step();
        Assert.Equal("SELECTED", ActionText(s));
        Assert.Equal("700", shop.txtMoney!.text!.text);
        Assert.False(shop.items[1].lockBadge!.enabled);
        Assert.True(shop.items[1].selectedMark!.activeSelf);
        Assert.False(shop.items[0].selectedMark!.activeSelf);

        // A second click on the selected item changes nothing.
        s.Click("Action");
        Assert.Equal(700, s.Profile.mGetShopTokens());
    }

    [Fact]
    public void An_item_dearer_than_the_money_cannot_be_bought_and_says_so()
    {
        using var s = Open(p => Purse(p, 1000, 0));
        var shop = s.Screen<clSubShop>();
        Arrow(s, "Next", 5);
        Assert.Equal(5, shop.carousel!.GetActiveIndex());
        Assert.Equal("BUY  1,500", ActionText(s));
        Assert.False(shop.btnAction!.isInputEnabled);
        Assert.True(shop.txtStatus!.gameObject.activeSelf);
        Assert.Equal("NOT ENOUGH COINS", shop.txtStatus.text!.text);
        s.Click("Action");
        Assert.Equal(1000, s.Profile.mGetShopTokens());
        Assert.False(s.Profile.mGetShopPurchaseState(5));
        // Calls the purchase directly, past the disabled button, so the refusal is shown to lie in
        // the purchase itself as well.
        Assert.False(clSubShop.mBuy(5));

        // Money earned elsewhere shows at once and makes it affordable.
        s.Profile.mAddShopTokens(500);
        s.Step();
        Assert.True(shop.btnAction.isInputEnabled);
        Assert.False(shop.txtStatus.gameObject.activeSelf);
        Assert.Equal("1,500", shop.txtMoney!.text!.text);
    }

    [Fact]
    public void An_owned_item_is_selected_without_paying_and_the_choice_is_saved()
    {
        // Selected is 0 and the extra owned item is 3, so the shop opens on item 0 and three steps
        // lead to the owned one.
        using var s = Open(p => Purse(p, 50, 0, 3));
        var shop = s.Screen<clSubShop>();
        Arrow(s, "Next", 3);
        Assert.Equal("SELECT", ActionText(s));
        s.Click("Action");
        Assert.Equal(3, s.Profile.mGetShopIndex());
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(s.File("profiles.dat").AsSpan(38)));
        Assert.Equal(50, s.Profile.mGetShopTokens());
        Assert.True(shop.items[3].selectedMark!.activeSelf);
    }

    [Fact]
    public void A_press_that_slides_onto_the_buy_button_buys_nothing()
    {
        using var s = Open(p => Purse(p, 5000, 0));
        Arrow(s, "Next", 1);
        var button = s.Button("Action");
        var at = s.Ui.Screen(button.transform.position);
        // The press begins 80 pixels away from the button and is released on it after 4 frames, so
        // only where the press began tells it from a click.
        s.Host.Input.Press(at + new Vector2(0f, 80f)).DragTo(at, 4).Release();
        s.Step(8);
        Assert.False(s.Profile.mGetShopPurchaseState(1));
        Assert.Equal(5000, s.Profile.mGetShopTokens());
        // A proper click on the same button does buy, which shows that the slide was refused for
        // how it was made and not for lack of money.
        s.Click(button);
        Assert.True(s.Profile.mGetShopPurchaseState(1));
    }

    [Fact]
    public void The_arrows_and_the_arrow_keys_step_one_item_and_stop_at_the_ends()
    {
        using var s = Open();
        var shop = s.Screen<clSubShop>();
        var carousel = shop.carousel!;
        Assert.Equal(0, carousel.GetActiveIndex());
        // Item 0 is the first, so there is nothing to step back to; the same goes for the next
        // button at item 24 below.
        Assert.False(shop.btnPrevious!.isInputEnabled);
        Arrow(s, "Next", 2); // two quick presses add up
        Assert.Equal(2, carousel.GetActiveIndex());
        Assert.True(shop.btnPrevious.isInputEnabled);
        s.Host.Input.Key(KeyCode.LeftArrow);
        s.Step(90);
        Assert.Equal(1, carousel.GetActiveIndex());
        s.Host.Input.Key(KeyCode.D);
        s.Step(90);
        Assert.Equal(2, carousel.GetActiveIndex());
        // Goes straight to the last of the 25 items instead of pressing the arrow 22 more times.
        carousel.SnapToBlockIndex(24);
        s.Step(30);
        Assert.Equal(24, carousel.GetActiveIndex());
        Assert.False(shop.btnNext!.isInputEnabled);
        Assert.Equal("25 / 25", shop.txtCounter!.text!.text);
    }

    [Fact]
    public void A_drag_moves_the_items_with_the_pointer_and_a_tap_on_a_side_item_brings_it_to_the_middle()
    {
        using var s = Open();
        var shop = s.Screen<clSubShop>();
        var carousel = shop.carousel!;
        var centre = s.Ui.Screen(carousel.transform.position);
        // 2.3 units between items, 100 pixels a unit: a slow drag of 460 pixels to the left goes two items on.
        s.Host.Input.Press(centre + new Vector2(250f, 0f)).DragTo(centre + new Vector2(-210f, 0f), 60).Release();
        s.Step(62);
        // 460 pixels are 4.6 units, or two item widths of 2.3, and negative because the items move
        // left with the pointer. This is read before the carousel settles, to one decimal.
        Assert.Equal(-4.6f, carousel.cursor!.localPosition.X, 1);
        s.Step(90);
        Assert.Equal(2, carousel.GetActiveIndex());
        Assert.Equal("3 / 25", shop.txtCounter!.text!.text);

        // A tap on the item to the right.
        var right = s.Ui.Screen(carousel.blocks[3].transform.position);
        s.Host.Input.Press(right).Release();
        s.Step(90);
        Assert.Equal(3, carousel.GetActiveIndex());
    }

    [Fact]
    public void While_the_carousel_holds_the_pointer_the_screens_buttons_do_nothing()
    {
        using var s = Open(p => Purse(p, 5000, 0));
        var shop = s.Screen<clSubShop>();
        var carousel = shop.carousel!;
        var centre = s.Ui.Screen(carousel.transform.position);
        var next = s.Ui.Screen(s.Button("Next").transform.position);
        // Held on the carousel; the pointer never leaves its strip, so the next button below stays untouched.
        s.Host.Input.Press(centre).DragTo(centre + new Vector2(next.X - centre.X, -150f), 10);
        s.Step(11);
        // The lock lasts as long as the pointer is held and is gone within 3 frames of the
        // release. A lock left behind would keep the buttons dead.
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(s.Button("Back").isRollOverStateOn);
        s.Host.Input.Release();
        s.Step(3);
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(shop.willExit);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_once()
    {
        using var s = Open();
        var shop = s.Screen<clSubShop>();
        var back = s.Ui.Screen(s.Button("Back").transform.position);
        // The second press comes while the shop is already leaving. The single entry in Links
        // shows that it does not start the return again.
        s.Host.Input.Press(back).Release().Wait(1).Press(back).Release();
        s.Step(8);
        Assert.True(shop.willExit);
        Assert.Equal(["main menu springs in at once"], s.Links);
        Assert.Equal(ScreenTestScope.MainMenuStandIn, s.Manager.activeSubMenuIndex);
        s.Step(40);
        // The menu index changes within the first 8 frames, but the shop object lives on while it
        // leaves. Once it is destroyed, the static atlas reference and the swipe lock must be
        // cleared, or the next screen would inherit them.
        Assert.True(shop.IsDestroyed);
        Assert.Null(clStoreAtlasContainer.instance);
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
    }

    [Theory]
    [InlineData(40, 0)]   // an index past the shop
    [InlineData(9, 0)]    // an index of an item not owned
    [InlineData(-3, 0)]
    public void A_damaged_selection_or_purse_shows_no_item_as_selected_and_buys_nothing_on_credit(int storedIndex, int opensOn)
    {
        // Written straight into the profile, so values that normal play would not produce reach
        // the shop. It falls back to showing item 0 but does not mark it as selected.
        using var s = Open(p => { p.pData.pShop.pIndex = storedIndex; p.pData.pShop.pTokens = -800; });
        var shop = s.Screen<clSubShop>();
        Assert.Equal(opensOn, shop.carousel!.GetActiveIndex());
        Assert.All(shop.items, v => Assert.False(v.selectedMark!.activeSelf));
        // Only the display stops at zero: the stored -800 is left as it is, and the refused
        // purchase below does not alter it either.
        Assert.Equal("0", shop.txtMoney!.text!.text);
        Assert.Equal("SELECT", ActionText(s)); // item 0 is owned and can be chosen again
        Arrow(s, "Next", 1);
        Assert.False(shop.btnAction!.isInputEnabled);
        Assert.False(clSubShop.mBuy(1));
        Assert.Equal(-800, s.Profile.mGetShopTokens());
    }
}
