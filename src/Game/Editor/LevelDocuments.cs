using System.Text.Json;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>The files around a level being edited: the rest of its content, the check and bake before a save, the play-test copy.</summary>
internal static class LevelDocuments
{
    /// <summary>
    /// Checks a level document with the rest of the content in a scratch world, then builds its course there as the bake
    /// tool does. Returns every problem, or the stored mesh and where it goes. A document larger than the game reads
    /// a document of content is refused: it would be written, and then never played.
    /// </summary>
    public static (List<string> Problems, byte[] Mesh, string? MeshPath) CheckAndBake(string contentDir, string root, string file, string levelName, byte[] levelBytes)
    {
        if (levelBytes.Length > ContentLimits.MaxDocumentBytes)
            return ([$"{Display(root, file)}: the level is {levelBytes.Length} bytes, more than the {ContentLimits.MaxDocumentBytes} a level document may have"], [], null);
        using var scratch = new ScratchWorld(contentDir);
        var world = scratch.World;
        var problems = LoadContent(world, contentDir, file);
        if (problems.Count > 0)
            return (problems, [], null);
        var level = new ContentLoader(world) { LogErrors = false, FilesRoot = root }.Load([new ContentSource(Display(root, file), levelBytes)]);
        if (!level.Succeeded)
            return ([.. level.Errors.Select(e => e.ToString())], [], null);
        var template = level.Template(levelName);
        var instance = template is null ? null : world.Instantiate(template, null, null, null);
        var course = instance?.GetComponentInChildren<StoredCourse>(true);
        if (course is null)
            return ([$"{levelName}: the level has no StoredCourse to bake into"], [], null);
        var path = course.ResolveMeshFile(root, out var problem);
        if (path is null)
            return ([$"{levelName}: {problem}"], [], null);
        var builder = course.Source.IsAlive() ? course.Source.GetComponent<TrackBuilder>() : null;
        var stored = builder is null ? null : TrackBaker.Capture(builder);
        if (stored is null)
        {
            var why = world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).LastOrDefault() ?? "the builder made no mesh";
            return ([$"{levelName}: the course does not build: {why}"], [], null);
        }
        return ([], TrackMeshFile.Write(stored), path);
    }

    /// <summary>
    /// Applies the content's settings to <paramref name="world"/> and loads the content a level is checked with
    /// (<see cref="OtherDocuments"/>); every problem, none when all of it loaded.
    /// </summary>
    public static List<string> LoadContent(World world, string contentDir, string file)
    {
        var problems = ContentSettings.Apply(world, contentDir).ToList();
        if (problems.Count > 0)
            return problems;
        var content = new ContentLoader(world) { LogErrors = false, FilesRoot = contentDir }
            .LoadFiles(OtherDocuments(contentDir, file), p => ContentFolder.DisplayName(contentDir, p));
        return [.. content.Errors.Select(e => e.ToString())];
    }

    /// <summary>
    /// The content a level is checked with: every document but the scenes and the levels. Levels are read one at a time,
    /// as the game plays them, so another level of the same name (a player's copy of a shipped one) is no clash.
    /// </summary>
    public static List<string> OtherDocuments(string contentDir, string file)
    {
        var scenes = Path.GetFullPath(Path.Combine(contentDir, "scenes")) + Path.DirectorySeparatorChar;
        var levels = Path.GetFullPath(Path.Combine(contentDir, StoredMeshPath.LevelsFolder)) + Path.DirectorySeparatorChar;
        return [.. ContentFolder.Documents(contentDir).Select(Path.GetFullPath)
            .Where(d => !d.StartsWith(scenes, StringComparison.Ordinal) && !d.StartsWith(levels, StringComparison.Ordinal) && d != file)];
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from))
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public static HashSet<string> TemplateNames(byte[] document)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(document);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("templates", out var templates) && templates.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in templates.EnumerateArray())
                {
                    if (t.ValueKind == JsonValueKind.Object && t.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                        names.Add(n.GetString()!);
                }
            }
        }
        catch (JsonException)
        {
        }
        return names;
    }

    /// <summary>Makes the "LevelSet" list of the content in <paramref name="folder"/> hold only the level of the file levels/<paramref name="level"/>.json; false when there is none.</summary>
    public static bool SetLevelList(string folder, string level)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(folder, "assets"), "*.json"))
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(ContentPaths.ReadFile(file));
            if (root?["assets"] is not System.Text.Json.Nodes.JsonArray assets)
                continue;
            var list = assets.OfType<System.Text.Json.Nodes.JsonObject>().FirstOrDefault(a => (string?)a["name"] == "LevelSet");
            if (list is null)
                continue;
            list.Remove("items");
            list["levels"] = new System.Text.Json.Nodes.JsonArray(level);
            File.WriteAllText(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        return false;
    }

    public static string Display(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
