using Platform.Content;

namespace Pinfall.Levels;

/// <summary>
/// A level kept in its own file, read when it is played: <see cref="Load"/> reads the file into the world
/// and gives its template; <see cref="Unload"/> takes out again everything the file made (its templates, its
/// assets and the objects of its "objects" section). A file that does not load, or whose level could not be
/// played to its end (<see cref="LevelRules"/>, a stored course that cannot be used), leaves the world as it
/// was and says why. Made by the level list; a level document cannot hold one.
/// </summary>
[NotAuthored]
public class LevelFileEntry : Component
{
    /// <summary>The level document, relative to <see cref="root"/>, with '/' ("levels/level03.json").</summary>
    public string file = "";

    /// <summary>The folder <see cref="file"/> and the files it names are read from (<see cref="LevelFolder.Resolve"/>); empty for the content folder, another for the player's own levels.</summary>
    public string root = "";

    private SceneObject? _template;
    private IReadOnlyList<SceneObject> _made = [];
    private IReadOnlyList<Asset> _assets = [];

    /// <summary>The loaded template, or null while the file is not loaded.</summary>
    public SceneObject? Template => _template.IsAlive() ? _template : null;

    /// <summary>Why the last <see cref="Load"/> failed, in one line (the first reason), or null after a load that worked.</summary>
    public string? Reason { get; private set; }

    /// <summary>
    /// The level's template, read from the file now if it is not loaded yet; null with
    /// <paramref name="problem"/> naming the file and every error when it does not load. The template is
    /// the file's template named like the level (in any case), or its only template.
    /// </summary>
    public SceneObject? Load(World world, out string? problem)
    {
        var template = Read(world, out problem);
        Reason = problem?.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [_, var first, ..] ? first : problem;
        return template;
    }

    private SceneObject? Read(World world, out string? problem)
    {
        problem = null;
        if (Template is { } loaded)
            return loaded;
        var folder = LevelFolder.Resolve(root, world);
        if (!ContentPaths.TryResolve(folder, file, out var path, out var bad))
        {
            problem = $"{file}: {bad}";
            return null;
        }
        var result = new ContentLoader(world) { LogErrors = false, FilesRoot = folder }.LoadFiles([path], _ => file);
        if (!result.Succeeded)
        {
            problem = $"{file} does not load:\n" + string.Join("\n", result.Errors);
            return null;
        }
        var made = result.Templates.Concat(result.Objects).ToList();
        var name = SceneObject.Name;
        var template = result.Templates.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase))
            ?? (result.Templates.Count == 1 ? result.Templates[0] : null);
        if (template is null)
        {
            problem = $"{file} holds no level template named '{name}'";
            Forget(world, made, result.Assets);
            return null;
        }
        // A level read from elsewhere than the content folder is the player's own: its course comes from there too.
        if (root.Length > 0)
            template.AddComponent<PlayerLevel>().root = root;
        var unplayable = LevelRules.Check(template).ToList();
        foreach (var course in template.GetComponentsInChildren<StoredCourse>(true))
        {
            if (course.CheckStored(world) is { } refused)
                unplayable.Add($"{course.SceneObject.Path}: {refused}");
        }
        if (unplayable.Count > 0)
        {
            problem = $"{file} cannot be played:\n" + string.Join("\n", unplayable);
            Forget(world, made, result.Assets);
            return null;
        }
        _template = template;
        _made = made;
        _assets = result.Assets;
        return template;
    }

    /// <summary>Takes everything the file made out of the world; the next <see cref="Load"/> reads the file again.</summary>
    public void Unload(World world)
    {
        Forget(world, _made, _assets);
        _template = null;
        _made = [];
        _assets = [];
    }

    private static void Forget(World world, IReadOnlyList<SceneObject> objects, IReadOnlyList<Asset> assets)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive())
                world.DestroyImmediate(o);
        }
        foreach (var a in assets)
            world.DestroyImmediate(a);
    }
}
