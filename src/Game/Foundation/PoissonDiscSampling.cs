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
                var candidate = spawnCentre + new Vector2(MathF.Sin(angle) * distance, MathF.Cos(angle) * distance);
                if (IsValid(candidate, sampleRegionSize, radius, grid))
                {
                    points.Add(candidate);
                    spawnPoints.Add(candidate);
                    grid.Cells[grid.Index(candidate)] = candidate;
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
        var cellX = grid.Column(candidate.X);
        var cellY = grid.Row(candidate.Y);
        var radiusSquared = radius * radius;
        // The 3 × 3 cells around the candidate hold nearly every point that rules it out: look there
        // first, then at the ring around them (the answer does not depend on the order).
        return !grid.AnyCloser(candidate, radiusSquared, cellX, cellY, reach: 1, skipInner: false)
            && !grid.AnyCloser(candidate, radiusSquared, cellX, cellY, reach: 2, skipInner: true);
    }

    /// <summary>The background grid, one column after another; a cell holds its point, or NaN while empty.</summary>
    private sealed class Grid
    {
        public readonly int Columns;
        public readonly int Rows;
        public readonly Vector2[] Cells;
        private readonly float cellSize;

        public Grid(int columns, int rows, float cellSize)
        {
            Columns = columns;
            Rows = rows;
            this.cellSize = cellSize;
            Cells = new Vector2[columns * rows];
            Array.Fill(Cells, new Vector2(float.NaN));
        }

        /// <summary>
        /// True when a point within <paramref name="reach"/> cells of (<paramref name="cellX"/>,
        /// <paramref name="cellY"/>) is closer to <paramref name="candidate"/> than the radius; with
        /// <paramref name="skipInner"/> the 3 × 3 cells around it are left out.
        /// </summary>
        public bool AnyCloser(Vector2 candidate, float radiusSquared, int cellX, int cellY, int reach, bool skipInner)
        {
            var cells = Cells.AsSpan();
            var startY = Math.Max(0, cellY - reach);
            var endX = Math.Min(cellX + reach, Columns - 1);
            var endY = Math.Min(cellY + reach, Rows - 1);
            for (var x = Math.Max(0, cellX - reach); x <= endX; x++)
            {
                var column = cells.Slice(x * Rows, Rows);
                var innerColumn = skipInner && Math.Abs(x - cellX) <= 1;
                for (var y = startY; y <= endY; y++)
                {
                    if (innerColumn && Math.Abs(y - cellY) <= 1)
                        continue;
                    // An empty cell holds NaN, which is never closer than anything.
                    if (Vector2.DistanceSquared(candidate, column[y]) < radiusSquared)
                        return true;
                }
            }
            return false;
        }

        public int Index(Vector2 p) => Column(p.X) * Rows + Row(p.Y);

        // A coordinate a hair below the region's edge can round up to one cell past the grid.
        public int Column(float x) => Math.Min((int)(x / cellSize), Columns - 1);

        public int Row(float y) => Math.Min((int)(y / cellSize), Rows - 1);
    }
}
