using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// The baked course of a level, shown from the mesh stored with it; nothing is built at run time. On creation
/// it shares the track of <see cref="Source"/> with the <see cref="TrackInfo"/> of its own object, reads
/// <see cref="MeshFile"/>, gives the mesh to the <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> of its
/// "Mesh" child and the stored collider to its <see cref="MeshCollider"/>, and lays out the parts the bake placed. A missing or damaged
/// file is logged as an error naming it, and the course then shows nothing rather than part of a mesh.
/// </summary>
public class StoredCourse : Component
{
    /// <summary>The name of the child that shows the mesh.</summary>
    public const string MeshChild = "Mesh";

    /// <summary>The stored mesh file, relative to the content's levels folder ("course.trackmesh").</summary>
    public string MeshFile = "";

    /// <summary>The track of the level's (inactive) builder object; this course shows and shares it.</summary>
    public TrackInfo? Source;

    /// <summary>The mesh shown, once loaded.</summary>
    public StoredTrackMesh? Stored { get; private set; }

    protected override void Awake()
    {
        ShareTrack();
        Show();
    }

    /// <summary>The full path of <see cref="MeshFile"/> in <paramref name="contentDir"/>, or null with the reason.</summary>
    public string? ResolveMeshFile(string contentDir, out string problem) => StoredMeshPath.Resolve(contentDir, MeshFile, out problem);

    private void ShareTrack()
    {
        if (!Source.IsAlive())
            return;
        var info = GetComponent<TrackInfo>() ?? SceneObject.AddComponent<TrackInfo>();
        info.Track = Source.Track;
    }

    private void Show()
    {
        var world = World!;
        // A player's own level keeps its stored course beside it in the data folder.
        var contentDir = GetComponentInParent<Varnel.LevelManager.PlayerLevel>(true) is { root.Length: > 0 } own ? own.root : world.ContentDir;
        var path = ResolveMeshFile(contentDir, out var problem);
        if (path is null)
        {
            world.Log.Error($"StoredCourse on '{SceneObject.Path}': {problem}; the course is not shown.");
            return;
        }
        var display = StoredMeshPath.LevelsFolder + "/" + MeshFile.Replace('\\', '/');
        try
        {
            Stored = world.GetModule<TrackMeshCache>().Load(path, display);
        }
        catch (TrackMeshFileException e)
        {
            world.Log.Error($"StoredCourse on '{SceneObject.Path}': {e.Message}");
            return;
        }

        var meshObject = Transform.Find(MeshChild)?.SceneObject;
        if (meshObject is null)
        {
            world.Log.Error($"StoredCourse on '{SceneObject.Path}' needs a child named \"{MeshChild}\" with a MeshFilter and a MeshRenderer.");
            return;
        }
        var mesh = Stored.Mesh;
        var filter = meshObject.GetComponent<MeshFilter>() ?? meshObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var renderer = meshObject.GetComponent<MeshRenderer>() ?? meshObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = ResolveMaterials(world, Stored.Materials);
        if (meshObject.GetComponent<MeshCollider>() is { } collider)
        {
            if (Stored.Collider is { } built)
                collider.SetMesh(built.Vertices, built.Triangles);
            else
                collider.SetMesh(mesh.VertexData, SolidTriangles(mesh.IndexData));
        }
        PlaceParts(world, Stored.Parts);
    }

    private Material?[] ResolveMaterials(World world, IReadOnlyList<StoredMaterial> stored)
    {
        var materials = new Material?[stored.Count];
        for (int i = 0; i < stored.Count; i++)
        {
            var m = stored[i];
            if (m.Name.Length == 0)
                continue;
            materials[i] = m.IsAsset ? world.FindAsset<Material>(m.Name) : new Material(m.Name);
            if (materials[i] is null)
                world.Log.Warning($"StoredCourse on '{SceneObject.Path}': no material named '{m.Name}'; submesh {i} draws with the default.");
        }
        return materials;
    }

    // A file stored before colliders were collides with the mesh: the unwritten tail of each profile's
    // indices is degenerate triangles, and the collider gets only real ones.
    private static int[] SolidTriangles(ReadOnlySpan<int> indices)
    {
        var solid = new List<int>(indices.Length);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (a != b && b != c && a != c)
            {
                solid.Add(a);
                solid.Add(b);
                solid.Add(c);
            }
        }
        return [.. solid];
    }

    private void PlaceParts(World world, IReadOnlyList<StoredPart> parts)
    {
        foreach (var part in parts)
        {
            var template = world.Templates.FirstOrDefault(t => t.Name == part.Template);
            if (template is null)
            {
                world.Log.Error($"StoredCourse on '{SceneObject.Path}': the stored part '{part.Template}' names no template; it is left out.");
                continue;
            }
            var parent = Transform;
            if (part.Group.Length > 0)
                parent = Transform.Find(part.Group) ?? world.CreateObject(part.Group, Transform).Transform;
            var copy = Instantiate(template, parent);
            copy.Transform.SetLocalPositionAndRotation(part.Position, part.Rotation);
        }
    }
}
