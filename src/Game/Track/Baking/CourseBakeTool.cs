/*
 * Turns each level's track into mesh bytes and either writes them to disk or compares them with
 * the bytes already there. All entry points go through the first Rebuild, which loads the content
 * once and returns one Course per course template, or null after writing the load errors. Store
 * then writes the results, while Problems only reads and compares. A level that fails carries its
 * reason in its Course instead of throwing, so one bad level does not hide the state of the
 * others.
 */
using System.Text.Json;
using Platform;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Baking;

/// <summary>
/// The bake commands: rebuild the course of each level with its track builder, in a scratch world, and store
/// the result next to the level (<c>--bake FILE</c>, <c>--bake-all</c>), or compare it with what is stored
/// (<c>--bake-all --check</c>, and <c>--validate</c>). A level document is a course when one of its templates
/// holds a <see cref="StoredCourse"/>.
/// </summary>
public static class CourseBakeTool
{
    /// <summary>Bakes the levels of one level document. Returns 0, or 1 when anything could not be baked.</summary>
    public static int Bake(string contentDir, string levelFile, TextWriter output, TextWriter errors)
    {
        // Both sides are compared as full paths, so a relative argument matches the same document.
        // The folder directly above the file must also bear the levels folder's name, which turns
        // away templates and scenes that are content documents too.
        var full = Path.GetFullPath(levelFile);
        if (!ContentFolder.Documents(contentDir).Any(d => Path.GetFullPath(d) == full)
            || Path.GetFileName(Path.GetDirectoryName(full)) != StoredMeshPath.LevelsFolder)
        {
            errors.WriteLine($"error: '{levelFile}' is not a level document in {Path.Combine(contentDir, StoredMeshPath.LevelsFolder)}");
            return 1;
        }
        return Store(Rebuild(contentDir, [full], errors), contentDir, output, errors);
    }

