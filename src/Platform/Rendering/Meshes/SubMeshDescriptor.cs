namespace Platform;

/// <summary>A range of a mesh's index buffer drawn with one material.</summary>
[Serializable]
public struct SubMeshDescriptor
{
    public int IndexStart;
    public int IndexCount;
    public MeshTopology Topology;

    /// <summary>Added to every index of the range before it is used.</summary>
    public int BaseVertex;

    public SubMeshDescriptor(int indexStart, int indexCount, MeshTopology topology = MeshTopology.Triangles, int baseVertex = 0)
    {
        IndexStart = indexStart;
        IndexCount = indexCount;
        Topology = topology;
        BaseVertex = baseVertex;
    }
}
