using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A view of the world: perspective (the game camera) or orthographic (the menu camera). Screen positions are
/// pixels with the origin at the bottom left; a screen or viewport point's z is the distance from the camera
/// along its forward axis. The camera's scale is ignored.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _aspect = -1f;
    internal int _sceneIndex = -1;
    internal RenderScene? _scene;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Cameras draw in ascending depth: a higher depth draws over a lower one.</summary>
    public float depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask { get; set; } = LayerMask.Everything;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Viewport as fractions of the screen, (0, 0, 1, 1) = the whole screen.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Viewport in pixels (origin bottom left).</summary>
    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float w = Screen.width, h = Screen.height;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
        set
        {
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width / height of the viewport, unless set explicitly (then fixed until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get
        {
            if (_aspect > 0f) return _aspect;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    /// <summary>Camera to world: the camera's rotation and position (scale ignored).</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>World to view space, looking down +z (left-handed, unlike some engines' right-handed view matrix).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var r = transform.rotation;
            var p = transform.position;
            // Inverse of rotate-then-translate: translate back, then the inverse (transposed) rotation.
            return Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(r));
        }
    }

    /// <summary>View to clip space; clip z runs −1 (near) to +1 (far) after the divide.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            if (f - n == 0f) f = n + 1e-3f;
            var m = new Matrix4x4();
            if (orthographic)
            {
                float size = orthographicSize == 0f ? 1e-6f : orthographicSize;
                m.M11 = 1f / (size * a);
                m.M22 = 1f / size;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float t = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
                m.M11 = t / a;
                m.M22 = t;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    // ---- conversions ------------------------------------------------------------------------------

    /// <summary>Viewport point (0..1 across the camera's viewport, z = distance along forward) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float a = aspect, hx, hy;
        if (orthographic) { hy = orthographicSize; hx = hy * a; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
            hy = z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            hx = hy * a;
        }
        return new Vector3(Div(v.X, hx) * 0.5f + 0.5f, Div(v.Y, hy) * 0.5f + 0.5f, v.Z);
    }

    /// <summary>World point at a viewport point; the point's z is the distance along the camera's forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        float a = aspect, hy;
        if (orthographic) hy = orthographicSize;
        else hy = z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var v = new Vector3(nx * hy * a, ny * hy, z);
        return Vector3.Transform(v, cameraToWorldMatrix);
    }

    /// <summary>Screen pixel (origin bottom left, z = distance along forward) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point under a screen pixel at distance z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(Div(screen.X - r.x, r.width), Div(screen.Y - r.y, r.height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (parallel to forward when orthographic).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // ---- registry -------------------------------------------------------------------------------

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderScene.Of(World.Current).cameras;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTag("MainCamera") && (best is null || c._order < best._order)) best = c;
            }
            return best;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => RenderScene.Of(World.Current).cameras.Count;

    /// <summary>Every enabled camera, in drawing order (a new array; see <see cref="GetAllCameras"/> to reuse one).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var result = new Camera[allCamerasCount];
            GetAllCameras(result);
            return result;
        }
    }

    /// <summary>Fills <paramref name="cameras"/> with the enabled cameras in drawing order; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        var list = RenderScene.Of(World.Current).SortedCameras();
        int n = Math.Min(cameras.Length, list.Count);
        for (int i = 0; i < n; i++) cameras[i] = list[i];
        return n;
    }

    protected override void OnEnable() => RenderScene.Of(gameObject._world).Add(this);

    protected override void OnDisable() => _scene?.Remove(this);

    internal void FillView(ref CameraView v)
    {
        v.camera = this;
        v.view = worldToCameraMatrix;
        v.projection = projectionMatrix;
        v.viewProjection = v.view * v.projection;
        v.position = transform.position;
        v.forward = transform.forward;
        v.orthographic = orthographic;
        v.fieldOfView = fieldOfView;
        v.orthographicSize = orthographicSize;
        v.nearClipPlane = nearClipPlane;
        v.farClipPlane = farClipPlane;
        v.aspect = aspect;
        v.clearFlags = clearFlags;
        v.backgroundColor = backgroundColor;
        v.pixelRect = pixelRect;
        v.cullingMask = cullingMask;
        v.depth = depth;
    }
}
