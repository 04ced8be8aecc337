namespace Pinfall.Levels.Generation;

/// <summary>
/// A course sampled finely (200 samples a segment, gaps included), for placing things by distance along its centre
/// line and offset across it: the generator and the editor place with this one table, so a thing lands where both say.
/// </summary>
public sealed class CourseSamples
{
    /// <summary>Samples per segment.</summary>
    public const int Resolution = 200;

    private readonly double[] _distance;
    private readonly Point3[] _position;
    private readonly Point3[] _tangent;

    /// <summary>Samples the cubic segments of <paramref name="points"/> (anchors and control points, interleaved).</summary>
    public CourseSamples(IReadOnlyList<Point3> points)
    {
        var segments = Math.Max(0, (points.Count - 1) / 3);
        var count = segments == 0 ? 0 : segments * Resolution + 1;
        _distance = new double[count];
        _position = new Point3[count];
        _tangent = new Point3[count];
        var n = 0;
        var dist = 0.0;
        Point3? prev = null;
        for (var s = 0; s < segments; s++)
        {
            var p0 = points[3 * s];
            var p1 = points[3 * s + 1];
            var p2 = points[3 * s + 2];
            var p3 = points[3 * s + 3];
            for (var i = s == 0 ? 0 : 1; i <= Resolution; i++)
            {
                var t = i / (double)Resolution;
                var u = 1 - t;
                var p = new Point3(
                    u * u * u * p0.X + 3 * u * u * t * p1.X + 3 * u * t * t * p2.X + t * t * t * p3.X,
                    u * u * u * p0.Y + 3 * u * u * t * p1.Y + 3 * u * t * t * p2.Y + t * t * t * p3.Y,
                    u * u * u * p0.Z + 3 * u * u * t * p1.Z + 3 * u * t * t * p2.Z + t * t * t * p3.Z);
                var vx = 3 * u * u * (p1.X - p0.X) + 6 * u * t * (p2.X - p1.X) + 3 * t * t * (p3.X - p2.X);
                var vz = 3 * u * u * (p1.Z - p0.Z) + 6 * u * t * (p2.Z - p1.Z) + 3 * t * t * (p3.Z - p2.Z);
                if (prev is { } q)
                    dist += Norm(p - q);
                var flat = Math.Sqrt(vx * vx + vz * vz);
                if (flat == 0)
                    flat = 1.0;
                _distance[n] = dist;
                _position[n] = p;
                _tangent[n] = new Point3(vx / flat, 0.0, vz / flat);
                n++;
                prev = p;
            }
        }
    }

    /// <summary>The samples of a track as the level holds it.</summary>
    public static CourseSamples Of(Varnel.TrackBuilder.Track track)
    {
        var points = new Point3[track.PointCount];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Point3(track[i].X, track[i].Y, track[i].Z);
        return new CourseSamples(points);
    }

    /// <summary>The distance along the course of the start of segment <paramref name="segment"/>.</summary>
    public double DistanceAtSegment(int segment) => _distance[Math.Clamp(segment * Resolution, 0, Math.Max(0, _distance.Length - 1))];

    /// <summary>The length of the course's centre line.</summary>
    public double Length => _distance.Length == 0 ? 0 : _distance[^1];

    /// <summary>
    /// The point <paramref name="side"/> to the right of the centre line <paramref name="distance"/> along it (between
    /// the samples either side, on the course), and the course's heading there in degrees (0 along +z, positive towards +x).
    /// </summary>
    public (Point3 Position, double Yaw) At(double distance, double side = 0.0)
    {
        var (p, t) = Interpolate(distance);
        var right = new Point3(t.Z, 0.0, -t.X);
        return (p + right * side, Math.Atan2(t.X, t.Z) * Point3.RadiansToDegrees);
    }

    /// <summary>Distance along the course and offset to the right of the point of the centre line nearest to <paramref name="position"/> (measured flat).</summary>
    public (double Distance, double Side) Locate(Point3 position)
    {
        if (_position.Length == 0)
            return (0, 0);
        var nearest = 0;
        var nearestSquared = double.PositiveInfinity;
        for (var i = 0; i < _position.Length; i++)
        {
            var d = FlatSquared(position - _position[i]);
            if (d < nearestSquared)
            {
                nearestSquared = d;
                nearest = i;
            }
        }
        // The nearest point on the chords either side of the nearest sample.
        var best = (Distance: _distance[nearest], Squared: nearestSquared);
        for (var i = Math.Max(0, nearest - 1); i < Math.Min(_position.Length - 1, nearest + 1); i++)
        {
            var a = _position[i];
            var chord = _position[i + 1] - a;
            var lengthSquared = FlatSquared(chord);
            if (lengthSquared == 0)
                continue;
            var f = Math.Clamp(((position.X - a.X) * chord.X + (position.Z - a.Z) * chord.Z) / lengthSquared, 0, 1);
            var d = FlatSquared(position - (a + chord * f));
            if (d < best.Squared)
                best = (_distance[i] + (_distance[i + 1] - _distance[i]) * f, d);
        }
        var (p, t) = Interpolate(best.Distance);
        var offset = position - p;
        return (best.Distance, offset.X * t.Z - offset.Z * t.X);
    }

    // The centre line's point and flat unit tangent at a distance, between the samples either side of it.
    private (Point3 Position, Point3 Tangent) Interpolate(double distance)
    {
        if (_distance.Length == 0)
            throw new InvalidOperationException("the course has no segments");
        if (!(distance > _distance[0]))
            return (_position[0], _tangent[0]);
        if (distance >= _distance[^1])
            return (_position[^1], _tangent[^1]);
        var i = Array.BinarySearch(_distance, distance);
        if (i >= 0)
            return (_position[i], _tangent[i]);
        i = ~i;
        var span = _distance[i] - _distance[i - 1];
        var f = span > 0 ? (distance - _distance[i - 1]) / span : 1.0;
        var p = _position[i - 1] + (_position[i] - _position[i - 1]) * f;
        var t = _tangent[i - 1] + (_tangent[i] - _tangent[i - 1]) * f;
        var flat = Math.Sqrt(t.X * t.X + t.Z * t.Z);
        return (p, flat > 0 ? new Point3(t.X / flat, 0.0, t.Z / flat) : _tangent[i]);
    }

    private static double FlatSquared(Point3 v) => v.X * v.X + v.Z * v.Z;

    private static double Norm(Point3 v) => Math.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
}
