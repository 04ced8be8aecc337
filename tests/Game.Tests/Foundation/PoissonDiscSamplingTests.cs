/*
 * Checks PoissonDiscSampling.GeneratePoints for the spacing and bounds of its points, for
 * repeatability from one random state, and against a slow reference. That reference,
 * TestingEveryPoint, makes the same draws but compares each candidate with the whole accepted
 * list, so a mismatch points to the generator's neighbour lookup or its draw order. Both use the
 * state behind Random, so a test that compares runs must call Random.InitState before each.
 */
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
        // No point is accepted yet when the first candidate is tested, so only the bounds can
        // reject it. It lies within 2 × radius of the centre, at most 5 where the edges are 20
        // away, so even one sample yields a point.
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
        // The first distance is drawn between 1 and 2 radii; the 1e-5 slack absorbs rounding in
        // the sine, cosine and distance.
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

    /// <summary>
    /// Regions whose grids have a single column, a few rows, sizes that are not whole cells, or
    /// coordinates far larger than the radius: the grid must find every point that rules a candidate out,
    /// so the result matches testing each candidate against every accepted point, draw for draw.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f, 12f, 30, 3)]
    [InlineData(1f, 0.6f, 20f, 30, 4)]
    [InlineData(1f, 2.6f, 2.6f, 30, 5)]
    [InlineData(0.5f, 20f, 9f, 30, 6)]
    [InlineData(1f, 7.3f, 3.1f, 10, 7)]
    [InlineData(2.5f, 40f, 40f, 5, 8)]
    [InlineData(1f, 1000f, 2f, 30, 9)]
    public void TheGridFindsWhatTestingEveryPointFinds(float radius, float width, float height, int samples, int seed)
    {
        var size = new Vector2(width, height);
        Random.InitState(seed);
        var points = PoissonDiscSampling.GeneratePoints(radius, size, samples);
        // Taken before reseeding: it equals the reference's next draw only if both runs consumed
        // equally many, which equal point lists alone would not show.
        var drawAfter = Random.Value;
        Random.InitState(seed);
        var expected = TestingEveryPoint(radius, size, samples);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, points);
        Assert.Equal(Random.Value, drawAfter);
    }

    /// <summary>
    /// In the 0.5 square the corners are about 0.35 from the centre, so candidates at distance 1 or
    /// more all miss.
    /// </summary>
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

    /// <summary>The same draws in the same order, each candidate tested against every accepted point.</summary>
    private static List<Vector2> TestingEveryPoint(float radius, Vector2 size, int samples)
    {
        // Needs a positive radius: at 0 each candidate would land on its spawn point, pass the
        // distance test and keep the loop running for good.
        var points = new List<Vector2>();
        var spawnPoints = new List<Vector2> { size / 2f };
        while (spawnPoints.Count > 0)
        {
            // Drawn once per round, before the samples, so all of them surround the same spawn
            // point.
            var k = Random.Range(0, spawnPoints.Count);
            var accepted = false;
            for (var i = 0; i < samples && !accepted; i++)
            {
                var angle = Random.Value * 3.1415927f * 2f;
                var distance = Random.Range(radius, 2f * radius);
                var c = spawnPoints[k] + new Vector2(MathF.Sin(angle) * distance, MathF.Cos(angle) * distance);
                accepted = c.X >= 0f && c.X < size.X && c.Y >= 0f && c.Y < size.Y
                    && points.TrueForAll(p => Vector2.DistanceSquared(c, p) >= radius * radius);
                if (accepted)
                {
                    points.Add(c);
                    spawnPoints.Add(c);
                }
            }
            // A spawn point is retired only after all its samples fail; one that succeeded stays
            // and may be picked again.
            if (!accepted)
                spawnPoints.RemoveAt(k);
        }
        return points;
    }
}
