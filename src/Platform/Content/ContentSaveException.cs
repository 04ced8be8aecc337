namespace Platform.Content;

/// <summary>Data that cannot be written as content (a reference to an object outside the document, an unnamed asset ...).</summary>
public sealed class ContentSaveException : Exception
{
    public ContentSaveException(IReadOnlyList<string> problems)
        : base("Cannot save: " + string.Join("; ", problems))
    {
        Problems = problems;
    }

    /// <summary>Each problem, naming the object and field.</summary>
    public IReadOnlyList<string> Problems { get; }
}
