using Platform;

namespace Varnel.TrackBuilder;

/// <summary>What the bake stores for one course: the track mesh, the material of each submesh, and the parts it places.</summary>
public sealed class StoredTrackMesh
{
    public StoredTrackMesh(Mesh mesh, IReadOnlyList<StoredMaterial> materials, IReadOnlyList<StoredPart> parts)
    {
        Mesh = mesh;
        Materials = materials;
        Parts = parts;
    }

    public Mesh Mesh { get; }

    /// <summary>One entry per submesh, in order.</summary>
    public IReadOnlyList<StoredMaterial> Materials { get; }

    public IReadOnlyList<StoredPart> Parts { get; }
}
