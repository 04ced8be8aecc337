using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// Scatters points over the rectangle (0, 0)–<c>sampleRegionSize</c> so that no two lie closer than a
/// radius, growing outwards from the centre. A background grid of cells whose diagonal is the radius
/// holds at most one point each, so every test looks at no more than 5 × 5 cells. Draws come from the
/// world's shared random source, so the same state gives the same points.
/// </summary>
public static class PoissonDiscSampling
{
    private const float Sqrt2 = 1.4142135f;

    /// <summary>
    /// The accepted points in the order they were accepted. A radius that is not positive, or a region
    /// that is not positive on both axes, gives an empty list (there is no grid to build, and a zero
    /// radius would accept the same point for ever).
    /// </summary>
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection = 30)
    {
        var points = new List<Vector2>();
        if (!(radius > 0f) || !(sampleRegionSize.X > 0f) || !(sampleRegionSize.Y > 0f)
            || !float.IsFinite(radius) || !float.IsFinite(sampleRegionSize.X) || !float.IsFinite(sampleRegionSize.Y))
            return points;

        var cellSize = radius / Sqrt2;
        var grid = new Grid(
            (int)MathF.Ceiling(sampleRegionSize.X / cellSize),
            (int)MathF.Ceiling(sampleRegionSize.Y / cellSize),
            cellSize);
        var spawnPoints = new List<Vector2> { sampleRegionSize / 2f };
        var random = World.Current.Random;

        while (spawnPoints.Count > 0)
        {
            var spawnIndex = random.Range(0, spawnPoints.Count);
            if (numSamplesBeforeRejection <= 0)
            {
                spawnPoints.RemoveAt(spawnIndex);
                continue;
            }
            var spawnCentre = spawnPoints[spawnIndex];
            var accepted = false;
            for (var i = 0; i < numSamplesBeforeRejection; i++)
            {
                var angle = random.Value * 3.1415927f * 2f;
                var distance = random.Range(radius, 2f * radius);
                var (sin, cos) = MathF.SinCos(angle);
                var candidate = spawnCentre + new Vector2(sin * distance, cos * distance);
                if (IsValid(candidate, sampleRegionSize, radius, grid))
                {
                    points.Add(candidate);
                    spawnPoints.Add(candidate);
                    grid.Add(candidate);
                    accepted = true;
                    break;
                }
            }
            if (!accepted)
                spawnPoints.RemoveAt(spawnIndex);
        }
        return points;
    }

    private static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float radius, Grid grid)
    {
        if (candidate.X < 0f || candidate.X >= sampleRegionSize.X || candidate.Y < 0f || candidate.Y >= sampleRegionSize.Y)
            return false;
        return !grid.AnyCloser(candidate, radius * radius);
    }

    /// <summary>
    /// The background grid, one column after another, with the x and y of each cell's point in two
    /// arrays (NaN while the cell is empty). A border of empty cells lets every candidate read its 5 × 5
    /// cells without clamping at the region's edges.
    /// </summary>
    private sealed class Grid
    {
        // A column is read as a run of eight cells from two rows below the candidate's row, so at the top
        // row the run reaches five rows past the grid.
        private const int Lanes = 8;
        private const int Side = 2;
        private const int Below = 2;
        private const int Above = Lanes - Below - 1;
        // The low five lanes of a run are the rows from two below the candidate to two above it.
        private const uint FiveRows = 0b11111;

        private readonly float[] xs;
        private readonly float[] ys;
        private readonly int columns;
        private readonly int rows;
        private readonly int stride;
        private readonly float cellSize;

        public Grid(int columns, int rows, float cellSize)
        {
            this.columns = columns;
            this.rows = rows;
            this.cellSize = cellSize;
            stride = Below + rows + Above;
            xs = new float[(Side + columns + Side) * stride];
            ys = new float[xs.Length];
            Array.Fill(xs, float.NaN);
            Array.Fill(ys, float.NaN);
        }

        public void Add(Vector2 p)
        {
            var cell = Index(p);
            xs[cell] = p.X;
            ys[cell] = p.Y;
        }

        /// <summary>True when a point in the 5 × 5 cells around <paramref name="candidate"/> lies closer than the radius.</summary>
        public bool AnyCloser(Vector2 candidate, float radiusSquared)
        {
            // All 25 distances are computed, eight rows of a column at a time, without branching: an early
            // exit would be mispredicted at nearly every candidate. Each lane computes dx² + dy² with the
            // same roundings as Vector2.DistanceSquared, and an empty cell's NaN is never closer than anything.
            var first = Index(candidate) - Side * stride - Below;
            var window = 4 * stride + Lanes;
            ref var x0 = ref MemoryMarshal.GetReference(xs.AsSpan(first, window));
            ref var y0 = ref MemoryMarshal.GetReference(ys.AsSpan(first, window));
            var cx = Vector256.Create(candidate.X);
            var cy = Vector256.Create(candidate.Y);
            var limit = Vector256.Create(radiusSquared);
            var closer = Vector256<float>.Zero;
            for (var column = 0; column < 5; column++)
            {
                var at = (nuint)(column * stride);
                var dx = cx - Vector256.LoadUnsafe(ref x0, at);
                var dy = cy - Vector256.LoadUnsafe(ref y0, at);
                closer |= Vector256.LessThan(dx * dx + dy * dy, limit);
            }
            return (closer.ExtractMostSignificantBits() & FiveRows) != 0;
        }

        // A coordinate a hair below the region's edge can round up to one cell past the grid.
        private int Index(Vector2 p)
        {
            var column = Math.Min((int)(p.X / cellSize), columns - 1);
            var row = Math.Min((int)(p.Y / cellSize), rows - 1);
            return (Side + column) * stride + Below + row;
        }
    }
}
