/// <summary>A control point of a <see cref="CurvedLineRenderer"/>; shown to authors as a small sphere.</summary>
public class CurvedLinePoint : Component, IGizmoSource
{
    public bool showGizmo = true;
    public float gizmoSize = 0.1f;
    public Color gizmoColor = new(1f, 0f, 0f, 0.5f);

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddGizmo(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveGizmo(this);

    /// <summary>Draws the point's sphere when it is to be shown.</summary>
    public void DrawGizmos(Gizmos gizmos)
    {
        if (showGizmo)
            gizmos.WireSphere(Transform.Position, gizmoSize, gizmoColor);
    }
}
