using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Snake;
using Pellmoor.UI;

namespace Pellmoor.Fx;

/// <summary>
/// The colour-blind shape on one ball: while the option is on, a flat shape for the ball's colour (circle,
/// square, triangle, diamond, star) faces the camera from the ball's near surface. It follows the ball's
/// colour as the pool hands the ball out again. Sits on a child of the ball, so it comes and goes with it.
/// While the option is off it sleeps (disabled, so the frame passes it by) until the option says it changed.
/// </summary>
public sealed class clColorBlindMark : Behaviour
{
    public const string cOBJECT_NAME = "Colour Mark";
    /// <summary>Width of the shape as a share of the ball's diameter.</summary>
    public const float cSIZE = 0.56f;

    /// <summary>The ball whose colour is shown; without one, <see cref="fixedType"/> is.</summary>
    public clSnakeBall? ball;
    public int fixedType = -1;
    public SpriteRenderer? mark;
    /// <summary>The camera to face; empty: the game camera, else the main camera.</summary>
    public Camera? viewCamera;

    private int _shownType = int.MinValue;
    private bool _shownOn;
    private Action? _wake;

    /// <summary>Puts a mark on <paramref name="ballObject"/> (a ball of unit diameter under its own scale).</summary>
    public static clColorBlindMark AttachTo(GameObject ballObject, clSnakeBall? ball, int fixedType = -1)
    {
        var go = new GameObject(cOBJECT_NAME) { layer = ballObject.layer };
        go.transform.SetParent(ballObject.transform, false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(cSIZE, cSIZE);
        sprite.enabled = false;
        var m = go.AddComponent<clColorBlindMark>();
        m.ball = ball;
        m.fixedType = fixedType;
        m.mark = sprite;
        return m;
    }

    public int shownType => ball is not null ? (int)ball.ballType : fixedType;

    protected override void Awake()
    {
        _wake = Wake;
        clColorBlindOption.Changed += _wake;
    }

    protected override void OnDestroy()
    {
        if (_wake is not null) clColorBlindOption.Changed -= _wake;
    }

    private void Wake()
    {
        if (!IsDestroyed) enabled = true;
    }

    protected override void LateUpdate()
    {
        if (mark is null) return;
        bool on = clColorBlindOption.pEnabled;
        int type = shownType;
        if (on != _shownOn || type != _shownType)
        {
            _shownOn = on;
            _shownType = type;
            var shape = clUiIcons.BallShape(type);
            mark.sprite = shape;
            mark.enabled = on && shape is not null;
        }
        if (!mark.enabled)
        {
            if (!on) enabled = false; // hidden until the option turns on
            return;
        }
        var cam = viewCamera ?? clGameRefs.pMainCamera?.pScript?.pCamera ?? Camera.main;
        if (cam is null) return;
        // On the side of the ball that faces the camera, just off its surface, flat to the screen.
        var parent = transform.parent;
        if (parent is null) return;
        var centre = parent.position;
        var camT = cam.transform;
        var toCamera = cam.orthographic ? -camT.forward : camT.position - centre;
        float distance = toCamera.Length();
        if (distance < 1e-4f) return;
        float radius = 0.5f * MathF.Abs(parent.lossyScale.X);
        transform.position = centre + toCamera / distance * (radius * 1.04f);
        transform.rotation = camT.rotation;
    }
}
