namespace Pinfall.Game.Tests.Foundation;

public sealed class PoissonDiscSamplingTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 99 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 20f, 12f, 30)]
    [InlineData(0.5f, 7f, 30f, 5)]
    [InlineData(2.5f, 40f, 40f, 1)]
    public void PointsKeepTheirDistanceAndStayInTheRegion(float radius, float width, float height, int samples)
    {
        var points = PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, height), samples);
        Assert.NotEmpty(points);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, 0f, height);
            Assert.True(p.X < width && p.Y < height, $"{p} on the far edge");
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.DistanceSquared(p, points[j]) >= radius * radius, $"{p} and {points[j]} are closer than {radius}");
        }
    }

    [Fact]
    public void TheCentreSeedsTheFirstPointButIsNotReturned()
    {
        var size = new Vector2(30f, 30f);
        var points = PoissonDiscSampling.GeneratePoints(1f, size);
        var d = Vector2.Distance(points[0], size / 2f);
        Assert.InRange(d, 1f - 1e-5f, 2f + 1e-5f);
        Assert.DoesNotContain(size / 2f, points);
    }

    [Fact]
    public void TheSameRandomStateGivesTheSamePoints()
    {
        var size = new Vector2(25f, 15f);
        Random.InitState(5);
        var first = PoissonDiscSampling.GeneratePoints(1f, size);
        Random.InitState(5);
        var second = PoissonDiscSampling.GeneratePoints(1f, size);
        Assert.Equal(first, second);
        var third = PoissonDiscSampling.GeneratePoints(1f, size);
        Assert.NotEqual(first, third);
    }

    [Theory]
    [InlineData(1f, 10f, 10f, 0)]
    [InlineData(1f, 10f, 10f, -3)]
    [InlineData(1f, 0.5f, 0.5f, 30)]
    [InlineData(0f, 10f, 10f, 30)]
    [InlineData(-1f, 10f, 10f, 30)]
    [InlineData(float.NaN, 10f, 10f, 30)]
    [InlineData(1f, 0f, 10f, 30)]
    [InlineData(1f, 10f, -2f, 30)]
    public void DegenerateInputsGiveNoPoints(float radius, float width, float height, int samples)
        => Assert.Empty(PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, height), samples));
}
