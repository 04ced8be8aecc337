using Platform;

namespace Pinfall.Baking;

/// <summary>What the bake stores for one course: the track mesh, the material of each submesh, the parts it places and its collider.</summary>
public sealed class StoredTrackMesh
{
    public StoredTrackMesh(Mesh mesh, IReadOnlyList<StoredMaterial> materials, IReadOnlyList<StoredPart> parts, StoredCollider? collider = null)
    {
        Mesh = mesh;
        Materials = materials;
        Parts = parts;
        Collider = collider;
    }

    public Mesh Mesh { get; }

    /// <summary>One entry per submesh, in order.</summary>
    public IReadOnlyList<StoredMaterial> Materials { get; }

    public IReadOnlyList<StoredPart> Parts { get; }

    /// <summary>The triangles the course collides with (<see cref="CourseCollider"/>); null in a file stored before colliders were, where the mesh's own triangles collide.</summary>
    public StoredCollider? Collider { get; }
}
