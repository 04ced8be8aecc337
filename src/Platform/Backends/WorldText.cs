using System.Numerics;

namespace Platform.Backends;

/// <summary>
/// A line of text in the world (a gate's label): laid out in the plane of <see cref="Transform"/>'s
/// x and y axes, facing its −z side, with a letter height of <see cref="Size"/> world units, aligned
/// about the transform's origin.
/// </summary>
public struct WorldText
{
    /// <summary>The characters, valid for the frame (a string's, or the draw list's own copy).</summary>
    public ReadOnlyMemory<char> Text;
    public Matrix4x4 Transform;
    public float Size;
    public Color Color;
    public TextAlign Align;
    public bool DepthTest;
}
