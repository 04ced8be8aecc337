using System.Numerics;

namespace Platform;

/// <summary>
/// The transform of a user-interface element: a rectangle placed relative to its parent's rectangle.
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> mark a region of the parent's rectangle
/// (0,0 its lower-left corner, 1,1 its upper-right); the element's size is that region's size plus
/// <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from
/// the anchor point (the anchors' region at the pivot's proportions). The local position follows from
/// these; writing the local or world position moves the anchored position instead. Add one with
/// <c>obj.AddComponent&lt;RectTransform&gt;()</c>, which replaces the object's plain transform.
/// On a screen-overlay canvas world coordinates are screen pixels from the bottom left.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [SerializeField] private Vector2 anchorMin = Half;
    [SerializeField] private Vector2 anchorMax = Half;
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = Half;

    // The local x and y this rectangle last wrote; a different value means someone moved the transform.
    private Vector2 _written;
    private bool _hasWritten;

    /// <summary>The canvas that sizes this rectangle to the screen, if this is a canvas's own rectangle.</summary>
    internal Canvas? DrivingCanvas;

    /// <summary>Lower-left anchor in the parent's rectangle (0…1 on each axis).</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor in the parent's rectangle (0…1 on each axis).</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>Where the pivot sits relative to the anchor point, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return anchoredPosition;
        }
        set
        {
            Adopt();
            anchoredPosition = value;
            WritePosition();
        }
    }

    /// <summary>The size beyond the anchors' region: for anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The point of the rectangle that the position refers to (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The rectangle's size in its own local units.</summary>
    public Vector2 Size
    {
        get
        {
            DrivingCanvas?.Drive();
            var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>
    /// Writes the four corners of the rectangle in local space into <paramref name="corners"/>, in the
    /// order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetLocalCorners(Span<Vector3> corners) => Corners(Rect, corners);

    /// <summary>
    /// Writes the four corners of the rectangle in world space into <paramref name="corners"/>, in the
    /// order bottom-left, top-left, top-right, bottom-right. On a screen-overlay canvas these are
    /// screen pixels from the bottom left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        UpdateLayout();
        Corners(LaidOutRect, corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in local space, for rectangles of a
    /// screen-overlay canvas (seen straight on). False when the plane is edge-on to the screen.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        UpdateLayout();
        return IntersectPlane(new Vector3(screenPoint, 0f), Vector3.UnitZ, bothSides: true, out localPoint);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in local space: seen straight on
    /// without a camera (a screen-overlay canvas), or along the camera's ray through the point (a
    /// world-space canvas). False when the plane is edge-on or, with a camera, behind it.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (camera is null)
            return ScreenPointToLocalPoint(screenPoint, out localPoint);
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        return RayToLocalPoint(ray.Origin, ray.Direction, out localPoint);
    }

    /// <summary>
    /// Where a world-space ray (from a camera, for a world-space canvas) meets this rectangle's plane,
    /// in local space. False when the ray is parallel to the plane or meets it behind its origin.
    /// </summary>
    public bool RayToLocalPoint(Vector3 origin, Vector3 direction, out Vector2 localPoint)
    {
        UpdateLayout();
        return IntersectPlane(origin, direction, bothSides: false, out localPoint);
    }

    /// <summary>True when the screen point lies on this rectangle (edges included), for screen-overlay canvases.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UpdateLayout();
        return ContainsScreenPointAsLaidOut(screenPoint);
    }

    /// <summary>Brings the local positions of this rectangle and its parent rectangles up to date.</summary>
    public void UpdateLayout()
    {
        if (Parent is RectTransform p)
        {
            p.UpdateLayout();
            ApplyLayout(p.LaidOutRect, true);
        }
        else
            ApplyLayout(default, false);
    }

    // ---------------------------------------------------------------- for the user interface's passes

    /// <summary>The local rectangle as the last layout pass placed it (see <see cref="ApplyLayout"/>).</summary>
    internal Rect LaidOutRect { get; private set; }

    /// <summary>
    /// Places this rectangle inside its parent's local rectangle <paramref name="parentRect"/> (when
    /// the parent is a rectangle) and remembers its own rectangle for the drawing and pointer passes
    /// of the frame. Parents are placed before their children.
    /// </summary>
    internal void ApplyLayout(Rect parentRect, bool hasParentRect)
    {
        DrivingCanvas?.Drive();
        var anchor = hasParentRect ? parentRect.NormalizedToPoint(Vector2.Lerp(anchorMin, anchorMax, pivot)) : Vector2.Zero;
        var size = (hasParentRect ? parentRect.Size * (anchorMax - anchorMin) : Vector2.Zero) + sizeDelta;
        Adopt(anchor);
        WritePosition(anchor);
        LaidOutRect = new Rect(-pivot * size, size);
    }

    /// <summary><see cref="ContainsScreenPoint"/> as of the last layout pass (the pointer routing runs right after one).</summary>
    internal bool ContainsScreenPointAsLaidOut(Vector2 screenPoint)
    {
        // The screen's +z axis in local space is the third row of the world-to-local matrix.
        var m = WorldToLocal;
        var o = Vector3.Transform(new Vector3(screenPoint, 0f), m);
        if (MathF.Abs(m.M33) < 1e-9f)
            return false;
        var t = -o.Z / m.M33;
        var x = o.X + m.M31 * t;
        var y = o.Y + m.M32 * t;
        var r = LaidOutRect;
        return x >= r.XMin && x <= r.XMax && y >= r.YMin && y <= r.YMax;
    }

    /// <summary>The corners of <paramref name="r"/> in the order bottom-left, top-left, top-right, bottom-right.</summary>
    internal static void Corners(Rect r, Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    // ---------------------------------------------------------------- internals

    private bool IntersectPlane(Vector3 origin, Vector3 direction, bool bothSides, out Vector2 localPoint)
    {
        var toLocal = WorldToLocal;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        localPoint = Vector2.Zero;
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        var t = -o.Z / d.Z;
        if (t < 0f && !bothSides)
            return false;
        var p = o + d * t;
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Takes a position written to the transform directly as the new anchored position.</summary>
    private void Adopt() => Adopt(AnchorPoint());

    private void Adopt(Vector2 anchor)
    {
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (_hasWritten && xy != _written)
            anchoredPosition = xy - anchor;
        _written = xy;
        _hasWritten = true;
    }

    private void WritePosition() => WritePosition(AnchorPoint());

    private void WritePosition(Vector2 anchor)
    {
        var xy = anchor + anchoredPosition;
        var local = LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
            LocalPosition = new Vector3(xy, local.Z);
        _written = xy;
        _hasWritten = true;
    }

    /// <summary>The point in the parent's local space that <see cref="AnchoredPosition"/> is measured from.</summary>
    private Vector2 AnchorPoint()
    {
        if (Parent is not RectTransform p)
            return Vector2.Zero;
        return p.Rect.NormalizedToPoint(Vector2.Lerp(anchorMin, anchorMax, pivot));
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        Adopt();
        field = value;
        WritePosition();
    }
}
