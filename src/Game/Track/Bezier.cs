using System.Numerics;

namespace Varnel.TrackBuilder;

/// <summary>
/// Cubic Bézier functions of one segment: start anchor <c>a</c>, first control <c>b</c>, second control
/// <c>c</c>, end anchor <c>d</c>, at parameter <c>t</c>. Nothing clamps <c>t</c>: values outside 0…1
/// extrapolate the cubic. Every sum runs a-term, b-term, c-term, d-term, so results are reproducible bit for bit.
/// </summary>
public static class Bezier
{
    /// <summary>Position on the cubic at <paramref name="t"/>.</summary>
    public static Vector3 EvaluateSpace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    /// <summary>First derivative with respect to <paramref name="t"/>; not normalised.</summary>
    public static Vector3 EvaluateVelocity(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        return a * (-3f * t * t + 6f * t - 3f)
            + b * (9f * t * t - 12f * t + 3f)
            + c * (6f * t - 9f * t * t)
            + d * (3f * t * t);
    }

    /// <summary>Second derivative with respect to <paramref name="t"/>.</summary>
    public static Vector3 EvaluateAcceleration(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        return a * (6f - 6f * t) + b * (18f * t - 12f) + c * (6f - 18f * t) + d * (6f * t);
    }

    /// <summary>
    /// Signed curvature of the curve's projection on the horizontal x–z plane; the y components play no part.
    /// NaN where the x–z velocity is zero.
    /// </summary>
    public static float EvaluateCurvature(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        return Curvature(EvaluateVelocity(a, b, c, d, t), EvaluateAcceleration(a, b, c, d, t));
    }

    /// <summary>Signed x–z curvature from a velocity and an acceleration already evaluated at one parameter.</summary>
    internal static float Curvature(Vector3 v, Vector3 w)
    {
        float denominator = MathF.Pow(v.X * v.X + v.Z * v.Z, 1.5f);
        if (denominator == 0f)
            return float.NaN;
        return (v.X * w.Z - v.Z * w.X) / denominator;
    }
}
