/// <summary>
/// Shows authors the box collider on its object as a see-through box in <see cref="color"/> with its
/// edges, in the object's local space, always or only while the object is selected. Left empty, the
/// collider is taken from its own object when its values are edited; without one nothing is drawn.
/// </summary>
public class BoxColliderGizmo : Component, IGizmoSource
{
    public BoxCollider? boxCollider;
    public Color color = new(0f, 0f, 0f, 0f);
    public bool OnSelectedOnly;

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddGizmo(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveGizmo(this);

    protected override void OnValidate()
    {
        if (boxCollider is null)
            boxCollider = GetComponent<BoxCollider>();
    }

    /// <summary>Draws the collider's box.</summary>
    public void DrawGizmos(Gizmos gizmos)
    {
        if (!boxCollider.IsAlive() || (OnSelectedOnly && gizmos.Selection != SceneObject))
            return;
        var matrix = Transform.LocalToWorld;
        gizmos.SolidBox(matrix, boxCollider.Center, boxCollider.Size, color);
        gizmos.WireBox(matrix, boxCollider.Center, boxCollider.Size, color.ChangeAlpha(1f));
    }
}
