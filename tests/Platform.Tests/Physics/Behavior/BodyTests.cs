/*
 * Checks how rigid bodies react to forces, gravity, drag, sleep, edited transforms and the layout
 * of their colliders. The tests build a PhysicsScene, place objects, advance with Run or RunUntil
 * in steps of 0.02 s, and compare positions and velocities within tolerances. Some edits must show
 * at once and others only after a step, so the order of edits, steps and checks is part of what is
 * tested.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class BodyTests
{
    /// <summary>
    /// The caller receives the scene along with the body and has to dispose it. Without gravity and
    /// angular drag, the velocity changes come from what the test itself applies.
    /// </summary>
    private static (PhysicsScene Scene, Rigidbody Body) FloatingBall()
    {
        var scene = new PhysicsScene();
        scene.Module.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        // A mass other than 1 separates the modes that divide by mass from those that do not: an
        // impulse of 10 gives 5 m/s, a velocity change of 10 gives 10.
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        scene.Run(); // a first step with nothing pending
        return (scene, rb);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)]           // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0f, 0.2f)]    // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f, 5f)]           // 10 N·s on 2 kg, at once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]  // at once
    public void ForceModesChangeVelocityAtOnceOrDuringTheNextStep(ForceMode mode, float before, float after)
    {
        var (scene, rb) = FloatingBall();
        using var _ = scene;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(before, rb.Velocity.X, 1e-5f);
        var x = rb.Position.X;
        scene.Run();
        Assert.Equal(after, rb.Velocity.X, 1e-5f);
        Assert.Equal(after * PhysicsScene.Step, rb.Position.X - x, 1e-5f); // moved with the new velocity in that step
        scene.Run();
        Assert.Equal(after, rb.Velocity.X, 1e-5f); // a force lasts one step
    }

    [Fact]
    public void TorqueImpulseSpinsTheBody()
    {
        var (scene, rb) = FloatingBall();
        using var _ = scene;
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.AngularVelocity.Y, 1e-5f);
        scene.Run(10);
        // Ten steps at 1 rad/s turn the body by 0.2 rad, about 11 degrees, well over the 5 asked
        // for.
        Assert.True(global::Platform.Rotation.Angle(Quaternion.Identity, rb.Transform.Rotation) > 5f);
    }

    [Fact]
    public void ForceOnSleepingBodyWakesIt()
    {
        using var scene = new PhysicsScene();
        scene.Module.AllowSleeping = true;
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        // The ball starts at its resting height, so it can settle and fall asleep. The force has
        // to come after that, or no waking would be tested.
        Assert.True(scene.RunUntil(() => rb.IsSleeping, 400));
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Force);
        scene.Run(3);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.Z > 0f);
    }

    [Fact]
    public void KinematicToDynamicMakesRestingPieceFall()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var piece = scene.World.CreateObject("Piece");
        piece.Transform.Position = new Vector3(0f, 2f, 0f);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The impulse must have no effect on a kinematic body, which is still at height 2 after
        // 100 steps.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        scene.Run(100);
        Assert.Equal(2f, piece.Transform.Position.Y, 1e-5f);

        rb.IsKinematic = false;
        scene.Run(100);
        // Once dynamic, the piece falls until its centre is half its 0.5 edge above the ground.
        Assert.Equal(0.25f, piece.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.World.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 2f);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f));
        scene.Run(20);
        // The transform moves a little before each step, so the pusher advances 50 × 0.03 = 1.5.
        // Its centre ends at x = 0.5 and its front face at 0.75, beyond where the ball started.
        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            scene.Run();
        }
        // Neither gravity nor the push against the ball may shift a kinematic body, so its height
        // stays as set.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 1e-5f);
        Assert.True(ball.Transform.Position.X > 0.4f, $"the ball should have been pushed, it is at {ball.Transform.Position}");
    }

    [Fact]
    public void MovingATransformMovesItsBody()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        scene.Run(10);

        ball.Transform.Position = new Vector3(3f, 2f, 1f);
        // Hands the moved transform to the simulation without running a step, so the body's
        // position and the overlap query can be checked straight away.
        Physics.SyncTransforms();
        Assert.Equal(new Vector3(3f, 2f, 1f), rb.Position);
        Assert.True(Physics.CheckSphere(new Vector3(3f, 2f, 1f), 0.01f));

        // A static collider moved by its transform: the ball now falls to the lowered ground.
        ground.Transform.Position += new Vector3(0f, -1f, 0f);
        // The ground's top drops from 0 to -1, so the ball settles one radius above that.
        scene.Run(100);
        Assert.Equal(-1f + 0.15f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void SettingRigidbodyPositionMovesTransformAndBodyAtOnce()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Position = new Vector3(1f, 2f, 3f);
        // No step runs between the assignment and these checks, so the setter itself has to update
        // the transform and the centre of mass.
        Assert.Equal(new Vector3(1f, 2f, 3f), ball.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.WorldCenterOfMass);
    }

    [Fact]
    public void CentreOfMassOfOffsetColliderIsAtTheShape()
    {
        using var scene = new PhysicsScene();
        scene.Module.Gravity = Vector3.Zero;
        var o = scene.World.CreateObject("Offset");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(1f, 0f, 0f);
        var rb = o.AddComponent<Rigidbody>();
        scene.Run();
        // The object is at (0, 5, 0) and the sphere's centre is 1 along x from it, hence (1, 5,
        // 0).
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.WorldCenterOfMass);

        // Spinning about its centre of mass swings the object's origin around the sphere.
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // 50 steps are one second, so a spin of π rad/s makes half a turn. The origin swings from
        // x = 0, one left of the centre of mass, to x = 2, one right of it.
        scene.Run(50);
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.WorldCenterOfMass);
        Assert.Equal(2f, o.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void GravityCanBeTurnedOffPerBodyAndForTheWorld()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Ball(new Vector3(0f, 5f, 0f), name: "Floating");
        floating.GetComponent<Rigidbody>()!.UseGravity = false;
        var falling = scene.Ball(new Vector3(2f, 5f, 0f), name: "Falling");
        scene.Run(20);
        Assert.Equal(5f, floating.Transform.Position.Y, 1e-5f);
        Assert.True(falling.Transform.Position.Y < 4.5f);

        var rb = falling.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // The body is already falling here, so with gravity off it must keep this velocity and not
        // come to a stop.
        var before = rb.Velocity;
        scene.Run();
        Assert.Equal(before, rb.Velocity); // off at once, from the next step
        rb.UseGravity = true;

        Physics.Gravity = new Vector3(0f, 5f, 0f);
        // The speed gained while falling is cleared first, so that the new upward gravity can lift
        // the ball within 20 steps.
        falling.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        var y = falling.Transform.Position.Y;
        scene.Run(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), Physics.Gravity);
        Assert.True(falling.Transform.Position.Y > y);
    }

    [Fact]
    public void DragSlowsABodyDown()
    {
        using var scene = new PhysicsScene();
        scene.Module.Gravity = Vector3.Zero;
        var ball = scene.Ball(new Vector3(0f, 5f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        scene.Run(50);
        // The exact decay of 10 is 3.68, and taking off 2 % in each of 50 steps gives 3.64; the
        // range admits both.
        Assert.InRange(rb.Velocity.X, 3f, 4.5f); // about e^-1 of it after one second
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void ContinuousDetectionStopsSmallFastBallAtThinWall(CollisionDetectionMode mode, bool stopped)
    {
        using var scene = new PhysicsScene();
        scene.Module.Gravity = Vector3.Zero;
        var wall = scene.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 4f, 4f);
        var ball = scene.Ball(Vector3.Zero, continuous: mode == CollisionDetectionMode.Continuous);
        // At 200 m/s the ball covers 4 m per step, so separate steps put it at 0, 4 and 8. The
        // wall at 5 is only 0.05 thick and lies between two of these places, so just the
        // continuous mode can catch it.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(200f, 0f, 0f);
        scene.Run(10);
        Assert.Equal(stopped, ball.Transform.Position.X < 5f);
    }

    /// <summary>
    /// Direction picks the long axis: 0 is x, 1 is y and 2 is z. The height of 2 includes the round
    /// caps, so a standing capsule has its centre at 1 and a lying one at its radius, 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]   // lying along x: rests on its side
    [InlineData(2, 0.25f)]   // lying along z
    [InlineData(1, 1f)]      // standing: rests on a cap, its centre half the height up
    public void CapsuleRestsAlongItsAxis(int direction, float restingHeight)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var o = scene.World.CreateObject("Capsule");
        o.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        o.AddComponent<Rigidbody>();
        scene.Run(150);
        Assert.Equal(restingHeight, o.Transform.Position.Y, 0.03f);
        var bounds = capsule.Bounds;
        // Standing, the bounds are as tall as the capsule; lying, they are twice the radius, 0.5.
        Assert.Equal(direction == 1 ? 2f : 0.5f, bounds.Size.Y, 0.05f);
    }

    [Fact]
    public void CollidersOnChildObjectsJoinTheParentsBody()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var parent = scene.World.CreateObject("Dumbbell");
        parent.Transform.Position = new Vector3(0f, 1f, 0f);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var end = scene.World.CreateObject("End", parent.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        // The colliders on the children exist before the body does, so adding the body has to
        // gather them up.
        var rb = parent.AddComponent<Rigidbody>();
        scene.Run(100);
        Assert.Equal(2, scene.Module.BodyCount); // the ground and the dumbbell, nothing static left behind
        Assert.All(parent.GetComponentsInChildren<SphereCollider>(), c => Assert.Same(rb, c.AttachedRigidbody));
        // Both spheres sit level with the parent, so it rests at their radius.
        Assert.Equal(0.2f, parent.Transform.Position.Y, 0.02f);

        // Without the rigid body the spheres become static colliders where they are.
        scene.World.DestroyImmediate(rb);
        Assert.All(parent.GetComponentsInChildren<SphereCollider>(), c => Assert.Null(c.AttachedRigidbody));
        scene.Run();
        // The ground and the two spheres, now each a static body of its own. The count is read
        // after a step has run.
        Assert.Equal(3, scene.Module.BodyCount);
    }
}
