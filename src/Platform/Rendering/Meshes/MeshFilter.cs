namespace Platform;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> of the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? mesh;

    private bool _ownsMesh;

    /// <summary>The mesh as assigned (possibly shared with other objects).</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: on first access a copy of the shared mesh is made and put in its place.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_ownsMesh && mesh is not null)
                return mesh;
            var copy = new Mesh((mesh?.Name ?? "Mesh") + " (Instance)");
            if (mesh is not null)
            {
                copy.SetVertices(mesh.VertexData);
                copy.SetNormals(mesh.NormalData);
                copy.SetUVs(0, mesh.UvData);
                copy.Colors = mesh.ColorData.ToArray();
                copy.SetIndexBuffer(mesh.IndexData);
                copy.SubMeshCount = mesh.SubMeshCount;
                for (var i = 0; i < mesh.SubMeshCount; i++)
                    copy.SetSubMesh(i, mesh.GetSubMesh(i));
                copy.Bounds = mesh.Bounds;
            }
            mesh = copy;
            _ownsMesh = true;
            return copy;
        }
        set
        {
            mesh = value;
            _ownsMesh = true;
        }
    }
}
