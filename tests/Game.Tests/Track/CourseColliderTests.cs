namespace Pinfall.Game.Tests.Track;

public class CourseColliderTests
{
    // A quad as the track builder lays one (corners m, m + p, m + 1, m + p + 1): two triangles facing
    // the side from which a, b run left to right when looking along +z at the next pair.
    private static void Quad(List<Vector3> vertices, List<int> indices, Vector3 a, Vector3 b, Vector3 nextA, Vector3 nextB)
    {
        int m = vertices.Count;
        vertices.AddRange([a, b, nextA, nextB]);
        indices.AddRange([m, m + 2, m + 1, m + 1, m + 2, m + 3]);
    }

    // The corners of each triangle in order: what a collider made of them collides with.
    private static List<Vector3> Corners(IReadOnlyList<Vector3> vertices, IEnumerable<int> indices) => [.. indices.Select(i => vertices[i])];

    private static Mesh MeshOf(List<Vector3> vertices, List<int> indices)
    {
        var mesh = new Mesh("Course");
        mesh.SetVertices([.. vertices]);
        mesh.SetIndexBuffer([.. indices]);
        return mesh;
    }

    // A floor from x = −2 to 2 at height 0 over z = 0 … 4, and a wall on its left from 0.4 down to −0.3 facing it.
    private static (List<Vector3> Vertices, List<int> Indices) FloorAndWall()
    {
        List<Vector3> vertices = [];
        List<int> indices = [];
        Quad(vertices, indices, new(-2f, 0f, 0f), new(2f, 0f, 0f), new(-2f, 0f, 4f), new(2f, 0f, 4f));
        Quad(vertices, indices, new(-2f, 0.4f, 0f), new(-2f, -0.3f, 0f), new(-2f, 0.4f, 4f), new(-2f, -0.3f, 4f));
        return (vertices, indices);
    }

    [Fact]
    public void TheFloorAndAWallAreKeptInOrderOnTheirOwnVertices()
    {
        var (vertices, indices) = FloorAndWall();

        var collider = CourseCollider.Build(MeshOf(vertices, indices));

        Assert.Equal(Corners(vertices, indices), Corners(collider.Vertices, collider.Triangles));
        Assert.Equal(vertices.Count, collider.Vertices.Length);
    }

    [Theory]
    [InlineData(0.3f, false)] // the border's closing floor: no ball fits between it and the floor
    [InlineData(0.5f, true)]  // a ball fits: it can reach the lower floor
    public void AFloorCoveredByAnotherIsLeftOutOnlyWhereNoBallFitsBetween(float depth, bool kept)
    {
        var (vertices, indices) = FloorAndWall();
        Quad(vertices, indices, new(-2f, -depth, 0f), new(2f, -depth, 0f), new(-2f, -depth, 4f), new(2f, -depth, 4f));

        var collider = CourseCollider.Build(MeshOf(vertices, indices));

        Assert.Equal(kept ? 18 : 12, collider.Triangles.Length);
        Assert.Equal(kept, collider.Vertices.Any(v => v.Y == -depth && v.X == 2f));
    }

    [Fact]
    public void AStripOfNoAreaIsLeftOutAndItsVerticesWithIt()
    {
        var (vertices, indices) = FloorAndWall();
        // A hard edge drawn as a repeated profile point: the strip between the copies has no width.
        Quad(vertices, indices, new(2f, 0.4f, 0f), new(2f, 0.4f, 0f), new(2f, 0.4f, 4f), new(2f, 0.4f, 4f));

        var collider = CourseCollider.Build(MeshOf(vertices, indices));

        Assert.Equal(12, collider.Triangles.Length);
        Assert.Equal(8, collider.Vertices.Length);
        Assert.All(collider.Triangles, i => Assert.InRange(i, 0, collider.Vertices.Length - 1));
    }

    [Theory]
    [InlineData(true, 12)]  // facing down, away from the floor: a ball below reaches it
    [InlineData(false, 6)]  // facing up, 0.2 under the floor: no ball fits between
    public void ATriangleIsReachedFromItsFrontOnly(bool facingDown, int kept)
    {
        List<Vector3> vertices = [];
        List<int> indices = [];
        Quad(vertices, indices, new(-2f, 0f, 0f), new(2f, 0f, 0f), new(-2f, 0f, 4f), new(2f, 0f, 4f));
        Vector3 left = new(-2f, -0.2f, 0f), right = new(2f, -0.2f, 0f), ahead = new(0f, 0f, 4f);
        if (facingDown)
            Quad(vertices, indices, right, left, right + ahead, left + ahead);
        else
            Quad(vertices, indices, left, right, left + ahead, right + ahead);

        var collider = CourseCollider.Build(MeshOf(vertices, indices));

        Assert.Equal(kept, collider.Triangles.Length);
        Assert.Equal(Corners(vertices, indices[..kept]), Corners(collider.Vertices, collider.Triangles));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0.2f, 0f)]
    [InlineData(1.5f, 0.5f, 0f)]
    [InlineData(0.5f, -0.5f, 0f)]
    [InlineData(-0.2f, -0.2f, 0f)]
    [InlineData(0.5f, 0.25f, 0.7f)]
    public void TheClosestPointOfATriangleIsOnItAndNoFartherThanItsCorners(float x, float z, float y)
    {
        Vector3 a = new(0f, 0f, 0f), b = new(0f, 0f, 1f), c = new(1f, 0f, 0f);
        var p = new Vector3(x, y, z);

        var q = CourseCollider.ClosestPoint(p, a, b, c);

        Assert.Equal(0f, q.Y, 5);
        Assert.True(q.X >= -1e-6f && q.Z >= -1e-6f && q.X + q.Z <= 1f + 1e-6f, $"{q} lies off the triangle");
        var d = Vector3.Distance(p, q);
        Assert.True(d <= Vector3.Distance(p, a) + 1e-6f && d <= Vector3.Distance(p, b) + 1e-6f && d <= Vector3.Distance(p, c) + 1e-6f);
        // Inside the triangle's shadow the nearest point lies straight below.
        if (x >= 0f && z >= 0f && x + z <= 1f)
            Assert.Equal(new Vector3(x, 0f, z), q);
    }
}
