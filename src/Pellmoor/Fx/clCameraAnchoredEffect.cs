using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// Keeps an effect in front of the main camera, turned with it, so an effect fired at a fixed world point
/// (the win confetti goes to the origin) fills the screen wherever the camera has glided to. The direct
/// children keep their aim relative to a level frame facing the camera's way, so particles simulated in
/// their local space still rise and fall with world gravity while the whole effect rides with the view.
/// Without a main camera the effect stays where it was put.
/// </summary>
public sealed class clCameraAnchoredEffect : Behaviour
{
    /// <summary>Distance in front of the camera along its forward axis.</summary>
    public float distance = 8f;
    private Quaternion[] _aims = [];

    protected override void Awake()
    {
        var t = transform;
        _aims = new Quaternion[t.childCount];
        for (int i = 0; i < _aims.Length; i++) _aims[i] = t.GetChild(i).localRotation;
    }

    protected override void Start() => Follow();

    /// <summary>After the camera has moved in its own late step, and before the particles are simulated.</summary>
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var ct = cam.transform;
        transform.SetPositionAndRotation(ct.position + ct.forward * distance, ct.rotation);
        var flat = ct.forward;
        flat.Y = 0f;
        var level = flat.LengthSquared() > 1e-6f ? Mathf.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
        var t = transform;
        int n = Math.Min(_aims.Length, t.childCount);
        for (int i = 0; i < n; i++) t.GetChild(i).rotation = level * _aims[i];
    }
}
