namespace Platform.Content;

/// <summary>
/// Marks a string field as the path of a file inside the folder its content belongs to (a picture, a
/// sound, a stored mesh). The content loader refuses a value that is rooted or leads outside that
/// folder (see <see cref="ContentPaths"/>); an empty value means no file.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFileAttribute : Attribute;
