namespace Platform.Backends;

/// <summary>
/// One draw call of meshes: a submesh of <see cref="Mesh"/> with <see cref="Material"/>'s settings,
/// once per instance in <see cref="DrawList.Instances"/>[FirstInstance …]. When
/// <see cref="Shader"/> is not supported (missing, or it failed to compile) the backend draws magenta.
/// </summary>
public struct MeshBatch
{
    public Mesh Mesh;
    public int SubMesh;

    /// <summary>The material whose uniforms the batch uses (the first of the batch); null draws magenta.</summary>
    public Material? Material;

    public Shader? Shader;
    public ShaderBlend Blend;
    public int FirstInstance;
    public int InstanceCount;

    /// <summary>True when the batch must be drawn in the magenta fallback.</summary>
    public readonly bool IsFallback => Material is null || Shader is null || !Shader.IsSupported;
}
