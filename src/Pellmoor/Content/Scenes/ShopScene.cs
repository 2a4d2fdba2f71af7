using System.Globalization;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.UI;
using static Pellmoor.UI.clUiStyle;

namespace Pellmoor.Content.Scenes;

/// <summary>
/// The shop screen over the sample maze with the real sound manager and profile behind it, so buying and
/// selecting do what they do in the game (and are saved), and a small hub in the main menu's place that the
/// back button goes to. Keys: S the shop, H the hub, M 1,000 more money (saved with the next purchase), L the
/// next language, Escape back; the arrow keys step through the items. Opened with <c>--scene shop</c>;
/// PELLMOOR_SHOP_START="start:language:item" starts elsewhere: start is <c>shop</c> (the default), <c>hub</c>, or
/// <c>demo</c> (the shop with a sample purse: 2,750 in money, items 0, 2, 3 and 6 owned, item 3 selected; kept
/// in memory until a purchase saves it); item, when given, is the item the shop opens on. It is the fixture of
/// the shop's window test.
/// </summary>
public static class ShopScene
{
    public const string Name = "shop";
    public const string cSTART_VARIABLE = "PELLMOOR_SHOP_START";
    public const string cHUB = "ShopSceneHub";
    public const string NTF_HUB_SHOP = "NTF_HUB_SHOP";
    public const long cDEMO_MONEY = 2750;
    public const int cDEMO_SELECTED = 3;
    public static readonly System.Collections.Immutable.ImmutableArray<int> cDEMO_OWNED = [0, 2, 3, 6];
    public const long cKEY_MONEY = 1000;

    public static IEnumerable<string> Texts() => ["0123456789,./ "];

    public static void Build()
    {
        clRunReset.All();
        MazeScene.Build();
        var gameCam = GameObject.Find(MazeScene.GameCameraName)?.GetComponent<Camera>();
        if (gameCam is not null) gameCam.cullingMask = LayerMask.Everything & ~(1 << clMenuCamera.Layer);

        ManagerTemplates.Register();
        var sound = Resources.Load(ManagerTemplates.SoundManagerPath)!.Instantiate().GetComponent<clSoundManager>()!;
        while (!sound.mLoadAudio()) { }
        clGameRefs.pSoundManager = sound;
        var profile = Resources.Load(ManagerTemplates.ProfileManagerPath)!.Instantiate().GetComponent<clProfileManager>()!;
        clGameRefs.pProfileManager = profile;

        MenuTemplates.Register();
        Resources.Register(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + cHUB, BuildHub);
        var manager = SceneObject.Instantiate(Resources.Load(MenuTemplates.cMENU_MANAGER_PATH)!).GetComponent<clMenuManager>()!;
        string[] names = [.. MenuTemplates.cSUB_MENUS];
        names[clMenuManager.SUB_IDX_MAIN_MENU] = cHUB; // the scene's own stand-in for the main menu
        manager.pSubMenus = names;
        clGameRefs.pMenuManager = new Pellmoor.Util.clGenericHolder<clMenuManager>();
        clGameRefs.pMenuManager.mAssign(manager.gameObject);

        ParseStart(Environment.GetEnvironmentVariable(cSTART_VARIABLE), out int screen, out int language, out bool demo, out int item);
        if (demo) Demo(profile);
        manager.initializationMenuIndex = screen;
        clGameData.pLocalization.pLanguageIdx = language;
        var driver = new GameObject("Shop Scene Driver").AddComponent<clShopSceneDriver>();
        driver.manager = manager;
        driver.startItem = item;
    }

    private static void Demo(clProfileManager profile)
    {
        var shop = profile.pData.pShop;
        shop.pTokens = cDEMO_MONEY;
        for (int i = 0; i < shop.pProduct.Length; i++) shop.pProduct[i] = cDEMO_OWNED.Contains(i);
        shop.pIndex = cDEMO_SELECTED;
        profile.pData.pShop = shop;
    }

