using System.Numerics;

namespace Platform;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), with +x to the right and +y
/// up. Screen positions are pixels from the bottom left of the window; viewport positions run 0…1
/// from the bottom left of the camera's <see cref="Rect"/>. The z of a screen or viewport point is the
/// distance in front of the camera, in world units. The main camera is the first enabled camera whose
/// object is tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private Rect rect = new(0f, 0f, 1f, 1f);
    [SerializeField] private Color backgroundColor = new(0.74f, 0.86f, 0.97f);
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private float depth;
    [SerializeField] private DepthTextureMode depthTextureMode;

    private float? _aspect;
    private bool _fieldOfViewSetByCode;

    /// <summary>
    /// The main camera of the running world: the first enabled camera tagged "MainCamera", or null.
    /// Creation hooks find it whatever the order of loading: a tagged camera whose own hooks have not
    /// run yet counts once its object is in the world.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world is null)
                return null;
            return world.FindModule<RenderModule>() is { } render ? render.MainCamera : RenderModule.FindPendingMain(world);
        }
    }

    /// <summary>Every enabled camera of the running world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.CurrentOrNull?.FindModule<RenderModule>()?.Cameras ?? [];

    /// <summary>
    /// Vertical field of view in degrees. Setting it from code takes the lens from the
    /// <see cref="CameraBrain"/>: the value stays in effect (a behaviour fitting the view to the
    /// screen, say) until <see cref="ResetFieldOfView"/> hands the lens back to the virtual cameras.
    /// </summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            fieldOfView = ClampFieldOfView(value);
            _fieldOfViewSetByCode = true;
        }
    }

    /// <summary>True while a field of view set from code holds the lens (the brain leaves it alone).</summary>
    public bool FieldOfViewSetByCode => _fieldOfViewSetByCode;

    /// <summary>Lets the camera brain set the field of view from the live view's lens again.</summary>
    public void ResetFieldOfView() => _fieldOfViewSetByCode = false;

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Width over height: the pixel rectangle's, unless set (<see cref="ResetAspect"/> goes back to it).</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
                return a;
            var h = PixelHeight;
            return h > 0 ? (float)PixelWidth / h : 1f;
        }
        set => _aspect = value;
    }

    /// <summary>Follow the window's shape again after <see cref="Aspect"/> was set.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>The part of the window the camera draws to, 0…1 from the bottom left.</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The part of the window the camera draws to, in pixels from the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            var x0 = Math.Clamp(rect.XMin, 0f, 1f) * w;
            var y0 = Math.Clamp(rect.YMin, 0f, 1f) * h;
            var x1 = Math.Clamp(rect.XMax, 0f, 1f) * w;
            var y1 = Math.Clamp(rect.YMax, 0f, 1f) * h;
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The colour the camera clears to (the fog colour by default, so the horizon melts into the sky).</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The layers the camera draws, as a bit mask (all by default).</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Among several enabled cameras, the one with the highest depth draws the world.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Whether the camera asks for a depth texture (kept for effects that read it).</summary>
    public DepthTextureMode DepthTextureMode
    {
        get => depthTextureMode;
        set => depthTextureMode = value;
    }

    /// <summary>World to camera space (left-handed, the camera at the origin looking along +z); row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space (x, y and z from −1 to 1 after the divide by w = z); row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            var n = nearClipPlane;
            var fa = farClipPlane;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (fa + n) / (fa - n), 1f,
                0f, 0f, -2f * fa * n / (fa - n), 0f);
        }
    }

    /// <summary>A world position as a viewport point (x, y from 0 to 1; z the distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, WorldToCameraMatrix);
        var tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (c.Z == 0f)
            return new Vector3(0.5f, 0.5f, 0f);
        var x = c.X / (c.Z * tan * Aspect);
        var y = c.Y / (c.Z * tan);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>A world position as a screen point in pixels from the bottom left (z the distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world position at viewport point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var z = viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * z * tan * Aspect, (viewport.Y * 2f - 1f) * z * tan, z);
        var t = Transform;
        return t.Position + Vector3.Transform(c, t.Rotation);
    }

    /// <summary>The world position at screen point (x, y) in pixels and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Pixels from the bottom left of the window to the camera's 0…1 viewport (z kept).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width != 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height != 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>The camera's 0…1 viewport to pixels from the bottom left of the window (z kept).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        return new Ray(near, near - Transform.Position);
    }

    /// <summary>The ray from the near plane through screen point (x, y) in pixels; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The brain's write: the live view's lens, unless code holds the lens.</summary>
    internal void ApplyLens(float fov)
    {
        if (!_fieldOfViewSetByCode)
            fieldOfView = ClampFieldOfView(fov);
    }

    protected internal override void OnEnable() => World?.GetModule<RenderModule>().Register(this);

    protected internal override void OnDisable() => World?.FindModule<RenderModule>()?.Unregister(this);

    private static float ClampFieldOfView(float value) => Math.Clamp(value, 0.01f, 179f);

    private (float Width, float Height) ScreenSize()
    {
        var screen = World?.Screen ?? World.CurrentOrNull?.Screen;
        return screen is null ? (540f, 960f) : (screen.Width, screen.Height);
    }
}