    /// <summary>Bakes every level, or with <paramref name="check"/> only compares; returns 1 naming each level whose stored mesh differs.</summary>
    public static int BakeAll(string contentDir, bool check, TextWriter output, TextWriter errors)
    {
        var courses = Rebuild(contentDir, LevelDocuments(contentDir), errors);
        // Rebuild has already written why the content did not load, so nothing is added here.
        if (courses is null)
            return 1;
        if (!check)
            return Store(courses, contentDir, output, errors);
        var problems = Problems(courses);
        foreach (var p in problems)
            errors.WriteLine("error: " + p);
        if (problems.Count == 0)
            output.WriteLine($"stored meshes ok: {courses.Count} course{(courses.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Every level whose stored mesh is missing, damaged or differs from a fresh build, one message each.</summary>
    public static IReadOnlyList<string> Check(string contentDir, TextWriter errors)
    {
        var courses = Rebuild(contentDir, LevelDocuments(contentDir), errors);
        // A failed load gives one message rather than an empty list, which a caller would read as
        // every mesh being up to date.
        return courses is null ? ["the stored course meshes could not be checked: the content does not load"] : Problems(courses);
    }

    /// <summary>
    /// Either Problem is set and Fresh is null, or Problem is null and both MeshPath and Fresh are
    /// set. MeshPath is also null when the course's file name could not be resolved, so look at
    /// Problem before using either.
    /// </summary>
    private sealed record Course(string Level, string Display, string? MeshPath, byte[]? Fresh, string? Problem, double BuildMs = 0);

    private static IEnumerable<string> LevelDocuments(string contentDir)
    {
        // The closing separator keeps a sibling folder whose name merely begins the same way from
        // matching the prefix.
        var levels = Path.GetFullPath(Path.Combine(contentDir, StoredMeshPath.LevelsFolder)) + Path.DirectorySeparatorChar;
        return ContentFolder.Documents(contentDir).Select(Path.GetFullPath).Where(d => d.StartsWith(levels, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives at most one message per course: the first test that fails ends the checks for it.
    /// </summary>
    private static List<string> Problems(List<Course> courses)
    {
        var problems = new List<string>();
        foreach (var c in courses)
        {
            if (c.Problem is not null)
            {
                problems.Add($"{c.Level}: {c.Problem}");
                continue;
            }
            if (!File.Exists(c.MeshPath))
            {
                problems.Add($"{c.Level}: its stored mesh {c.Display} is missing; bake it with --bake");
                continue;
            }
            byte[] stored;
            try
            {
                stored = Platform.Content.ContentPaths.ReadFile(c.MeshPath!);
                // The parsed result is dropped; the call is made for its exception, so that a
                // damaged file is reported as damaged and not as stale.
                TrackMeshFile.Read(stored, c.Display);
            }
            catch (IOException e)
            {
                problems.Add($"{c.Level}: its stored mesh {c.Display} cannot be read: {e.Message}");
                continue;
            }
            catch (TrackMeshFileException e)
            {
                problems.Add($"{c.Level}: {e.Message}");
                continue;
            }
            // The comparison is byte for byte, so any change in what TrackMeshFile.Write emits
            // makes stored meshes stale even if their tracks did not change.
            if (!stored.AsSpan().SequenceEqual(c.Fresh))
                problems.Add($"{c.Level}: its stored mesh {c.Display} is stale (it differs from a fresh build of its track); bake it again with --bake");
        }
        return problems;
    }

    private static int Store(List<Course>? courses, string contentDir, TextWriter output, TextWriter errors)
    {
        if (courses is null)
            return 1;
        int failed = 0;
        foreach (var c in courses)
        {
            if (c.Problem is not null)
            {
                errors.WriteLine($"error: {c.Level}: {c.Problem}");
                failed++;
                continue;
            }
            // The bytes go to a temporary file in the same folder, which then replaces the mesh,
            // so a write that fails halfway leaves the earlier mesh whole. A course with a problem
            // never gets here and keeps its old file.
            var temp = c.MeshPath + ".tmp";
            File.WriteAllBytes(temp, c.Fresh!);
            File.Move(temp, c.MeshPath!, overwrite: true);
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"baked {c.Level} -> {c.Display} ({c.Fresh!.Length} bytes, built in {c.BuildMs:0.##} ms)"));
        }
        // Having nothing to bake counts as success and returns 0.
        if (courses.Count == 0)
            output.WriteLine("no course to bake");
        return failed == 0 ? 0 : 1;
    }

    // Loads the content (without the scenes) into a scratch world, instantiates each course level of the given
    // documents and rebuilds its track. Null when the content does not load.
    private static List<Course>? Rebuild(string contentDir, IEnumerable<string> levelFiles, TextWriter errors)
    {
        using var scratch = new ScratchWorld(contentDir);
        var world = scratch.World;
        // Settings problems are written out but do not stop the rebuild or change the exit code.
        foreach (var problem in ContentSettings.Apply(world, contentDir))
            errors.WriteLine("error: " + problem);
        var scenes = Path.GetFullPath(Path.Combine(contentDir, "scenes")) + Path.DirectorySeparatorChar;
        var documents = ContentFolder.Documents(contentDir).Where(d => !Path.GetFullPath(d).StartsWith(scenes, StringComparison.Ordinal)).ToList();
        var load = new ContentLoader(world) { LogErrors = false, FilesRoot = contentDir }.LoadFiles(documents, p => ContentFolder.DisplayName(contentDir, p));
        if (!load.Succeeded)
        {
            foreach (var e in load.Errors)
                errors.WriteLine("error: " + e);
            return null;
        }

        var courses = new List<Course>();
        foreach (var file in levelFiles)
        {
            var level = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            // The world holds the templates of all loaded documents together, so the names are
            // read again from this file to tell which ones belong to this level.
            foreach (var name in TemplateNames(file))
            {
                var template = world.Templates.FirstOrDefault(t => t.Name == name);
                if (template?.GetComponentInChildren<StoredCourse>(true) is null)
                    continue;
                // The track is built on a copy, which is destroyed before the next course is
                // built. The Course keeps only strings and bytes, so it outlives both the copy and
                // the scratch world.
                var instance = EngineObject.Instantiate(template);
                courses.Add(Rebuild(world, contentDir, level, instance.GetComponentInChildren<StoredCourse>(true)!));
                EngineObject.DestroyImmediate(instance);
            }
        }
        return courses;
    }

    private static Course Rebuild(World world, string contentDir, string level, StoredCourse course)
    {
        var display = StoredMeshPath.LevelsFolder + "/" + course.MeshFile.Replace('\\', '/');
        var path = course.ResolveMeshFile(contentDir, out var problem);
        if (path is null)
            return new Course(level, display, null, null, problem);
        var builder = course.Source.IsAlive() ? course.Source.GetComponent<TrackBuilder>() : null;
        if (builder is null)
            return new Course(level, display, path, null, "its StoredCourse has no Source with a TrackBuilder to build from");
        // Creating the instance may already have logged errors, for example that the mesh is
        // missing before a first bake. Counting the entries here lets a failed build be explained
        // only by what is logged after this point: with 3 entries now, the search starts at the
        // fourth.
        int logged = world.Log.Entries.Count;
        var stored = TrackBaker.Capture(builder);
        if (stored is null)
        {
            // The last error logged during the build is taken as the reason, with a general text
            // when there was none.
            var why = world.Log.Entries.Skip(logged).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).LastOrDefault() ?? "the builder made no mesh";
            return new Course(level, display, path, null, why);
        }
        return new Course(level, display, path, TrackMeshFile.Write(stored), null, builder.GenerationTime.Elapsed.TotalMilliseconds);
    }

    private static IEnumerable<string> TemplateNames(string file)
    {
        // As an iterator, this reads and parses only once enumeration starts, and the document
        // stays open until it ends. A file without a templates array yields nothing, and entries
        // without a string name are skipped.
        using var doc = JsonDocument.Parse(Platform.Content.ContentPaths.ReadFile(file, Platform.Content.ContentLimits.MaxDocumentBytes));
        if (doc.RootElement.TryGetProperty("templates", out var templates) && templates.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in templates.EnumerateArray())
            {
                if (t.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                    yield return name.GetString()!;
            }
        }
    }
}
