namespace Platform;

/// <summary>How a submesh's indices are read.</summary>
public enum MeshTopology
{
    /// <summary>Every three indices make a triangle, wound clockwise seen from its front.</summary>
    Triangles = 0,
}
