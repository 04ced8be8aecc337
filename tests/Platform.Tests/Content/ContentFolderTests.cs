using Platform.Content;

namespace Platform.Tests.Content;

/// <summary>How the one resolver picks the content folder from what the command line gives.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly TempFolder _dir = new("resolve");

    public ContentFolderTests()
    {
        foreach (var folder in new[] { "game/assets", "game/levels", "loose/levels" })
            Directory.CreateDirectory(_dir.File(folder));
        File.WriteAllText(_dir.File("game/levels/a.json"), "{}");
        File.WriteAllText(_dir.File("loose/levels/b.json"), "{}");
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    // --content wins over the level's folder.
    [InlineData("loose", "game/levels/a.json", "loose")]
    // A level file in a content folder's levels/ names that content folder.
    [InlineData(null, "game/levels/a.json", "game")]
    // A levels/ folder with no assets/ beside it is no content folder: the one found from the program is used.
    [InlineData(null, "loose/levels/b.json", "located")]
    [InlineData(null, "game/levels/a.txt", "located")]
    [InlineData(null, null, "located")]
    public void TheGivenFolderThenTheLevelsFolderThenTheOneFound(string? given, string? level, string expected)
    {
        var resolved = ContentFolder.Resolve(given is null ? null : _dir.File(given), level is null ? null : _dir.File(level), out var problem);

        Assert.Equal("", problem);
        Assert.Equal(expected == "located" ? ContentFolder.Locate() : _dir.File(expected), resolved);
    }

    [Theory]
    [InlineData("missing", "the content folder '{0}' does not exist")]
    [InlineData("game/levels/a.json", "'{0}' is a file, not a content folder")]
    public void AFolderThatCannotBeContentIsRefusedWithWhy(string given, string problem)
    {
        Assert.Null(ContentFolder.Resolve(_dir.File(given), null, out var why));
        Assert.Equal(string.Format(problem, _dir.File(given)), why);
    }
}
