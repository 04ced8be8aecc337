namespace Platform.Content;

/// <summary>
/// Loads content files into a world. A load is all or nothing: every object is built detached and
/// every reference checked first; only when nothing is wrong are the assets registered (and their
/// <c>OnLoaded</c> run), the templates registered, the scene roots added (creation hooks run in file
/// order) and then <c>OnValidate</c> called on every loaded component that has one. On any error the
/// world is left as it was and each error is logged. Nothing in a content file makes this throw.
/// </summary>
public sealed class ContentLoader
{
    private readonly World _world;

    public ContentLoader(World world, TypeRegistry? types = null)
    {
        _world = world;
        Types = types ?? TypeRegistry.Default;
    }

    public TypeRegistry Types { get; }

    /// <summary>Whether errors also go to the world's log (on by default).</summary>
    public bool LogErrors { get; init; } = true;

    /// <summary>
    /// The folder that file paths inside the content (pictures, sounds, stored meshes) resolve in: each
    /// must lead inside it, and a file there must be within the size limits of
    /// <see cref="ContentPaths"/>. <see cref="LoadFolder"/> uses the folder it loads when this is not set.
    /// Without a folder, paths are still refused when rooted or climbing out with "..".
    /// </summary>
    public string? FilesRoot { get; init; }

    /// <summary>Loads the files together: references between them resolve, and all of them load or none does.</summary>
    public ContentLoadResult Load(IReadOnlyList<ContentSource> sources) => Run(sources, commit: true, FilesRoot);

    /// <summary>Reads and checks the files as <see cref="Load"/> would, changing nothing.</summary>
    public ContentLoadResult Check(IReadOnlyList<ContentSource> sources) => Run(sources, commit: false, FilesRoot);

    public ContentLoadResult LoadText(string name, string json) => Load([ContentSource.FromText(name, json)]);

    /// <summary>Loads files from disk; a file that cannot be read is an error like any other.</summary>
    public ContentLoadResult LoadFiles(IEnumerable<string> paths, Func<string, string>? displayName = null)
        => LoadFiles(paths, displayName, FilesRoot);

    public ContentLoadResult LoadFile(string path) => LoadFiles([path]);

    /// <summary>Loads every content document of a content folder (assets, templates, levels, scenes).</summary>
    public ContentLoadResult LoadFolder(string contentDir)
        => LoadFiles(ContentFolder.Documents(contentDir), p => ContentFolder.DisplayName(contentDir, p), FilesRoot ?? contentDir);

    private ContentLoadResult LoadFiles(IEnumerable<string> paths, Func<string, string>? displayName, string? filesRoot)
    {
        var (sources, errors) = Read(paths, displayName);
        return errors.Count > 0 ? Fail(errors, sources.Count) : Run(sources, commit: true, filesRoot);
    }

    internal static (List<ContentSource> Sources, List<ContentError> Errors) Read(IEnumerable<string> paths, Func<string, string>? displayName)
    {
        var sources = new List<ContentSource>();
        var errors = new List<ContentError>();
        foreach (var path in paths)
        {
            var name = displayName?.Invoke(path) ?? path;
            try
            {
                sources.Add(ContentSource.FromFile(path, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                errors.Add(new ContentError(name, 0, "", "", $"cannot read the file: {e.Message}"));
            }
        }
        return (sources, errors);
    }

    private ContentLoadResult Run(IReadOnlyList<ContentSource> sources, bool commit, string? filesRoot)
    {
        ContentLoadResult result;
        try
        {
            result = new ContentBatch(_world, Types, filesRoot).Run(sources, commit);
        }
        catch (Exception e)
        {
            // A fault of the loader itself still must not take the game down.
            result = new ContentLoadResult([new ContentError(sources.Count == 1 ? sources[0].Name : "content", 0, "", "", $"the loader failed: {e}")], [], [], [], sources.Count);
        }
        if (LogErrors)
        {
            foreach (var e in result.Errors)
                _world.Log.Error(e.ToString());
        }
        return result;
    }

    private ContentLoadResult Fail(List<ContentError> errors, int files)
    {
        if (LogErrors)
        {
            foreach (var e in errors)
                _world.Log.Error(e.ToString());
        }
        return new ContentLoadResult(errors, [], [], [], files);
    }
}
