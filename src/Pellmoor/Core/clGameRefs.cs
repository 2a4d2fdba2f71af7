using Pellmoor.Progression;

namespace Pellmoor.Core;

/// <summary>
/// The registry of the single managers and cameras: each puts itself (or is put by its creator) into its
/// slot, and every other part reaches it from here. Slots start empty. The class is partial so a slot can
/// sit beside the code of the manager it holds; <see cref="ResetAll"/> names every slot (the reset test fails
/// on one it misses).
/// </summary>
public static partial class clGameRefs
{
    public static clProfileManager? pProfileManager;

    /// <summary>Empties every slot (hosts call it when they replace the world; tests for a clean slate).</summary>
    public static void ResetAll()
    {
        pProfileManager = null;
        pSoundManager = null;
        pEngine = null;
        pMainCamera = null;
        pMenuCamera = null;
        pMenuManager = null;
        pAdManager = null;
        pNewsManager = null;
        pPopupRequests = null;
        pLoader = null;
        pPlayfield = null;
        pGameManager = null;
    }
}
