/*
 * Covers the float helpers for rounding, range checks and linear remapping, each a pure function
 * called with plain values.
 */
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

public class FloatExtensionTests
{
    /// <summary>
    /// Negative digits round to the left of the point: −2 rounds to hundreds, so 1234 becomes
    /// 12.34, then 12, then 1200.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.2345f, 2, 1.23f)]
    [InlineData(1.255f, 1, 1.3f)]
    [InlineData(1234f, -2, 1200f)]
    public void RoundGoesToNearestWithHalvesToEven(float value, int digits, float expected)
    {
        Assert.Equal(expected, value.Round(digits));
    }

    /// <summary>
    /// NaN fails because comparisons with it are false.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0.999f, false)]
    [InlineData(2.001f, false)]
    [InlineData(float.NaN, false)]
    public void BetweenIncludesBothEnds(float value, bool expected)
    {
        Assert.Equal(expected, value.Between(1f, 2f));
    }

    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(20f, 40f)]
    [InlineData(-10f, -20f)]
    public void RemapScalesWithoutClamping(float value, float expected)
    {
        Assert.Equal(expected, value.Remap(0f, 10f, 0f, 20f));
    }

    [Fact]
    public void RemapOntoAReversedRange()
    {
        // A quarter of the way from 10 down to 0: 10 + 0.25 × (0 − 10) = 7.5.
        Assert.Equal(7.5f, 0.25f.Remap(0f, 1f, 10f, 0f));
    }
}
