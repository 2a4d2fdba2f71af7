using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Levels;

/// <summary>
/// The autoplayer's hands outside play: clicks, through the same scripted input the bot steers with, the main
/// menu's Play, the tutorial screen's start, the results' main-menu button and the default button
/// of any popup in the way (the offline earnings, the end-of-run money), so <c>--autoplay</c> goes through every
/// screen of the game level after level.
/// </summary>
public sealed class FlowPilot : Behaviour
{
    /// <summary>Seconds a screen is left standing before the pilot clicks (a player takes a moment too, and it can be seen).</summary>
    public float thinkSeconds = 0.75f;
    public ScriptedInput? input;
    /// <summary>Buttons clicked so far (tests and benchmarks read it).</summary>
    public int clicks;

    private const string cTUTORIAL_GO = "NTF_GO_GAME_BTN";
    private float _waited;
    private object? _lastTarget;
    private Vector2? _lastPoint;

    /// <summary>Adds a pilot that clicks with <paramref name="bot"/>'s input.</summary>
    public static FlowPilot Attach(AutoPlayer bot)
    {
        var pilot = bot.gameObject.AddComponent<FlowPilot>();
        pilot.input = bot.input;
        return pilot;
    }

    /// <summary>Adds a pilot that clicks with <paramref name="input"/> (a headless host's script).</summary>
    public static FlowPilot Attach(ScriptedInput input)
    {
        var pilot = new GameObject("FlowPilot").AddComponent<FlowPilot>();
        pilot.input = input;
        return pilot;
    }

    protected override void Update()
    {
        if (input is null || input.Pending > 0 || input.IsDown) return;
        var target = Target();
        if (target is null)
        {
            _waited = 0;
            _lastTarget = null;
            return;
        }
        if (!ReferenceEquals(target, _lastTarget))
        {
            _lastTarget = target;
            _waited = 0;
        }
        _waited += Time.unscaledDeltaTime;
        // A player aims at a button that has come to rest.
        var point = clUiPointer.ScreenPointOf(target);
        bool still = point is not null && _lastPoint is not null && Vector2.Distance(point.Value, _lastPoint.Value) < 0.5f;
        _lastPoint = point;
        if (_waited < thinkSeconds || !still || point is not Vector2 at) return;
        input.MoveTo(at).Press(at).Release();
        clicks++;
        _waited = 0;
        _lastTarget = null;
    }

    /// <summary>The button a player would press now, or null while there is nothing to press.</summary>
    private static clMenuTouchComponent? Target()
    {
        var menus = clMenuManager.GetInstance();
        if (menus is null) return null;
        if (menus.pPopupManager?.TopPopup is { } popup) return clUiPointer.FindButton(popup.gameObject, clPopupManager.NTF_BTN_A);
        if (menus.pCurrentState != clMenuManager.STATE.IDLE || menus.pSubMenu is not { } screen) return null;
        return menus.activeSubMenuIndex switch
        {
            clMenuManager.SUB_IDX_MAIN_MENU => clUiPointer.FindButton(screen.gameObject, clSubMain.cNTF_BTN_PLAY),
            // The results are read to the end (counted up, the play button back) before going on.
            clMenuManager.SUB_IDX_GAME_OVER when screen is clSubGameOver { currentState: clSubGameOver.STATE_IDLE, playButton.activeSelf: true }
                => clUiPointer.FindButton(screen.gameObject, clSubGameOver.cNTF_GO_MENU_BTN),
            clMenuManager.SUB_IDX_TUTORIAL => clUiPointer.FindButton(screen.gameObject, cTUTORIAL_GO),
            clMenuManager.SUB_IDX_PAUSE => clUiPointer.FindButton(screen.gameObject, clSubPause.cNTF_PAUSE_RESUME),
            _ => null,
        };
    }
}
