/*
 * Checks Mesh, its index and submesh rules, and the shapes built by PrimitiveMesh. Bad index data
 * is refused with an error in the host's log while the previous data stays, and a mesh that became
 * inconsistent later is skipped when drawing. Tests mostly start from Quad, change one thing, and
 * compare the buffers or the log. The primitives are checked by geometry instead: their triangles
 * and normals must point away from the centre.
 */
namespace Pinfall.Platform.Tests.Rendering.Meshes;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four vertices and two triangles, wound clockwise as seen from -z. The tests below rely on
    /// its valid indices being 0 to 3 and its index count being 6.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh("Quad");
        m.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)]);
        m.SetIndexBuffer([0, 1, 2, 0, 2, 3]);
        return m;
    }

    [Fact]
    public void IndicesPastTheVerticesAreRefusedWithAnErrorAndTheOldOnesStay()
    {
        var m = Quad();

        // Index 4 is one past the last vertex and -1 lies below the range. Each call logs its own
        // error and changes nothing, so the count is 2.
        m.SetIndexBuffer([0, 1, 4]);
        m.SetTriangles([0, 1, -1], 0);

        Assert.Equal([0, 1, 2, 0, 2, 3], m.Triangles);
        Assert.Equal(2, _host.World.Log.Count(LogLevel.Error));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, "index 4 at position 2 is out of range for 4 vertices"));
    }

    [Fact]
    public void MeshWhoseIndicesNoLongerFitIsNeverDrawnAndReportedOnce()
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0.5f, 0.5f, -5f);
        cam.AddComponent<Camera>();
        var m = Quad();
        // Dropping to three vertices is accepted, but the index buffer still names vertex 3. The
        // mismatch is only reported when the mesh is due to be drawn.
        m.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)]);
        // Bounds that fit the remaining vertices keep the object in front of the camera, so its
        // absence from the frame comes from the indices and not from culling.
        m.RecalculateBounds();
        var o = _host.World.CreateObject("Bad");
        o.AddComponent<MeshFilter>().SharedMesh = m;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UnlitShader);

        _host.AdvanceFrames(3);

        Assert.Equal(0, _host.Frame.Batches.Length);
        Assert.Equal(1, _host.World.Log.Count(LogLevel.Error));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, "Mesh 'Quad' on 'Bad' is not drawn"));
    }

    [Fact]
    public void SubmeshesSplitTheIndexBufferAndSettingOneKeepsTheOthers()
    {
        var m = new Mesh();
        m.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 0, 0)]);
        // The count is set first, so that submesh 1 exists when its triangles are assigned.
        m.SubMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([0, 2, 3, 3, 2, 4], 1);
        // Replaces submesh 0 after both were filled. Submesh 1 must still start at 3 and cover 6
        // indices.
        m.SetTriangles([1, 2, 3], 0);

        Assert.Equal([1, 2, 3], m.GetIndices(0));
        Assert.Equal([0, 2, 3, 3, 2, 4], m.GetIndices(1));
        Assert.Equal(new SubMeshDescriptor(3, 6), m.GetSubMesh(1));
        Assert.True(m.IsDrawable(out _));
    }

    [Fact]
    public void SubmeshOutsideTheIndexBufferIsRefused()
    {
        var m = Quad();
        // Start 3 plus 6 indices would end at index 8, but the quad has only 0 to 5, so the old
        // range of 0 and 6 stays.
        m.SetSubMesh(0, new SubMeshDescriptor(3, 6));

        Assert.Equal(new SubMeshDescriptor(0, 6), m.GetSubMesh(0));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, "submesh 0 covers indices 3…8"));
    }

    [Fact]
    public void RecalculatedNormalsFaceTheClockwiseSideAndBoundsEncloseTheVertices()
    {
        var m = Quad();

        m.RecalculateNormals();
        m.RecalculateBounds();

        // Clockwise seen from -z: the quad faces -z in the left-handed world.
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0f), new Vector3(1f, 1f, 0f)), m.Bounds);
    }

    public static TheoryData<string> Primitives => ["sphere", "box", "cylinder", "pin"];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreClosedAndFaceOutwards(string kind)
    {
        // The pin is a profile of radius and height turned around the axis; it begins and ends at
        // radius 0, which closes both ends.
        var m = kind switch
        {
            "sphere" => PrimitiveMesh.Sphere(1f, 12, 8),
            "box" => PrimitiveMesh.Box(new Vector3(1f, 2f, 3f)),
            "cylinder" => PrimitiveMesh.Cylinder(0.5f, 2f, 10),
            _ => PrimitiveMesh.Lathe([new(0f, 0f), new(0.3f, 0f), new(0.4f, 0.5f), new(0.2f, 1f), new(0f, 1.1f)], 12),
        };
        var center = m.Bounds.Center;
        var v = m.Vertices;
        var t = m.Triangles;
        var faces = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // With clockwise winding in the left-handed world this cross product points out of the
            // front side.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles collapsed to a line or point, as can occur at a pole, have no direction to
            // test.
            if (face.LengthSquared() < 1e-10f)
                continue;
            faces++;
            // These shapes are convex and their centre lies inside, so an outward face has a
            // positive dot product with the line from centre to centroid.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"triangle {i / 3} faces inwards");
        }
        // Guards against passing with nothing checked; the smallest case, the box, needs 12
        // triangles.
        Assert.True(faces > 8);
        Assert.True(m.IsDrawable(out _));
        // Normals may be at right angles to the line from the centre, and the small negative limit
        // absorbs rounding.
        for (var i = 0; i < v.Length; i++)
            Assert.True(Vector3.Dot(m.Normals[i], v[i] - center) >= -1e-4f);
    }
}
