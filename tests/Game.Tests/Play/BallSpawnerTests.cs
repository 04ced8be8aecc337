/*
 * Checks how a drawn stroke becomes a row of balls on the ground. The helpers place polyline
 * vertices between the camera and chosen ground points; GranularSpawn projects them back to the
 * ground, walks each segment for candidate points, drops those blocked by other balls or by the
 * live ball cap, and leaves the new balls in instantiated. The tests read positions before the
 * next step, so physics has not yet moved the balls. Spawner, polyline and dolly are shared fields
 * set up in the constructor.
 */
namespace Pinfall.Game.Tests.Play;

public class BallSpawnerTests : IDisposable
{
    private readonly PlayScene _s = new();
    private readonly BallSpawner _spawner;
    private readonly PolylineRenderer _line;
    private readonly Transform _dolly;

    public BallSpawnerTests()
    {
        _dolly = _s.World.CreateObject("Dolly").Transform;
        (_spawner, _line) = NewSpawner(0.3f);
        _s.Host.Step();
    }

    /// <summary>A spawner and its polyline on one object, added to the world with <paramref name="ballSize"/> already set.</summary>
    private (BallSpawner, PolylineRenderer) NewSpawner(float ballSize)
    {
        var stroke = new SceneObject("Stroke");
        var line = stroke.AddComponent<PolylineRenderer>();
        line.UseWorldSpace = false;
        var spawner = stroke.AddComponent<BallSpawner>();
        spawner.lineRenderer = line;
        spawner.ballPrefab = _s.BallTemplate;
        spawner.ballCap = _s.ballCap;
        spawner.dolly = _dolly;
        spawner.ballSize = ballSize;
        _s.World.Add(stroke);
        return (spawner, line);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>Puts vertices on the polyline that the camera sees over the given ground points.</summary>
    private void Stroke(params Vector3[] ground)
    {
        // Each vertex lies halfway from the camera to its ground point, so a ray from the camera
        // through it lands on that point. The polyline does not use world space, hence the
        // conversion to the spawner's local space.
        var cam = _s.Camera.Transform.Position;
        _line.SetPositions(ground.Select(g => _spawner.Transform.InverseTransformPoint(cam + (g - cam) * 0.5f)).ToArray());
    }

    private List<Vector3> Spawn(params Vector3[] ground)
    {
        Stroke(ground);
        _spawner.GranularSpawn();
        return _spawner.instantiated!.Select(b => b.Transform.Position).ToList();
    }

    /// <summary>
    /// Holds only while the dolly is unrotated, where back is -Z: a size of 0.3 gives (0, 0.3,
    /// -0.3).
    /// </summary>
    private Vector3 Offset => new(0f, _spawner.ballSize, -_spawner.ballSize);

    /// <summary>
    /// The step is granularity times length, so longer segments get fewer candidates: length 2
    /// steps by 0.4 and stops after 0.8, length 5 steps by 1 and still includes the end, length 6
    /// steps by 1.2 and keeps the start alone. For length 0.5 the list ends at 0.9, as adding 0.1
    /// ten times in single precision lands just above 1. A zero, negative or NaN step could never
    /// reach the end, so it yields just the start.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f })]
    [InlineData(1f, 0.2f, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f })]
    [InlineData(2f, 0.2f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(3f, 0.2f, new[] { 0f, 0.6f })]
    [InlineData(5f, 0.2f, new[] { 0f, 1f })]
    [InlineData(6f, 0.2f, new[] { 0f })]
    [InlineData(40f, 0.2f, new[] { 0f })]
    [InlineData(0f, 0.2f, new[] { 0f })]
    [InlineData(1f, 0f, new[] { 0f })]
    [InlineData(1f, -0.2f, new[] { 0f })]
    [InlineData(float.NaN, 0.2f, new[] { 0f })]
    public void TheWalkStepsTheSegmentParameterByGranularityTimesLength(float length, float granularity, float[] expected)
    {
        var ts = new List<float>();
        BallSpawner.CandidateParameters(length, granularity, 0f, ts);
        Assert.Equal(expected.Length, ts.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], ts[i], 5);
    }

