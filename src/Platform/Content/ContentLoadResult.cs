namespace Platform.Content;

/// <summary>
/// What a load produced: every error found, and, when there were none, the assets, templates and
/// scene roots that were registered or added (in file order).
/// </summary>
public sealed class ContentLoadResult
{
    internal ContentLoadResult(IReadOnlyList<ContentError> errors, IReadOnlyList<Asset> assets, IReadOnlyList<SceneObject> templates, IReadOnlyList<SceneObject> objects, int files)
    {
        Errors = errors;
        Assets = assets;
        Templates = templates;
        Objects = objects;
        FileCount = files;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>True when nothing was wrong (and so everything was loaded).</summary>
    public bool Succeeded => Errors.Count == 0;

    public IReadOnlyList<Asset> Assets { get; }

    public IReadOnlyList<SceneObject> Templates { get; }

    /// <summary>The scene roots added to the world.</summary>
    public IReadOnlyList<SceneObject> Objects { get; }

    /// <summary>How many files were read.</summary>
    public int FileCount { get; }

    /// <summary>The template named <paramref name="name"/> among those loaded, or null.</summary>
    public SceneObject? Template(string name) => Templates.FirstOrDefault(t => t.Name == name);

    /// <summary>The asset named <paramref name="name"/> among those loaded, or null.</summary>
    public T? Asset<T>(string name) where T : Platform.Asset => Assets.OfType<T>().FirstOrDefault(a => a.Name == name);
}
