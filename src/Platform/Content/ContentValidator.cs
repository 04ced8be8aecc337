namespace Platform.Content;

/// <summary>
/// Checks a whole content folder: every content document is loaded together into a scratch world
/// (nothing runs), and every other JSON file must at least be well-formed, since its owner reads it.
/// </summary>
public static class ContentValidator
{
    /// <summary>Every error in the folder, and how many files were read.</summary>
    public static IReadOnlyList<ContentError> Validate(string contentDir, out int fileCount, TypeRegistry? types = null)
    {
        if (ContentFolder.Problem(contentDir) is { } problem)
        {
            fileCount = 0;
            return [new ContentError(contentDir, 0, "", "", problem)];
        }
        var errors = new List<ContentError>();
        using (var scratch = new ScratchWorld(contentDir))
        {
            // Layer names in documents come from the settings, so those go first.
            errors.AddRange(ContentSettings.Check(scratch.World, contentDir));
            var documents = ContentFolder.Documents(contentDir);
            if (documents.Count == 0)
                errors.Add(new ContentError(contentDir, 0, "", "", $"no content documents: no JSON files under {string.Join("/, ", ContentFolder.DocumentFolders)}/"));
            var (sources, readErrors) = ContentLoader.Read(documents, p => ContentFolder.DisplayName(contentDir, p));
            errors.AddRange(readErrors);
            var result = new ContentLoader(scratch.World, types) { LogErrors = false, FilesRoot = contentDir }.Check(sources);
            errors.AddRange(result.Errors);
            // The settings read above were checked in full; the rest must at least be well-formed.
            var settings = ContentSettings.Files(contentDir);
            var others = ContentFolder.OtherJsonFiles(contentDir).Where(f => !settings.Contains(Path.GetFullPath(f))).ToList();
            var (otherSources, otherErrors) = ContentLoader.Read(others, p => ContentFolder.DisplayName(contentDir, p));
            errors.AddRange(otherErrors);
            foreach (var s in otherSources)
            {
                try
                {
                    ContentJson.Parse(s.Utf8);
                }
                catch (ContentException e)
                {
                    errors.Add(new ContentError(s.Name, e.Line, "", "", e.Message));
                }
            }
            var shaders = ShaderSources(contentDir);
            foreach (var shader in shaders)
            {
                if (ShaderProblem(shader) is { } unreadable)
                    errors.Add(new ContentError(ContentFolder.DisplayName(contentDir, shader), 0, "", "", unreadable));
            }
            fileCount = documents.Count + others.Count + settings.Count(File.Exists) + shaders.Count;
        }
        return errors;
    }

    /// <summary>The shader sources of the folder's shaders/, which the renderer reads by name.</summary>
    private static List<string> ShaderSources(string contentDir)
    {
        var dir = Path.Combine(contentDir, "shaders");
        return Directory.Exists(dir)
            ? [.. Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".vert", StringComparison.Ordinal) || f.EndsWith(".frag", StringComparison.Ordinal)).Order(StringComparer.Ordinal)]
            : [];
    }

    // A shader source is read like any file of content: a regular file, within the shader size.
    private static string? ShaderProblem(string path)
    {
        try
        {
            using var stream = ContentPaths.OpenFile(path, ShaderLibrary.MaxSourceBytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read the shader source: " + e.Message;
        }
    }

    /// <summary>
    /// The validate command: prints every error and a summary; returns 1 when there were errors, else 0. Once the
    /// content itself is sound, <paramref name="owners"/> adds the problems its owners' checks find (the game's levels).
    /// </summary>
    public static int Run(string? contentDir, TextWriter output, TextWriter errorOutput, Func<string, IEnumerable<string>>? owners = null)
    {
        var dir = ContentFolder.Resolve(contentDir, null, out var problem);
        if (dir is null)
        {
            errorOutput.WriteLine("error: " + problem);
            return 1;
        }
        var errors = Validate(dir, out var files).Select(e => e.ToString()).ToList();
        if (errors.Count == 0 && owners is not null)
            errors.AddRange(owners(dir));
        foreach (var e in errors)
            errorOutput.WriteLine("error: " + e);
        output.WriteLine(errors.Count == 0
            ? $"content ok: {files} files in {dir}"
            : $"content has {errors.Count} error{(errors.Count == 1 ? "" : "s")} in {dir} ({files} files)");
        return errors.Count == 0 ? 0 : 1;
    }
}