    [Fact]
    public void AStrokeOfOneVertexMakesNoBall()
    {
        // One vertex forms no segment, so there is nothing to walk.
        Assert.Empty(Spawn(new Vector3(0f, 0f, 2f)));
        Assert.Equal(0, _s.LiveBallCount);
    }

    [Theory]
    [InlineData(6f, new[] { 0f })]
    [InlineData(2f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(3f, new[] { 0f, 0.6f })]
    public void BallsAreLaidAtTheCandidatesOfTheProjectedStroke(float length, float[] ts)
    {
        var a = new Vector3(-length / 2f, 0f, 3f);
        var b = new Vector3(length / 2f, 0f, 3f);
        var balls = Spawn(a, b);
        Assert.Equal(ts.Length, balls.Count);
        for (var i = 0; i < ts.Length; i++)
            AssertNear(Vector3.Lerp(a, b, ts[i]) + Offset, balls[i]);
    }

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0f, 0.6f)]
    [InlineData(90f, 0.3f)]
    [InlineData(90f, 0.6f)]
    public void TheOffsetIsBallSizeUpAndBackInTheRigsAxes(float rigYaw, float ballSize)
    {
        // The constructor's spawner already went through a step with size 0.3, so a new one is
        // added with this row's size instead of changing that one.
        _s.World.DestroyImmediate(_spawner.SceneObject);
        var (fresh, line) = NewSpawner(ballSize);
        _dolly.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rigYaw * MathF.PI / 180f);

        var back = -_dolly.Forward * ballSize;
        Assert.Equal(new Vector3(0f, ballSize, -ballSize), fresh.BallProjectedPosOffset);
        var cam = _s.Camera.Transform.Position;
        var ground = new Vector3(0.5f, 0f, 3f);
        // The stroke is 20 long, which makes the step 4 and leaves a single ball at its start.
        line.SetPositions([cam + (ground - cam) * 0.5f, cam + (ground + new Vector3(20f, 0f, 0f) - cam) * 0.5f]);
        fresh.GranularSpawn();

        AssertNear(ground + new Vector3(0f, ballSize, 0f) + back, Assert.Single(fresh.instantiated!).Transform.Position);
    }

    [Theory]
    [InlineData(PlayScene.BallLayer, 0)]
    [InlineData(PlayScene.PinLayer, 1)]
    [InlineData(PlayScene.TrackLayer, 1)]
    public void OnlyCollidersOnTheBallLayerBlockACandidate(int blockerLayer, int expectedBalls)
    {
        var spot = new Vector3(0f, 0f, 3f) + Offset;
        var blocker = _s.World.CreateObject("Blocker");
        blocker.Layer = blockerLayer;
        // The centres are 0.4 apart, under the limit of 0.3 + 0.15 = 0.45.
        blocker.Transform.Position = spot + new Vector3(0.4f, 0f, 0f); // within ball size + its radius
        blocker.AddComponent<SphereCollider>().Radius = 0.15f;
        _s.Host.Step();

        // A length of 10 gives a step of 2, so the start is the only candidate and the count is 0
        // or 1.
        Assert.Equal(expectedBalls, Spawn(new Vector3(0f, 0f, 3f), new Vector3(10f, 0f, 3f)).Count);
    }

    [Fact]
    public void AVertexSharedByTwoSegmentsGetsOneBall()
    {
        // Two segments of length 5: candidates at t = 0 and 1 on each, and the corner is a candidate twice.
        var balls = Spawn(new Vector3(0f, 0f, 3f), new Vector3(5f, 0f, 3f), new Vector3(5f, 0f, 8f));
        Assert.Equal(3, balls.Count);
        // The corner's second candidate is refused because the first segment's ball already stands
        // there. Balls must therefore block others within the same GranularSpawn call, before any
        // physics step.
        AssertNear(new Vector3(5f, 0f, 3f) + Offset, balls[1]);
    }

    [Fact]
    public void AStrokeOverEarlierBallsFillsOnlyTheGaps()
    {
        Assert.Equal(2, Spawn(new Vector3(0f, 0f, 3f), new Vector3(3f, 0f, 3f)).Count); // x = 0 and 1.8
        // The candidate at 1.6 is only 0.2 from the ball at 1.8, whereas 0.8 has at least 0.8 of
        // room on both sides.
        var second = Spawn(new Vector3(0f, 0f, 3f), new Vector3(2f, 0f, 3f)); // x = 0 and 1.6 are taken, 0.8 is free
        AssertNear(new Vector3(0.8f, 0f, 3f) + Offset, Assert.Single(second));
        Assert.Equal(3, _s.LiveBallCount);
    }

    [Fact]
    public void EachNewBallIsPushedAlongTheRigsForwardDirection()
    {
        _s.impulseForce.Value = 2f;
        // A quarter turn makes the dolly's forward differ from world Z, so a push along a fixed
        // axis would fail.
        _dolly.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Spawn(new Vector3(0f, 0f, 3f), new Vector3(8f, 0f, 3f));
        var body = Assert.Single(_spawner.instantiated!).GetComponent<Rigidbody>()!;
        // An impulse changes velocity by itself divided by mass.
        var expected = _dolly.Forward * (2f / body.Mass);
        AssertNear(expected, body.Velocity);
    }

    [Fact]
    public void ClearBallsReachesOnlyTheLatestStroke()
    {
        _spawner.ClearBalls(); // before any stroke: nothing to do
        var first = Spawn(new Vector3(0f, 0f, 3f), new Vector3(8f, 0f, 3f));
        // Copied now, because after the next stroke instantiated holds that stroke's balls
        // instead.
        var firstBalls = _spawner.instantiated!.ToList();
        Spawn(new Vector3(0f, 0f, 6f), new Vector3(8f, 0f, 6f));
        var secondBalls = _spawner.instantiated!.ToList();
        _spawner.ClearBalls();
        // Destruction takes effect at the end of a frame, so one must pass before the balls are
        // checked.
        _s.Host.Step();
        Assert.Single(first);
        Assert.All(firstBalls, b => Assert.False(b.IsDestroyed));
        Assert.All(secondBalls, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void AVertexWhoseRayMissesTheGroundIsLeftOut()
    {
        var cam = _s.Camera.Transform.Position;
        _line.SetPositions(
        [
            cam + (new Vector3(0f, 0f, 3f) - cam) * 0.5f,
            cam + new Vector3(0f, 1f, 1f), // above the camera: its ray runs up, away from the ground
            cam + (new Vector3(8f, 0f, 3f) - cam) * 0.5f,
        ]);
        _spawner.GranularSpawn();
        var ball = Assert.Single(_spawner.instantiated!);
        // With the middle vertex dropped, the outer two form one segment of length 8. Its step of
        // 1.6 leaves a ball at the start only.
        AssertNear(new Vector3(0f, 0f, 3f) + Offset, ball.Transform.Position);
    }

    [Fact]
    public void TheLiveBallCapSkipsBallsBeyondIt()
    {
        _s.ballCap.maxLiveBalls = 4;
        // Each segment of length 2 offers three candidates. Even if the corner is blocked by its
        // neighbour, five remain, more than the cap of 4.
        var balls = Spawn(new Vector3(-2f, 0f, 3f), new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 5f));
        Assert.Equal(4, balls.Count);
        Assert.Equal(4, _s.ballCap.LiveCount);

        _spawner.ClearBalls();
        _s.Host.Step();
        Assert.Equal(0, _s.ballCap.LiveCount);
        // Cleared balls must free their places, so a stroke of the same shape elsewhere fills the
        // cap again.
        Assert.Equal(4, Spawn(new Vector3(-2f, 0f, 8f), new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 10f)).Count);
    }

    /// <summary>
    /// Positions pass through a transform and a ray projection, so they are compared by distance
    /// and not for exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
