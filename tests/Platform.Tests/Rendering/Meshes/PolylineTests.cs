/*
 * Checks PolylineRenderer through a HeadlessHost, which xUnit makes anew for each test by
 * constructing the class again, and which Dispose tears down. Tests of the point list read
 * positions straight back after Simplify or a count change and need no frame. Tests of the drawn
 * ribbon place a camera, step the host once or more and then read the vertices left in the host's
 * current frame. Two tests also compare the thread's allocated bytes before and after a loop, so
 * whatever may allocate once has to happen before the first reading.
 */
namespace Pinfall.Platform.Tests.Rendering.Meshes;

public sealed class PolylineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private PolylineRenderer Line(params Vector3[] points)
    {
        // The object is created in the host's world straight away, so the next Step already draws
        // the line.
        var line = _host.World.CreateObject("Line").AddComponent<PolylineRenderer>();
        line.SetPositions(points);
        return line;
    }

    /// <summary>The main camera, 10 m in front of the origin looking at it.</summary>
    private void MainCamera()
    {
        var cam = _host.World.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }

    private static Vector3[] Positions(PolylineRenderer line)
    {
        // The buffer takes its length from PositionCount, so comparing the result with an expected
        // array checks the number of points as well as their values.
        var result = new Vector3[line.PositionCount];
        line.GetPositions(result);
        return result;
    }

    /// <summary>
    /// Each row holds the input points, the tolerance and the points that must be left, in order.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> Cases => new()
    {
        // Points on a straight line all go except the ends.
        { [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)], 0.01f, [new(0, 0, 0), new(3, 0, 0)] },
        // A bump higher than the tolerance stays; the flat points around it go.
        { [new(0, 0, 0), new(1, 0, 0), new(2, 1, 0), new(3, 0, 0), new(4, 0, 0)], 0.5f, [new(0, 0, 0), new(2, 1, 0), new(4, 0, 0)] },
        // The same bump within the tolerance goes too.
        { [new(0, 0, 0), new(1, 0, 0), new(2, 1, 0), new(3, 0, 0), new(4, 0, 0)], 1.5f, [new(0, 0, 0), new(4, 0, 0)] },
        // A point exactly at the tolerance lies within it.
        { [new(0, 0, 0), new(1, 0, 1), new(2, 0, 0)], 1f, [new(0, 0, 0), new(2, 0, 0)] },
        // Depth counts: the line is simplified in 3D.
        { [new(0, 0, 0), new(1, 0, 2), new(2, 0, 0)], 1f, [new(0, 0, 0), new(1, 0, 2), new(2, 0, 0)] },
        // A zig-zag keeps every corner.
        { [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)], 0.1f, [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)] },
        // Two points are already as simple as a line gets.
        { [new(0, 0, 0), new(5, 5, 5)], 10f, [new(0, 0, 0), new(5, 5, 5)] },
        // A closed loop whose ends meet: the farthest point from the (zero-length) chord stays.
        { [new(0, 0, 0), new(1, 0, 0), new(3, 0, 0), new(1, 0, 0), new(0, 0, 0)], 0.5f, [new(0, 0, 0), new(3, 0, 0), new(0, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SimplifyRemovesPointsWithinTheToleranceAndKeepsTheEnds(Vector3[] points, float tolerance, Vector3[] expected)
    {
        // The points are compared without a tolerance, so those that stay must be input points
        // passed through unchanged, not averaged or refitted ones.
        var line = Line(points);

        line.Simplify(tolerance);

        Assert.Equal(expected, Positions(line));
    }

    [Fact]
    public void SimplifyKeepsTheCornersOfANoisyStroke()
    {
        var points = new List<Vector3>();
        // The first leg runs from x = 0 to 5 in 51 points, with y cycling through 0, 0.001 and
        // 0.002. That noise is well below the tolerance of 0.01 used below.
        for (var i = 0; i <= 50; i++)
            points.Add(new Vector3(i * 0.1f, 0.001f * (i % 3), 0f));
        // Starts at 1 because the first leg has already added the corner. The second leg climbs to
        // y = 5 with its noise in z, so flattening has to work in depth too.
        for (var i = 1; i <= 50; i++)
            points.Add(new Vector3(5f, i * 0.1f, 0.001f * (i % 2)));
        var line = Line([.. points]);

        line.Simplify(0.01f);

        // The corner point was made with i = 50, and 50 % 3 = 2, so it really lies at (5, 0.002,
        // 0). Exact equality would fail there, hence the comparer.
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(5f, 5f, 0f)], Positions(line), new Near(0.01f));
    }

    [Fact]
    public void PositionCountGrowsWithZeroesAndShrinksFromTheEnd()
    {
        var line = Line(new(1, 1, 1), new(2, 2, 2), new(3, 3, 3));

        line.PositionCount = 2;
        Assert.Equal([new Vector3(1, 1, 1), new Vector3(2, 2, 2)], Positions(line));
        // Growing back over the place where (3, 3, 3) stood must give zero, so a shrink followed
        // by a growth may not bring the old point back.
        line.PositionCount = 4;
        Assert.Equal([new Vector3(1, 1, 1), new Vector3(2, 2, 2), Vector3.Zero, Vector3.Zero], Positions(line));
    }

    [Fact]
    public void StartAndEndColoursReplaceTheGradient()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0));
        line.ColorGradient = new Gradient(Color.Blue, Color.Green);

        // With both ends red, the middle is red only if nothing of the blue and green gradient is
        // left. That is why the check samples at 0.5 and not at an end.
        line.StartColor = Color.Red;
        line.EndColor = Color.Red;

        Assert.Equal(Color.Red, line.ColorGradient.Evaluate(0.5f));
    }

    [Fact]
    public void ASetGradientIsCopiedAndSettingOneAgainMakesNoGarbage()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0));
        var red = new Gradient(Color.Red, Color.Red);
        var blue = new Gradient(Color.Blue, Color.Blue);
        line.ColorGradient = red; // the line's own copy is made here

        // Read after the first assignment, so the one allocation for the line's own copy stays out
        // of the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The last round has i = 49, which is odd, so the line ends up holding red. The checks
        // below rely on that.
        for (var i = 0; i < 50; i++)
            line.ColorGradient = i % 2 == 0 ? blue : red;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(Color.Red, line.ColorGradient.Evaluate(0.5f));
        Assert.NotSame(red, line.ColorGradient);
        // Changing the source afterwards must not reach the line. It would turn green here if it
        // had kept a reference to the caller's gradient.
        red.SetKeys([new(Color.Green, 0f), new(Color.Green, 1f)], [new(1f, 0f), new(1f, 1f)]);
        Assert.Equal(Color.Red, line.ColorGradient.Evaluate(0.5f));
        // A gradient with more keys is copied whole.
        line.ColorGradient = new Gradient { ColorKeys = [new(Color.Red, 0f), new(Color.Blue, 0.5f), new(Color.Red, 1f)] };
        // Only the middle key is blue. Had just the two ends been copied, the line would be red
        // here.
        Assert.Equal(Color.Blue, line.ColorGradient.Evaluate(0.5f));
    }

    [Fact]
    public void ALineGrownAPointAFrameWithinItsRoomDrawsWithoutGarbage()
    {
        MainCamera();
        var line = Line(new(0, 0, 0), new(0.1f, 0, 0));
        // The loop ends at 60 points, which stays inside this room of 64. A longer loop would need
        // a larger reserve, or growth would show up as garbage.
        line.EnsureCapacity(64);
        // One frame is drawn before measuring, so that what the first draw sets up once is not
        // counted.
        _host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 60; i++)
        {
            // The count is raised first so that index i exists when SetPosition writes to it.
            line.PositionCount = i + 1;
            line.SetPosition(i, new Vector3(0.1f * i, 0.05f * (i % 3), 0f));
            _host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 59, which makes 60 points, and each point gives two vertices, so
        // 120 in all. This also proves that the line was really drawn while no bytes were
        // allocated.
        Assert.Equal(2 * 60, _host.Frame.GeometryVertices.Length);
    }

    [Fact]
    public void DrawnRibbonFollowsLocalPositionsThroughTheObjectAndFacesTheCamera()
    {
        MainCamera();
        var line = Line(new(0, 0, 0), new(2, 0, 0));
        // With local positions, the object's place at y = 1 must be added, so the points (0, 0, 0)
        // and (2, 0, 0) are expected at (0, 1, 0) and (2, 1, 0).
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 1f, 0f);
        line.StartWidth = line.EndWidth = 0.5f;
        line.ColorGradient = new Gradient(Color.Red, Color.Blue);

        _host.Step();

        var v = _host.Frame.GeometryVertices;
        Assert.Equal(4, v.Length);
        Assert.Equal(1, _host.Frame.Geometry.Length);
        // Each end is a pair 0.5 apart across the line, turned to face the camera.
        Assert.Equal(0.5f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(new Vector3(0f, 1f, 0f), (v[0].Position + v[1].Position) / 2f);
        Assert.Equal(new Vector3(2f, 1f, 0f), (v[2].Position + v[3].Position) / 2f);
        // The pair must be square to the line's direction and also to the ray from the point (0,
        // 1, 0) to the camera at (0, 0, -10). Both dot products are therefore zero.
        var across = v[1].Position - v[0].Position;
        Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), 5);
        Assert.Equal(0f, Vector3.Dot(across, new Vector3(0f, 0f, -10f) - new Vector3(0f, 1f, 0f)), 4);
        Assert.Equal(Color.Red, v[0].Color);
        Assert.Equal(Color.Blue, v[3].Color);
    }

    /// <summary>
    /// Draws one line of even width in a single frame and returns a copy of its vertices. They come
    /// in pairs in point order, so point n owns v[2n] and v[2n + 1]. Each call adds a camera and a
    /// line to the same world, so a test calls it once.
    /// </summary>
    private GeometryVertex[] Ribbon(float width, params Vector3[] points)
    {
        MainCamera();
        var line = Line(points);
        line.StartWidth = line.EndWidth = width;
        _host.Step();
        return _host.Frame.GeometryVertices.ToArray();
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(45f)]
    [InlineData(110f)]
    public void ACornerKeepsTheFullWidthOfBothSegments(float turnDegrees)
    {
        // The angle is how far the direction changes at the corner, with 0 meaning straight on. At
        // 90 degrees the outgoing direction is (0, 1, 0).
        var turn = turnDegrees * MathF.PI / 180f;
        var outgoing = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
        var corner = new Vector3(1f, 0f, 0f);
        var v = Ribbon(0.2f, Vector3.Zero, corner, corner + outgoing);

        // The corner's two vertices lie a half width off the incoming line (y = 0) and off the outgoing line.
        var normalOut = new Vector3(-outgoing.Y, outgoing.X, 0f);
        // For a 90 degree turn the pair sits at x = 1 ± 0.1 and y = ±0.1, about 0.141 from the
        // corner. The corner pair is thus wider apart than 0.2, which is what keeps both segments
        // at full width. The absolute values leave open which vertex is on which side.
        foreach (var vertex in new[] { v[2].Position, v[3].Position })
        {
            Assert.Equal(0.1f, MathF.Abs(vertex.Y), 3);
            Assert.Equal(0.1f, MathF.Abs(Vector3.Dot(vertex - corner, normalOut)), 3);
        }
    }

    [Fact]
    public void ALastPointRightNextToTheOneBeforeDoesNotTwistTheEnd()
    {
        // The last segment is only 0.004 long and runs along y, square to the rest of the line. If
        // it alone set the direction of the end, the last pair would lie along x and the dot
        // product below would be near 1 or -1.
        var v = Ribbon(0.2f, Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 0.004f, 0f));
        var across = v[7].Position - v[6].Position;
        Assert.Equal(0.2f, across.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(across), Vector3.UnitX), 2);
    }

    [Fact]
    public void DisabledPolylineDrawsNothing()
    {
        var cam = _host.World.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        var line = Line(new(0, 0, 0), new(2, 0, 0));
        // Switched off before the first step, so no geometry from an earlier frame can play a
        // part.
        line.Enabled = false;

        _host.Step();

        Assert.Equal(0, _host.Frame.Geometry.Length);
    }

    /// <summary>
    /// Compares points by distance for Assert.Equal. Points within the tolerance count as equal and
    /// equal values must share a hash code, so the hash is the same for every point.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
