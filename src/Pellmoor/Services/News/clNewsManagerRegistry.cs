using Pellmoor.Services;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>Set by whoever creates the news manager (the start-up loader).</summary>
    public static clNewsManager? pNewsManager;
}
