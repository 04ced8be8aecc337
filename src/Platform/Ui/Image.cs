using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// A sprite (or a plain colour when it has none) over the element's rectangle, tinted by
/// <see cref="Graphic.Color"/>. A <see cref="ImageType.Filled"/> image shows only
/// <see cref="FillAmount"/> of itself, cut horizontally, vertically or as a sweep around its centre.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The most points <see cref="GetLocalFan"/> writes.</summary>
    public const int MaxFanPoints = 7;

    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType imageType = ImageType.Simple;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool preserveAspect;

    /// <summary>The sprite a button's sprite-swap transition shows instead, or null.</summary>
    internal Sprite? OverrideSprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>The sprite drawn now: a button's state sprite, or <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? sprite;

    public ImageType Type
    {
        get => imageType;
        set => imageType = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The edge or side the fill starts from (see <see cref="Platform.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>How much of a filled image shows, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>Draws the sprite at its own proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per 100 canvas units).</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Width, s.Height) * (100f / s.PixelsPerUnit);
    }

    /// <summary>
    /// The visible part of the image in local space, as a fan of triangles around the first point
    /// (point 0 with each consecutive pair). Writes at most <see cref="MaxFanPoints"/> points and returns
    /// how many; fewer than 3 means nothing shows.
    /// </summary>
    public int GetLocalFan(Span<Vector2> points) => FanIn(points, DrawnRect(RectTransform.Rect));

    private int FanIn(Span<Vector2> points, Rect r)
    {
        if (imageType != ImageType.Filled || fillAmount >= 1f)
            return Quad(points, r);
        if (fillAmount <= 0f)
            return 0;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * fillAmount;
                var x = fillOrigin == 1 ? r.XMax - w : r.XMin;
                return Quad(points, new Rect(x, r.Y, w, r.Height));
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * fillAmount;
                var y = fillOrigin == 1 ? r.YMax - h : r.YMin;
                return Quad(points, new Rect(r.X, y, r.Width, h));
            }
            default:
                return Radial(points, r);
        }
    }

    internal override void Emit(DrawList frame, Canvas canvas, Font font)
    {
        Span<Vector2> fan = stackalloc Vector2[MaxFanPoints];
        var rect = DrawnRect(RectTransform.LaidOutRect);
        var n = FanIn(fan, rect);
        if (n < 3)
            return;
        Span<int> indices = stackalloc int[(MaxFanPoints - 2) * 3];
        for (var i = 1; i < n - 1; i++)
        {
            indices[(i - 1) * 3] = 0;
            indices[(i - 1) * 3 + 1] = i;
            indices[(i - 1) * 3 + 2] = i + 1;
        }
        var triangles = indices[..((n - 2) * 3)];
        var m = Transform.LocalToWorld;
        var c = DrawColor;
        var texture = ActiveSprite?.Texture;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            Span<UiVertex> vertices = stackalloc UiVertex[MaxFanPoints];
            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Transform(new Vector3(fan[i], 0f), m);
                vertices[i] = new UiVertex(new Vector2(p.X, p.Y), Uv(rect, fan[i]), c);
            }
            frame.AddUiTriangles(vertices[..n], triangles, texture, MaterialForRendering);
        }
        else
        {
            Span<GeometryVertex> vertices = stackalloc GeometryVertex[MaxFanPoints];
            for (var i = 0; i < n; i++)
                vertices[i] = new GeometryVertex(Vector3.Transform(new Vector3(fan[i], 0f), m), Uv(rect, fan[i]), c);
            frame.AddWorldTriangles(vertices[..n], triangles, MaterialForRendering, texture);
        }
    }

    /// <summary>The rectangle the sprite covers: the element's, or the centred part at the sprite's proportions.</summary>
    private Rect DrawnRect(Rect r)
    {
        var s = ActiveSprite;
        if (!preserveAspect || s is null || r.Width <= 0f || r.Height <= 0f)
            return r;
        var aspect = (float)s.Width / s.Height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.Center.X - w * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Center.Y - h * 0.5f, r.Width, h);
    }

    /// <summary>Texture coordinates, (0, 0) at the picture's bottom left.</summary>
    private static Vector2 Uv(Rect r, Vector2 p) => r.PointToNormalized(p);

    private static int Quad(Span<Vector2> points, Rect r)
    {
        points[0] = new Vector2(r.XMin, r.YMin);
        points[1] = new Vector2(r.XMin, r.YMax);
        points[2] = new Vector2(r.XMax, r.YMax);
        points[3] = new Vector2(r.XMax, r.YMin);
        return 4;
    }

    /// <summary>
    /// A sweep of <see cref="FillAmount"/> × 360° around the centre, clipped to the rectangle: the centre,
    /// the start on the edge, every corner passed, and the end on the edge.
    /// </summary>
    private int Radial(Span<Vector2> points, Rect r)
    {
        var centre = r.Center;
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        var start = (fillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var sign = fillClockwise ? -1f : 1f;
        var sweep = fillAmount * MathF.Tau;

        // The corners in the order the sweep meets them.
        Span<float> cornerOffsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var cornerAngle = MathF.Atan2(hh, hw);
        corners[0] = new Vector2(hw, hh);
        corners[1] = new Vector2(-hw, hh);
        corners[2] = new Vector2(-hw, -hh);
        corners[3] = new Vector2(hw, -hh);
        cornerOffsets[0] = Offset(cornerAngle, start, sign);
        cornerOffsets[1] = Offset(MathF.PI - cornerAngle, start, sign);
        cornerOffsets[2] = Offset(-MathF.PI + cornerAngle, start, sign);
        cornerOffsets[3] = Offset(-cornerAngle, start, sign);

        var n = 0;
        points[n++] = centre;
        points[n++] = centre + EdgePoint(start, hw, hh);
        for (var k = 0; k < 4; k++)
        {
            // Pick the next corner by offset (four items: a selection is simplest).
            var best = -1;
            for (var j = 0; j < 4; j++)
            {
                if (cornerOffsets[j] < 0f)
                    continue;
                if (best < 0 || cornerOffsets[j] < cornerOffsets[best])
                    best = j;
            }
            if (best < 0 || cornerOffsets[best] >= sweep)
                break;
            if (cornerOffsets[best] > 0f)
                points[n++] = centre + corners[best];
            cornerOffsets[best] = -1f;
        }
        points[n++] = centre + EdgePoint(start + sign * sweep, hw, hh);
        return n;
    }

    /// <summary>How far along the sweep (radians, 0 to 2π) an angle lies from the start.</summary>
    private static float Offset(float angle, float start, float sign)
    {
        var d = (angle - start) * sign % MathF.Tau;
        return d < 0f ? d + MathF.Tau : d;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var tx = MathF.Abs(dx) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }
}
