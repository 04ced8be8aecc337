using System.Numerics;

namespace Varnel.TrackBuilder;

/// <summary>
/// One sample of a track: position, derivatives and x–z curvature of a segment's cubic at a track time,
/// with the status of the segment it belongs to.
/// </summary>
public readonly record struct PointInfo
{
    /// <summary>The track time the sample was taken at.</summary>
    public readonly float Time;

    /// <summary>Curve position at the fractional part of <see cref="Time"/>.</summary>
    public readonly Vector3 Position;

    /// <summary>First derivative of the cubic; not normalised. Its direction is the forward direction of the track.</summary>
    public readonly Vector3 Velocity;

    /// <summary>Second derivative of the cubic.</summary>
    public readonly Vector3 Acceleration;

    /// <summary>Signed x–z curvature; NaN where the x–z velocity is zero.</summary>
    public readonly float Curvature;

    /// <summary>Whether the segment of the sample is enabled.</summary>
    public readonly bool Enabled;

    /// <summary>
    /// Samples the segment <paramref name="a"/>…<paramref name="d"/> at the remainder of <paramref name="t"/>
    /// divided by 1: a whole-number time evaluates the segment's start anchor. A negative time keeps its sign
    /// in the remainder.
    /// </summary>
    public PointInfo(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t, bool enabled)
    {
        float p = t % 1f;
        Time = t;
        Position = Bezier.EvaluateSpace(a, b, c, d, p);
        Velocity = Bezier.EvaluateVelocity(a, b, c, d, p);
        Acceleration = Bezier.EvaluateAcceleration(a, b, c, d, p);
        Curvature = Bezier.Curvature(Velocity, Acceleration);
        Enabled = enabled;
    }
}
