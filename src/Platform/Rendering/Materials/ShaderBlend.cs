namespace Platform;

/// <summary>How a shader's output is combined with what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Opaque: replaces the pixel and writes depth.</summary>
    Opaque = 0,

    /// <summary>Alpha blending, drawn after opaque objects, back to front, without depth writes.</summary>
    Alpha = 1,

    /// <summary>Additive blending (glows, sparks), drawn after opaque objects, without depth writes.</summary>
    Additive = 2,
}
