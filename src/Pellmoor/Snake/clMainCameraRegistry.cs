using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>The game camera, set by the camera itself when it is created.</summary>
    public static clGenericHolder<clMainCamera>? pMainCamera;
}
