/*
 * Checks overlap, sphere and ray queries against known shapes, along with plane raycasts and
 * collider bounds. Most tests build a PhysicsScene and query it without running a step, so bodies
 * are still exactly where they were placed and the expected distances can be worked out by hand.
 * Spawner instead queries from inside a frame, between its own Instantiate calls. Vec3Comparer
 * gives the vector assertions a tolerance.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class QueryTests
{
    /// <summary>Spawns a ball and asks at once whether the spot is taken, as a spawner walking a stroke does.</summary>
    private sealed class Spawner : Component
    {
        [NonSerialized] public SceneObject? template;
        [NonSerialized] public List<bool> taken = [];

        protected internal override void Update()
        {
            // The list doubles as a "done" flag, so the three tries happen in the first frame
            // alone.
            if (taken.Count > 0)
                return;
            for (var i = 0; i < 3; i++)
            {
                // The first try finds the spot free and spawns. The second is at the same spot,
                // and the third is 0.1 away, less than 0.15 + 0.15 = 0.3, so both are blocked,
                // provided the query already sees the new ball.
                var spot = new Vector3(i == 2 ? 0.1f : 0f, 3f, 0f);
                var blocked = Physics.CheckSphere(spot, 0.15f);
                taken.Add(blocked);
                if (!blocked)
                    Instantiate(template!, spot, Quaternion.Identity);
            }
        }
    }

    [Fact]
    public void OverlapQuerySeesBodyCreatedInTheSameFrame()
    {
        using var scene = new PhysicsScene();
        var template = new SceneObject("Ball");
        template.AddComponent<SphereCollider>().Radius = 0.15f;
        template.AddComponent<Rigidbody>();
        var spawner = scene.World.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.template = template;

        scene.Run();

        Assert.Equal([false, true, true], spawner.taken);
        // One ball was spawned, and after a single step it is still within 0.5 of the spot.
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, 3f, 0f), 0.5f));
    }

    [Fact]
    public void OverlapSphereTestsTheShapesNotJustTheirBoxes()
    {
        using var scene = new PhysicsScene();
        var box = scene.World.CreateObject("Box");
        // Turned by 45 degrees, the box has a world box reaching 1.414 along x and z, while its
        // own faces stay 1 from the centre.
        box.Transform.Rotation = Rotation.Euler(0f, 45f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        scene.Ball(new Vector3(5f, 0f, 0f));
        var mesh = scene.Mesh(4f, 4);
        // The mesh is moved after its collider was added and no step follows, so the queries below
        // must pick up the new pose themselves.
        mesh.Transform.Position = new Vector3(0f, -5f, 0f);

        // The corner of the box's world box, outside the turned box itself.
        Assert.False(Physics.CheckSphere(new Vector3(1.3f, 0f, 1.3f), 0.1f));
        // Measured along the turned box's axes this point is 1.3 / 1.414 = 0.92 from the centre,
        // inside the half size of 1.
        Assert.True(Physics.CheckSphere(new Vector3(1.3f, 0f, 0f), 0.1f));
        // Ball radius plus query radius is 0.25, so 0.2 touches and 0.3 does not.
        Assert.True(Physics.CheckSphere(new Vector3(5f, 0.2f, 0f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(5f, 0.3f, 0f), 0.1f));
        // The mesh has no thickness: 0.05 above it is within the query radius of 0.1, 0.2 above it
        // is not.
        Assert.True(Physics.CheckSphere(new Vector3(0.3f, -4.95f, 0.3f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(0.3f, -4.8f, 0.3f), 0.1f));
        // Many triangles of one mesh count once.
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, -5f, 0f), 1f));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, 2)]
    [InlineData(QueryTriggerInteraction.Collide, 2)]
    [InlineData(QueryTriggerInteraction.Ignore, 1)]
    public void QueriesSeeTriggersUnlessTold(QueryTriggerInteraction triggers, int expected)
    {
        using var scene = new PhysicsScene();
        scene.TriggerBox(Vector3.Zero, Vector3.One);
        scene.Ball(Vector3.Zero);
        Assert.Equal(expected, Physics.OverlapSphere(Vector3.Zero, 0.2f, Physics.AllLayers, triggers).Length);
        // With room for one collider the call returns 1 even where two match, so the result is the
        // number written, not the number found.
        var buffer = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, Physics.AllLayers, triggers));
    }

    [Fact]
    public void RaycastFindsTheNearestColliderWithPointNormalAndDistance()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), radius: 0.5f);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Same(ball.GetComponent<Rigidbody>(), hit.Rigidbody);
        // The ball's top is at 1 + 0.5 = 1.5, and 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), hit.Point, new Vec3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Comparer(1e-3f));

        // At x = 2 the ray misses the ball and reaches the ground's top at 0. The ground has a
        // collider but no Rigidbody, hence the null.
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, 1e-3f);

        // The ground is 5 away, beyond the limit of 4.
        Assert.False(Physics.Raycast(new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY), 4f));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), Vector3.UnitY)));
        // A ray that starts inside a collider does not see it.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY), out hit));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 5f)]     // straight down onto the plane y = 0
    [InlineData(0f, 5f, 0f, 0f, -1f, 1f, true, 7.0711f)] // slanted
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -5f)]    // pointing away: the plane lies behind
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f, true, 2f)]     // from below
    public void PlaneRaycastGivesTheDistanceInFront(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        // The point only fixes the plane's height; its x and z make no difference to y = 0.
        var plane = PlaneExtensions.Through(Vector3.UnitY, new Vector3(3f, 0f, -1f));
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, plane.Raycast(ray, out var distance));
        // The distance is checked on a miss too: negative for a plane behind, 0 for a parallel
        // ray. The slanted case expects 5 * 1.414 = 7.0711, which is a length along the ray and
        // not a multiple of the direction (0, -1, 1) as given.
        Assert.Equal(enter, distance, 1e-3f);
        if (hits)
            Assert.Equal(0f, ray.GetPoint(distance).Y, 1e-4f);
    }

    [Fact]
    public void ColliderBoundsFollowTheBody()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(1f, 2f, 3f), radius: 0.5f);
        var collider = ball.GetComponent<SphereCollider>()!;
        var before = collider.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), before.Center, new Vec3Comparer(1e-4f));
        // The size is the full diameter, 2 * 0.5, on all three axes.
        Assert.Equal(new Vector3(1f), before.Size, new Vec3Comparer(1e-4f));
        scene.Run(10);
        Assert.True(collider.Bounds.Center.Y < 2f);
        // This object is not created through the world, so its bounds must come from the
        // collider's own size.
        var box = new SceneObject("Template").AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 4f, 6f);
        Assert.Equal(new Vector3(2f, 4f, 6f), box.Bounds.Size);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance count as equal and equal values must share a hash code, so a
        /// constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
