namespace Pellmoor.UI;

/// <summary>
/// Where the options and tutorial screens reach the parts around them that they do not know: the main menu,
/// the game flow and the in-game interface. Each of those sets its entry when it comes to life; an empty
/// entry is skipped, so the screens work with whatever around them exists. Set once, never per frame.
/// </summary>
public static class clScreenLinks
{
    /// <summary>Sets the main menu's class-wide <c>imediateSpringIn</c> flag (it then slides in at once).</summary>
    public static Action? pMainMenuImmediateSpringIn;
    /// <summary>The game flow's <c>mEventGameOverBtPlayAgain</c>: play the level (the tutorial screen's go button).</summary>
    public static Action? pGamePlayAgain;
    /// <summary>
    /// The in-game interface's <c>UpdateTopPivotData</c>, refreshed after a language change; set only while the
    /// engine frame loop and its interface exist.
    /// </summary>
    public static Action? pUpdateTopPivotData;

    /// <summary>Empties every entry (the run reset calls it).</summary>
    public static void Reset()
    {
        pMainMenuImmediateSpringIn = null;
        pGamePlayAgain = null;
        pUpdateTopPivotData = null;
    }
}
