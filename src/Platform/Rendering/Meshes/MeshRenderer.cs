namespace Platform;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object, submesh i with material slot i.
/// Renderers that share a mesh, a shader and the same material settings are drawn in one instanced
/// call, each with its own colour ("_Color" × "_Tint") and per-instance floats.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh filter of the same object, found on first use.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The world-space bounding box of the drawn mesh (empty without a mesh).</summary>
    public Bounds Bounds => Filter?.SharedMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);
}
