/*
 * Loads a small course from JSON and simulates it, to show that component fields set in content
 * reach the physics. The ground is placed by the content itself, whereas the ball is only a
 * template that the test instantiates. The physics settings are installed before loading, and the
 * checks cover field values, the resting height and a ray cast.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Physics.Api;

using Physics = global::Platform.Physics;

public class PhysicsContentTests
{
    [Fact]
    public void BodiesAndCollidersLoadFromContentAndSimulate()
    {
        using var host = new HeadlessHost();
        host.World.GetModule<PhysicsWorld>().Settings = PhysicsScene.GameSettings();
        var result = new ContentLoader(host.World).LoadText("course.json", """
            {"templates": [{"name": "Ball", "layer": 8, "components": [
                {"type": "SphereCollider", "radius": 0.15, "friction": 0.3},
                {"type": "Rigidbody", "mass": 2, "collisionDetection": "Continuous"}]}],
             "objects": [{"name": "Ground", "layer": 10, "components": [
                {"type": "Transform", "localPosition": [0, -0.5, 0]},
                {"type": "BoxCollider", "size": [10, 1, 10]}]}]}
            """);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var template = host.World.Templates.Single(t => t.Name == "Ball");
        var ball = host.World.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity, null);
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(CollisionDetectionMode.Continuous, rb.CollisionDetection);
        Assert.Equal(0.3f, ball.GetComponent<SphereCollider>()!.Friction);
        // 100 frames of 0.02 s are two seconds, ample for a drop from height 1. The ground's top
        // is at -0.5 + 0.5 = 0, so the ball rests at its radius, 0.15.
        host.AdvanceFrames(100, 0.02f);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
        // The ray goes down at x = 2, clear of the ball at x = 0. A miss gives null and fails the
        // comparison.
        Assert.Same(host.World.Find("Ground")!.GetComponent<BoxCollider>(), Physics.Raycast(new Ray(new Vector3(2f, 3f, 0f), -Vector3.UnitY), out var hit) ? hit.Collider : null);
    }
}
