/*
 * Checks the easing curves, which map progress from 0 to 1 onto an eased value. One test runs for
 * the whole Ease enum and covers the ends, and others compare chosen points, the default and the
 * overshoot.
 */
namespace Pinfall.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this code.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped to the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Just inside the ends the curve is close to them: no jumps at either end.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// For example, InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and OutCubic at 0.5 is 1 - 0.125
    /// = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EasesFollowTheirCurves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void UnsetIsTheDefaultOutQuad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        for (var t = 0f; t <= 1f; t += 0.1f)
            Assert.Equal(Easing.Evaluate(Ease.OutQuad, t), Easing.Evaluate(Ease.Unset, t));
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingEasesPassTheEnd(Ease ease)
    {
        var max = 0f;
        for (var t = 0f; t < 1f; t += 0.01f)
            max = MathF.Max(max, Easing.Evaluate(ease, t));
        // The largest sample must lie clearly above 1, beyond what rounding could explain.
        Assert.True(max > 1.01f);
    }
}
