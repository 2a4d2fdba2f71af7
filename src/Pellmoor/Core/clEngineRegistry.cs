using Pellmoor.Util;

namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>The gameplay engine of the current level (its object, transform and <see cref="clEngine"/>).</summary>
    public static clGenericHolder<clEngine>? pEngine;
}
