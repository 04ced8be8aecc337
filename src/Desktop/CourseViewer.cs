using System.Numerics;
using Platform;
using Platform.Content;

namespace Pinfall.Desktop;

/// <summary>
/// Shows a course level on its own (<c>--level NAME</c> naming a level document that holds a stored course):
/// the content without its scenes, the level instantiated, and a camera over the course. Until the game's
/// own scene flow runs a level, this is how a baked course is looked at.
/// </summary>
public static class CourseViewer
{
    /// <summary>True when <paramref name="level"/> named a course level and it was shown in <paramref name="world"/>.</summary>
    public static bool TryShow(World world, string contentDir, string? level)
    {
        if (string.IsNullOrEmpty(level))
            return false;
        var file = Path.Combine(contentDir, StoredMeshPath.LevelsFolder, level + ".json");
        if (!File.Exists(file))
            return false;
        var scenes = Path.GetFullPath(Path.Combine(contentDir, "scenes")) + Path.DirectorySeparatorChar;
        var documents = ContentFolder.Documents(contentDir).Where(d => !Path.GetFullPath(d).StartsWith(scenes, StringComparison.Ordinal)).ToList();
        var load = new ContentLoader(world) { FilesRoot = contentDir }.LoadFiles(documents, p => ContentFolder.DisplayName(contentDir, p));
        if (!load.Succeeded)
            return false;
        var template = world.Templates.FirstOrDefault(t => t.GetComponentInChildren<StoredCourse>(true) is not null
            && string.Equals(t.Name, level, StringComparison.OrdinalIgnoreCase));
        if (template is null)
            return false;
        var instance = EngineObject.Instantiate(template);
        var course = instance.GetComponentInChildren<StoredCourse>(true)!;
        var bounds = course.Stored?.Mesh.Bounds ?? new Bounds(Vector3.Zero, Vector3.One * 10f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var centre = bounds.Center;
        camera.Transform.Position = centre + new Vector3(-0.1f, 1.05f, -0.4f) * MathF.Max(bounds.Size.X, bounds.Size.Z);
        camera.Transform.LookAt(centre - new Vector3(0f, 0f, bounds.Size.Z * 0.08f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.FarClipPlane = 400f;
        return true;
    }
}
