using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Snake;
using Pellmoor.UI;

namespace Pellmoor.Fx;

/// <summary>
/// The colour-blind shape on one ball: while the option is on, a flat shape for the ball's colour (circle,
/// square, triangle, diamond, star) faces the camera from the ball's near surface. It follows the ball's
/// colour as the pool hands the ball out again. Sits on a child of the ball, so it comes and goes with it.
/// On a spawn marker it lies on the marker's disc instead and shows the colour the node spawns next (none
/// once the node spawns nothing more), as the disc's own colour does. While the option is off it sleeps
/// (disabled, so the frame passes it by) until the option says it changed.
/// </summary>
public sealed class clColorBlindMark : Behaviour
{
    public const string cOBJECT_NAME = "Colour Mark";
    /// <summary>Width of the shape as a share of the ball's diameter.</summary>
    public const float cSIZE = 0.56f;

    /// <summary>The ball whose colour is shown; without one, <see cref="fixedType"/> is.</summary>
    public clSnakeBall? ball;
    /// <summary>The spawner whose next colour is shown (a marker's mark; it lies flat where it was put).</summary>
    public clNode? node;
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

    /// <summary>Puts a mark flat on a node marker's disc, its top at <paramref name="localPosition"/>, <paramref name="size"/> wide.</summary>
    public static clColorBlindMark AttachToMarker(GameObject marker, Vector3 localPosition, float size)
    {
        var go = new GameObject(cOBJECT_NAME) { layer = marker.layer };
        go.transform.SetParent(marker.transform, false);
        go.transform.localPosition = localPosition;
        // Face up, the shape's top away from the camera (which looks along +z), so it reads upright.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(size, size);
        sprite.enabled = false;
        var m = go.AddComponent<clColorBlindMark>();
        m.mark = sprite;
        return m;
    }

    public int shownType => ball is not null ? (int)ball.ballType : node is not null ? node.MarkerSpawnType() : fixedType;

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
        if (node is not null) return; // a marker's shape lies where it was put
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
