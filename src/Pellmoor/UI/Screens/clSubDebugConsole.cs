using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The debug console (sub-menu 7): a card of the interface look whose contents are drawn each overlay pass
/// with the engine's immediate GUI — a "Close on Command" switch, a toolbar of two tabs ("Default" with the
/// effect states and a few logging functions, "MetaData" with a grid of eight options in a scroll view).
/// The back button, and the switch while it is on, leave the console for the screen it was opened from.
/// </summary>
public sealed class clSubDebugConsole : clSubMenu
{
    public const int cSUB_IDX_DEBUG_CONSOLE = 7;
    public const string cNTF_BTN_BACK = "NTF_BTN_BACK";
    /// <summary>Size of the option grid's scroll view, GUI pixels.</summary>
    public const float cSCROLL_WIDTH = 400f, cSCROLL_HEIGHT = 300f;

    /// <summary>The option chosen on the "MetaData" tab, kept from one opening to the next.</summary>
    public static int metaDataIndexSelector;
    // Shown on the default tab; nothing in the game changes them.
    public static readonly bool cameraFxState = true;
    public static readonly bool backgroundParticlesState = true;
    public static readonly bool fogState = true;

    public clMenuPositionComponent? pMainPivot;
    public int toolbarInt;
    public string[] toolbarStrings = ["Default", "MetaData"];
    public bool toggleCloseOnCommand;
    public Vector2 metadataSelectScrollPosition;
    public string[] metaDataStrings = ["Option 1", "Option 2", "Option 3", "Option 4", "Option 5", "Option 6", "Option 7", "Option 8"];
    /// <summary>The card the GUI draws inside; its corners are mapped to the screen each pass.</summary>
    public clUiCard? card;
    /// <summary>The screen shown when the console opened (-1: none), where its back button returns.</summary>
    public int returnMenuIndex = clMenuManager.SUB_IDX_NONE;
    public bool isLeaving;
    /// <summary>Room left free at the card's top for its title bar, units.</summary>
    public float areaTopInset = 0.45f;

    public static void ResetStatic() => metaDataIndexSelector = 0;

    // The texts drawn every pass, built once (the GUI pass allocates nothing).
    private static readonly ImmutableArray<string> CameraFxTexts = ["Camera FX: False", "Camera FX: True"];
    private static readonly ImmutableArray<string> ParticlesTexts = ["Background Particles: False", "Background Particles: True"];
    private static readonly ImmutableArray<string> FogTexts = ["Fog: False", "Fog: True"];
    private string[] _currentTexts = [];
    private readonly GuiSkin _skin = BuildSkin();
    private readonly GuiStyle _heading = new()
    {
        fontSize = 20,
        textColor = clUiStyle.Gold,
        alignment = GuiAlignment.MiddleLeft,
    };
    // The effect buttons carry long labels: two lines where one does not fit.
    private GuiStyle? _wrappedButton;

    protected override void Awake()
    {
        _wrappedButton = new GuiStyle(_skin.button) { wordWrap = true, fixedHeight = 56f, fontSize = 16 };
        _currentTexts = new string[metaDataStrings.Length];
        for (int i = 0; i < metaDataStrings.Length; i++) _currentTexts[i] = "Current Meta data: " + metaDataStrings[i];
    }

    public override void SpringInComponents()
    {
        // The screen on show is still the one this console replaces while the manager brings the console in.
        var manager = clMenuManager.GetInstance();
        returnMenuIndex = manager?.activeSubMenuIndex ?? clMenuManager.SUB_IDX_NONE;
        if (returnMenuIndex == cSUB_IDX_DEBUG_CONSOLE) returnMenuIndex = clMenuManager.SUB_IDX_NONE;
        pMainPivot?.SpringToShowingPosition(0f);
        AttachShadow();
    }

    public override void SpringOutComponents()
    {
        pMainPivot?.SpringToHiddenPosition(0f);
        RemoveShadow();
    }

    public override void RegisterObservers() => clNotificationCenter.AddObserver(this, cNTF_BTN_BACK);

    public override void UnRegisterObservers() => clNotificationCenter.RemoveObserver(this, cNTF_BTN_BACK);

    public void NTF_BTN_BACK() => Leave();

    /// <summary>
    /// Back to the screen the console was opened from, or no screen when it came up alone: clearing the menu
    /// from over the main menu or the options would leave the player on a level with no way on.
    /// </summary>
    public void Leave()
    {
        var manager = clMenuManager.GetInstance();
        if (manager is null) return;
        isLeaving = true;
        if (returnMenuIndex >= 0) manager.RequestMenuIndex(returnMenuIndex);
        else manager.RequestClearMenu();
    }

