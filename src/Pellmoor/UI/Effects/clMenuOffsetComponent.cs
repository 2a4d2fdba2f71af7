using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>Moves an element by a fixed offset in its own axes on a tall screen.</summary>
public sealed class clMenuOffsetComponent : Behaviour
{
    public Vector3 iPhoneX;

    protected override void Start()
    {
        if (clMenuCamera.isIphoneX) transform.Translate(iPhoneX);
    }
}
