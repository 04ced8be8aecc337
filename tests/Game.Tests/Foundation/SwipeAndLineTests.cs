/*
 * Covers touch input and curved lines. Swipe tests move the host's pointer through Drag, one frame
 * per move, and read what the detector raised on the event channel that Detector connects to a
 * list. Line tests check LineSmoother's vertex counts directly, then see the same spacing through
 * CurvedLineRenderer, which updates its polyline when the host steps.
 */
namespace Pinfall.Game.Tests.Foundation;

public sealed class SwipeAndLineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private (SwipeDetector Detector, List<Vector2> Swipes) Detector(bool afterRelease = false)
    {
        var channel = new EventChannel<Vector2> { Name = "Swipe" };
        var swipes = new List<Vector2>();
        channel.Register(swipes.Add);
        var detector = _host.World.CreateObject("Swipes").AddComponent<SwipeDetector>();
        detector.onSwipe = channel;
        detector.detectSwipeAfterRelease = afterRelease;
        return (detector, swipes);
    }

    /// <summary>Presses at the first point, moves through the rest one frame each, and lifts at the last.</summary>
    private void Drag(params (float X, float Y)[] path)
    {
        // The press gets a frame of its own, so the start position is seen before the first move.
        _host.Pointer.Down(path[0].X, path[0].Y);
        _host.Step();
        foreach (var (x, y) in path[1..])
        {
            _host.Pointer.Move(x, y);
            _host.Step();
        }
        _host.Pointer.Up();
        _host.Step();
    }

    /// <summary>
    /// The main axis must exceed 20: going from 100 to 80 does nothing. After a swipe, distance
    /// counts from where it was raised, so 130 to 145 is 15 and too short, while 155 makes 25. With
    /// detection after release, the 90 from press to lift gives a single swipe.
    /// </summary>
    public static TheoryData<string, (float, float)[], bool, Vector2[]> Drags => new()
    {
        { "up 30 and right 10", [(100, 100), (110, 130)], false, [new(0, 1)] },
        { "then 15 more up is not enough", [(100, 100), (110, 130), (110, 145)], false, [new(0, 1)] },
        { "then 25 more up swipes again", [(100, 100), (110, 130), (110, 145), (110, 155)], false, [new(0, 1), new(0, 1)] },
        { "equal axes are no swipe", [(100, 100), (125, 125)], false, [] },
        { "exactly the threshold is no swipe", [(100, 100), (80, 100)], false, [] },
        { "left", [(100, 100), (70, 95)], false, [new(-1, 0)] },
        { "right then down", [(100, 100), (130, 100), (130, 60)], false, [new(1, 0), new(0, -1)] },
        { "after release once, from the press", [(100, 100), (100, 130), (100, 160), (100, 190)], true, [new(0, 1)] },
        { "after release nothing for a short drag", [(100, 100), (105, 110)], true, [] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void SwipesAreRaisedAlongTheMainAxisOncePastTheThreshold(string which, (float, float)[] path, bool afterRelease, Vector2[] expected)
    {
        var (_, swipes) = Detector(afterRelease);
        Drag(path);
        Assert.True(expected.SequenceEqual(swipes), $"{which}: {string.Join(" ", swipes)}");
    }

    [Fact]
    public void WithoutAChannelSwipesAreQuiet()
    {
        var detector = _host.World.CreateObject("Swipes").AddComponent<SwipeDetector>();
        Drag((0, 0), (0, 100));
        // The lift position is still recorded, so tracking ran although there was no channel to
        // raise on.
        Assert.Equal(new Vector2(0, 100), detector.fingerUpPos);
    }

    [Fact]
    public void InputHelperListsTheCurrentTouches()
    {
        _host.Pointer.Down(5, 6);
        _host.Step();
        var touches = InputHelper.GetTouches();
        Assert.Equal([new Touch(0, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began)], touches);
        Assert.NotSame(InputHelper.GetTouches(), touches);
    }

    /// <summary>
    /// Expected counts are the whole segments that fit, plus one: 1 / 0.15 is 6.67, giving 7; 0.29
    /// / 0.15 is 1.93, giving 2. A size of zero, below zero or NaN leaves just the two ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.15f, 7)]
    [InlineData(0.2f, 0.15f, 2)]
    [InlineData(0.3f, 0.15f, 3)]
    [InlineData(0.29f, 0.15f, 2)]
    [InlineData(0.31f, 0.15f, 3)]
    [InlineData(1f, 0.5f, 3)]
    [InlineData(1f, 0f, 2)]
    [InlineData(1f, -1f, 2)]
    [InlineData(1f, float.NaN, 2)]
    public void SmoothLineAddsPointsBetweenDistantPairs(float distance, float segmentSize, int vertices)
    {
        var line = LineSmoother.SmoothLine([Vector3.Zero, new Vector3(distance, 0f, 0f)], segmentSize);
        Assert.Equal(vertices, line.Length);
        Assert.Equal(Vector3.Zero, line[0]);
        Assert.Equal(new Vector3(distance, 0f, 0f), line[^1]);
    }

    [Fact]
    public void SmoothLinePassesThroughEveryControlPointInOrder()
    {
        Vector3[] points = [Vector3.Zero, new(1f, 1f, 0f), new(2f, 0f, 0f), new(2f, 0f, 0.2f)];
        var line = LineSmoother.SmoothLine(points, 0.15f);
        // Pairs 1.414 apart get 9 − 1 points each; the last pair, 0.2 apart, none.
        Assert.Equal(4 + 8 + 8, line.Length);
        // Eight added points per long pair put control points nine indices apart, at 0, 9 and 18;
        // the last follows at once.
        Assert.Equal([points[0], points[1], points[2], points[3]], new[] { line[0], line[9], line[18], line[19] });
        // Even steps along a straight line would put index 4 at about 0.44, so passing 0.5 shows
        // the curve bulging.
        Assert.True(line[4].Y > 0.5f, "the curve rises between the first two points");
        Assert.Empty(LineSmoother.SmoothLine([], 0.15f));
        Assert.Equal([Vector3.One], LineSmoother.SmoothLine([Vector3.One], 0.15f));
    }

    [Fact]
    public void CurvedLinesFollowTheirPointsAndRebuildOnlyWhenOneMoves()
    {
        var root = _host.World.CreateObject("Line");
        var polyline = root.AddComponent<PolylineRenderer>();
        var curve = root.AddComponent<CurvedLineRenderer>();
        curve.lineWidth = 0.3f;
        var a = _host.World.CreateObject("A", root.Transform);
        a.AddComponent<CurvedLinePoint>();
        var b = _host.World.CreateObject("B", root.Transform);
        b.AddComponent<CurvedLinePoint>();
        b.Transform.Position = new Vector3(1f, 0f, 0f);
        var hidden = _host.World.CreateObject("Hidden", root.Transform);
        hidden.AddComponent<CurvedLinePoint>();
        // Were this inactive point counted, the line would run on past B and have more than 7
        // vertices.
        hidden.SetActive(false);

        _host.Step();
        Assert.Equal(7, polyline.PositionCount);
        Assert.Equal((0.3f, 0.3f), (polyline.StartWidth, polyline.EndWidth));
        Assert.Equal(new Vector3(1f, 0f, 0f), polyline.GetPosition(6));

        // A rebuild would overwrite this marker, so its survival through a step shows that unmoved
        // points leave the line alone.
        polyline.SetPosition(3, new Vector3(9f, 9f, 9f));
        _host.Step();
        Assert.Equal(new Vector3(9f, 9f, 9f), polyline.GetPosition(3));

        // At 0.2 apart the pair gets no extra points, so the rebuild must also shrink the line
        // from 7 vertices to 2.
        b.Transform.Position = new Vector3(0.2f, 0f, 0f);
        _host.Step();
        Assert.Equal(2, polyline.PositionCount);
        Assert.Equal(new Vector3(0.2f, 0f, 0f), polyline.GetPosition(1));
    }
}
