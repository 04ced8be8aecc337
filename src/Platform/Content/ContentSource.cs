namespace Platform.Content;

/// <summary>One content file to load: the name errors use for it, and its bytes (UTF-8 JSON).</summary>
public sealed record ContentSource(string Name, byte[] Utf8)
{
    /// <summary>A source from text (tests, tools).</summary>
    public static ContentSource FromText(string name, string json) => new(name, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Reads a file (a regular file of at most <see cref="ContentLimits.MaxDocumentBytes"/>, see
    /// <see cref="ContentPaths.ReadFile"/>); <paramref name="displayName"/> is what errors call it (the path by default).
    /// </summary>
    public static ContentSource FromFile(string path, string? displayName = null) => new(displayName ?? path, ContentPaths.ReadFile(path, ContentLimits.MaxDocumentBytes));
}
