using System.Globalization;

namespace Platform.Content;

/// <summary>
/// How much one content document (or a level's stored mesh) may ask of the program. Content is input
/// from strangers (a shared level), so every limit is checked while reading, before the memory or the
/// time is spent, and a document over one is refused with an error naming the limit and the file. The
/// shipped content stays far below each.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest content document (JSON) read, in bytes: 4 MiB.</summary>
    public const long MaxDocumentBytes = 4L * 1024 * 1024;

    /// <summary>The most keys one JSON object may have.</summary>
    public const int MaxKeys = 1_000;

    /// <summary>How deep instances may sit inside instances (a template whose objects are instances of templates whose objects are instances…).</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>The most objects one document may make, every instance expanded and every stored part counted.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>The most vertices a stored course mesh may hold.</summary>
    public const int MaxMeshVertices = 262_144;

    /// <summary>The most indices a stored course mesh may hold.</summary>
    public const int MaxMeshIndices = 1_048_576;

    /// <summary>The most submeshes (each with its material) a stored course mesh may hold.</summary>
    public const int MaxMeshSubmeshes = 64;

    /// <summary>The most parts (placed template copies) a stored course mesh may hold.</summary>
    public const int MaxMeshParts = 1_000;

    /// <summary>The longest one load of content (a level, or the whole folder) may take.</summary>
    public static readonly TimeSpan MaxLoadTime = TimeSpan.FromSeconds(10);

    /// <summary>The words that name a limit in messages: "more than 20,000 objects (ContentLimits.MaxObjects)".</summary>
    public static string Over(long limit, string what, string name)
        => string.Create(CultureInfo.InvariantCulture, $"more than {limit:N0} {what} (the limit {nameof(ContentLimits)}.{name})");
}
