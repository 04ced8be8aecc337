/*
 * Checks how a relative name in content becomes a full path that stays inside the content folder,
 * and that the loader, the validator and assets at run time keep to the same rule. Each test gets
 * a temporary folder with the content root in a subfolder and secret.txt beside it, so a path that
 * escapes would reach a real file. Further tests cover the limits on file size and picture side,
 * using header-only PNG data from Png.
 */
using System.Buffers.Binary;
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public sealed class ContentPathsTests : IDisposable
{
    private readonly TempFolder _dir = new("paths");

    /// <summary>
    /// A subfolder of the temporary folder, not the folder itself, so that a test can put things
    /// outside the root and still have Dispose remove them.
    /// </summary>
    private string Root => Path.Combine(_dir.Path, "content");

    public ContentPathsTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "textures"));
        File.WriteAllBytes(Path.Combine(Root, "textures", "dot.png"), Png(4, 4));
        File.WriteAllText(Path.Combine(_dir.Path, "secret.txt"), "outside");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A backslash counts as a separator, "." and ".." are folded away, and the file need not
    /// exist. In the third case the depth goes 1, 0, 1 and never drops below the root.
    /// </summary>
    [Theory]
    [InlineData("textures/dot.png", "textures/dot.png")]
    [InlineData("textures\\dot.png", "textures/dot.png")]
    [InlineData("./textures/../textures/dot.png", "textures/dot.png")]
    [InlineData("sounds/not-there-yet.wav", "sounds/not-there-yet.wav")]
    public void PathsInsideTheFolderResolveThere(string relative, string expected)
    {
        Assert.True(ContentPaths.TryResolve(Root, relative, out var full, out var problem), problem);
        Assert.Equal(Path.GetFullPath(Path.Combine(Root, expected)), full);
        Assert.Equal(full, ContentPaths.Resolve(Root, relative));
    }

    /// <summary>
    /// The refusal depends on the text alone, so Windows forms such as "C:x.png" are refused on
    /// other systems too. For "a/b/../../../secret.txt" the depth goes 1, 2, 1, 0, -1, and the last
    /// step climbs out.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("\\\\server\\share\\x.png", "rooted")]
    [InlineData("C:\\Windows\\x.png", "rooted")]
    [InlineData("C:x.png", "rooted")]
    [InlineData("../secret.txt", "climbs out")]
    [InlineData("textures/../../secret.txt", "climbs out")]
    [InlineData("..\\secret.txt", "climbs out")]
    [InlineData("a/b/../../../secret.txt", "climbs out")]
    [InlineData("tex\0tures/dot.png", "NUL")]
    public void RootedOrClimbingPathsAreRefused(string relative, string reason)
    {
        Assert.False(ContentPaths.TryResolve(Root, relative, out var full, out var problem));
        Assert.Null(full);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // Check is given no root and must reach the same reason from the name only; Resolve turns
        // the refusal into an ArgumentException.
        Assert.Contains(reason, ContentPaths.Check(relative), StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => ContentPaths.Resolve(Root, relative));
    }

    [Fact]
    public void LinksThatLeadOutsideAreRefusedAndLinksThatStayInsideAreNot()
    {
        Directory.CreateDirectory(Path.Combine(_dir.Path, "elsewhere"));
        File.CreateSymbolicLink(Path.Combine(Root, "leak.txt"), Path.Combine(_dir.Path, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "outdir"), Path.Combine(_dir.Path, "elsewhere"));
        // Relative targets start from the folder that holds the link: "up" leads from textures to
        // the root, which is still inside, while "top" below goes one level further and lands
        // beside secret.txt.
        Directory.CreateSymbolicLink(Path.Combine(Root, "textures", "up"), "..");
        Directory.CreateSymbolicLink(Path.Combine(Root, "same"), "textures");
        Directory.CreateSymbolicLink(Path.Combine(Root, "textures", "top"), "../..");
        Directory.CreateSymbolicLink(Path.Combine(Root, "loop"), "loop");

        // new.png does not exist, so "outdir/new.png" must be refused for the linked folder on its
        // way, not for its last part. "loop/x.png" passes through a link that names itself.
        foreach (var escaping in new[] { "leak.txt", "outdir/new.png", "textures/top/secret.txt", "loop/x.png" })
        {
            Assert.False(ContentPaths.TryResolve(Root, escaping, out _, out var why), escaping);
            Assert.Contains("symbolic link", why, StringComparison.Ordinal);
        }
        Assert.True(ContentPaths.TryResolve(Root, "same/dot.png", out _, out var problem), problem);
        Assert.True(ContentPaths.TryResolve(Root, "textures/up/textures/dot.png", out _, out problem), problem);
        // ".." is taken by name, before links: the path handed back is the one inside the folder.
        Assert.True(ContentPaths.TryResolve(Root, "textures/up/../secret.txt", out var named, out problem), problem);
        // Following "up" first and then taking ".." would end at the secret.txt outside the root.
        // Folding the names first gives textures/secret.txt, which resolves although no such file
        // exists.
        Assert.Equal(Path.Combine(Root, "textures", "secret.txt"), named);
    }

    [Fact]
    public void ARootReachedThroughALinkStillHoldsItsOwnFiles()
    {
        // Only links below the root can lead out of it. A root that is itself a link is accepted,
        // and the result keeps the link's spelling instead of the target's.
        var linkedRoot = Path.Combine(_dir.Path, "linked-content");
        Directory.CreateSymbolicLink(linkedRoot, Root);

        Assert.True(ContentPaths.TryResolve(linkedRoot, "textures/dot.png", out var full, out var problem), problem);
        Assert.Equal(Path.Combine(linkedRoot, "textures", "dot.png"), full);
    }

    [Fact]
    public void OverlongPathsInsideTheFolderResolve()
    {
        // Covers a single name of 100,004 characters, a path 50,000 folders deep and a name of 300
        // characters, longer than common file systems allow. Looking for links along such paths
        // must not turn into a failure.
        string[] paths = [new string('a', 100_000) + ".png", string.Concat(Enumerable.Repeat("d/", 50_000)) + "x.png", "textures/" + new string('b', 300)];

        foreach (var path in paths)
            Assert.True(ContentPaths.TryResolve(Root, path, out _, out var problem), problem);
        // CheckFile answers null, no complaint, for an overlong name that is not on disk, and must
        // not throw.
        Assert.Null(ContentPaths.CheckFile(Path.Combine(Root, new string('c', 100_000))));
    }

    [Fact]
    public void FilesAboveTheLimitsAreRefusedBeforeDecoding()
    {
        var big = Path.Combine(Root, "big.wav");
        // The stream must be closed before CheckFile looks at the file. Setting the length makes
        // it one byte too large without writing the data.
        using (var stream = File.Create(big))
            stream.SetLength(ContentPaths.MaxFileBytes + 1);
        var wide = Path.Combine(Root, "wide.png");
        File.WriteAllBytes(wide, Png(ContentPaths.MaxImageSide + 1, 2));
        var edge = Path.Combine(Root, "edge.png");
        // A picture of exactly MaxImageSide on both sides passes, so the limit is inclusive;
        // wide.png is over by one pixel in width only.
        File.WriteAllBytes(edge, Png(ContentPaths.MaxImageSide, ContentPaths.MaxImageSide));

        Assert.Contains("bytes", ContentPaths.CheckFile(big), StringComparison.Ordinal);
        Assert.Contains("pixels a side", ContentPaths.CheckFile(wide), StringComparison.Ordinal);
        Assert.Null(ContentPaths.CheckFile(edge));
        Assert.Null(ContentPaths.CheckFile(Path.Combine(Root, "textures", "dot.png")));
    }

    [Theory]
    [InlineData("Texture2D", "file", "../secret.txt", "climbs out")]
    [InlineData("Texture2D", "file", "/etc/passwd", "rooted")]
    [InlineData("Texture2D", "file", "wide.png", "pixels a side")]
    [InlineData("AudioClip", "file", "sounds/../../secret.txt", "climbs out")]
    [InlineData("Font", "path", "/usr/share/fonts/x.ttf", "rooted")]
    public void TheLoaderAndTheValidatorRefuseABadFileInContent(string type, string field, string file, string reason)
    {
        // Written for every case though only one names it: 100,000 pixels wide and 1 high, so a
        // single long side is enough for refusal.
        File.WriteAllBytes(Path.Combine(Root, "wide.png"), Png(100_000, 1));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        // With two dollar signs, double braces insert a value and single braces are plain JSON.
        // The bad asset stands on the third line of the text, which is the line number the errors
        // must give.
        File.WriteAllText(Path.Combine(Root, "assets", "art.json"), $$"""
            {"assets": [
              {"type": "Texture2D", "name": "Dot", "file": "textures/dot.png"},
              {"type": "{{type}}", "name": "Bad", "{{field}}": "{{file}}"}
            ]}
            """);
        using var host = new HeadlessHost();

        var load = new ContentLoader(host.World) { LogErrors = false }.LoadFolder(Root);
        var validated = ContentValidator.Validate(Root, out _);

        // The loader and the validator must each report one error with the same line, object,
        // field and reason, so authors see the same fault whichever of them runs.
        foreach (var errors in new[] { load.Errors, validated })
        {
            var error = Assert.Single(errors);
            Assert.Equal(3, error.Line);
            Assert.Equal("asset 'Bad'", error.ObjectPath);
            Assert.Equal($"{type}.{field}", error.Field);
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
        // The valid asset 'Dot' is held back as well: one bad asset leaves none of the folder's
        // assets in the world.
        Assert.Empty(host.World.Assets);
    }

    [Fact]
    public void AtRunTimeARelativePathNeverLeadsOutOfTheContentFolder()
    {
        // The assets below are not handed the content folder, so the host that carries it has to
        // stay alive while they resolve.
        using var host = new HeadlessHost(new WorldOptions { ContentDir = Root });

        Assert.Null(new Texture2D { File = "../secret.txt" }.ResolvedPath);
        Assert.Null(new AudioClip { File = "../../secret.wav" }.ResolvedPath);
        Assert.Equal(Path.Combine(Root, "textures", "dot.png"), new Texture2D { File = "textures/dot.png" }.ResolvedPath);
    }

    /// <summary>The first bytes of a PNG: the signature and a header declaring the size.</summary>
    private static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus one header chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 of checksum. There is no pixel data, so the result serves checks
        // that read the declared size, not decoding.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores numbers with the high byte first, so a width of 4 becomes 0, 0, 0, 4 at
        // offset 16; the height follows at 20.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        // Bit depth 8 and colour type 6, which is red, green, blue and alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
