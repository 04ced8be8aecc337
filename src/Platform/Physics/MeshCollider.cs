using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A collider made from a triangle mesh. Non-convex it is a static (or kinematic) surface made of its
/// triangles, one-sided: a triangle collides on the side it faces, the side from which its corners run
/// clockwise. Convex it is the convex hull of the vertices, usable on a dynamic body (a pin, say).
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private bool convex;
    [SerializeField] private Vector3[] vertices = [];
    [SerializeField] private int[] triangles = [];

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value)
                return;
            convex = value;
            Changed();
        }
    }

    /// <summary>The mesh's vertices in the object's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Collides with the triangles of a render mesh (all its submeshes; the arrays are copied).</summary>
    public void SetMesh(Mesh mesh) => SetMesh(mesh.Vertices, mesh.Triangles);

    /// <summary>Replaces the mesh (both arrays are copied). Refused with an error when the indices do not fit the vertices.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles)
    {
        if (meshTriangles.Length % 3 != 0)
        {
            Log.Error($"MeshCollider on '{Name}': {meshTriangles.Length} triangle indices is not a multiple of three; the mesh was refused.");
            return;
        }
        foreach (var i in meshTriangles)
        {
            if ((uint)i >= (uint)meshVertices.Length)
            {
                Log.Error($"MeshCollider on '{Name}': the index {i} lies outside the {meshVertices.Length} vertices; the mesh was refused.");
                return;
            }
        }
        foreach (var v in meshVertices)
        {
            if (!PhysicsWorld.IsFinite(v))
            {
                Log.Error($"MeshCollider on '{Name}': the vertex {v} is not finite; the mesh was refused.");
                return;
            }
        }
        vertices = meshVertices.ToArray();
        triangles = meshTriangles.ToArray();
        Changed();
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        if (!convex)
            return null;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = vertices[i] * scale;
        return new ColliderHullShape(this, points);
    }

    internal override Bounds LocalBounds
    {
        get
        {
            if (vertices.Length == 0)
                return new Bounds(Center, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min + Center, max + Center);
        }
    }
}
