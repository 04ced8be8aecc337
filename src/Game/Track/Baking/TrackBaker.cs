using Platform;
using Varnel.TrackBuilder;

namespace Pinfall.Baking;

/// <summary>Rebuilds a course with its builder and captures what the bake stores: the mesh, the materials, the placed parts and the collider.</summary>
public static class TrackBaker
{
    /// <summary>The group the attached objects go under, as in a baked copy.</summary>
    public const string AttachedGroup = "AttachedObjects";

    /// <summary>
    /// Runs <see cref="TrackBuilder.UpdateTrackMesh"/> on <paramref name="builder"/> and returns its mesh, the
    /// material of each submesh and the parts a baked copy would hold (distributed objects in their groups,
    /// attached objects, the start and ending parts), posed relative to the builder's position, and the collider
    /// built from the mesh (<see cref="CourseCollider"/>). Null when the
    /// builder could not build (its error is logged).
    /// </summary>
    public static StoredTrackMesh? Capture(TrackBuilder builder)
    {
        var before = builder.GetMesh();
        builder.UpdateTrackMesh(ForceHandling.None);
        var mesh = builder.GetMesh();
        if (mesh is null || ReferenceEquals(mesh, before))
            return null;

        var world = builder.World ?? World.Current;
        var renderer = builder.GetComponent<MeshRenderer>();
        var shared = renderer?.SharedMaterials ?? [];
        var materials = new StoredMaterial[mesh.SubMeshCount];
        for (int i = 0; i < materials.Length; i++)
        {
            var m = i < shared.Length ? shared[i] : null;
            materials[i] = m is null ? new StoredMaterial(true, "")
                : ReferenceEquals(world.FindAsset<Material>(m.Name), m) ? new StoredMaterial(true, m.Name)
                : new StoredMaterial(false, m.ShaderName);
        }

        var origin = builder.Transform.Position;
        var parts = new List<StoredPart>();
        void Add(string group, SceneObject? template, Transform? placed)
        {
            if (template.IsAlive() && placed.IsAlive())
                parts.Add(new StoredPart(group, template.Name, placed.Position - origin, placed.Rotation));
        }
        foreach (var distribute in builder.GetComponents<TrackDistribute>())
        {
            foreach (var placed in distribute.Objects)
                Add(distribute.Prefab?.Name ?? "", distribute.Prefab, placed);
        }
        foreach (var attach in builder.GetComponents<TrackAttach>())
            Add(AttachedGroup, attach.ObjectPrefab, attach.Object);
        if (builder.EnableStartSnapping)
            Add("", builder.StartPrefab, builder.StartPart);
        if (builder.EnableEndingSnapping)
            Add("", builder.EndingPrefab, builder.EndingPart);
        return new StoredTrackMesh(mesh, materials, parts, CourseCollider.Build(mesh));
    }
}
