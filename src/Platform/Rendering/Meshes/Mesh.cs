using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles to draw: vertex positions, normals, texture coordinates and colours, 32-bit indices, and
/// submeshes (index ranges, one material each). Triangles are wound clockwise seen from their front,
/// in the left-handed world. Indices that point past the vertices are refused with an error, and a
/// mesh whose data do not fit together is never drawn.
/// </summary>
public sealed class Mesh : Asset
{
    [SerializeField] private Vector3[] vertices = [];
    [SerializeField] private Vector3[] normals = [];
    [SerializeField] private Vector2[] uv = [];
    [SerializeField] private Color[] colors = [];
    [SerializeField] private int[] indices = [];
    [SerializeField] private SubMeshDescriptor[] subMeshes = [];
    [SerializeField] private Bounds bounds;
    [SerializeField] private Mesh? lowDetail;
    [SerializeField] private float lowDetailDistance;

    private int _validatedVersion = -1;
    private string? _invalidReason;

    /// <summary>The version whose fault the renderer has already logged, so each fault is reported once.</summary>
    internal int ReportedFaultVersion = -1;

    public Mesh()
    {
        Name = "Mesh";
    }

    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>Counts changes, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>A copy of the positions; setting replaces them.</summary>
    public Vector3[] Vertices
    {
        get => [.. vertices];
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => [.. normals];
        set => SetNormals(value);
    }

    /// <summary>Texture coordinates of channel 0.</summary>
    public Vector2[] Uv
    {
        get => [.. uv];
        set => SetUVs(0, value);
    }

    /// <summary>Vertex colours (empty means white).</summary>
    public Color[] Colors
    {
        get => [.. colors];
        set
        {
            colors = [.. value];
            Changed();
        }
    }

