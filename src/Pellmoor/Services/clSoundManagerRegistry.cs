using Pellmoor.Services;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>Set by the start-up loader when it creates the sound manager.</summary>
    public static clSoundManager? pSoundManager;
}
