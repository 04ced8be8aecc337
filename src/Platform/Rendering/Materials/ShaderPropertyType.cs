namespace Platform;

/// <summary>The type of a uniform a shader declares.</summary>
public enum ShaderPropertyType
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
}
