using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Draws shapes for authors into the frame's list: lines and wire shapes as debug lines, filled boxes
/// as see-through triangles. Shapes given a matrix are in that local space (row vectors, as
/// <see cref="Transform.LocalToWorld"/>). Nothing here allocates.
/// </summary>
public sealed class Gizmos
{
    private const int CircleSegments = 32;

    private static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    private static readonly int[] Edges = [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    private static readonly int[] Faces =
    [
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4,
        3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    ];

    private DrawList? _frame;

    /// <summary>The object selected in the authoring tools; some gizmos draw only for it.</summary>
    public SceneObject? Selection { get; internal set; }

    internal void Begin(DrawList frame) => _frame = frame;

    public void Line(Vector3 from, Vector3 to, Color color) => _frame?.AddDebugLine(from, to, color);

    /// <summary>The edges of the box of <paramref name="size"/> around <paramref name="center"/> in the space of <paramref name="matrix"/>.</summary>
    public void WireBox(Matrix4x4 matrix, Vector3 center, Vector3 size, Color color)
    {
        for (var i = 0; i < Edges.Length; i += 2)
            Line(Corner(matrix, center, size, Edges[i]), Corner(matrix, center, size, Edges[i + 1]), color);
    }

    /// <summary>The box filled in <paramref name="color"/> (its alpha makes it see-through), in the space of <paramref name="matrix"/>.</summary>
    public void SolidBox(Matrix4x4 matrix, Vector3 center, Vector3 size, Color color)
    {
        if (_frame is null)
            return;
        Span<GeometryVertex> vertices = stackalloc GeometryVertex[Corners.Length];
        for (var i = 0; i < Corners.Length; i++)
            vertices[i] = new GeometryVertex(Corner(matrix, center, size, i), Vector2.Zero, color);
        _frame.AddWorldTriangles(vertices, Faces);
    }

    /// <summary>A circle of <paramref name="radius"/> around <paramref name="center"/> in the plane across <paramref name="normal"/>.</summary>
    public void WireCircle(Vector3 center, Vector3 normal, float radius, Color color)
    {
        var n = Vec.Normalized(normal);
        if (n == Vector3.Zero || !float.IsFinite(radius))
            return;
        var u = Vec.Normalized(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(n, u);
        var previous = center + u * radius;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = i * (2f * MathF.PI / CircleSegments);
            var next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(previous, next, color);
            previous = next;
        }
    }

    /// <summary>Three circles of <paramref name="radius"/> around <paramref name="center"/>, one across each axis.</summary>
    public void WireSphere(Vector3 center, float radius, Color color)
    {
        WireCircle(center, Vector3.UnitX, radius, color);
        WireCircle(center, Vector3.UnitY, radius, color);
        WireCircle(center, Vector3.UnitZ, radius, color);
    }

    private static Vector3 Corner(Matrix4x4 matrix, Vector3 center, Vector3 size, int index)
        => Vector3.Transform(center + Corners[index] * size, matrix);
}
