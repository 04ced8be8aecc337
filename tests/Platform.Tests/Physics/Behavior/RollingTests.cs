/*
 * Checks how balls roll, come to rest and fall asleep. One test follows a ball down a tilted mesh
 * step by step, measuring its height along the surface normal. The others use flat ground and
 * RunUntil to wait for sleep, then look at the velocity or at the transform's PoseVersion.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class RollingTests
{
    [Fact]
    public void SphereOnRampRollsDownhillAndStaysOnIt()
    {
        using var scene = new PhysicsScene();
        const float slope = 10f;
        var ramp = scene.Mesh(extent: 20f, cells: 20, slopeDegrees: slope, walls: true);
        var normal = Vector3.Transform(Vector3.UnitY, ramp.Transform.Rotation);
        // Local z = -8 is near the upper end, and the lift of one radius along the normal makes
        // the ball just touch the surface.
        var start = ramp.Transform.TransformPoint(new Vector3(0f, 0f, -8f)) + normal * 0.15f;
        var ball = scene.Ball(start);

        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            scene.Run();
            var p = ball.Transform.Position;
            // The ramp's origin lies in its surface, so this is the distance of the ball's centre
            // from the slope, ideally 0.15. World y would change with the descent.
            var height = Vector3.Dot(p - ramp.Transform.Position, normal);
            lowest = MathF.Min(lowest, height);
            Assert.InRange(height, 0.12f, 0.2f); // rolling on the surface: neither sunk in nor bouncing off
        }
        var end = ball.Transform.Position;
        Assert.True(end.Z > start.Z + 1f, $"the ball should roll towards +z (downhill), it is at {end}");
        // On a 10 degree slope a drop of 0.2 takes about 1.13 of travel along z.
        Assert.True(end.Y < start.Y - 0.2f, "the ball should lose height");
        Assert.InRange(end.X, -0.3f, 0.3f); // contacts at triangle edges nudge it sideways a little
        Assert.False(ball.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.True(lowest > 0.12f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BallComesToRestOnFlatGroundAndSleepsOnlyWhereTheWorldAllowsIt(bool allowSleeping)
    {
        using var scene = new PhysicsScene();
        scene.Module.AllowSleeping = allowSleeping;
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        // RunUntil returns the condition's last value, so without sleeping it goes through all 400
        // steps and returns false.
        Assert.Equal(allowSleeping, scene.RunUntil(() => rb.IsSleeping, 400));
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void SleepingBodyIsNotWrittenBackWhileAwakeOneIs()
    {
        using var scene = new PhysicsScene();
        scene.Module.AllowSleeping = true;
        scene.Ground();
        var resting = scene.Ball(new Vector3(-2f, 0.15f, 0f), name: "Resting");
        // The long drop is there to keep this ball moving when the other falls asleep.
        var falling = scene.Ball(new Vector3(2f, 50f, 0f), name: "Falling");
        Assert.True(scene.RunUntil(() => resting.GetComponent<Rigidbody>()!.IsSleeping, 400));
        var restingVersion = resting.Transform.PoseVersion;
        var fallingVersion = falling.Transform.PoseVersion;
        scene.Run(5);
        // An unchanged version shows that the pose was not written at all, which comparing
        // positions could not tell.
        Assert.Equal(restingVersion, resting.Transform.PoseVersion);
        Assert.NotEqual(fallingVersion, falling.Transform.PoseVersion);
    }
}
