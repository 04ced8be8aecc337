/*
 * Checks the two savings that RenderModule makes for distant objects: swapping a mesh for its
 * LowDetail version, and drawing a soft-dot particle as a triangle instead of a quad. The
 * constructor puts a main camera into the world, and each rendering test places one object at a
 * chosen depth, steps once and inspects the frame's batches or geometry. Both savings depend on
 * the LevelOfDetail switch, so rows with it off expect full detail at the same distance.
 */
namespace Pinfall.Platform.Tests.Rendering;

/// <summary>Distant meshes with a coarser version draw it, and distant soft-dot particles draw as one triangle.</summary>
public sealed class LevelOfDetailTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public LevelOfDetailTests()
    {
        // The camera keeps its default position at the origin, so an object's z is also its
        // distance. The far plane of 500 keeps the objects at 80 in view.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FarClipPlane = 500f;
        _host.World.Add(camera);
    }

    public void Dispose() => _host.Dispose();

    private RenderModule Render => _host.World.GetModule<RenderModule>();

    /// <summary>
    /// The switch-over is at 10, with rows close to it on both sides: 9.9 keeps the full sphere and
    /// 10.5 takes the coarse one.
    /// </summary>
    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(9.9f, true, false)]
    [InlineData(10.5f, true, true)]
    [InlineData(80f, true, true)]
    [InlineData(80f, false, false)]
    public void AMeshBeyondItsDistanceDrawsItsLowDetailVersion(float distance, bool levelOfDetail, bool low)
    {
        var full = PrimitiveMesh.Sphere(0.15f, 12, 8);
        var coarse = PrimitiveMesh.Sphere(0.15f, 6, 4);
        full.LowDetail = coarse;
        full.LowDetailDistance = 10f;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, distance);
        ball.AddComponent<MeshFilter>().SharedMesh = full;
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.LitShader);
        _host.World.Add(ball);
        Render.LevelOfDetail = levelOfDetail;

        _host.Step();

        var batch = Assert.Single(_host.Frame.Batches.ToArray());
        Assert.Same(low ? coarse : full, batch.Mesh);
    }

    [Fact]
    public void ALowDetailVersionWithOtherSubmeshesIsNotUsed()
    {
        var full = PrimitiveMesh.Sphere(0.15f, 12, 8);
        var coarse = PrimitiveMesh.Sphere(0.15f, 6, 4);
        // The coarse mesh now has two submeshes against one in the full mesh. Distance 30 is far
        // past the limit of 1, so only this mismatch can keep the full mesh in use.
        coarse.SubMeshCount = 2;
        full.LowDetail = coarse;
        full.LowDetailDistance = 1f;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 30f);
        ball.AddComponent<MeshFilter>().SharedMesh = full;
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.LitShader);
        _host.World.Add(ball);

        _host.Step();

        Assert.Same(full, Assert.Single(_host.Frame.Batches.ToArray()).Mesh);
    }

    [Fact]
    public void AMeshCannotBeItsOwnLowDetailVersion()
    {
        var mesh = PrimitiveMesh.Sphere();
        // The assignment is ignored without an exception, and the property stays null.
        mesh.LowDetail = mesh;
        Assert.Null(mesh.LowDetail);
    }

    /// <summary>
    /// The triangle needs distance, the particles shader and the switch together. The first row is
    /// too near, the third has the switch off and the last uses another shader, so all three keep
    /// four vertices.
    /// </summary>
    [Theory]
    [InlineData(4f, ShaderLibrary.ParticlesShader, true, 4)]
    [InlineData(30f, ShaderLibrary.ParticlesShader, true, 3)]
    [InlineData(30f, ShaderLibrary.ParticlesShader, false, 4)]
    [InlineData(30f, ShaderLibrary.UnlitShader, true, 4)]
    public void DistantSoftDotsAreOneTriangleAroundTheSameDot(float distance, string shader, bool levelOfDetail, int verticesEach)
    {
        var o = new SceneObject("Effect");
        o.Transform.Position = new Vector3(0f, 0f, distance);
        var e = o.AddComponent<ParticleEffect>();
        // Automatic play is off, so the five particles from Emit are the only ones. Zero speed
        // keeps them in place and a lifetime of 5 keeps them alive through the step.
        e.PlayOnAwake = false;
        e.StartSpeed = new FloatRange(0f);
        e.StartSize = new FloatRange(0.2f);
        e.StartLifetime = new FloatRange(5f);
        e.SharedMaterial = new Material(shader);
        _host.World.Add(o);
        Render.LevelOfDetail = levelOfDetail;
        e.Emit(5);

        _host.Step();

        var frame = _host.Frame;
        // Five quads give 20 vertices and 30 indices, five triangles 15 of each.
        Assert.Equal(5 * verticesEach, frame.GeometryVertices.Length);
        Assert.Equal(5 * (verticesEach == 3 ? 3 : 6), frame.GeometryIndices.Length);
        if (verticesEach != 3)
            return;
        // The triangle's inscribed circle is the quad's dot: each edge lies 0.1 (half the size) from the centre.
        var v = frame.GeometryVertices[..3].ToArray();
        // In an equilateral triangle the mean of the corners is also the centre of the inscribed
        // circle, which is what the loop below relies on.
        var centre = (v[0].Position + v[1].Position + v[2].Position) / 3f;
        Assert.Equal(e.Particles[0].Position.Z, centre.Z, 3);
        for (var i = 0; i < 3; i++)
        {
            var a = v[i].Position;
            var b = v[(i + 1) % 3].Position;
            var along = Vector3.Normalize(b - a);
            var toCentre = centre - a;
            // Taking away the part that runs along the edge leaves the perpendicular from the edge
            // to the centre, and its length is the distance to compare.
            var off = toCentre - Vector3.Dot(toCentre, along) * along;
            Assert.Equal(0.1f, off.Length(), 3);
        }
    }
}
