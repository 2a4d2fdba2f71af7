/*
 * Registers a builder for the main menu screen and assembles that screen from code. Build adds the
 * clSubMain component first, then creates each part and stores it in a field of that component,
 * which is how the screen reaches its parts later. The top bar, the play button and the bottom row
 * each hang on their own pivot and start at its hidden position. Newsfeed adds a card outside
 * those pivots, links it back to the same screen and leaves it switched off.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Screens;

/// <summary>
/// "Menus/SubMenus/SubMain": the top bar (level on the left, money on the right) with the title under it, the big
/// play button low on the screen so the level stays in view, and a row of round buttons (options, shop).
/// </summary>
public static class MainMenuTemplate
{
    public const string cNAME = "SubMain";

    public static void Register() => Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cNAME, Build);

    private static void Build(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var screen = go.AddComponent<clSubMain>();

        // The view is 10.24 units high, so its top edge is at 5.12. Hidden at 6.6, the 0.95 high
        // bar has its lower edge at 6.6 - 0.475 = 6.125, out of sight.
        var top = ScreenKit.Pivot(go.transform, "Top Bar", new Vector3(0f, 4.5f, 0f), new Vector3(0f, 6.6f, 0f));
        clUiKit.Card(top.transform, "Bar", Vector3.Zero, new Vector2(7.3f, 0.95f), 0.3f);
        // The bar ends at 3.65 on either side. Anchoring the level at -3.3 and the money at 3.3
        // keeps both 0.35 inside it, and longer values grow towards the middle.
        screen.txtCurrentLevel = clUiKit.Label(top.transform, "Level", new Vector3(-3.3f, 0f, -0.01f), cHEADING_SIZE, TextLight,
            new Vector2(3f, 0.7f), TextAnchor.MiddleLeft);
        clUiKit.Rect(top.transform, "Coin", new Vector3(1.05f, 0f, -0.01f), new Vector2(0.6f, 0.6f), 0f, Color.white, clUiIcons.CoinMark);
        screen.txtCurrency = clUiKit.Label(top.transform, "Money", new Vector3(3.3f, 0f, -0.01f), cHEADING_SIZE, Gold,
            new Vector2(2.5f, 0.7f), TextAnchor.MiddleRight, outline: true);

        // The title rides with the top bar, shown on the first main menu of a run only.
        var title = clUiKit.Node(top.transform, "Title", new Vector3(0f, -1.5f, 0f));
        var titleText = clUiKit.Label(title.transform, "Title Text", Vector3.Zero, 100, Color.white, new Vector2(7f, 1.5f), outline: true);
        // The text is shared with the splash, colour markup included, so a change to it shows on
        // both screens.
        titleText.SetText(SplashTemplate.cTITLE);
        var pulse = titleText.gameObject.AddComponent<clMenuScaler>();
        pulse.style = clMenuScaler.STYLE.STYLE_LOOP;
        pulse.scaledOutScale = new Vector3(1.03f, 1.03f, 1f);
        pulse.scaledInScale = Vector3.One;
        pulse.interpolationTime = 0.9f;
        pulse.initialState = clMenuScaler.STATE.STATE_SCALE_IN;
        title.SetActive(false);
        screen.gameTitle = title;

        // Moving only the pivot slides the play button, since the button sits at the pivot's
        // origin.
        var main = ScreenKit.Pivot(go.transform, "Main Panel", new Vector3(0f, -2.75f, 0f), new Vector3(0f, -9.5f, 0f));
        screen.tcBtnPlayGame = clUiKit.Button(main.transform, "Play", Vector3.Zero, new Vector2(5.6f, 1.3f), ButtonKind.Primary,
            clSubMain.cNTF_BTN_PLAY, out _, clUiIcons.PlayMark, cTITLE_SIZE, clLocStrings.cLST_SUB_MAIN_TAP_TO_PLAY);
        screen.pMainPivot = main;

        var bottom = ScreenKit.Pivot(go.transform, "Bottom Row", new Vector3(0f, -4.3f, 0f), new Vector3(0f, -7.2f, 0f));
        var options = ScreenKit.IconButton(bottom.transform, "Options", new Vector3(-0.7f, 0f, 0f), 1.15f, ButtonKind.Neutral,
            clSubMain.cNTF_BTN_SETTINGS, clScreenIcons.GearMark);
        var shop = ScreenKit.IconButton(bottom.transform, "Shop", new Vector3(0.7f, 0f, 0f), 1.15f, ButtonKind.Neutral,
            clSubMain.cNTF_BTN_SHOP, clScreenIcons.BagMark);
        // Both buttons also go to the screen as one group, options first; a button added to this
        // row needs its place here too.
        screen.tcSettingsButtons = [options, shop];
        // Where a bottom banner would be covered on a phone; a desktop shows no banner, so it holds nothing.
        var cover = go.AddComponent<Services.clAdsCover>();
        cover.adsCover = clUiKit.Node(go.transform, "Ads Cover", new Vector3(0f, -5.6f, 0f)).transform;
        screen.adsCover = cover;
        screen.pivotBottom = bottom;
        screen.pTopPivot = top;
        screen.pNewsfeed = Newsfeed(go.transform, screen);
    }

    public const float cNEWS_CARD_WIDTH = 1.7f;
    public const float cNEWS_VIDEO_SIDE = 1.5f;

    /// <summary>The news card: a framed video square (its poster a play mark until a frame shows) over the title.</summary>
    private static clNewsfeed Newsfeed(Transform parent, clSubMain host)
    {
        var node = clUiKit.Node(parent, "Newsfeed", new Vector3(-2.8f, clNewsfeed.cLOCAL_Y, -0.02f));
        var feed = node.AddComponent<clNewsfeed>();
        var root = clUiKit.Node(node.transform, "Newsfeed Card", Vector3.Zero);
        // The extra 0.62 makes room for the caption: 1.5 + 0.62 = 2.12. Centred at -0.2, the frame
        // runs from 0.86 down to -1.26, the video from 0.85 to -0.65, and the caption box from
        // -0.74 to -1.14.
        const float height = cNEWS_VIDEO_SIDE + 0.62f;
        clUiKit.Card(root.transform, "Frame", new Vector3(0f, -0.2f, 0f), new Vector2(cNEWS_CARD_WIDTH, height), 0.22f);
        clUiKit.Rect(root.transform, "Poster", new Vector3(0f, 0.1f, -0.01f), new Vector2(cNEWS_VIDEO_SIDE, cNEWS_VIDEO_SIDE), 0.12f, Inset);
        clUiKit.Rect(root.transform, "Poster Mark", new Vector3(0f, 0.1f, -0.02f), new Vector2(0.55f, 0.55f), 0f, Color.white.WithAlpha(0.4f), clUiIcons.PlayMark);
        var video = clUiKit.Node(root.transform, "Video", new Vector3(0f, 0.1f, -0.03f));
        var player = video.AddComponent<VideoPlayer>();
        player.cardSize = new Vector2(cNEWS_VIDEO_SIDE, cNEWS_VIDEO_SIDE);
        // Smaller z is nearer the viewer, so the video lies over the poster and its mark; a clear
        // card colour lets them show through.
        player.cardColor = Color.clear;
        feed.pCaption = clUiKit.Label(root.transform, "Title", new Vector3(0f, -0.94f, -0.02f), cSMALL_SIZE, TextLight,
            new Vector2(cNEWS_CARD_WIDTH - 0.2f, 0.4f));
        // The touch area repeats the frame's size and offset, so the whole card reacts, caption
        // included. Change them together.
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(cNEWS_CARD_WIDTH, height);
        box.offset = new Vector2(0f, -0.2f);
        var touch = root.AddComponent<clMenuTouchComponent>();
        touch.touchEventsEnabled = true;
        touch.touchUpNotification = clNewsfeed.cNTF_BTN_NEWSFEED;
        feed.pRoot = root;
        feed.pVideoPlayer = player;
        feed.pVideoSide = cNEWS_VIDEO_SIDE;
        feed.pButton = touch;
        feed.pHost = host;
        // Only the card is switched off. The clNewsfeed component sits on the node above it, which
        // stays active, and holds the card in pRoot.
        root.SetActive(false);
        return feed;
    }
}
