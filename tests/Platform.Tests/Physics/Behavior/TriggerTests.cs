/*
 * Checks the enter, stay and exit hooks of triggers for bodies that pass through, fall asleep
 * inside, wake up inside or are triggers themselves. The tests attach a ContactLog to one or both
 * objects, step the scene and count or compare the entries. Collision hooks are logged in the same
 * list under other names, so landing on the ground can be told apart from entering a volume.
 */
namespace Pinfall.Platform.Tests.Physics.Behavior;

using Physics = global::Platform.Physics;

public class TriggerTests
{
    [Fact]
    public void BallFallingThroughTriggerEntersAndExitsOnceEach()
    {
        using var scene = new PhysicsScene();
        scene.Ground(top: -3f);
        var volume = scene.TriggerBox(new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), name: "Volume");
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 3f, 0f));
        var log = ball.AddComponent<ContactLog>();

        // "Enter" counts solid contacts alone, so this waits for the landing at -3 and not for the
        // volume, which spans -0.5 to 0.5.
        Assert.True(scene.RunUntil(() => log.Count("Enter") > 0, 300), "the ball should land below the volume");
        // The extra steps give a late or repeated hook the chance to show up.
        scene.Run(60);

        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit"));
        Assert.True(log.Count("TriggerStay") >= 1);
        // The number of stays depends on the fall speed, so it is taken from the log itself; what
        // is checked is the order and that there are no other entries.
        Assert.Equal(["TriggerEnter:Ball", .. Enumerable.Repeat("TriggerStay:Ball", volumeLog.Count("TriggerStay")), "TriggerExit:Ball"], volumeLog.entries);
        Assert.Equal(log.Count("TriggerStay"), volumeLog.Count("TriggerStay"));
        // A trigger pushes nothing: the ball fell through it untouched.
        Assert.Equal(-3f + 0.15f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(1, log.Count("Enter"));
    }

    [Fact]
    public void BallFallingAsleepInsideTriggerStaysInsideUntilMovedOut()
    {
        using var scene = new PhysicsScene();
        scene.Module.AllowSleeping = true;
        scene.Ground();
        var volume = scene.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), name: "Volume");
        var volumeLog = volume.AddComponent<ContactLog>();
        // The ball starts inside the volume, which spans 0 to 1 in height, and rests at 0.15,
        // still inside.
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;

        Assert.True(scene.RunUntil(() => rb.IsSleeping, 400), "the ball should fall asleep on the ground");
        scene.Run(100);
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, volumeLog.Count("TriggerEnter"));
        Assert.Equal(0, volumeLog.Count("TriggerExit"));
        var stays = volumeLog.Count("TriggerStay");
        scene.Run(3);
        // Stay is reported once per step even while the body sleeps.
        Assert.Equal(stays + 3, volumeLog.Count("TriggerStay"));

        // The volume ends at x = 1, so the ball is now outside, resting on the ground. The
        // sleeping body is moved by its transform alone, and the exit must still come.
        ball.Transform.Position = new Vector3(5f, 0.15f, 0f);
        scene.Run(5);
        Assert.Equal(1, volumeLog.Count("TriggerEnter"));
        Assert.Equal(1, volumeLog.Count("TriggerExit"));
    }

    [Fact]
    public void WakingUpInsideTriggerGivesNoSecondEnter()
    {
        using var scene = new PhysicsScene();
        scene.Module.AllowSleeping = true;
        scene.Ground();
        var volume = scene.TriggerBox(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), name: "Volume");
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.True(scene.RunUntil(() => rb.IsSleeping, 400));

        // The push is there to wake the ball. At 0.5 per second, 30 steps of 0.02 s carry it 0.3
        // at most, well inside the volume's half width of 2.
        rb.AddForce(new Vector3(0.5f, 0f, 0f), ForceMode.VelocityChange);
        scene.Run(30);

        Assert.Equal(1, volumeLog.Count("TriggerEnter"));
        Assert.Equal(0, volumeLog.Count("TriggerExit"));
    }

    [Fact]
    public void TriggerOnRigidBodyReportsToTheBodysObject()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var sensor = scene.Ball(new Vector3(0f, 1f, 0f), name: "Sensor");
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        // Without gravity the sensor keeps its speed of 2 and covers the 0.85 down to the ground
        // in about 22 steps, within the 100 allowed.
        sensor.GetComponent<Rigidbody>()!.UseGravity = false;
        sensor.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -2f, 0f);
        var log = sensor.AddComponent<ContactLog>();

        Assert.True(scene.RunUntil(() => log.Count("TriggerEnter") > 0, 100));
        Assert.Equal("TriggerEnter:Ground", log.entries[0]);
        // The ground is no trigger itself, yet it gets the trigger hook, because one trigger in
        // the pair is enough.
        Assert.Equal("TriggerEnter:Sensor", groundLog.entries[0]);
        Assert.Equal(0, log.Count("Enter"));
    }
}
