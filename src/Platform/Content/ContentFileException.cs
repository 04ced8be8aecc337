namespace Platform.Content;

/// <summary>A file named by content that is refused before or while it is read (not a regular file, too large, a loop of links).</summary>
public sealed class ContentFileException(string message) : IOException(message);