    protected override void OnGUI()
    {
        if (card is null) return;
        var previous = Gui.skin;
        Gui.skin = _skin;
        try
        {
            DrawConsole();
        }
        finally
        {
            Gui.skin = previous;
        }
    }

    private void DrawConsole()
    {
        GuiLayout.BeginArea(AreaRect());
        toggleCloseOnCommand = GuiLayout.Toggle(toggleCloseOnCommand, "Close on Command");
        toolbarInt = GuiLayout.Toolbar(toolbarInt, toolbarStrings);
        GuiLayout.Space(6f);
        if (toolbarInt == 0) DrawDefaultTab();
        else DrawMetaDataTab();
        GuiLayout.EndArea();
        if (toggleCloseOnCommand && !isLeaving) Leave();
    }

    private void DrawDefaultTab()
    {
        GuiLayout.Label("FX", _heading);
        GuiLayout.BeginHorizontal();
        var style = _wrappedButton ?? _skin.button;
        if (GuiLayout.Button(CameraFxTexts[cameraFxState ? 1 : 0], style)) Log.Info("Camera FX");
        if (GuiLayout.Button(ParticlesTexts[backgroundParticlesState ? 1 : 0], style)) Log.Info("Background Particles");
        if (GuiLayout.Button(FogTexts[fogState ? 1 : 0], style)) Log.Info("Fog");
        GuiLayout.EndHorizontal();
        GuiLayout.Label("SECTION B", _heading);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Function 1")) Log.Info("Function 1");
        if (GuiLayout.Button("Function 2")) Log.Info("Function 2");
        if (GuiLayout.Button("Function 3")) Log.Info("Function 3");
        GuiLayout.EndHorizontal();
        if (GuiLayout.Button("DELETE PROFILES")) Log.Info("DELETE PROFILES");
    }

    private void DrawMetaDataTab()
    {
        GuiLayout.Label("Select Meta data:", _heading);
        metadataSelectScrollPosition = GuiLayout.BeginScrollView(metadataSelectScrollPosition, cSCROLL_WIDTH, cSCROLL_HEIGHT);
        metaDataIndexSelector = GuiLayout.SelectionGrid(metaDataIndexSelector, metaDataStrings, 3);
        GuiLayout.EndScrollView();
        GuiLayout.Label("Meta data Operations", _heading);
        int selected = Math.Clamp(metaDataIndexSelector, 0, metaDataStrings.Length - 1);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Execute Option")) Log.Info("Meta data option : " + metaDataStrings[selected]);
        GuiLayout.EndHorizontal();
        GuiLayout.Label(_currentTexts[selected]);
    }

    /// <summary>The card's inner area in GUI pixels (origin top left), following the card as it slides.</summary>
    public Rect AreaRect()
    {
        var cam = clMenuManager.GetInstance()?.pMenuCameraObject;
        if (card is null || cam is null) return new Rect(0f, 0f, Screen.width, Screen.height);
        var half = card.size * 0.5f - new Vector2(clUiStyle.cPADDING, clUiStyle.cPADDING);
        var centre = card.transform.position;
        var topLeft = cam.WorldToScreenPoint(centre + new Vector3(-half.X, half.Y - areaTopInset, 0f));
        var bottomRight = cam.WorldToScreenPoint(centre + new Vector3(half.X, -half.Y, 0f));
        return new Rect(topLeft.X, Screen.height - topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    private static GuiSkin BuildSkin()
    {
        var face = clUiStyle.Colors(clUiStyle.ButtonKind.Neutral).Face;
        var skin = new GuiSkin();
        skin.label = new GuiStyle { fontSize = 18, textColor = clUiStyle.TextLight, alignment = GuiAlignment.MiddleLeft };
        skin.button = new GuiStyle
        {
            fontSize = 17,
            textColor = Color.white,
            alignment = GuiAlignment.MiddleCenter,
            background = face,
            hoverBackground = clUiStyle.Shade(face, 0.14f),
            activeBackground = clUiStyle.Shade(face, -0.14f),
            onBackground = clUiStyle.Colors(clUiStyle.ButtonKind.Primary).Face,
            fixedHeight = 40f,
        };
        skin.toggle = new GuiStyle { fontSize = 18, textColor = clUiStyle.TextLight, alignment = GuiAlignment.MiddleLeft, fixedHeight = 36f };
        skin.box = new GuiStyle { alignment = GuiAlignment.UpperCenter, background = clUiStyle.Inset };
        skin.scrollbar = new GuiStyle { background = clUiStyle.Inset, onBackground = clUiStyle.TextDim };
        return skin;
    }
}