    private static void ParseStart(string? text, out int screen, out int language, out bool demo, out int item)
    {
        screen = clMenuManager.SUB_IDX_SHOP;
        language = 0;
        demo = false;
        item = -1;
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(':');
        switch (parts[0].Trim().ToLowerInvariant())
        {
            case "hub": screen = clMenuManager.SUB_IDX_MAIN_MENU; break;
            case "demo": demo = true; break;
        }
        if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l))
            language = Math.Clamp(l, 0, clGameData.cLANGUAGE_LAST_IDX);
        if (parts.Length > 2 && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            item = Math.Clamp(i, 0, clGameDefs.cNUMBER_PRODUCTS - 1);
    }

    /// <summary>The hub: one button back into the shop.</summary>
    private static void BuildHub(GameObject go)
    {
        go.layer = clMenuCamera.Layer;
        var hub = go.AddComponent<clShopSceneHub>();
        var pivotGo = clUiKit.Node(go.transform, "Hub Panel", new Vector3(0f, -11f, 0f));
        pivotGo.AddComponent<clSpring2D>();
        var pivot = pivotGo.AddComponent<clMenuPositionComponent>();
        pivot.showingPosition = Vector3.Zero;
        pivot.hiddenPosition = new Vector3(0f, -11f, 0f);
        pivot.isHidding = true;
        hub.pivot = pivot;
        clUiKit.Card(pivot.transform, "Card", new Vector3(0f, 0f, 0.02f), new Vector2(6.2f, 2.2f));
        clUiKit.Button(pivot.transform, "Shop", new Vector3(0f, 0f, -0.01f), new Vector2(5.2f, cBUTTON_HEIGHT), ButtonKind.Primary,
            NTF_HUB_SHOP, out _, clUiIcons.CoinMark, cBUTTON_SIZE, clLocStrings.cLST_SUB_SHOP_TITLE);
    }
}

/// <summary>The shop scene's stand-in for the main menu.</summary>
public sealed class clShopSceneHub : clSubMenu
{
    public clMenuPositionComponent? pivot;

    public override void SpringInComponents() => pivot?.SpringToShowingPosition(0f);
    public override void SpringOutComponents() => pivot?.SpringToHiddenPosition(0f);
    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, ShopScene.NTF_HUB_SHOP);
    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, ShopScene.NTF_HUB_SHOP);

    public void NTF_HUB_SHOP() => clMenuManager.GetInstance()?.RequestMenuIndex(clMenuManager.SUB_IDX_SHOP);
}

/// <summary>Initialises the menu manager as the game flow would, and serves the scene's keys.</summary>
public sealed class clShopSceneDriver : Behaviour
{
    public clMenuManager? manager;
    /// <summary>The item the shop opens on, or -1 for the selected one.</summary>
    public int startItem = -1;

    protected override void Update()
    {
        if (manager is null) return;
        if (manager.pCurrentState == clMenuManager.STATE.NOT_INITIALIZED) manager.Initialize();
        if (startItem >= 0 && manager.activeSubMenuIndex == clMenuManager.SUB_IDX_SHOP && manager.pSubMenu is clSubShop { carousel: { } c })
        {
            c.SnapToBlockIndex(startItem);
            startItem = -1;
        }
        if (Input.GetKeyDown(KeyCode.L))
            clGameData.pLocalization.pLanguageIdx = (clGameData.pLocalization.pLanguageIdx + 1) % (clGameData.cLANGUAGE_LAST_IDX + 1);
        if (Input.GetKeyDown(KeyCode.M) && clGameRefs.pProfileManager is { } profile) profile.mAddShopTokens(ShopScene.cKEY_MONEY);
        if (!manager.IsMenuIdle()) return;
        if (Input.GetKeyDown(KeyCode.S)) manager.RequestMenuIndex(clMenuManager.SUB_IDX_SHOP);
        if (Input.GetKeyDown(KeyCode.H)) manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
        if (Input.GetKeyDown(KeyCode.Escape) && manager.pSubMenu is clSubShop && manager.pPopupManager is { popupList.Count: 0 })
            clNotificationCenter.PostNotification(this, clSubShop.cNTF_BACK);
    }
}
