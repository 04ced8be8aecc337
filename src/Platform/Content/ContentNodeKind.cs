namespace Platform.Content;

/// <summary>The kind of a JSON value in a content file.</summary>
public enum ContentNodeKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}
