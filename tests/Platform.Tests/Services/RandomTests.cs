/*
 * Checks that RandomSource repeats its draws for a given seed and keeps to its bounds, and that
 * the world's seed option drives the static Random.
 */
namespace Pinfall.Platform.Tests.Services;

public class RandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void DrawsStayInTheirRanges()
    {
        var r = new RandomSource(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 20_000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
            var n = r.Range(0, 4);
            // The upper bound of the integer form is exclusive, so 4 must not appear; the float
            // form above may reach its maximum.
            Assert.InRange(n, 0, 3);
            ints.Add(n);
        }
        Assert.Equal([0, 1, 2, 3], ints.Order());
        Assert.Equal(5, r.Range(5, 5));
        // An empty or reversed integer range returns its first argument and does not throw.
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
    }

    [Fact]
    public void TheWorldSeedDrivesTheSharedSource()
    {
        using var a = new HeadlessHost(new WorldOptions { Seed = 9 });
        var first = Random.Range(0, 1000);
        // Creating the second host seeds the shared source again, so its first draw matches the
        // earlier one.
        using var b = new HeadlessHost(new WorldOptions { Seed = 9 });
        Assert.Equal(first, Random.Range(0, 1000));
    }
}
