using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>The menu camera, set by the camera itself when it is created.</summary>
    public static clGenericHolder<clMenuCamera>? pMenuCamera;

    /// <summary>The menu manager, set by the game flow when it builds the first main menu.</summary>
    public static clGenericHolder<clMenuManager>? pMenuManager;
}
