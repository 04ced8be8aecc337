namespace Platform.Content;

/// <summary>
/// The layout of a content folder: JSON documents under <c>assets/</c>, <c>templates/</c>,
/// <c>levels/</c> and <c>scenes/</c> (loaded in that order, files by name); settings and other JSON
/// files are read by their owners.
/// </summary>
public static class ContentFolder
{
    /// <summary>The folders whose <c>*.json</c> files are content documents, in load order.</summary>
    public static IReadOnlyList<string> DocumentFolders { get; } = ["assets", "templates", "levels", "scenes"];

    /// <summary>
    /// The content folder a run works in, decided once from the command line: <paramref name="given"/> (--content) when
    /// set; else, for a level file given by path, the content folder whose <c>levels/</c> holds it; else the one
    /// <see cref="Locate"/> finds. The path as given or found (messages name files by it), or null with why it cannot be.
    /// </summary>
    public static string? Resolve(string? given, string? levelFile, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(given) && levelFile is not null && levelFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            given = HoldingFolder(levelFile);
        var dir = Locate(given);
        if (dir is null)
        {
            problem = "no content folder found; give one with --content DIR";
            return null;
        }
        if (Problem(dir) is { } bad)
        {
            problem = bad;
            return null;
        }
        return dir;
    }

    // The content folder above the levels/ folder a level file lies in (one with assets/ beside it), or null.
    private static string? HoldingFolder(string levelFile)
    {
        var levels = Path.GetDirectoryName(Path.GetFullPath(levelFile));
        var above = levels is null ? null : Path.GetDirectoryName(levels);
        return Path.GetFileName(levels) == "levels" && above is not null && Directory.Exists(Path.Combine(above, "assets")) ? above : null;
    }

    /// <summary>
    /// The content folder to use: <paramref name="given"/> when set; otherwise "content" in the working
    /// directory or in the nearest folder above the program that has one.
    /// </summary>
    public static string? Locate(string? given = null)
    {
        if (!string.IsNullOrEmpty(given))
            return given;
        if (IsContent("content"))
            return "content";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Why <paramref name="dir"/> cannot be a content folder, or null when it can.</summary>
    public static string? Problem(string dir)
    {
        if (File.Exists(dir))
            return $"'{dir}' is a file, not a content folder";
        return Directory.Exists(dir) ? null : $"the content folder '{dir}' does not exist";
    }

    /// <summary>The content documents of <paramref name="contentDir"/> in load order.</summary>
    public static IReadOnlyList<string> Documents(string contentDir)
    {
        var files = new List<string>();
        foreach (var folder in DocumentFolders)
        {
            var dir = Path.Combine(contentDir, folder);
            if (Directory.Exists(dir))
                files.AddRange(Sorted(dir, contentDir));
        }
        return files;
    }

    /// <summary>Every other <c>*.json</c> file under <paramref name="contentDir"/> (settings and the like).</summary>
    public static IReadOnlyList<string> OtherJsonFiles(string contentDir)
    {
        var documents = new HashSet<string>(Documents(contentDir), StringComparer.Ordinal);
        return [.. Sorted(contentDir, contentDir).Where(f => !documents.Contains(f))];
    }

    /// <summary>How messages name a file: the content folder as given, then the path inside it with '/'.</summary>
    public static string DisplayName(string contentDir, string path)
    {
        var relative = Path.GetRelativePath(contentDir, path).Replace('\\', '/');
        return contentDir.TrimEnd('/', '\\').Replace('\\', '/') + "/" + relative;
    }

    private static IEnumerable<string> Sorted(string dir, string contentDir)
        => Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .OrderBy(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'), StringComparer.Ordinal);

    private static bool IsContent(string dir)
        => Directory.Exists(dir) && (DocumentFolders.Any(f => Directory.Exists(Path.Combine(dir, f))) || Directory.Exists(Path.Combine(dir, "settings")));
}
