using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content;

/// <summary>
/// The shop sub-menu under "Menus/SubMenus/" (the name the menu manager loads for index 5): a card with the
/// title, the money, the carousel of the 25 items on a dark strip, the item counter between two arrows, the
/// buy-or-select button and the way back; the store atlas rides on the screen.
/// </summary>
public static class ShopTemplates
{
    public const string cSHOP = "SubShop";

    // Layout in the panel's space (units; the screen is 10.24 high and at least 7.68 wide).
    public const float cCARD_WIDTH = 7.2f;
    public const float cCARD_TOP = 4.05f;
    public const float cCARD_BOTTOM = -3.6f;
    public const float cMONEY_Y = 3.08f;
    public const float cSTRIP_Y = 0.82f;
    public static readonly Vector2 cSTRIP_SIZE = new(6.8f, 3.45f);
    public static readonly Vector2 cBLOCK_SIZE = new(2.1f, 2.95f);
    public const float cBLOCK_GAP = 0.2f;
    public const float cCOUNTER_Y = -1.32f;
    public const float cACTION_Y = -2.32f;
    public const float cSTATUS_Y = -3.12f;
    public const float cBACK_Y = -4.32f;
    public const string cSTATUS_COLOR = "#ff8c8c";

    public static void Register()
    {
        // The carousel moves to its own layer: make sure the game's layers have their names.
        clGameLayers.Define();
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cSHOP, BuildShop);
        // The store atlas takes about a tenth of a second to draw, once a process: better at the start, where it
        // shows nowhere, than on the frame the shop first slides in.
        clShopArt.Prepare();
    }

    private static void BuildShop(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var atlas = go.AddComponent<clStoreAtlasContainer>();
        atlas.spritesArray = clShopArt.Items;
        atlas.playerMainColor = clShopArt.MainColors();
        atlas.playerLocked = clShopArt.Locked;
        var screen = go.AddComponent<clSubShop>();

        var pivotGo = clUiKit.Node(go.transform, "Shop Panel", ScreenTemplates.cHIDDEN);
        pivotGo.AddComponent<clSpring2D>();
        var pivot = pivotGo.AddComponent<clMenuPositionComponent>();
        pivot.showingPosition = Vector3.Zero;
        pivot.hiddenPosition = ScreenTemplates.cHIDDEN;
        pivot.isHidding = true;
        screen.pMainPivot = pivot;
        var panel = pivot.transform;

        float height = cCARD_TOP - cCARD_BOTTOM;
        var fill = clUiKit.Card(panel, "Card", new Vector3(0f, cCARD_TOP - height * 0.5f, 0.02f), new Vector2(cCARD_WIDTH, height));
        fill.transform.parent!.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(cCARD_WIDTH, height);
        Ribbon(panel, cCARD_TOP, 4.6f);
        Money(panel, screen);
        Carousel(panel, screen, atlas);

        screen.btnPrevious = Arrow(panel, "Previous", -1.6f, clSubShop.cNTF_PREVIOUS, left: true);
        screen.btnNext = Arrow(panel, "Next", 1.6f, clSubShop.cNTF_NEXT, left: false);
        screen.txtCounter = clUiKit.Label(panel, "Counter", new Vector3(0f, cCOUNTER_Y, -0.005f), cBODY_SIZE, TextLight, new Vector2(2.2f, 0.6f), outline: true);

        var action = clUiKit.Button(panel, "Action", new Vector3(0f, cACTION_Y, -0.01f), new Vector2(4.9f, 1.04f), ButtonKind.Primary,
            clSubShop.cNTF_ACTION, out _, clUiIcons.CoinMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_SHOP_BUY);
        action.touchDownNotification = clSubShop.cNTF_ACTION_DOWN;
        screen.btnAction = action;
        screen.txtStatus = clUiKit.Label(panel, "Status", new Vector3(0f, cSTATUS_Y, -0.005f), cSMALL_SIZE, Color.Hex(cSTATUS_COLOR), new Vector2(6.4f, 0.42f),
            locTable: clLocStrings.cLST_SUB_SHOP_NOT_ENOUGH);

        clUiKit.Button(panel, "Back", new Vector3(0f, cBACK_Y, -0.01f), new Vector2(3.6f, cBUTTON_HEIGHT), ButtonKind.Secondary,
            clSubShop.cNTF_BACK, out _, clUiIcons.BackMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_OPTIONS_BACK);
    }

    /// <summary>The title on a ribbon in the theme's accent over the card's top edge.</summary>
    private static void Ribbon(Transform parent, float y, float width)
    {
        float h = ScreenTemplates.cRIBBON_HEIGHT;
        var ribbon = clUiKit.Rect(parent, "Ribbon", new Vector3(0f, y, -4 * cLAYER_STEP), new Vector2(width, h), h * 0.5f, Accent());
        clUiKit.Rect(ribbon.transform, "Ribbon Edge", new Vector3(0f, -0.07f, cLAYER_STEP), new Vector2(width, h), h * 0.5f, Shade(Accent(), -0.3f));
        clUiKit.Rect(ribbon.transform, "Gloss", new Vector3(0f, 0.19f, -cLAYER_STEP), new Vector2(width - 0.6f, 0.32f), 0.16f, Color.white.WithAlpha(0.2f));
        clUiKit.Label(ribbon.transform, "Title", new Vector3(0f, 0.02f, -2 * cLAYER_STEP), cTITLE_SIZE, Color.white,
            new Vector2(width - 0.7f, h * 0.8f), outline: true, locTable: clLocStrings.cLST_SUB_SHOP_TITLE);
    }

    /// <summary>The player's money on a dark pill with a coin.</summary>
    private static void Money(Transform panel, clSubShop screen)
    {
        var pill = clUiKit.Node(panel, "Money", new Vector3(0f, cMONEY_Y, -0.005f));
        clUiKit.Rect(pill.transform, "Back", new Vector3(0f, 0f, 2 * cLAYER_STEP), new Vector2(3.1f, 0.74f), 0.37f, Inset);
        clUiKit.Rect(pill.transform, "Rim", new Vector3(0f, 0f, 3 * cLAYER_STEP), new Vector2(3.2f, 0.84f), 0.42f, PanelBorder.WithAlpha(0.6f));
        clUiKit.Rect(pill.transform, "Coin", new Vector3(-1.15f, 0f, cLAYER_STEP), new Vector2(0.56f, 0.56f), 0f, Color.white, clUiIcons.CoinMark);
        screen.txtMoney = clUiKit.Label(pill.transform, "Amount", new Vector3(0.28f, 0.01f, 0f), cHEADING_SIZE, Gold, new Vector2(2.2f, 0.6f), outline: true);
    }

    /// <summary>The dark strip, the carousel over it and one block per shop item.</summary>
    private static void Carousel(Transform panel, clSubShop screen, clStoreAtlasContainer atlas)
    {
        clUiKit.Rect(panel, "Strip", new Vector3(0f, cSTRIP_Y, 0.006f), cSTRIP_SIZE, 0.34f, Inset);
        clUiKit.Rect(panel, "Strip Rim", new Vector3(0f, cSTRIP_Y + 0.02f, 0.007f), cSTRIP_SIZE + new Vector2(0.08f, 0.1f), 0.38f, PanelShadow);

        var go = clUiKit.Node(panel, "Carousel", new Vector3(0f, cSTRIP_Y, -0.004f));
        go.AddComponent<BoxCollider2D>().size = cSTRIP_SIZE;
        var c = go.AddComponent<clSwipeControl>();
        c.blockSize = cBLOCK_SIZE;
        c.blockSpacing = new Vector2(cBLOCK_GAP, cBLOCK_GAP);
        // The strip follows the pointer exactly: one screen pixel is this much of the 10.24 units of height.
        c.screenToSwipeRatio = 2f * cMENU_ORTHO_SIZE / clSwipeControl.cREFERENCE_SCREEN_HEIGHT;
        // The neighbours show at about 0.6 of the middle one; blocks are gone before they reach the strip's ends.
        c.scaleDownDistance = 2.9f;
        c.scaleInvisibleDistance = 3.4f;
        c.poolActiveIndex = true;
        c.touchEventsEnabled = true;
        c.touchDownNotification = clSubShop.cNTF_CAROUSEL_DOWN;
        c.touchUpNotification = clSubShop.cNTF_CAROUSEL_UP;
        screen.carousel = c;

        int n = clGameDefs.cNUMBER_PRODUCTS;
        var views = new clShopItemView[n];
        for (int i = 0; i < n; i++)
        {
            var blockGo = clUiKit.Node(go.transform, "Item " + i, Vector3.Zero);
            c.blocks.Add(blockGo.AddComponent<clSwipeControlBlock>());
            views[i] = Item(blockGo, i, atlas);
        }
        screen.items = views;
    }

    /// <summary>One item's card: frame, halo in its colour, the ball with its shadow and padlock, the price tag and the selected tick.</summary>
    private static clShopItemView Item(GameObject block, int index, clStoreAtlasContainer atlas)
    {
        var t = block.transform;
        var v = block.AddComponent<clShopItemView>();
        v.index = index;
        v.glowColor = atlas.GetMainColor(index);
        v.border = clUiKit.Rect(t, "Frame", new Vector3(0f, 0f, 5 * cLAYER_STEP), cBLOCK_SIZE, 0.32f, PanelBorder);
        clUiKit.Rect(t, "Fill", new Vector3(0f, 0f, 4 * cLAYER_STEP), cBLOCK_SIZE - new Vector2(0.12f, 0.12f), 0.27f, PanelFill);
        v.glow = clUiKit.Rect(t, "Halo", new Vector3(0f, 0.28f, 3 * cLAYER_STEP), new Vector2(1.85f, 1.85f), 0f, v.glowColor.WithAlpha(0.3f), clUiIcons.DotMark);
        clUiKit.Rect(t, "Ball Shadow", new Vector3(0f, -0.53f, 2 * cLAYER_STEP), new Vector2(1.2f, 0.26f), 0f, Color.black.WithAlpha(0.32f), clUiIcons.DotMark);
        v.ball = clUiKit.Rect(t, "Ball", new Vector3(0f, 0.28f, cLAYER_STEP), new Vector2(1.55f, 1.55f), 0f, Color.white, atlas.GetSprite(index));
        v.lockBadge = clUiKit.Rect(v.ball.transform, "Padlock", new Vector3(0.5f, -0.5f, -cLAYER_STEP), new Vector2(0.62f, 0.62f), 0f, Color.white, atlas.playerLocked);

        var price = clUiKit.Node(t, "Price", new Vector3(0f, -1.03f, 0f));
        clUiKit.Rect(price.transform, "Back", Vector3.Zero, new Vector2(1.78f, 0.52f), 0.26f, Inset);
        clUiKit.Rect(price.transform, "Coin", new Vector3(-0.6f, 0f, -cLAYER_STEP), new Vector2(0.36f, 0.36f), 0f, Color.white, clUiIcons.CoinMark);
        v.priceLabel = clUiKit.Label(price.transform, "Amount", new Vector3(0.16f, 0.01f, -cLAYER_STEP), 26, Gold, new Vector2(1.15f, 0.42f));
        v.pricePill = price;

        var tier = clUiKit.Node(t, "Tier", new Vector3(0f, -1.03f, 0f));
        int stars = clShopCatalog.mGetTier(index);
        for (int k = 0; k < 5; k++)
            clUiKit.Rect(tier.transform, "Star " + k, new Vector3((k - 2) * 0.3f, 0f, 0f), new Vector2(0.27f, 0.27f), 0f,
                k < stars ? Gold : PanelBorder.WithAlpha(0.55f), clShopArt.StarMark);
        v.tierMark = tier;

        var tick = clUiKit.Node(t, "Selected", new Vector3(0.78f, 1.22f, -2 * cLAYER_STEP));
        clUiKit.Rect(tick.transform, "Badge", Vector3.Zero, new Vector2(0.56f, 0.56f), 0f, Colors(ButtonKind.Primary).Face, clUiIcons.DotMark);
        clUiKit.Rect(tick.transform, "Tick", new Vector3(0f, 0f, -cLAYER_STEP), new Vector2(0.34f, 0.34f), 0f, Color.white, clUiIcons.CheckMark);
        clUiKit.Rect(tick.transform, "Ring", new Vector3(0f, 0f, cLAYER_STEP), new Vector2(0.66f, 0.66f), 0f, Color.white, clUiIcons.DotMark);
        v.selectedMark = tick;
        return v;
    }

    /// <summary>A round arrow button beside the counter.</summary>
    private static clMenuTouchComponent Arrow(Transform panel, string name, float x, string message, bool left)
    {
        var touch = clUiKit.Button(panel, name, new Vector3(x, cCOUNTER_Y, -0.01f), new Vector2(0.86f, 0.76f), ButtonKind.Neutral, message, out _, clUiIcons.PlayMark);
        var look = touch.GetComponent<clButtonLook>()!;
        if (look.icon is not null) look.icon.flipX = left;
        return touch;
    }
}
