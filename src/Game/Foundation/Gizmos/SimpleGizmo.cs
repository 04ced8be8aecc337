/// <summary>Shows authors a see-through cube of <see cref="size"/> in <see cref="color"/>, with its edges, centred on its object in local space.</summary>
public class SimpleGizmo : Component, IGizmoSource
{
    public Color color = new(0f, 0f, 0f, 0f);
    public Vector3 size = Vector3.One;

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddGizmo(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveGizmo(this);

    /// <summary>Draws the cube.</summary>
    public void DrawGizmos(Gizmos gizmos)
    {
        var matrix = Transform.LocalToWorld;
        gizmos.SolidBox(matrix, Vector3.Zero, size, color);
        gizmos.WireBox(matrix, Vector3.Zero, size, color.ChangeAlpha(1f));
    }
}
