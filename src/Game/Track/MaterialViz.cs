namespace Varnel.TrackBuilder;

/// <summary>Which materials a <see cref="TrackBuilder"/> gives its renderer: the profiles' own or one debug view.</summary>
public enum MaterialViz
{
    /// <summary>Each profile's own material.</summary>
    None = 0,

    /// <summary>Texture coordinates as colours.</summary>
    UV = 1,

    /// <summary>Surface normals as colours.</summary>
    Normal = 2,

    /// <summary>A checker pattern over the texture coordinates.</summary>
    Checker = 3,
}
