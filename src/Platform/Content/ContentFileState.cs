namespace Platform.Content;

/// <summary>One file of a batch: its parsed JSON and the root objects its paths start from.</summary>
internal sealed class ContentFileState(string name)
{
    public string Name { get; } = name;

    public ContentNode? Root { get; set; }

    /// <summary>The objects made for this file so far, instances expanded (see <see cref="ContentLimits.MaxObjects"/>).</summary>
    public int Objects { get; set; }

    /// <summary>True once the file went over a limit: nothing more of it is built.</summary>
    public bool Refused { get; set; }

    /// <summary>The file's templates and scene roots by name (several when scene roots share a name).</summary>
    public Dictionary<string, List<SceneObject>> Trees { get; } = new(StringComparer.Ordinal);

    public void AddTree(SceneObject root)
    {
        if (!Trees.TryGetValue(root.Name, out var list))
            Trees[root.Name] = list = [];
        list.Add(root);
    }
}
