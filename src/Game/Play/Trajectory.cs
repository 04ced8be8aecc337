/// <summary>
/// Previews the ballistic arc of an object launched at <see cref="speed"/> and <see cref="angle"/> under the
/// world's gravity: a polyline plus a row of dots that fade along it. The arc lies in the component's local
/// frame (from the origin, up along +y and forward along +z) and runs to the range on level ground; the
/// dots are placed under this object's parent with those coordinates, so the component sits at its
/// parent's origin. While the preview may show and the polyline is enabled, the arc follows the settings
/// every frame; once the polyline is disabled the dots are hidden.
/// </summary>
public class Trajectory : Component
{
    /// <summary>Segments of the arc; the arc has this many + 1 points.</summary>
    public int resolution = 10;

    /// <summary>Launch speed, world units per second.</summary>
    public float speed = 10f;

    /// <summary>Launch angle above the horizontal, degrees.</summary>
    public float angle = 30f;

    /// <summary>The polyline of this object, found on the first frame.</summary>
    public PolylineRenderer? lineRenderer;

    /// <summary>Whether the preview may show at all.</summary>
    public bool isTrajectoryVisible;

    /// <summary>Alpha lost from one dot to the next.</summary>
    public SharedValue<float>? deltaTransparencyTrajectory;

    /// <summary>The lowest alpha a dot gets.</summary>
    public SharedValue<float>? maxTransparencyTrajectory;

    /// <summary>Uniform local scale of every dot.</summary>
    public SharedValue<float>? dotRadiusTrajectory;

    /// <summary>The pool of dots, one per arc point; it only grows.</summary>
    public List<SceneObject> dotsGO = [];

    /// <summary>One dot, with a mesh renderer.</summary>
    public SceneObject? dotPrefab;

    private const float DegreesToRadians = 0.017453292f;
    private Vector3[] _vertices = [];

    protected override void Start() => lineRenderer = GetComponent<PolylineRenderer>();

    protected override void Update()
    {
        if (isTrajectoryVisible && lineRenderer!.Enabled)
            RenderArc(speed, angle, resolution);
        else if (isTrajectoryVisible && !lineRenderer!.Enabled)
        {
            foreach (var dot in dotsGO)
                dot.SetActive(false);
        }
    }

    /// <summary>Enables the polyline when the preview may show, disables it otherwise.</summary>
    public void ShowTrajectory() => lineRenderer!.Enabled = isTrajectoryVisible;

    /// <summary>Disables the polyline; its dots are hidden on the next frame.</summary>
    public void HideTrajectory() => lineRenderer!.Enabled = false;

    /// <summary>
    /// The launch velocity in world axes: <see cref="speed"/> × (0, sin θ, cos θ) for an angle between 0°
    /// and 90°; straight up or down when the range is 0 (an angle at or below 0° gives the zero vector at 0°).
    /// </summary>
    public Vector3 GetLaunchVelocity()
    {
        var theta = angle * DegreesToRadians;
        var gravity = -Physics.Gravity.Y;
        var range = TrajectoryDistance(speed, theta, gravity, 0f);
        var d = Vec.Normalized(new Vector3(0f, 0f, 1f) * range);
        return speed * Vec.Normalized(new Vector3(d.X, MathF.Tan(theta), d.Z));
    }

    /// <summary>
    /// Lays out the arc of <paramref name="numberOfLines"/> segments up to its range on level ground, hands
    /// it to the polyline and places one dot per point, each fading by the delta down to the floor. Points
    /// that are not finite numbers (no gravity, no segments) are left out.
    /// </summary>
    public void RenderArc(float speed, float angle, int numberOfLines)
    {
        var n = Math.Max(0, numberOfLines);
        var theta = angle * DegreesToRadians;
        var gravity = -Physics.Gravity.Y;
        var range = TrajectoryDistance(speed, theta, gravity, 0f);
        var horizontal = this.speed * MathF.Cos(theta);
        if (_vertices.Length < n + 1)
            _vertices = new Vector3[n + 1];
        var count = 0;
        for (var i = 0; i <= n; i++)
        {
            var h = range * i / n;
            var vertex = new Vector3(0f, h * MathF.Tan(theta) - gravity * h * h / (2f * horizontal * horizontal), h);
            if (float.IsFinite(vertex.Y) && float.IsFinite(vertex.Z))
                _vertices[count++] = vertex;
        }
        lineRenderer!.SetPositions(_vertices.AsSpan(0, count));
        PlaceDots(count);
    }

    /// <summary>
    /// The horizontal distance at which an arc launched at <paramref name="speed"/> and
    /// <paramref name="angle"/> (radians) under <paramref name="gravity"/> (positive downwards) comes back
    /// to <paramref name="initialHeight"/> below the launch point.
    /// </summary>
    public float TrajectoryDistance(float speed, float angle, float gravity, float initialHeight)
    {
        var up = speed * MathF.Sin(angle);
        return speed * MathF.Cos(angle) / gravity * (up + MathF.Sqrt(2f * gravity * initialHeight + up * up));
    }

    private void PlaceDots(int count)
    {
        var delta = deltaTransparencyTrajectory!.Value;
        var floor = maxTransparencyTrajectory!.Value;
        var radius = dotRadiusTrajectory!.Value;
        var parent = Transform.Parent;
        var alpha = delta + 1f;
        for (var i = 0; i < count; i++)
        {
            alpha -= delta;
            if (alpha < floor)
                alpha = floor;
            if (i >= dotsGO.Count)
                dotsGO.Add(Instantiate(dotPrefab!));
            var dot = dotsGO[i];
            dot.Transform.SetParent(parent, worldPositionStays: false);
            dot.Transform.LocalPosition = _vertices[i];
            dot.Transform.LocalScale = new Vector3(radius, radius, radius);
            var material = dot.GetComponent<MeshRenderer>()!.Material;
            var color = material.Color;
            color.A = alpha;
            material.Color = color;
            dot.SetActive(true);
        }
    }
}
