using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>Switches its own object off as soon as it is created (helpers that only show in the editor's scene).</summary>
public sealed class clDEBUG_DisableOnAwake : Behaviour
{
    protected override void Awake() => gameObject.SetActive(false);
}
