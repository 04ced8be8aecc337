/*
 * Covers Material as a property store and as the thing that decides how renderers are batched. The
 * constructor sets up a camera, Ball adds renderers that share one mesh, and after a step the
 * tests read batches, instances and draw calls from the host. Reading MeshRenderer.Material gives
 * the renderer its own copy, while SharedMaterial does not, and many tests build on that
 * difference. Tints travel with the instances, so differently coloured copies can still share a
 * draw call.
 */
namespace Pinfall.Platform.Tests.Rendering.Materials;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One mesh for all balls, so that only material, blend or visibility can split or shrink a
    /// batch.
    /// </summary>
    private readonly Mesh _ball = PrimitiveMesh.Sphere(0.3f, 8, 6);

    public MaterialTests()
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        // From z = -20 the camera looks towards +z, so the origin is in view and a larger z lies
        // farther away.
        cam.Transform.Position = new Vector3(0f, 0f, -20f);
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts a ball straight into the world with the shared material. Going through SharedMaterial
    /// makes no copy; a test that wants one reads Material on the result.
    /// </summary>
    private MeshRenderer Ball(Material shared, Vector3 position)
    {
        var o = _host.World.CreateObject("Ball");
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = _ball;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void FirstAccessMakesAnOwnCopyThatChangesThisObjectOnly()
    {
        var shared = new Material(ShaderLibrary.LitShader) { Name = "Ball" };
        var a = Ball(shared, Vector3.Zero);
        var b = Ball(shared, Vector3.UnitX);

        // The first read makes the copy and puts it into the renderer, so later reads of Material
        // and also SharedMaterial return this same instance.
        var own = a.Material;
        own.SetColor(Material.TintProperty, Color.Red);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Ball (Instance)", own.Name);
        Assert.Equal(Color.White, shared.GetColor(Material.TintProperty));
        Assert.Same(shared, b.SharedMaterial);
        Assert.True(a.HasOwnMaterial(0));
        Assert.False(b.HasOwnMaterial(0));
    }

    [Fact]
    public void CopyOfAnObjectMakesItsOwnCopyAgainFromTheMaterialItWasCopiedWith()
    {
        var shared = new Material(ShaderLibrary.LitShader);
        var a = Ball(shared, Vector3.Zero);
        a.Material.SetColor(Material.TintProperty, Color.Red);

        // Cloned after the original has its own red copy. The clone must still make a separate one
        // on first access, or painting it blue would recolour the original.
        var clone = _host.World.Instantiate(a.SceneObject, Vector3.One, null, null).GetComponent<MeshRenderer>()!;
        var cloneOwn = clone.Material;
        cloneOwn.SetColor(Material.TintProperty, Color.Blue);

        Assert.NotSame(a.Material, cloneOwn);
        Assert.Equal(Color.Red, a.Material.GetColor(Material.TintProperty));
        Assert.Equal(Color.Blue, cloneOwn.GetColor(Material.TintProperty));
    }

    [Fact]
    public void ThousandTintedBallsDrawInOneCallWithTheirOwnColours()
    {
        var shared = new Material(ShaderLibrary.LitShader);
        // Lays out 40 columns and 25 rows, x from -6 to 5.7 and y from -6 to 6, so that no ball is
        // culled. Red is i / 1000, which makes every tint different and the largest 0.999.
        for (var i = 0; i < 1000; i++)
            Ball(shared, new Vector3(i % 40 * 0.3f - 6f, i / 40 * 0.5f - 6f, 0f)).Material.SetColor(Material.TintProperty, new Color(i / 1000f, 0.5f, 0.25f));

        _host.Step();

        var batch = Assert.Single(_host.Frame.Batches.ToArray());
        Assert.Equal(1000, batch.InstanceCount);
        Assert.Equal(1, _host.Graphics.LastFrame.DrawCalls);
        // Sorted because the order of instances within a batch is not part of what is tested; the
        // reds only have to be all there, from 0 to 0.999.
        var reds = _host.Frame.Instances.ToArray().Select(x => x.Color.R).OrderBy(r => r).ToArray();
        Assert.Equal(0f, reds[0]);
        Assert.Equal(0.999f, reds[^1], 4);
    }

    [Fact]
    public void MaterialsThatDifferInAnUniformFloatDrawApart()
    {
        var shared = new Material(ShaderLibrary.LitShader);
        Ball(shared, Vector3.Zero);
        Ball(shared, Vector3.UnitX).Material.SetFloat("_Glossiness", 1f);
        Ball(shared, Vector3.UnitY).Material.SetColor(Material.ColorProperty, Color.Green);

        _host.Step();

        // The green ball joins the plain one, since a colour goes with the instance, while
        // _Glossiness holds for a whole draw and splits off the second ball.
        Assert.Equal([2, 1], _host.Frame.Batches.ToArray().Select(b => b.InstanceCount).OrderDescending());
    }

    [Fact]
    public void WithoutInstancingEveryRendererIsItsOwnCall()
    {
        var shared = new Material(ShaderLibrary.LitShader);
        for (var i = 0; i < 5; i++)
            Ball(shared, new Vector3(i, 0f, 0f));
        _host.World.GetModule<RenderModule>().Instancing = false;

        _host.Step();

        Assert.Equal(5, _host.Frame.Batches.Length);
        Assert.Equal(5, _host.Graphics.LastFrame.DrawCalls);
    }

    [Fact]
    public void BlendedBatchesComeAfterOpaqueOnesFarthestFirst()
    {
        var glass = new Material(ShaderLibrary.LitShader) { Transparent = true };
        var solid = new Material(ShaderLibrary.LitShader);
        // The near glass ball is created before the far one and the solid ball last, so creation
        // order alone would fail both checks. From the camera the glass depths are 15 and 25.
        Ball(glass, new Vector3(0f, 0f, -5f));
        Ball(glass, new Vector3(0f, 0f, 5f));
        Ball(solid, Vector3.Zero);

        _host.Step();

        var batches = _host.Frame.Batches.ToArray();
        Assert.Equal(ShaderBlend.Opaque, batches[0].Blend);
        Assert.Equal(ShaderBlend.Alpha, batches[1].Blend);
        // Both glass balls share one batch, so the back-to-front order has to hold among its
        // instances, starting at FirstInstance.
        var glassInstances = _host.Frame.Instances.Slice(batches[1].FirstInstance, 2).ToArray();
        Assert.True(glassInstances[0].Depth > glassInstances[1].Depth);
    }

    [Fact]
    public void SortingBlendedBatchesAllocatesNothing()
    {
        var glass = new Material(ShaderLibrary.LitShader) { Transparent = true };
        var tinted = new Material(ShaderLibrary.UnlitShader) { Transparent = true };
        // Two blended materials at interleaved depths, glass from -2 to 1 and tinted from 2 down
        // to -1, so that there is real sorting to do.
        for (var i = 0; i < 4; i++)
        {
            Ball(glass, new Vector3(0f, 0f, i - 2f));
            Ball(tinted, new Vector3(1f, 0f, 2f - i));
        }
        // The frames before the measurement let buffers and caches reach their size, so the
        // measured step shows the steady state. The counter covers the current thread only.
        _host.AdvanceFrames(3);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _host.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ObjectsOutsideTheViewAreNotDrawn()
    {
        var shared = new Material(ShaderLibrary.LitShader);
        Ball(shared, Vector3.Zero);
        // This ball is 20 behind the camera, and the next one is far off to the side.
        Ball(shared, new Vector3(0f, 0f, -40f));
        Ball(shared, new Vector3(500f, 0f, 0f));

        _host.Step();

        Assert.Equal(1, _host.Frame.Batches[0].InstanceCount);
    }

    [Fact]
    public void PropertiesReadBackAndUnsetOnesReadAsZeroOrWhite()
    {
        var m = new Material(ShaderLibrary.LitShader);
        m.SetFloat("_Progress", 0.25f);
        m.SetInt(Material.UiDepthTestProperty, (int)CompareFunction.Always);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));

        Assert.Equal(0.25f, m.GetFloat("_Progress"));
        Assert.Equal(8, m.GetInt(Material.UiDepthTestProperty));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Offset"));
        // Reading a property that was never set doesn't throw: a float gives 0 and a colour white,
        // so a missing tint leaves the object unchanged.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.White, m.GetColor("_Missing"));
        Assert.True(m.HasProperty("_Progress"));
        // True though this test never set it, so HasProperty looks beyond the values stored by the
        // setters.
        Assert.True(m.HasProperty("_Glossiness"));
        Assert.False(m.HasProperty("_Nothing"));

        // A copy has its own values: writing to it must leave the source at 0.25.
        var copy = new Material(m);
        copy.SetFloat("_Progress", 1f);
        Assert.Equal(0.25f, m.GetFloat("_Progress"));
    }
}
