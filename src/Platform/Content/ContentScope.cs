namespace Platform.Content;

/// <summary>
/// Where the paths of one piece of JSON are looked up: its file's trees, and, while a template is
/// expanded as an instance, the template's own name stands for the instance's root.
/// </summary>
internal sealed class ContentScope(ContentFileState file, string? templateName = null)
{
    public ContentFileState File { get; } = file;

    /// <summary>The template being expanded; paths that start with its name lead into <see cref="InstanceRoot"/>.</summary>
    public string? TemplateName { get; } = templateName;

    public SceneObject? InstanceRoot { get; set; }
}
