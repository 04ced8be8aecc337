/*
 * Pins down the binary format of stored track meshes by writing, reading and damaging them. Built
 * bakes a small course in memory; the tests take the bytes from TrackMeshFile.Write, change them
 * at computed offsets and hand them to Read. The layout they rely on is a 32-byte header, a
 * payload and an 8-byte checksum over all the bytes before it. Flip leaves that checksum stale,
 * while Sealed computes it anew so that later checks can be reached. File names are tested apart,
 * through StoredMeshPath.Resolve.
 */
using System.Buffers.Binary;
using Pinfall.Game.Tests.Levels;
using Platform.Content;
using static Pinfall.Game.Tests.Track.BuilderFixtures;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

public class StoredMeshTests
{
    private const int Header = 32;

    /// <summary>A course built from a two-profile track with a gap, an asset material, a debug-free shader material and both parts.</summary>
    private static (TrackScene Scene, StoredTrackMesh Stored) Built()
    {
        var scene = new TrackScene(Straight(3, true, false, true));
        var floor = Flat(2, "Floor");
        // Only the floor's material becomes an asset, so it is stored by its own name, while the
        // border's is stored by its shader. The read-back test expects one of each kind.
        scene.World.AddAsset(floor.Material!);
        var builder = scene.AddBuilder(floor, Flat(3, "Border"));
        builder.StartPrefab = TrackScene.Template("Start");
        builder.EndingPrefab = TrackScene.Template("Ending");
        builder.EnableStartSnapping = true;
        builder.EnableEndingSnapping = true;
        // The scene passes to the caller, who has to dispose it.
        return (scene, TrackBaker.Capture(builder)!);
    }

    [Fact]
    public void AStoredMeshReadsBackAsItWasWritten()
    {
        var (scene, stored) = Built();
        using var _ = scene;

        var bytes = TrackMeshFile.Write(stored);
        var read = TrackMeshFile.Read(bytes, "levels/x.trackmesh");

        var (a, b) = (stored.Mesh, read.Mesh);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
        Assert.Equal(a.Uv, b.Uv);
        Assert.Equal(a.Triangles, b.Triangles);
        Assert.Equal(a.SubMeshCount, b.SubMeshCount);
        for (int s = 0; s < a.SubMeshCount; s++)
            Assert.Equal(a.GetSubMesh(s), b.GetSubMesh(s));
        Assert.Equal(a.Bounds, b.Bounds);
        Assert.Equal([new StoredMaterial(true, "Floor material"), new StoredMaterial(false, ShaderLibrary.LitShader)], read.Materials);
        Assert.Equal(stored.Parts, read.Parts);
        Assert.Equal(["Start", "Ending"], read.Parts.Select(p => p.Template));
        Assert.NotNull(stored.Collider);
        Assert.Equal(stored.Collider.Vertices, read.Collider!.Vertices);
        Assert.Equal(stored.Collider.Triangles, read.Collider.Triangles);
        // The same data always give the same bytes, which is what the staleness check compares.
        Assert.Equal(bytes, TrackMeshFile.Write(read));
    }

