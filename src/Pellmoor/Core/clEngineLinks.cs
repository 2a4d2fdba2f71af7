namespace Pellmoor.Core;

/// <summary>
/// Where the gameplay engine reaches the managers and screens around play (game flow, news feed, in-game
/// interface, menus, enemy types). Each of those sets its entries when it comes to life; an empty entry is
/// skipped, so a level plays with whatever around it exists. Set once, never per frame.
/// </summary>
public static class clEngineLinks
{
    /// <summary>The game manager's <c>mEventEngineReady</c>: the level stands, the menu may fade in.</summary>
    public static Action? pEventEngineReady;
    /// <summary>The game manager's <c>mEventPlayerGameOver</c>: the level has ended.</summary>
    public static Action? pEventPlayerGameOver;
    /// <summary>The news manager's <c>mEndGameRun</c>.</summary>
    public static Action? pNewsEndGameRun;
    /// <summary>The in-game interface's <c>Show</c>, <c>LevelFailedEvent</c> and <c>LevelCompletedEvent</c>.</summary>
    public static Action? pInterfaceShow;
    public static Action? pInterfaceLevelFailed;
    public static Action? pInterfaceLevelCompleted;
    /// <summary>The menu manager's <c>RequestClearMenu</c> and <c>RequestMenuIndex</c>.</summary>
    public static Action? pMenuRequestClear;
    public static Action<int>? pMenuRequestIndex;
    /// <summary>Sets the main menu's <c>playEvilTune</c> flag when play begins.</summary>
    public static Action? pMainMenuPlayEvilTune;
    /// <summary>The enemy types' class initialisers, run at every engine start before the snake's.</summary>
    public static Action? pEnemyStaticInit;

    /// <summary>Empties every entry (hosts call it when a run starts).</summary>
    public static void Reset()
    {
        pEventEngineReady = null;
        pEventPlayerGameOver = null;
        pNewsEndGameRun = null;
        pInterfaceShow = null;
        pInterfaceLevelFailed = null;
        pInterfaceLevelCompleted = null;
        pMenuRequestClear = null;
        pMenuRequestIndex = null;
        pMainMenuPlayEvilTune = null;
        pEnemyStaticInit = null;
    }
}
