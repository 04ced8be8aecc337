namespace Platform.Backends;

/// <summary>
/// Triangles built this frame in world space (indices <see cref="FirstIndex"/> … into
/// <see cref="DrawList.GeometryIndices"/>), drawn double-sided after the meshes with one material.
/// </summary>
public struct GeometryDraw
{
    public Material? Material;
    public Shader? Shader;
    public ShaderBlend Blend;
    public Texture2D? Texture;
    public int FirstIndex;
    public int IndexCount;

    /// <summary>False draws over everything (world-space user interface set to always pass its depth test).</summary>
    public bool DepthTest;

    public readonly bool IsFallback => Material is null || Shader is null || !Shader.IsSupported;
}
