/*
 * Pins down how AnimationCurve turns keys, tangents and wrap modes into values. Each test builds
 * its own curve, by factory, from keyframes or with AddKey, and compares Evaluate, the tangents or
 * the key order with hand-worked numbers. Between two keys the expected values follow cubic
 * Hermite interpolation, so a changed basis or tangent rule shows up as a wrong decimal. No state
 * is shared, so the tests run in any order.
 */
namespace Pinfall.Platform.Tests.Rendering.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 2f)]
    public void LinearCurveInterpolatesAndClampsOutsideItsKeys(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(time), 5);

    [Fact]
    public void FlatTangentsEaseInAndOut()
    {
        // With both tangents zero the curve reduces to 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125
        // = 0.15625, and 0.75 mirrors it.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.84375f, curve.Evaluate(0.75f), 5);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // h10 + h11 terms: slope 4 leaving 0 and slope -4 arriving at 1 make a hump over 0.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f, -4f, 0f));

        // At the middle h10 is 0.125 and h11 is -0.125, so 4 * 0.125 + -4 * -0.125 = 1.
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));

        // Compared without a tolerance: the held value must be exactly 1, with no blending towards
        // 5 even just before the next key.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, 7f, 1f)]
    public void WrappingRepeatsOrMirrorsTheCurve(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both modes are set because the rows fall on either side of the keys: -0.25 is governed
        // by the pre mode, 2.25 by the post mode. PingPong runs backwards on its second pass, so
        // 1.25 reads as 2 - 1.25 = 0.75.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 2f)]
    [InlineData(0.5f, 1.25f)]
    public void SmoothingBlendsTheSlopesOfBothNeighboursByTheWeight(float weight, float expectedSlope)
    {
        // Slope 1 from the first key to the middle one, slope 2 from the middle to the last.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 3f));

        // The weight w mixes the slopes as 1 * (1 + w) / 2 + 2 * (1 - w) / 2, so 0.5 gives 0.75 +
        // 0.5 = 1.25.
        curve.SmoothTangents(1, weight);

        Assert.Equal(expectedSlope, curve[1].InTangent, 5);
        Assert.Equal(expectedSlope, curve[1].OutTangent, 5);
    }

    [Fact]
    public void SmoothingTheEndKeysTakesTheirOneSegmentsSlope()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 1f), new Keyframe(3f, 4f));

        // An end key has one neighbour: (1 - 0) / (2 - 0) = 0.5 for the first and (4 - 1) / (3 -
        // 2) = 3 for the last.
        curve.SmoothTangents(0, 0f);
        curve.SmoothTangents(2, 0f);

        Assert.Equal(0.5f, curve[0].OutTangent, 5);
        Assert.Equal(3f, curve[2].InTangent, 5);
    }

    [Fact]
    public void SmoothedCurveThroughPointsPassesThroughThemAndBetweenThemSmoothly()
    {
        var curve = new AnimationCurve();
        float[] values = [0f, 1f, 0f, 1f];
        for (var i = 0; i < values.Length; i++)
            curve.AddKey(i, values[i]);
        // Smoothing needs a second pass, because a key's slope depends on the neighbour after it,
        // which must already be there.
        for (var i = 0; i < values.Length; i++)
            curve.SmoothTangents(i, 0f);

        for (var i = 0; i < values.Length; i++)
            Assert.Equal(values[i], curve.Evaluate(i), 5);
        // Middle keys are peaks and valleys with flat averaged slopes, so halfway lies at the midpoint.
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-10f));
    }

    [Fact]
    public void KeysStayInTimeOrderAndATakenTimeIsRefused()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index the key landed on, so the earlier time 1 also gets 0 and pushes
        // the first key to 1. A time already taken returns -1 and leaves the keys as they were.
        Assert.Equal(0, curve.AddKey(2f, 1f));
        Assert.Equal(0, curve.AddKey(1f, 5f));
        Assert.Equal(-1, curve.AddKey(2f, 9f));

        Assert.Equal([1f, 2f], curve.Keys.Select(k => k.Time));
    }
}
