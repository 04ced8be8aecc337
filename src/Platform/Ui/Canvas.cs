using System.Numerics;

namespace Platform;

/// <summary>
/// The root of a user-interface tree. A screen-overlay canvas covers the screen: it is laid out at
/// <see cref="ReferenceResolution"/> (1080×1920 by default) and scaled by <see cref="ScaleFactor"/>.
/// By default (<see cref="ScreenMatchMode.Expand"/>) the reference fits inside the screen, so the
/// layout keeps its proportion in a landscape window as in a portrait one; the canvas may instead match
/// the screen's width, its height or a blend (<see cref="ScreenMatchMode.MatchWidthOrHeight"/> with
/// <see cref="MatchWidthOrHeight"/> 0 width, 1 height). Its world coordinates are screen pixels from
/// the bottom left. A world-space canvas is an object of the 3D scene whose rectangle is sized and
/// placed by its own <see cref="RectTransform"/>. Canvases with a higher <see cref="SortingOrder"/>
/// draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [SerializeField] private Vector2 referenceResolution = new(1080f, 1920f);
    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private int sortingOrder;

    private bool _driving;
    private UiSystem? _system;

    // What the last drive saw and wrote; when nothing changed, driving again is skipped.
    private (int Width, int Height, Vector2 Reference, ScreenMatchMode Mode, float Match, Transform? Parent) _driveInputs;
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) _drivenPose;
    private bool _driven;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>The screen size the layout is authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>How the reference resolution is scaled to the screen.</summary>
    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set => screenMatchMode = value;
    }

    /// <summary>
    /// With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 scales with the screen's width, 1 with its
    /// height; values between blend the two (logarithmically).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>Canvases draw in ascending order; the highest takes the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            _system?.MarkOrderDirty();
        }
    }

    /// <summary>Screen pixels per canvas unit (1 for a world-space canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode != CanvasRenderMode.ScreenSpaceOverlay || World is not { } world)
                return 1f;
            var (width, height) = (world.Screen.Width, world.Screen.Height);
            if (width <= 0 || height <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
                return 1f;
            var (x, y) = (width / referenceResolution.X, height / referenceResolution.Y);
            return screenMatchMode switch
            {
                ScreenMatchMode.MatchWidthOrHeight => ComputeScaleFactor(width, height, referenceResolution, matchWidthOrHeight),
                ScreenMatchMode.Shrink => MathF.Max(x, y),
                _ => MathF.Min(x, y),
            };
        }
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? EnsureRectTransform();

    /// <summary>True when no canvas encloses this one; only root canvases draw and take the pointer.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && !ReferenceEquals(c, this))
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// The scale of a screen of <paramref name="width"/>×<paramref name="height"/> pixels against the
    /// reference resolution when matching width or height: 2 to the power of the blend of the two axes'
    /// base-2 logarithms.
    /// </summary>
    public static float ComputeScaleFactor(int width, int height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Mathf.Clamp01(match));
    }

    protected internal override void Awake()
    {
        EnsureRectTransform();
        Drive();
    }

    protected internal override void OnEnable()
    {
        EnsureRectTransform();
        _system = World!.GetModule<UiSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.DrivingCanvas, this))
            rt.DrivingCanvas = null;
    }

    /// <summary>
    /// Sizes and places a root screen-overlay canvas over the screen: its rectangle is the screen in
    /// canvas units, centred on the screen's middle, scaled by <see cref="ScaleFactor"/>.
    /// </summary>
    internal void Drive()
    {
        if (_driving || renderMode != CanvasRenderMode.ScreenSpaceOverlay || World is not { } world || Transform is not RectTransform rt)
            return;
        if (Transform.Parent is not null && !IsRootCanvas)
            return;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        var inputs = (width, height, referenceResolution, screenMatchMode, matchWidthOrHeight, rt.Parent);
        if (_driven && inputs == _driveInputs && _drivenPose == (rt.LocalPosition, rt.LocalRotation, rt.LocalScale))
            return;
        _driving = true;
        try
        {
            var scale = ScaleFactor;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(width / scale, height / scale);
            var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
            var parent = rt.Parent;
            if (parent is null)
            {
                if (rt.LocalPosition != centre)
                    rt.LocalPosition = centre;
                if (rt.LocalRotation != Quaternion.Identity)
                    rt.LocalRotation = Quaternion.Identity;
                var s = new Vector3(scale, scale, 1f);
                if (rt.LocalScale != s)
                    rt.LocalScale = s;
            }
            else
            {
                // An overlay canvas under a plain object ignores that object's pose.
                if (Vector3.DistanceSquared(rt.Position, centre) > 1e-6f)
                    rt.Position = centre;
                if (rt.Rotation != Quaternion.Identity)
                    rt.Rotation = Quaternion.Identity;
                var ps = parent.LossyScale;
                var s = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(1f, ps.Z));
                if (rt.LocalScale != s)
                    rt.LocalScale = s;
            }
            _driveInputs = inputs;
            _drivenPose = (rt.LocalPosition, rt.LocalRotation, rt.LocalScale);
            _driven = true;
        }
        finally
        {
            _driving = false;
        }
    }

    private RectTransform EnsureRectTransform()
    {
        var rt = Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();
        rt.DrivingCanvas = this;
        return rt;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
