using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Snake;
using Pellmoor.Tests.Gameplay;
using Pellmoor.Tests.Services;
using Pellmoor.Tests.Support;
using Pellmoor.UI;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Flow;

/// <summary>
/// The whole game headless as the executable starts it: every template, the start-up scene (game camera, menu
/// manager, loader), a profile in a temporary save folder, hand-made test levels, and helpers that click the
/// screens' buttons at their screen positions and steer with drags, as a player does.
/// </summary>
public sealed class FlowScope : IDisposable
{
    public const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    public const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    public const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;

    private readonly TempDataDir _dir = new();
    private readonly RuntimePlatform _platform = Application.platform;
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    /// <summary>The ad SDK the ad manager talks to, when the scope was made with scripted ads.</summary>
    public ScriptedAdMediation? Sdk { get; private set; }
    public string DataDir => _dir.Path;

    public FlowScope(int seed = 0, bool scriptedAds = false)
    {
        Host = new HeadlessHost(1f / 60f, seed);
        clRunReset.All();
        clSettings.ResetToDefaults();
        foreach (var path in Resources.Paths)
            if (path.StartsWith("Levels/", StringComparison.Ordinal)) Resources.Unregister(path);
        GameTemplates.RegisterAll();
        EngineTemplates.CycleHardcodedLevels = false;
        if (scriptedAds)
        {
            // A phone, so ads can show, with a key: the ad manager initialises the scripted SDK.
            Application.platform = RuntimePlatform.IPhonePlayer;
            clSettings.Current = clSettings.Defaults with { pAdAppKey = AdFixture.cKEY };
            ServiceTemplates.Register(() => Sdk = new ScriptedAdMediation());
        }
        _registeredTutorial = StandInTutorial.RegisterUnlessPresent();
        Log = Pellmoor.Engine.Log.Capture();
    }

    private readonly bool _registeredTutorial;

