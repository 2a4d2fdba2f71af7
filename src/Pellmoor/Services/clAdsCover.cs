using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>
/// Moves the cover of the banner area down on tall-notch screens, once; elsewhere it just switches itself
/// off after a second.
/// </summary>
public sealed class clAdsCover : Behaviour
{
    public static readonly Vector3 cTALL_NOTCH_OFFSET = new(0f, -0.75f, 0f);

    /// <summary>The cover object, set in the template.</summary>
    public Transform? adsCover;
    public float elapsedTime;
    /// <summary>The menu camera's tall-notch flag, set by whoever builds the menus (never true on a desktop).</summary>
    public bool pTallNotchScreen;

    protected override void Update()
    {
        if (pTallNotchScreen)
        {
            if (adsCover is not null) adsCover.localPosition += cTALL_NOTCH_OFFSET;
            enabled = false;
            return;
        }
        elapsedTime += Time.deltaTime;
        if (elapsedTime > 1f) enabled = false;
    }
}