    /// <summary>
    /// Pairs a kind of damage with a piece of the message that must report it. A new row also needs
    /// its own arm in the switch of the test below, because a name not listed there falls to the
    /// last arm and gets the bad flag.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "too short" },
        { "header only", "too short" },
        { "half", "promises" },
        { "last byte missing", "promises" },
        { "one payload byte flipped", "checksum" },
        { "wrong start", "does not start" },
        { "index past the vertices", "points past" },
        { "vertex not finite", "not a finite" },
        { "vertex count too large", "ContentLimits.MaxMeshVertices" },
        { "vertex count past the data", "ends before" },
        { "negative count", "inconsistent" },
        { "bad flag", "a flag holds" },
        { "collider index past its vertices", "collider's index" },
        { "collider larger than the mesh", "do not fit its mesh" },
        { "collider vertex not finite", "collider vertex is not" },
        { "unknown version", "reads versions 2 to 3" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsRefusedNamingIt(string damage, string why)
    {
        var (scene, stored) = Built();
        using var _ = scene;
        var bytes = TrackMeshFile.Write(stored);
        int vertices = stored.Mesh.VertexCount;
        // A vertex takes 32 bytes, so with 10 vertices the indices start at 32 + 320 = 352. After
        // the indices, at 4 bytes each, come 8 bytes per submesh and 24 more before the first
        // material.
        int indexStart = Header + vertices * 32;
        int materialStart = indexStart + stored.Mesh.IndexData.Length * 4 + stored.Mesh.SubMeshCount * 8 + 24;
        var collider = stored.Collider!;
        // The collider is located from the end, since the names stored before it vary in length: 8
        // bytes of checksum, then going backwards its indices at 4 bytes and its vertices at 12.
        int colliderIndices = bytes.Length - 8 - collider.Triangles.Length * 4;
        int colliderVertices = colliderIndices - collider.Vertices.Length * 12;

        // Length is checked before the checksum, so cut files report what the header promises and
        // the flipped byte reports the checksum. Bad values sit right at a limit where they can: n
        // vertices allow indices 0 to n - 1, so n itself is written. MaxMeshVertices passes the
        // size limit but asks for more data than there is, whereas int.MaxValue fails the limit
        // itself. Offset 4 holds the version and offset 8 the vertex count; the collider's own
        // vertex count sits 8 bytes before its vertices.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "header only" => bytes[..Header],
            "half" => bytes[..(bytes.Length / 2)],
            "last byte missing" => bytes[..^1],
            "one payload byte flipped" => Flip(bytes, Header + 5),
            "wrong start" => Sealed(bytes, b => b[0] = (byte)'X'),
            "index past the vertices" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(indexStart), vertices)),
            "vertex not finite" => Sealed(bytes, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(Header + 4), float.NaN)),
            "vertex count too large" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), int.MaxValue)),
            "vertex count past the data" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), ContentLimits.MaxMeshVertices)),
            "negative count" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), -1)),
            "collider index past its vertices" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(colliderIndices), collider.Vertices.Length)),
            "collider larger than the mesh" => Sealed(bytes, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(colliderVertices - 8), vertices + 1)),
            "collider vertex not finite" => Sealed(bytes, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(colliderVertices + 4), float.PositiveInfinity)),
            "unknown version" => Sealed(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 4)),
            _ => Sealed(bytes, b => b[materialStart] = 7),
        };

        var e = Assert.Throws<TrackMeshFileException>(() => TrackMeshFile.Read(damaged, "levels/broken.trackmesh"));
        Assert.Contains("'levels/broken.trackmesh'", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void AFileStoredBeforeCollidersReadsWithoutOne()
    {
        var (scene, stored) = Built();
        using var _ = scene;
        // Version 2: the same payload without the collider flag at its end.
        var current = TrackMeshFile.Write(new StoredTrackMesh(stored.Mesh, stored.Materials, stored.Parts));
        // Nine bytes go: the collider flag and the 8-byte checksum behind it.
        var old = current[..^9];
        BinaryPrimitives.WriteUInt16LittleEndian(old.AsSpan(4), 2);
        // The payload length at offset 28 counts neither header nor checksum, so it is set while
        // the checksum is off. Only then are 8 bytes appended and filled with the sum over
        // everything before them; summing earlier would miss the changed header.
        BinaryPrimitives.WriteInt32LittleEndian(old.AsSpan(28), old.Length - Header);
        old = [.. old, .. new byte[8]];
        BinaryPrimitives.WriteUInt64LittleEndian(old.AsSpan(old.Length - 8), TrackMeshFile.Checksum(old.AsSpan(0, old.Length - 8)));

        var read = TrackMeshFile.Read(old, "levels/old.trackmesh");

        Assert.Null(read.Collider);
        Assert.Equal(stored.Mesh.Vertices, read.Mesh.Vertices);
        Assert.Equal(stored.Parts, read.Parts);
    }

    [Fact]
    public void AMissingFileIsRefusedNamingIt()
    {
        using var dir = new TempFolder("data");
        // Load takes the path to open and the name to report separately, and the message must
        // quote the name.
        var e = Assert.Throws<TrackMeshFileException>(() => TrackMeshFile.Load(Path.Combine(dir.Path, "none.trackmesh"), "levels/none.trackmesh"));
        Assert.Contains("'levels/none.trackmesh'", e.Message);
    }

    /// <summary>
    /// Subfolders and a leading ./ are accepted; rooted names, another extension and climbing out
    /// with .. are refused. The backslash and drive rows hold on whatever platform the test runs,
    /// including those where a backslash is an ordinary character in a file name.
    /// </summary>
    [Theory]
    [InlineData("course.trackmesh", true)]
    [InlineData("sub/course.trackmesh", true)]
    [InlineData("./course.trackmesh", true)]
    [InlineData("", false)]
    [InlineData("/etc/course.trackmesh", false)]
    [InlineData("../course.trackmesh", false)]
    [InlineData("sub/../../course.trackmesh", false)]
    [InlineData("sub\\..\\..\\course.trackmesh", false)]
    [InlineData("C:\\course.trackmesh", false)]
    [InlineData("\\\\server\\course.trackmesh", false)]
    [InlineData("course.json", false)]
    public void AStoredMeshNameStaysInsideTheLevelsFolder(string name, bool accepted)
    {
        using var dir = new TempFolder("data");
        var path = StoredMeshPath.Resolve(dir.Path, name, out var problem);

        // A refused name gives null and a reason in problem. The expected prefix ends in a
        // separator, so a folder whose name merely begins with levels would not count as inside.
        Assert.Equal(accepted, path is not null);
        if (accepted)
            Assert.StartsWith(Path.Combine(Path.GetFullPath(dir.Path), "levels") + Path.DirectorySeparatorChar, path);
        else
            Assert.NotEmpty(problem);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with 0x40 turns over one bit, so the byte is sure to differ from before, and the
        // checksum is left as it was.
        copy[at] ^= 0x40;
        return copy;
    }

    // A change behind a valid checksum, so that the checks past the checksum are what refuse it.
    private static byte[] Sealed(byte[] bytes, Action<byte[]> change)
    {
        // The clone keeps the caller's bytes intact. The change must run before the sum is taken,
        // and the sum covers all but the last 8 bytes, where it is stored.
        var copy = (byte[])bytes.Clone();
        change(copy);
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(copy.Length - 8), TrackMeshFile.Checksum(copy.AsSpan(0, copy.Length - 8)));
        return copy;
    }
}
