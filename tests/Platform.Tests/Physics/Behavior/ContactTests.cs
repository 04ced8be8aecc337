/*
 * Checks which objects hear about a contact, in what order and with what details. ContactLog
 * components record each hook as text such as "Enter:Ground", naming the other object, and keep
 * the data of the last contact. The tests attach these logs, step until an expected contact
 * happens and then compare what was recorded. Contacts are counted per pair of objects and not per
 * triangle, and both sides of a pair are told.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class ContactTests
{
    [Fact]
    public void BallLandingOnMeshOfManyTrianglesBeginsOnceAndEndsOnceWhenItLeaves()
    {
        using var scene = new PhysicsScene();
        var mesh = scene.Mesh(extent: 4f, cells: 16);
        var meshLog = mesh.AddComponent<ContactLog>();
        // Dropped onto a vertex shared by six triangles, then rolled across many more and off the edge.
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<Rigidbody>()!;

        Assert.True(scene.RunUntil(() => log.Count("Enter") > 0, 200));
        scene.Run(10);
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        Assert.True(scene.RunUntil(() => ball.Transform.Position.Y < -1f, 400), "the ball should roll off the mesh");
        // A few steps more give a repeated or late event the chance to show up before the counts
        // are checked.
        scene.Run(5);

        // The triangles under the ball keep changing while it rolls, but the pair of ball and mesh
        // stays the same, so it begins and ends just once.
        Assert.Equal(1, log.Count("Enter"));
        Assert.Equal(1, log.Count("Exit"));
        Assert.True(log.Count("Stay") > 20);
        Assert.Equal("Enter:Mesh", log.entries[0]);
        // Exit has to be the last entry, so no Stay may follow it.
        Assert.Equal("Exit:Mesh", log.entries[^1]);
        Assert.Equal(1, meshLog.Count("Enter"));
        Assert.Equal(1, meshLog.Count("Exit"));
    }

    [Fact]
    public void BothObjectsLearnTheOtherSideWithVelocityPointAndNormal()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0.5f, 2f, 0f));
        var ballLog = ball.AddComponent<ContactLog>();

        Assert.True(scene.RunUntil(() => ballLog.Count("Enter") > 0, 200));

        Assert.Equal(["Enter:Ground"], ballLog.entries);
        Assert.Equal(["Enter:Ball"], groundLog.entries);
        Assert.Same(ground.GetComponent<BoxCollider>(), ballLog.lastCollider);
        // The ground has a collider but no Rigidbody, so the ball's side gets null where the
        // ground's side gets the ball's body.
        Assert.Null(ballLog.lastRigidbody);
        Assert.Same(ball.GetComponent<SphereCollider>(), groundLog.lastCollider);
        Assert.Same(ball.GetComponent<Rigidbody>(), groundLog.lastRigidbody);
        // The ball fell on the ground: seen from the ball the ground comes up, seen from the ground the ball goes down.
        Assert.True(ballLog.lastRelativeVelocity.Y > 4f, $"{ballLog.lastRelativeVelocity}");
        // Both sides describe one motion from opposite ends, so the vectors must be exact
        // negatives.
        Assert.Equal(-ballLog.lastRelativeVelocity, groundLog.lastRelativeVelocity);
        Assert.True(ballLog.lastContactCount > 0);
        // The normal points towards the object that is told: up for the ball, down for the ground.
        Assert.Equal(1f, ballLog.lastNormal.Y, 0.01f);
        Assert.Equal(-1f, groundLog.lastNormal.Y, 0.01f);
        // The ball falls straight down at x = 0.5, so the contact lies below its centre on the
        // ground's top, at y = 0.
        Assert.Equal(0.5f, ballLog.lastPoint.X, 0.05f);
        Assert.Equal(0f, ballLog.lastPoint.Y, 0.05f);
    }

    [Fact]
    public void ContactOfChildColliderIsReportedToTheObjectOwningTheBody()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var body = scene.World.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        var child = scene.World.CreateObject("Child", body.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var childCollider = child.AddComponent<BoxCollider>();
        childCollider.Size = new Vector3(0.4f);
        // Both the child and the parent get a log, so the test can tell which of the two is
        // called.
        var childLog = child.AddComponent<ContactLog>();
        var bodyLog = body.AddComponent<ContactLog>();
        var rb = body.AddComponent<Rigidbody>();

        Assert.True(scene.RunUntil(() => bodyLog.Count("Enter") > 0, 200));

        Assert.Same(rb, childCollider.AttachedRigidbody);
        Assert.Equal(["Enter:Ground"], bodyLog.entries);
        Assert.Empty(childLog.entries);
        Assert.Equal(["Enter:Body"], groundLog.entries);
        // The event names Body, the owner of the rigid body, but the collider passed along is
        // still the child's, so a listener can tell which part was hit.
        Assert.Same(childCollider, groundLog.lastCollider);
        scene.Run(50);
        // The child box rests on the ground: the body's origin is 0.3 above the box centre.
        Assert.Equal(0.2f + 0.3f, body.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ContactsOfOneStepAreDeliveredInCreationOrder()
    {
        var orders = new List<string>();
        // The same scene is built and run twice, so an order that varies between runs would show
        // up in the last comparison.
        for (var run = 0; run < 2; run++)
        {
            using var scene = new PhysicsScene();
            var ground = scene.Ground();
            var log = ground.AddComponent<ContactLog>();
            // The balls start at the same height and so land together. Their creation order C, A,
            // B, D follows neither the names nor the positions, so the expected result cannot come
            // from sorting by either.
            foreach (var (name, x) in new[] { ("C", 2f), ("A", -2f), ("B", 0f), ("D", 4f) })
                scene.Ball(new Vector3(x, 1f, 0f), name: name);
            Assert.True(scene.RunUntil(() => log.Count("Enter") == 4, 200));
            // Stay entries are left out, since only the order of the beginnings is compared.
            orders.Add(string.Join(",", log.entries.Where(e => e.StartsWith("Enter", StringComparison.Ordinal))));
        }
        Assert.Equal("Enter:C,Enter:A,Enter:B,Enter:D", orders[0]);
        Assert.Equal(orders[0], orders[1]);
    }

    [Fact]
    public void ObjectDestroyedInsideAContactHookEndsItsPairsQuietly()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var other = scene.Ball(new Vector3(0.5f, 1f, 0f), name: "Other");
        var otherLog = other.AddComponent<ContactLog>();
        var log = ball.AddComponent<ContactLog>();
        // The ball destroys itself while its own Enter is being delivered, so the pair disappears
        // in the middle of the event handling.
        log.onEnter = (self, _) => scene.World.DestroyImmediate(self.SceneObject);

        Assert.True(scene.RunUntil(() => ball.IsDestroyed, 200));
        scene.Run(20);

        // The log can still be read after its object is gone. It holds no Exit, because destroying
        // the object ends the pair without an event.
        Assert.Equal(["Enter:Ground"], log.entries);
        Assert.Equal(1, otherLog.Count("Enter"));
        Assert.Equal(0, otherLog.Count("Exit"));
        // What remains is Other resting on the ground: one pair and two bodies. The balls were 0.5
        // apart, too far to touch each other.
        Assert.Equal(1, scene.Module.ContactPairCount);
        Assert.Equal(2, scene.Module.BodyCount);
    }

    [Fact]
    public void ThrowingHookIsLoggedAndOtherObjectStillHearsTheContact()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        // The exception must not escape from the step, or it would end the test here; it has to
        // turn up in the world's log while the ground still gets its Enter.
        ball.AddComponent<ContactLog>().onEnter = (_, _) => throw new InvalidOperationException("boom");

        Assert.True(scene.RunUntil(() => groundLog.Count("Enter") > 0, 200));
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "boom"));
    }
}
