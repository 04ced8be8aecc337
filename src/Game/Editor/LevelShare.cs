using System.Text;
using System.Text.Json;
using Platform.Content;
using Varnel.LevelManager;
using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>How an export or import went: done or refused, with a message for the player.</summary>
public sealed record ShareResult(bool Done, string Message, string? Name = null)
{
    public static ShareResult Refused(string message) => new(false, message);
}

/// <summary>
/// A player's level shared as one file (<see cref="Extension"/>): a JSON object
/// <c>{"pinfallLevel": 1, "name": "mine", "document": "…", "mesh": "…"}</c> holding the level's name, its level
/// document as text and its stored course mesh in base64. An import trusts nothing in it: the file, the document
/// and the mesh are bounded in size, the name is a plain one, the document must hold exactly that level and load
/// with the content as any level does (every path it names resolved inside the player's levels folder), the mesh
/// must read as a stored mesh; the level is then written beside the player's own levels (atomically, never over
/// an existing file: a level whose name is taken comes in under a new one), or nothing is written at all.
/// </summary>
public static class LevelShare
{
    /// <summary>The format's version, the value of its "pinfallLevel" field.</summary>
    public const int FormatVersion = 1;

    /// <summary>The extension a shared level is given.</summary>
    public const string Extension = ".pinlevel";

    /// <summary>The largest level document a shared level may hold: as large as any document of content.</summary>
    public const int MaxDocumentBytes = (int)ContentLimits.MaxDocumentBytes;

    /// <summary>The largest stored mesh a shared level may hold: above the largest the content's mesh limits let through (about 12.6 MB).</summary>
    public const int MaxMeshBytes = 16 << 20;

    /// <summary>The largest shared-level file read: the document (every character escaped) and the mesh in base64, with room for the rest.</summary>
    public const int MaxFileBytes = 6 * MaxDocumentBytes + MaxMeshBytes / 3 * 4 + 4096;

    /// <summary>The longest level name.</summary>
    public const int MaxNameLength = 64;

    /// <summary>How many new names ("mine-2" …) an import tries when the level's name is taken.</summary>
    private const int MaxRenames = 99;

