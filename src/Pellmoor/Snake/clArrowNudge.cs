using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Snake;

/// <summary>Nudges a direction arrow out along its way and back, so the eye finds the ways the head may take.</summary>
public sealed class clArrowNudge : Behaviour
{
    /// <summary>Ground-plane direction the arrow points in.</summary>
    public Vector3 direction;
    public float distance = 0.7f;
    /// <summary>Nudges per second.</summary>
    public float rate = 1.6f;

    private float _phase;

    protected override void OnEnable() => _phase = 0f; // every showing starts from rest

    protected override void Update()
    {
        _phase += Time.unscaledDeltaTime * rate;
        if (_phase >= 1f) _phase -= MathF.Floor(_phase);
        float out01 = 0.5f - 0.5f * MathF.Cos(_phase * MathF.Tau);
        transform.localPosition = direction * (distance * out01);
    }
}
