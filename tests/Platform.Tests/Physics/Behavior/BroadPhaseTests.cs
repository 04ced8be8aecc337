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
    public void ThePairSetKeepsTheSizeACrowdGaveItAsTheCrowdScatters()
    {
        using var scene = new PhysicsScene();
        // 140 balls in one spot: every pair of boxes overlaps (9,730 pairs), more than half of Jitter's
        // smallest set, which so doubles; then they fly apart and their pairs end.
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 140; i++)
            balls.Add(Flying(scene, new Vector3(i % 5 * 0.04f, i / 5 % 5 * 0.04f, i / 25 * 0.04f), Vector3.Zero));
        scene.Run();
        var (grown, crowd) = scene.Module.NearbyPairs;
        Assert.True(crowd > grown / 2 / 2, $"{crowd} pairs in {grown} slots");

        var fewest = crowd;
        for (var i = 0; i < 60; i++)
        {
            scene.Run();
            fewest = Math.Min(fewest, scene.Module.NearbyPairs.Pairs);
            Assert.Equal(grown, scene.Module.NearbyPairs.Slots);
        }
        // Jitter alone halves the set once fewer than an eighth of its slots hold pairs.
        Assert.True(fewest * 8 < grown, $"the crowd should have scattered: {fewest} pairs left");
        Assert.True(scene.Module.HoldsPairSetSize);

        foreach (var b in balls)
            scene.World.Destroy(b.SceneObject);
        scene.Run(3);
        Assert.Equal((grown, 0), scene.Module.NearbyPairs);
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
