/*
 * Checks the mesh a track builder makes, from the sampled spline to vertices, indices and
 * materials. Tests set up a TrackScene, add a builder with flat profiles, call UpdateTrackMesh and
 * read GetMesh. The build filters samples down to rings, places one vertex per profile point on a
 * ring, joins neighbouring rings with quads and gives each usable profile its own submesh. The
 * faulty builds tested here log one error and keep the former mesh.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.BuilderFixtures;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackBuilderMeshTests
{
    private static Vector3 Z(float z) => new(0, 0, z);

    /// <summary>
    /// The segments here are 3 long and sampled 256 times from t = 0, so the last sample lies at 3
    /// - 3/256, about 2.988. A disabled middle segment adds rings at 3 and 6, where the status
    /// changes. With the last segment disabled, the change of status and the forced final sample
    /// fall on the same point, so Z(3) comes twice.
    /// </summary>
    public static TheoryData<string, Func<Track>, Vector3[]> RingCases => new()
    {
        // Straight stretches keep only the first and last samples and every change of status.
        { "one straight segment", StraightOneSegment, [Z(0), Z(3 - 3f / 256)] },
        { "disabled middle segment", () => Straight(3, true, false, true), [Z(0), Z(3), Z(6), Z(9 - 3f / 256)] },
        { "disabled last segment", () => Straight(2, true, false), [Z(0), Z(3), Z(3)] },
        // Straight up: the curvature is NaN everywhere, which keeps no sample either.
        { "vertical segment", () => Track.FromPoints([new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 3, 0)]), [Vector3.Zero, new(0, 3 - 3f / 256, 0)] },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void RingsAreTheFilteredSamples(string name, Func<Track> track, Vector3[] expected)
    {
        using var scene = new TrackScene(track());
        // A profile of one point puts a single vertex on a ring, so the mesh's vertices are the
        // ring centres and show the filter's choice directly.
        var builder = scene.AddBuilder(Flat(1));

        builder.UpdateTrackMesh(ForceHandling.None);

        var rings = builder.GetMesh()!.Vertices;
        Assert.True(expected.Length == rings.Length, name);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], rings[i]) < 1e-4f, $"{name}: ring {i} at {rings[i]}");
    }

    [Fact]
    public void RingsOnBendsAreAtLeastTheMinimumSpacingApart()
    {
        using var scene = new TrackScene(Winding(4, seed: 3));
        var builder = scene.AddBuilder(Flat(1));
        // With the curvature threshold at zero, the spacing is what is left to thin out the rings
        // on the bends.
        builder.MinimumSpacing = 1.5f;
        builder.MinimumCurvature = 0f;

        builder.UpdateTrackMesh(ForceHandling.None);

        var rings = builder.GetMesh()!.Vertices;
        // The loop below would check nothing on a mesh of two rings, so a fair number of them is
        // required first.
        Assert.True(rings.Length > 10);
        // Every ring but the forced last one stands at least the spacing from the ring before it.
        for (int i = 1; i < rings.Length - 1; i++)
            Assert.True(Vector3.Distance(rings[i], rings[i - 1]) >= 1.5f, $"ring {i}");
    }

    /// <summary>
    /// Two rings of p points make 2p vertices and p - 1 quads of six indices: p = 3 gives 6
    /// vertices and 12 indices. QuadRings reports the ring a quad starts from, which is 0 for the
    /// whole row.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void OneStraightSegmentIsOneRowOfQuads(int p)
    {
        using var scene = new TrackScene(StraightOneSegment());
        var builder = scene.AddBuilder(Flat(p));

        builder.UpdateTrackMesh(ForceHandling.None);

        var mesh = builder.GetMesh()!;
        Assert.Equal(2 * p, mesh.VertexCount);
        Assert.Equal(6 * (p - 1), mesh.IndexData.Length);
        Assert.Equal(Enumerable.Repeat(0, p - 1), QuadRings(mesh.IndexData, p));
        // V runs with the arc length: the last ring sits at the table's length over UVInterval.
        Assert.Equal(scene.Track.Length / builder.UVInterval, mesh.UvData[p].Y, 5);
        Assert.Equal(1f, mesh.UvData[2 * p - 1].X);
    }

    [Fact]
    public void ADisabledSegmentLeavesAGapAndAZeroTail()
    {
        using var scene = new TrackScene(Straight(3, true, false, true));
        var builder = scene.AddBuilder(Flat(2));

        builder.UpdateTrackMesh(ForceHandling.None);

        var indices = builder.GetMesh()!.IndexData;
        // Four rings, three ring pairs: the pair starting at the disabled ring (1) is never written.
        Assert.Equal(3 * 6, indices.Length);
        // The buffer is sized for all ring pairs but filled from the front: pairs 0 and 2 take the
        // first 12 indices and the last 6 stay zero. Three equal indices make a triangle without
        // area, so the tail draws nothing.
        Assert.Equal([0, 2], QuadRings(indices, 2));
        Assert.Equal(new int[6], indices[12..].ToArray());
    }

    [Fact]
    public void TheSecondProfileIsOffsetPastTheFirst()
    {
        using var scene = new TrackScene(Winding(3, seed: 5));
        var builder = scene.AddBuilder(Flat(2, "A"), Flat(3, "B"));

        builder.UpdateTrackMesh(ForceHandling.None);

        var mesh = builder.GetMesh()!;
        // Both profiles use the same n rings, giving 2n + 3n vertices. For n = 10 the first owns
        // vertices 0 to 19 with 54 indices, and the second owns 20 to 49 with 108 indices from
        // position 54. BaseVertex is 0 because the shift of 2n is already written into the
        // indices; setting it as well would shift them twice.
        int n = mesh.VertexCount / 5;
        Assert.Equal(5 * n, mesh.VertexCount);
        Assert.Equal(2, mesh.SubMeshCount);
        var first = mesh.GetSubMesh(0);
        var second = mesh.GetSubMesh(1);
        Assert.Equal((0, (2 - 1) * (6 * n - 6)), (first.IndexStart, first.IndexCount));
        Assert.Equal(((2 - 1) * (6 * n - 6), (3 - 1) * (6 * n - 6)), (second.IndexStart, second.IndexCount));
        Assert.Equal(0, second.BaseVertex);
        var secondIndices = mesh.GetIndices(1);
        Assert.Equal(n * 2, secondIndices.Min());
        Assert.Equal(n * 5 - 1, secondIndices.Max());
        Assert.Equal(n * 2 - 1, mesh.GetIndices(0).Max());
    }

    /// <summary>
    /// The offset is the point's X along the ring's right plus its Y upwards. Facing +x, right is
    /// -z, so the point (-2, 0.5) lands 2 along +z and 0.5 up.
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector3> OrientationCases => new()
    {
        { Vector3.UnitX, new Vector2(1, 0), new Vector3(0, 0, -1) },
        { Vector3.UnitX, new Vector2(0, 1), new Vector3(0, 1, 0) },
        { Vector3.UnitX, new Vector2(-2, 0.5f), new Vector3(0, 0.5f, 2) },
        { Vector3.UnitZ, new Vector2(1, 0), new Vector3(1, 0, 0) },
        { -Vector3.UnitX, new Vector2(1, 0), new Vector3(0, 0, 1) },
        // No velocity: the ring faces +z.
        { Vector3.Zero, new Vector2(1, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OrientationCases))]
    public void AProfilePointTurnsWithTheTrack(Vector3 direction, Vector2 point, Vector3 offset)
    {
        using var scene = new TrackScene(StraightOneSegment());
        var builder = scene.AddBuilder();
        // GenerateFromProfile is called directly here and not through UpdateTrackMesh, so the test
        // evaluates the track itself.
        scene.Track.EvaluateAll(4);
        var at = new Vector3(5, 1, 5);
        // Four control points in equal steps along the direction give a tangent that way. The
        // distance of 0 makes V zero, and a lone ring has no neighbour to join, hence no
        // triangles.
        var sample = new PointInfo(at, at + direction, at + 2 * direction, at + 3 * direction, 0f, true);
        var profile = new ProfileShape { Points = [point], UV = [0.5f] };

        var (vertices, triangles, uvs) = builder.GenerateFromProfile(profile, [sample]);

        Assert.Single(vertices);
        Assert.Empty(triangles);
        Assert.True(Vector3.Distance(at + offset, vertices[0]) < 1e-5f, $"{vertices[0]}");
        Assert.Equal(new Vector2(0.5f, 0f), uvs[0]);
    }

    [Fact]
    public void OffsetTrianglesAddsTheOffsetAsItIsRead()
    {
        var source = new List<int> { 0, 1, 2 };
        var offset = TrackBuilder.OffsetTriangles(10, source);
        // The change is made after the call and still shows: 5 + 10 = 15. A caller must therefore
        // leave the source alone until it has read the values out.
        source[0] = 5;
        Assert.Equal([15, 11, 12], offset);
    }

    [Theory]
    [InlineData("a profile with too few U coordinates", "U coordinates")]
    [InlineData("no track", "no track")]
    [InlineData("no samples", "no samples")]
    public void AFaultyBuildKeepsThePreviousMesh(string fault, string logged)
    {
        using var scene = new TrackScene(Straight(2));
        var profile = Flat(3);
        var builder = scene.AddBuilder(profile);
        // A good build comes first, so that there is a mesh to keep when the second one fails.
        builder.UpdateTrackMesh(ForceHandling.None);
        var before = builder.GetMesh();

        switch (fault)
        {
            // Leaves three profile points with only two U coordinates.
            case "a profile with too few U coordinates": profile.UV.RemoveAt(2); break;
            case "no track": builder.Info = null; break;
            // Serves the "no samples" row: a resolution of zero leaves nothing to make rings from.
            default: builder.EvaluationResoluton = 0; break;
        }
        builder.UpdateTrackMesh(ForceHandling.None);

        Assert.Same(before, builder.GetMesh());
        var error = Assert.Single(scene.Logged(LogLevel.Error));
        Assert.Contains("'Track'", error.Message);
        Assert.Contains(logged, error.Message);
    }

    [Fact]
    public void EmptyProfileEntriesMakeNoSubmesh()
    {
        using var scene = new TrackScene(Straight(2));
        var a = Flat(2, "A");
        var b = Flat(4, "B");
        b.Material = null;
        // The null entry is passed over, so b stands third in the list but gets submesh and
        // material 1. A profile's place in the list is therefore not its submesh index.
        var builder = scene.AddBuilder(a, null, b);

        builder.UpdateTrackMesh(ForceHandling.None);

        Assert.Equal(2, builder.GetMesh()!.SubMeshCount);
        var materials = scene.TrackObject.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Equal(2, materials.Length);
        Assert.Same(a.Material, materials[0]);
        // A profile without a material shows the built-in road's.
        Assert.Equal("Built-in Road", materials[1]!.Name);
    }

    [Theory]
    [InlineData(MaterialViz.None)]
    [InlineData(MaterialViz.Checker)]
    public void WithNoUsableProfileTheBuiltInRoadIsBuilt(MaterialViz viz)
    {
        using var scene = new TrackScene(StraightOneSegment());
        var builder = scene.AddBuilder(null, null);
        builder.Visualization = viz;

        builder.UpdateTrackMesh(ForceHandling.None);

        var mesh = builder.GetMesh()!;
        Assert.Equal(1, mesh.SubMeshCount);
        // The built-in road is four units wide, and the first two vertices are its edges on the
        // first ring, at the track's start.
        Assert.Equal([new Vector3(-2, 0, 0), new Vector3(2, 0, 0)], mesh.Vertices[..2]);
        // The debug view does not apply to the built-in road.
        var material = Assert.Single(scene.TrackObject.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(ShaderLibrary.LitShader, material!.ShaderName);
    }

    [Theory]
    [InlineData(MaterialViz.UV, TrackBuilder.UVDebugShader)]
    [InlineData(MaterialViz.Normal, TrackBuilder.NormalDebugShader)]
    [InlineData(MaterialViz.Checker, TrackBuilder.CheckerDebugShader)]
    public void ADebugViewGivesEverySubmeshTheSameDebugMaterial(MaterialViz viz, string shader)
    {
        using var scene = new TrackScene(Straight(2));
        var builder = scene.AddBuilder(Flat(2, "A"), Flat(3, "B"));
        builder.Visualization = viz;

        builder.UpdateTrackMesh(ForceHandling.None);

        // The renderer still needs one entry per submesh, though both hold the same material
        // instance. The lookup in the render module matters because a material carrying the right
        // shader name would not reveal a shader that was never registered.
        var materials = scene.TrackObject.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Equal(2, materials.Length);
        Assert.Same(materials[0], materials[1]);
        Assert.Equal(shader, materials[0]!.ShaderName);
        Assert.NotNull(scene.World.GetModule<RenderModule>().Shaders.Find(shader));
    }

    /// <summary>
    /// Active segments are green and disabled ones red; selection raises that channel to full, from
    /// 0.75 or 0.5 to 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 0.75f, 0f)]
    [InlineData(true, true, 0f, 1f, 0f)]
    [InlineData(false, false, 0.5f, 0f, 0f)]
    [InlineData(false, true, 1f, 0f, 0f)]
    public void SegmentColoursFollowStatusAndSelection(bool active, bool selected, float r, float g, float b)
        => Assert.Equal(new Color(r, g, b, 1f), TBColors.GetSegmentColor(active, selected));
}
