namespace Platform.Content;

/// <summary>
/// A value in a content file that cannot be read. Value converters throw it; the loader adds the file,
/// the object path and the field, and reports it as a <see cref="ContentError"/>.
/// </summary>
public sealed class ContentException : Exception
{
    private string _fieldSuffix = "";

    public ContentException(ContentNode? node, string message)
        : base(message)
    {
        Line = node?.Line ?? 0;
    }

    public ContentException(int line, string message)
        : base(message)
    {
        Line = line;
    }

    /// <summary>The line the value starts on, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>Where inside the field the fault is, like "[2].volume" (empty for the field itself).</summary>
    public string FieldSuffix => _fieldSuffix;

    /// <summary>Records that the fault lies inside an item or member; readers of nested values call it as the error passes.</summary>
    public ContentException Inside(string segment)
    {
        _fieldSuffix = segment + _fieldSuffix;
        return this;
    }
}
