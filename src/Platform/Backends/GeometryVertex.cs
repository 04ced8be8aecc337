using System.Numerics;

namespace Platform.Backends;

/// <summary>A vertex of geometry built each frame (polylines, particles, world-space user interface).</summary>
public struct GeometryVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;

    public GeometryVertex(Vector3 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
