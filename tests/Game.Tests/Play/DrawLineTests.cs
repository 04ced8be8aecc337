/*
 * Drives the drawing component with a scripted pointer and checks the points it keeps, the balls
 * it has spawned and the channels it raises. The constructor lays a drawing area and a button on a
 * canvas, hangs the stroke object under the camera and steps past the first cooldown. Down, Move
 * and Up each set the pointer and then step one frame, so the calls of a test map onto frames one
 * to one. A press adds no point; points come from the moves after it, and the release finishes the
 * stroke. Raised channels land in one journal, which keeps their order.
 */
namespace Pinfall.Game.Tests.Play;

public class DrawLineTests : IDisposable
{
    private const float Cooldown = 0.5f;
    private const float Frame = 0.125f; // exact in binary, so game times compare exactly

    private readonly PlayScene _s = new();
    private readonly Journal _journal;
    private readonly DrawLine _draw;
    private readonly PolylineRenderer _line;
    private readonly BallSpawner _spawner;

    /// <summary>
    /// The stroke object gets its references before World.Add, so its components are complete when
    /// they first run. Init is left to the tests, because without it the first-drawing channel
    /// stays silent.
    /// </summary>
    public DrawLineTests()
    {
        _journal = _s.World.CreateObject("Journal").AddComponent<Journal>();
        var canvas = _s.World.CreateObject("Canvas").AddComponent<Canvas>();
        var area = _s.World.CreateObject("DrawArea", canvas.Transform).AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero;
        // The area spans the full width and the lower 60 percent of the screen, up to y 576 of
        // 960.
        area.AnchorMax = new Vector2(1f, 0.6f);
        area.SizeDelta = Vector2.Zero;
        Button = _s.World.CreateObject("Pause", canvas.Transform).AddComponent<RectTransform>();
        Button.AnchorMin = Button.AnchorMax = new Vector2(0.5f, 0.25f); // (270, 240) on the 540×960 screen
        Button.SizeDelta = new Vector2(100f, 100f);
        Button.SceneObject.AddComponent<Image>();
        Button.SceneObject.AddComponent<Button>();

        var stroke = new SceneObject("Stroke");
        _line = stroke.AddComponent<PolylineRenderer>();
        _line.UseWorldSpace = false;
        _spawner = stroke.AddComponent<BallSpawner>();
        _spawner.lineRenderer = _line;
        _spawner.ballPrefab = _s.BallTemplate;
        _spawner.dolly = _s.World.CreateObject("Dolly").Transform;
        _draw = stroke.AddComponent<DrawLine>();
        _draw.ballSpawner = _spawner;
        _draw.drawArea = area;
        _draw.minDrawInterval = new SharedValue<float> { InitialValue = Cooldown };
        _draw.onFirstDrawing = _journal.Channel("first");
        _draw.onStartDrawing = _journal.Channel("start");
        _draw.onFinishDrawing = _journal.Channel("finish");
        _draw.color = new Gradient(Color.White, Color.Green);
        _s.World.Add(stroke, _s.Camera.Transform);
        // Past the first cooldown, which counts from game time 0, and past the frame that reads the area.
        _s.Host.AdvanceFrames(6, Frame);
    }

    private RectTransform Button { get; }

    public void Dispose() => _s.Dispose();

    private void Down(float x, float y)
    {
        _s.Host.Pointer.Down(x, y);
        _s.Host.Step(Frame);
    }

    private void Move(float x, float y)
    {
        _s.Host.Pointer.Move(x, y);
        _s.Host.Step(Frame);
    }

    private void Up()
    {
        _s.Host.Pointer.Up();
        _s.Host.Step(Frame);
    }