    /// <summary>Registers a hand-made level (index = the profile level that plays it).</summary>
    public void Hardcoded(int index, TestPiece piece) => piece.Register(EngineTemplates.cHARDCODED_PREFIX + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Level 0 of the standard fixture: R,R with a red ball up at B, so one swipe up wins.</summary>
    public static TestPiece OneSwipeWin() => new TestPiece()
        .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
        .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
        .Idle("B", R).Snake("A", "Z", R, R);

    /// <summary>A snake of R,G at A; up runs into the dead end B with a body: lost. Right takes the red at D and wins nothing yet.</summary>
    public static TestPiece DeadEndUp() => new TestPiece()
        .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("D", 1, 0).Node("E", 2, 0)
        .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("A", eNodeDirection.cDIR_RIGHT, "D")
        .Link("D", eNodeDirection.cDIR_RIGHT, "E")
        .Idle("D", G).Idle("E", G).Snake("A", "Z", G, R);

    /// <summary>Builds the start-up scene, as the executable does.</summary>
    public clLoader Start(int startLevel = -1) => clLoader.CreateStartupScene(startLevel);

    public clGameManager Flow => clGameRefs.pGameManager ?? throw new InvalidOperationException("no game manager yet");
    public clMenuManager Menus => clMenuManager.GetInstance() ?? throw new InvalidOperationException("no menu manager");
    public clProfileManager Profile => clGameRefs.pProfileManager ?? throw new InvalidOperationException("no profile");
    public clEngine? Engine => clGameRefs.pEngine?.pScript is { IsDestroyed: false } e ? e : null;
    public clJumper Jumper => Engine!.jumper!;

    /// <summary>The screen on show once the menu manager has settled on it, or null.</summary>
    public clSubMenu? Screen(int index) =>
        clMenuManager.GetInstance() is { pCurrentState: clMenuManager.STATE.IDLE } m && m.activeSubMenuIndex == index ? m.pSubMenu : null;

    /// <summary>
    /// Runs until the button posting <paramref name="message"/> on screen <paramref name="index"/> takes input and
    /// has come to rest (a player aims at a button that stands still).
    /// </summary>
    public clMenuTouchComponent WaitForButton(int index, string message, int maxFrames = 1200)
    {
        clMenuTouchComponent? button = null;
        Vector2? last = null;
        bool found = Host.RunUntil(() =>
        {
            button = clUiPointer.FindButton(Screen(index)?.gameObject, message);
            var at = button is null ? null : clUiPointer.ScreenPointOf(button);
            bool still = at is not null && last is not null && Vector2.Distance(at.Value, last.Value) < 0.5f;
            last = at;
            return still;
        }, maxFrames);
        Assert.True(found, $"no live button {message} on screen {index} (active {clMenuManager.GetInstance()?.activeSubMenuIndex}, flow {clGameRefs.pGameManager?.pPrgCtrl})");
        return button!;
    }

    /// <summary>Moves the mouse onto the button, presses and releases it, and runs a few frames.</summary>
    public void Click(clMenuTouchComponent button)
    {
        var at = clUiPointer.ScreenPointOf(button) ?? throw new InvalidOperationException("button has no screen point");
        Host.Input.MoveTo(at).Press(at).Release();
        Host.Run(4);
    }

    /// <summary>Waits for the button of screen <paramref name="index"/> and clicks it.</summary>
    public void Click(int index, string message) => Click(WaitForButton(index, message));

    /// <summary>Clicks button A of the popup in front.</summary>
    public void ClickPopupA()
    {
        var popup = Menus.pPopupManager?.TopPopup ?? throw new InvalidOperationException("no popup");
        Click(clUiPointer.FindButton(popup.gameObject, clPopupManager.NTF_BTN_A) ?? throw new InvalidOperationException("popup has no button A"));
    }

    /// <summary>Runs until play has begun and the snake can be steered.</summary>
    public void WaitForPlay(int maxFrames = 1200) =>
        Assert.True(Host.RunUntil(() => clGameRefs.pGameManager is { pPrgCtrl: clGameManager.enPrgCtrl.Play }
            && Engine?.jumper is { currentState: clJumper.ePlayerState.FLYING }, maxFrames), $"play did not begin (flow {clGameRefs.pGameManager?.pPrgCtrl})");

    /// <summary>A 220-pixel drag from the middle of the screen, then frames until the head stands again or the level ends.</summary>
    public void Move(eNodeDirection dir, int maxFrames = 400)
    {
        var d = dir switch
        {
            eNodeDirection.cDIR_UP => new Vector2(0f, 220f),
            eNodeDirection.cDIR_RIGHT => new Vector2(220f, 0f),
            eNodeDirection.cDIR_DOWN => new Vector2(0f, -220f),
            _ => new Vector2(-220f, 0f),
        };
        Host.Input.Drag(GameplayScope.cCENTRE, GameplayScope.cCENTRE + d, 4);
        Host.Run(6);
        Host.RunUntil(() => Engine is null || Jumper.willDie || clSnakeBall.head is { currentState: clSnakeBall.STATE_IDLE }, maxFrames);
    }

    /// <summary>
    /// Runs through the loader and the first fade until the main menu takes Play (a fresh profile has no popup
    /// then). Unless <paramref name="withTutorial"/>, the profile counts as having seen the tutorial.
    /// </summary>
    public clMenuTouchComponent ToMainMenu(bool withTutorial = false)
    {
        Start();
        var play = WaitForButton(clMenuManager.SUB_IDX_MAIN_MENU, clSubMain.cNTF_BTN_PLAY);
        if (!withTutorial) Profile.mSetTutorial(false);
        return play;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        foreach (var path in Resources.Paths)
            if (path.StartsWith("Levels/", StringComparison.Ordinal)) Resources.Unregister(path);
        ServiceTemplates.Register();
        if (_registeredTutorial) Resources.Unregister(clMenuManager.cTEMPLATE_SUB_MENUS_PATH + StandInTutorial.cTEMPLATE_NAME);
        Application.platform = _platform;
        clSettings.ResetToDefaults();
        WallClock.UseSystemClock();
        clRunReset.All();
        _dir.Dispose();
    }
}
