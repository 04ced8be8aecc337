using System.Numerics;

namespace Platform;

/// <summary>Meshes made in code: spheres, boxes, ground planes, cylinders and surfaces of revolution (pins).</summary>
public static class PrimitiveMesh
{
    /// <summary>A UV sphere of <paramref name="radius"/> around the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var count = (rings + 1) * (segments + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = r * (segments + 1) + s;
                positions[i] = n * radius;
                normals[i] = n;
                uvs[i] = new Vector2((float)s / segments, 1f - (float)r / rings);
            }
        }
        var indices = new List<int>(rings * segments * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                // Rows run downwards and columns towards +z from +x: this order faces outwards.
                if (r > 0)
                    indices.AddRange([a, b, c]);
                if (r < rings - 1)
                    indices.AddRange([b, d, c]);
            }
        }
        return Build("Sphere", positions, normals, uvs, indices, recalculateNormals: false);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new List<int>(36);
        for (var f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            var i = f * 4;
            positions[i] = c - hu - hv;
            positions[i + 1] = c - hu + hv;
            positions[i + 2] = c + hu + hv;
            positions[i + 3] = c + hu - hv;
            uvs[i] = new Vector2(0f, 0f);
            uvs[i + 1] = new Vector2(0f, 1f);
            uvs[i + 2] = new Vector2(1f, 1f);
            uvs[i + 3] = new Vector2(1f, 0f);
            for (var k = 0; k < 4; k++)
                normals[i + k] = n;
            // u × v = n for every face, so (0, 2, 1) and (0, 3, 2) face outwards.
            indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        return Build("Box", positions, normals, uvs, indices, recalculateNormals: false);
    }

    /// <summary>A flat ground of <paramref name="width"/> (x) by <paramref name="depth"/> (z) facing up, in <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvScale = 1f)
    {
        var n = Math.Max(1, subdivisions);
        var positions = new Vector3[(n + 1) * (n + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var k = j * (n + 1) + i;
                positions[k] = new Vector3(-width / 2f + width * i / n, 0f, -depth / 2f + depth * j / n);
                normals[k] = Vector3.UnitY;
                uvs[k] = new Vector2((float)i / n, (float)j / n) * uvScale;
            }
        }
        var indices = new List<int>(n * n * 6);
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        }
        return Build("Plane", positions, normals, uvs, indices, recalculateNormals: false);
    }

    /// <summary>A closed cylinder standing on the origin, <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
        => Lathe([new(0f, 0f), new(radius, 0f), new(radius, 0f), new(radius, height), new(radius, height), new(0f, height)], segments, "Cylinder");

    /// <summary>
    /// A surface of revolution around the y axis: each profile point is (radius, height), from the
    /// bottom up. Repeating a point makes a hard edge there; radius 0 at the ends closes the shape.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 16, string name = "Lathe")
    {
        segments = Math.Max(3, segments);
        var rings = profile.Length;
        var positions = new Vector3[rings * segments];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var phi = MathF.Tau * s / segments;
                positions[r * segments + s] = new Vector3(profile[r].X * MathF.Cos(phi), profile[r].Y, profile[r].X * MathF.Sin(phi));
                uvs[r * segments + s] = new Vector2((float)s / segments, rings > 1 ? (float)r / (rings - 1) : 0f);
            }
        }
        var indices = new List<int>((rings - 1) * segments * 6);
        for (var r = 0; r < rings - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var next = (s + 1) % segments;
                int a = r * segments + s, b = r * segments + next, c = a + segments, d = b + segments;
                // Rows run upwards here, so the order is the sphere's mirrored.
                if (profile[r].X > 0f || profile[r + 1].X > 0f)
                    indices.AddRange([a, c, b, b, c, d]);
            }
        }
        return Build(name, positions, null, uvs, indices, recalculateNormals: true);
    }

    private static Mesh Build(string name, Vector3[] positions, Vector3[]? normals, Vector2[] uvs, List<int> indices, bool recalculateNormals)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetUVs(0, uvs);
        mesh.SetIndexBuffer(indices.ToArray());
        if (recalculateNormals || normals is null)
            mesh.RecalculateNormals();
        else
            mesh.SetNormals(normals);
        mesh.RecalculateBounds();
        return mesh;
    }
}
