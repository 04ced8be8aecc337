using Platform.Content;

namespace Pinfall.TestSupport;

/// <summary>The repository's content folder, as the game ships it, found above the tests' build folder.</summary>
public static class ShippedContent
{
    /// <summary>The folder's full path.</summary>
    public static string Folder { get; } = Path.GetFullPath(ContentFolder.Locate()
        ?? throw new InvalidOperationException("No content folder above the tests."));
}
