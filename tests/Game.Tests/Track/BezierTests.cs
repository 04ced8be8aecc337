/*
 * Pins down the static cubic Bézier functions for position, first and second derivative, and
 * signed curvature. They depend only on four control points and a parameter, so the tests need no
 * setup; the first two share the corners A to D of a unit square on the ground, and the others
 * choose points that make the result easy to work out by hand.
 */
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

public class BezierTests
{
    private static readonly Vector3 A = new(0, 0, 0);
    private static readonly Vector3 B = new(1, 0, 0);
    private static readonly Vector3 C = new(1, 0, 1);
    private static readonly Vector3 D = new(0, 0, 1);

    [Fact]
    public void SpaceRunsFromStartAnchorToEndAnchor()
    {
        Assert.Equal(A, Bezier.EvaluateSpace(A, B, C, D, 0f));
        Assert.Equal(D, Bezier.EvaluateSpace(A, B, C, D, 1f));
        // Bernstein weights 1/8, 3/8, 3/8, 1/8 at the middle are exact in floats.
        Assert.Equal(new Vector3(0.75f, 0f, 0.5f), Bezier.EvaluateSpace(A, B, C, D, 0.5f));
    }

    [Fact]
    public void DerivativesAtTheEndsFollowTheControlPoints()
    {
        Assert.Equal(3f * (B - A), Bezier.EvaluateVelocity(A, B, C, D, 0f));
        Assert.Equal(3f * (D - C), Bezier.EvaluateVelocity(A, B, C, D, 1f));
        // Here A − 2B + C is (−1, 0, 1), so the expected acceleration is (−6, 0, 6).
        Assert.Equal(6f * (A - 2f * B + C), Bezier.EvaluateAcceleration(A, B, C, D, 0f));
        Assert.Equal(6f * (B - 2f * C + D), Bezier.EvaluateAcceleration(A, B, C, D, 1f));
    }

    /// <summary>
    /// Evenly spaced control points reduce the curve to z = 3t, so t = 2 gives 6 and t = −1 gives
    /// −3; the parameter is not clamped to 0 … 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(-1f, -3f)]
    public void ParametersOutsideTheSegmentExtrapolate(float t, float z)
    {
        var position = Bezier.EvaluateSpace(Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), t);
        Assert.Equal(new Vector3(0, 0, z), position);
    }

    /// <summary>
    /// Curvature is measured in the ground plane, where a vertical segment has no speed, so the
    /// division is 0 / 0. Callers must expect NaN here.
    /// </summary>
    [Fact]
    public void StraightVerticalSegmentHasNaNCurvature()
    {
        float curvature = Bezier.EvaluateCurvature(Vector3.Zero, new(0, 1, 0), new(0, 2, 0), new(0, 3, 0), 0.5f);
        Assert.True(float.IsNaN(curvature));
    }

    [Fact]
    public void StraightHorizontalSegmentHasZeroCurvature()
    {
        Assert.Equal(0f, Bezier.EvaluateCurvature(Vector3.Zero, new(1, 0, 1), new(2, 0, 2), new(3, 0, 3), 0.3f));
    }

    /// <summary>
    /// At t = 0 the velocity is (0, 0, 3) and the acceleration (6 × side, 0, 0), so the size is 3 ×
    /// 6 / 3³ = 2/3.
    /// </summary>
    [Theory]
    [InlineData(1f, -2f / 3f)]
    [InlineData(-1f, 2f / 3f)]
    public void CurvatureIsSignedByTurnDirection(float side, float expected)
    {
        // Heading +z and bending toward +x (to the right) is negative; the mirror image is positive.
        float curvature = Bezier.EvaluateCurvature(Vector3.Zero, new(0, 0, 1), new(side, 0, 2), new(2 * side, 0, 2), 0f);
        Assert.Equal(expected, curvature, 1e-6f);
    }

    [Fact]
    public void CurvatureIgnoresHeight()
    {
        float flat = Bezier.EvaluateCurvature(Vector3.Zero, new(0, 0, 1), new(1, 0, 2), new(2, 0, 2), 0.4f);
        float climbing = Bezier.EvaluateCurvature(Vector3.Zero, new(0, 3, 1), new(1, -2, 2), new(2, 7, 2), 0.4f);
        Assert.Equal(flat, climbing);
    }
}
