using Platform;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Baking;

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

    /// <summary>
    /// What keeps this course from being shown, checked before its level is played: a stored mesh that exists
    /// but cannot be used (not a regular file, damaged, over a limit), or parts that lead back to a level or
    /// make too many objects. Null when nothing does; a mesh that is missing or not named (or named outside
    /// the levels folder) is reported when the course is shown, which then shows nothing.
    /// </summary>
    public string? CheckStored(World world)
    {
        var path = ResolveMeshFile(MeshRoot(world), out _);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            var stored = world.GetModule<TrackMeshCache>().Load(path, Display);
            return PartsProblem(Templates(world), stored.Parts);
        }
        catch (TrackMeshFileException e)
        {
            return e.Message;
        }
    }

    private string Display => StoredMeshPath.LevelsFolder + "/" + MeshFile.Replace('\\', '/');

    // A player's own level keeps its stored course beside it in the data folder.
    private string MeshRoot(World world) => LevelFolder.Of(this, world);

    private void Show()
    {
        var world = World!;
        var path = ResolveMeshFile(MeshRoot(world), out var problem);
        if (path is null)
        {
            world.Log.Error($"StoredCourse on '{SceneObject.Path}': {problem}; the course is not shown.");
            return;
        }
        try
        {
            Stored = world.GetModule<TrackMeshCache>().Load(path, Display);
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
                world.Log.DeveloperWarning($"StoredCourse on '{SceneObject.Path}': no material named '{m.Name}'; submesh {i} draws with the default.");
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

    /// <summary>
    /// Why the parts cannot be placed, or null: a part whose template holds a stored course (a level: placing
    /// it would place its parts, its own level's among them, without end), or parts that together make more
    /// objects than one document may.
    /// </summary>
    private static string? PartsProblem(Dictionary<string, SceneObject> templates, IReadOnlyList<StoredPart> parts)
    {
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        long made = 0;
        foreach (var part in parts)
        {
            if (!sizes.TryGetValue(part.Template, out var size))
            {
                if (!templates.TryGetValue(part.Template, out var template))
                    size = 0;
                else if (template.GetComponentInChildren<StoredCourse>(true) is not null)
                    return $"the stored part '{part.Template}' is a level (it holds a stored course); a part cannot lead to a level";
                else
                    size = Count(template);
                sizes[part.Template] = size;
            }
            made += size;
            if (made > ContentLimits.MaxObjects)
                return "its parts make " + ContentLimits.Over(ContentLimits.MaxObjects, "objects", nameof(ContentLimits.MaxObjects));
        }
        return null;
    }

    private static Dictionary<string, SceneObject> Templates(World world)
    {
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var t in world.Templates)
        {
            if (!t.IsDestroyed)
                byName.TryAdd(t.Name, t);
        }
        return byName;
    }

    private static int Count(SceneObject o)
    {
        var n = 1;
        for (var i = 0; i < o.Transform.ChildCount; i++)
            n += Count(o.Transform.GetChild(i).SceneObject);
        return n;
    }

    private void PlaceParts(World world, IReadOnlyList<StoredPart> parts)
    {
        var templates = Templates(world);
        if (PartsProblem(templates, parts) is { } problem)
        {
            world.Log.Error($"StoredCourse on '{SceneObject.Path}': {Display}: {problem}; no part is placed.");
            return;
        }
        Dictionary<string, int>? missing = null;
        foreach (var part in parts)
        {
            if (!templates.TryGetValue(part.Template, out var template))
            {
                missing ??= new Dictionary<string, int>(StringComparer.Ordinal);
                missing[part.Template] = missing.GetValueOrDefault(part.Template) + 1;
                continue;
            }
            var parent = Transform;
            if (part.Group.Length > 0)
                parent = Transform.Find(part.Group) ?? world.CreateObject(part.Group, Transform).Transform;
            var copy = Instantiate(template, parent);
            copy.Transform.SetLocalPositionAndRotation(part.Position, part.Rotation);
        }
        // One line for each name, however many parts carry it.
        foreach (var (name, count) in missing ?? [])
            world.Log.Error($"StoredCourse on '{SceneObject.Path}': {count} stored part{(count == 1 ? "" : "s")} name '{name}', which names no template; left out.");
    }
}
