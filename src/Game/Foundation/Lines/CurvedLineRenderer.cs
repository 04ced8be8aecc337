/// <summary>
/// Draws a smooth curve through the positions of the <see cref="CurvedLinePoint"/>s on its object and
/// its active descendants, by feeding the polyline renderer on its object with the points that
/// <see cref="LineSmoother.SmoothLine"/> interpolates. The line is rebuilt only when a point moved.
/// Where gizmos are shown it hands its gizmo settings to the points and, while selected, follows them.
/// </summary>
public class CurvedLineRenderer : Component, IGizmoSource
{
    public float lineSegmentSize = 0.15f;
    public float lineWidth = 0.1f;
    public bool showGizmos = true;
    public float gizmoSize = 0.1f;
    public Color gizmoColor = new(1f, 0f, 0f, 0.5f);

    [NonSerialized] public CurvedLinePoint[] linePoints = [];
    [NonSerialized] public Vector3[] linePositions = [];
    [NonSerialized] public Vector3[] linePositionsOld = [];
    private readonly List<CurvedLinePoint> _found = [];

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddGizmo(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveGizmo(this);

    protected override void Update()
    {
        GetPoints();
        SetPointsToLine();
    }

    /// <summary>Finds the control points below the object, depth first, and reads their world positions.</summary>
    public void GetPoints()
    {
        _found.Clear();
        Collect(SceneObject, _found);
        // The arrays are kept while the number of points stays the same, so a still line allocates nothing.
        if (linePoints.Length != _found.Count)
        {
            linePoints = new CurvedLinePoint[_found.Count];
            linePositions = new Vector3[_found.Count];
        }
        for (var i = 0; i < _found.Count; i++)
        {
            linePoints[i] = _found[i];
            linePositions[i] = _found[i].Transform.Position;
        }
    }

    /// <summary>Rebuilds the polyline when any position differs from the last one built.</summary>
    public void SetPointsToLine()
    {
        if (linePositionsOld.Length != linePositions.Length)
            linePositionsOld = new Vector3[linePositions.Length];
        if (linePositions.AsSpan().SequenceEqual(linePositionsOld))
            return;
        var line = GetComponent<PolylineRenderer>()!;
        var smooth = LineSmoother.SmoothLine(linePositions, lineSegmentSize);
        line.PositionCount = smooth.Length;
        line.SetPositions(smooth);
        line.StartWidth = lineWidth;
        line.EndWidth = lineWidth;
        linePositions.AsSpan().CopyTo(linePositionsOld);
    }

    /// <summary>Hands the gizmo settings to the points and, while the object is selected, follows them.</summary>
    public void DrawGizmos(Gizmos gizmos)
    {
        if (gizmos.Selection == SceneObject)
        {
            GetPoints();
            SetPointsToLine();
        }
        if (linePoints.Length == 0)
            GetPoints();
        foreach (var p in linePoints)
        {
            p.showGizmo = showGizmos;
            p.gizmoSize = gizmoSize;
            p.gizmoColor = gizmoColor;
        }
    }

    private static void Collect(SceneObject obj, List<CurvedLinePoint> found)
    {
        if (!obj.ActiveInHierarchy)
            return;
        obj.GetComponents(found);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            Collect(obj.Transform.GetChild(i).SceneObject, found);
    }
}
