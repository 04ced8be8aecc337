namespace Platform.Content;

/// <summary>One file of a batch: its parsed JSON and the root objects its paths start from.</summary>
internal sealed class ContentFileState(string name)
{
    public string Name { get; } = name;

    public ContentNode? Root { get; set; }

    /// <summary>The file's templates and scene roots by name (several when scene roots share a name).</summary>
    public Dictionary<string, List<SceneObject>> Trees { get; } = new(StringComparer.Ordinal);

    public void AddTree(SceneObject root)
    {
        if (!Trees.TryGetValue(root.Name, out var list))
            Trees[root.Name] = list = [];
        list.Add(root);
    }
}
