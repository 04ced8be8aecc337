namespace Platform;

/// <summary>Which extra textures a camera asks the renderer for.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}
