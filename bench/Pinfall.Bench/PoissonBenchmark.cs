/*
 * Times PoissonDiscSampling.GeneratePoints against the brute-force version in AllPairs and checks
 * that both return the same list. Run resets the world's random source to seed 1 before each
 * generation, because one extra or missing draw would shift every later point. The check therefore
 * depends on AllPairs making its draws in the same order as the method it mirrors.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>
/// Poisson disc sampling of about 10,000 points with the default 30 samples before rejection: the grid
/// against the same algorithm testing each candidate against every accepted point, from the same
/// random state (so both must give the same points).
/// </summary>
public sealed class PoissonBenchmark : IBenchmark
{
    private const float Radius = 1f;
    private const int Samples = 30;
    private static readonly Vector2 Region = new(125f, 125f);

    public string Name => "poisson";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        host.World.MakeCurrent();
        var random = host.World.Random;

        List<Vector2> grid = [];
        // Repeats for at least 1.5 s so that JIT compilation is mostly done before timing; these
        // results are overwritten.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5)
        {
            random.InitState(1);
            grid = PoissonDiscSampling.GeneratePoints(Radius, Region, Samples);
        }
        double gridMs = BenchReport.MedianMs(15, () =>
        {
            random.InitState(1);
            grid = PoissonDiscSampling.GeneratePoints(Radius, Region, Samples);
        });

        List<Vector2> pairs = [];
        // A single run, as the work grows roughly with the square of the point count.
        double pairsMs = BenchReport.MedianMs(1, () =>
        {
            random.InitState(1);
            pairs = AllPairs(random, Radius, Region, Samples);
        });

        report.Print("poisson-points", grid.Count);
        report.Print("poisson-ms", gridMs);
        report.Print("poisson-all-pairs-ms", pairsMs);
        report.Print("poisson-speedup", pairsMs / gridMs);
        // Compares order as well as exact coordinates, so 1 means the two runs matched draw for
        // draw.
        report.Print("poisson-same-points", grid.SequenceEqual(pairs) ? 1 : 0);
    }

    /// <summary>The same algorithm and draws, with every candidate tested against every accepted point.</summary>
    private static List<Vector2> AllPairs(RandomSource random, float radius, Vector2 size, int samples)
    {
        var points = new List<Vector2>();
        // The centre only seeds the search and is not in the result.
        var spawnPoints = new List<Vector2> { size / 2f };
        var radiusSquared = radius * radius;
        while (spawnPoints.Count > 0)
        {
            var k = random.Range(0, spawnPoints.Count);
            var centre = spawnPoints[k];
            var accepted = false;
            // Stops at the first accepted candidate; the chosen centre then stays in the list and
            // can be picked again.
            for (var i = 0; i < samples && !accepted; i++)
            {
                var angle = random.Value * 3.1415927f * 2f;
                var distance = random.Range(radius, 2f * radius);
                var c = centre + new Vector2(MathF.Sin(angle) * distance, MathF.Cos(angle) * distance);
                // A candidate outside the region still uses up one sample and its two draws.
                if (c.X < 0f || c.X >= size.X || c.Y < 0f || c.Y >= size.Y)
                    continue;
                var valid = true;
                foreach (var p in points)
                {
                    if (Vector2.DistanceSquared(c, p) < radiusSquared)
                    {
                        valid = false;
                        break;
                    }
                }
                if (valid)
                {
                    points.Add(c);
                    spawnPoints.Add(c);
                    accepted = true;
                }
            }
            // A centre goes only after all its samples fail, which is what finally empties the
            // list.
            if (!accepted)
                spawnPoints.RemoveAt(k);
        }
        return points;
    }
}
