/// <summary>
/// Turns a finished stroke into a row of balls: simplifies the drawing polyline, projects each vertex
/// from the camera onto the ground plane (lifted by an offset turned with the rig), walks each segment
/// placing a ball wherever no ball is yet, and pushes every new ball along the rig's forward direction.
/// With a <see cref="ballSpacing"/> a long segment is walked a ball's spacing at a time, so a straight
/// stroke throws a full row instead of the few balls the granularity step alone gives it.
/// </summary>
public class BallSpawner : Component
{
    /// <summary>The drawing polyline, whose vertices are local to this object.</summary>
    public PolylineRenderer? lineRenderer;

    /// <summary>Tolerance of the polyline simplification.</summary>
    public float lineSimplifyFactor = 0.3f;

    /// <summary>Radius of the occupancy test; also sets the projection offset at creation.</summary>
    public float ballSize = 0.3f;

    /// <summary>Step factor of the walk: the step of the segment parameter is granularity × segment length.</summary>
    public float granularity = 0.2f;

    /// <summary>
    /// World distance between neighbouring balls along a long segment (0: the granularity step alone).
    /// Candidates are then never farther apart than this nor closer than a quarter of it, and the
    /// occupancy test shrinks so that a neighbour this far away leaves room.
    /// </summary>
    public float ballSpacing;

    /// <summary>Most balls one stroke throws (0: no bound beyond the live-ball cap), so a scribble never floods the frame.</summary>
    public int maxBallsPerStroke;

    /// <summary>The ball template (with <see cref="BallBehaviour"/> and a body, on the ball layer).</summary>
    public SceneObject? ballPrefab;

    /// <summary>The rig: its orientation turns the offset and its forward direction is the push.</summary>
    public Transform? dolly;

    /// <summary>The live-ball cap: candidates beyond it get no ball; the world's shared <see cref="BallCap"/> when there is one.</summary>
    public BallCap? ballCap;

    /// <summary>The balls made from the most recent stroke.</summary>
    public List<SceneObject>? instantiated;

    private Camera? mainCam;
    private Vector3 ballProjectedPosOffset = new(0f, 0.25f, -0.25f);
    private Plane projectPlane;
    private Ray projectRay;

    private Vector3[] _points = [];
    private readonly List<float> _parameters = [];
    private int _spawned;
    private float _occupancyRadius;

    /// <summary>The offset added to every projected point, in the rig's axes.</summary>
    public Vector3 BallProjectedPosOffset => ballProjectedPosOffset;

    /// <summary>How many balls this spawner has made since it was created.</summary>
    public int SpawnedCount => _spawned;

    protected override void Awake()
    {
        mainCam = Camera.Main;
        ballCap = BallCap.Shared(World, ballCap);
        projectPlane = PlaneExtensions.Through(Vector3.UnitY, Vector3.Zero);
        projectRay = default;
        ballProjectedPosOffset = new Vector3(0f, ballSize, -ballSize);
        var ballRadius = ballPrefab.IsAlive() && ballPrefab.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius : 0f;
        _occupancyRadius = OccupancyRadius(ballSize, ballSpacing, ballRadius);
    }

    /// <summary>
    /// Radius of the test for a ball already at a candidate: <paramref name="ballSize"/>, or with a spacing
    /// just small enough that a ball of <paramref name="ballRadius"/> one spacing away does not block it.
    /// </summary>
    internal static float OccupancyRadius(float ballSize, float spacing, float ballRadius)
        => spacing > 0f ? Math.Clamp(spacing * 0.95f - ballRadius, 0.01f, ballSize) : ballSize;

    /// <summary>Lays the balls of the stroke now in <see cref="lineRenderer"/>.</summary>
    public void GranularSpawn()
    {
        instantiated = [];
        mainCam ??= Camera.Main;
        lineRenderer!.Simplify(lineSimplifyFactor);
        var count = Project();
        var layerMask = 1 << ballPrefab!.Layer;
        var forward = dolly!.Forward;
        for (var j = 0; j + 1 < count; j++)
        {
            var a = _points[j];
            var b = _points[j + 1];
            _parameters.Clear();
            CandidateParameters(Vector3.Distance(a, b), granularity, ballSpacing, _parameters);
            foreach (var t in _parameters)
            {
                var position = a + (b - a) * Math.Clamp(t, 0f, 1f);
                if (Physics.CheckSphere(position, _occupancyRadius, layerMask))
                    continue;
                if (ballCap.IsAlive() && !ballCap.HasRoom)
                    return;
                if (maxBallsPerStroke > 0 && instantiated.Count >= maxBallsPerStroke)
                    return;
                var copy = Instantiate(ballPrefab, position, Quaternion.Identity, null);
                copy.GetComponent<BallBehaviour>()!.MoveForward(forward);
                instantiated.Add(copy);
                _spawned++;
            }
        }
    }

    /// <summary>Destroys the balls of the most recent stroke that still exist.</summary>
    public void ClearBalls()
    {
        if (instantiated is null)
            return;
        foreach (var ball in instantiated)
            Destroy(ball);
    }

    /// <summary>
    /// The walk's parameters along a segment of <paramref name="length"/>: 0, step, 2·step … while at most 1,
    /// accumulated in single precision, with step = length × <paramref name="granularity"/>. The step runs
    /// over the parameter, not the distance, so a longer segment gets fewer candidates. A step that is not
    /// positive (a zero-length segment, a zero granularity), or too small to move the sum, would never reach
    /// the end: the walk stops there. A positive <paramref name="spacing"/> keeps the candidates between a
    /// quarter of it and all of it apart in world units, whatever the segment's length.
    /// </summary>
    internal static void CandidateParameters(float length, float granularity, float spacing, List<float> into)
    {
        var step = length * granularity;
        if (spacing > 0f && length > 0f)
            step = Math.Clamp(step, spacing * 0.25f / length, spacing / length);
        for (var t = 0f; t <= 1f; t += step)
        {
            into.Add(t);
            if (!(step > 0f) || t + step == t)
                return;
        }
    }

    /// <summary>Projects the polyline's vertices onto the plane into <see cref="_points"/>; returns how many met it (the others are left out).</summary>
    private int Project()
    {
        var n = lineRenderer!.PositionCount;
        if (_points.Length < n)
            _points = new Vector3[Math.Max(n, _points.Length * 2)];
        n = lineRenderer.GetPositions(_points);
        var camPos = mainCam!.Transform.Position;
        var offset = Vector3.Transform(ballProjectedPosOffset, dolly!.Rotation);
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var w = Transform.TransformPoint(_points[i]);
            projectRay = new Ray(w, Vec.Normalized(w - camPos));
            if (projectPlane.Raycast(projectRay, out var d) && float.IsFinite(d))
                _points[kept++] = projectRay.GetPoint(d) + offset;
        }
        return kept;
    }
}
