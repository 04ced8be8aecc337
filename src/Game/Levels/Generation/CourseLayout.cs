namespace Pinfall.Levels.Generation;

/// <summary>A point or direction of the generator, in double precision so a layout gives the same numbers everywhere.</summary>
public readonly record struct Point3(double X, double Y, double Z)
{
    public static Point3 operator +(Point3 a, Point3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Point3 operator -(Point3 a, Point3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Point3 operator *(Point3 a, double k) => new(a.X * k, a.Y * k, a.Z * k);

    /// <summary>The flat direction of <paramref name="yaw"/> degrees: 0 is +z, positive turns right (+x).</summary>
    public static Point3 Heading(double yaw) => new(Math.Sin(yaw * DegreesToRadians), 0.0, Math.Cos(yaw * DegreesToRadians));

    public const double DegreesToRadians = Math.PI / 180.0;
    public const double RadiansToDegrees = 180.0 / Math.PI;
}

/// <summary>
/// A course laid out like a turtle from the origin along +z: straights (which may drop), bends and gaps, each a
/// cubic segment (a bend one per 45° at most). Its points and segment statuses are the track's.
/// </summary>
public sealed class CourseLayout
{
    private Point3 _pos;
    private double _yaw;
    private readonly List<Point3> _points = [new(0.0, 0.0, 0.0)];
    private readonly List<bool> _status = [];

    /// <summary>Anchors and control points, interleaved, as the track holds them.</summary>
    public IReadOnlyList<Point3> Points => _points;

    /// <summary>One entry per segment: false for a gap.</summary>
    public IReadOnlyList<bool> Status => _status;

    /// <summary>Whether the track places its control points itself.</summary>
    public bool AutoSetControlPoints { get; private init; }

    /// <summary>A course of the given points (anchors and control points, interleaved); missing statuses are enabled segments.</summary>
    public static CourseLayout Of(IReadOnlyList<Point3> points, IReadOnlyList<bool>? status, bool autoSet)
    {
        var course = new CourseLayout { AutoSetControlPoints = autoSet };
        course._points.Clear();
        course._points.AddRange(points);
        var segments = Math.Max(0, (points.Count - 1) / 3);
        for (var i = 0; i < segments; i++)
            course._status.Add(status is null || i >= status.Count || status[i]);
        if (points.Count > 0)
            course._pos = points[^1];
        return course;
    }

    /// <summary>A straight of <paramref name="length"/> ending <paramref name="drop"/> lower; its tangents are flat at both ends, so a slope eases in and out.</summary>
    public CourseLayout Straight(double length, double drop = 0.0, bool enabled = true)
    {
        var d = Point3.Heading(_yaw);
        var end = _pos + d * length + new Point3(0, -drop, 0);
        Segment(_pos + d * (length / 3), end - d * (length / 3), end, enabled);
        return this;
    }

    /// <summary>A section of <paramref name="length"/> missing from the course.</summary>
    public CourseLayout Gap(double length) => Straight(length, enabled: false);

    /// <summary>A bend of <paramref name="angle"/> degrees (positive: right) on a circle of <paramref name="radius"/>.</summary>
    public CourseLayout Turn(double angle, double radius)
    {
        var steps = Math.Max(1, (int)Math.Ceiling(Math.Abs(angle) / 45 - 1e-9));
        for (var i = 0; i < steps; i++)
        {
            var a = angle / steps;
            var d0 = Point3.Heading(_yaw);
            var sign = a > 0 ? 1 : -1;
            var centre = _pos + Point3.Heading(_yaw + 90 * sign) * radius;
            var yaw1 = _yaw + a;
            var end = centre - Point3.Heading(yaw1 + 90 * sign) * radius;
            end = end with { Y = _pos.Y };
            var k = 4.0 / 3 * Math.Tan(Math.Abs(a) * Point3.DegreesToRadians / 4) * radius;
            var d1 = Point3.Heading(yaw1);
            Segment(_pos + d0 * k, end - d1 * k, end, true);
            _yaw = yaw1;
        }
        return this;
    }

    private void Segment(Point3 c1, Point3 c2, Point3 end, bool enabled)
    {
        _points.Add(c1);
        _points.Add(c2);
        _points.Add(end);
        _status.Add(enabled);
        _pos = end;
    }
}
