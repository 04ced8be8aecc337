/*
 * Checks that the ways of opening content refuse what is not an ordinary file of acceptable size,
 * and report why. The constructor fills a temporary folder with a plain file, a FIFO, a folder,
 * two links and a sparse file, and Dispose deletes it with whatever the test added. The tests then
 * send such paths through ContentPaths, the loader, a texture, the shader library and the
 * validator. A regression can show up as a test that hangs, since opening a FIFO waits for a
 * writer. The setup needs a Unix-like system with mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>
/// Every file of content is read as a regular file only, size-checked first: a FIFO (which would wait for a
/// writer for ever), a device, a folder, a loop of links or a huge sparse file is refused without being
/// read, wherever content names it (a document, a picture, a shader, a font).
/// </summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time the
    /// constructor fills it. The random suffix keeps test cases from sharing a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pinfall-files-").FullName;

    public ContentFileTests()
    {
        File.WriteAllText(Path.Combine(_dir, "plain.json"), "{}");
        MakeFifo(Path.Combine(_dir, "fifo.json"));
        Directory.CreateDirectory(Path.Combine(_dir, "folder.json"));
        // A relative link target is read from the link's own folder, so this link names itself and
        // can never be followed to an end.
        File.CreateSymbolicLink(Path.Combine(_dir, "loop.json"), "loop.json");
        File.CreateSymbolicLink(Path.Combine(_dir, "inside.json"), "plain.json");
        using var sparse = File.Create(Path.Combine(_dir, "sparse.json"));
        // Sets the length to 3 × 1024³ = 3221225472 bytes, the number expected in the message
        // below, without writing any data.
        sparse.SetLength(3L * 1024 * 1024 * 1024);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Makes a named pipe; opening it for reading would wait until something writes.</summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        // ExitCode can be read only after the process has ended. A non-zero code, for instance
        // when the parent folder is missing, fails the test here.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("fifo.json", "a FIFO")]
    [InlineData("folder.json", "a folder")]
    [InlineData("loop.json", "loop of symbolic links")]
    [InlineData("sparse.json", "3221225472 bytes, more than")]
    [InlineData("/dev/zero", "a device")]
    public void OnlyARegularFileOfItsSizeIsRead(string name, string reason)
    {
        // Path.Combine drops the first part when the second is rooted, so "/dev/zero" stays the
        // device itself.
        var path = Path.Combine(_dir, name);

        // The same reason must come out in three forms: an exception from ReadFile, a returned
        // string from CheckFile and a single error in the loader's result.
        var read = Assert.Throws<ContentFileException>(() => ContentPaths.ReadFile(path));
        Assert.Contains(reason, read.Message, StringComparison.Ordinal);
        Assert.Contains(reason, ContentPaths.CheckFile(path), StringComparison.Ordinal);
        var error = Assert.Single(ContentLoader.Read([path], null).Errors);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkInsideTheFolderIsReadThroughAndAMissingFileIsMissing()
    {
        Assert.Equal("{}"u8.ToArray(), ContentPaths.ReadFile(Path.Combine(_dir, "inside.json")));
        Assert.Null(ContentPaths.CheckFile(Path.Combine(_dir, "inside.json")));
        // Assert.Throws accepts the exact type only, so a missing file has to stay distinguishable
        // from a refused one.
        Assert.Throws<FileNotFoundException>(() => ContentPaths.ReadFile(Path.Combine(_dir, "absent.json")));
        // The file holds "{}", 2 bytes, so a limit of 1 refuses a file that is otherwise readable.
        Assert.Throws<ContentFileException>(() => ContentPaths.ReadFile(Path.Combine(_dir, "plain.json"), maxBytes: 1));
    }

    [Fact]
    public void APictureThatIsAFifoIsAnErrorOfTheLoaderNotAHang()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        MakeFifo(Path.Combine(content, "textures", "dot.png"));
        using var host = new HeadlessHost();

        // The document comes from a string, so FilesRoot supplies the folder in which
        // "textures/dot.png" is found.
        var result = new ContentLoader(host.World) { LogErrors = false, FilesRoot = content }
            .LoadText("assets/art.json", """{"assets": [{"type": "Texture2D", "name": "Dot", "file": "textures/dot.png"}]}""");

        Assert.Contains("a FIFO", Assert.Single(result.Errors).Message, StringComparison.Ordinal);
        // A texture made in code does not pass through the loader; asking for its width must give
        // 0 instead of waiting on the FIFO.
        Assert.Equal(0, new Texture2D { File = Path.Combine(content, "textures", "dot.png") }.Width);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    public void AShaderSourceThatIsNoReadableFileDrawsAsNotFound(string kind)
    {
        var shaders = Path.Combine(_dir, "shaders");
        Directory.CreateDirectory(shaders);
        File.WriteAllText(Path.Combine(shaders, "Bad.frag"), "void main() {}");
        // Bad.frag is fine, so the failure can come only from Bad.vert. The other case writes
        // one-byte spaces, giving a file exactly one byte over the limit.
        if (kind == "fifo")
            MakeFifo(Path.Combine(shaders, "Bad.vert"));
        else
            File.WriteAllText(Path.Combine(shaders, "Bad.vert"), new string(' ', ShaderLibrary.MaxSourceBytes + 1));
        using var host = new HeadlessHost();
        var library = new ShaderLibrary(host.World.Log, shaders);

        Assert.False(library.Find("Bad").IsFound);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "Bad.vert"));
    }

    [Fact]
    public void TheValidatorNamesAShaderSourceThatIsAFifoOrTooLarge()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "assets"));
        Directory.CreateDirectory(Path.Combine(content, "shaders", "Game"));
        File.WriteAllText(Path.Combine(content, "assets", "a.json"), """{"assets": [{"type": "FloatValue", "name": "A"}]}""");
        File.WriteAllText(Path.Combine(content, "shaders", "Game", "Lit.vert"), "void main() {}");
        MakeFifo(Path.Combine(content, "shaders", "Game", "Lit.frag"));
        using (var big = File.Create(Path.Combine(content, "shaders", "Huge.vert")))
            big.SetLength(3L * 1024 * 1024 * 1024);

        var errors = ContentValidator.Validate(content, out _);

        // Exactly two errors also shows that the valid asset and Lit.vert raise none.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.File.EndsWith("shaders/Game/Lit.frag", StringComparison.Ordinal) && e.Message.Contains("a FIFO", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File.EndsWith("shaders/Huge.vert", StringComparison.Ordinal) && e.Message.Contains($"more than the {ShaderLibrary.MaxSourceBytes}", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAuthoredFontIsReadFromTheContentFolderNotTheWorkingFolder()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        using var host = new HeadlessHost(new WorldOptions { ContentDir = content });

        // The font is given a relative name only, so the folder reaches it through the live host,
        // which must be created first. The file a.ttf does not exist; the path is worked out
        // without it.
        Assert.Equal(Path.Combine(content, "fonts", "a.ttf"), new Font("fonts/a.ttf").ResolvedPath);
        Assert.Null(new Font("../../etc/passwd").ResolvedPath);
        Assert.True(new Font("../../etc/passwd").IsBuiltin);
    }
}
