namespace Pinfall.Platform.Tests.Physics.Behavior;

/// <summary>A destroyed rigid body's simulation body is kept and given to the next rigid body.</summary>
public class BodyReuseTests
{
    // Heights of a ball dropped at (0, 1, 0) onto the ground, with its contact log, step by step.
    private static (List<float> Heights, ContactLog Log) Drop(PhysicsScene scene, int steps)
    {
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), name: "New");
        var log = ball.AddComponent<ContactLog>();
        var heights = new List<float>();
        for (var i = 0; i < steps; i++)
        {
            scene.Run();
            heights.Add(ball.Transform.Position.Y);
        }
        return (heights, log);
    }

    [Fact]
    public void ABallOnAReusedBodyMovesAsOnANewOne()
    {
        List<float> fresh;
        using (var scene = new PhysicsScene())
        {
            scene.Ground();
            fresh = Drop(scene, 60).Heights;
        }

        using var reused = new PhysicsScene();
        reused.Ground();
        // A ball that rolls off fast and is destroyed where the next one falls.
        var old = reused.Ball(new Vector3(0f, 0.15f, 0f), name: "Old");
        old.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 1f);
        old.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(5f, 0f, 0f);
        reused.Run(10);
        var bodies = reused.Module.SimulatedBodyCount;
        reused.World.DestroyImmediate(old);

        var (heights, log) = Drop(reused, 60);

        Assert.Equal(bodies, reused.Module.SimulatedBodyCount);
        // The same fall and landing, to rounding (a world's history orders its sums a little differently).
        Assert.All(fresh.Zip(heights), p => Assert.Equal(p.First, p.Second, 1e-4f));
        Assert.Equal(["Enter:Ground"], log.entries.Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)));
        Assert.Equal(2, reused.Module.BodyCount);
    }

    [Fact]
    public void AKeptBodyTouchesNothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var first = scene.Ball(new Vector3(2f, 0.15f, 0f), name: "First");
        var last = scene.Ball(new Vector3(-2f, 0.15f, 0f), name: "Last");
        scene.Run(20);
        scene.World.DestroyImmediate(first);
        scene.World.DestroyImmediate(last);
        // The next ball takes the last one's body; one dropped where the first rested falls to the ground
        // through the first one's kept body.
        var ball = scene.Ball(new Vector3(2f, 0.6f, 0f), name: "Dropped");
        var log = ball.AddComponent<ContactLog>();

        scene.Run(60);

        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(["Enter:Ground"], log.entries.Where(e => e.StartsWith("Enter", StringComparison.Ordinal)));
    }
}
