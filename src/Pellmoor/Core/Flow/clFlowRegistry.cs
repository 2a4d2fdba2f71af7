namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>The start-up loader; nothing puts it here, so it stays empty.</summary>
    public static clLoader? pLoader;
    /// <summary>The play field's folders, created by the loader.</summary>
    public static clPlayfield? pPlayfield;
    /// <summary>The game flow, created by the loader (and entered again by itself when it starts).</summary>
    public static clGameManager? pGameManager;
}
