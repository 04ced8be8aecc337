/*
 * Runs RegularFile.Problem, which gives null or a message, and FileKind.Of over the same set of
 * paths. The constructor lays out a file, a folder, a symbolic link and, on Linux, a FIFO with a
 * link to it, anew for every row of the theory.
 */
using Platform.Content;

namespace Platform.Tests.Services;

/// <summary>The two views of one system call: a path the player names follows its links, a content file's last link is seen as one.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _dir = new("regular");

    public RegularFileTests()
    {
        // Five bytes: a limit of 5 accepts the file and a limit of 4 refuses it, so the limit
        // itself is allowed.
        File.WriteAllText(_dir.File("file.txt"), "12345");
        Directory.CreateDirectory(_dir.File("folder"));
        File.CreateSymbolicLink(_dir.File("link"), _dir.File("file.txt"));
        if (OperatingSystem.IsLinux())
        {
            Pinfall.Platform.Tests.Content.ContentFileTests.MakeFifo(_dir.File("fifo"));
            File.CreateSymbolicLink(_dir.File("fifo-link"), _dir.File("fifo"));
        }
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("file.txt", 5, null, "Regular")]
    [InlineData("file.txt", 4, "is larger than 4 bytes (5)", "Regular")]
    [InlineData("link", 5, null, "Link")]
    [InlineData("folder", 5, "is a folder", "Folder")]
    [InlineData("none", 5, "does not exist", "Missing")]
    [InlineData("fifo", 5, "is not a regular file (a FIFO, a device or a socket)", "Fifo")]
    [InlineData("fifo-link", 5, "is not a regular file (a FIFO, a device or a socket)", "Link")]
    public void APlayersPathFollowsLinksAndAContentPathDoesNot(string name, long max, string? problem, string kind)
    {
        // The FIFO entries exist only on Linux; elsewhere these rows pass without checking
        // anything.
        if (name.StartsWith("fifo", StringComparison.Ordinal) && !OperatingSystem.IsLinux())
            return;
        var path = _dir.File(name);

        Assert.Equal(problem, RegularFile.Problem(path, max));
        Assert.Equal(kind, FileKind.Of(path, out _).ToString());
    }
}
