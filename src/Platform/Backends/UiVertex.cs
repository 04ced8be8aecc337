using System.Numerics;

namespace Platform.Backends;

/// <summary>A vertex of user-interface geometry: pixels from the bottom left of the window, a texture coordinate and a colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
