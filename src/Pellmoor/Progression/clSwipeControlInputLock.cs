using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>
/// The shop carousel's input lock, read by every menu button: while a carousel holds the finger no button
/// reacts.
/// </summary>
public sealed partial class clSwipeControl : Behaviour
{
    /// <summary>The carousel that started last.</summary>
    public static clSwipeControl? lastKnownInstance;
    /// <summary>A carousel holds the finger.</summary>
    public static bool swipeControlHasGrip;

    public static void ResetStatic()
    {
        lastKnownInstance = null;
        swipeControlHasGrip = false;
    }

    /// <summary>Whether a carousel holds the finger; a grip left by a carousel that no longer exists is dropped.</summary>
    public static bool SwipeControlHasInputLock()
    {
        if (swipeControlHasGrip && !lastKnownInstance.IsAlive()) swipeControlHasGrip = false;
        return swipeControlHasGrip;
    }
}
