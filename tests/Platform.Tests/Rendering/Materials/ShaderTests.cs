/*
 * Checks how shaders are found by name, what is read from their source, and what happens when one
 * is missing or fails to compile. Shader.Find hands out one shared instance per name, and problems
 * go to the world's log, where the tests count them. A renderer whose shader or material is
 * missing still draws, as a batch marked as fallback. The host is created first in each test,
 * because its world holds the log that is read.
 */
namespace Pinfall.Platform.Tests.Rendering.Materials;

public sealed class ShaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ShaderLibrary.LitShader)]
    [InlineData(ShaderLibrary.UnlitShader)]
    [InlineData(ShaderLibrary.ParticlesShader)]
    [InlineData(ShaderLibrary.UiShader)]
    [InlineData(ShaderLibrary.FadeShader)]
    [InlineData("TrackBuilder/Debug/UV")]
    [InlineData("TrackBuilder/Debug/Normal")]
    [InlineData("TrackBuilder/Debug/Checker")]
    public void ShipsTheShadersTheGameAsksForByName(string name)
    {
        // The second lookup must return the same object, and the empty error log shows that the
        // name led to a real shader and not to a reported miss.
        var shader = Shader.Find(name);

        Assert.True(shader.IsSupported);
        Assert.Same(shader, Shader.Find(name));
        Assert.Equal(0, _host.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void DeclaredPropertiesAndBlendAreReadFromTheSource()
    {
        // Nothing is set on a material here, so the properties, their types and the blend can only
        // come from the shader itself.
        Assert.True(Shader.Find(ShaderLibrary.FadeShader).HasProperty("_Progress"));
        Assert.Equal(ShaderPropertyType.Float, Shader.Find(ShaderLibrary.FadeShader).GetPropertyType("_Progress"));
        Assert.Equal(ShaderPropertyType.Color, Shader.Find(ShaderLibrary.LitShader).GetPropertyType(Material.TintProperty));
        Assert.Equal(ShaderPropertyType.Texture, Shader.Find(ShaderLibrary.LitShader).GetPropertyType(Material.MainTextureProperty));
        Assert.Equal(ShaderBlend.Alpha, Shader.Find(ShaderLibrary.ParticlesShader).Blend);
        Assert.Equal(ShaderBlend.Opaque, Shader.Find(ShaderLibrary.LitShader).Blend);
    }

    /// <summary>
    /// Names that look like file paths, and the empty name, must end up exactly like an unknown
    /// name: a fallback and one error.
    /// </summary>
    [Theory]
    [InlineData("Nope/Missing")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/hosts")]
    [InlineData("")]
    public void MissingShaderDrawsMagentaWithOneErrorNamingIt(string name)
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        cam.AddComponent<Camera>();
        var mesh = PrimitiveMesh.Box(Vector3.One);
        // All three boxes share this material and one mesh, so they form a single batch.
        var material = new Material(name);
        for (var i = 0; i < 3; i++)
        {
            var o = _host.World.CreateObject("Box");
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        // Three boxes over three frames use the missing shader nine times, yet the log may hold
        // one error.
        _host.AdvanceFrames(3);

        var batch = Assert.Single(_host.Frame.Batches.ToArray());
        Assert.True(batch.IsFallback);
        Assert.Equal(1, _host.World.Log.Count(LogLevel.Error));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, $"Shader \"{name}\" not found"));
    }

    [Fact]
    public void CompileFailureReportedByTheBackendIsLoggedOnceAndMakesTheShaderUnsupported()
    {
        var shader = Shader.Find(ShaderLibrary.LitShader);

        shader.ReportCompileFailure("0:12(3): error: syntax error");
        // The second report must add nothing to the log; the error that stays is the one from the
        // first.
        shader.ReportCompileFailure("again");

        Assert.False(shader.IsSupported);
        Assert.Equal(1, _host.World.Log.Count(LogLevel.Error));
        Assert.True(_host.World.Log.Contains(LogLevel.Error, "\"Pinfall/Lit\" failed to compile"));
    }

    [Fact]
    public void ARendererWithoutAMaterialDrawsMagenta()
    {
        var cam = _host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        cam.AddComponent<Camera>();
        var o = _host.World.CreateObject("Box");
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMesh.Box(Vector3.One);
        // The material is deliberately left unset; the box must still appear in the frame as a
        // fallback batch.
        o.AddComponent<MeshRenderer>();

        _host.Step();

        Assert.True(Assert.Single(_host.Frame.Batches.ToArray()).IsFallback);
    }
}
