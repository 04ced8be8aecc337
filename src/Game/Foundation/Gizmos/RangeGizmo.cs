/// <summary>
/// Shows authors a radius as a circle in <see cref="gizmoColor"/> around its object, in the
/// horizontal plane. Where gizmos are not shown (the game without debug drawing) it removes itself at
/// creation; its object stays.
/// </summary>
public class RangeGizmo : Component, IGizmoSource
{
    public ValueRef<float> range = new();
    public Color gizmoColor = new(0f, 0f, 0f, 0f);

    protected override void Awake()
    {
        if (!World!.GetModule<RenderModule>().ShowGizmos)
            Destroy(this);
    }

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddGizmo(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveGizmo(this);

    /// <summary>Draws the circle.</summary>
    public void DrawGizmos(Gizmos gizmos) => gizmos.WireCircle(Transform.Position, Vector3.UnitY, range?.Value ?? 0f, gizmoColor);
}