    /// <summary>What is wrong with <paramref name="name"/> as a level's name (null when nothing is): it names a file in levels/, so only letters, digits, '-' and '_'.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength)
            return $"a level's name has 1 to {MaxNameLength} characters; '{Shorten(name)}' has {name.Length}";
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return $"the level's name '{Shorten(name)}' is not a plain name (letters, digits, - and _ only)";
        return null;
    }

    /// <summary>Writes the player's level <paramref name="name"/> (in <paramref name="dataDir"/>/levels: its document and stored mesh) into the file <paramref name="target"/>.</summary>
    public static ShareResult Export(string contentDir, string dataDir, string name, string target)
    {
        if (NameProblem(name) is { } bad)
            return ShareResult.Refused($"Not exported: {bad}.");
        var root = Path.GetFullPath(dataDir);
        var levels = Path.Combine(root, LevelList.Folder);
        var file = Path.Combine(levels, name + ".json");
        if (!File.Exists(file))
            return ShareResult.Refused($"Not exported: you have no level named '{name}' (no file {file}).");
        if (Directory.Exists(target))
            return ShareResult.Refused($"Not exported: '{target}' is a folder; give the file to write.");
        if (ReadBounded(file, MaxDocumentBytes, out var problem) is not { } document)
            return ShareResult.Refused($"Not exported: {problem}.");
        var templates = LevelDocuments.TemplateNames(document);
        if (templates.Count != 1)
            return ShareResult.Refused($"Not exported: {name}.json holds {templates.Count} templates; a shared level holds one.");
        var level = templates.First();
        var (problems, _, meshPath) = LevelDocuments.CheckAndBake(Path.GetFullPath(contentDir), root, file, level, document);
        if (problems.Count > 0)
            return ShareResult.Refused($"Not exported: the level does not load: {problems[0]}");
        if (ReadBounded(meshPath!, MaxMeshBytes, out problem) is not { } mesh)
            return ShareResult.Refused($"Not exported: its stored mesh: {problem}; open the level in the editor and save it again.");
        try
        {
            TrackMeshFile.Read(mesh, Path.GetFileName(meshPath!));
        }
        catch (TrackMeshFileException e)
        {
            return ShareResult.Refused($"Not exported: {e.Message}");
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["pinfallLevel"] = FormatVersion,
            ["name"] = level,
            ["document"] = Encoding.UTF8.GetString(document),
            ["mesh"] = Convert.ToBase64String(mesh),
        }, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        try
        {
            LevelFile.WriteAtomic(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ShareResult.Refused($"Not exported: '{target}' cannot be written: {e.Message}");
        }
        return new ShareResult(true, $"Exported your level '{level}' to {target} ({bytes.Length} bytes).", level);
    }

    /// <summary>Checks the shared level in <paramref name="source"/> fully and adds it to the player's levels in <paramref name="dataDir"/>/levels, or refuses it and writes nothing.</summary>
    public static ShareResult Import(string contentDir, string dataDir, string source)
    {
        contentDir = Path.GetFullPath(contentDir);
        var root = Path.GetFullPath(dataDir);
        var shown = Path.GetFileName(source);
        if (Directory.Exists(source))
            return ShareResult.Refused($"Not imported: '{source}' is a folder, not a shared level.");
        if (ReadBounded(source, MaxFileBytes, out var problem) is not { } bytes)
            return ShareResult.Refused($"Not imported: {problem}.");
        if (Unpack(bytes, shown, out problem) is not { } shared)
            return ShareResult.Refused($"Not imported: {problem}.");
        var (name, document, mesh) = shared;

        var levels = Path.Combine(root, LevelList.Folder);
        var final = FreeName(contentDir, levels, name);
        if (final is null)
            return ShareResult.Refused($"Not imported: you have levels named '{name}' and '{name}-2' to '{name}-{MaxRenames + 1}' already.");
        if (final != name && Rename(contentDir, root, document, name, final, out problem) is { } renamed)
            document = renamed;
        else if (final != name)
            return ShareResult.Refused($"Not imported: {problem}");

        // Checked as a save from the editor is: loaded with the content, every path inside the levels folder, its course built.
        var file = Path.Combine(levels, final + ".json");
        var (problems, fresh, meshPath) = LevelDocuments.CheckAndBake(contentDir, root, file, final, document);
        if (problems.Count > 0)
            return ShareResult.Refused($"Not imported: the level does not load: {string.Join("; ", problems.Take(3))}");
        if (Path.GetDirectoryName(meshPath) != levels)
            return ShareResult.Refused($"Not imported: its stored mesh must lie beside it in levels/, not at '{Path.GetRelativePath(levels, meshPath!)}'.");
        try
        {
            // The course built from the track is held to the limits of any stored mesh.
            TrackMeshFile.Read(fresh, Path.GetFileName(meshPath!));
        }
        catch (TrackMeshFileException e)
        {
            return ShareResult.Refused($"Not imported: its course, built from its track: {e.Message}");
        }
        if (File.Exists(meshPath) || File.Exists(file))
            return ShareResult.Refused($"Not imported: '{Path.GetFileName(File.Exists(file) ? file : meshPath)}' exists already among your levels.");
        // A mesh that differs from its track's is stale; the course built from the track is stored instead.
        var stale = !mesh.AsSpan().SequenceEqual(fresh);
        try
        {
            LevelFile.WriteAtomic(meshPath!, fresh, overwrite: false);
            try
            {
                LevelFile.WriteAtomic(file, document, overwrite: false);
            }
            catch
            {
                File.Delete(meshPath!);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ShareResult.Refused($"Not imported: your levels folder cannot be written: {e.Message}");
        }
        var renamedNote = final == name ? "" : $" as '{final}' (you have a level named '{name}')";
        var staleNote = stale ? "; its stored course was out of date and was built afresh" : "";
        return new ShareResult(true, $"Imported the level '{name}'{renamedNote} into your levels{staleNote}.", final);
    }

    /// <summary>
    /// Imports a shared level into the running game's data folder (a file dropped on its window); once imported it joins
    /// the level list after the levels there, as the player's levels do at start.
    /// </summary>
    public static ShareResult ImportInto(World world, string source)
    {
        if (world.Options.DataDir is not { } data)
            return ShareResult.Refused("Not imported: this run has no data folder to keep levels in.");
        var result = Import(world.ContentDir, data, source);
        if (result.Done && world.FindAsset<LevelList>(PlayerLevels.LevelList) is { } list)
            list.AddFile(result.Name!, LevelList.Folder + "/" + result.Name + ".json", data);
        if (result.Done)
            world.Log.Info(result.Message);
        else
            world.Log.Warning(result.Message);
        return result;
    }

    /// <summary>The name, document and mesh of a shared-level file, or null with what is wrong.</summary>
    private static (string Name, byte[] Document, byte[] Mesh)? Unpack(byte[] bytes, string shown, out string problem)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            problem = $"{shown} is not a shared level (not JSON: {e.Message})";
            return null;
        }
        using (json)
        {
            var o = json.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("pinfallLevel", out var version))
            {
                problem = $"{shown} is not a shared level (no \"pinfallLevel\" field)";
                return null;
            }
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                problem = $"{shown} is a shared level of version {version}, and this program reads version {FormatVersion}";
                return null;
            }
            foreach (var p in o.EnumerateObject())
            {
                if (p.Name is not ("pinfallLevel" or "name" or "document" or "mesh"))
                {
                    problem = $"{shown} has a field \"{Shorten(p.Name)}\" that a shared level does not have";
                    return null;
                }
            }
            string? Text(string field) => o.TryGetProperty(field, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            var name = Text("name");
            var text = Text("document");
            var base64 = Text("mesh");
            if (name is null || text is null || base64 is null)
            {
                problem = $"{shown} lacks its level's {(name is null ? "name" : text is null ? "document" : "mesh")} (a text field)";
                return null;
            }
            if (NameProblem(name) is { } badName)
            {
                problem = badName;
                return null;
            }
            var document = Encoding.UTF8.GetBytes(text);
            if (document.Length > MaxDocumentBytes)
            {
                problem = $"its level document is {document.Length} bytes, more than the {MaxDocumentBytes} a level may have";
                return null;
            }
            var templates = LevelDocuments.TemplateNames(document);
            if (templates.Count != 1 || !templates.Contains(name))
            {
                problem = templates.Count == 1
                    ? $"its document holds the level '{Shorten(templates.First())}', not '{name}'"
                    : $"its document holds {templates.Count} templates; a shared level holds one, named '{name}'";
                return null;
            }
            if (base64.Length > MaxMeshBytes / 3 * 4 + 4)
            {
                problem = $"its stored mesh is more than the {MaxMeshBytes} bytes a level's mesh may have";
                return null;
            }
            var mesh = new byte[base64.Length / 4 * 3];
            if (!Convert.TryFromBase64String(base64, mesh, out var length))
            {
                problem = "its stored mesh is not base64";
                return null;
            }
            mesh = mesh[..length];
            try
            {
                TrackMeshFile.Read(mesh, name + TrackMeshFile.Extension);
            }
            catch (TrackMeshFileException e)
            {
                problem = e.Message.TrimEnd('.');
                return null;
            }
            problem = "";
            return (name, document, mesh);
        }
    }

    /// <summary><paramref name="name"/>, or the first of "name-2", "name-3" … that no level of the player's or of the content has (in any case); null when all are taken.</summary>
    private static string? FreeName(string contentDir, string levels, string name)
    {
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in (string[])[levels, Path.Combine(contentDir, LevelList.Folder)])
        {
            if (Directory.Exists(folder))
                taken.UnionWith(Directory.EnumerateFiles(folder).Select(Path.GetFileNameWithoutExtension).OfType<string>());
        }
        if (!taken.Contains(name))
            return name;
        for (var k = 2; k <= MaxRenames + 1; k++)
        {
            var other = $"{name}-{k}";
            if (other.Length <= MaxNameLength && !taken.Contains(other))
                return other;
        }
        return null;
    }

    /// <summary>The document with its level renamed <paramref name="to"/>, its stored mesh too; null with the reason when it does not load.</summary>
    private static byte[]? Rename(string contentDir, string root, byte[] document, string from, string to, out string problem)
    {
        problem = "";
        using var scratch = new ScratchWorld(contentDir);
        var world = scratch.World;
        try
        {
            var content = LevelDocuments.LoadContent(world, contentDir, "");
            var level = new ContentLoader(world) { LogErrors = false, FilesRoot = root }.Load([new ContentSource(from + ".json", document)]);
            var template = level.Template(from);
            if (content.Count > 0 || !level.Succeeded || template is null)
            {
                problem = "the level does not load: " + (content.FirstOrDefault() ?? level.Errors.FirstOrDefault()?.ToString() ?? $"no level '{from}' in it");
                return null;
            }
            template.Name = to;
            foreach (var course in template.GetComponentsInChildren<StoredCourse>(true))
                course.MeshFile = to + TrackMeshFile.Extension;
            return Encoding.UTF8.GetBytes(new ContentSaver(world).Save(templates: [template]));
        }
        catch (ContentSaveException e)
        {
            problem = "the renamed level cannot be written: " + e.Message;
            return null;
        }
    }

    /// <summary>The bytes of the regular file <paramref name="path"/> when it has at most <paramref name="max"/>; null with the reason otherwise. Reads no more than that, even from a file that grows.</summary>
    public static byte[]? ReadBounded(string path, int max, out string problem)
    {
        problem = "";
        try
        {
            if (RegularFile.Problem(path, max) is { } why)
            {
                problem = $"'{path}' {why}";
                return null;
            }
            var info = new FileInfo(path);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(max + 1L, Math.Max(info.Length, 4096) + 1)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                    break;
                total += n;
                if (total == buffer.Length && total <= max)
                    Array.Resize(ref buffer, (int)Math.Min(max + 1L, buffer.Length * 2L));
            }
            if (total > max)
            {
                problem = $"'{Path.GetFileName(path)}' is more than the {max} bytes it may have";
                return null;
            }
            return buffer[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"'{path}' cannot be read: {e.Message}";
            return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
