namespace Pinfall.Platform.Tests.Physics.Behavior;

/// <summary>The broad phase's set of nearby pairs: how far ahead it looks and how soon it lets go.</summary>
public class BroadPhaseTests
{
    private static Rigidbody Flying(PhysicsScene scene, Vector3 position, Vector3 velocity)
    {
        var rb = scene.Ball(position).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void PairsThatEndedAreDroppedWithinTwoStepsOfParting()
    {
        using var scene = new PhysicsScene();
        // Side by side 0.35 apart: the shapes do not touch, their boxes in the tree (grown by 0.1) do.
        Flying(scene, new Vector3(0f, 0f, 0f), new Vector3(8f, 0f, 0f));
        Flying(scene, new Vector3(0f, 0f, 0.35f), new Vector3(-8f, 0f, 0f));
        scene.Run();
        Assert.Equal(1, scene.Module.NearbyPairs.Pairs);

        // 16 m/s apart: after 5 steps the balls are 1.6 m apart, far beyond their grown boxes; Jitter alone
        // looks at a pair once in 128 steps.
        var history = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            scene.Run();
            history.Add(scene.Module.NearbyPairs.Pairs);
        }
        Assert.True(scene.Module.PrunesPairsEachStep);
        Assert.All(history.Skip(7), pairs => Assert.Equal(0, pairs));
    }

    [Fact]
    public void AFastBallFollowsOnlyTheBoxesNextToIt()
    {
        using var scene = new PhysicsScene();
        // Posts every metre beside the path of a ball at 20 m/s: Jitter's own lead (0.1–0.2 s) would reach 2–4 m ahead.
        for (var i = 0; i < 40; i++)
        {
            var post = scene.World.CreateObject($"Post {i}");
            post.Transform.Position = new Vector3(i, 0f, 0.32f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        }
        Flying(scene, new Vector3(-1f, 0f, 0f), new Vector3(20f, 0f, 0f));

        var most = 0;
        for (var i = 0; i < 80; i++)
        {
            scene.Run();
            most = Math.Max(most, scene.Module.NearbyPairs.Pairs);
        }
        Assert.Equal(0, scene.Module.ContactPairCount);
        Assert.InRange(most, 1, 3);
    }
}
