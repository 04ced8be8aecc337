using System.Numerics;

namespace Platform;

/// <summary>
/// One vertex of user-interface drawing: a world position (screen pixels from the bottom left on a
/// screen-overlay canvas), texture coordinates (u from the left, v from the top of the sprite) and a colour.
/// </summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;
}
