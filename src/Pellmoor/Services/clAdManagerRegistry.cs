using Pellmoor.Services;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>Set by whoever creates the ad manager (the start-up loader).</summary>
    public static clAdManager? pAdManager;
}