    /// <summary>Every index of every submesh, as stored (without base vertices); setting makes one submesh of triangles.</summary>
    public int[] Triangles
    {
        get => [.. indices];
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Positions, normals, texture coordinates and indices as read-only spans (no copies), for the graphics backend.</summary>
    public ReadOnlySpan<Vector3> VertexData => vertices;
    public ReadOnlySpan<Vector3> NormalData => normals;
    public ReadOnlySpan<Vector2> UvData => uv;
    public ReadOnlySpan<Color> ColorData => colors;
    public ReadOnlySpan<int> IndexData => indices;

    /// <summary>The bounding box in the mesh's own space, as last recomputed or set.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    /// <summary>
    /// A coarser version of this mesh (same submeshes, fewer triangles) drawn instead where the object
    /// is farther from the camera than <see cref="LowDetailDistance"/>; none: always this mesh.
    /// </summary>
    public Mesh? LowDetail
    {
        get => lowDetail;
        set => lowDetail = ReferenceEquals(value, this) ? null : value;
    }

    /// <summary>Distance along the camera's view beyond which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailDistance
    {
        get => lowDetailDistance;
        set => lowDetailDistance = value;
    }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref subMeshes, value);
            Changed();
        }
    }

    public SubMeshDescriptor GetSubMesh(int index) => subMeshes[index];

    /// <summary>Sets the index range of a submesh; a range outside the index buffer is refused with an error.</summary>
    public void SetSubMesh(int index, SubMeshDescriptor descriptor)
    {
        if ((uint)index >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Name}' has {subMeshes.Length} submeshes.");
        if (descriptor.IndexStart < 0 || descriptor.IndexCount < 0 || descriptor.IndexStart + descriptor.IndexCount > indices.Length)
        {
            Log.Error($"Mesh '{Name}': submesh {index} covers indices {descriptor.IndexStart}…{descriptor.IndexStart + descriptor.IndexCount - 1}, outside the {indices.Length} indices; it is refused.");
            return;
        }
        if (!CheckRange(indices.AsSpan(descriptor.IndexStart, descriptor.IndexCount), descriptor.BaseVertex, descriptor.IndexStart))
            return;
        subMeshes[index] = descriptor;
        Changed();
    }

    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        vertices = positions.ToArray();
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        normals = values.ToArray();
        Changed();
    }

    /// <summary>Sets texture coordinates; only channel 0 exists.</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values)
    {
        if (channel != 0)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Meshes have one texture-coordinate channel, 0.");
        uv = values.ToArray();
        Changed();
    }

    /// <summary>
    /// Replaces the whole index buffer (32-bit). Submeshes keep their ranges; set them afterwards (a mesh without
    /// submeshes gets one covering every index). An
    /// index outside the vertices is refused with an error and the old indices stay.
    /// </summary>
    public void SetIndexBuffer(ReadOnlySpan<int> values)
    {
        if (!CheckRange(values, 0, 0))
            return;
        indices = values.ToArray();
        if (subMeshes.Length == 0)
            subMeshes = [new SubMeshDescriptor(0, indices.Length)];
        Changed();
    }

    /// <summary>Replaces the triangles of one submesh (the index buffer is rebuilt around them).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, int baseVertex = 0)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
        {
            if (subMesh != subMeshes.Length)
                throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {subMeshes.Length} submeshes.");
            Array.Resize(ref subMeshes, subMesh + 1);
        }
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh '{Name}': {triangles.Length} triangle indices is not a multiple of 3; they are refused.");
            return;
        }
        if (!CheckRange(triangles, baseVertex, 0))
            return;
        // Rebuild the buffer with the submeshes laid out one after another in order.
        var total = triangles.Length;
        for (var i = 0; i < subMeshes.Length; i++)
        {
            if (i != subMesh)
                total += subMeshes[i].IndexCount;
        }
        var rebuilt = new int[total];
        var next = 0;
        for (var i = 0; i < subMeshes.Length; i++)
        {
            var d = subMeshes[i];
            var source = i == subMesh ? triangles : indices.AsSpan(d.IndexStart, d.IndexCount);
            source.CopyTo(rebuilt.AsSpan(next));
            subMeshes[i] = i == subMesh
                ? new SubMeshDescriptor(next, triangles.Length, MeshTopology.Triangles, baseVertex)
                : d with { IndexStart = next };
            next += source.Length;
        }
        indices = rebuilt;
        Changed();
    }

    /// <summary>The indices of one submesh (without its base vertex).</summary>
    public int[] GetIndices(int subMesh)
    {
        var d = subMeshes[subMesh];
        return indices.AsSpan(d.IndexStart, d.IndexCount).ToArray();
    }

    /// <summary>Removes all vertices, indices and submeshes.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        indices = [];
        subMeshes = [];
        bounds = default;
        Changed();
    }

    /// <summary>Recomputes smooth normals from the triangles (each face weighted by its area).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var d in subMeshes)
        {
            for (var i = d.IndexStart; i + 2 < d.IndexStart + d.IndexCount; i += 3)
            {
                int a = indices[i] + d.BaseVertex, b = indices[i + 1] + d.BaseVertex, c = indices[i + 2] + d.BaseVertex;
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length)
                    continue;
                // Clockwise seen from the front in the left-handed world: (b − a) × (c − a) points out of the front.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
        {
            var normal = Vec.Normalized(n[i]);
            n[i] = normal == Vector3.Zero ? Vector3.UnitY : normal;
        }
        normals = n;
        Changed();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// True when every index of every submesh points at a vertex and the other vertex streams match the
    /// positions in length; otherwise <paramref name="reason"/> says what is wrong.
    /// </summary>
    public bool IsDrawable(out string? reason)
    {
        if (_validatedVersion != Version)
        {
            _validatedVersion = Version;
            _invalidReason = Validate();
        }
        reason = _invalidReason;
        return reason is null;
    }

    protected internal override void OnLoaded() => Changed();

    private string? Validate()
    {
        if (normals.Length != 0 && normals.Length != vertices.Length)
            return $"it has {normals.Length} normals for {vertices.Length} vertices";
        if (uv.Length != 0 && uv.Length != vertices.Length)
            return $"it has {uv.Length} texture coordinates for {vertices.Length} vertices";
        if (colors.Length != 0 && colors.Length != vertices.Length)
            return $"it has {colors.Length} colours for {vertices.Length} vertices";
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var d = subMeshes[s];
            if (d.IndexStart < 0 || d.IndexCount < 0 || d.IndexStart + d.IndexCount > indices.Length)
                return $"submesh {s} lies outside the {indices.Length} indices";
            for (var i = d.IndexStart; i < d.IndexStart + d.IndexCount; i++)
            {
                var v = indices[i] + d.BaseVertex;
                if ((uint)v >= (uint)vertices.Length)
                    return $"index {indices[i]} at position {i} is out of range for {vertices.Length} vertices";
            }
        }
        return null;
    }

    private bool CheckRange(ReadOnlySpan<int> values, int baseVertex, int offset)
    {
        for (var i = 0; i < values.Length; i++)
        {
            var v = values[i] + baseVertex;
            if ((uint)v >= (uint)vertices.Length)
            {
                Log.Error($"Mesh '{Name}': index {values[i]} at position {i + offset} is out of range for {vertices.Length} vertices; the indices are refused.");
                return false;
            }
        }
        return true;
    }

    private void Changed() => Version++;
}