    /// <summary>A stroke across the drawing area: press, then one move per point, then release.</summary>
    private void Draw(params (float X, float Y)[] points)
    {
        Down(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
            Move(x, y);
        Up();
    }

    [Fact]
    public void TheDrawingAreaIsReadInViewportUnitsOnTheSecondFrame()
    {
        Assert.Equal(Vector2.Zero, _draw.drawAreaBotLeft);
        Assert.Equal(1f, _draw.drawAreaTopRight.X, 5);
        Assert.Equal(0.6f, _draw.drawAreaTopRight.Y, 5);
    }

    /// <summary>
    /// Pixels are divided by 540 and 960 and then clamped to 0.01 inside the lower left edges and
    /// 0.005 inside the upper right ones. (600, 900) gives about (1.11, 0.94) and ends at (0.995,
    /// 0.595).
    /// </summary>
    [Theory]
    [InlineData(270f, 200f, 0.5f, 200f / 960f)]
    [InlineData(100f, 500f, 100f / 540f, 500f / 960f)]
    [InlineData(-50f, -50f, 0.01f, 0.01f)] // below and left of the area: 0.01 inside
    [InlineData(600f, 900f, 0.995f, 0.595f)] // above and right: 0.005 inside
    [InlineData(0f, 576f, 0.01f, 0.595f)] // exactly on the corner
    public void ThePointerIsClampedInsideTheAreaAndProjectedOntoThePlaneFacingTheCamera(float x, float y, float vx, float vy)
    {
        // The press lands clear of the button centred at (270, 240), since the press decides
        // whether a stroke starts. The move may then pass over the button.
        Down(270f, 100f);
        Move(x, y);
        var point = _draw.PointsList[^1];

        var viewport = _s.Camera.WorldToViewportPoint(point);
        Assert.Equal(vx, viewport.X, 4);
        Assert.Equal(vy, viewport.Y, 4);
        var cam = _s.Camera.Transform;
        // The with expression binds before the minus. The plane passes through the camera's
        // position dropped to height 0 and has the camera's forward as its normal, so a point on
        // it gives a dot product of 0.
        Assert.Equal(0f, Vector3.Dot(point - cam.Position with { Y = 0f }, cam.Forward), 3);
        var vertex = _line.GetPosition(_line.PositionCount - 1);
        var local = _line.Transform.InverseTransformPoint(point);
        // PointsList holds the world point, while the line's vertex is local and has its Z
        // replaced by a fixed depth.
        Assert.Equal(new Vector3(local.X, local.Y, _draw.lineFixedTargetZ), vertex);
    }

    /// <summary>
    /// The second stroke is pressed one frame, 0.125 s, after the first release and is ignored. The
    /// third is pressed nine frames, 1.125 s, after it and is accepted, but does not raise "first"
    /// again.
    /// </summary>
    [Fact]
    public void AStrokeSpawnsBallsOnReleaseRaisesTheChannelsAndStartsTheCooldown()
    {
        _draw.Init();
        Draw((100f, 100f), (200f, 150f), (300f, 200f), (440f, 300f));
        Assert.Equal(["start", "first", "finish"], _journal.Names);
        Assert.NotEmpty(_spawner.instantiated!);
        Assert.False(_line.Enabled);

        Draw((100f, 100f), (200f, 150f), (300f, 300f)); // inside the cooldown: nothing
        Assert.Equal(["start", "first", "finish"], _journal.Names);

        _s.Host.AdvanceFrames(4, Frame);
        Draw((100f, 400f), (300f, 300f), (400f, 500f));
        Assert.Equal(["start", "first", "finish", "start", "finish"], _journal.Names);
    }

    [Fact]
    public void WithoutInitNoStrokeRaisesTheFirstDrawingChannel()
    {
        Draw((100f, 100f), (300f, 300f));
        Assert.Equal(["start", "finish"], _journal.Names);
    }

    /// <summary>
    /// Down steps a frame itself, so one fewer is advanced beforehand. Four frames make exactly 0.5
    /// s, which is refused; five make 0.625 s, which passes.
    /// </summary>
    [Theory]
    [InlineData(4, true)] // 0.5 s after the release: still inside the cooldown
    [InlineData(5, false)]
    public void AnElapsedTimeEqualToTheIntervalIsStillInsideTheCooldown(int framesAfterRelease, bool ignored)
    {
        Draw((100f, 100f), (300f, 300f));
        _journal.entries.Clear();
        _s.Host.AdvanceFrames(framesAfterRelease - 1, Frame);
        Down(200f, 200f);
        Move(300f, 100f);
        Up();
        Assert.Equal(ignored ? [] : ["start", "finish"], _journal.Names);
    }

    /// <summary>
    /// The press comes 0.125 s after the release and the finger then stays down for 1 s, well past
    /// the cooldown. Acceptance is decided at the press and not reconsidered.
    /// </summary>
    [Fact]
    public void APressDuringTheCooldownDrawsNothingEvenAfterItEnds()
    {
        Draw((100f, 100f), (300f, 300f));
        _journal.entries.Clear();
        Down(200f, 200f);
        for (var i = 0; i < 8; i++)
            Move(200f + i * 20f, 200f);
        Up();
        Assert.Empty(_journal.entries);
    }

    /// <summary>
    /// A y of 800 is 0.83 of the screen height, above the area's limit of 0.6.
    /// </summary>
    [Fact]
    public void APressOutsideTheAreaDrawsNothingEvenWhenTheFingerMovesInside()
    {
        Down(270f, 800f);
        Move(270f, 300f);
        Move(300f, 200f);
        Up();
        Assert.Empty(_journal.entries);
        Assert.Null(_spawner.instantiated);
    }

    /// <summary>
    /// The button lies inside the drawing area, so the area check alone would let this press
    /// through.
    /// </summary>
    [Fact]
    public void APressTakenByAButtonStartsNoStroke()
    {
        Down(270f, 240f);
        Move(100f, 100f);
        Move(400f, 100f);
        Up();
        Assert.Empty(_journal.entries);
        Assert.Null(_spawner.instantiated);
    }

    /// <summary>
    /// Start is raised at the press itself, but finish and the cooldown need at least one point.
    /// That is why a new press on the very next frame is accepted.
    /// </summary>
    [Fact]
    public void APressReleasedOnTheNextFrameAddsNoPointAndFinishesNothing()
    {
        Down(100f, 100f);
        Up();
        Assert.Equal(["start"], _journal.Names);
        Assert.Null(_spawner.instantiated);
        Down(200f, 100f); // no cooldown started
        Assert.Equal(["start", "start"], _journal.Names);
    }

    [Fact]
    public void AStrokeOfOnePointFinishesWithoutBalls()
    {
        _draw.Init();
        Draw((100f, 100f), (150f, 120f));
        Assert.Equal(["start", "first", "finish"], _journal.Names);
        // The list is empty and not null as it is after a stroke that never finished, so the
        // spawner did run but placed nothing.
        Assert.Empty(_spawner.instantiated!);
    }

    [Fact]
    public void TinyMovesAndReturnsOntoAnEarlierPointAddNothing()
    {
        Down(100f, 100f);
        Move(100f, 100f);
        Assert.Single(_draw.PointsList);
        Move(100.01f, 100f); // far less than 0.022 world units
        Assert.Single(_draw.PointsList);
        Move(200f, 100f);
        // The latest point is 100 pixels away, so a check against that one alone would accept this
        // move; earlier points count too.
        Move(100f, 100f); // back onto the first point
        Assert.Equal(2, _draw.PointsList.Count);
        Assert.Equal(2, _line.PositionCount);
    }

    /// <summary>
    /// Two moves leave two points before the camera turns. Once the ray misses, the stroke is over:
    /// turning the camera back and moving on adds nothing, though the release still raises finish.
    /// </summary>
    [Fact]
    public void APointerRayThatMissesThePlaneStopsTheStrokeRedAndKeepsItsPoints()
    {
        Down(100f, 100f);
        Move(150f, 100f);
        Move(200f, 120f);
        var cam = _s.Camera.Transform;
        var pose = cam.Rotation;
        cam.LookAt(cam.Position + new Vector3(0f, 1f, 1f)); // looking up: the plane lies behind the camera
        Move(250f, 150f);
        Assert.False(_draw.IsMousePressed);
        Assert.Equal(Color.Red, _line.StartColor);
        Assert.Equal(Color.Red, _line.EndColor);
        Assert.Equal(2, _draw.PointsList.Count);
        cam.Rotation = pose;
        Move(300f, 150f);
        Assert.Equal(2, _draw.PointsList.Count);
        Up();
        Assert.Equal(["start", "finish"], _journal.Names);
    }
}
