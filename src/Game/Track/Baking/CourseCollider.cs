using System.Numerics;
using Platform;

namespace Pinfall.Baking;

/// <summary>The triangles a course collides with: its own vertices and three indices per triangle.</summary>
public sealed record StoredCollider(Vector3[] Vertices, int[] Triangles);

/// <summary>
/// Builds a course's collider from its track mesh when the level is baked. The mesh is drawn, not made for
/// collision: its profiles repeat points for hard edges (strips of no area between them) and close the
/// border below the floor (a second floor hidden under the first). Each triangle is a shape of its own in
/// the broad phase, and a long one on a slope has a box as tall as the slope, so every ball on it was near
/// the hidden floor too. The collider keeps the triangles, in their order, that have an area and that a ball
/// can reach: one at which a ball can touch it from its front without cutting into another triangle.
/// </summary>
public static class CourseCollider
{
    /// <summary>
    /// The radius of the probe: a little more than a ball's 0.15 m (the smallest body that rolls; larger
    /// ones reach less). A gap of exactly a ball's width takes no ball, and the border's hidden floor lies
    /// just that far, 0.3 m, below the floor.
    /// </summary>
    public const float ProbeRadius = 0.16f;

    // Triangles smaller than this (m²) are edges drawn twice.
    private const float MinimumArea = 1e-6f;

    // How far inside a touching probe may cut another triangle, and how far off its own triangle it starts.
    private const float Tolerance = 1e-3f;

    /// <summary>The collider of <paramref name="mesh"/>: every submesh's triangles that have an area and that a ball can reach.</summary>
    public static StoredCollider Build(Mesh mesh)
    {
        var vertices = mesh.VertexData;
        var indices = mesh.IndexData;
        var solid = new List<(int A, int B, int C)>(indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Length() * 0.5f >= MinimumArea)
                solid.Add((a, b, c));
        }

        var boxes = new (Vector3 Min, Vector3 Max)[solid.Count];
        for (int t = 0; t < solid.Count; t++)
        {
            var (a, b, c) = solid[t];
            boxes[t] = (Vector3.Min(vertices[a], Vector3.Min(vertices[b], vertices[c])), Vector3.Max(vertices[a], Vector3.Max(vertices[b], vertices[c])));
        }

        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var kept = new List<Vector3>();
        var triangles = new List<int>();
        for (int t = 0; t < solid.Count; t++)
        {
            if (!Reachable(vertices, solid, boxes, t))
                continue;
            var (a, b, c) = solid[t];
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (remap[v] < 0)
                {
                    remap[v] = kept.Count;
                    kept.Add(vertices[v]);
                }
                triangles.Add(remap[v]);
            }
        }
        return new StoredCollider([.. kept], [.. triangles]);
    }

    // A ball touches the triangle at one of seven points (its centroid, and its corners and edge midpoints
    // drawn a little towards it) without cutting into another triangle.
    private static bool Reachable(ReadOnlySpan<Vector3> vertices, List<(int A, int B, int C)> solid, (Vector3 Min, Vector3 Max)[] boxes, int t)
    {
        var (ia, ib, ic) = solid[t];
        Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
        // The front: the side from which the corners run clockwise (as the mesh collider takes it).
        var front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var centroid = (a + b + c) / 3f;
        Span<Vector3> points = [centroid, a, b, c, (a + b) * 0.5f, (b + c) * 0.5f, (c + a) * 0.5f];
        for (int p = 1; p < points.Length; p++)
            points[p] = Vector3.Lerp(points[p], centroid, 0.05f);
        foreach (var point in points)
        {
            if (Free(vertices, solid, boxes, t, point + front * (ProbeRadius + Tolerance)))
                return true;
        }
        return false;
    }

    // No triangle but the probed one comes nearer than the probe's radius to its centre.
    private static bool Free(ReadOnlySpan<Vector3> vertices, List<(int A, int B, int C)> solid, (Vector3 Min, Vector3 Max)[] boxes, int self, Vector3 centre)
    {
        const float reach = ProbeRadius - Tolerance;
        for (int o = 0; o < solid.Count; o++)
        {
            if (o == self)
                continue;
            var (min, max) = boxes[o];
            if (centre.X < min.X - reach || centre.X > max.X + reach || centre.Y < min.Y - reach || centre.Y > max.Y + reach
                || centre.Z < min.Z - reach || centre.Z > max.Z + reach)
                continue;
            var (ia, ib, ic) = solid[o];
            if (Vector3.DistanceSquared(centre, ClosestPoint(centre, vertices[ia], vertices[ib], vertices[ic])) < reach * reach)
                return false;
        }
        return true;
    }

    /// <summary>The point of triangle abc nearest to <paramref name="p"/>.</summary>
    internal static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
